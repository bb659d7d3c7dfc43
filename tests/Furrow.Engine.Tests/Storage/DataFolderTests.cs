/*
 * Tests how the data folder is chosen and which file names may be used in it. ResolveRoot takes
 * the first usable source in a fixed order, and Resolve turns a plain name into a path directly
 * inside the folder or returns null. The name tests create an EngineHost because refusals are
 * reported through its log.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/env", "/arg", "/xdg", "/home/u", "/env")]
    [InlineData(null, "/arg", "/xdg", "/home/u", "/arg")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/furrow")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/furrow")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/furrow")]
    [InlineData("  ", "", "", "/home/u", "/home/u/.local/share/furrow")]
    public void Root_follows_env_then_flag_then_xdg_then_home(string? env, string? arg, string? xdg, string home, string expected)
    {
        // The variables come from a dictionary passed in as a lookup, so the test neither reads
        // nor changes the real environment. Blank values count as unset, and a relative XDG path
        // is passed over in favour of the home folder.
        var vars = new Dictionary<string, string?> { ["FURROW_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.ResolveRoot(arg, k => vars.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a..b")]
    [InlineData("../prefs.json")]
    [InlineData("sub/file.es3")]
    [InlineData("/etc/passwd")]
    [InlineData("back\\slash")]
    [InlineData("nul\0byte")]
    [InlineData("   ")]
    public void Names_that_are_not_plain_are_refused_with_an_error(string name)
    {
        using var host = new EngineHost();
        // A name such as a..b is refused although it has no separator: two dots in a row are
        // enough.
        Assert.Null(DataFolder.Resolve(host.DataPath, name));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("File name refused"));
    }

    [Fact]
    public void Length_limit_is_200_characters()
    {
        using var host = new EngineHost();
        Assert.NotNull(DataFolder.Resolve(host.DataPath, new string('a', 200)));
        // 200 is the last accepted length, so the pair pins the limit from both sides.
        Assert.Null(DataFolder.Resolve(host.DataPath, new string('a', 201)));
        Assert.Null(DataFolder.Resolve(host.DataPath, null));
    }

    [Theory]
    [InlineData("SaveFile.es3")]
    [InlineData("Farm_Field 2.es3")]
    [InlineData("recoltaCombine(Clone)")]
    [InlineData("Câmp1workedArea.png")]
    public void Plain_names_land_directly_in_the_folder(string name)
    {
        using var host = new EngineHost();
        var path = DataFolder.Resolve(host.DataPath, name);
        Assert.Equal(Path.Join(Path.GetFullPath(host.DataPath), name), path);
        // An accepted name must leave the log empty; spaces, brackets and accented letters cause
        // no complaint.
        Assert.Empty(host.Log.Lines);
    }
}
