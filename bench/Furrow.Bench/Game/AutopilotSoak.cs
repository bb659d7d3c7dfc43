using System.Diagnostics;
using System.Globalization;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Autopilot;

namespace Furrow.Bench.Game;

/// <summary>
/// The soak: <c>--autopilot-soak [SCENE] [GAME-SECONDS] [WARM-UP-SECONDS]</c> lets the autopilot play headless for a
/// warm-up (300 s by default) and then for that long (an hour by default), and reports exceptions and errors in the log, managed heap and resident memory after warm-up and at
/// the end, open file descriptors, the files in the data folder, sales and the speed against real time. Exit 0
/// when nothing threw and memory stayed within 5 % (heap) of its size after warm-up.
/// </summary>
internal static class AutopilotSoak
{
    public const string Flag = "--autopilot-soak";
    private const float FrameTime = 0.1f;
    private const float WarmUp = 300f;

    /// <summary>Scene registrations the soak may start in, by name. "Boot" is the whole game from its first scene.</summary>
    public static readonly Dictionary<string, Action> Scenes = new(StringComparer.Ordinal)
    {
        [Furrow.Game.Content.Scenes.GameScenes.Boot] = Furrow.Game.Content.Scenes.GameScenes.Register,
        [Furrow.Game.Logistics.LogisticsScene.Name] = Furrow.Game.Logistics.LogisticsScene.Register,
        [Orvanta.FarmData.FieldWorkScene.Name] = Orvanta.FarmData.FieldWorkScene.Register,
    };

    public const string UntilFlag = "--autopilot-until";

