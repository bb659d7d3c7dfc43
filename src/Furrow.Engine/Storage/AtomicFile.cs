using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Furrow.Engine;

/// <summary>Turns the bytes of a file into a value; false (with a reason) when they are not a valid file.</summary>
public delegate bool FileParser<T>(byte[] data, [NotNullWhen(true)] out T? value, out string error) where T : class;

/// <summary>How a read with fallback ended.</summary>
public enum FileReadStatus
{
    /// <summary>Neither the file nor its backup exists.</summary>
    Missing,
    /// <summary>The file itself parsed.</summary>
    Ok,
    /// <summary>The file was missing or bad; its backup parsed and was used.</summary>
    FromBackup,
    /// <summary>Nothing usable: the bad files were moved aside, the caller goes on with defaults.</summary>
    Failed,
    /// <summary>
    /// The file is there but could not be read (permission denied, an I/O error): it is left in place, never
    /// overwritten this session, and the caller goes on with defaults.
    /// </summary>
    Unreadable,
}

/// <summary>
/// Crash-safe file writes and reads. A write goes to NAME.tmp in the same folder, is flushed to disk, then renamed
/// over NAME, and the folder is synced so the rename itself survives a power cut. The version it replaces stays
/// as NAME.bak. A read that finds NAME unusable moves it aside as NAME.corrupt-&lt;UTC time&gt; and tries NAME.bak.
/// Nothing here throws: failures are logged and reported through the result.
/// </summary>
public static partial class AtomicFile
{
    public const long DefaultMaxBytes = 16L * 1024 * 1024;
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    private static long s_writes, s_reads;

    /// <summary>File writes and reads attempted since start (benchmarks and tests check idle frames stay at zero).</summary>
    public static long WriteCount => Interlocked.Read(ref s_writes);
    public static long ReadCount => Interlocked.Read(ref s_reads);

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>Writes the whole file atomically, keeping the replaced version as NAME.bak. False on failure (logged).</summary>
    public static bool Write(string path, ReadOnlySpan<byte> data)
    {
        Interlocked.Increment(ref s_writes);
        var dir = Path.GetDirectoryName(path) ?? ".";
        var tmp = path + TempSuffix;
        if (IsHeldBack(path)) return false;
        try
        {
            Directory.CreateDirectory(dir);
            if (Testing.StorageFaults.Write?.Invoke(path) is { } fault) throw fault;
            ClearTemp(tmp);
            // A folder, link or pipe at the name or its backup is damage: set aside so the write can go on.
            SetAsideIfNotAFile(path);
            SetAsideIfNotAFile(BackupPathOf(path));
            // Exclusive create: never opens a link or a file someone else planted at the temp name.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            if (FileEntry.KindOf(path) == EntryKind.Regular) KeepBackup(path);
            File.Move(tmp, path, overwrite: true);
            SyncFolder(dir);
            s_failed.TryRemove(path, out _);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError($"Could not write '{Path.GetFileName(path)}': {e.Message}. The previous version is kept.");
            s_failed[path] = e.Message;
            if (FileEntry.KindOf(tmp) == EntryKind.Regular) TryDelete(tmp);
            return false;
        }
    }

    /// <summary>A temp file left by a killed run is removed; anything else at the temp name is set aside.</summary>
    private static void ClearTemp(string tmp)
    {
        switch (FileEntry.KindOf(tmp))
        {
            case EntryKind.Regular: File.Delete(tmp); break;
            case EntryKind.Other: SetAsideIfNotAFile(tmp); break;
        }
    }

