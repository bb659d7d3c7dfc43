using System.Runtime.CompilerServices;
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
        Buffer();
        return true;
    }

    public bool IsCreated() => _created && !destroyed;

    /// <summary>Frees the CPU pixels; the next use allocates them again, cleared.</summary>
    public void Release()
    {
        MaterialiseCopies();
        if (_cowSource is not null) Detach();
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

    /// <summary>Called as the pool takes the texture back: its contents stop mattering.</summary>
    internal void OnReturnedToPool()
    {
        MaterialiseCopies();
        if (_cowSource is not null) Detach();
    }

    // Pixels -----------------------------------------------------------------------------------

    private float[] Buffer()
    {
        if (_data is null)
        {
            _data = new float[_width * _height * 4];
            _created = true;
            MarkDirty(Bounds);
        }
        return _data;
    }

    /// <summary>All texels, RGBA floats, row 0 first. Reading does not mark anything dirty. Valid until the next write to any texture.</summary>
    public ReadOnlySpan<float> ReadOnlyData => GetReadableArray(Bounds);

    /// <summary>The texels, valid for reading inside <paramref name="area"/> (cheaper than <see cref="ReadOnlyData"/> for a small area).</summary>
    public ReadOnlySpan<float> GetReadableData(RectInt area) => GetReadableArray(area);

    internal float[] GetReadableArray(RectInt area)
    {
        if (_cowSource is not null) Own(area);
        return Buffer();
    }

    /// <summary>
    /// Writable texels for one rectangle: marks it dirty. Row r of the rectangle starts at ((y + r) * width + x) * 4.
    /// Write only inside the rectangle, and before the next call on any texture.
    /// </summary>
    public Span<float> GetWritableData(RectInt changed)
    {
        changed = changed.Intersect(Bounds);
        var d = Buffer();
        if (changed.IsEmpty) return d;
        if (_cowSource is not null) Own(changed);
        if (_cowCopies is { Count: > 0 })
            foreach (var c in _cowCopies.ToArray()) c.Own(changed);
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
        if (_cowSource is not null && !_owned.Contains(x, y)) return _cowSource.ReadTexel(x, y);
        return MemoryMarshal.Cast<float, Vector4>(Buffer().AsSpan())[y * _width + x];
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

    // Lazy copies ------------------------------------------------------------------------------
    //
    // The brush copies the whole mask into a temporary texture every physics step, then blits a small square
    // back. Copying 16 MiB fifty times a second would be most of the cost, so a plain same-size blit makes the
    // destination a lazy copy instead: it reads through to its source, and takes its own copy of a rectangle
    // only when either side is about to write there (or it is read as a whole). A source is never itself a
    // lazy copy, so there are no chains.

    private RenderTexture? _cowSource;
    private RectInt _owned;
    private List<RenderTexture>? _cowCopies;

    /// <summary>True while this texture reads through to another one (tests and diagnostics).</summary>
    internal bool IsLazyCopy => _cowSource is not null;

    /// <summary>Makes this texture equal to <paramref name="source"/> (same size) without copying yet.</summary>
    internal void BecomeCopyOf(RenderTexture source)
    {
        MaterialiseCopies();
        if (_cowSource is not null) Detach();
        if (source._cowSource is not null) source.MaterialiseAll();
        source.Buffer();
        Buffer();
        _cowSource = source;
        _owned = default;
        (source._cowCopies ??= new()).Add(this);
        MarkDirty(Bounds);
    }

    /// <summary>Takes this texture's own copy of <paramref name="area"/> from the source; past a quarter of it, of everything.</summary>
    private void Own(RectInt area)
    {
        var src = _cowSource!;
        area = area.Intersect(Bounds);
        if (area.IsEmpty) return;
        if (!_owned.IsEmpty && _owned.Intersect(area) == area) return;
        var union = _owned.Union(area);
        if (union.Area * 4 > (long)_width * _height) { MaterialiseAll(); return; }
        CopyFromSource(src, union, _owned);
        _owned = union;
    }

    private void MaterialiseAll()
    {
        CopyFromSource(_cowSource!, Bounds, _owned);
        Detach();
    }

    private void MaterialiseCopies()
    {
        if (_cowCopies is not { Count: > 0 }) return;
        foreach (var c in _cowCopies.ToArray()) c.MaterialiseAll();
    }

    private void Detach()
    {
        _cowSource!._cowCopies!.Remove(this);
        _cowSource = null;
        _owned = default;
    }

    /// <summary>Copies <paramref name="region"/> from the source, leaving <paramref name="keep"/> (already this texture's own) alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyFromSource(RenderTexture src, RectInt region, RectInt keep)
    {
        var from = src.Buffer();
        var to = Buffer();
        for (int y = region.y; y < region.yMax; y++)
        {
            int row = y * _width;
            if (keep.IsEmpty || y < keep.y || y >= keep.yMax)
            {
                Array.Copy(from, (row + region.x) * 4, to, (row + region.x) * 4, region.width * 4);
                continue;
            }
            int leftEnd = Math.Min(keep.x, region.xMax);
            if (leftEnd > region.x) Array.Copy(from, (row + region.x) * 4, to, (row + region.x) * 4, (leftEnd - region.x) * 4);
            int rightStart = Math.Max(keep.xMax, region.x);
            if (region.xMax > rightStart) Array.Copy(from, (row + rightStart) * 4, to, (row + rightStart) * 4, (region.xMax - rightStart) * 4);
        }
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyToRgba32(RectInt area, Span<byte> into)
    {
        area = area.Intersect(Bounds);
        if (area.IsEmpty) return;
        var d = GetReadableArray(area);
        for (int r = 0; r < area.height; r++)
            PixelCodec.FloatToRgba32(d.AsSpan(((area.y + r) * _width + area.x) * 4, area.width * 4), into.Slice(r * area.width * 4, area.width * 4));
    }

    /// <summary>
    /// One channel (0 red .. 3 alpha) of a rectangle as 8-bit rows, bottom row first, <paramref name="area"/>.width
    /// bytes each: the form of a one-channel mask upload.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyChannelToR8(RectInt area, int channel, Span<byte> into)
    {
        area = area.Intersect(Bounds);
        if (area.IsEmpty) return;
        if ((uint)channel > 3) throw new ArgumentOutOfRangeException(nameof(channel));
        if (into.Length < area.width * area.height) throw new ArgumentException("destination too small", nameof(into));
        var d = GetReadableArray(area);
        for (int r = 0; r < area.height; r++)
        {
            int at = ((area.y + r) * _width + area.x) * 4 + channel, o = r * area.width;
            for (int i = 0; i < area.width; i++) into[o + i] = PixelCodec.ToByte(d[at + i * 4]);
        }
    }

    internal override void OnDestroyedByEngine()
    {
        MaterialiseCopies();
        if (_cowSource is not null) Detach();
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
        t.OnReturnedToPool();
        t.inPool = true;
        _free.Add(t);
        if (_free.Count > MaxFree)
        {
            _free[0].inPool = false;
            _free.RemoveAt(0);
        }
    }
}