    public static bool Handles(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length >= 3 && args[0] == UntilFlag)
        {
            exitCode = PlayUntil(args[1], args[2]);
            return true;
        }
        if (args.Length == 0 || args[0] != Flag) return false;
        string scene = args.Length > 1 ? args[1] : Furrow.Game.Content.Scenes.GameScenes.Boot;
        float seconds = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 3600f;
        float warmUp = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : WarmUp;
        exitCode = Run(scene, seconds, warmUp);
        return true;
    }

    private static int Run(string scene, float gameSeconds, float warmUp)
    {
        if (Scenes.TryGetValue(scene, out var register)) register();
        using var host = new EngineHost(developmentBuild: false) { FrameTime = FrameTime };
        host.LoadScene(scene, maxSeconds: 120f);
        // The demo's autopilot: it stays through the scene changes from the first scene to the farm.
        var pilot = DemoOverlay.Create().pilot!;
        int exceptions = 0, errors = 0;
        void Drain()
        {
            foreach (var (level, message) in host.Log.Lines)
            {
                if (level != LogLevel.Error) continue;
                // An exception escaping game code is logged as an error with its type and stack.
                if (message.Contains("Exception", StringComparison.Ordinal)) exceptions++;
                else errors++;
                if (exceptions + errors <= 5) Console.WriteLine("error: " + message);
            }
            host.Log.Clear();
        }

        var wall = Stopwatch.StartNew();
        RunGame(host, warmUp, Drain, pilot);
        var start = Measure(host);
        int salesAtStart = pilot.Sales;
        RunGame(host, gameSeconds, Drain, pilot);
        var end = Measure(host);
        wall.Stop();
        Drain();

        double speed = Time.time / wall.Elapsed.TotalSeconds;
        Console.WriteLine($"scene {scene}, {Time.time:F0} s of game time in {wall.Elapsed.TotalSeconds:F1} s: {speed:F0}x real time");
        Console.WriteLine($"exceptions {exceptions}, errors {errors}, failed tasks {pilot.Failures.Count}");
        foreach (var f in pilot.Failures.Take(10)) Console.WriteLine("  failed: " + f);
        Console.WriteLine($"sales {pilot.Sales} ({pilot.Sales - salesAtStart} after warm-up), money {GameCurrencyManager.Money}");
        Console.WriteLine($"managed heap {Mb(start.Heap)} -> {Mb(end.Heap)} MB ({Drift(start.Heap, end.Heap):+0.0;-0.0} %)");
        Console.WriteLine($"resident {Mb(start.Rss)} -> {Mb(end.Rss)} MB ({Drift(start.Rss, end.Rss):+0.0;-0.0} %)");
        Console.WriteLine("managed heap at each season's end: " + string.Join(", ", s_seasonEnds.Select(e => $"{e.At:F0} s: heap {Mb(e.Heap)} MB, resident {Mb(e.Rss)} MB")));
        Console.WriteLine($"open file descriptors {start.Fds} -> {end.Fds}");
        Console.WriteLine($"files in the data folder {start.Files} -> {end.Files}: {string.Join(", ", end.Names)}");
        // Heap drift between the same moments of play (season ends) when there are two; else start against end.
        double heapDrift = s_seasonEnds.Count >= 2 ? Drift(s_seasonEnds[0].Heap, s_seasonEnds[^1].Heap) : Drift(start.Heap, end.Heap);
        Console.WriteLine($"heap drift {heapDrift:+0.0;-0.0} %");
        bool ok = exceptions == 0 && Math.Abs(heapDrift) < 5.0 && end.Fds <= start.Fds + 2;
        Console.WriteLine(ok ? "soak: OK" : "soak: FAILED");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// <c>--autopilot-until STAGE DIR</c>: plays from the first scene until the played field reaches STAGE (0-3, or
    /// "ripe", or "sold"), quits the game as a player would (everything saved) and copies the data folder to DIR, so
    /// the window can go on from there (<c>furrow --demo --data-dir DIR</c>).
    /// </summary>
    private static int PlayUntil(string stage, string dir)
    {
        Furrow.Game.Content.Scenes.GameScenes.Register();
        using var host = new EngineHost(developmentBuild: false) { FrameTime = FrameTime };
        host.LoadScene(Furrow.Game.Content.Scenes.GameScenes.Boot);
        var pilot = DemoOverlay.Create().pilot!;
        bool Reached()
        {
            var f = pilot.Plan.TargetField;
            if (f is null || pilot.StagesSeen.Count < 2) return false;
            return stage switch
            {
                "ripe" => f.plantGrowed,
                "sold" => pilot.Sales > 0,
                _ => f.stage == int.Parse(stage, CultureInfo.InvariantCulture),
            };
        }
        bool ok = host.RunUntil(Reached, 20000f);
        Console.WriteLine($"{(ok ? "reached" : "did not reach")} {stage} after {Time.time:F0} s of game time; money {GameCurrencyManager.Money}");
        host.Quit();
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(host.DataPath, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(host.DataPath, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to, overwrite: true);
        }
        return ok ? 0 : 1;
    }

    /// <summary>Managed heap at each season's end (the field back at stage 0 after a harvest): the same moment of play each time.</summary>
    private static readonly List<(float At, long Heap, long Rss)> s_seasonEnds = new();

    private static void RunGame(EngineHost host, float seconds, Action drain, Autopilot? pilot = null)
    {
        float until = Time.time + seconds;
        int frames = 0, seen = pilot?.StagesSeen.Count ?? 0, stopped = 0;
        while (Time.time < until)
        {
            host.Step();
            // A game left paused never reaches the end: say so and stop.
            stopped = Time.timeScale == 0f ? stopped + 1 : 0;
            if (stopped > 3000)
            {
                Console.WriteLine($"paused for 3000 frames at {Time.time:F0} s; task {pilot?.Current}; last lines: "
                    + string.Join(" | ", host.Log.Messages.TakeLast(8)));
                break;
            }
            if (++frames % 600 == 0) drain();
            if (pilot is null || pilot.StagesSeen.Count == seen) continue;
            seen = pilot.StagesSeen.Count;
            if (seen >= 2 && pilot.StagesSeen[^1] == 0 && pilot.StagesSeen[^2] == Orvanta.FarmData.Pamint.LastStage)
                s_seasonEnds.Add((Time.time, GC.GetTotalMemory(forceFullCollection: true), Resident()));
        }
    }

    private readonly record struct Sample(long Heap, long Rss, int Fds, int Files, string[] Names);

    private static Sample Measure(EngineHost host)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        int fds = Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : -1;
        var names = Directory.GetFiles(host.DataPath, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(host.DataPath, f)).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        return new Sample(heap, self.WorkingSet64, fds, names.Length, names);
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private static double Mb(long bytes) => Math.Round(bytes / 1048576.0, 1);

    private static double Drift(long from, long to) => from == 0 ? 0 : (to - from) * 100.0 / from;
}