    private static void SetAsideIfNotAFile(string path)
    {
        if (FileEntry.KindOf(path) != EntryKind.Other) return;
        var aside = MoveAside(path);
        Debug.LogError($"'{Path.GetFileName(path)}' is not an ordinary file (a folder, a link or a pipe); " +
                       (aside is null ? "it could not be moved aside" : $"moved aside as '{Path.GetFileName(aside)}'") + ".");
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_heldBack = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_failed = new(StringComparer.Ordinal);

    /// <summary>Files whose last write failed, with the reason (what a quit reports as not saved).</summary>
    public static IReadOnlyDictionary<string, string> FailedWrites => s_failed;

    /// <summary>True for a file found unreadable this session: it is left exactly as it is (logged once per write).</summary>
    public static bool IsHeldBack(string path)
    {
        if (!s_heldBack.TryGetValue(path, out var why)) return false;
        if (s_failed.TryAdd(path, "it could not be read (" + why + "), so it was left as it was"))
            Debug.LogError($"'{Path.GetFileName(path)}' is not written: it could not be read ({why}) and is left as it is.");
        return true;
    }

    public static bool WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Deletes a file and its backup (so a deleted file does not come back from its backup).</summary>
    public static bool Delete(string path)
    {
        Interlocked.Increment(ref s_writes);
        if (IsHeldBack(path)) return false;
        try
        {
            SetAsideIfNotAFile(path);
            SetAsideIfNotAFile(BackupPathOf(path));
            bool any = File.Exists(path) || File.Exists(BackupPathOf(path));
            // Backup first: a crash between the two leaves the old file whole, never a backup that would
            // bring a deleted file back at the next start.
            File.Delete(BackupPathOf(path));
            File.Delete(path);
            if (any) SyncFolder(Path.GetDirectoryName(path) ?? ".");
            s_failed.TryRemove(path, out _);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not delete '{Path.GetFileName(path)}': {e.Message}");
            s_failed[path] = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads NAME, falling back to NAME.bak. A file over <paramref name="maxBytes"/> is refused before it is read.
    /// A file that cannot be read or parsed is moved aside (never deleted) and an error is logged.
    /// </summary>
    public static FileReadStatus Read<T>(string path, long maxBytes, FileParser<T> parse, out T? value) where T : class
    {
        Interlocked.Increment(ref s_reads);
        var name = Path.GetFileName(path);
        value = default;
        var kind = FileEntry.KindOf(path);
        if (kind == EntryKind.Other) SetAsideIfNotAFile(path);
        else if (kind == EntryKind.Regular)
        {
            switch (TryLoad(path, maxBytes, parse, out value, out var why))
            {
                case Load.Ok: return FileReadStatus.Ok;
                case Load.Unreadable:
                    HoldBack(path, why);
                    return FileReadStatus.Unreadable;
            }
            var aside = MoveAside(path);
            Debug.LogError($"'{name}' cannot be used ({why}); " +
                           (aside is null ? "it could not be moved aside" : $"kept as '{Path.GetFileName(aside)}'") + ".");
        }

        var bak = BackupPathOf(path);
        var bakKind = FileEntry.KindOf(bak);
        if (bakKind == EntryKind.Other) SetAsideIfNotAFile(bak);
        else if (bakKind == EntryKind.Regular)
        {
            var load = TryLoad(bak, maxBytes, parse, out value, out var why);
            if (load == Load.Ok)
            {
                Debug.LogWarning($"'{name}' restored from its backup '{Path.GetFileName(bak)}'.");
                return FileReadStatus.FromBackup;
            }
            if (load == Load.Unreadable)
            {
                // Not damaged, just not readable now: left for a person to look at, never replaced by a write.
                HoldBack(bak, why);
                return FileReadStatus.Failed;
            }
            var aside = MoveAside(bak);
            Debug.LogError($"The backup '{Path.GetFileName(bak)}' cannot be used either ({why}); " +
                           (aside is null ? "it could not be moved aside" : $"kept as '{Path.GetFileName(aside)}'") + ".");
            value = default;
            return FileReadStatus.Failed;
        }

        value = default;
        if (kind == EntryKind.Missing) return FileReadStatus.Missing;
        Debug.LogError($"'{name}' has no usable backup; going on with defaults.");
        return FileReadStatus.Failed;
    }

    /// <summary>Reads a whole ordinary file of at most <paramref name="maxBytes"/>; null (with the reason) when it cannot.</summary>
    public static byte[]? TryReadBytes(string path, long maxBytes, out string why)
        => ReadWhole(path, maxBytes, out var data, out why) == Load.Ok ? data : null;

    private static void HoldBack(string path, string why)
    {
        s_heldBack[path] = why;
        Debug.LogError($"'{Path.GetFileName(path)}' could not be read ({why}); it is left in place and will not be " +
                       "overwritten this session, so the game goes on without it.");
    }

    private enum Load { Ok, Bad, Unreadable }

    private static Load ReadWhole(string path, long maxBytes, out byte[] data, out string why)
    {
        data = [];
        try
        {
            if (Testing.StorageFaults.Read?.Invoke(path) is { } fault) throw fault;
            using var fs = FileEntry.OpenRead(path);
            long len = fs.Length;
            if (len > maxBytes)
            {
                why = $"{len} bytes, more than the {maxBytes} allowed";
                return Load.Bad;
            }
            data = new byte[len];
            fs.ReadExactly(data);
            why = "";
            return Load.Ok;
        }
        catch (NotRegularFileException e)
        {
            why = e.Message;
            return Load.Bad;
        }
        catch (FileNotFoundException)
        {
            why = "it went away while being read";
            return Load.Bad;
        }
        catch (EndOfStreamException e)
        {
            why = "shorter than it said: " + e.Message;
            return Load.Bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return Load.Unreadable;
        }
    }

    private static Load TryLoad<T>(string path, long maxBytes, FileParser<T> parse, out T? value, out string why) where T : class
    {
        value = default;
        var read = ReadWhole(path, maxBytes, out var data, out why);
        if (read != Load.Ok) return read;
        try
        {
            if (parse(data, out value, out why)) return Load.Ok;
            value = null;
            return Load.Bad;
        }
        catch (Exception e)
        {
            // A parser is meant to report, not throw; a throw still counts as a bad file.
            why = e.GetType().Name + ": " + e.Message;
            value = default;
            return Load.Bad;
        }
    }

    /// <summary>Renames a bad file to NAME.corrupt-&lt;UTC time&gt;; returns the new path, or null if it could not move.</summary>
    internal static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            var target = path + CorruptInfix + stamp + (attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (FileEntry.KindOf(target) != EntryKind.Missing) continue;
            try
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                SyncFolder(Path.GetDirectoryName(path) ?? ".");
                return target;
            }
            catch (IOException) when (FileEntry.KindOf(target) != EntryKind.Missing) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>Makes NAME.bak the current NAME before it is replaced: a hard link on Unix (no copy, no window), a copy elsewhere.</summary>
    private static void KeepBackup(string path)
    {
        var bak = BackupPathOf(path);
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                File.Delete(bak);
                if (TryLink(path, bak)) return;
            }
            var bakTmp = bak + TempSuffix;
            File.Copy(path, bakTmp, overwrite: true);
            using (var fs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(flushToDisk: true);
            File.Move(bakTmp, bak, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write itself can still go ahead: the new file is whole; only the older copy is missing.
            Debug.LogWarning($"Could not keep a backup of '{Path.GetFileName(path)}': {e.Message}");
        }
    }

    /// <summary>Flushes a folder's entries (the renames in it) to disk. Unix only; best effort.</summary>
    internal static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static bool TryLink(string from, string to)
    {
        try { return Native.link(from, to) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        internal static partial int close(int fd);

        [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int link(string oldPath, string newPath);
    }
}
