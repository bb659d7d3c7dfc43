/*
 * Pins down where a label places its lines and runs inside a rectangle. Layout is given a fake
 * monospace measure, so positions can be worked out by hand and do not depend on a real font. Lay
 * builds a label, asks for its layout and flattens the runs into one string of text, left edge and
 * top edge; the last test reads the runs directly to check style and caching.
 */
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class TextLayoutTests : UiFixture
{
    // A monospace font: every character is half the pixel size wide.
    private static readonly TextMeasure Mono = (s, size, bold) => s.Length * size * 0.5f;

    private string Lay(string text, Rect rect, TextAnchor align = TextAnchor.UpperLeft, HorizontalWrapMode h = HorizontalWrapMode.Wrap,
        VerticalWrapMode v = VerticalWrapMode.Overflow)
    {
        var t = UIFactory.CreateText(canvas, "T", text, default, default, fontSize: 10, alignment: align);
        t.horizontalOverflow = h;
        t.verticalOverflow = v;
        var runs = t.GetLayout(rect, Mono);
        return string.Join(" | ", runs.Select(r => $"{r.text}@{r.x:0.#},{r.top:0.#}"));
    }

    /// <summary>
    /// A width of 60 holds 12 characters, so the 11 of "hello world" fit and "foo" wraps; a width
    /// of 20 holds 4. An empty line yields no run but still takes its height, which puts the last
    /// "b" at 80.
    /// </summary>
    [Theory]
    // Wraps at spaces; a line's trailing spaces are not drawn.
    [InlineData("hello world foo", 60f, "hello world@0,100 | foo@0,90")]
    // Spaces at the wrap point are dropped from the start of the next line.
    [InlineData("aaaa    bb", 20f, "aaaa@0,100 | bb@0,90")]
    // A word longer than the line breaks between characters.
    [InlineData("abcdefghij", 20f, "abcd@0,100 | efgh@0,90 | ij@0,80")]
    [InlineData("a\nb", 100f, "a@0,100 | b@0,90")]
    [InlineData("a\n\nb", 100f, "a@0,100 | b@0,80")]
    public void Wraps_and_breaks_lines(string text, float width, string expected)
    {
        Assert.Equal(expected, Lay(text, new Rect(0, 0, width, 100)));
    }

    /// <summary>
    /// The text is 10 by 10 in a 100 by 50 rectangle. Centred, its left edge is (100 - 10) / 2 = 45
    /// and its top is (50 + 10) / 2 = 30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, "ab@0,50")]
    [InlineData(TextAnchor.MiddleCenter, "ab@45,30")]
    [InlineData(TextAnchor.LowerRight, "ab@90,10")]
    [InlineData(TextAnchor.UpperRight, "ab@90,50")]
    public void Aligns_the_block_in_the_rect(TextAnchor align, string expected)
    {
        Assert.Equal(expected, Lay("ab", new Rect(0, 0, 100, 50), align));
    }

    [Fact]
    public void Centred_lines_ignore_trailing_spaces()
    {
        // Each line is 10 wide in 15, leaving 2.5 on the left. Counting the space after "ab" would
        // fill the line and give 0.
        Assert.Equal("ab@2.5,30 | cd@2.5,20", Lay("ab cd", new Rect(0, 0, 15, 40), TextAnchor.MiddleCenter));
    }

    [Fact]
    public void Overflow_and_truncation()
    {
        // The height fits two and a half lines. The third would run from 5 down to -5, so Truncate
        // drops it whole.
        var rect = new Rect(0, 0, 20, 25);
        Assert.Equal("abcd@0,25 | efgh@0,15", Lay("abcdefghij", rect, v: VerticalWrapMode.Truncate));
        Assert.Equal("abcd@0,25 | efgh@0,15 | ij@0,5", Lay("abcdefghij", rect, v: VerticalWrapMode.Overflow));
        Assert.Equal("abcdefghij@0,25", Lay("abcdefghij", rect, h: HorizontalWrapMode.Overflow));
    }

    [Fact]
    public void Rich_runs_keep_their_style_and_follow_each_other()
    {
        var t = UIFactory.CreateText(canvas, "T", "Mirrors: <color=green>ON</color> <b>x</b>", default, default, fontSize: 10, alignment: TextAnchor.UpperLeft);
        var runs = t.GetLayout(new Rect(0, 0, 500, 20), Mono);
        Assert.Equal(new[] { "Mirrors: ", "ON", " ", "x" }, runs.Select(r => r.text));
        // Each run starts where the one before ends: 9 characters make 45, ON adds 10 and the
        // single space adds 5.
        Assert.Equal(new[] { 0f, 45f, 55f, 60f }, runs.Select(r => r.x));
        Assert.Null(runs[0].color);
        Assert.NotNull(runs[1].color);
        Assert.True(runs[3].bold);
        // Cached until something changes.
        Assert.Same(runs, t.GetLayout(new Rect(0, 0, 500, 20), Mono));
        t.text = "other";
        Assert.Equal("other", Assert.Single(t.GetLayout(new Rect(0, 0, 500, 20), Mono)).text);
    }
}
