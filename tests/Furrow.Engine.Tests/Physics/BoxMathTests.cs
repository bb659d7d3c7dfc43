/*
 * Draws random rotated boxes from fixed seeds, so a failing case repeats, and compares Obb.Overlap
 * and Obb.Sweep with slower answers. RandomBox feeds both tests; Edges and SegmentHits build the
 * reference for Obb.Overlap, which the sweep test then relies on when it marches.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.PhysicsTests;

/// <summary>The box tests against plain references: edges piercing volumes, and stepping a box along its sweep.</summary>
public class BoxMathTests
{
    private static Obb RandomBox(Random rng, float spread)
    {
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var q = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        return new Obb(new Vector3(R(-spread, spread), R(-spread, spread), R(-spread, spread)), new Vector3(R(0.1f, 2), R(0.1f, 2), R(0.1f, 2)), q);
    }

    /// <summary>
    /// Bits 0, 1 and 2 of a corner's index choose its side on X, Y and Z. An edge joins two corners
    /// that differ in one bit and is given only from the end where that bit is clear, so the 12
    /// edges come out once each: corner 0 leads to 1, 2 and 4, corner 7 to none.
    /// </summary>
    private static IEnumerable<(Vector3 a, Vector3 b)> Edges(Obb o)
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = o.center + o.ax * ((i & 1) != 0 ? o.half.X : -o.half.X) + o.ay * ((i & 2) != 0 ? o.half.Y : -o.half.Y) + o.az * ((i & 4) != 0 ? o.half.Z : -o.half.Z);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) yield return (c[i], c[i | bit]);
    }

    private static bool SegmentHits(Obb box, Vector3 a, Vector3 b)
    {
        // An edge that starts inside counts at once, whatever the ray test says about such a
        // start.
        if (box.Contains(a)) return true;
        var d = b - a;
        float len = d.Length();
        return box.IntersectRay(a, d / len, len, out _, out _, out _);
    }

    // Two convex solids meet exactly when an edge of one reaches into the other.
    private static bool Reference(Obb a, Obb b)
        => Edges(a).Any(e => SegmentHits(b, e.a, e.b)) || Edges(b).Any(e => SegmentHits(a, e.a, e.b));

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Separating_axis_test_agrees_with_edges_piercing_volumes(int seed)
    {
        var rng = new Random(seed);
        int overlaps = 0;
        for (int i = 0; i < 3000; i++)
        {
            var a = RandomBox(rng, 2.5f);
            var b = RandomBox(rng, 2.5f);
            bool expect = Reference(a, b);
            Assert.Equal(expect, Obb.Overlap(a, b));
            if (expect) overlaps++;
        }
        // Both outcomes were exercised.
        Assert.InRange(overlaps, 300, 2700);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void Sweep_distance_is_where_stepping_the_box_first_overlaps(int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 400; i++)
        {
            var a = RandomBox(rng, 4f);
            var b = RandomBox(rng, 4f);
            var dir = Vector3.Normalize(b.center - a.center + new Vector3((float)rng.NextDouble() - 0.5f));
            bool hit = Obb.Sweep(a, dir, 20f, b, out float d, out _);
            // March the box in small steps as the reference.
            float first = -1f;
            for (float t = 0f; t <= 20f; t += 0.01f)
            {
                var moved = a;
                moved.center = a.center + dir * t;
                if (Obb.Overlap(moved, b)) { first = t; break; }
            }
            Assert.Equal(first >= 0f, hit);
            // Contact lies between the last clear step and first, which are 0.01 apart; the extra
            // 0.001 on both sides allows for rounding.
            if (hit) Assert.InRange(d, first - 0.011f, first + 0.001f);
        }
    }
}
