using System.Diagnostics.CodeAnalysis;

namespace Furrow.Engine;

/// <summary>
/// One game per data folder: an exclusive lock on <c>furrow.lock</c> held for the whole run. The operating system
/// drops the lock when the process ends, however it ends, so a crash never leaves the folder locked.
/// The file itself stays: deleting it on release would let a later start lock a different file than a waiting one.
/// </summary>
public sealed class GameLock : IDisposable
{
    private FileStream? _stream;

    private GameLock(string path, FileStream stream)
    {
        FilePath = path;
        _stream = stream;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock, creating the folder if needed. False, with a reason fit to print, when it cannot.</summary>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out GameLock? gameLock, out string reason)
    {
        gameLock = null;
        string path;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            path = Path.Join(folder, DataFolder.LockFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = $"Cannot use the data folder '{folder}': {e.Message}";
            return false;
        }

        // A folder the game cannot write in would lose every save of the run: said now, not at quit.
        if (CannotWriteIn(folder) is { } why)
        {
            reason = $"The data folder '{folder}' cannot be written ({why}). Make it writable, or start with --data-dir pointing at another folder.";
            return false;
        }
        if (FileEntry.KindOf(path) == EntryKind.Other)
        {
            reason = $"Cannot lock the data folder '{folder}': {DataFolder.LockFileName} is not an ordinary file (a folder, a link or a pipe). Remove it first.";
            return false;
        }

        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock: flock on Unix, a share-mode lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (!IsHeldElsewhere(e))
        {
            reason = $"Cannot lock the data folder '{folder}': {e.Message}";
            return false;
        }
        catch (IOException)
        {
            reason = $"Another Furrow is already running with the data folder '{folder}' ({DataFolder.LockFileName} is held). " +
                     "Close it first, or start this one with --data-dir pointing at another folder.";
            return false;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            reason = $"Cannot lock the data folder '{folder}': {e.Message}";
            return false;
        }

        try
        {
            // Who holds it, for a person looking at the folder; nothing reads this back.
            stream.SetLength(0);
            using var w = new StreamWriter(stream, leaveOpen: true);
            w.Write($"pid {Environment.ProcessId}, started {DateTime.UtcNow:O}\n");
            w.Flush();
        }
        catch (IOException) { /* the lock is what matters, not the note */ }

        gameLock = new GameLock(path, stream);
        reason = "";
        return true;
    }

    /// <summary>EWOULDBLOCK from flock, or a sharing violation on Windows: another process holds the lock.</summary>
    private static bool IsHeldElsewhere(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    /// <summary>Null when a file can be made in the folder; otherwise why not.</summary>
    private static string? CannotWriteIn(string folder)
    {
        var probe = Path.Join(folder, $".furrow-write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        var s = Interlocked.Exchange(ref _stream, null);
        s?.Dispose();
    }
}
