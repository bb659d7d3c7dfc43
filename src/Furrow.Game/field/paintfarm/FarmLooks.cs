using Furrow.Engine;

namespace Orvanta.NewFarmSystem;

/// <summary>The paint farm's pictures, drawn in code: the meadow it starts as and the look each stage paints.</summary>
internal static class FarmLooks
{
    public const int Size = 128;

    public static Texture2D Meadow() => Draw("Meadow", (x, y, n) => Mix(new Color(0.34f, 0.52f, 0.22f, 1f), new Color(0.42f, 0.6f, 0.26f, 1f), n));

    /// <summary>Ploughed: brown with dark furrows every 8 texels.</summary>
    public static Texture2D Ploughed() => Draw("Ploughed", (x, y, n) =>
        x % 8 < 3 ? Mix(new Color(0.3f, 0.2f, 0.12f, 1f), new Color(0.34f, 0.23f, 0.14f, 1f), n)
                  : Mix(new Color(0.48f, 0.34f, 0.2f, 1f), new Color(0.54f, 0.39f, 0.24f, 1f), n));

    /// <summary>Sown: darker, harrowed earth with pale seed rows.</summary>
    public static Texture2D Sown() => Draw("Sown", (x, y, n) =>
        x % 8 == 4 && y % 3 == 0 ? new Color(0.85f, 0.78f, 0.5f, 1f) : Mix(new Color(0.36f, 0.25f, 0.15f, 1f), new Color(0.4f, 0.28f, 0.17f, 1f), n));

    /// <summary>Grown: rows of green crop on earth.</summary>
    public static Texture2D Grown() => Draw("Grown", (x, y, n) =>
        x % 8 is >= 2 and <= 6 ? Mix(new Color(0.3f, 0.56f, 0.16f, 1f), new Color(0.55f, 0.72f, 0.2f, 1f), n)
                               : new Color(0.36f, 0.25f, 0.15f, 1f));

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private static Texture2D Draw(string name, Func<int, int, float, Color> at)
    {
        var t = new Texture2D(Size, Size) { name = name };
        uint seed = 2463534242u;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                t.SetPixel(x, y, at(x, y, (seed & 0xFFFF) / 65535f));
            }
        t.Apply();
        return t;
    }
}
