/*
 * Represents a rotated box and answers the geometric questions that collision queries ask of it.
 * The constructor turns a rotation into three world axes, and the point tests and ray test first
 * express their input along those axes, so the box becomes a plain symmetric range per axis. The
 * two box-against-box tests instead project both boxes onto candidate separating axes: one gives a
 * yes or no for boxes at rest, the other turns each projection into a time interval along a
 * motion. Nothing here changes the box after construction, and an extent of zero is valid, as the
 * flat ground mesh uses it.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>An oriented box in world space: centre, half extents along its own three unit axes.</summary>
internal struct Obb
{
    public Vector3 center;
    public Vector3 half;
    public Vector3 ax, ay, az;

    /// <summary>
    /// The rotation must be of unit length, because the tests below treat the axes as perpendicular
    /// unit vectors. Extents are made non-negative so that -half to half is a proper range.
    /// </summary>
    public Obb(Vector3 center, Vector3 half, Quaternion rotation)
    {
        this.center = center;
        this.half = Vector3.Abs(half);
        ax = Vector3.Transform(Vector3.UnitX, rotation);
        ay = Vector3.Transform(Vector3.UnitY, rotation);
        az = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
    public readonly float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;

    /// <summary>Half extents of the world-aligned box around this one.</summary>
    public readonly Vector3 AabbExtents => new(
        MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z,
        MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z,
        MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z);

    /// <summary>Radius of the box's shadow on a unit axis.</summary>
    public readonly float Radius(Vector3 axis)
        => MathF.Abs(Vector3.Dot(ax, axis)) * half.X + MathF.Abs(Vector3.Dot(ay, axis)) * half.Y + MathF.Abs(Vector3.Dot(az, axis)) * half.Z;

    /// <summary>
    /// Works by dot products alone, which undo the rotation without an inverse. The result is in
    /// world units, with no scale removed, so it compares directly with the half extents.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    /// <summary>
    /// The small slack counts points on a face as inside despite rounding, and gives a box of zero
    /// thickness something to contain.
    /// </summary>
    public readonly bool Contains(Vector3 p)
    {
        var l = ToLocal(p);
        const float e = 1e-5f;
        return MathF.Abs(l.X) <= half.X + e && MathF.Abs(l.Y) <= half.Y + e && MathF.Abs(l.Z) <= half.Z + e;
    }

    /// <summary>
    /// Clamps in the box's own frame and then rebuilds the world point. A point already inside
    /// comes back unchanged apart from rounding.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var l = ToLocal(p);
        l = Vector3.Clamp(l, -half, half);
        return center + ax * l.X + ay * l.Y + az * l.Z;
    }

    /// <summary>
    /// Slab test. A ray that starts inside reports no hit (and sets <paramref name="startsInside"/>), as queries
    /// skip the collider they start in.
    /// </summary>
    public readonly bool IntersectRay(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out bool startsInside)
    {
        distance = 0f;
        normal = Vector3.Zero;
        startsInside = false;
        var o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, ax), Vector3.Dot(dir, ay), Vector3.Dot(dir, az));
        // The ray is inside the box while it is inside all three slabs, so tMin keeps the latest
        // entry and tMax the earliest exit. With half.X 1, local origin x -3 and direction +X, the
        // X slab gives 2 to 4: a hit at 2 with normal -ax. Distances count in lengths of dir, so
        // dir must be a unit vector for world units.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to this slab would divide by nearly zero. It either misses outright
            // or is within the slab for its whole length and leaves the interval alone.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv;
            float t2 = (h - oi) * inv;
            float sign = -1f; // entering through the -h face
            // Travelling toward the negative side meets the +h face first, so the times swap and
            // the normal's sign flips with them.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // This must come before the inside test: a box wholly behind the origin also has a
        // negative tMin and would otherwise be reported as containing the start.
        if (tMax < 0f) return false;
        // An origin exactly on the entry face has tMin 0 and still counts as a hit at distance 0.
        if (tMin < 0f || enterAxis < 0) { startsInside = true; return false; }
        if (tMin > maxDistance) return false;
        distance = tMin;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }

    /// <summary>Separating-axis test over the 15 axes of two boxes. Touching counts as overlapping.</summary>
    public static bool Overlap(in Obb a, in Obb b)
    {
        var t = b.center - a.center;
        // Rotation of b in a's frame and its absolute value (with a little slack for parallel edges).
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                // When two edges are nearly parallel their cross product is almost zero, and
                // rounding alone could then seem to separate the boxes. The added amount keeps the
                // radii above that noise.
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        var tl = new Vector3(Vector3.Dot(t, a.ax), Vector3.Dot(t, a.ay), Vector3.Dot(t, a.az));
        float ta0 = tl.X, ta1 = tl.Y, ta2 = tl.Z;
        float a0 = a.half.X, a1 = a.half.Y, a2 = a.half.Z;
        float b0 = b.half.X, b1 = b.half.Y, b2 = b.half.Z;
        const float e = 1e-5f;

        // a's axes
        for (int i = 0; i < 3; i++)
        {
            float ra = a.Half(i);
            float rb = b0 * ar[i * 3] + b1 * ar[i * 3 + 1] + b2 * ar[i * 3 + 2];
            float ti = i == 0 ? ta0 : i == 1 ? ta1 : ta2;
            if (MathF.Abs(ti) > ra + rb + e) return false;
        }
        // b's axes
        for (int j = 0; j < 3; j++)
        {
            float ra = a0 * ar[j] + a1 * ar[3 + j] + a2 * ar[6 + j];
            float rb = b.Half(j);
            // Column j of r holds b's axis j in a's frame, so this projects the centre offset onto
            // that axis.
            float tj = ta0 * r[j] + ta1 * r[3 + j] + ta2 * r[6 + j];
            if (MathF.Abs(tj) > ra + rb + e) return false;
        }
        // cross products a_i x b_j
        for (int i = 0; i < 3; i++)
        {
            // Uses the two axes of a other than i, since the box has no extent along i on an axis
            // perpendicular to it; j1 and j2 do the same for b. The cross product is left
            // unnormalised, which scales both sides of the comparison alike.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            float ti1 = i1 == 0 ? ta0 : i1 == 1 ? ta1 : ta2;
            float ti2 = i2 == 0 ? ta0 : i2 == 1 ? ta1 : ta2;
            float h1 = i1 == 0 ? a0 : i1 == 1 ? a1 : a2;
            float h2 = i2 == 0 ? a0 : i2 == 1 ? a1 : a2;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float g1 = j1 == 0 ? b0 : j1 == 1 ? b1 : b2;
                float g2 = j2 == 0 ? b0 : j2 == 1 ? b1 : b2;
                float ra = h1 * ar[i2 * 3 + j] + h2 * ar[i1 * 3 + j];
                float rb = g1 * ar[i * 3 + j2] + g2 * ar[i * 3 + j1];
                float tt = MathF.Abs(ti2 * r[i1 * 3 + j] - ti1 * r[i2 * 3 + j]);
                if (tt > ra + rb + e) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Sweeps <paramref name="moving"/> along a unit direction and finds the first contact with <paramref name="target"/>
    /// (exact for boxes: the separating axes of the pair bound their Minkowski sum). Already overlapping: distance 0.
    /// </summary>
    public static bool Sweep(in Obb moving, Vector3 dir, float maxDistance, in Obb target, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var s = target.center - moving.center;
        // On each axis the centre gap shrinks at speed v, and the shadows overlap while it lies
        // within the summed radii. Two boxes of half extent 1 with centres 5 apart along dir
        // overlap from about 3 to about 7, so contact is at 3.
        for (int k = 0; k < 15; k++)
        {
            Vector3 l;
            if (k < 3) l = moving.Axis(k);
            else if (k < 6) l = target.Axis(k - 3);
            else
            {
                l = Vector3.Cross(moving.Axis((k - 6) / 3), target.Axis((k - 6) % 3));
                float len = l.Length();
                // Parallel edges give no usable direction, and the face axes already cover that
                // case.
                if (len < 1e-5f) continue;
                l /= len;
            }
            float rr = moving.Radius(l) + target.Radius(l) + 1e-5f;
            float sl = Vector3.Dot(s, l);
            float v = Vector3.Dot(dir, l);
            if (MathF.Abs(v) < 1e-9f)
            {
                // Motion along this axis is nil, so a gap here can never close. A zero dir takes
                // this branch throughout and reduces the sweep to an overlap test.
                if (MathF.Abs(sl) > rr) return false;
                continue;
            }
            float t0 = (sl - rr) / v, t1 = (sl + rr) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The axis entered last is the one that made contact, so it supplies the normal,
            // turned to oppose the motion.
            if (t0 > tEnter) { tEnter = t0; normal = v > 0f ? -l : l; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f || tEnter > maxDistance) return false;
        // Overlapping at the start leaves no meaningful contact face, so the normal falls back to
        // the reverse of the motion.
        if (tEnter < 0f) { distance = 0f; normal = -dir; return true; }
        distance = tEnter;
        return true;
    }
}
