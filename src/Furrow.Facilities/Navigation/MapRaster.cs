using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>Draws map lines and dots into an RGBA texture (texel row 0 at the bottom = the map's south edge).</summary>
internal static class MapRaster
{
    public static void Clear(Texture2D tex, Color32 c)
    {
        tex.Fill(c);
    }

    /// <summary>A thick line between two texel positions, drawn as stamped discs.</summary>
    public static void Line(Texture2D tex, Vector2 a, Vector2 b, float radius, Color32 c)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(0.5f, radius * 0.5f)));
        for (int i = 0; i <= steps; i++) Disc(tex, Vector2.Lerp(a, b, i / (float)steps), radius, c);
    }

    public static void Disc(Texture2D tex, Vector2 p, float radius, Color32 c)
    {
        var px = tex.GetPixelData<Color32>();
        int w = tex.width, h = tex.height;
        int x0 = Math.Max(0, (int)MathF.Floor(p.X - radius)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(p.X + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(p.Y - radius)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(p.Y + radius));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - p.X, dy = y + 0.5f - p.Y;
                if (dx * dx + dy * dy <= r2) px[y * w + x] = c;
            }
    }
}
