/*
 * Compares the README text with CommandLine.Usage so that neither can change alone. Regexes pull
 * the option names out of both for a set comparison, and further tests look for the data folder
 * order and a few key phrases in each. The README is read from the source tree, so the tests have
 * to run from a folder below the solution.
 */
using System.Text.RegularExpressions;
using Furrow.Desktop.Hosting;

namespace Furrow.Desktop.Tests;

/// <summary>The README's command-line section and --help tell the same story.</summary>
public partial class UsageTextTests
{
    private static string Readme()
    {
        // Climbs from the test binaries towards the root. A README.md counts only with Furrow.slnx
        // beside it, so one in a nested folder is passed over.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "README.md");
            if (File.Exists(f) && File.Exists(Path.Combine(d.FullName, "Furrow.slnx"))) return File.ReadAllText(f);
        }
        throw new FileNotFoundException("README.md above the test folder");
    }

    /// <summary>
    /// Takes the option that opens a table row. The capture stops at the first character that is
    /// neither a lower-case letter nor a hyphen, so "--data-dir DIR" yields --data-dir.
    /// </summary>
    [GeneratedRegex(@"^\| `(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex ReadmeOption();

    /// <summary>
    /// Only an option with nothing but white space before it on its line counts; one mentioned
    /// within a sentence is ignored.
    /// </summary>
    [GeneratedRegex(@"^\s+(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex HelpOption();

    [Fact]
    public void Help_and_readme_list_the_same_options_and_every_one_parses()
    {
        var readme = ReadmeOption().Matches(Readme()).Select(m => m.Groups[1].Value).ToHashSet();
        var help = HelpOption().Matches(CommandLine.Usage).Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Equal(readme.Order(), help.Order());
        // Each option is parsed alone, so one that needs a value may still fail, as --data-dir
        // does with "needs a folder". Only "unknown option" is a failure here.
        foreach (var o in help)
            Assert.False(CommandLine.Parse([o]).Error is { } e && e.StartsWith("unknown option", StringComparison.Ordinal), o);
    }

    [Theory]
    [InlineData("$FURROW_DATA_DIR, else", "--data-dir DIR", "$XDG_DATA_HOME/furrow", "~/.local/share/furrow")]
    public void Both_give_the_data_folder_in_the_same_order(params string[] order)
    {
        // The usage text writes the flag's step as "else DIR"; spelling it out lets the same
        // search strings serve both texts.
        foreach (var text in new[] { Readme(), CommandLine.Usage.Replace("else DIR", "else --data-dir DIR") })
        {
            // Line wrapping and backticks differ between the two texts, so both are flattened
            // before searching.
            var flat = Regex.Replace(text, @"\s+", " ").Replace("`", "");
            int at = flat.IndexOf(order[0], StringComparison.Ordinal);
            Assert.True(at >= 0, order[0]);
            foreach (var next in order.Skip(1))
            {
                // Each search starts at the previous hit, so a phrase that occurs only earlier
                // gives -1 and fails the order check.
                int n = flat.IndexOf(next, at, StringComparison.Ordinal);
                Assert.True(n > at, $"'{next}' does not follow in: {flat.Substring(at, Math.Min(160, flat.Length - at))}");
                at = n;
            }
        }
    }

    [Theory]
    [InlineData("Boot")]
    [InlineData("xvfb-run -a -s \"-screen 0 1280x720x24\"")]
    [InlineData("any key or click takes over")]
    public void Both_name_the_default_scene_the_headless_run_and_what_demo_does(string said)
    {
        Assert.Contains(said, Readme());
        Assert.Contains(said, CommandLine.Usage);
    }
}
