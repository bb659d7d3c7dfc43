using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Engine;

/// <summary>Formats a render texture may be asked for. On the CPU every one is stored as four floats per texel.</summary>
public enum RenderTextureFormat { Default, ARGB32, ARGBHalf, ARGBFloat, DefaultHDR, RFloat, R8 }

/// <summary>
/// A texture blits draw into: four float channels (RGBA) per texel, row 0 at the bottom. The back end uploads
/// what changed: <see cref="Texture.Version"/> bumps on every write, and <see cref="TakeDirtyRect"/> returns
/// (and clears) the area written since the last upload. Pixels are allocated on first CPU use, so a camera
/// target that only the back end draws into costs no CPU memory.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int _width, _height;
    private float[]? _data;
    private RectInt _dirty;
    private bool _created;

    public int depth;
    public RenderTextureFormat format;
    public int antiAliasing = 1;
    public bool useMipMap;

    /// <summary>True while it sits in the temporary pool (released, waiting for reuse).</summary>
    internal bool inPool;
    internal bool isTemporary;
    internal int poolFrame;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is outside 1..{Texture2D.MaxSize}");
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
        name = "RenderTexture";
    }

    public override int width => _width;
    public override int height => _height;

    public RectInt Bounds => new(0, 0, _width, _height);

    /// <summary>The render target that <see cref="Texture2D.ReadPixels(Rect,int,int,bool)"/> reads from.</summary>
    public static RenderTexture? active
    {
        get => RenderState.Current.active;
        set => RenderState.Current.active = value;
    }

    public bool Create()
    {
        EnsureData();
        return true;
    }

    public bool IsCreated() => _created && !destroyed;

    /// <summary>Frees the CPU pixels; the next use allocates them again, cleared.</summary>
    public void Release()
    {
        _data = null;
        _created = false;
        MarkDirty(Bounds);
    }

    public void DiscardContents() { }

    // Temporary pool ---------------------------------------------------------------------------

    /// <summary>A render texture from the pool (or a new one). Its contents are whatever its last user left.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default)
        => RenderState.Current.pool.Get(width, height, depthBuffer, format);

    /// <summary>Hands a temporary texture back for reuse. Releasing one that is not temporary, or twice, is ignored with a warning.</summary>
    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (temp is null) return;
        RenderState.Current.pool.Release(temp);
    }

    // Pixels -----------------------------------------------------------------------------------

    private float[] EnsureData()
    {
        if (_data is null)
        {
            _data = new float[_width * _height * 4];
            _created = true;
            MarkDirty(Bounds);
        }
        return _data;
    }

    /// <summary>All texels, RGBA floats, row 0 first. Reading does not mark anything dirty.</summary>
    public ReadOnlySpan<float> ReadOnlyData => EnsureData();

    /// <summary>The buffer, valid for reading the texels inside <paramref name="area"/>.</summary>
    internal float[] GetReadableArray(RectInt area) => EnsureData();

    /// <summary>Writable texels of one rectangle's rows: marks that rectangle dirty. Row r of the rectangle starts at ((y + r) * width + x) * 4.</summary>
    public Span<float> GetWritableData(RectInt changed)
    {
        var d = EnsureData();
        MarkDirty(changed);
        return d;
    }

    public Color GetPixel(int x, int y)
    {
        var v = ReadTexel(Math.Clamp(x, 0, _width - 1), Math.Clamp(y, 0, _height - 1));
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    internal override Vector4 ReadTexel(int x, int y)
    {
        var d = EnsureData();
        return MemoryMarshal.Cast<float, Vector4>(d)[y * _width + x];
    }

    /// <summary>Fills the whole texture (or a rectangle) with one colour.</summary>
    public void Clear(Color c) => Fill(Bounds, c);

    public void Fill(RectInt area, Color c)
    {
        area = area.Intersect(Bounds);
        if (area.IsEmpty) return;
        var texels = MemoryMarshal.Cast<float, Vector4>(GetWritableData(area));
        var v = new Vector4(c.r, c.g, c.b, c.a);
        for (int y = area.y; y < area.yMax; y++) texels.Slice(y * _width + area.x, area.width).Fill(v);
    }

    // Change tracking --------------------------------------------------------------------------

    /// <summary>Records a write; the version bumps and the dirty area grows to hold it.</summary>
    public void MarkDirty(RectInt area)
    {
        area = area.Intersect(Bounds);
        if (area.IsEmpty) return;
        _dirty = _dirty.Union(area);
        Version++;
    }

    /// <summary>The area written since the last call, then clean. Empty when nothing changed.</summary>
    public RectInt TakeDirtyRect()
    {
        var d = _dirty;
        _dirty = default;
        return d;
    }

    /// <summary>The area written since the last <see cref="TakeDirtyRect"/>, without clearing it.</summary>
    public RectInt PeekDirtyRect() => _dirty;

    /// <summary>
    /// Converts a rectangle to 8-bit RGBA rows (bottom row first, <paramref name="area"/>.width × 4 bytes each),
    /// the form the back end uploads. <paramref name="into"/> must hold width × height × 4 bytes.
    /// </summary>
    public void CopyToRgba32(RectInt area, Span<byte> into)
    {
        area = area.Intersect(Bounds);
        if (area.IsEmpty) return;
        var d = EnsureData();
        for (int r = 0; r < area.height; r++)
            PixelCodec.FloatToRgba32(d.AsSpan(((area.y + r) * _width + area.x) * 4, area.width * 4), into.Slice(r * area.width * 4, area.width * 4));
    }

    internal override void OnDestroyedByEngine()
    {
        _data = null;
        _created = false;
        if (RenderState.Current.active == this) RenderState.Current.active = null;
    }
}

/// <summary>Per-world rendering state: the active target and the temporary pool.</summary>
internal sealed class RenderState
{
    public RenderTexture? active;
    public readonly TemporaryPool pool = new();

    public static RenderState Current => World.Current.GetService(static () => new RenderState());
}

/// <summary>
/// Reuses released temporary textures of the same size, depth and format, so the brush's take-and-release every
/// physics step allocates nothing. At most <see cref="MaxFree"/> stay parked; beyond that the oldest is dropped.
/// </summary>
internal sealed class TemporaryPool
{
    public const int MaxFree = 8;
    private readonly List<RenderTexture> _free = new();
    private int _serial;

    public int FreeCount => _free.Count;

    public RenderTexture Get(int width, int height, int depth, RenderTextureFormat format)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var t = _free[i];
            if (t.width == width && t.height == height && t.depth == depth && t.format == format && !t.destroyed)
            {
                _free.RemoveAt(i);
                t.inPool = false;
                return t;
            }
        }
        return new RenderTexture(width, height, depth, format) { isTemporary = true, name = "TempBuffer " + (++_serial) };
    }

    public void Release(RenderTexture t)
    {
        if (!t.isTemporary) { Debug.LogWarning($"ReleaseTemporary: '{t.name}' is not a temporary render texture"); return; }
        if (t.inPool) { Debug.LogWarning($"ReleaseTemporary: '{t.name}' was already released"); return; }
        if (RenderTexture.active == t) RenderTexture.active = null;
        t.inPool = true;
        _free.Add(t);
        if (_free.Count > MaxFree)
        {
            _free[0].inPool = false;
            _free.RemoveAt(0);
        }
    }
}
