using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Furrow.Engine;

public enum TextureFormat { RGB24, RGBA32 }

/// <summary>
/// A readable 8-bit texture. Texel row 0 is the bottom row in memory; PNG files are written top row first so
/// they look right in an image viewer. Pixel edits become visible to the back end at <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Refused above this on either side: keeps a hostile or broken PNG from asking for gigabytes.</summary>
    public const int MaxSize = 4096;

    private int _width, _height;
    private byte[] _data;

    public TextureFormat format { get; private set; }

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1..{MaxSize}");
        _width = width;
        _height = height;
        this.format = format;
        _data = new byte[width * height * BytesPerTexel(format)];
        name = "Texture2D";
    }

    public override int width => _width;
    public override int height => _height;

    public int bytesPerTexel => BytesPerTexel(format);

    public static int BytesPerTexel(TextureFormat f) => f == TextureFormat.RGB24 ? 3 : 4;

    // Shared plain textures --------------------------------------------------------------------

    private static Texture2D? s_white, s_black, s_gray, s_red, s_clear;

    // Shared by every world; made again if someone destroyed one.
    public static Texture2D whiteTexture => s_white.IsAlive() ? s_white : s_white = Solid("white", new Color32(255, 255, 255, 255));
    public static Texture2D blackTexture => s_black.IsAlive() ? s_black : s_black = Solid("black", new Color32(0, 0, 0, 255));
    public static Texture2D grayTexture => s_gray.IsAlive() ? s_gray : s_gray = Solid("gray", new Color32(128, 128, 128, 255));
    public static Texture2D redTexture => s_red.IsAlive() ? s_red : s_red = Solid("red", new Color32(255, 0, 0, 255));
    public static Texture2D clearTexture => s_clear.IsAlive() ? s_clear : s_clear = Solid("clear", new Color32(0, 0, 0, 0));

    /// <summary>A small texture of one colour.</summary>
    public static Texture2D Solid(string name, Color32 c, int size = 4)
    {
        var t = new Texture2D(size, size, TextureFormat.RGBA32) { name = name };
        t.Fill(c);
        t.Apply();
        return t;
    }

    // Pixels -----------------------------------------------------------------------------------

    /// <summary>The raw texels, row 0 first (the bottom row), 3 or 4 bytes each. Call <see cref="Apply"/> after writing.</summary>
    public Span<byte> GetPixelData() => _data;

    /// <summary>The raw texels seen as <typeparamref name="T"/> (for example <see cref="Color32"/> on an RGBA32 texture).</summary>
    public Span<T> GetPixelData<T>() where T : unmanaged
    {
        if (Unsafe.SizeOf<T>() != bytesPerTexel && Unsafe.SizeOf<T>() != 1)
            throw new InvalidOperationException($"{typeof(T).Name} does not match the {format} texel size");
        return MemoryMarshal.Cast<byte, T>(_data.AsSpan());
    }

    /// <summary>A copy of the raw texels.</summary>
    public byte[] GetRawTextureData() => (byte[])_data.Clone();

    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (data.Length != _data.Length)
            throw new ArgumentException($"raw data is {data.Length} bytes, the texture needs {_data.Length}");
        data.CopyTo(_data);
    }

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        int i = (y * _width + x) * bytesPerTexel;
        return format == TextureFormat.RGB24 ? new Color32(_data[i], _data[i + 1], _data[i + 2], 255)
            : new Color32(_data[i], _data[i + 1], _data[i + 2], _data[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <summary>Bilinear read at a texture coordinate.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var s = Sample(u, v);
        return new Color(s.X, s.Y, s.Z, s.W);
    }

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c);

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        int i = (y * _width + x) * bytesPerTexel;
        _data[i] = c.r; _data[i + 1] = c.g; _data[i + 2] = c.b;
        if (format == TextureFormat.RGBA32) _data[i + 3] = c.a;
    }

    /// <summary>All texels as 8-bit RGBA, row 0 first; alpha is 255 on an RGB24 texture.</summary>
    public Color32[] GetPixels32()
    {
        // Every element is written below: skip zeroing 4 MiB for a full mask.
        var result = GC.AllocateUninitializedArray<Color32>(_width * _height);
        CopyPixels32(result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (at least width × height long) without allocating.</summary>
    public void CopyPixels32(Span<Color32> into)
    {
        int n = _width * _height;
        if (into.Length < n) throw new ArgumentException("destination too small", nameof(into));
        var dst = MemoryMarshal.Cast<Color32, byte>(into[..n]);
        if (format == TextureFormat.RGBA32) _data.CopyTo(dst);
        else PixelCodec.Rgb24ToRgba32(_data, dst);
    }

    /// <summary>
    /// How many texels equal <paramref name="c"/> exactly (alpha reads 255 on an RGB24 texture). The same answer as
    /// counting <see cref="GetPixels32"/>, without the 4 MiB array.
    /// </summary>
    public int CountPixels(Color32 c)
    {
        if (format == TextureFormat.RGBA32) return PixelCodec.CountRgba32(_data, c.Packed);
        return c.a != 255 ? 0 : PixelCodec.CountRgb24(_data, c.r, c.g, c.b);
    }

    public Color[] GetPixels()
    {
        var p = GetPixels32();
        var r = new Color[p.Length];
        for (int i = 0; i < p.Length; i++) r[i] = p[i];
        return r;
    }

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        int n = _width * _height;
        if (pixels.Length != n) throw new ArgumentException($"{pixels.Length} pixels given, the texture has {n}");
        var src = MemoryMarshal.Cast<Color32, byte>(pixels);
        if (format == TextureFormat.RGBA32) src.CopyTo(_data);
        else PixelCodec.Rgba32ToRgb24(src, _data);
    }

    public void SetPixels32(Color32[] pixels) => SetPixels32((ReadOnlySpan<Color32>)pixels);

    public void SetPixels(Color[] pixels)
    {
        var p = new Color32[pixels.Length];
        for (int i = 0; i < p.Length; i++) p[i] = pixels[i];
        SetPixels32(p);
    }

    public void Fill(Color32 c)
    {
        if (format == TextureFormat.RGBA32)
        {
            MemoryMarshal.Cast<byte, Color32>(_data.AsSpan()).Fill(c);
            return;
        }
        for (int i = 0; i < _data.Length; i += 3) { _data[i] = c.r; _data[i + 1] = c.g; _data[i + 2] = c.b; }
    }

    /// <summary>Publishes pixel edits to the back end (bumps <see cref="Texture.Version"/>).</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Version++;

    /// <summary>Changes size (and format); the contents are cleared.</summary>
    public bool Reinitialize(int width, int height, TextureFormat? newFormat = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize) return false;
        var f = newFormat ?? format;
        if (width != _width || height != _height || f != format)
        {
            _width = width; _height = height; format = f;
            _data = new byte[width * height * BytesPerTexel(f)];
        }
        else Array.Clear(_data);
        Version++;
        return true;
    }

    internal override Vector4 ReadTexel(int x, int y)
    {
        int i = (y * _width + x) * bytesPerTexel;
        const float k = 1f / 255f;
        return new Vector4(_data[i] * k, _data[i + 1] * k, _data[i + 2] * k, format == TextureFormat.RGB24 ? 1f : _data[i + 3] * k);
    }

    internal byte[] RawBuffer => _data;

    // Read-back --------------------------------------------------------------------------------

    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.active"/> (bottom-left origin) into this texture at
    /// (<paramref name="destX"/>, <paramref name="destY"/>), converting floats to 8 bits. Parts outside either
    /// texture are skipped. Call <see cref="Apply"/> afterwards, as with any pixel edit.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = false)
    {
        var rt = RenderTexture.active;
        if (rt is null)
        {
            Debug.LogError("ReadPixels: no active render texture");
            return;
        }
        ReadPixels(rt, source, destX, destY);
    }

    /// <summary>The same as <see cref="ReadPixels(Rect, int, int, bool)"/> from a given render texture.</summary>
    public void ReadPixels(RenderTexture rt, Rect source, int destX, int destY)
    {
        int sx = (int)MathF.Round(source.x), sy = (int)MathF.Round(source.y);
        int sw = (int)MathF.Round(source.width), sh = (int)MathF.Round(source.height);
        // Clip against the source, then against this texture.
        var src = new RectInt(sx, sy, sw, sh).Intersect(new RectInt(0, 0, rt.width, rt.height));
        destX += src.x - sx; destY += src.y - sy;
        var dst = new RectInt(destX, destY, src.width, src.height).Intersect(new RectInt(0, 0, _width, _height));
        if (dst.IsEmpty) return;
        src = new RectInt(src.x + dst.x - destX, src.y + dst.y - destY, dst.width, dst.height);

        var floats = rt.GetReadableArray(src);
        int bpt = bytesPerTexel, rtw = rt.width;
        var data = _data;
        void Rows(int first, int end)
        {
            for (int row = first; row < end; row++)
            {
                var from = floats.AsSpan(((src.y + row) * rtw + src.x) * 4, dst.width * 4);
                var to = data.AsSpan(((dst.y + row) * _width + dst.x) * bpt, dst.width * bpt);
                if (bpt == 4) PixelCodec.FloatToRgba32(from, to);
                else PixelCodec.FloatToRgb24(from, to);
            }
        }
        // A whole-mask read-back is 16 MiB of floats: split it over a few cores. Small reads stay on this thread.
        const int band = 64;
        if (dst.Area < 256 * 1024 || Environment.ProcessorCount < 2) { Rows(0, dst.height); return; }
        int bands = (dst.height + band - 1) / band;
        Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) },
            i => Rows(i * band, Math.Min(dst.height, (i + 1) * band)));
    }

    // PNG --------------------------------------------------------------------------------------

    /// <summary>The texture as a PNG file (8-bit RGB or RGBA by format), top row first.</summary>
    public byte[] EncodeToPNG() => Png.Encode(_data, _width, _height, bytesPerTexel);

    /// <summary>
    /// Replaces size and contents with a PNG (or any image StbImageSharp reads), keeping this texture's format.
    /// A truncated, unreadable or oversized file is refused: false, a log line, and the texture unchanged.
    /// </summary>
    public bool LoadImage(byte[]? data, bool markNonReadable = false) => LoadImage(data, 0, 0);

    /// <summary>As <see cref="LoadImage(byte[], bool)"/>, also refusing an image whose size is not the one expected.</summary>
    public bool LoadImage(byte[]? data, int expectedWidth, int expectedHeight)
    {
        if (!Png.TryDecode(data, bytesPerTexel, expectedWidth, expectedHeight, out var pixels, out int w, out int h, out var error))
        {
            Debug.LogError($"LoadImage '{name}': {error}");
            return false;
        }
        if (w != _width || h != _height) { _width = w; _height = h; }
        _data = pixels;
        Version++;
        return true;
    }
}

