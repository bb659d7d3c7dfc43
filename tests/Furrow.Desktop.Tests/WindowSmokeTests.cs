using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The executable in a real (virtual) window: every scene loads and draws, screenshots are real frames, and
/// every way out of the game runs the quit hooks. Needs xvfb-run; without it the tests say so and pass,
/// except on CI, where a missing display is a broken machine.
/// </summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    private bool DisplayAvailable()
    {
        if (FurrowProcess.XvfbRun is not null) return true;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("xvfb-run is missing on CI: run scripts/install-smoke-deps.sh first");
        output.WriteLine("skipped: no xvfb-run (install it with scripts/install-smoke-deps.sh)");
        return false;
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public void A_signal_quits_through_the_quit_hooks_and_exits_cleanly(int signal)
    {
        if (!DisplayAvailable()) return;
        using var data = new TempDataDir();
        using var p = FurrowProcess.Start(true, "--scene", "Sandbox", "--data-dir", data.Path);
        Assert.True(p.WaitForOutput("furrow: running Sandbox", RunTimeout), $"never ran\n{p.Stdout}\n{p.Stderr}");
        int pid = int.Parse(Regex.Match(p.Stdout, @"\(pid (\d+)\)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        FurrowProcess.SendSignal(pid, signal);
        int rc = p.WaitForExit(RunTimeout);
        Assert.True(rc == 0, $"exit {rc}\n{p.Stdout}\n{p.Stderr}");
        var log = File.ReadAllText(Path.Combine(data.Path, "logs", "furrow.log"));
        Assert.Contains("Sandbox: quit hook ran", log);
        Assert.Contains("Furrow quit", log);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_non_zero()
    {
        if (!DisplayAvailable()) return;
        using var data = new TempDataDir();
        using var first = FurrowProcess.Start(true, "--scene", "Sandbox", "--data-dir", data.Path);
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

    [Fact]
    public void An_unknown_scene_is_refused_before_a_window_opens()
    {
        using var data = new TempDataDir();
        int rc = FurrowProcess.RunToEnd(false, RunTimeout, out _, out var stderr, "--scene", "Nowhere", "--data-dir", data.Path);
        Assert.Equal(2, rc);
        Assert.Contains("unknown scene 'Nowhere'", stderr);
    }
}
