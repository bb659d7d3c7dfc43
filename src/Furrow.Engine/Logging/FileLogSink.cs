using System.Globalization;
using System.Text;

namespace Furrow.Engine;

/// <summary>
/// Writes the log to <c>logs/furrow.log</c> in the data folder; the previous run's log is kept as
/// <c>logs/furrow-prev.log</c>. A line identical to the one before is not written again: it is counted, and one
/// line "… (repeated N times)" follows when a different line comes or the log is flushed, N being the number of
/// extra copies. A short cycle of lines that keeps coming back (two to four lines, such as a pair of trace
/// lines logged every frame) folds the same way into "… (the last P lines repeated: N more lines)".
/// Warnings and errors reach the disk at once; ordinary lines within about a second. Never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "furrow.log";
    public const string PreviousFileName = "furrow-prev.log";

    private static readonly long s_flushInterval = TimeSpan.FromSeconds(1).Ticks;

    private readonly object _lock = new();
    private StreamWriter? _writer;
    private const int MaxCycle = 4;

    /// <summary>The last lines written (at most <see cref="MaxCycle"/>), newest last.</summary>
    private readonly List<(LogLevel Level, string Message)> _recent = new();

    /// <summary>While folding: the cycle's length (its lines are the last ones of <see cref="_recent"/>), the next expected line, and how many were folded.</summary>
    private int _period;
    private int _next;
    private int _folded;
    private long _lastFlush;
    private bool _unflushed;
    private Timer? _timer;

    public FileLogSink(string dataFolder)
    {
        try
        {
            var dir = Path.Join(Path.GetFullPath(dataFolder), DataFolder.LogsFolderName);
            // A link planted at logs/ (or at the log's own name) would make the game write wherever it points.
            if (new DirectoryInfo(dir).LinkTarget is not null) throw new IOException($"'{dir}' is a link; the log is only written into a real folder");
            Directory.CreateDirectory(dir);
            FilePath = Path.Join(dir, FileName);
            var prev = Path.Join(dir, PreviousFileName);
            ClearLink(prev);
            ClearLink(FilePath);
            if (FileEntry.KindOf(FilePath) != EntryKind.Missing) File.Move(FilePath, prev, overwrite: true);
            var fs = new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = false };
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            // A quiet game still gets its last ordinary lines onto the disk within a second or so.
            _timer = new Timer(static s => ((FileLogSink)s!).FlushBuffer(), this, 1000, 1000);
        }
        catch (Exception e)
        {
            // No log file is no reason to stop the game.
            _writer = null;
            try { Console.Error.WriteLine($"Furrow: no log file ({e.Message})"); } catch { }
        }
    }

    /// <summary>A link at a log name is removed (never written through); a folder or pipe there stops the log.</summary>
    private static void ClearLink(string path)
    {
        if (FileEntry.KindOf(path) != EntryKind.Other) return;
        if (new FileInfo(path).LinkTarget is null) throw new IOException($"'{path}' is not an ordinary file");
        File.Delete(path);
    }

    /// <summary>The log file, or null when it could not be opened.</summary>
    public string? FilePath { get; }

    public bool IsOpen => _writer is not null;

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                if (Folds(level, message)) return;
                _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                _writer.Write(level switch { LogLevel.Warning => " [Warning] ", LogLevel.Error => " [Error] ", _ => " " });
                _writer.Write(message);
                _writer.Write('\n');
                _recent.Add((level, message));
                if (_recent.Count > MaxCycle) _recent.RemoveAt(0);
                _unflushed = true;
                long now = DateTime.UtcNow.Ticks;
                if (level != LogLevel.Info || now - _lastFlush >= s_flushInterval) FlushLocked(now);
            }
            catch (Exception)
            {
                // A full disk: drop the line rather than the game.
            }
        }
    }

    /// <summary>True when the line continues (or starts) a cycle of the last few lines and is only counted.</summary>
    private bool Folds(LogLevel level, string message)
    {
        if (_period > 0)
        {
            var expected = _recent[_recent.Count - _period + _next];
            if (expected.Level == level && string.Equals(expected.Message, message, StringComparison.Ordinal))
            {
                _folded++;
                _next = (_next + 1) % _period;
                return true;
            }
            WriteRepeats();
            return false;
        }
        for (int p = 1; p <= _recent.Count; p++)
        {
            var back = _recent[_recent.Count - p];
            if (back.Level != level || !string.Equals(back.Message, message, StringComparison.Ordinal)) continue;
            _period = p;
            _next = 1 % p;
            _folded = 1;
            return true;
        }
        return false;
    }

    private void WriteRepeats()
    {
        if (_period == 0 || _writer is null) return;
        var level = _recent[^1].Level;
        _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        _writer.Write(level switch { LogLevel.Warning => " [Warning] ", LogLevel.Error => " [Error] ", _ => " " });
        _writer.Write(_period == 1
            ? $"… (repeated {_folded.ToString(CultureInfo.InvariantCulture)} times)\n"
            : $"… (the last {_period.ToString(CultureInfo.InvariantCulture)} lines repeated: {_folded.ToString(CultureInfo.InvariantCulture)} more lines)\n");
        _period = 0;
        _next = 0;
        _folded = 0;
        _unflushed = true;
    }

    private void FlushLocked(long now)
    {
        _lastFlush = now;
        if (!_unflushed) return;
        _unflushed = false;
        _writer!.Flush();
    }

    private void FlushBuffer()
    {
        lock (_lock)
        {
            if (_writer is null || !_unflushed) return;
            try { FlushLocked(DateTime.UtcNow.Ticks); }
            catch (Exception) { }
        }
    }

    /// <summary>Writes out a pending repeat count and everything buffered.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                WriteRepeats();
                // The next repeat of the same lines starts a new count instead of being swallowed unseen.
                _recent.Clear();
                FlushLocked(DateTime.UtcNow.Ticks);
            }
            catch (Exception) { }
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    public void Dispose()
    {
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                WriteRepeats();
                _writer.Flush();
                _writer.Dispose();
            }
            catch (Exception) { }
            _writer = null;
            _timer?.Dispose();
            _timer = null;
            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        }
    }
}
