using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>
/// Routes the driven vehicle (the object with the <see cref="PlayerMarker"/>) along the roads to a target
/// point, re-routes when the driver strays, and raises <see cref="Arrived"/> once within reach.
/// </summary>
public sealed class RoadNavigator : Behaviour
{
    public float arrivalDistance = 8f;
    public float rerouteDistance = 20f;

    private RoadGraph _graph = new();
    private readonly List<Vector3> _route = new();
    private Vector3 _target;
    private bool _navigating;
    private float _nextReroute;
    // The corner the player left last (or where the route started): the end of the segment being driven.
    private Vector3 _lastCorner;
    private int _builtFrom = -1;

    /// <summary>Raised once when the player reaches the target; navigation stops first.</summary>
    public event Action? Arrived;

    public bool IsNavigating => _navigating;
    public Vector3 Target => _target;
    public IReadOnlyList<Vector3> Route => _route;
    /// <summary>The road network, rebuilt first if roads came, went or changed since it was last built.</summary>
    public RoadGraph Graph
    {
        get
        {
            if (_builtFrom != NavigationRegistry.Current.RoadVersion) RebuildGraph();
            return _graph;
        }
    }

    /// <summary>Bumps with every rebuild of the graph (the minimap redraws its roads on a change).</summary>
    public int GraphVersion { get; private set; }

    /// <summary>The scene's navigator, if any.</summary>
    public static RoadNavigator? Find() => FindObjectOfType<RoadNavigator>();

    private void Awake() => RebuildGraph();

    /// <summary>Reads the scene's road pieces again (call after placing roads at run time).</summary>
    public void RebuildGraph()
    {
        var registry = NavigationRegistry.Current;
        _builtFrom = registry.RoadVersion;
        _graph = RoadGraph.Build(registry.Roads.Where(static r => r.isActiveAndEnabled));
        GraphVersion++;
        if (_navigating) Recalculate();
    }

    public void SetTarget(Vector3 point)
    {
        if (!Mathf.IsFinite(point))
        {
            Debug.LogWarning("Navigator target refused: not a finite point");
            return;
        }
        _target = point;
        _navigating = true;
        Recalculate();
    }

    public void Stop()
    {
        _navigating = false;
        _route.Clear();
    }

    private Transform? PlayerTransform => PlayerMarker.Current?.transform;

    private void Recalculate()
    {
        var graph = Graph; // may rebuild (and route) first; the route below replaces that one
        _route.Clear();
        var from = PlayerTransform?.position ?? transform.position;
        _route.AddRange(graph.Route(from, _target));
        _lastCorner = from;
        _nextReroute = Time.unscaledTime + 1f;
    }

    private void Update()
    {
        if (!_navigating) return;
        // Roads of a map scene loaded after the route was set: route again over the whole network.
        if (_builtFrom != NavigationRegistry.Current.RoadVersion) RebuildGraph();
        var player = PlayerTransform;
        if (player is null) return;
        var p = player.position;
        if (Vector3.Distance(p.Flat(), _target.Flat()) <= arrivalDistance)
        {
            Stop();
            Arrived?.Invoke();
            return;
        }
        TrimPassed(p);
        if (Time.unscaledTime >= _nextReroute && DistanceToRoute(p) > rerouteDistance) Recalculate();
    }

    /// <summary>Drops the route points the player has already passed and starts the line at the player.</summary>
    private void TrimPassed(Vector3 p)
    {
        if (_route.Count < 2) return;
        _route[0] = p;
        // A corner counts as passed when the player reached it, or is along the segment after it and nearer to that
        // segment than to the one that led to the corner. The second test holds however far beside the road the
        // player drives (up to the re-route distance), so the line never points back to a corner left behind.
        while (_route.Count > 2 && (Vector3.Distance(p.Flat(), _route[1].Flat()) < arrivalDistance * 0.5f || AlongNext(p)))
        {
            _lastCorner = _route[1];
            _route.RemoveAt(1);
        }
    }

    private bool AlongNext(Vector3 p)
    {
        Vector3 a = _route[1].Flat(), b = _route[2].Flat(), q = p.Flat();
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return true;
        float t = Vector3.Dot(q - a, ab) / len2;
        if (t <= 0f || t >= 1f) return false;
        float toNext = SegmentDistance(q, a, b);
        return toNext <= arrivalDistance * 0.5f
            || (toNext <= rerouteDistance && toNext < SegmentDistance(q, _lastCorner.Flat(), a));
    }

    /// <summary>How far the player is from the road part of the route (the first segment starts at the player itself).</summary>
    private float DistanceToRoute(Vector3 p)
    {
        if (_route.Count < 3) return 0f;
        var q = p.Flat();
        float best = Vector3.Distance(q, _route[1].Flat());
        for (int i = 2; i < _route.Count; i++) best = MathF.Min(best, SegmentDistance(q, _route[i - 1].Flat(), _route[i].Flat()));
        return best;
    }

    internal static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Length left along the route.</summary>
    public float RemainingDistance
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < _route.Count; i++) d += Vector3.Distance(_route[i - 1], _route[i]);
            return d;
        }
    }
}
