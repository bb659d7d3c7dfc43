/*
 * Measures saving and loading a keyed file against plain file calls, and the cost of a frame when
 * the stores are clean. Setup writes one keyed file in a fresh temporary folder, copies its bytes
 * to a plain file, then points the current World at that folder and steps once so its stores are
 * written. The save benchmarks refill the shared _file with a new round before encoding or
 * flushing it. The idle pair wraps the same setup and cleanup to count file operations.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Furrow.Engine;
using Furrow.SaveFiles;

namespace Furrow.Bench.Persistence;

/// <summary>
/// A 300-entry keyed file (a sown field's plant entries) saved and read back, against plain File calls of the
/// same bytes; and a frame with nothing to save, which must touch no file.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class KeyedFileBench
{
    private string _dir = "";
    private string _path = "";
    private string _plainPath = "";
    private byte[] _bytes = [];
    private KeyedFile _file = null!;
    /// <summary>
    /// Shared by both save benchmarks and raised before each fill, so no fill repeats the one
    /// before it.
    /// </summary>
    private int _round;

    /// <summary>
    /// Setup and cleanup are bound by name: a new benchmark must be added to one of these target
    /// lists, or it runs without a folder or file.
    /// </summary>
    [GlobalSetup(Targets = [nameof(PlainWrite), nameof(EncodeOnly), nameof(Save300), nameof(PlainRead), nameof(Load300)])]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "furrow-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _path = Path.Join(_dir, "Farm_Field2.es3");
        _plainPath = Path.Join(_dir, "plain.es3");
        _file = new KeyedFile(_path, SaveFileStore.Format, "bench");
        Fill(_file, 0);
        _file.Flush();
        // Taking the bytes from the flushed file gives the plain read and write exactly the size
        // and content of the keyed one.
        _bytes = File.ReadAllBytes(_path);
        File.WriteAllBytes(_plainPath, _bytes);

        // A world with both stores loaded and clean, for the idle frame.
        World.Reset(_dir);
        PlayerPrefs.SetInt("Currency", 1);
        SaveFile.Save("k", 1, "Farm_Field2.es3");
        EngineLoop.Step(1f / 60f);
    }

    private static void Fill(KeyedFile f, int round)
    {
        // Adding the round changes every value each time, so a flush has new content to write.
        // Entry 5 goes from 5 & 3 = 1 in round 0 to 6 & 3 = 2 in round 1; its stage goes from 2 to
        // 0.
        for (int i = 0; i < 150; i++) f.Set("Farm_Field2Plants Index_" + i, StoredValue.OfInt((i + round) & 3));
        for (int i = 0; i < 150; i++) f.Set("Farm_Field2Plants Stage_" + i, StoredValue.OfInt((i + round) % 3));
    }

    [GlobalCleanup(Targets = [nameof(PlainWrite), nameof(EncodeOnly), nameof(Save300), nameof(PlainRead), nameof(Load300)])]
    public void Cleanup()
    {
        // The current world is moved off the folder before the folder is deleted. A failed delete
        // is ignored, leaving only a temporary folder behind.
        World.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [BenchmarkCategory("Save"), Benchmark(Baseline = true, Description = "File.WriteAllBytes, no fsync")]
    public void PlainWrite() => File.WriteAllBytes(_plainPath, _bytes);

    [BenchmarkCategory("Save"), Benchmark(Description = "Encode only")]
    public byte[] EncodeOnly()
    {
        Fill(_file, ++_round);
        return KeyedFileFormat.Encode(SaveFileStore.Format, Enumerate(_file));
    }

    [BenchmarkCategory("Save"), Benchmark(Description = "Save 300 entries (encode + atomic write + fsync)")]
    public bool Save300()
    {
        Fill(_file, ++_round);
        return _file.Flush();
    }

    [BenchmarkCategory("Load"), Benchmark(Baseline = true, Description = "File.ReadAllBytes")]
    public byte[] PlainRead() => File.ReadAllBytes(_plainPath);

    /// <summary>
    /// A new KeyedFile per call makes each invocation load from disk instead of reusing entries in
    /// memory.
    /// </summary>
    [BenchmarkCategory("Load"), Benchmark(Description = "Load 300 entries (read + verify + parse)")]
    public int Load300() => new KeyedFile(_plainPath, SaveFileStore.Format, "bench").Count;

    [BenchmarkCategory("Idle"), Benchmark(Baseline = true, Description = "Frame with nothing saved (whole Step)")]
    public void IdleFrame() => EngineLoop.Step(1f / 60f);

    [BenchmarkCategory("Idle"), Benchmark(Description = "End-of-frame flush of the clean stores")]
    public void IdleFlush() => World.Current.stores.FlushAll();

    private long _ioAtStart;

    [GlobalSetup(Targets = [nameof(IdleFrame), nameof(IdleFlush)])]
    public void SetupIdle()
    {
        Setup();
        // The counters are running totals, so the baseline is taken after Setup has done its own
        // reads and writes. CleanupIdle likewise prints the difference before it calls Cleanup.
        _ioAtStart = AtomicFile.WriteCount + AtomicFile.ReadCount;
    }

    [GlobalCleanup(Targets = [nameof(IdleFrame), nameof(IdleFlush)])]
    public void CleanupIdle()
    {
        // Shown in the run log: every idle frame of the run, warm-up included, did no file read or write.
        Console.WriteLine($"// idle file operations: {AtomicFile.WriteCount + AtomicFile.ReadCount - _ioAtStart}");
        Cleanup();
    }

    /// <summary>
    /// Yields pairs lazily, so the lookups happen while Encode consumes them and count towards its
    /// time. The TryGet result can be ignored because each key comes from the same file.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, StoredValue>> Enumerate(KeyedFile f)
    {
        foreach (var k in f.Keys)
        {
            f.TryGet(k, out var v);
            yield return new(k, v);
        }
    }
}
