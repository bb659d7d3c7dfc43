using System.Numerics;

namespace Furrow.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>Base of every texture the back end can draw. CPU-side; the back end uploads by <see cref="Version"/>.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Bumps whenever the pixels change.</summary>
    public int Version { get; protected set; }

    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    public Vector2 texelSize => new(1f / Math.Max(1, width), 1f / Math.Max(1, height));

    /// <summary>One texel as 0..1 floats (RGBA), row 0 at the bottom. Textures with no CPU pixels read white.</summary>
    internal virtual Vector4 ReadTexel(int x, int y) => Vector4.One;

    /// <summary>Samples at a texture coordinate, clamped at the edges, using <see cref="filterMode"/>.</summary>
    public Vector4 Sample(float u, float v)
    {
        int w = width, h = height;
        if (w <= 0 || h <= 0) return Vector4.Zero;
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        if (filterMode == FilterMode.Point)
            return ReadTexel(Math.Clamp((int)MathF.Floor(fx + 0.5f), 0, w - 1), Math.Clamp((int)MathF.Floor(fy + 0.5f), 0, h - 1));
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int x1 = Math.Clamp(x0 + 1, 0, w - 1), y1 = Math.Clamp(y0 + 1, 0, h - 1);
        x0 = Math.Clamp(x0, 0, w - 1); y0 = Math.Clamp(y0, 0, h - 1);
        var a = Vector4.Lerp(ReadTexel(x0, y0), ReadTexel(x1, y0), tx);
        var b = Vector4.Lerp(ReadTexel(x0, y1), ReadTexel(x1, y1), tx);
        return Vector4.Lerp(a, b, ty);
    }
}
