/*
 * Draws rounded boxes, soft shadows and icons straight through raylib, keeping no state of its own
 * between calls. Shadow and some icons build on Rounded and RoundedOutline, which turn a pixel
 * radius into raylib's 0 to 1 roundness and skip empty or fully transparent shapes. Icon lays its
 * shapes out in a unit square scaled to the target, with back-face culling off while it draws.
 * ShadowMargin must be given the same scale as Shadow, or the region it yields won't match what
 * was drawn.
 */
using System.Numerics;
using Furrow.Engine.UI;
using Raylib_cs;

namespace Furrow.Desktop.UiDrawing;

/// <summary>The theme's shapes in raylib's frame (top left origin, pixels): rounded boxes, soft shadows and the drawn icons.</summary>
internal static class UiShapes
{
    private const int Segments = 6;

    public static void Rounded(Rectangle r, float radius, Color c)
    {
        // Also keeps side above zero for the division below.
        if (r.Width <= 0f || r.Height <= 0f || c.A == 0) return;
        float side = MathF.Min(r.Width, r.Height);
        if (radius < 0.5f) { Raylib.DrawRectangleRec(r, c); return; }
        // Roundness is the radius as a share of half the shorter side: radius 5 on a 40x20 box
        // gives 0.5, and 10 or more clamps to 1, a pill.
        Raylib.DrawRectangleRounded(r, Math.Clamp(2f * radius / side, 0f, 1f), Segments, c);
    }

    public static void RoundedOutline(Rectangle r, float radius, float thickness, Color c)
    {
        if (r.Width <= 0f || r.Height <= 0f || c.A == 0) return;
        float side = MathF.Min(r.Width, r.Height);
        Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(2f * radius / side, 0f, 1f), Segments, thickness, c);
    }

    /// <summary>A soft shadow below a box: three widening layers, lighter outward.</summary>
    public static void Shadow(Rectangle r, float radius, float scale, Color c)
    {
        float spread = UiTheme.ShadowSpread * scale, drop = UiTheme.ShadowOffset * scale;
        // Layers overlap, so their alphas build up toward the middle. An alpha of 71 gives 23 per
        // layer; below 3 it divides to 0 and Rounded draws nothing.
        for (int i = 3; i >= 1; i--)
        {
            // At scale 1, g runs 6, 4, 2. The widest layer reaches 3 past each side and 3 + 0.75 *
            // 6 = 7.5 below the box, inside ShadowMargin's 10.
            float g = spread * i / 3f;
            var layer = new Rectangle(r.X - g * 0.5f, r.Y + drop - g * 0.25f, r.Width + g, r.Height + g);
            Rounded(layer, radius + g * 0.5f, c with { A = (byte)(c.A / 3) });
        }
    }

    /// <summary>How far a shadow reaches past its box, so the dirty region covers it.</summary>
    public static float ShadowMargin(float scale) => (UiTheme.ShadowSpread + UiTheme.ShadowOffset) * scale + 1f;

    /// <summary>An icon in a square centred in the rect, drawn in one colour.</summary>
    public static void Icon(UIIcon icon, Rectangle r, Color c)
    {
        float s = MathF.Min(r.Width, r.Height);
        // Must return before culling is touched, since only the end of the method turns it back
        // on.
        if (s < 2f || c.A == 0 || icon == UIIcon.None) return;
        var o = new Vector2(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f);
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        // Takes two opposite corners in unit coordinates, not a corner and a size.
        Rectangle B(float x0, float y0, float x1, float y1) => new(o.X + x0 * s, o.Y + y0 * s, (x1 - x0) * s, (y1 - y0) * s);
        // Triangles below may come either way round.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        switch (icon)
        {
            case UIIcon.Pause:
                Rounded(B(0.22f, 0.15f, 0.42f, 0.85f), 0.05f * s, c);
                Rounded(B(0.58f, 0.15f, 0.78f, 0.85f), 0.05f * s, c);
                break;
            case UIIcon.Gear:
                Raylib.DrawRing(P(0.5f, 0.5f), 0.13f * s, 0.34f * s, 0f, 360f, 32, c);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var at = P(0.5f + 0.37f * MathF.Cos(a), 0.5f + 0.37f * MathF.Sin(a));
                    // The rectangle's position is where its origin lands, so half the size as
                    // origin centres the tooth on the point. Rotation is in degrees, unlike the
                    // radians above: k = 2 puts a tooth straight below the centre, turned 90.
                    Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, 0.2f * s, 0.17f * s), new Vector2(0.1f * s, 0.085f * s), k * 45f, c);
                }
                break;
            case UIIcon.Engine:
                Raylib.DrawRectangleRec(B(0.2f, 0.36f, 0.78f, 0.82f), c);
                Raylib.DrawRectangleRec(B(0.3f, 0.24f, 0.68f, 0.34f), c);
                Raylib.DrawRectangleRec(B(0.42f, 0.14f, 0.56f, 0.24f), c);
                Raylib.DrawRectangleRec(B(0.06f, 0.46f, 0.18f, 0.68f), c);
                Raylib.DrawRectangleRec(B(0.8f, 0.42f, 0.94f, 0.74f), c);
                break;
            case UIIcon.Attach:
                Raylib.DrawRing(P(0.36f, 0.38f), 0.12f * s, 0.24f * s, 0f, 360f, 32, c);
                Raylib.DrawRing(P(0.64f, 0.62f), 0.12f * s, 0.24f * s, 0f, 360f, 32, c);
                break;
            case UIIcon.Work:
                Raylib.DrawRectangleRec(B(0.08f, 0.18f, 0.92f, 0.3f), c);
                foreach (float x in (ReadOnlySpan<float>)[0.24f, 0.5f, 0.76f])
                    Raylib.DrawTriangle(P(x - 0.1f, 0.3f), P(x + 0.07f, 0.88f), P(x + 0.1f, 0.3f), c);
                break;
            case UIIcon.Camera:
                RoundedOutline(B(0.1f, 0.3f, 0.9f, 0.82f), 0.08f * s, 0.08f * s, c);
                Raylib.DrawRectangleRec(B(0.32f, 0.18f, 0.56f, 0.3f), c);
                Raylib.DrawCircleV(P(0.5f, 0.56f), 0.13f * s, c);
                break;
            case UIIcon.Map:
                for (int i = 0; i < 3; i++)
                {
                    // Panels share edges at 0.37 and 0.64, and the alternating slant makes their
                    // corners meet: the first ends at height 0.28, where the second begins.
                    float x0 = 0.1f + 0.27f * i, x1 = x0 + 0.27f;
                    bool up = i % 2 == 0;
                    var panel = c with { A = (byte)(up ? c.A : c.A * 0.6f) };
                    Vector2 tl = P(x0, up ? 0.2f : 0.28f), tr = P(x1, up ? 0.28f : 0.2f), bl = P(x0, up ? 0.72f : 0.8f), br = P(x1, up ? 0.8f : 0.72f);
                    Raylib.DrawTriangle(tl, bl, br, panel);
                    Raylib.DrawTriangle(tl, br, tr, panel);
                }
                break;
        }
        // Queued triangles are drawn with the culling state at flush time, so they must go out
        // before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
