using EngineColor = Furrow.Engine.Color;

namespace Furrow.Desktop.UiDrawing;

/// <summary>
/// The look of every widget: the palette, corner radii and shadow, the button faces per state, and the rule that
/// keeps every label readable. Sizes are in canvas units (times the canvas scale when drawn), so the look follows
/// the UI scale. Colours are sRGB 0..1, blended in that space as the window does.
/// </summary>
internal static class UiTheme
{
    /// <summary>The contrast every shown label reaches against what lies behind it.</summary>
    public const float MinContrast = 4.5f;

    public const float PanelRadius = 10f, ButtonRadius = 9f, TrackRadius = 6f, CheckRadius = 5f;
    public const float ShadowOffset = 3f, ShadowSpread = 6f;
    public static readonly EngineColor Shadow = new(0f, 0f, 0f, 0.28f);

    /// <summary>The face of a factory button (white in the widget): warm straw, dark ink on it.</summary>
    public static readonly EngineColor ButtonFace = new(0.965f, 0.925f, 0.80f, 1f);
    public static readonly EngineColor Accent = new(0.98f, 0.76f, 0.20f, 1f);

    /// <summary>Backing plates for labels over the 3D view: dark under light ink, light under dark ink.</summary>
    public static readonly EngineColor DarkPlate = new(0.07f, 0.08f, 0.09f, 0.80f);
    public static readonly EngineColor LightPlate = new(0.97f, 0.96f, 0.92f, 0.92f);

    public static readonly EngineColor White = new(1f, 1f, 1f, 1f), Ink = new(0.11f, 0.10f, 0.09f, 1f);

