/*
 * Chooses the data folder, locks it for one game and keeps a log in it. Resolve only works out an
 * absolute path, so the folder must exist before TryAcquire opens its lock file there, while the
 * log creates its own subfolder. The lock should be taken before the log is opened, because
 * opening the log moves the current one aside, even one another game is writing.
 */
namespace Furrow.Desktop.Hosting;

/// <summary>
/// Where the game keeps its files and the one-game-per-folder lock. Small and local to the desktop start:
/// the stores themselves live in the engine.
/// </summary>
internal static class LocalDataFolder
{
    /// <summary>$FURROW_DATA_DIR, else the --data-dir flag, else $XDG_DATA_HOME/furrow, else ~/.local/share/furrow.</summary>
    public static string Resolve(string? flag)
    {
        var env = Environment.GetEnvironmentVariable("FURROW_DATA_DIR");
        string dir;
        if (!string.IsNullOrWhiteSpace(env)) dir = env;
        else if (!string.IsNullOrWhiteSpace(flag)) dir = flag;
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is ignored like an unset one.
            if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(xdg, "furrow");
        }
        // A relative variable or flag resolves against the current directory: "saves" started from
        // /home/x gives /home/x/saves.
        return Path.GetFullPath(dir);
    }
}

/// <summary>An exclusive lock file held for the whole run, so two games never write the same folder.</summary>
internal sealed class LocalRunLock : IDisposable
{
    private FileStream? _stream;

    private LocalRunLock(FileStream s) => _stream = s;

    /// <summary>
    /// Null means the lock was not obtained: another game holds it, the folder is missing or access
    /// is denied.
    /// </summary>
    public static LocalRunLock? TryAcquire(string dataDir)
    {
        var path = Path.Combine(dataDir, "furrow.lock");
        try
        {
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            // Truncating first keeps digits of a longer old process id from surviving: 987 over
            // 12345 would read 98745.
            s.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            s.Write(pid);
            s.Flush();
            return new LocalRunLock(s);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        // Closing the stream releases the lock; the file stays on disk, so its presence alone does
        // not mean a game is running.
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>The log file: logs/furrow.log, the previous run's kept as furrow-prev.log.</summary>
internal sealed class LocalFileLog : ILogSinkWithFlush
{
    private readonly StreamWriter _w;
    private readonly object _lock = new();
    private string? _last;
    private int _repeats;

    public string Path { get; }

    public LocalFileLog(string dataDir)
    {
        var dir = System.IO.Path.Combine(dataDir, "logs");
        Directory.CreateDirectory(dir);
        Path = System.IO.Path.Combine(dir, "furrow.log");
        var prev = System.IO.Path.Combine(dir, "furrow-prev.log");
        // If the move fails, the next line still truncates the old log and the run goes on.
        try { if (File.Exists(Path)) File.Move(Path, prev, overwrite: true); } catch (IOException) { }
        _w = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
    }

    public void Write(Engine.LogLevel level, string message)
    {
        lock (_lock)
        {
            // Repeated identical lines are folded into one with a count.
            if (message == _last) { _repeats++; return; }
            // The count must come out before the new line: A, A, A, B writes A, "repeated 2 more
            // times", then B.
            FlushRepeats();
            _last = message;
            _w.Write(DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            _w.Write(level switch { Engine.LogLevel.Warning => " [Warning] ", Engine.LogLevel.Error => " [Error] ", _ => " " });
            _w.WriteLine(message);
            // Info lines wait in the buffer; warnings and errors reach the file at once, along
            // with everything before them.
            if (level != Engine.LogLevel.Info) _w.Flush();
        }
    }

    /// <summary>
    /// Call only while holding _lock.
    /// </summary>
    private void FlushRepeats()
    {
        if (_repeats > 0) _w.WriteLine($"  (the line above repeated {_repeats} more times)");
        _repeats = 0;
    }

    public void Flush()
    {
        lock (_lock)
        {
            FlushRepeats();
            // Forgetting the last message makes its next occurrence print in full with a fresh
            // time.
            _last = null;
            try { _w.Flush(); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        Flush();
        lock (_lock) _w.Dispose();
    }
}

internal interface ILogSinkWithFlush : Engine.ILogSink, IDisposable
{
    void Flush();
}
