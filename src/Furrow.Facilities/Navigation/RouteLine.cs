/*
 * Draws the navigator's route by stretching one cube strip between each pair of neighbouring
 * points. Each LateUpdate grows the strip pool to fit, hides the surplus and passes changed strips
 * to Lay; strips are reused, not destroyed. _strips and _laid share indices, so they must grow
 * together.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>Shows the navigator's route on the ground as a chain of flat strips, hovering just above the road.</summary>
public sealed class RouteLine : Behaviour
{
    public RoadNavigator? navigator;
    public float width = 1.2f;
    public float height = 0.08f;
    public Color color = new(0.15f, 0.55f, 1f, 1f);

    private readonly List<GameObject> _strips = new();
    private readonly List<(Vector3 A, Vector3 B)> _laid = new();
    private Material? _material;

    private void LateUpdate()
    {
        var route = navigator.IsAlive() && navigator!.IsNavigating ? navigator.Route : (IReadOnlyList<Vector3>)Array.Empty<Vector3>();
        // Four points need three strips; an empty or single-point route needs none.
        int needed = Math.Max(0, route.Count - 1);
        _material ??= new Material(Shader.Find("Standard")) { name = "RouteLine", color = color };
        while (_strips.Count < needed)
        {
            var s = Primitives.Create(PrimitiveType.Cube, "RouteStrip", _material, withCollider: false);
            s.transform.SetParent(transform, false);
            _strips.Add(s);
            // NaN equals nothing, so a new strip fails the comparison below and gets laid.
            _laid.Add((new Vector3(float.NaN), default));
        }
        for (int i = 0; i < _strips.Count; i++)
        {
            if (i >= needed)
            {
                _strips[i].SetActive(false);
                continue;
            }
            // Only the strip from the player moves every frame; the others are laid again only when the route changes.
            var ends = (route[i], route[i + 1]);
            // A strip hidden as surplus keeps its old ends, so activeSelf is checked too;
            // otherwise it would stay hidden when those ends return.
            if (_laid[i] == ends && _strips[i].activeSelf) continue;
            _laid[i] = ends;
            _strips[i].SetActive(true);
            Lay(_strips[i].transform, ends.Item1, ends.Item2);
        }
    }

    private void Lay(Transform t, Vector3 a, Vector3 b)
    {
        // Overwrites the route's own heights, keeping strips level at one world height.
        a.Y = b.Y = height;
        var d = b - a;
        float len = d.Length();
        // Coinciding ends give LookRotation no direction.
        if (len < 1e-3f) { t.gameObject.SetActive(false); return; }
        t.position = (a + b) / 2f;
        t.rotation = Mathf.LookRotation(d);
        t.localScale = new Vector3(width, 0.02f, len);
    }
}
