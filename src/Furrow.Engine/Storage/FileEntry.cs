using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Furrow.Engine;

/// <summary>What stands at a path, looked at without following a link.</summary>
public enum EntryKind
{
    Missing,
    /// <summary>An ordinary file: the only kind a store reads or replaces.</summary>
    Regular,
    /// <summary>A directory, a link, a pipe, a socket or a device: never opened, treated as damage.</summary>
    Other,
}

/// <summary>
/// File-type checks and opens that cannot be tricked by what someone left in the data folder: a link is never
/// followed, a pipe never blocks the game in <c>open</c>, and a directory never passes for a missing file.
/// Linux uses <c>statx</c> (one layout on every architecture) and <c>open</c> with O_NOFOLLOW | O_NONBLOCK;
/// elsewhere the framework's own checks stand in.
/// </summary>
public static partial class FileEntry
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const ushort TypeMask = 0xF000, TypeRegular = 0x8000;
    private const int ORdOnly = 0, ONonBlock = 0x800, ONoFollow = 0x20000, OCloExec = 0x80000;
    private const int ENoEnt = 2, ENotDir = 20, ELoop = 40;

    private static readonly bool s_native = OperatingSystem.IsLinux() && ProbeNative();

    /// <summary>What is at <paramref name="path"/>; a link counts as <see cref="EntryKind.Other"/>, whatever it points at.</summary>
    public static EntryKind KindOf(string path)
    {
        if (s_native)
        {
            int r = StatxMode(AtFdCwd, path, AtSymlinkNoFollow, out ushort mode, out int errno);
            if (r == 0) return (mode & TypeMask) == TypeRegular ? EntryKind.Regular : EntryKind.Other;
            // Anything but "no such entry" (a permission problem on the folder, say) is something there we cannot use.
            return errno is ENoEnt or ENotDir ? EntryKind.Missing : EntryKind.Other;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Exists) return info.LinkTarget is null && (info.Attributes & FileAttributes.ReparsePoint) == 0 ? EntryKind.Regular : EntryKind.Other;
            return Directory.Exists(path) || info.LinkTarget is not null ? EntryKind.Other : EntryKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return EntryKind.Other;
        }
    }

    /// <summary>True for a path that holds something other than an ordinary file (see <see cref="EntryKind.Other"/>).</summary>
    public static bool IsOther(string path) => KindOf(path) == EntryKind.Other;

    /// <summary>
    /// Opens an ordinary file for reading. Throws <see cref="IOException"/> for a link, a pipe, a directory or
    /// anything else (checked on the opened handle, so nothing can be swapped in between check and open).
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (!s_native)
        {
            if (KindOf(path) == EntryKind.Other) throw new NotRegularFileException(path);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        }
        int fd = Native.open(path, ORdOnly | ONonBlock | ONoFollow | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ELoop) throw new NotRegularFileException(path);
            if (errno is ENoEnt or ENotDir) throw new FileNotFoundException($"'{Path.GetFileName(path)}' does not exist", path);
            if (errno is 1 or 13) throw new UnauthorizedAccessException($"permission denied (errno {errno})");
            throw new IOException($"open failed (errno {errno})", errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (StatxMode(fd, "", AtEmptyPath, out ushort mode, out int errno) != 0) throw new IOException($"stat failed (errno {errno})", errno);
            if ((mode & TypeMask) != TypeRegular) throw new NotRegularFileException(path);
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static int StatxMode(int dirFd, string path, int flags, out ushort mode, out int errno)
    {
        Span<byte> buf = stackalloc byte[StatxSize];
        int r;
        unsafe
        {
            fixed (byte* p = buf) r = Native.statx(dirFd, path, flags, StatxType, p);
        }
        errno = r == 0 ? 0 : Marshal.GetLastPInvokeError();
        mode = r == 0 ? System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(buf[ModeOffset..]) : (ushort)0;
        return r;
    }

    private static bool ProbeNative()
    {
        try { return StatxMode(AtFdCwd, "/", 0, out ushort mode, out _) == 0 && (mode & TypeMask) == 0x4000; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private static unsafe partial class Native
    {
        [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int statx(int dirFd, string path, int flags, uint mask, byte* buffer);

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);
    }
}

/// <summary>Something other than an ordinary file stands where a store keeps one.</summary>
public sealed class NotRegularFileException(string path)
    : IOException($"'{Path.GetFileName(path)}' is not an ordinary file (a folder, a link, a pipe or a device)");
