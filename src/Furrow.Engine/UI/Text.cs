namespace Furrow.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A text label. With <see cref="supportRichText"/> the text may carry markup (see <see cref="RichText"/>);
/// the back end draws <see cref="GetRuns"/> in order, wrapping at the rect's width when
/// <see cref="horizontalOverflow"/> is Wrap and clipping lines below the rect when <see cref="verticalOverflow"/> is Truncate.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private string? _parsedFor;
    private bool _parsedRich;
    private List<TextRun> _runs = new();

    /// <summary>Font size in canvas units; <see cref="GetPixelFontSize"/> gives window pixels.</summary>
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool supportRichText = true;
    public float lineSpacing = 1f;

    public Text()
    {
        color = new Color(0.19607843f, 0.19607843f, 0.19607843f, 1f);
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = (value, italic) switch
        {
            (true, true) => FontStyle.BoldAndItalic,
            (true, false) => FontStyle.Bold,
            (false, true) => FontStyle.Italic,
            _ => FontStyle.Normal,
        };
    }

    public bool italic => fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>
    /// The runs to draw. A run's colour replaces the label's (alpha still times the canvas groups'); its bold and
    /// italic add to the label's style. Cached until the text changes.
    /// </summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        if (!ReferenceEquals(_parsedFor, _text) || _parsedRich != supportRichText)
        {
            _parsedFor = _text;
            _parsedRich = supportRichText;
            _runs = supportRichText ? RichText.Parse(_text) : (_text.Length == 0 ? new List<TextRun>() : new List<TextRun> { new(_text, null, false) });
        }
        return _runs;
    }

    private readonly List<PlacedRun> _layout = new();
    private LayoutKey _layoutKey;

    private readonly record struct LayoutKey(string? text, bool rich, int fontSize, TextAnchor alignment, HorizontalWrapMode h,
        VerticalWrapMode v, FontStyle style, float lineSpacing, Rect rect, float scale, TextMeasure? measure);

    /// <summary>
    /// The label laid out in a window rect with the back end's font measure (see <see cref="TextLayout"/>);
    /// cached until the text, its settings, the rect or the scale change.
    /// </summary>
    public IReadOnlyList<PlacedRun> GetLayout(Rect rect, TextMeasure measure)
    {
        float scale = scaleFactor;
        var key = new LayoutKey(_text, supportRichText, fontSize, alignment, horizontalOverflow, verticalOverflow, fontStyle, lineSpacing, rect, scale, measure);
        if (key != _layoutKey)
        {
            TextLayout.Layout(this, rect, scale, measure, _layout);
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>What the player reads: the text without markup.</summary>
    public string plainText => supportRichText ? RichText.Strip(_text) : _text;

    /// <summary>The font size in window pixels.</summary>
    public float GetPixelFontSize() => fontSize * scaleFactor;
}
