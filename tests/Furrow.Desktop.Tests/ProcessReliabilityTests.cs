using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>Ways a run can end badly, and what the person who started it is told.</summary>
[Trait("Category", "Reliability")]
public sealed class ProcessReliabilityTests(ITestOutputHelper output)
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    private static int Pid(FurrowProcess p)
        => int.Parse(Regex.Match(p.Stdout, @"\(pid (\d+)\)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    private static FurrowProcess StartSandbox(string dataDir, Dictionary<string, string>? env = null)
    {
        var p = FurrowProcess.Start(true, ["--scene", "Sandbox", "--data-dir", dataDir], env);
        Assert.True(p.WaitForOutput("furrow: running Sandbox", RunTimeout), $"step 'start': never ran\n{p.Stdout}\n{p.Stderr}");
        return p;
    }

    [Fact]
    public void A_save_that_fails_at_quit_is_said_on_stderr_with_exit_4()
    {
        if (FurrowProcess.XvfbRun is null) { output.WriteLine("skipped: no xvfb-run"); return; }
        using var data = new TempDataDir();
        using var p = StartSandbox(data.Path);
        // The data folder is gone and a file stands in its place: no write can succeed any more.
        Directory.Delete(data.Path, recursive: true);
        File.WriteAllText(data.Path, "in the way");
        FurrowProcess.SendSignal(Pid(p), 15);
        int rc = p.WaitForExit(RunTimeout);
        File.Delete(data.Path);
        Assert.True(rc == 4, $"step 'quit': exit {rc}\n{p.Stdout}\n{p.Stderr}");
        Assert.Contains("furrow: could not save prefs.json (settings and progress)", p.Stderr);
        Assert.Contains("last good save is kept", p.Stderr);
    }

    [Fact]
    public void A_second_signal_ends_a_game_whose_loop_no_longer_answers()
    {
        if (FurrowProcess.XvfbRun is null) { output.WriteLine("skipped: no xvfb-run"); return; }
        using var data = new TempDataDir();
        using var p = StartSandbox(data.Path, new() { ["FURROW_TEST_STALL_ON_QUIT"] = "1" });
        int pid = Pid(p);
        FurrowProcess.SendSignal(pid, 15);
        // Only once the loop has taken up the first signal and hung does the second one come.
        Assert.True(p.WaitForOutput("the loop stalls now", RunTimeout), $"step 'stall': never stalled\n{p.Stdout}\n{p.Stderr}");
        FurrowProcess.SendSignal(pid, 2);
        int rc = p.WaitForExit(RunTimeout);
        Assert.True(rc == 1, $"step 'second signal': exit {rc}\n{p.Stdout}\n{p.Stderr}");
        Assert.Contains("furrow: quitting at once: a second signal (SIGINT)", p.Stderr);
    }
}
