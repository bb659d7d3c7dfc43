using System.Globalization;
using Raylib_cs;

namespace Furrow.Desktop.Platform;

/// <summary>Screen captures: read back the frame just drawn (before it is presented) and write a PNG.</summary>
internal static class Screenshots
{
    public readonly record struct Capture(bool Saved, int Width, int Height, int DistinctColours);

    /// <summary>Call after everything is drawn and before EndDrawing: the back buffer is gone after the swap.</summary>
    public static unsafe Capture Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data is null || img.Width <= 0 || img.Height <= 0) return new Capture(false, 0, 0, 0);
            int distinct = CountColours(img);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(img, path);
            return new Capture(ok, img.Width, img.Height, distinct);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Saves into the data folder the way every store writes there: a temporary file beside the target, then a
    /// rename over it, so a half-written image never takes the place of a good one.
    /// </summary>
    public static Capture SaveAtomic(string path)
    {
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        var temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.tmp-{Environment.ProcessId}.png");
        var cap = Save(temp);
        if (!cap.Saved) { TryDelete(temp); return cap; }
        try
        {
            File.Move(temp, full, overwrite: true);
            return cap;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return cap with { Saved = false };
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A name in the data folder that no earlier capture used.</summary>
    public static string NewPathIn(string dataDir)
    {
        var dir = Path.Combine(dataDir, "screenshots");
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"furrow-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"furrow-{stamp}-{i}.png");
        return path;
    }

    private static unsafe int CountColours(Image img)
    {
        // A sample of the pixels is enough to tell a drawn frame from a cleared one.
        var colours = Raylib.LoadImageColors(img);
        try
        {
            var seen = new HashSet<int>();
            int n = img.Width * img.Height;
            int step = Math.Max(1, n / 20000);
            for (int i = 0; i < n && seen.Count < 4096; i += step)
            {
                var c = colours[i];
                seen.Add(c.R | (c.G << 8) | (c.B << 16));
            }
            return seen.Count;
        }
        finally { Raylib.UnloadImageColors(colours); }
    }
}
