using System.Diagnostics;
using Furrow.Engine;
using Raylib_cs;
using EngineTexture = Furrow.Engine.Texture;
using EngineTexture2D = Furrow.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Furrow.Desktop.Rendering;

/// <summary>How a texture is kept on the GPU: as colour, or as the 8-bit red channel (the field's worked mask).</summary>
internal enum TextureForm { Rgba, RedMask }

/// <summary>
/// GPU copies of the engine's CPU textures. A copy is refreshed when the texture's version changes; render
/// textures send only their dirty rectangle (UpdateTextureRec). Rows go up bottom row first, so texture
/// coordinates need no flip in 3D, and 2D draws use a negative source height, as for render targets.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Gpu
    {
        public RlTexture Tex;
        public int W, H;
        public int Version = int.MinValue;
        public RectInt Pending;
        public bool NeedsFull = true;
    }

    private sealed class Entry
    {
        public int SeenVersion = int.MinValue;
        public Gpu? Rgba, Mask;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly RenderStats _stats;
    private byte[] _scratch = new byte[4096];
    private RlTexture _white;

    /// <summary>GPU render targets that stand in for an engine render texture (mirror cameras draw into them).</summary>
    public readonly Dictionary<RenderTexture, RenderTexture2D> CameraTargets = new(ReferenceEqualityComparer.Instance);

    public TextureCache(RenderStats stats) => _stats = stats;

    public RlTexture White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>The GPU texture for an engine texture (white for none), brought up to date.</summary>
    public RlTexture Get(EngineTexture? t, TextureForm form = TextureForm.Rgba)
    {
        if (t is null || t.IsDestroyed || t.width <= 0 || t.height <= 0) return White;
        if (t is RenderTexture rt && CameraTargets.TryGetValue(rt, out var target)) return target.Texture;
        if (!_entries.TryGetValue(t, out var e)) _entries[t] = e = new Entry();
        ref var slot = ref (form == TextureForm.RedMask ? ref e.Mask : ref e.Rgba);
        slot ??= new Gpu();
        var g = slot;

        if (t is RenderTexture r)
        {
            // The dirty rectangle is taken once per change and handed to every form of the texture.
            if (e.SeenVersion != r.Version)
            {
                var dirty = r.TakeDirtyRect();
                e.SeenVersion = r.Version;
                if (e.Rgba is not null) e.Rgba.Pending = e.Rgba.Pending.Union(dirty);
                if (e.Mask is not null) e.Mask.Pending = e.Mask.Pending.Union(dirty);
            }
            EnsureTexture(g, r.width, r.height, form == TextureForm.RedMask ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8, t, form);
            var area = g.NeedsFull ? new RectInt(0, 0, r.width, r.height) : g.Pending.Intersect(new RectInt(0, 0, r.width, r.height));
            g.NeedsFull = false;
            g.Pending = default;
            if (!area.IsEmpty) UploadRenderTexture(g, r, area, form);
            return g.Tex;
        }

        if (t is EngineTexture2D t2)
        {
            // As for render textures: the published area is taken once per change and shared by both forms.
            if (e.SeenVersion != t2.Version)
            {
                var dirty = t2.TakeDirtyRect();
                e.SeenVersion = t2.Version;
                if (e.Rgba is not null) e.Rgba.Pending = e.Rgba.Pending.Union(dirty);
                if (e.Mask is not null) e.Mask.Pending = e.Mask.Pending.Union(dirty);
            }
            EnsureTexture(g, t2.width, t2.height, form == TextureForm.RedMask ? PixelFormat.UncompressedGrayscale
                : t2.format == TextureFormat.RGB24 ? PixelFormat.UncompressedR8G8B8 : PixelFormat.UncompressedR8G8B8A8, t, form);
            var area = g.NeedsFull ? t2.Bounds : g.Pending.Intersect(t2.Bounds);
            g.NeedsFull = false;
            g.Pending = default;
            if (!area.IsEmpty) UploadTexture2D(g, t2, area, form);
            return g.Tex;
        }
        return White;
    }

    private void EnsureTexture(Gpu g, int w, int h, PixelFormat format, EngineTexture src, TextureForm form)
    {
        if (g.Tex.Id != 0 && g.W == w && g.H == h && g.Tex.Format == format) return;
        if (g.Tex.Id != 0) Raylib.UnloadTexture(g.Tex);
        var img = new Image { Width = w, Height = h, Mipmaps = 1, Format = format };
        unsafe
        {
            int bpp = format switch { PixelFormat.UncompressedGrayscale => 1, PixelFormat.UncompressedR8G8B8 => 3, _ => 4 };
            var data = Raylib.MemAlloc((uint)(w * h * bpp));
            img.Data = data;
            g.Tex = Raylib.LoadTextureFromImage(img);
            Raylib.MemFree(data);
        }
        g.W = w;
        g.H = h;
        g.NeedsFull = true;
        Raylib.SetTextureFilter(g.Tex, src.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // A worked mask is clamped whatever its wrap mode: work at one edge of a field must not show at the other.
        Raylib.SetTextureWrap(g.Tex, form == TextureForm.RedMask || src.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp
            : src.wrapMode == TextureWrapMode.Mirror ? TextureWrap.MirrorRepeat : TextureWrap.Repeat);
    }

    private unsafe void UploadRenderTexture(Gpu g, RenderTexture r, RectInt area, TextureForm form)
    {
        var sw = Stopwatch.StartNew();
        int texels = area.width * area.height;
        if (form == TextureForm.RedMask)
        {
            Grow(texels);
            var src = r.ReadOnlyData;
            int w = r.width;
            for (int row = 0; row < area.height; row++)
            {
                var line = src.Slice(((area.y + row) * w + area.x) * 4, area.width * 4);
                int o = row * area.width;
                for (int i = 0; i < area.width; i++)
                {
                    float f = line[i * 4];
                    _scratch[o + i] = f >= 1f ? (byte)255 : f <= 0f ? (byte)0 : (byte)(f * 255f + 0.5f);
                }
            }
        }
        else
        {
            Grow(texels * 4);
            r.CopyToRgba32(area, _scratch.AsSpan(0, texels * 4));
        }
        fixed (byte* p = _scratch)
            Raylib.UpdateTextureRec(g.Tex, new Rectangle(area.x, area.y, area.width, area.height), p);
        sw.Stop();
        _stats.RecordUpload(sw.Elapsed.TotalMilliseconds, (long)texels * (form == TextureForm.RedMask ? 1 : 4), area.width == r.width && area.height == r.height);
    }

    /// <summary>Sends a rectangle of an 8-bit texture : its rows, or their red bytes for a mask.</summary>
    private unsafe void UploadTexture2D(Gpu g, EngineTexture2D t, RectInt area, TextureForm form)
    {
        var sw = Stopwatch.StartNew();
        var data = t.ReadOnlyPixelData;
        int bpp = t.bytesPerTexel, outBpp = form == TextureForm.RedMask ? 1 : bpp;
        int bytes = area.width * area.height * outBpp;
        bool full = area.width == t.width && area.height == t.height;
        if (full && form == TextureForm.Rgba)
        {
            fixed (byte* p = data) Raylib.UpdateTexture(g.Tex, p);
        }
        else
        {
            Grow(bytes);
            for (int row = 0; row < area.height; row++)
            {
                var line = data.Slice(((area.y + row) * t.width + area.x) * bpp, area.width * bpp);
                var to = _scratch.AsSpan(row * area.width * outBpp, area.width * outBpp);
                if (outBpp == bpp) line.CopyTo(to);
                else for (int i = 0; i < area.width; i++) to[i] = line[i * bpp];
            }
            fixed (byte* p = _scratch)
            {
                if (full) Raylib.UpdateTexture(g.Tex, p);
                else Raylib.UpdateTextureRec(g.Tex, new Rectangle(area.x, area.y, area.width, area.height), p);
            }
        }
        sw.Stop();
        _stats.RecordUpload(sw.Elapsed.TotalMilliseconds, bytes, full);
    }

    private void Grow(int bytes)
    {
        if (_scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
    }

    /// <summary>Lets go of textures whose engine object is gone.</summary>
    public void Sweep()
    {
        List<EngineTexture>? dead = null;
        foreach (var (t, _) in _entries) if (t.IsDestroyed) (dead ??= new()).Add(t);
        if (dead is null) return;
        foreach (var t in dead)
        {
            Unload(_entries[t]);
            _entries.Remove(t);
        }
    }

    private static void Unload(Entry e)
    {
        if (e.Rgba is { Tex.Id: not 0 }) Raylib.UnloadTexture(e.Rgba.Tex);
        if (e.Mask is { Tex.Id: not 0 }) Raylib.UnloadTexture(e.Mask.Tex);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }
}
