using System.Diagnostics.CodeAnalysis;
using Furrow.Engine;
using Furrow.SaveFiles;

namespace Orvanta.FarmData;

/// <summary>
/// The worked-area image of a field: a PNG in the save-file folder, written atomically with a backup kept.
/// A file that does not decode is moved aside and its backup tried, as every save file is.
/// </summary>
internal static class WorkedAreaImage
{
    public static bool Exists(string file) => SaveFile.FileExists(file);

    public static bool Save(Texture2D texture, string file)
    {
        var path = SaveFileStore.Current.PathOf(file);
        if (path is null) return false;
        return AtomicFile.Write(path, texture.EncodeToPNG());
    }

    /// <summary>Loads the image into <paramref name="into"/>; false (texture unchanged) when there is nothing usable.</summary>
    public static bool TryLoad(string file, Texture2D into)
    {
        var path = SaveFileStore.Current.PathOf(file);
        if (path is null) return false;
        var decoder = new Decoder(into);
        var status = AtomicFile.Read<byte[]>(path, SaveFileStore.MaxImageBytes, decoder.Parse, out _);
        return status is FileReadStatus.Ok or FileReadStatus.FromBackup;
    }

    private sealed class Decoder(Texture2D into)
    {
        public bool Parse(byte[] data, [NotNullWhen(true)] out byte[]? value, out string error)
        {
            bool ok = into.LoadImage(data);
            value = ok ? data : null;
            error = ok ? "" : "not a readable image";
            return ok;
        }
    }
}
