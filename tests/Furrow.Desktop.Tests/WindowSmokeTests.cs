/*
 * Launches the game as a child process through FurrowProcess and judges it from outside, by its
 * exit status, its console output and the files it leaves behind. The first argument to RunToEnd
 * and Start is true where the game must reach its loop and false where it is expected to refuse
 * and end first. RunToEnd starts and waits in one call, while Start hands back the live process so
 * that a test can wait for a line of output or send a signal. The statuses checked are 0 for a
 * clean quit, 1 for a crash or a missing display, and 2 for a refused option or scene name.
 */
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The executable in a real (virtual) window: every scene loads and draws, screenshots are real frames, and
/// every way out of the game runs the quit hooks. Needs xvfb-run; without it the window tests show as skipped,
/// except on CI, where a missing display is a broken machine and they fail.
/// </summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The limit applies to each wait, not to a whole test: one that waits for output and then for
    /// the exit can take up to 240 seconds.
    /// </summary>
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void Smoke_test_loads_every_scene_and_saves_real_screenshots_of_the_window_size()
    {
        using var data = new TempDataDir();
        int rc = FurrowProcess.RunToEnd(true, RunTimeout, out var stdout, out var stderr,
            "--smoke-test", "--data-dir", data.Path, "--windowed", "1024x600");
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(rc == 0, $"exit {rc}\n{stdout}\n{stderr}");

        var shots = Directory.GetFiles(data.Path, "smoke-*.png");
        // Besides naming a scene that must be there, this keeps the loop below from passing on an
        // empty list.
        Assert.Contains(shots, s => s.EndsWith("smoke-Sandbox.png", StringComparison.Ordinal));
        foreach (var shot in shots)
        {
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1024, 600), (img.Width, img.Height));
            var colours = new HashSet<int>();
            // Samples one pixel in 97 and packs its three bytes into one int, so 1024 x 600 =
            // 614400 pixels give 6335 samples. As 97 does not divide the width, the sampled column
            // shifts from row to row instead of tracing the same vertical stripes.
            for (int i = 0; i < img.Data.Length; i += 3 * 97) colours.Add(img.Data[i] | (img.Data[i + 1] << 8) | (img.Data[i + 2] << 16));
            Assert.True(colours.Count >= 16, $"{Path.GetFileName(shot)} looks blank: {colours.Count} colours");
        }
        // The run ends in whichever scene the tour visits last; what matters is that it quit through the hooks.
        Assert.Contains("Furrow quit: the smoke test visited every scene", File.ReadAllText(Path.Combine(data.Path, "logs", "furrow.log")));
    }

    [WindowFact]
    public void A_relative_screenshot_path_is_taken_from_where_the_game_was_started()
    {
        using var data = new TempDataDir();
        using var cwd = new TempDataDir();
        // The working directory and the data folder are two different folders, so a screenshot
        // resolved against the data folder would not be found below.
        using var p = FurrowProcess.Start(true, ["--scene", "Sandbox", "--data-dir", data.Path, "--screenshot-after", "0.5", "shot.png"], null, cwd.Path);
        int rc = p.WaitForExit(RunTimeout);
        Assert.True(rc == 0, $"exit {rc}\n{p.Stdout}\n{p.Stderr}");
        var shot = Path.Combine(cwd.Path, "shot.png");
        Assert.True(File.Exists(shot), $"no {shot}\n{p.Stdout}");
        // No --windowed is passed here, so this is the width the game picks by itself.
        Assert.Equal(1280, ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue).Width);
    }

    [WindowTheory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    [InlineData(1)]  // SIGHUP: the terminal was closed
    [InlineData(3)]  // SIGQUIT
    public void A_signal_quits_through_the_quit_hooks_and_exits_cleanly(int signal)
    {
        using var data = new TempDataDir();
        // Using declarations are disposed in reverse order, so the process is let go before the
        // folder it writes to.
        using var p = FurrowProcess.Start(true, "--scene", "Sandbox", "--data-dir", data.Path);
        // The signal must not be sent before the game is up: this test is about quitting from the
        // running loop, and the pid has to be in the output by then.
        Assert.True(p.WaitForOutput("furrow: running Sandbox", RunTimeout), $"never ran\n{p.Stdout}\n{p.Stderr}");
        // The game reports its own pid, which still holds if the child started here is a wrapper
        // around it. Without a match the group is empty and int.Parse throws, which fails the
        // test.
        int pid = int.Parse(Regex.Match(p.Stdout, @"\(pid (\d+)\)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        FurrowProcess.SendSignal(pid, signal);
        int rc = p.WaitForExit(RunTimeout);
        // A process killed by the signal itself would not give 0; a shell reports 143 for SIGTERM,
        // for example.
        Assert.True(rc == 0, $"exit {rc}\n{p.Stdout}\n{p.Stderr}");
        var log = File.ReadAllText(Path.Combine(data.Path, "logs", "furrow.log"));
        Assert.Contains("Sandbox: quit hook ran", log);
        Assert.Contains("Furrow quit: a quit signal", log);
        // The quit hook's prefs write reached the disk: the stores were flushed before the process ended.
        Assert.Contains("SandboxQuitCount", File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
    }

    [WindowFact]
    public void A_crash_in_the_loop_is_logged_with_its_stack_and_exits_non_zero_with_one_line()
    {
        using var data = new TempDataDir();
        // The variable makes the loop throw after a number of frames, and its name comes back in
        // the crash message checked below.
        using var p = FurrowProcess.Start(true, ["--scene", "Sandbox", "--data-dir", data.Path], new() { ["FURROW_TEST_CRASH_AFTER_FRAMES"] = "20" });
        int rc = p.WaitForExit(RunTimeout);
        Assert.True(rc == 1, $"exit {rc}\n{p.Stdout}\n{p.Stderr}");
        // The console gets one line and the log gets the stack, so a second line with this prefix
        // is a failure too.
        var crashLines = p.Stderr.Split('\n').Where(l => l.StartsWith("furrow: crashed", StringComparison.Ordinal)).ToList();
        Assert.Single(crashLines);
        Assert.Contains("FURROW_TEST_CRASH_AFTER_FRAMES", crashLines[0]);
        var log = File.ReadAllText(Path.Combine(data.Path, "logs", "furrow.log"));
        Assert.Contains("InvalidOperationException", log);
        Assert.Contains("DesktopApp.RunWithLog", log); // the stack is in the log
        // The quit hooks ran after all, and what they saved reached the disk.
        Assert.Contains("Sandbox: quit hook ran", log);
        Assert.Contains("SandboxQuitCount", File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
    }

    [WindowFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_non_zero()
    {
        using var data = new TempDataDir();
        using var first = FurrowProcess.Start(true, "--scene", "Sandbox", "--data-dir", data.Path);
        // The first game has to be up before the second starts, otherwise either of them could be
        // the one refused. It stays alive until the end of the test.
        Assert.True(first.WaitForOutput("furrow: running", RunTimeout), $"first never ran\n{first.Stdout}\n{first.Stderr}");
        int rc = FurrowProcess.RunToEnd(false, RunTimeout, out _, out var stderr, "--data-dir", data.Path);
        Assert.NotEqual(0, rc);
        Assert.Contains("already running", stderr);
    }

    [Theory]
    [InlineData("--warp-speed", "unknown option '--warp-speed'")]
    [InlineData("--windowed", "--windowed needs a size")]
    public void A_bad_command_line_exits_with_status_2_and_a_message(string arg, string message)
    {
        int rc = FurrowProcess.RunToEnd(false, RunTimeout, out _, out var stderr, arg);
        Assert.Equal(2, rc);
        Assert.Contains(message, stderr);
    }

    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":31999", "cannot open the X display ':31999'")]
    public void With_no_display_it_says_so_and_exits_1_instead_of_dying_in_native_code(string display, string message)
    {
        // The messages are about X displays, so on other systems the test returns here and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempDataDir();
        // Setting DISPLAY for the child alone gives the same outcome on a desktop and on a machine
        // with no screen.
        using var p = FurrowProcess.Start(false, ["--scene", "Sandbox", "--data-dir", data.Path], new() { ["DISPLAY"] = display });
        int rc = p.WaitForExit(RunTimeout);
        Assert.True(rc == 1, $"exit {rc}\n{p.Stdout}\n{p.Stderr}");
        Assert.Contains(message, p.Stderr);
    }

    [Fact]
    public void An_unknown_scene_is_refused_before_a_window_opens()
    {
        using var data = new TempDataDir();
        // The previous run's log stays as it was: a typo does not turn it over.
        Directory.CreateDirectory(Path.Combine(data.Path, "logs"));
        // A known line is planted so that both ways of disturbing the log show: overwriting
        // changes this text, and turning it over creates furrow-prev.log.
        File.WriteAllText(Path.Combine(data.Path, "logs", "furrow.log"), "the previous run\n");
        int rc = FurrowProcess.RunToEnd(false, RunTimeout, out _, out var stderr, "--scene", "Nowhere", "--data-dir", data.Path);
        Assert.Equal(2, rc);
        Assert.Contains("unknown scene 'Nowhere'", stderr);
        Assert.Equal("the previous run\n", File.ReadAllText(Path.Combine(data.Path, "logs", "furrow.log")));
        Assert.False(File.Exists(Path.Combine(data.Path, "logs", "furrow-prev.log")));
    }
}