/// <summary>Conversions between float texels and 8-bit texels, vectorised where it counts (full-mask read-backs).</summary>
internal static class PixelCodec
{
    /// <summary>Float to byte as the graphics device does it: clamp to 0..1, times 255, round to nearest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float f)
    {
        f = f * 255f + 0.5f;
        return f <= 0f ? (byte)0 : f >= 255f ? (byte)255 : (byte)(int)f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FloatToRgba32(ReadOnlySpan<float> src, Span<byte> dst)
    {
        int n = src.Length, i = 0;
        if (Vector256.IsHardwareAccelerated && n >= 32)
        {
            var scale = Vector256.Create(255f);
            var half = Vector256.Create(0.5f);
            var zero = Vector256<float>.Zero;
            var top = Vector256.Create(255f);
            ref float s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            for (; i <= n - 32; i += 32)
            {
                var a = Quantise(Vector256.LoadUnsafe(ref s, (nuint)i), scale, half, zero, top);
                var b = Quantise(Vector256.LoadUnsafe(ref s, (nuint)(i + 8)), scale, half, zero, top);
                var c = Quantise(Vector256.LoadUnsafe(ref s, (nuint)(i + 16)), scale, half, zero, top);
                var e = Quantise(Vector256.LoadUnsafe(ref s, (nuint)(i + 24)), scale, half, zero, top);
                var ab = Vector256.Narrow(a, b);
                var ce = Vector256.Narrow(c, e);
                Vector256.Narrow(ab, ce).AsByte().StoreUnsafe(ref d, (nuint)i);
            }
        }
        for (; i < n; i++) dst[i] = ToByte(src[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Quantise(Vector256<float> v, Vector256<float> scale, Vector256<float> half, Vector256<float> zero, Vector256<float> top)
    {
        // Clamped before the conversion so out-of-range floats saturate like the device does; the value is then
        // non-negative, so truncation is the floor of (x * 255 + 0.5), i.e. round to nearest.
        var q = Vector256.Min(Vector256.Max(v * scale + half, zero), top);
        return Vector256.ConvertToInt32(q);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FloatToRgb24(ReadOnlySpan<float> src, Span<byte> dst)
    {
        int texels = src.Length / 4, t = 0;
        if (Vector256.IsHardwareAccelerated && Ssse3.IsSupported)
        {
            var scale = Vector256.Create(255f);
            var half = Vector256.Create(0.5f);
            var zero = Vector256<float>.Zero;
            var top = Vector256.Create(255f);
            var drop = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);
            ref float s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            // Eight texels a step: quantise 32 floats to 32 bytes of RGBA, then drop alpha from each half.
            // Stores are 16 bytes wide with 12 kept, so stop while 4 spare bytes remain in the destination.
            for (; t + 8 <= texels && (t + 8) * 3 + 4 <= dst.Length; t += 8)
            {
                nuint f = (nuint)(t * 4);
                var a = Quantise(Vector256.LoadUnsafe(ref s, f), scale, half, zero, top);
                var b = Quantise(Vector256.LoadUnsafe(ref s, f + 8), scale, half, zero, top);
                var c = Quantise(Vector256.LoadUnsafe(ref s, f + 16), scale, half, zero, top);
                var e = Quantise(Vector256.LoadUnsafe(ref s, f + 24), scale, half, zero, top);
                var rgba = Vector256.Narrow(Vector256.Narrow(a, b), Vector256.Narrow(c, e)).AsByte();
                Ssse3.Shuffle(rgba.GetLower(), drop).StoreUnsafe(ref d, (nuint)(t * 3));
                Ssse3.Shuffle(rgba.GetUpper(), drop).StoreUnsafe(ref d, (nuint)(t * 3 + 12));
            }
        }
        for (; t < texels; t++)
        {
            dst[t * 3] = ToByte(src[t * 4]);
            dst[t * 3 + 1] = ToByte(src[t * 4 + 1]);
            dst[t * 3 + 2] = ToByte(src[t * 4 + 2]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int CountRgba32(ReadOnlySpan<byte> data, uint packed)
    {
        var words = MemoryMarshal.Cast<byte, uint>(data);
        int n = 0, i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var want = Vector256.Create(packed);
            ref uint w = ref MemoryMarshal.GetReference(words);
            for (; i + 8 <= words.Length; i += 8)
                n += BitOperations.PopCount(Vector256.Equals(Vector256.LoadUnsafe(ref w, (nuint)i), want).ExtractMostSignificantBits());
        }
        for (; i < words.Length; i++) if (words[i] == packed) n++;
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int CountRgb24(ReadOnlySpan<byte> data, byte r, byte g, byte b)
    {
        int texels = data.Length / 3, n = 0, t = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // 32 texels are 96 bytes: three vectors against the pattern at its three phases. A texel matches
            // when its three byte-equal bits are all set; those start at every third bit of the 96-bit mask.
            var p0 = Pattern(r, g, b, 0);
            var p1 = Pattern(r, g, b, 32);
            var p2 = Pattern(r, g, b, 64);
            UInt128 starts = 0;
            for (int k = 0; k < 32; k++) starts |= (UInt128)1 << (k * 3);
            ref byte d = ref MemoryMarshal.GetReference(data);
            for (; t + 32 <= texels; t += 32)
            {
                nuint at = (nuint)(t * 3);
                uint m0 = Vector256.Equals(Vector256.LoadUnsafe(ref d, at), p0).ExtractMostSignificantBits();
                uint m1 = Vector256.Equals(Vector256.LoadUnsafe(ref d, at + 32), p1).ExtractMostSignificantBits();
                uint m2 = Vector256.Equals(Vector256.LoadUnsafe(ref d, at + 64), p2).ExtractMostSignificantBits();
                UInt128 m = m0 | ((UInt128)m1 << 32) | ((UInt128)m2 << 64);
                var all = m & (m >> 1) & (m >> 2) & starts;
                n += (int)UInt128.PopCount(all);
            }
        }
        for (; t < texels; t++)
            if (data[t * 3] == r && data[t * 3 + 1] == g && data[t * 3 + 2] == b) n++;
        return n;
    }

    private static Vector256<byte> Pattern(byte r, byte g, byte b, int offset)
    {
        Span<byte> p = stackalloc byte[32];
        for (int i = 0; i < 32; i++) p[i] = ((offset + i) % 3) switch { 0 => r, 1 => g, _ => b };
        return Vector256.Create((ReadOnlySpan<byte>)p);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rgba32ToRgb24(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        int texels = src.Length / 4, t = 0;
        if (Ssse3.IsSupported)
        {
            var shuffle = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);
            ref byte s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            // Each step writes 16 bytes of which 12 are kept: stop while 4 spare bytes remain in the destination.
            for (; t + 4 <= texels && (t + 4) * 3 + 4 <= dst.Length; t += 4)
                Ssse3.Shuffle(Vector128.LoadUnsafe(ref s, (nuint)(t * 4)), shuffle).StoreUnsafe(ref d, (nuint)(t * 3));
        }
        for (; t < texels; t++)
        {
            dst[t * 3] = src[t * 4];
            dst[t * 3 + 1] = src[t * 4 + 1];
            dst[t * 3 + 2] = src[t * 4 + 2];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rgb24ToRgba32(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        int texels = src.Length / 3, t = 0;
        if (Ssse3.IsSupported)
        {
            var shuffle = Vector128.Create((byte)0, 1, 2, 0x80, 3, 4, 5, 0x80, 6, 7, 8, 0x80, 9, 10, 11, 0x80);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            ref byte s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            // Each step reads 16 bytes of which 12 are used: stop while 4 spare bytes remain in the source.
            for (; t + 4 <= texels && t * 3 + 16 <= src.Length; t += 4)
                (Ssse3.Shuffle(Vector128.LoadUnsafe(ref s, (nuint)(t * 3)), shuffle) | alpha).StoreUnsafe(ref d, (nuint)(t * 4));
        }
        for (; t < texels; t++)
        {
            dst[t * 4] = src[t * 3];
            dst[t * 4 + 1] = src[t * 3 + 1];
            dst[t * 4 + 2] = src[t * 3 + 2];
            dst[t * 4 + 3] = 255;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BytesToFloat(ReadOnlySpan<byte> src, int bytesPerTexel, Span<float> dst)
    {
        const float k = 1f / 255f;
        int texels = dst.Length / 4;
        if (bytesPerTexel == 4)
        {
            for (int i = 0; i < texels * 4; i++) dst[i] = src[i] * k;
            return;
        }
        for (int t = 0; t < texels; t++)
        {
            dst[t * 4] = src[t * 3] * k;
            dst[t * 4 + 1] = src[t * 3 + 1] * k;
            dst[t * 4 + 2] = src[t * 3 + 2] * k;
            dst[t * 4 + 3] = 1f;
        }
    }
}
