using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Desktop.UiDrawing;

/// <summary>A piece of a label placed in its rect: top-left corner in pixels from the rect's top left.</summary>
internal readonly record struct PlacedText(string Text, float X, float Y, float Size, Color Color, bool Bold);

/// <summary>
/// Lays styled runs out inside a rect: words wrap at the rect's width (a word longer than a line breaks
/// anywhere), '\n' starts a line, the block is aligned by the nine anchors, and with truncation lines that do
/// not fit whole are dropped. Measuring is the caller's (the back end has the font).
/// </summary>
internal static class TextLayout
{
    public delegate float Measure(string text, bool bold, float size);

    public readonly record struct Style(float Size, bool Bold, Color Color);

    private readonly record struct Piece(string Text, Style Style, float Width);

    public static List<PlacedText> Layout(IReadOnlyList<(string Text, Style Style)> runs, float width, float height,
        TextAnchor alignment, bool wrap, bool truncate, float lineSpacing, Measure measure)
    {
        var lines = new List<List<Piece>> { new() };
        var lineWidths = new List<float> { 0f };
        foreach (var (text, style) in runs)
        {
            if (string.IsNullOrEmpty(text)) continue;
            var parts = text.Replace("\r\n", "\n").Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) { lines.Add(new()); lineWidths.Add(0f); }
                foreach (var token in Tokens(parts[p]))
                    Place(token, style, lines, lineWidths, width, wrap, measure);
            }
        }

        var result = new List<PlacedText>();
        var heights = new float[lines.Count];
        float total = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            float size = 0f;
            foreach (var piece in lines[i]) size = MathF.Max(size, piece.Style.Size);
            if (size == 0f) size = runs.Count > 0 ? runs[0].Style.Size : 0f;
            heights[i] = size * MathF.Max(0.1f, lineSpacing);
            total += heights[i];
        }
        int shown = lines.Count;
        if (truncate)
        {
            float acc = 0f;
            shown = 0;
            // The first line always shows, as a label too small for it still says something.
            for (int i = 0; i < lines.Count; i++)
            {
                if (i > 0 && acc + heights[i] > height + 0.5f) break;
                acc += heights[i];
                shown++;
            }
            total = acc;
        }

        int row = (int)alignment / 3, col = (int)alignment % 3;
        float y = row switch { 0 => 0f, 1 => (height - total) * 0.5f, _ => height - total };
        for (int i = 0; i < shown; i++)
        {
            var line = lines[i];
            // Trailing spaces do not count when aligning.
            float lw = lineWidths[i];
            if (line.Count > 0 && line[^1].Text.Length > 0 && string.IsNullOrWhiteSpace(line[^1].Text)) lw -= line[^1].Width;
            float x = col switch { 0 => 0f, 1 => (width - lw) * 0.5f, _ => width - lw };
            // Neighbouring pieces of one style are drawn as one string.
            int k = 0;
            while (k < line.Count)
            {
                var style = line[k].Style;
                float startX = x;
                var sb = new System.Text.StringBuilder();
                while (k < line.Count && line[k].Style == style)
                {
                    sb.Append(line[k].Text);
                    x += line[k].Width;
                    k++;
                }
                var str = sb.ToString().TrimEnd(' ');
                int lead = str.Length - str.TrimStart(' ').Length;
                if (str.Trim().Length == 0) continue;
                float leadWidth = lead > 0 ? measure(str[..lead], style.Bold, style.Size) : 0f;
                result.Add(new PlacedText(str[lead..], startX + leadWidth, y + (heights[i] - style.Size * MathF.Max(0.1f, lineSpacing)), style.Size, style.Color, style.Bold));
            }
            y += heights[i];
        }
        return result;
    }

    /// <summary>Words and the spaces between them, as separate tokens.</summary>
    private static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            int j = i;
            bool space = s[i] == ' ';
            while (j < s.Length && (s[j] == ' ') == space) j++;
            yield return s[i..j];
            i = j;
        }
    }

    private static void Place(string token, Style style, List<List<Piece>> lines, List<float> widths, float max, bool wrap, Measure measure)
    {
        float w = measure(token, style.Bold, style.Size);
        int li = lines.Count - 1;
        bool isSpace = token[0] == ' ';
        if (!wrap || widths[li] + w <= max + 0.5f || (isSpace && widths[li] == 0f))
        {
            if (isSpace && widths[li] == 0f && lines[li].Count == 0 && li > 0 && wrap) return; // a wrapped line starts at its word
            Add(lines, widths, new Piece(token, style, w));
            return;
        }
        if (isSpace) { lines.Add(new()); widths.Add(0f); return; }
        if (widths[li] > 0f) { lines.Add(new()); widths.Add(0f); }
        if (w <= max + 0.5f) { Add(lines, widths, new Piece(token, style, w)); return; }
        // Longer than a whole line: break inside the word.
        int start = 0;
        while (start < token.Length)
        {
            int len = 1;
            while (start + len < token.Length && measure(token.Substring(start, len + 1), style.Bold, style.Size) <= max + 0.5f) len++;
            var part = token.Substring(start, len);
            Add(lines, widths, new Piece(part, style, measure(part, style.Bold, style.Size)));
            start += len;
            if (start < token.Length) { lines.Add(new()); widths.Add(0f); }
        }
    }

    private static void Add(List<List<Piece>> lines, List<float> widths, Piece p)
    {
        lines[^1].Add(p);
        widths[^1] += p.Width;
    }
}
