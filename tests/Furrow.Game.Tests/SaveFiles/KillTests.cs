/*
 * Kills a saving child process at random moments and checks what it left on disk. Each of the 12
 * attempts starts this assembly with the SaveLoopChild flag on the same data folder, waits for
 * "ready", sleeps briefly and kills it. The parent then resets its own world onto that folder and
 * compares the prefs, the keyed file and the raw file, which the child fills from one round
 * number. Children resume from the saved round, so progress adds up across attempts, and problems
 * are collected and asserted at the end.
 */
using System.Diagnostics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;

namespace Furrow.Game.Tests.SaveFiles;

public class KillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Prefers the path the SDK passes to its child processes, then this process if it is dotnet
    /// itself, and last the bare name, which is looked up on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// Starts the game's save loop in a child process and kills it (SIGKILL) at random moments, many times over.
    /// After every kill each file must read back whole and self-consistent from the file itself, never torn.
    /// </summary>
    [Fact]
    public async Task Killing_the_process_mid_write_never_leaves_a_torn_file()
    {
        using var host = new EngineHost();
        var dll = typeof(SaveLoopChild).Assembly.Location;
        var dotnet = DotnetHost();
        var rng = new Random(1234);
        int lastRound = 0, kills = 0, torn = 0;
        var problems = new List<string>();

        for (int attempt = 0; attempt < 12; attempt++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", dll, SaveLoopChild.Flag, host.DataPath }) psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            try
            {
                // The child prints this once its world is set up, so the delay below falls within
                // its save loop and not its startup. A silent child ends in a TimeoutException
                // after 30 seconds.
                var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("ready", ready);
                await Task.Delay(rng.Next(5, 250));
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
            kills++;

            // Makes the reads below come from the child's files. The log is cleared afterwards so
            // that errors found later belong to this attempt.
            World.Reset(host.DataPath);
            host.Log.Clear();
            int round = PlayerPrefs.GetInt("round", -1);
            string check = PlayerPrefs.GetString("check", "");
            var keyed = SaveFileStore.Current.Keyed(SaveLoopChild.KeyedName)!;
            // A round writes its number to all 300 entries, so a whole file yields one distinct
            // value. An absent file also yields one, the default -1.
            var values = Enumerable.Range(0, SaveLoopChild.Entries)
                .Select(k => SaveFile.Load("Plants Stage_" + k, -1, SaveLoopChild.KeyedName)).Distinct().ToList();
            var raw = SaveFile.LoadRawString(SaveLoopChild.RawName, "none");

            bool bad = false;
            void Fail(string why) { bad = true; problems.Add($"kill {kills}: {why}"); }
            if (PrefsStore.Current.Keyed.LoadStatus != FileReadStatus.Ok && round > 0) Fail("prefs " + PrefsStore.Current.Keyed.LoadStatus);
            if (check != "r" + round) Fail($"prefs round {round} but check '{check}'");
            if (round < lastRound) Fail($"round went back from {lastRound} to {round}");
            // Prefs and keyed file are separate writes, so a kill between them may leave them one
            // round apart: 42 against 41 passes, 43 against 41 fails.
            if (values.Count != 1) Fail("keyed file mixes rounds: " + string.Join(",", values));
            else if (keyed.LoadStatus == FileReadStatus.Ok && Math.Abs(values[0] - round) > 1) Fail($"keyed round {values[0]} vs prefs {round}");
            // Falling back to the backup counts as a failure too, because the main file has to be
            // whole by itself.
            if (keyed.LoadStatus is FileReadStatus.Failed or FileReadStatus.FromBackup) Fail("keyed " + keyed.LoadStatus);
            if (raw != "none" && !raw.StartsWith('r')) Fail($"raw file '{raw}'");
            if (host.Log.Lines.Any(l => l.Level == LogLevel.Error)) Fail(string.Join(" | ", host.Log.Messages));
            if (bad) torn++;
            lastRound = Math.Max(lastRound, round);
        }

        output.WriteLine($"{kills} kills, {lastRound} save rounds reached, {torn} torn or inconsistent");
        Assert.True(torn == 0, string.Join("\n", problems));
        // Guards against an empty pass: with 12 kills, at least 13 rounds must have been saved.
        Assert.True(lastRound > kills, $"the children saved only {lastRound} rounds over {kills} kills");
    }
}
