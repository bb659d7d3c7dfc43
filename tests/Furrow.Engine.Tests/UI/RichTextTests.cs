/*
 * Checks how rich text markup becomes styled runs, through a table of inputs, direct run
 * comparisons and randomly generated strings. The table turns the parsed runs into a compact
 * string with Describe and Name, so one expected value covers text, colour and bold. Tags that are
 * unknown, malformed or unmatched are expected to stay in the text as typed. Most checks need no
 * engine; the label test creates its own host because it builds a game object.
 */
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// The name green means half-bright (0, 128, 0), so the hex colour #00FF00 does not match it
    /// and is printed as hex.
    /// </summary>
    private static readonly Color Green = new Color32(0, 128, 0, 255);
    private static readonly Color Red = new Color32(255, 0, 0, 255);

    // Runs written as "text|colour|b" with colour "-" for the label's own and "b" present when bold.
    [Theory]
    [InlineData("plain", "plain|-|")]
    [InlineData("<color=green>ON</color>", "ON|green|")]
    [InlineData("<color=red>OFF</color>", "OFF|red|")]
    [InlineData("a<b>b<color=red>c</color>d</b>e", "a|-|;b|-|b;c|red|b;d|-|b;e|-|")]
    [InlineData("<color=red>x<color=green>y</color>z</color>", "x|red|;y|green|;z|red|")]
    [InlineData("<color=#00FF00>g</color>", "g|#00FF00FF|")]
    [InlineData("<color=#FF000080>h</color>", "h|#FF000080|")]
    [InlineData("<color=\"red\">q</color>", "q|red|")]
    [InlineData("<COLOR=Red>up</COLOR>", "up|red|")]
    [InlineData("<b>open to the end", "open to the end|-|b")]
    [InlineData("x</b>y", "x</b>y|-|")]
    [InlineData("<u>under</u>", "<u>under</u>|-|")]
    [InlineData("<color=nocolor>n</color>", "<color=nocolor>n</color>|-|")]
    [InlineData("<color=#12345>n</color>", "<color=#12345>n</color>|-|")]
    [InlineData("a < b > c", "a < b > c|-|")]
    [InlineData("1 <2", "1 <2|-|")]
    [InlineData("<b></b>", "")]
    [InlineData("<b><color=red>x</b>y</color>", "x|red|b;y|red|")]
    public void Parse_table(string input, string expected)
    {
        var runs = RichText.Parse(input);
        // No runs join to an empty string, which is how the table expects an empty bold tag to
        // produce nothing.
        Assert.Equal(expected, string.Join(";", runs.Select(Describe)));
    }

    [Fact]
    public void Size_and_italic_tags_and_strip()
    {
        var runs = RichText.Parse("<size=40><i>Big</i></size> small");
        Assert.Equal(new TextRun("Big", null, false, true, 40), runs[0]);
        // Leaving out italic and size gives their defaults, so this also proves that both styles
        // end at their closing tags.
        Assert.Equal(new TextRun(" small", null, false), runs[1]);
        Assert.Equal("Mirrors: ON", RichText.Strip("Mirrors: <color=green>ON</color>"));
    }

    [Fact]
    public void A_label_without_rich_text_shows_the_markup()
    {
        using var host = new Furrow.Engine.Testing.EngineHost();
        var t = new GameObject("L").AddComponent<Text>();
        t.text = "<b>x</b>";
        Assert.Equal("x", t.GetRuns().Single().text);
        // Switching the flag after the runs were read must take effect on the next read, not
        // return the parsed result from before.
        t.supportRichText = false;
        Assert.Equal("<b>x</b>", t.GetRuns().Single().text);
    }

    /// <summary>
    /// Italic and size are not part of this description, so runs that differ just in those look the
    /// same here.
    /// </summary>
    private static string Describe(TextRun r)
    {
        string c = r.color is null ? "-" : Name(r.color.Value);
        return $"{r.text}|{c}|{(r.bold ? "b" : "")}";
    }

    private static string Name(Color c)
    {
        if (c == Green) return "green";
        if (c == Red) return "red";
        // Converting to bytes gives two hex digits per channel, alpha included. Red at alpha 80
        // hex differs from Red above and so comes out as #FF000080.
        Color32 b = c;
        return $"#{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}";
    }
}

public sealed class RichTextProperties
{
    [FsCheck.Xunit.Property(MaxTest = 500)]
    public bool Parse_never_throws_and_only_removes_markup(string? s)
    {
        var runs = RichText.Parse(s);
        int len = runs.Sum(r => r.text.Length);
        if (s is null) return runs.Count == 0;
        // Without an opening bracket there can be no tag, so all the text must survive in one run,
        // or in none when the string is empty.
        if (!s.Contains('<')) return len == s.Length && (s.Length == 0 ? runs.Count == 0 : runs.Count == 1);
        // With a bracket present, text may be lost but never gained, and no run may be empty.
        return len <= s.Length && runs.All(r => r.text.Length > 0);
    }
}
