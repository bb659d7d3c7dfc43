using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    public Span<byte> GetPixelData()
    {
        _rawSinceMark = true;
        return _data;
    }

    /// <summary>The raw texels seen as <typeparamref name="T"/> (for example <see cref="Color32"/> on an RGBA32 texture).</summary>
    public Span<T> GetPixelData<T>() where T : unmanaged
    {
        if (Unsafe.SizeOf<T>() != bytesPerTexel && Unsafe.SizeOf<T>() != 1)
            throw new InvalidOperationException($"{typeof(T).Name} does not match the {format} texel size");
        _rawSinceMark = true;
        return MemoryMarshal.Cast<byte, T>(_data.AsSpan());
    }

    /// <summary>A copy of the raw texels.</summary>
    public byte[] GetRawTextureData() => (byte[])_data.Clone();

    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (data.Length != _data.Length)
            throw new ArgumentException($"raw data is {data.Length} bytes, the texture needs {_data.Length}");
        data.CopyTo(_data);
        MarkWhole();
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
        _marked = _marked.Union(new RectInt(x, y, 1, 1));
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
        MarkWhole();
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
            MarkWhole();
            return;
        }
        for (int i = 0; i < _data.Length; i += 3) { _data[i] = c.r; _data[i + 1] = c.g; _data[i + 2] = c.b; }
        MarkWhole();
    }

    // Change tracking --------------------------------------------------------------------------

    private RectInt _marked, _published;
    private bool _markedWhole, _rawSinceMark;

    public RectInt Bounds => new(0, 0, _width, _height);

    /// <summary>
    /// Says which texels a raw write (through <see cref="GetPixelData"/>) changed, so the next <see cref="Apply"/>
    /// sends only that area to the GPU. Without it an Apply sends the whole texture.
    /// </summary>
    public void MarkDirty(RectInt area)
    {
        _marked = _marked.Union(area.Intersect(Bounds));
        _rawSinceMark = false;
    }

    private void MarkWhole() => _markedWhole = true;

    /// <summary>
    /// Publishes pixel edits to the back end (bumps <see cref="Texture.Version"/>): the texels marked since the
    /// last Apply, or all of them when an edit did not say where it wrote.
    /// </summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        bool whole = _markedWhole || _rawSinceMark || _marked.IsEmpty;
        _published = _published.Union(whole ? Bounds : _marked);
        _marked = default;
        _markedWhole = _rawSinceMark = false;
        Version++;
    }

    /// <summary>The area published since the last call (for the back end's upload), then clean.</summary>
    public RectInt TakeDirtyRect()
    {
        var d = _published.Intersect(Bounds);
        _published = default;
        return d;
    }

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
        _published = Bounds;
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

    /// <summary>The raw texels for reading only (the back end's uploads); unlike <see cref="GetPixelData"/> it marks nothing.</summary>
    public ReadOnlySpan<byte> ReadOnlyPixelData => _data;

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
        _marked = _marked.Union(dst);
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
        _published = Bounds;
        Version++;
        return true;
    }
}
