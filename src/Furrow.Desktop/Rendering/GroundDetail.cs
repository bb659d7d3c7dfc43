using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The ground's procedural detail, made once at start: a tiling 256² texture whose channels are grass (fine
/// blades and tufts), dirt (clods) and asphalt (grit), each around 0.5. The shaders lay it over
/// wide flat things in world x / z and pick the channel by the thing's own colour, so content needs no texture.
/// </summary>
internal static class GroundDetail
{
    public const int Size = 256;

    public static Texture2D Create()
    {
        var px = Pixels(Size);
        Texture2D tex;
        unsafe
        {
            fixed (byte* p = px)
            {
                var img = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        // Mipmapped and trilinear: noise seen from afar would otherwise shimmer.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The texels, RGBA rows (a pure function of the size: the same picture every run).</summary>
    internal static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // Grass: streaks of blades (stretched noise) over tufts.
                float blades = Noise(u * 96f, v * 48f, 96, 48, 11) * 0.45f + Noise(u * 48f, v * 96f, 48, 96, 13) * 0.25f + Noise(u * 16f, v * 16f, 16, 16, 12) * 0.3f;
                // Dirt: clods, with a few dark crumbs.
                float clods = Fractal(u, v, 8, 3, 21);
                float crumbs = Noise(u * 64f, v * 64f, 64, 64, 22) > 0.78f ? 0.25f : 0f;
                // Asphalt: fine grit with a few light stones.
                float grit = Noise(u * 128f, v * 128f, 128, 128, 31) * 0.7f + Noise(u * 32f, v * 32f, 32, 32, 32) * 0.3f;
                float stones = Noise(u * 96f, v * 96f, 96, 96, 33) > 0.8f ? 0.2f : 0f;
                int o = (y * size + x) * 4;
                px[o] = Byte(blades);
                px[o + 1] = Byte(clods - crumbs);
                px[o + 2] = Byte(grit + stones);
                px[o + 3] = 255;
            }
        return px;
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>Octaves of tiling value noise, starting at <paramref name="cells"/> cells across.</summary>
    private static float Fractal(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0f, weight = 0f, amp = 1f;
        for (int i = 0; i < octaves; i++, cells *= 2, amp *= 0.5f)
        {
            sum += Noise(u * cells, v * cells, cells, cells, seed + i) * amp;
            weight += amp;
        }
        return sum / weight;
    }

    /// <summary>Smooth value noise on a lattice that wraps every <paramref name="px"/> × <paramref name="py"/> cells.</summary>
    private static float Noise(float x, float y, int px, int py, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, px, py, seed), b = Hash(x0 + 1, y0, px, py, seed);
        float c = Hash(x0, y0 + 1, px, py, seed), d = Hash(x0 + 1, y0 + 1, px, py, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int px, int py, int seed)
    {
        x = ((x % px) + px) % px;
        y = ((y % py) + py) % py;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
