using System.Diagnostics.CodeAnalysis;
using Furrow.Engine;
using Furrow.SaveFiles;

namespace Orvanta.FarmData;

/// <summary>
/// The worked-area image of a field: a PNG in the save-file folder, written at once and atomically with a backup
/// kept, encoded by the engine's PNG writer. A file that does not decode is moved aside and its backup tried, as
/// every save file is. Written and read here only, straight on disk: the save files cache what they read, and
/// a cached copy would go stale under these writes.
/// The image and the field's keyed file are one pair: the image goes first, and the keyed file, written after
/// it, names the image's checksum. A load that finds the newer image without its keyed file (a save cut short
/// between the two) takes the image's backup, the one the keyed file names, so stage and mask always agree.
/// </summary>
internal static class WorkedAreaImage
{
    public static bool Exists(string file) => SaveFile.FileExists(file);

    /// <summary>
    /// Writes the texture as the image; the checksum of what was written (for the keyed file to name), or null
    /// (and an error line) when it could not be written.
    /// </summary>
    public static string? Save(Texture2D texture, string file)
    {
        var path = SaveFileStore.Current.PathOf(file);
        if (path is null) return null;
        var png = texture.EncodeToPNG();
        return png.Length > 0 && AtomicFile.Write(path, png) ? Checksum(png) : null;
    }

    public static string Checksum(byte[] png) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(png));

    /// <summary>
    /// Loads the image into <paramref name="into"/>: the one whose checksum is <paramref name="expected"/> (the
    /// file, else its backup) when the keyed file names one. The checksum of what was loaded, or null (texture
    /// unchanged) when there is nothing usable.
    /// </summary>
    public static string? TryLoad(string file, Texture2D into, string expected)
    {
        var path = SaveFileStore.Current.PathOf(file);
        if (path is null) return null;
        var decoder = new Decoder(into);
        if (expected.Length > 0)
        {
            foreach (var candidate in new[] { path, AtomicFile.BackupPathOf(path) })
            {
                if (FileEntry.KindOf(candidate) != EntryKind.Regular) continue;
                var bytes = AtomicFile.TryReadBytes(candidate, SaveFileStore.MaxImageBytes, out _);
                if (bytes is null || Checksum(bytes) != expected || !decoder.Parse(bytes, out _, out _)) continue;
                if (candidate != path)
                {
                    // The older image becomes the file again (the newer one stays as the backup), so the next
                    // image written still leaves one that the field's file names.
                    Debug.LogWarning($"'{file}' is newer than the field's save (a save was cut short); the older pair is kept.");
                    AtomicFile.Write(path, bytes);
                }
                return expected;
            }
            Debug.LogWarning($"'{file}' is not the image the field's save names; the newest readable one is used.");
        }
        var status = AtomicFile.Read<byte[]>(path, SaveFileStore.MaxImageBytes, decoder.Parse, out var loaded);
        return status is FileReadStatus.Ok or FileReadStatus.FromBackup && loaded is not null ? Checksum(loaded) : null;
    }

    // Which write or read of each file came last in this run. Two fields with the same name share one image, so
    // a field whose mask is unchanged may skip its write only while nobody has written that file since.

    private sealed class Ledger
    {
        public readonly Dictionary<string, long> stamps = new(StringComparer.Ordinal);
        public long last;
    }

    private static Ledger Current => World.Current.GetService(static () => new Ledger());

    /// <summary>A new stamp for what the file holds now (just written or read by the caller).</summary>
    public static long Stamp(string file)
    {
        var l = Current;
        long s = ++l.last;
        l.stamps[file] = s;
        return s;
    }

    /// <summary>Whether the file still holds what the caller stamped.</summary>
    public static bool StillHolds(string file, long stamp)
        => stamp != 0 && Current.stamps.TryGetValue(file, out var s) && s == stamp && Exists(file);

    private sealed class Decoder(Texture2D into)
    {
        public bool Parse(byte[] data, [NotNullWhen(true)] out byte[]? value, out string error)
        {
            // An image of another size than the mask would be stretched into it: refused like a damaged one.
            bool ok = into.LoadImage(data, into.width, into.height);
            value = ok ? data : null;
            error = ok ? "" : $"not a readable {into.width}x{into.height} image";
            return ok;
        }
    }
}
