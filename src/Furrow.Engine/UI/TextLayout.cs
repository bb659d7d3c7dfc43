using System.Text;

namespace Furrow.Engine.UI;

/// <summary>Measures the width in pixels of a piece of text at a pixel size (the back end's font does this).</summary>
public delegate float TextMeasure(string text, float pixelSize, bool bold);

/// <summary>
/// A piece of a label placed on screen: drawn with its left edge at <see cref="x"/> and the top of its line at
/// <see cref="top"/> (window pixels, origin bottom left, so the top is the larger y). <see cref="color"/> null means
/// the label's colour (see <see cref="UIDrawItem.RunColor(Color?)"/>).
/// </summary>
public readonly record struct PlacedRun(string text, Color? color, bool bold, bool italic, float pixelSize, float x, float top, float lineHeight);

/// <summary>
/// Lays a label's runs out in its rect: lines split at '\n', wrapped at spaces when the label wraps (a word longer
/// than a line is broken between characters), each line as high as its largest run × line spacing, lines aligned
/// by the label's anchor, and with vertical truncation only the lines that fit whole are kept.
/// </summary>
public static class TextLayout
{
    private readonly record struct Token(string text, TextRun style, float size, bool space, bool newline);

    public static void Layout(Text label, Rect rect, float scale, TextMeasure measure, List<PlacedRun> into)
    {
        into.Clear();
        float baseSize = label.fontSize * scale;
        bool labelBold = label.bold, labelItalic = label.italic;
        bool wrap = label.horizontalOverflow == HorizontalWrapMode.Wrap && rect.width > 0f;
        float spacing = label.lineSpacing > 0f ? label.lineSpacing : 1f;

        // Words, spaces and line breaks, each with its style.
        var tokens = new List<Token>();
        foreach (var run in label.GetRuns())
        {
            float size = run.size > 0 ? run.size * scale : baseSize;
            var style = run with { bold = run.bold || labelBold, italic = run.italic || labelItalic };
            int i = 0;
            var s = run.text;
            while (i < s.Length)
            {
                if (s[i] == '\n') { tokens.Add(new Token("", style, size, false, true)); i++; continue; }
                if (s[i] == '\r') { i++; continue; }
                bool sp = s[i] == ' ';
                int j = i;
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] == ' ') == sp) j++;
                tokens.Add(new Token(s[i..j], style, size, sp, false));
                i = j;
            }
        }

        // Greedy line filling.
        var lines = new List<Line> { new(false) };
        float lineW = 0f;
        Line NewLine(bool soft)
        {
            var l = new Line(soft);
            lines.Add(l);
            lineW = 0f;
            return l;
        }
        foreach (var tok in tokens)
        {
            if (tok.newline) { NewLine(false); continue; }
            var line = lines[^1];
            // A line begun by wrapping drops its leading spaces.
            if (tok.space && line.soft && line.items.Count == 0) continue;
            float w = measure(tok.text, tok.size, tok.style.bold);
            if (!wrap || lineW + w <= rect.width + Slack)
            {
                line.items.Add((tok, w));
                lineW += w;
                continue;
            }
            if (tok.space)
            {
                NewLine(true);
                continue;
            }
            if (line.items.Count > 0) line = NewLine(true);
            if (w <= rect.width + Slack)
            {
                line.items.Add((tok, w));
                lineW = w;
                continue;
            }
            // A word wider than the line: break it between characters.
            var sb = new StringBuilder();
            foreach (char ch in tok.text)
            {
                if (sb.Length > 0 && measure(sb.ToString() + ch, tok.size, tok.style.bold) > rect.width + Slack)
                {
                    string part = sb.ToString();
                    line.items.Add((tok with { text = part }, measure(part, tok.size, tok.style.bold)));
                    line = NewLine(true);
                    sb.Clear();
                }
                sb.Append(ch);
            }
            string rest = sb.ToString();
            float rw = measure(rest, tok.size, tok.style.bold);
            line.items.Add((tok with { text = rest }, rw));
            lineW = rw;
        }

        // Line heights, truncation, block placement.
        var heights = new float[lines.Count];
        float total = 0f;
        int keep = lines.Count;
        for (int l = 0; l < lines.Count; l++)
        {
            float h = baseSize;
            if (lines[l].items.Count > 0)
            {
                h = 0f;
                foreach (var (tok, _) in lines[l].items) h = MathF.Max(h, tok.size);
            }
            heights[l] = h * spacing;
            if (label.verticalOverflow == VerticalWrapMode.Truncate && total + heights[l] > rect.height + Slack)
            {
                keep = l;
                break;
            }
            total += heights[l];
        }

        var anchor = label.alignment;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + total * 0.5f,
            _ => rect.y + total,
        };
        for (int l = 0; l < keep; l++)
        {
            var line = lines[l].items;
            // Trailing spaces do not count for alignment.
            int end = line.Count;
            while (end > 0 && line[end - 1].tok.space) end--;
            float w = 0f;
            for (int k = 0; k < end; k++) w += line[k].w;
            float x = col switch
            {
                0 => rect.x,
                1 => rect.center.X - w * 0.5f,
                _ => rect.xMax - w,
            };
            int k2 = 0;
            while (k2 < end)
            {
                // Merge neighbours of one style into one placed run.
                var first = line[k2].tok;
                var sb = new StringBuilder(first.text);
                float runW = line[k2].w;
                int m = k2 + 1;
                while (m < end && SameStyle(line[m].tok, first)) { sb.Append(line[m].tok.text); runW += line[m].w; m++; }
                into.Add(new PlacedRun(sb.ToString(), first.style.color, first.style.bold, first.style.italic, first.size, x, top, heights[l]));
                x += runW;
                k2 = m;
            }
            top -= heights[l];
        }
    }

    private const float Slack = 0.01f;

    private sealed class Line(bool soft)
    {
        public readonly bool soft = soft;
        public readonly List<(Token tok, float w)> items = new();
    }

    private static bool SameStyle(Token a, Token b) => a.size == b.size && a.style.color == b.style.color && a.style.bold == b.style.bold && a.style.italic == b.style.italic;
}
