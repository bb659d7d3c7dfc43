/*
 * Builds square textures texel by texel in a row-major array, then hands the whole array over with
 * SetPixels32 and Apply.
 */
using Furrow.Engine;

namespace Furrow.Desktop.Sandbox;

/// <summary>Small textures drawn in code for the sandbox.</summary>
internal static class SandboxArt
{
    public static Texture2D Soil(Color32 a, Color32 b, bool stripes)
    {
        const int n = 64;
        var t = new Texture2D(n, n, TextureFormat.RGBA32) { name = stripes ? "Worked soil" : "Grass" };
        var px = new Color32[n * n];
        // Fixed seeds repeat the same noise sequence on each run.
        var rng = new Random(stripes ? 3 : 5);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Noise spans 0 to 0.5; stripes lift columns 0 to 2 of each eight to 0.5 to 1, and
                // eight divides 64, so they tile seamlessly.
                float k = (float)rng.NextDouble() * 0.5f + (stripes ? (x % 8 < 3 ? 0.5f : 0f) : 0.2f);
                px[y * n + x] = Mix(a, b, Math.Clamp(k, 0f, 1f));
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    public static Texture2D Crate()
    {
        const int n = 32;
        var t = new Texture2D(n, n, TextureFormat.RGBA32) { name = "Crate" };
        var px = new Color32[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The diagonal is three texels wide, as x - y may be -1, 0 or 1.
                bool edge = x < 3 || y < 3 || x >= n - 3 || y >= n - 3 || Math.Abs(x - y) < 2;
                px[y * n + x] = edge ? new Color32(120, 78, 40, 255) : new Color32(190, 146, 88, 255);
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Needs k within 0 to 1 so the byte casts stay in range; alpha is forced opaque.
    /// </summary>
    private static Color32 Mix(Color32 a, Color32 b, float k) => new(
        (byte)(a.r + (b.r - a.r) * k), (byte)(a.g + (b.g - a.g) * k), (byte)(a.b + (b.b - a.b) * k), 255);
}
