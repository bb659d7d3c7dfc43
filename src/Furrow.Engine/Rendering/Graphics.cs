using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Engine;

/// <summary>CPU blits between textures. The destination is always a render texture; only the area written is marked dirty.</summary>
public static class Graphics
{
    /// <summary>A plain copy of <paramref name="source"/> over the whole destination (resampled when sizes differ).</summary>
    public static void Blit(Texture? source, RenderTexture? dest)
    {
        if (!CheckArgs(source, dest)) return;
        CopyRegion(source!, dest!, dest!.Bounds, Vector4.One);
    }

    /// <summary>
    /// Runs <paramref name="material"/>'s shader from <paramref name="source"/> into <paramref name="dest"/>. When the
    /// shader declares a region of effect only that rectangle is touched and marked dirty.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material? material, int pass = -1)
    {
        if (material is null) { Blit(source, dest); return; }
        if (!CheckArgs(source, dest)) return;
        var shader = material.shader;
        var region = (shader.RegionOfEffect(material, dest!.width, dest.height) ?? dest.Bounds).Intersect(dest.Bounds);
        if (region.IsEmpty) return;
        shader.Render(source!, dest, material, region);
    }

    /// <summary>A same-size copy (textures of different sizes are refused with an error, as the device does).</summary>
    public static void CopyTexture(Texture? source, RenderTexture? dest)
    {
        if (!CheckArgs(source, dest)) return;
        if (source!.width != dest!.width || source.height != dest.height)
        {
            Debug.LogError($"CopyTexture: sizes differ ({source.width}x{source.height} to {dest.width}x{dest.height})");
            return;
        }
        CopyRegion(source, dest, dest.Bounds, Vector4.One);
    }

    private static bool CheckArgs(Texture? source, RenderTexture? dest)
    {
        if (dest is null) { Debug.LogWarning("Blit: no destination (drawing to the screen is the back end's job)"); return false; }
        if (!source.IsAlive()) { Debug.LogWarning($"Blit into '{dest.name}': no source texture"); return false; }
        if (!dest.IsAlive()) { Debug.LogWarning("Blit: the destination was destroyed"); return false; }
        return true;
    }

    /// <summary>dest[region] = source sampled at the same texture coordinates, times <paramref name="tint"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void CopyRegion(Texture source, RenderTexture dest, RectInt region, Vector4 tint)
    {
        int w = dest.width;
        bool same = source.width == w && source.height == dest.height;
        bool plain = tint == Vector4.One;
        if (same && plain && source is RenderTexture whole && region == dest.Bounds && !ReferenceEquals(whole, dest))
        {
            // A whole copy is made lazily: see RenderTexture's lazy copies.
            dest.BecomeCopyOf(whole);
            return;
        }
        var dstFloats = dest.GetWritableData(region);
        if (same && source is RenderTexture rs)
        {
            if (ReferenceEquals(rs, dest) && plain) return;
            var src = rs.GetReadableData(region);
            for (int y = region.y; y < region.yMax; y++)
            {
                int at = (y * w + region.x) * 4, n = region.width * 4;
                if (plain) src.Slice(at, n).CopyTo(dstFloats.Slice(at, n));
                else MultiplyRow(src.Slice(at, n), dstFloats.Slice(at, n), tint);
            }
            return;
        }
        var dst = MemoryMarshal.Cast<float, Vector4>(dstFloats);
        if (same && source is Texture2D t2)
        {
            int bpt = t2.bytesPerTexel;
            var bytes = t2.RawBuffer;
            for (int y = region.y; y < region.yMax; y++)
            {
                int at = y * w + region.x;
                PixelCodec.BytesToFloat(bytes.AsSpan(at * bpt, region.width * bpt), bpt, dstFloats.Slice(at * 4, region.width * 4));
                if (!plain) for (int i = 0; i < region.width; i++) dst[at + i] *= tint;
            }
            return;
        }
        float iw = 1f / w, ih = 1f / dest.height;
        for (int y = region.y; y < region.yMax; y++)
        {
            float v = (y + 0.5f) * ih;
            for (int x = region.x; x < region.xMax; x++)
                dst[y * w + x] = (same ? source.ReadTexel(x, y) : source.Sample((x + 0.5f) * iw, v)) * tint;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MultiplyRow(ReadOnlySpan<float> src, Span<float> dst, Vector4 tint)
    {
        var s = MemoryMarshal.Cast<float, Vector4>(src);
        var d = MemoryMarshal.Cast<float, Vector4>(dst);
        for (int i = 0; i < s.Length; i++) d[i] = s[i] * tint;
    }
}