    /// <summary>Relative luminance of an sRGB colour (alpha ignored).</summary>
    public static float Luminance(EngineColor c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((Math.Clamp(v, 0f, 1f) + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(EngineColor a, EngineColor b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// What lies under a label: the panels under it composed (premultiplied colour and coverage). Where the coverage
    /// is short of 1 the 3D view shows through, which may be anything from black to white.
    /// </summary>
    public readonly record struct Backdrop(float R, float G, float B, float Coverage)
    {
        public static readonly Backdrop View = new(0f, 0f, 0f, 0f);

        public Backdrop Over(EngineColor c)
        {
            float a = Math.Clamp(c.a, 0f, 1f);
            return new Backdrop(c.r * a + R * (1f - a), c.g * a + G * (1f - a), c.b * a + B * (1f - a), a + Coverage * (1f - a));
        }

        /// <summary>The two extremes it can show: over a black and over a white view.</summary>
        public (EngineColor OverBlack, EngineColor OverWhite) Extremes()
        {
            float open = 1f - Coverage;
            return (new EngineColor(R, G, B, 1f), new EngineColor(R + open, G + open, B + open, 1f));
        }
    }

    /// <summary>The least contrast of an ink (with its alpha) over a backdrop, whatever the 3D view shows.</summary>
    public static float WorstContrast(EngineColor ink, Backdrop under)
    {
        var (black, white) = under.Extremes();
        return MathF.Min(Contrast(Blend(ink, black), black), Contrast(Blend(ink, white), white));
    }

    private static EngineColor Blend(EngineColor top, EngineColor under)
    {
        float a = Math.Clamp(top.a, 0f, 1f);
        return new EngineColor(top.r * a + under.r * (1f - a), top.g * a + under.g * (1f - a), top.b * a + under.b * (1f - a), 1f);
    }

    /// <summary>How a label is drawn: its ink (the label's own colour when that reads), and a plate behind it or not.</summary>
    public readonly record struct Legibility(EngineColor Ink, EngineColor? Plate, float Contrast);

    /// <summary>
    /// Keeps a label readable: its own colour when that reaches <see cref="MinContrast"/> over what lies under it;
    /// else that colour lightened or darkened until it reads; else (the 3D view shows through) a plate behind it, dark
    /// under light ink and light under dark, with the ink that reads best on it.
    /// </summary>
    public static Legibility Resolve(EngineColor ink, Backdrop under)
    {
        float own = WorstContrast(ink, under);
        if (own >= MinContrast) return new Legibility(ink, null, own);
        // On a panel a nudged colour is the answer; over the bare view a mid grey would pass against both black
        // and white and read poorly against either, so a plate goes behind instead.
        if (under.Coverage >= 0.5f)
        {
            var alt = BestOf(ink, under);
            if (alt.Contrast >= MinContrast) return alt;
        }
        var plate = Luminance(ink) > 0.18f ? DarkPlate : LightPlate;
        var backed = under.Over(plate);
        float onPlate = WorstContrast(ink, backed);
        var best = onPlate >= MinContrast ? new Legibility(ink, plate, onPlate) : BestOf(ink, backed) with { Plate = plate };
        return best;
    }

    /// <summary>
    /// The label's colour moved toward white or toward near-black, the least that reaches the contrast (so a red
    /// stays a red); full white or near-black when neither way reaches it.
    /// </summary>
    private static Legibility BestOf(EngineColor ink, Backdrop under)
    {
        var white = White with { a = ink.a };
        var dark = Ink with { a = ink.a };
        for (int step = 1; step <= 10; step++)
        {
            float t = step / 10f;
            var up = Mix(ink, white, t);
            var down = Mix(ink, dark, t);
            float u = WorstContrast(up, under), d = WorstContrast(down, under);
            if (u >= MinContrast || d >= MinContrast) return u >= d ? new Legibility(up, null, u) : new Legibility(down, null, d);
        }
        float w = WorstContrast(white, under), k = WorstContrast(dark, under);
        return w >= k ? new Legibility(white, null, w) : new Legibility(dark, null, k);
    }

    private static EngineColor Mix(EngineColor a, EngineColor b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a);

    public enum FaceState { Normal, Hover, Pressed, Disabled }

    /// <summary>A button face per state: its fill, the darker lip under it and whether the accent ring shows.</summary>
    public readonly record struct Face(EngineColor Fill, EngineColor Lip, bool Ring, float Sink);

    /// <summary>
    /// The face for a widget colour (the factory's white means the theme's straw) in a state. Hover lightens and
    /// rings it in the accent, pressed darkens and sinks it onto its lip, disabled greys it (still solid, so its caption reads).
    /// </summary>
    public static Face ButtonFaceFor(EngineColor widget, FaceState state)
    {
        var baseFill = IsWhite(widget) ? ButtonFace with { a = widget.a } : widget;
        return state switch
        {
            FaceState.Hover => new Face(Lighten(baseFill, 0.35f), Darken(baseFill, 0.55f), true, 0f),
            FaceState.Pressed => new Face(Darken(baseFill, 0.85f), Darken(baseFill, 0.5f), true, 1f),
            FaceState.Disabled => new Face(Grey(baseFill), Darken(Grey(baseFill), 0.6f), false, 0f),
            _ => new Face(baseFill, Darken(baseFill, 0.6f), false, 0f),
        };
    }

    /// <summary>The selectable's tint is already in the draw colour; the theme draws the state itself, so it is taken out.</summary>
    public static EngineColor Untint(EngineColor drawn, EngineColor tint)
        => new(Div(drawn.r, tint.r), Div(drawn.g, tint.g), Div(drawn.b, tint.b), Div(drawn.a, tint.a));

    private static float Div(float v, float by) => by > 1e-3f ? Math.Clamp(v / by, 0f, 1f) : v;

    private static bool IsWhite(EngineColor c) => c.r > 0.99f && c.g > 0.99f && c.b > 0.99f;

    public static EngineColor Lighten(EngineColor c, float share)
        => new(c.r + (1f - c.r) * share, c.g + (1f - c.g) * share, c.b + (1f - c.b) * share, c.a);

    public static EngineColor Darken(EngineColor c, float keep) => new(c.r * keep, c.g * keep, c.b * keep, c.a);

    private static EngineColor Grey(EngineColor c)
    {
        float y = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        y = 0.55f + 0.3f * y;
        return new EngineColor(y, y, y, c.a);
    }
}
