using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>The rate prompt's two star sprites, drawn once per world: a gold star and an empty grey one.</summary>
internal static class StarArt
{
    private const int Size = 96;

    private sealed class Sprites
    {
        public readonly Sprite full = Make("star_full", new Color32(255, 204, 40, 255), new Color32(120, 72, 8, 255));
        public readonly Sprite empty = Make("star_null", new Color32(92, 98, 86, 255), new Color32(200, 196, 170, 255));
    }

    private static Sprites S => World.Current.GetService(static () => new Sprites());

    public static Sprite Full => S.full;
    public static Sprite Empty => S.empty;

    private static Sprite Make(string name, Color32 fill, Color32 edge)
    {
        var tex = new Texture2D(Size, Size) { name = name };
        var pixels = new Color32[Size * Size];
        const int sub = 4;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int inside = 0, core = 0;
            for (int sy = 0; sy < sub; sy++)
            for (int sx = 0; sx < sub; sx++)
            {
                // Texture rows count from the bottom: larger y is higher on screen, so the top point is up.
                float px = (x + (sx + 0.5f) / sub) / Size * 2f - 1f;
                float py = (y + (sy + 0.5f) / sub) / Size * 2f - 1f;
                if (InStar(px, py, 0.96f)) inside++;
                if (InStar(px, py, 0.80f)) core++;
            }
            float cover = inside / (float)(sub * sub);
            float coreShare = core / (float)(sub * sub);
            var c = Lerp(edge, fill, coreShare);
            pixels[y * Size + x] = new Color32(c.r, c.g, c.b, (byte)(cover * 255f));
        }
        tex.SetPixels32(pixels);
        return Sprite.Create(tex);
    }

    /// <summary>Inside a five-pointed star of outer radius r (inner radius 0.45 r), point up, around the origin.</summary>
    private static bool InStar(float x, float y, float r)
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > r) return false;
        // Fold the angle from the top into a tenth of the circle: 0 at a notch (radius 0.45 r), sector/2 at a tip (r).
        float a = MathF.Atan2(x, y);
        float sector = MathF.Tau / 5f;
        a = MathF.Abs(((a % sector) + sector) % sector - sector / 2f);
        float tip = sector / 2f;
        float inner = 0.45f * r;
        // The star's edge is the straight line from the notch n to the tip t.
        var n = new System.Numerics.Vector2(0f, inner);
        var t = new System.Numerics.Vector2(MathF.Sin(tip) * r, MathF.Cos(tip) * r);
        var p = new System.Numerics.Vector2(MathF.Sin(a) * d, MathF.Cos(a) * d);
        // Inside when p is on the origin's side of the line n→t.
        float side = (t.X - n.X) * (p.Y - n.Y) - (t.Y - n.Y) * (p.X - n.X);
        float originSide = (t.X - n.X) * (0 - n.Y) - (t.Y - n.Y) * (0 - n.X);
        return MathF.Sign(side) == MathF.Sign(originSide) || side == 0f;
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t)
        => new((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), 255);
}
