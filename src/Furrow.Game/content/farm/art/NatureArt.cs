/*
 * Builds scenery from ModelBuilder's balls, cones, cylinders and boxes, with y = 0 as the ground.
 * The tree, bush and rock methods pass a recipe to the current palette and return a Model for the
 * caller to place. Fence only adds boxes to a builder that the caller owns and must bake, while
 * Horizon bakes its own builder and places the result itself.
 */
using System.Numerics;
using Furrow.Engine;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>Trees, bushes, rocks, fences and the hills of the horizon. Trees and rocks are shared models.</summary>
internal static class NatureArt
{
    public static Model Oak() => FarmPalette.Current.Model("Oak", m => m
        .Cylinder(Bark, new(0f, 1.6f, 0f), 0.55f, 3.2f, slices: 6)
        .Ball(Leaf, new(0f, 4.6f, 0f), new(4.6f, 3.6f, 4.6f), slices: 7, stacks: 4)
        .Ball(LeafDark, new(0.9f, 5.6f, -0.5f), new(3.0f, 2.4f, 3.0f), slices: 6, stacks: 3));

    /// <summary>
    /// Cone takes its base centre, so the tiers span 1.4 to 5.0, 3.4 to 6.6 and 5.2 to 8.0 and
    /// overlap without a gap. The colour needs its class name because this method hides the
    /// imported name.
    /// </summary>
    public static Model Pine() => FarmPalette.Current.Model("Pine", m => m
        .Cylinder(Bark, new(0f, 1.0f, 0f), 0.4f, 2.0f, slices: 6)
        .Cone(FarmPalette.Pine, new(0f, 1.4f, 0f), 3.6f, 3.6f, slices: 7)
        .Cone(FarmPalette.Pine, new(0f, 3.4f, 0f), 2.8f, 3.2f, slices: 7)
        .Cone(FarmPalette.Pine, new(0f, 5.2f, 0f), 1.8f, 2.8f, slices: 7));

    public static Model Bush() => FarmPalette.Current.Model("Bush", m => m
        .Ball(LeafDark, new(0f, 0.6f, 0f), new(2.2f, 1.4f, 2.0f), slices: 6, stacks: 3)
        .Ball(Leaf, new(0.5f, 0.9f, 0.3f), new(1.3f, 1.0f, 1.3f), slices: 5, stacks: 3));

    public static Model Rock() => FarmPalette.Current.Model("Rock", m => m
        .Ball(FarmPalette.Rock, new(0f, 0.3f, 0f), new(1.8f, 1.1f, 1.4f), slices: 6, stacks: 3)
        .Ball(FarmPalette.Rock, new(0.7f, 0.2f, 0.4f), new(0.9f, 0.6f, 0.8f), slices: 5, stacks: 3));

    /// <summary>A rail fence along a polyline of points (posts every few metres, two rails), baked into the builder.</summary>
    public static void Fence(ModelBuilder m, IReadOnlyList<Vector3> line, Color post, Color rail, float height = 1.2f, float spacing = 3f)
    {
        for (int s = 0; s + 1 < line.Count; s++)
        {
            var a = line[s];
            var b = line[s + 1];
            var d = b - a;
            float len = new Vector2(d.X, d.Z).Length();
            // Points that coincide on the ground plane give no direction for a rail, so the
            // stretch is skipped.
            if (len < 0.01f) continue;
            float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            // Rounding up makes the spacing an upper limit: 10 m at 3 m gives 4 posts, 2.5 m
            // apart. The far end is left to the next stretch or to the closing post below.
            int posts = Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int i = 0; i < posts; i++)
                m.Box(post, a + d * (i / (float)posts) + new Vector3(0f, height / 2f, 0f), new(0.16f, height, 0.16f));
            var mid = (a + b) / 2f;
            m.Box(rail, mid + new Vector3(0f, height * 0.85f, 0f), new(0.07f, 0.14f, len), new(0f, yaw, 0f))
             .Box(rail, mid + new Vector3(0f, height * 0.45f, 0f), new(0.07f, 0.14f, len), new(0f, yaw, 0f));
        }
        // Needs at least one point; a single point gives a lone post.
        var last = line[^1];
        m.Box(post, last + new Vector3(0f, height / 2f, 0f), new(0.16f, height, 0.16f));
    }

    /// <summary>The horizon: a ring of rolling hills, near ones green, far ones hazy, around the map's middle.</summary>
    public static void Horizon(Transform parent, float radius, int seed)
    {
        // The same seed repeats the same hills only while the draws below keep their number and
        // order.
        var rng = new Random(seed);
        var m = new ModelBuilder();
        for (int ring = 0; ring < 2; ring++)
        {
            float r = radius + ring * 90f;
            int count = 28 + ring * 8;
            for (int i = 0; i < count; i++)
            {
                float a = (i + (float)rng.NextDouble() * 0.5f) / count * MathF.Tau;
                float w = 110f + (float)rng.NextDouble() * 80f;
                float h = 25f + (float)rng.NextDouble() * 35f + ring * 25f;
                // The centre lies a quarter of the height below ground, so a quarter shows: h = 40
                // rises 10 m.
                m.Ball(ring == 0 ? Hill : HillFar, new(MathF.Cos(a) * r, -h * 0.25f, MathF.Sin(a) * r), new(w, h, w * 0.7f), slices: 10, stacks: 5);
            }
        }
        m.Build("Horizon").Place(parent, "Horizon", Vector3.Zero);
    }
}
