using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.UI;
using Raylib_cs;
using EngineColor = Furrow.Engine.Color;
using Image = Furrow.Engine.UI.Image;

namespace Furrow.Desktop.UiDrawing;

/// <summary>
/// Draws every canvas over the 3D view from the UI's draw list: images (flat, textured, filled), raw images
/// (render targets upside down), and labels with their rich-text runs. Buttons and sliders are images and
/// labels whose state tints the list already carries.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const float FontSpacingShare = 0.05f;
    private readonly List<UIDrawItem> _items = new();
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly TextMeasure _measure;

    public UiRenderer(TextureCache textures, FontCache? fonts = null)
    {
        _textures = textures;
        _fonts = fonts ?? new FontCache();
        _measure = MeasureText;
    }

    public FontCache Fonts => _fonts;

    /// <summary>
    /// Before the window pass: the canvases are drawn into a transparent target that is kept between frames. Only
    /// the region of what changed (a moving dot, a new number, a live camera image) is cleared and drawn again,
    /// with everything that overlaps it; a still HUD costs one blit. A change over most of the screen, or a
    /// different list of graphics, draws it all.
    /// </summary>
    public void DrawOffscreen(int width, int height)
    {
        _items.Clear();
        UIRegistry.Current.CollectDrawList(_items);
        bool full = false;
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            full = true;
        }
        Describe(width, height);
        full |= _hashes.Count != _lastHashes.Count || !System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_ids).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lastIds));
        var dirty = full ? new Rectangle(0, 0, width, height) : DirtyRegion();
        (_hashes, _lastHashes) = (_lastHashes, _hashes);
        (_bounds, _lastBounds) = (_lastBounds, _bounds);
        (_ids, _lastIds) = (_lastIds, _ids);
        if (dirty.Width <= 0f || dirty.Height <= 0f) return;
        if (dirty.Width * dirty.Height > 0.6f * width * height) { full = true; dirty = new Rectangle(0, 0, width, height); }

        Raylib.BeginTextureMode(_target);
        if (!full) Raylib.BeginScissorMode((int)dirty.X, (int)dirty.Y, (int)dirty.Width, (int)dirty.Height);
        // Clearing honours the scissor: only the changed region goes back to transparent.
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour goes in premultiplied, alpha accumulates as coverage: the target blends over the 3D view as is.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (full) ResetLegibility();
        DrawItems(height, full ? null : dirty);
        Raylib.EndBlendMode();
        if (!full) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        if (full) { Redraws++; ReportLegibility(); }
        else PartialRedraws++;
    }

    /// <summary>How often the UI was drawn again whole, and how often only a region of it (for the benchmark).</summary>
    public int Redraws { get; private set; }
    public int PartialRedraws { get; private set; }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private RenderTexture2D _target;

    // Per graphic of the draw list, this frame and the last: what it looks like (folded), where it may draw
    // (raylib's top-left frame), and which graphic it is. Swapped after each frame, never reallocated in a steady one.
    private List<long> _hashes = new(), _lastHashes = new();
    private List<Rectangle> _bounds = new(), _lastBounds = new();
    private List<int> _ids = new(), _lastIds = new();
    private readonly List<bool> _live = new();

    /// <summary>The window pass: the canvases' picture over the 3D view.</summary>
    public void Draw(int screenHeight)
    {
        if (_target.Id == 0 || _items.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var t = _target.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The union of what changed since last frame (old and new places), in whole pixels; empty when nothing did.</summary>
    private Rectangle DirtyRegion()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < _hashes.Count; i++)
        {
            if (_hashes[i] == _lastHashes[i] && !_live[i]) continue;
            foreach (var r in (ReadOnlySpan<Rectangle>)[_bounds[i], _lastBounds[i]])
            {
                if (r.Width <= 0f || r.Height <= 0f) continue;
                x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.X + r.Width); y1 = MathF.Max(y1, r.Y + r.Height);
            }
        }
        if (x1 <= x0 || y1 <= y0) return default;
        float fx = MathF.Floor(x0), fy = MathF.Floor(y0);
        return new Rectangle(fx, fy, MathF.Ceiling(x1) - fx, MathF.Ceiling(y1) - fy);
    }

    /// <summary>Fills this frame's per-graphic lists: a fold of everything that changes its picture, and where it can draw.</summary>
    private void Describe(int width, int height)
    {
        _hashes.Clear();
        _bounds.Clear();
        _ids.Clear();
        _live.Clear();
        foreach (var item in _items)
        {
            bool live = false;
            var h = new HashCode();
            h.Add(item.rect);
            h.Add(item.color);
            var bounds = ToRaylib(item.rect, height);
            switch (item.graphic)
            {
                case Text t:
                    h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.text));
                    h.Add(t.fontSize); h.Add(t.alignment); h.Add(t.fontStyle); h.Add(t.lineSpacing);
                    h.Add(t.horizontalOverflow); h.Add(t.verticalOverflow); h.Add(t.supportRichText);
                    bounds = TextBounds(t, bounds, width, height);
                    break;
                case Image img:
                    var tex = img.sprite?.texture;
                    h.Add(tex is null ? 0 : tex.InstanceId); h.Add(tex?.Version ?? 0); h.Add(img.sprite?.rect ?? default);
                    h.Add(img.type); h.Add(img.fillMethod); h.Add(img.fillAmount); h.Add(img.fillOrigin); h.Add(img.fillClockwise); h.Add(img.preserveAspect);
                    h.Add(img.style); h.Add(img.icon); h.Add(img.tintSource?.currentSelectionState ?? default);
                    if (img.style is UIStyle.Panel or UIStyle.Button or UIStyle.Knob)
                    {
                        float m = UiShapes.ShadowMargin(img.scaleFactor);
                        bounds = new Rectangle(bounds.X - m, bounds.Y - m, bounds.Width + 2f * m, bounds.Height + 2f * m);
                    }
                    break;
                case RawImage raw:
                    if (raw.texture is RenderTexture rt && _textures.CameraTargets.ContainsKey(rt)) live = true;
                    h.Add(raw.texture is null ? 0 : raw.texture.InstanceId); h.Add(raw.texture?.Version ?? 0); h.Add(raw.uvRect);
                    break;
                default:
                    live = true;
                    break;
            }
            _hashes.Add(h.ToHashCode());
            _bounds.Add(bounds);
            _ids.Add(item.graphic.InstanceId);
            _live.Add(live);
        }
    }

    /// <summary>Where a label's glyphs can land: its rect with a margin of two lines, widened to the screen on a side it may overflow.</summary>
    private static Rectangle TextBounds(Text t, Rectangle r, int width, int height)
    {
        float m = 2f * Math.Max(8, t.fontSize) * Math.Max(1f, height / 720f);
        var b = new Rectangle(r.X - m, r.Y - m, r.Width + 2f * m, r.Height + 2f * m);
        if (t.horizontalOverflow == HorizontalWrapMode.Overflow) { b.X = 0; b.Width = width; }
        if (t.verticalOverflow == VerticalWrapMode.Overflow) { b.Y = 0; b.Height = height; }
        return b;
    }

    private static bool Overlaps(Rectangle a, Rectangle b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Draws the list in order; with a region, only the graphics that can reach into it.</summary>
    private void DrawItems(int screenHeight, Rectangle? region)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (region is { } d && !Overlaps(_lastBounds[i], d)) continue;
            var r = ToRaylib(item.rect, screenHeight);
            if (r.Width <= 0f || r.Height <= 0f) { if (item.graphic is not Text) continue; }
            switch (item.graphic)
            {
                case Image img: DrawImage(img, item, screenHeight); break;
                case RawImage raw: DrawRaw(raw, item, r); break;
                case Text text: DrawText(text, item, i, screenHeight); break;
                default:
                    if (Engine.Debug.isDebugBuild) Raylib.DrawRectangleRec(r, RaylibSpace.Color(item.color * new EngineColor(1, 1, 1, 0.3f)));
                    break;
            }
        }
    }

    private static Rectangle ToRaylib(Rect r, int screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    private void DrawImage(Image img, in UIDrawItem item, int screenHeight)
    {
        var colour = RaylibSpace.Color(item.color);
        var tex = img.sprite?.texture;
        if (img.type == Image.Type.Filled && img.fillMethod == Image.FillMethod.Radial360)
        {
            DrawRadial(img, item, screenHeight, tex, colour);
            return;
        }
        var full = item.rect;
        var shown = img.type == Image.Type.Filled ? img.GetFilledScreenRect() : full;
        var dest = ToRaylib(shown, screenHeight);
        if (dest.Width <= 0f || dest.Height <= 0f) return;
        if (img.icon != UIIcon.None)
        {
            UiShapes.Icon(img.icon, dest, colour);
            return;
        }
        if (tex is null || tex.IsDestroyed)
        {
            DrawStyled(img, item, dest);
            return;
        }
        var gpu = _textures.Get(tex);
        var part = SpriteTexels(img.sprite!, tex);
        // The share of the sprite under the shown part of the rect (all of it unless filled).
        float u0 = (shown.x - full.x) / Math.Max(1e-3f, full.width), u1 = (shown.xMax - full.x) / Math.Max(1e-3f, full.width);
        float v0 = (shown.y - full.y) / Math.Max(1e-3f, full.height), v1 = (shown.yMax - full.y) / Math.Max(1e-3f, full.height);
        if (img.preserveAspect && img.type != Image.Type.Filled)
        {
            float ta = part.width / Math.Max(1f, part.height), ra = dest.Width / dest.Height;
            if (ra > ta) { float w = dest.Height * ta; dest = new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y, w, dest.Height); }
            else { float h = dest.Width / ta; dest = new Rectangle(dest.X, dest.Y + (dest.Height - h) * 0.5f, dest.Width, h); }
        }
        var src = new Rectangle(part.x + u0 * part.width, part.y + v0 * part.height, (u1 - u0) * part.width, -(v1 - v0) * part.height);
        Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0f, colour);
    }

    /// <summary>
    /// The part of the texture a sprite shows, in texels from the bottom left (rows go up bottom first, so
    /// these are the GPU's own coordinates); the whole texture when the sprite's rect is empty or off it.
    /// </summary>
    internal static Rect SpriteTexels(Sprite sprite, Engine.Texture tex)
    {
        var r = sprite.rect;
        float x0 = Math.Clamp(r.xMin, 0f, tex.width), y0 = Math.Clamp(r.yMin, 0f, tex.height);
        float x1 = Math.Clamp(r.xMax, 0f, tex.width), y1 = Math.Clamp(r.yMax, 0f, tex.height);
        return x1 - x0 < 0.5f || y1 - y0 < 0.5f ? new Rect(0, 0, tex.width, tex.height) : Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>A sector of fillAmount × 360° from the top, clockwise unless asked otherwise, as a fan clipped to the rect.</summary>
    private void DrawRadial(Image img, in UIDrawItem item, int screenHeight, Engine.Texture? tex, Raylib_cs.Color colour)
    {
        float amount = img.fillAmount;
        if (amount <= 0f) return;
        var r = ToRaylib(item.rect, screenHeight);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var gpu = tex is null ? _textures.White : _textures.Get(tex);
        var part = tex is null ? new Rect(0, 0, 1, 1) : SpriteTexels(img.sprite!, tex);
        var uv = tex is null ? new Rect(0, 0, 1, 1) : new Rect(part.x / tex.width, part.y / tex.height, part.width / tex.width, part.height / tex.height);
        int steps = Math.Max(3, (int)MathF.Ceiling(amount * 64));
        float sign = img.fillClockwise ? 1f : -1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var prev = Edge(r, centre, 0f);
        for (int i = 1; i <= steps; i++)
        {
            float a = sign * amount * MathF.Tau * i / steps;
            var next = Edge(r, centre, a);
            Vertex(centre, r, uv); Vertex(prev, r, uv); Vertex(next, r, uv);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector2 Edge(Rectangle r, Vector2 c, float angle)
    {
        // Angle 0 points up (screen -Y); positive turns clockwise on screen.
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : r.Width * 0.5f / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : r.Height * 0.5f / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private static void Vertex(Vector2 p, Rectangle r, Rect uv)
    {
        // Texture rows are bottom first: the top of the rect samples the top rows.
        Rlgl.TexCoord2f(uv.x + (p.X - r.X) / r.Width * uv.width, uv.y + (1f - (p.Y - r.Y) / r.Height) * uv.height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRaw(RawImage raw, in UIDrawItem item, Rectangle dest)
    {
        var colour = RaylibSpace.Color(item.color);
        if (raw.texture is null || raw.texture.IsDestroyed)
        {
            Raylib.DrawRectangleRec(dest, colour);
            return;
        }
        var gpu = _textures.Get(raw.texture);
        var uv = raw.uvRect;
        // Engine textures and render targets both keep their bottom row first: draw with a negative source height.
        var src = new Rectangle(uv.x * gpu.Width, uv.y * gpu.Height, uv.width * gpu.Width, -uv.height * gpu.Height);
        Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0f, colour);
    }

    /// <summary>
    /// A flat image in the theme's look: a panel rounded over a soft shadow (a full-screen one stays square and
    /// flat), a button face by its state, a slider's track and knob, a toggle's box; a flat fill as it is.
    /// </summary>
    private static void DrawStyled(Image img, in UIDrawItem item, Rectangle dest)
    {
        var colour = RaylibSpace.Color(item.color);
        float s = img.scaleFactor;
        switch (img.style)
        {
            case UIStyle.Panel when !CoversScreen(dest):
                if (item.color.a > 0.2f) UiShapes.Shadow(dest, UiTheme.PanelRadius * s, s, RaylibSpace.Color(UiTheme.Shadow with { a = UiTheme.Shadow.a * item.color.a }));
                UiShapes.Rounded(dest, UiTheme.PanelRadius * s, colour);
                break;
            case UIStyle.Button:
                DrawFace(img, item, dest, s);
                break;
            case UIStyle.Track:
                UiShapes.Rounded(dest, MathF.Min(UiTheme.TrackRadius * s, dest.Height * 0.5f), colour);
                break;
            case UIStyle.Knob:
                UiShapes.Shadow(dest, UiTheme.TrackRadius * s, s * 0.5f, RaylibSpace.Color(UiTheme.Shadow));
                UiShapes.Rounded(dest, UiTheme.TrackRadius * s, colour);
                UiShapes.RoundedOutline(dest, UiTheme.TrackRadius * s, MathF.Max(1f, 1.5f * s), RaylibSpace.Color(UiTheme.Darken(item.color, 0.55f)));
                break;
            case UIStyle.Check:
                UiShapes.Rounded(dest, UiTheme.CheckRadius * s, colour);
                break;
            default:
                Raylib.DrawRectangleRec(dest, colour);
                break;
        }
    }

    private static bool CoversScreen(Rectangle r)
        => r.Width >= Raylib.GetScreenWidth() * 0.98f || r.Height >= Raylib.GetScreenHeight() * 0.98f;

    private static UiTheme.FaceState StateOf(Graphic g) => g.tintSource?.currentSelectionState switch
    {
        SelectionState.Highlighted => UiTheme.FaceState.Hover,
        SelectionState.Pressed => UiTheme.FaceState.Pressed,
        SelectionState.Disabled => UiTheme.FaceState.Disabled,
        _ => UiTheme.FaceState.Normal,
    };

    /// <summary>The widget's own colour (the state tint the list carries taken out): the theme draws the state itself.</summary>
    private static EngineColor OwnColour(Graphic g, EngineColor drawn)
        => g.tintSource is { } sel ? UiTheme.Untint(drawn, sel.GetStateTint()) : drawn;

    private static UiTheme.Face FaceOf(Graphic g, EngineColor drawn) => UiTheme.ButtonFaceFor(OwnColour(g, drawn), StateOf(g));

    private static void DrawFace(Image img, in UIDrawItem item, Rectangle r, float s)
    {
        var face = FaceOf(img, item.color);
        float radius = UiTheme.ButtonRadius * s, lip = MathF.Max(1f, 3f * s);
        if (face.Sink < 0.5f && face.Fill.a > 0.2f) UiShapes.Shadow(r, radius, s, RaylibSpace.Color(UiTheme.Shadow with { a = UiTheme.Shadow.a * face.Fill.a }));
        UiShapes.Rounded(r, radius, RaylibSpace.Color(face.Lip));
        float sink = lip * face.Sink;
        var top = new Rectangle(r.X, r.Y + sink, r.Width, r.Height - lip);
        UiShapes.Rounded(top, radius, RaylibSpace.Color(face.Fill));
        // A sheen on the upper part of the face.
        var sheen = new Rectangle(top.X + 2f * s, top.Y + 2f * s, top.Width - 4f * s, top.Height * 0.42f);
        UiShapes.Rounded(sheen, radius * 0.8f, RaylibSpace.Color(new EngineColor(1f, 1f, 1f, 0.16f * face.Fill.a)));
        if (face.Ring) UiShapes.RoundedOutline(top, radius, MathF.Max(1.5f, 2.5f * s), RaylibSpace.Color(UiTheme.Accent with { a = face.Fill.a }));
    }

    /// <summary>
    /// What lies under a label's glyphs: the flat images drawn before it that cover the point, composed; textured
    /// images and the 3D view count as unknown (anything from black to white).
    /// </summary>
    private UiTheme.Backdrop BackdropAt(int index, Vector2 point, int screenHeight)
    {
        var under = UiTheme.Backdrop.View;
        for (int j = 0; j < index; j++)
        {
            var it = _items[j];
            if (it.graphic is not Image img || img.icon != UIIcon.None) continue;
            if (img.sprite?.texture is { IsDestroyed: false }) continue;
            var rect = ToRaylib(img.type == Image.Type.Filled ? img.GetFilledScreenRect() : it.rect, screenHeight);
            if (point.X < rect.X || point.X >= rect.X + rect.Width || point.Y < rect.Y || point.Y >= rect.Y + rect.Height) continue;
            under = under.Over(img.style == UIStyle.Button ? FaceOf(img, it.color).Fill : it.color);
        }
        return under;
    }

    /// <summary>The least contrast of any label drawn in the last full redraw, and how many labels it drew, backed and re-inked.</summary>
    public float LeastContrast { get; private set; } = float.NaN;
    public int LabelsDrawn { get; private set; }
    public int LabelsBacked { get; private set; }
    public int LabelsReinked { get; private set; }

    private string? _lastReport;

    /// <summary>In a development build the log tells, when it changes, how the labels of a full redraw read.</summary>
    private void ReportLegibility()
    {
        if (!Engine.Debug.isDebugBuild || LabelsDrawn == 0) return;
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"UI labels: {LabelsDrawn} shown, least contrast {LeastContrast:0.0}:1, {LabelsBacked} on a plate, {LabelsReinked} re-inked");
        if (line == _lastReport) return;
        _lastReport = line;
        Engine.Debug.Log(line);
    }

    private void ResetLegibility()
    {
        LeastContrast = float.NaN;
        LabelsDrawn = LabelsBacked = LabelsReinked = 0;
    }

    private void DrawText(Text text, in UIDrawItem item, int index, int screenHeight)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        // The layout is the engine's (cached per label); the font and the drawing are ours.
        var layout = text.GetLayout(item.rect, _measure);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, em = 0f;
        // Index loops: a foreach over the read-only list would allocate an enumerator per label.
        for (int k = 0; k < layout.Count; k++)
        {
            var run = layout[k];
            if (string.IsNullOrWhiteSpace(run.text)) continue;
            float w = _measure(run.text, run.pixelSize, run.bold);
            x0 = MathF.Min(x0, run.x); x1 = MathF.Max(x1, run.x + w);
            y0 = MathF.Min(y0, screenHeight - run.top); y1 = MathF.Max(y1, screenHeight - run.top + run.lineHeight);
            em = MathF.Max(em, run.pixelSize);
        }
        if (x1 <= x0) return;

        // Labels fading in or out are drawn as they are; a shown one reads against whatever lies behind it.
        bool check = item.color.a >= 0.9f;
        UiTheme.Backdrop under = default;
        EngineColor? plate = null;
        if (check)
        {
            under = BackdropAt(index, new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), screenHeight);
            for (int k = 0; k < layout.Count && plate is null; k++)
                if (!string.IsNullOrWhiteSpace(layout[k].text) && UiTheme.Resolve(item.RunColor(layout[k].color), under).Plate is { } p) plate = p;
            if (plate is { } pc)
            {
                var box = new Rectangle(x0 - 0.35f * em, y0 - 0.08f * em, x1 - x0 + 0.7f * em, y1 - y0 + 0.16f * em);
                UiShapes.Rounded(box, 0.3f * em, RaylibSpace.Color(pc));
                under = under.Over(pc);
                LabelsBacked++;
            }
            LabelsDrawn++;
        }
        bool reinked = false;
        for (int k = 0; k < layout.Count; k++)
        {
            var run = layout[k];
            if (string.IsNullOrWhiteSpace(run.text)) continue;
            int px = FontCache.Quantise(run.pixelSize);
            var font = _fonts.Get(run.bold, px, out bool fakeBold);
            var pos = new Vector2(MathF.Round(run.x), MathF.Round(screenHeight - run.top));
            var ink = item.RunColor(run.color);
            if (check)
            {
                var l = UiTheme.Resolve(ink, under);
                reinked |= l.Ink != ink;
                ink = l.Ink;
                LeastContrast = float.IsNaN(LeastContrast) ? l.Contrast : MathF.Min(LeastContrast, l.Contrast);
            }
            var c = RaylibSpace.Color(ink);
            Raylib.DrawTextEx(font, run.text, pos, px, px * FontSpacingShare, c);
            if (fakeBold) Raylib.DrawTextEx(font, run.text, pos + new Vector2(1f, 0f), px, px * FontSpacingShare, c);
        }
        if (reinked) LabelsReinked++;
    }

    private float MeasureText(string s, float size, bool bold)
    {
        int px = FontCache.Quantise(size);
        var font = _fonts.Get(bold, px, out bool fakeBold);
        // The advance includes the spacing that follows the last glyph, so pieces measured apart add up to
        // the width of the string drawn whole.
        return Raylib.MeasureTextEx(font, s, px, px * FontSpacingShare).X + px * FontSpacingShare + (fakeBold ? 1f : 0f);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _fonts.Dispose();
    }
}
