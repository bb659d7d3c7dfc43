using System.Diagnostics.CodeAnalysis;
using Furrow.Engine;

namespace Furrow.SaveFiles;

/// <summary>PNG images in the data folder, saved from and loaded into textures.</summary>
public static class SaveFileImages
{
    /// <summary>Encodes the texture now (later changes to it are not saved) and writes the PNG at the end of the frame.</summary>
    public static void SaveImage(Texture2D texture, string file)
    {
        if (!texture.IsAlive())
        {
            Debug.LogError($"SaveImage '{DataFolder.Printable(file)}': no texture.");
            return;
        }
        SaveFileStore.Current.Raw(file, SaveFileStore.MaxImageBytes, IsWholePng)?.Set(texture.EncodeToPNG());
    }

    /// <summary>
    /// The image as a new texture of <paramref name="format"/>, or null when the file is absent, damaged, or not of the
    /// expected size (0 = any size up to <see cref="Texture2D.MaxSize"/>). The size is checked from the header alone,
    /// before the file is read whole or decoded.
    /// </summary>
    public static Texture2D? LoadImage(string file, int expectedWidth = 0, int expectedHeight = 0, TextureFormat format = TextureFormat.RGBA32)
    {
        var bytes = ReadChecked(file, expectedWidth, expectedHeight);
        if (bytes is null) return null;
        var tex = new Texture2D(1, 1, format) { name = file };
        if (!tex.LoadImage(bytes, expectedWidth, expectedHeight)) return null;
        tex.Apply();
        return tex;
    }

    /// <summary>Loads the image into an existing texture (its format kept, its size taken from the image). False when absent or refused.</summary>
    public static bool LoadImageInto(Texture2D texture, string file, int expectedWidth = 0, int expectedHeight = 0)
    {
        if (!texture.IsAlive()) return false;
        var bytes = ReadChecked(file, expectedWidth, expectedHeight);
        if (bytes is null || !texture.LoadImage(bytes, expectedWidth, expectedHeight)) return false;
        texture.Apply();
        return true;
    }

    private static byte[]? ReadChecked(string file, int expectedWidth, int expectedHeight)
    {
        var raw = SaveFileStore.Current.Raw(file, SaveFileStore.MaxImageBytes, IsWholePng);
        if (raw is null) return null;
        if (!raw.IsLoaded && !HeaderFits(raw.FullPath, file, expectedWidth, expectedHeight)) return null;
        var bytes = raw.Content;
        if (bytes is null) return null;
        if (!Png.TryReadSize(bytes, out int w, out int h) || !SizeFits(w, h, expectedWidth, expectedHeight))
        {
            Debug.LogError($"LoadImage '{DataFolder.Printable(file)}': the image is {w}x{h}, expected {expectedWidth}x{expectedHeight}.");
            return null;
        }
        return bytes;
    }

    private static bool SizeFits(int w, int h, int expectedWidth, int expectedHeight)
        => (expectedWidth <= 0 || w == expectedWidth) && (expectedHeight <= 0 || h == expectedHeight)
           && w <= Texture2D.MaxSize && h <= Texture2D.MaxSize;

    /// <summary>Reads the 24-byte header of the file on disk (or of its backup when it is missing) and checks the size.</summary>
    private static bool HeaderFits(string path, string file, int expectedWidth, int expectedHeight)
    {
        var source = File.Exists(path) ? path : AtomicFile.BackupPathOf(path);
        Span<byte> head = stackalloc byte[24];
        try
        {
            if (!File.Exists(source)) return true; // absent: the read will say so
            using var fs = FileEntry.OpenRead(source);
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return true; // damaged: the read handles it
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // unreadable: the read moves it aside and tries the backup
        }
        if (!Png.TryReadSize(head, out int w, out int h)) return true;
        if (SizeFits(w, h, expectedWidth, expectedHeight)) return true;
        // Not damaged, just not the size asked for (another build's mask, say): left in place, not decoded.
        Debug.LogError($"LoadImage '{DataFolder.Printable(file)}': the image is {w}x{h}, expected " +
                       $"{(expectedWidth > 0 ? expectedWidth : Texture2D.MaxSize)}x{(expectedHeight > 0 ? expectedHeight : Texture2D.MaxSize)}; refused.");
        return false;
    }

    private static bool IsWholePng(byte[] data, [NotNullWhen(true)] out byte[]? value, out string error)
    {
        var problem = Png.Check(data);
        if (problem is null) { value = data; error = ""; return true; }
        value = null;
        error = problem;
        return false;
    }
}
