using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

public enum RoadPieceKind { Straight, Curve, Junction }

/// <summary>
/// One piece of road placed by a scene: a polyline of points in the piece's local space. Pieces whose end
/// points meet (within <see cref="RoadGraph.SnapDistance"/>) are joined into one network.
/// </summary>
public sealed class RoadPiece : Behaviour
{
    public RoadPieceKind kind = RoadPieceKind.Straight;

    /// <summary>Centre-line points in local space, in driving order (roads are two-way).</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>For junctions: extra arms, each a polyline starting at the junction centre.</summary>
    public Vector3[][] arms = Array.Empty<Vector3[]>();

    public float width = 6f;

    private void OnEnable()
    {
        var r = NavigationRegistry.Current;
        if (!r.Roads.Contains(this)) r.Roads.Add(this);
        r.RoadVersion++;
    }

    private void OnDisable()
    {
        var r = NavigationRegistry.Current;
        r.Roads.Remove(this);
        r.RoadVersion++;
    }

    /// <summary>Tells the navigator the shape changed (the Make helpers do this; call it after editing points by hand).</summary>
    public void MarkChanged() => NavigationRegistry.Current.RoadVersion++;

    /// <summary>A straight piece of the given length along local +Z, centred on the object.</summary>
    public void MakeStraight(float length)
    {
        kind = RoadPieceKind.Straight;
        points = new[] { new Vector3(0, 0, -length / 2f), new Vector3(0, 0, length / 2f) };
        MarkChanged();
    }

    /// <summary>A quarter curve of the given radius, from local origin turning toward +X, in a few segments.</summary>
    public void MakeCurve(float radius, float degrees = 90f, int segments = 6)
    {
        kind = RoadPieceKind.Curve;
        var pts = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = degrees * Mathf.Deg2Rad * i / segments;
            pts[i] = new Vector3(radius - radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
        }
        points = pts;
        MarkChanged();
    }

    /// <summary>A crossing with arms of the given length along ±X and ±Z.</summary>
    public void MakeJunction(float armLength)
    {
        kind = RoadPieceKind.Junction;
        points = new[] { Vector3.Zero };
        arms = new[]
        {
            new[] { Vector3.Zero, new Vector3(0, 0, armLength) },
            new[] { Vector3.Zero, new Vector3(0, 0, -armLength) },
            new[] { Vector3.Zero, new Vector3(armLength, 0, 0) },
            new[] { Vector3.Zero, new Vector3(-armLength, 0, 0) },
        };
        MarkChanged();
    }

    /// <summary>Every polyline of the piece in world space.</summary>
    internal IEnumerable<Vector3[]> WorldPolylines()
    {
        if (points.Length > 0) yield return points.Select(transform.TransformPoint).ToArray();
        foreach (var arm in arms)
            if (arm.Length > 0) yield return arm.Select(transform.TransformPoint).ToArray();
    }
}
