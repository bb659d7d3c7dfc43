using System.Diagnostics;
using System.Globalization;
using Furrow.Bench.Game;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Furrow.Bench.Persistence;

/// <summary>
/// The kill test at scale: <c>--kill-test N [DIR]</c> starts a child that saves every store kind in a loop
/// (settings, a keyed save of 300 entries, a raw file, an image, a field's mask-and-file pair), kills it with
/// SIGKILL at a random moment, reads everything back, and does that N times on the same folder. It reports torn
/// files (a file, or a pair, that does not agree with itself), lost saves (older than the last round the child
/// said was written), recoveries (a backup or the older pair used), and hangs. Then it throws hostile names at
/// the save files and counts those refused or kept inside the folder. Exit 0 when nothing was torn, lost or hung.
/// </summary>
internal static class KillRun
{
    private const string ChildFlag = "--save-loop";
    private const string KeyedName = "Farm_Kill.es3";
    private const string RawName = "recoltaKill";
    private const string ImageName = "KillImage.png";
    private const int Entries = 300;

    public static bool Handles(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length >= 2 && args[0] == ChildFlag) { exitCode = Child(args[1]); return true; }
        if (args.Length >= 2 && args[0] == "--kill-test")
        {
            exitCode = Parent(int.Parse(args[1], CultureInfo.InvariantCulture), args.Length > 2 ? args[2] : null);
            return true;
        }
        return false;
    }

    /// <summary>What one round leaves in the field: its stage, growth clock and painted texel count all follow from it.</summary>
    private static (int Stage, int Painted) FieldOf(int round) => (round % (Pamint.LastStage + 1), round % 500 + 1);

    private static int Child(string dir)
    {
        // A world of its own on the folder: a test host would delete the folder when it ends.
        var world = World.Reset(dir);
        var field = FieldBench.BuildField(world);
        EngineLoop.Step(1f / 60f);
        var image = new Texture2D(8, 8, TextureFormat.RGBA32);
        int round = PlayerPrefs.GetInt("round", 0);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        var stopAt = DateTime.UtcNow.AddSeconds(20); // a child whose parent died does not run on
        while (DateTime.UtcNow < stopAt)
        {
            round++;
            PlayerPrefs.SetInt("round", round);
            PlayerPrefs.SetString("check", "r" + round);
            for (int k = 0; k < Entries; k++) SaveFile.Save("Plants Stage_" + k, round, KeyedName);
            SaveFile.SaveRaw("r" + round, RawName);
            image.SetPixel32(0, 0, new Color32((byte)round, (byte)(round >> 8), (byte)(round >> 16), 255));
            image.SetPixel32(7, 7, new Color32((byte)round, (byte)(round >> 8), (byte)(round >> 16), 255));
            SaveFile.SaveImage(image, ImageName);
            var (stage, painted) = FieldOf(round);
            field._splatMap!.Fill(new RectInt(0, 0, 1024, 1024), new Color(0f, 0f, 0f, 1f));
            field._splatMap.Fill(new RectInt(0, 0, painted, 1), new Color(1f, 0f, 0f, 1f));
            field.stage = stage;
            field.currentTimeGrowing = round;
            field.SaveTerrainData();
            EngineLoop.Step(1f / 60f);
            Console.Out.WriteLine("saved " + round.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;
    }

    private sealed record Tally
    {
        public int Kills, Torn, Lost, Recovered, Hangs, LastSaved;
        public readonly List<string> Problems = new();
    }

    private static int Parent(int kills, string? dirArg)
    {
        var dir = dirArg ?? Path.Combine(Path.GetTempPath(), "furrow-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var t = new Tally();
        var rng = new Random(20261225);
        var self = typeof(KillRun).Assembly.Location;
        var dotnet = Environment.ProcessPath ?? "dotnet";
        var clock = Stopwatch.StartNew();
        using var host = new EngineHost(developmentBuild: false); // the checks' log and clock; its own folder is scratch
        for (int i = 0; i < kills; i++)
        {
            int lastSaved = KillOnce(dotnet, self, dir, rng.Next(5, 300), t);
            t.Kills++;
            Check(host.Log, dir, lastSaved, t);
            // Whatever the check's world still holds is written now, before the next child starts on the folder.
            long before = AtomicFile.WriteCount;
            World.Reset(host.DataPath);
            if (AtomicFile.WriteCount != before) t.Problems.Add($"kill {t.Kills}: the check wrote {AtomicFile.WriteCount - before} files");
            if ((i + 1) % 100 == 0) Console.WriteLine($"{i + 1} kills, {t.Torn} torn, {t.Lost} lost, {t.Recovered} recovered, {t.Hangs} hangs");
        }
        var (refused, contained, hostile) = HostileNames(dir);
        World.Reset(host.DataPath);
        Console.WriteLine($"kill test: {t.Kills} kills in {clock.Elapsed.TotalSeconds:0} s across prefs, keyed, raw, image and field-pair stores; " +
                          $"last round {t.LastSaved}; torn {t.Torn}, lost {t.Lost}, recovered {t.Recovered}, hangs {t.Hangs}");
        Console.WriteLine($"hostile names: {hostile}, refused {refused}, written inside the folder {contained}, escaped {hostile - refused - contained}");
        foreach (var p in t.Problems.Take(20)) Console.WriteLine("  " + p);
        if (dirArg is null) Directory.Delete(dir, recursive: true);
        return t.Torn + t.Lost + t.Hangs == 0 && refused + contained == hostile ? 0 : 1;
    }

    /// <summary>Runs a child until <paramref name="delayMs"/> after it is ready, kills it; the last round it reported written.</summary>
    private static int KillOnce(string dotnet, string self, string dir, int delayMs, Tally t)
    {
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", self, ChildFlag, dir }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        int lastSaved = 0;
        var ready = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready") ready.Set();
            else if (e.Data?.StartsWith("saved ", StringComparison.Ordinal) == true)
                Volatile.Write(ref lastSaved, int.Parse(e.Data.AsSpan(6), CultureInfo.InvariantCulture));
        };
        child.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            t.Hangs++;
            t.Problems.Add($"kill {t.Kills + 1}: the child never got ready");
        }
        else Thread.Sleep(delayMs);
        // Whatever it said before the kill is what it had finished writing.
        int said = Volatile.Read(ref lastSaved);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return said;
    }

    private static void Check(CaptureLogSink log, string dir, int lastSaved, Tally t)
    {
        log.Clear();
        var world = World.Reset(dir);
        int kill = t.Kills;
        void Torn(string why) { t.Torn++; t.Problems.Add($"kill {kill}: torn: {why}"); }
        void Lost(string what, int got) { t.Lost++; t.Problems.Add($"kill {kill}: {what} at round {got}, the child had written {lastSaved}"); }

        int round = PlayerPrefs.GetInt("round", 0);
        if (PlayerPrefs.GetString("check", "r0") != "r" + round) Torn($"prefs round {round} with check '{PlayerPrefs.GetString("check", "")}'");
        if (round < lastSaved) Lost("prefs", round);

        var keyed = Enumerable.Range(0, Entries).Select(k => SaveFile.Load("Plants Stage_" + k, 0, KeyedName)).Distinct().ToList();
        if (keyed.Count != 1) Torn("keyed file mixes rounds " + string.Join(",", keyed.Take(5)));
        else if (keyed[0] < lastSaved) Lost("keyed file", keyed[0]);

        var raw = SaveFile.LoadRawString(RawName, "r0");
        if (!raw.StartsWith('r') || !int.TryParse(raw.AsSpan(1), CultureInfo.InvariantCulture, out int rawRound)) Torn($"raw file '{raw}'");
        else if (rawRound < lastSaved) Lost("raw file", rawRound);

        var img = SaveFile.LoadImage(ImageName, 8, 8);
        if (img is not null)
        {
            Color32 a = img.GetPixel32(0, 0), b = img.GetPixel32(7, 7);
            int imgRound = a.r | (a.g << 8) | (a.b << 16);
            if (!a.Equals(b)) Torn("image corners differ");
            else if (imgRound < lastSaved) Lost("image", imgRound);
        }
        else if (lastSaved > 0) Lost("image", 0);

        var field = FieldBench.BuildField(world);
        EngineLoop.Step(1f / 60f);
        int fieldRound = (int)field.currentTimeGrowing;
        var (stage, painted) = FieldOf(fieldRound);
        if (fieldRound > 0 && (field.stage, field.pixelPaint) != (stage, painted))
            Torn($"field round {fieldRound}: stage {field.stage} with {field.pixelPaint} texels, written as stage {stage} with {painted}; " +
                 string.Join(" | ", log.Messages.Take(4)));
        if (fieldRound < lastSaved) Lost("field", fieldRound);

        if (log.Lines.Any(l => l.Message.Contains("restored from its backup") || l.Message.Contains("the older pair is kept"))) t.Recovered++;
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        if (errors.Count > 0) t.Problems.Add($"kill {kill}: errors: " + string.Join(" | ", errors.Take(3)));
        t.LastSaved = Math.Max(t.LastSaved, lastSaved);
    }

    /// <summary>Names a save file could be given from game data that must not reach any path outside the folder.</summary>
    private static (int Refused, int Contained, int Total) HostileNames(string dir)
    {
        string[] names =
        [
            "", ".", "..", "../escape", "..\\escape", "/etc/passwd", "sub/file", "a\0b", "   ", "x/../../y",
            "prefs.json", "furrow.lock", "config.json", "logs", "Farm.bak", "Farm.tmp", "Farm.corrupt-1",
            new string('a', 201), new string('é', 110), "CON", "aux.es3", "COM1", "lpt2.png", "trailing.", "trailing ",
            "a:b", "a|b", "a?b", "a*b", "a<b>", "line\nbreak", "esc\u001B[2J", "half" + '\uD800', "half" + '\uDC00',
            "Farm_Field1.es3", "recoltaTrailer(Clone)", "Câmp1workedArea.png",
        ];
        World.Reset(dir);
        var root = Path.GetFullPath(dir);
        int refused = 0, contained = 0;
        foreach (var n in names)
        {
            var path = SaveFileStore.Current.PathOf(n);
            if (path is null) { refused++; continue; }
            SaveFile.SaveRaw("x", n);
            EngineLoop.Step(1f / 60f);
            if (Path.GetDirectoryName(path) == root && File.Exists(path)) contained++;
        }
        return (refused, contained, names.Length);
    }
}
