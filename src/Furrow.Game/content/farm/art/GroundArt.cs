/*
 * Paints small textures pixel by pixel in code. The ground pictures share Noise, which walks the
 * pixels and asks a shade function for each colour, and most shades blend two colours through Mix.
 * Icon draws a disc by distance from the centre and then stamps a letter taken from a SignArt
 * picture over it. Nothing is cached here: each call makes a new texture, so callers should keep
 * the result.
 */
using Furrow.Engine;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>Generated ground pictures (meadow, ploughed, cultivated soil, grass) and the map's icons.</summary>
internal static class GroundArt
{
    public const int Size = 64;

    private static Texture2D Noise(string name, int seed, Func<int, int, float, Color32> shade)
    {
        var tex = new Texture2D(Size, Size, TextureFormat.RGBA32) { name = name };
        // The fixed seed makes a picture come out alike each time. One number is drawn per pixel,
        // row by row, so changing the loop order changes the pattern.
        var rng = new Random(seed);
        var px = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                px[y * Size + x] = shade(x, y, (float)rng.NextDouble());
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    private static Color32 Mix(Color32 a, Color32 b, float t)
    {
        // Callers rely on this clamp: Meadow can pass up to 1.2 and Cultivated down to -0.25,
        // which would overshoot the two end colours.
        t = Mathf.Clamp01(t);
        return new Color32((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), 255);
    }

    /// <summary>Untouched field: a meadow of stubble and grass.</summary>
    public static Texture2D Meadow() => Noise("Field meadow", 11, (x, y, n) =>
        Mix(new Color32(112, 138, 62, 255), new Color32(150, 150, 80, 255), n * 0.8f + ((x * 7 + y * 3) % 11 == 0 ? 0.4f : 0f)));

    /// <summary>After the first pass: ploughed furrows running along the field (texture v).</summary>
    public static Texture2D Ploughed() => Noise("Field ploughed", 12, (x, y, n) =>
    {
        // Eight whole waves over 64 pixels make each furrow 8 wide and let the left and right
        // edges join when repeated. The ridge is 1 at x 2 and 0 at x 6.
        float ridge = 0.5f + 0.5f * MathF.Sin(x / (float)Size * MathF.Tau * 8f);
        return Mix(new Color32(74, 48, 28, 255), new Color32(126, 88, 56, 255), ridge * 0.8f + n * 0.25f);
    });

    /// <summary>After the second pass: fine, even, dark seedbed.</summary>
    public static Texture2D Cultivated() => Noise("Field cultivated", 13, (x, y, n) =>
    {
        // True for one column in eight (x 0, 8, 16 and so on), giving thin dark lines.
        float row = (x % 8) < 1 ? 0.25f : 0f;
        return Mix(new Color32(88, 60, 38, 255), new Color32(112, 80, 52, 255), n * 0.7f - row);
    });

    public static Texture2D Grass() => Noise("Grass", 14, (x, y, n) =>
        Mix(new Color32(84, 128, 58, 255), new Color32(108, 150, 70, 255), n));

    public static Texture2D Gravel() => Noise("Gravel", 15, (x, y, n) =>
        Mix(new Color32(132, 124, 106, 255), new Color32(170, 160, 140, 255), n));

    // Map icons -----------------------------------------------------------------------------------

    private const int IconSize = 32;

    /// <summary>A round icon: a disc of <paramref name="fill"/> with a dark rim and an optional letter.</summary>
    public static Sprite Icon(string name, Color fill, char? letter = null, bool crossed = false)
    {
        var tex = new Texture2D(IconSize, IconSize, TextureFormat.RGBA32) { name = "Icon " + name };
        var px = new Color32[IconSize * IconSize];
        Color32 f = fill, rim = new Color32(30, 30, 30, 255), clear = new Color32(0, 0, 0, 0), white = new Color32(255, 255, 255, 255);
        // The centre, 15.5, lies between pixels, which keeps the disc symmetric. Beyond 15.5 is
        // clear, 13 to 15.5 is rim, and the rest is fill.
        float c = (IconSize - 1) / 2f;
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                px[y * IconSize + x] = d > c ? clear : d > c - 2.5f ? rim : f;
                if (crossed && d < c - 4f && (Math.Abs(x - y) <= 1 || Math.Abs(x + y - IconSize + 1) <= 1)) px[y * IconSize + x] = white;
            }
        if (letter is { } l)
        {
            var glyph = SignArt.Picture([l.ToString()], Color.white, fill);
            // Copy the letter's ink (not its border) into the middle of the icon.
            var g = glyph.GetPixels32();
            int gw = glyph.width, gh = glyph.height;
            // A glyph larger than the icon gives a negative offset; the bounds test below then
            // crops it evenly instead of writing outside the array.
            int ox = (IconSize - gw) / 2, oy = (IconSize - gh) / 2;
            for (int y = 4; y < gh - 4; y++)
                for (int x = 4; x < gw - 4; x++)
                    if (g[y * gw + x].Equals(white) && ox + x >= 0 && ox + x < IconSize && oy + y >= 0 && oy + y < IconSize)
                        px[(oy + y) * IconSize + ox + x] = white;
        }
        tex.SetPixels32(px);
        tex.Apply();
        return Sprite.Create(tex);
    }
}
