/*
 * Pins down how CommandLine.Parse turns an argument array into either Options or an Error, and
 * checks that KeyMap covers the engine's keyboard keys. A good line is read back through Options;
 * a bad one must leave Options null and give its reason in Error. The theories write a command
 * line as one string and split it at single spaces, so an argument in those rows cannot itself
 * contain a space.
 */
using Furrow.Desktop.Hosting;
using Furrow.Desktop.Platform;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        var r = CommandLine.Parse(["--data-dir", "/tmp/x", "--dev", "--windowed", "1600x900", "--scene", "Town",
            "--screenshot-after", "2.5", "/tmp/a.png", "--demo", "--msaa", "--no-vsync", "--bench-frames", "300", "--smoke-test"]);
        Assert.Null(r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Dev && o.Demo && o.Msaa && o.NoVsync && o.SmokeTest);
        Assert.Equal((1600, 900), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("Town", o.Scene);
        Assert.Equal(2.5f, o.ScreenshotAfterSeconds);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal(300, o.BenchFrames);
    }

    /// <summary>
    /// The expected text is only a fragment of the message, so Error may say more. Rows sit on the
    /// edges: 639x720 and 1280x359 are each one pixel under 640x360, 99999999999 does not fit an
    /// int yet must be refused rather than throw, and in "--data-dir --dev" the next flag must not
    /// be swallowed as the folder.
    /// </summary>
    [Theory]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--data-dir --dev", "--data-dir needs a folder")]
    [InlineData("--windowed 1280", "--windowed needs a size")]
    [InlineData("--windowed 100x100", "--windowed needs a size")]
    [InlineData("--windowed 639x720", "at least 640x360")]
    [InlineData("--windowed 1280x359", "at least 640x360")]
    [InlineData("--windowed -5x720", "--windowed needs a size")]
    [InlineData("--windowed 99999999999x720", "--windowed needs a size")]
    [InlineData("--screenshot-after 3", "--screenshot-after needs")]
    [InlineData("--screenshot-after NaN /tmp/a.png", "--screenshot-after needs")]
    [InlineData("--screenshot-after -1 /tmp/a.png", "--screenshot-after needs")]
    [InlineData("--screenshot-after 1 /tmp/a.txt", "must end in .png")]
    [InlineData("--bench-frames 0", "--bench-frames needs")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--bench-all --scene Town", "--bench-all runs every scene")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string expected)
    {
        var r = CommandLine.Parse(line.Split(' '));
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
    }

    /// <summary>
    /// Either bench flag alone gives 600 frames. An explicit count wins even when it stands before
    /// them, as the row with 50 shows.
    /// </summary>
    [Theory]
    [InlineData("--bench-all", 600, true, false)]
    [InlineData("--bench-path --scene Town", 600, false, true)]
    [InlineData("--bench-frames 50 --bench-all --bench-path", 50, true, true)]
    public void Bench_flags_run_600_frames_unless_told(string line, int frames, bool all, bool path)
    {
        var o = CommandLine.Parse(line.Split(' ')).Options!;
        Assert.Equal((frames, all, path), (o.BenchFrames, o.BenchAll, o.BenchPath));
    }

    [Fact]
    public void Every_keyboard_key_of_the_engine_has_one_raylib_key()
    {
        var mapped = KeyMap.Keys.Select(k => k.Key).ToList();
        // Equal counts before and after Distinct mean that no engine key is listed twice; the next
        // check does the same for the raylib side.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(KeyMap.Keys.Length, KeyMap.Keys.Select(k => k.Raylib).Distinct().Count());
        // None, Count and the three mouse buttons are not keyboard keys. Whatever remains must be
        // mapped, so a KeyCode added to the enum without a KeyMap entry fails here.
        var expected = Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Count or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2));
        Assert.Empty(expected.Except(mapped));
    }
}
