using System.Globalization;
using System.Text;

namespace Furrow.Engine.UI;

/// <summary>
/// A stretch of text drawn in one style. <see cref="color"/> null means the label's own colour;
/// <see cref="size"/> 0 means the label's own font size (otherwise canvas units).
/// </summary>
public readonly record struct TextRun(string text, Color? color, bool bold, bool italic = false, int size = 0);

/// <summary>
/// The label markup: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> and <c>&lt;color=X&gt;</c> with X a colour
/// name, <c>#RRGGBB</c> or <c>#RRGGBBAA</c> (quotes allowed), each closed by its own end tag and freely nested.
/// Anything else is text: an unknown tag, a colour that does not parse, an end tag with no open tag of its kind,
/// a lone '&lt;', a tag with spaces in it. A tag left open runs to the end of the text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color32> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0x00, 0xff, 0xff, 0xff), ["black"] = new(0x00, 0x00, 0x00, 0xff), ["blue"] = new(0x00, 0x00, 0xff, 0xff),
        ["brown"] = new(0xa5, 0x2a, 0x2a, 0xff), ["cyan"] = new(0x00, 0xff, 0xff, 0xff), ["darkblue"] = new(0x00, 0x00, 0xa0, 0xff),
        ["fuchsia"] = new(0xff, 0x00, 0xff, 0xff), ["green"] = new(0x00, 0x80, 0x00, 0xff), ["grey"] = new(0x80, 0x80, 0x80, 0xff),
        ["gray"] = new(0x80, 0x80, 0x80, 0xff), ["lightblue"] = new(0xad, 0xd8, 0xe6, 0xff), ["lime"] = new(0x00, 0xff, 0x00, 0xff),
        ["magenta"] = new(0xff, 0x00, 0xff, 0xff), ["maroon"] = new(0x80, 0x00, 0x00, 0xff), ["navy"] = new(0x00, 0x00, 0x80, 0xff),
        ["olive"] = new(0x80, 0x80, 0x00, 0xff), ["orange"] = new(0xff, 0xa5, 0x00, 0xff), ["purple"] = new(0x80, 0x00, 0x80, 0xff),
        ["red"] = new(0xff, 0x00, 0x00, 0xff), ["silver"] = new(0xc0, 0xc0, 0xc0, 0xff), ["teal"] = new(0x00, 0x80, 0x80, 0xff),
        ["white"] = new(0xff, 0xff, 0xff, 0xff), ["yellow"] = new(0xff, 0xff, 0x00, 0xff),
    };

    // Long enough for "color=#RRGGBBAA" with quotes and spaces; a longer "tag" is text.
    private const int MaxTagLength = 32;

    /// <summary>Splits marked-up text into styled runs; adjacent runs of one style are merged, empty ones dropped.</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new List<Color>();
        var sizes = new List<int>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            var run = new TextRun(sb.ToString(), colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : 0);
            sb.Clear();
            if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { text = runs[^1].text + run.text };
            else runs.Add(run);
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch != '<')
            {
                sb.Append(ch);
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0 || close - i - 1 > MaxTagLength)
            {
                sb.Append(ch);
                i++;
                continue;
            }
            // No spaces inside a tag: "a < b > c" is text.
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool handled = true;
            if (Is(tag, "b")) { Flush(); bold++; }
            else if (Is(tag, "i")) { Flush(); italic++; }
            else if (Is(tag, "/b") && bold > 0) { Flush(); bold--; }
            else if (Is(tag, "/i") && italic > 0) { Flush(); italic--; }
            else if (Is(tag, "/color") && colors.Count > 0) { Flush(); colors.RemoveAt(colors.Count - 1); }
            else if (Is(tag, "/size") && sizes.Count > 0) { Flush(); sizes.RemoveAt(sizes.Count - 1); }
            else if (TryValue(tag, "color", out var cv) && TryParseColor(cv, out var c)) { Flush(); colors.Add(c); }
            else if (TryValue(tag, "size", out var sv) && int.TryParse(Unquote(sv), NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size is > 0 and <= 1000) { Flush(); sizes.Add(size); }
            else handled = false;

            if (handled) i = close + 1;
            else
            {
                sb.Append(ch);
                i++;
            }
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its markup, as the player reads it.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text)) sb.Append(r.text);
        return sb.ToString();
    }

    /// <summary>A colour name from the markup table, <c>#RRGGBB</c> or <c>#RRGGBBAA</c>.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = Unquote(value);
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xff;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        var lookup = s_named.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(value, out var named))
        {
            color = named;
            return true;
        }
        return false;
    }

    private static bool SameStyle(TextRun a, TextRun b) => a.color == b.color && a.bold == b.bold && a.italic == b.italic && a.size == b.size;

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..];
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..];
        return value.Length > 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
