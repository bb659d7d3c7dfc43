/*
 * Checks how the log file sink folds repeated lines, keeps the previous run's file, gets errors to
 * disk early and copes with a folder it cannot use. The tests write through a sink on a temp
 * folder of their own, and the folding and restart tests read the text back through Lines. Those
 * tests dispose the sink first, because a count at the end of the log has no later line to push it
 * out.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Storage;

public class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Cuts off the first 24 characters, a timestamp of 23 such as "2026-01-01 00:00:00.000" and a
    /// space, so the expected text does not depend on the clock. A line shorter than that would
    /// throw.
    /// </summary>
    private string[] Lines(string file = FileLogSink.FileName)
        => File.ReadAllLines(Path.Join(_dir, "logs", file)).Select(l => l[24..]).ToArray();

    [Fact]
    public void Identical_consecutive_lines_fold_into_a_count()
    {
        using (var sink = new FileLogSink(_dir))
        {
            sink.Write(LogLevel.Info, "Trigger exit");
            // Four writes give one logged line and a count of the 3 that follow it.
            for (int i = 0; i < 4; i++) sink.Write(LogLevel.Info, "unload");
            sink.Write(LogLevel.Error, "unload"); // another level is another line
            sink.Write(LogLevel.Info, "sold");
            sink.Write(LogLevel.Info, "sold");
        }
        Assert.Equal(new[] { "Trigger exit", "unload", "… (repeated 3 times)", "[Error] unload", "sold", "… (repeated 1 times)" }, Lines());
    }

    [Fact]
    public void A_short_cycle_of_lines_logged_over_and_over_folds_too()
    {
        using (var sink = new FileLogSink(_dir))
        {
            sink.Write(LogLevel.Info, "start");
            for (int i = 0; i < 100; i++)
            {
                sink.Write(LogLevel.Info, "Test");
                sink.Write(LogLevel.Info, "Test2");
            }
            // This makes 201 lines in the cycle: the first 2 are logged and the other 199 counted,
            // the odd one included.
            sink.Write(LogLevel.Info, "Test"); // half a cycle more
            sink.Write(LogLevel.Info, "sold");
            sink.Write(LogLevel.Info, "a");
            sink.Write(LogLevel.Info, "b");
            sink.Write(LogLevel.Info, "c"); // no cycle: all written
        }
        Assert.Equal(new[] { "start", "Test", "Test2", "… (the last 2 lines repeated: 199 more lines)", "sold", "a", "b", "c" }, Lines());
    }

    [Fact]
    public void Previous_run_is_kept_and_a_new_log_started()
    {
        using (var first = new FileLogSink(_dir)) first.Write(LogLevel.Info, "run one");
        using (var second = new FileLogSink(_dir)) second.Write(LogLevel.Warning, "run two");
        Assert.Equal(new[] { "run one" }, Lines(FileLogSink.PreviousFileName));
        Assert.Equal(new[] { "[Warning] run two" }, Lines());
    }

    [Fact]
    public void Errors_reach_the_disk_before_the_sink_is_closed()
    {
        using var sink = new FileLogSink(_dir);
        sink.Write(LogLevel.Error, "crash");
        // The sink still has the file open for writing, so the reader has to share write access.
        using var fs = new FileStream(sink.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("[Error] crash", new StreamReader(fs).ReadToEnd());
    }

    [Fact]
    public void An_unusable_folder_makes_a_silent_sink()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Join(_dir, "file"), "x");
        // The root is a plain file, so no logs folder can be made under it.
        using var sink = new FileLogSink(Path.Join(_dir, "file"));
        Assert.False(sink.IsOpen);
        sink.Write(LogLevel.Error, "nowhere");
        sink.Flush();
    }
}
