/*
 * Stores an axis-aligned box as a centre and half-sizes, deriving the corners and full size on
 * each read. Growing it to take in a point or another box rebuilds both fields through SetMinMax.
 * Containment, overlap and distance tests work from the corners, while the ray test goes through
 * an unrotated Obb.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Abs lets swapped corners give the same box: 3 and 1 on an axis yield extent 1, centre 2.
        extents = Vector3.Abs(max - min) * 0.5f;
        center = (min + max) * 0.5f;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds b)
    {
        var lo = Vector3.Min(min, b.min);
        var hi = Vector3.Max(max, b.max);
        SetMinMax(lo, hi);
    }

    /// <summary>
    /// Expand(2) adds 1 to each half-size, so every side grows by 2; Expand(-2) does the same.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(MathF.Abs(amount) * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds b)
    {
        var lo = min; var hi = max; var blo = b.min; var bhi = b.max;
        // Inclusive comparisons make boxes that only touch count as intersecting.
        return lo.X <= bhi.X && hi.X >= blo.X && lo.Y <= bhi.Y && hi.Y >= blo.Y && lo.Z <= bhi.Z && hi.Z >= blo.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>True when the ray meets the box; <paramref name="distance"/> is 0 for a ray starting inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var box = new Obb(center, extents, Quaternion.Identity);
        if (box.IntersectRay(ray.origin, ray.direction, float.PositiveInfinity, out distance, out _, out bool inside))
            return true;
        // The Obb test can return false yet report the origin inside; that still counts as a hit.
        if (inside) { distance = 0f; return true; }
        return false;
    }

    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
