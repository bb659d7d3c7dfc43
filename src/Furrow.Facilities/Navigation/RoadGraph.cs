using System.Numerics;

namespace Furrow.Facilities.Navigation;

/// <summary>
/// The road network as a graph of points joined by segments. Built from the scene's road pieces; points of
/// different pieces that lie within <see cref="SnapDistance"/> of each other become one node.
/// Routing is A* with straight-line distance as the (admissible) estimate.
/// </summary>
public sealed class RoadGraph
{
    public const float SnapDistance = 1.0f;

    private readonly List<Vector3> _nodes = new();
    private readonly List<List<int>> _edges = new();
    private readonly Dictionary<(int, int), List<int>> _cells = new();

    // Scratch for searches, reused so a route allocates only its result.
    private float[] _g = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int _search;
    private readonly PriorityQueue<int, float> _open = new();

    public int NodeCount => _nodes.Count;
    public IReadOnlyList<Vector3> Nodes => _nodes;
    public IReadOnlyList<int> Neighbours(int node) => _edges[node];

    public static RoadGraph Build(IEnumerable<RoadPiece> pieces)
    {
        var g = new RoadGraph();
        foreach (var piece in pieces)
            foreach (var line in piece.WorldPolylines())
                g.AddPolyline(line);
        return g;
    }

    public void AddPolyline(IReadOnlyList<Vector3> line)
    {
        int prev = -1;
        for (int i = 0; i < line.Count; i++)
        {
            int n = AddNode(line[i]);
            if (prev >= 0 && prev != n) Link(prev, n);
            prev = n;
        }
    }

    public int AddNode(Vector3 p)
    {
        var flat = new Vector3(p.X, 0, p.Z);
        var c = Cell(flat);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                if (_cells.TryGetValue((c.Item1 + dx, c.Item2 + dz), out var list))
                    foreach (var i in list)
                        if (Vector3.DistanceSquared(_nodes[i], flat) <= SnapDistance * SnapDistance) return i;
        _nodes.Add(flat);
        _edges.Add(new List<int>());
        int id = _nodes.Count - 1;
        if (!_cells.TryGetValue(c, out var l)) _cells[c] = l = new List<int>();
        l.Add(id);
        return id;
    }

    public void Link(int a, int b)
    {
        if (!_edges[a].Contains(b)) _edges[a].Add(b);
        if (!_edges[b].Contains(a)) _edges[b].Add(a);
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / SnapDistance), (int)MathF.Floor(p.Z / SnapDistance));

    /// <summary>The node nearest to a point (ground plane), or -1 for an empty graph.</summary>
    public int Nearest(Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        var flat = new Vector3(p.X, 0, p.Z);
        for (int i = 0; i < _nodes.Count; i++)
        {
            float d = Vector3.DistanceSquared(_nodes[i], flat);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The node path from one node to another, or an empty list when they are not connected.</summary>
    public List<int> FindPath(int start, int goal)
    {
        var result = new List<int>();
        if (start < 0 || goal < 0 || start >= _nodes.Count || goal >= _nodes.Count) return result;
        EnsureScratch();
        _search++;
        _open.Clear();
        Touch(start);
        _g[start] = 0f;
        _open.Enqueue(start, Vector3.Distance(_nodes[start], _nodes[goal]));
        while (_open.Count > 0)
        {
            int cur = _open.Dequeue();
            if (_closed[cur]) continue;
            _closed[cur] = true;
            if (cur == goal)
            {
                for (int n = goal; n != -1; n = _from[n]) result.Add(n);
                result.Reverse();
                return result;
            }
            foreach (var nb in _edges[cur])
            {
                Touch(nb);
                if (_closed[nb]) continue;
                float g = _g[cur] + Vector3.Distance(_nodes[cur], _nodes[nb]);
                if (g >= _g[nb]) continue;
                _g[nb] = g;
                _from[nb] = cur;
                _open.Enqueue(nb, g + Vector3.Distance(_nodes[nb], _nodes[goal]));
            }
        }
        return result;
    }

    private void EnsureScratch()
    {
        if (_g.Length >= _nodes.Count) return;
        int n = Math.Max(_nodes.Count, 16);
        _g = new float[n];
        _from = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
    }

    private void Touch(int n)
    {
        if (_stamp[n] == _search) return;
        _stamp[n] = _search;
        _g[n] = float.MaxValue;
        _from[n] = -1;
        _closed[n] = false;
    }

    /// <summary>
    /// A drivable route: from the start point onto the nearest point of the nearest road, along the roads (leaving
    /// the start road by whichever end makes the whole trip shortest), onto the target's road and off to the
    /// target. With no road, or no connection, it is the straight line.
    /// </summary>
    public List<Vector3> Route(Vector3 from, Vector3 to)
    {
        var pts = new List<Vector3> { from };
        if (!NearestEdge(from, out int a0, out int a1, out var ps) || !NearestEdge(to, out int b0, out int b1, out var pg))
        {
            pts.Add(to);
            return pts;
        }
        if ((a0 == b0 && a1 == b1) || (a0 == b1 && a1 == b0))
        {
            Add(pts, ps);
            Add(pts, pg);
            Add(pts, to);
            return pts;
        }
        List<int>? best = null;
        float bestCost = float.MaxValue;
        foreach (int s0 in new[] { a0, a1 })
            foreach (int g0 in new[] { b0, b1 })
            {
                var path = FindPath(s0, g0);
                if (path.Count == 0) continue;
                float cost = Flat(ps, _nodes[s0]) + PathLength(path) + Flat(_nodes[g0], pg);
                if (cost < bestCost) { bestCost = cost; best = path; }
            }
        if (best is null)
        {
            pts.Add(to);
            return pts;
        }
        Add(pts, ps);
        foreach (var n in best) Add(pts, _nodes[n]);
        Add(pts, pg);
        Add(pts, to);
        return pts;
    }

    private static void Add(List<Vector3> pts, Vector3 p)
    {
        if (Vector3.DistanceSquared(pts[^1], p) > 1e-6f) pts.Add(p);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private float PathLength(List<int> path)
    {
        float d = 0f;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(_nodes[path[i - 1]], _nodes[path[i]]);
        return d;
    }

    /// <summary>The road segment nearest to a point (ground plane) and the nearest point on it; false for a graph with no segment.</summary>
    public bool NearestEdge(Vector3 p, out int a, out int b, out Vector3 onRoad)
    {
        a = b = -1;
        onRoad = default;
        float bestD = float.MaxValue;
        var q = new Vector3(p.X, 0, p.Z);
        for (int i = 0; i < _nodes.Count; i++)
            foreach (int j in _edges[i])
            {
                if (j < i) continue;
                var closest = ClosestOnSegment(q, _nodes[i], _nodes[j]);
                float d = Vector3.DistanceSquared(q, closest);
                if (d < bestD) { bestD = d; a = i; b = j; onRoad = closest; }
            }
        return a >= 0;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-9f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
