namespace Furrow.Engine;

/// <summary>
/// Screenshots asked for by game code. The request is checked and queued here; the back end takes the queue
/// after it has drawn the frame and writes each file (headless runs just keep the requests).
/// </summary>
public static class ScreenCapture
{
    private sealed class State
    {
        public readonly List<string> pending = new();
    }

    private static State S => World.Current.GetService(static () => new State());

    /// <summary>At most this many wait at once; more in one frame are dropped with a warning.</summary>
    public const int MaxPending = 8;

    /// <summary>
    /// Queues a PNG of the game view as <paramref name="fileName"/> in the data folder's screenshot folder
    /// (<see cref="FolderName"/>, next to the player's own F12 pictures). The name must be a plain file name ending
    /// in ".png" (no folders, no ".."); anything else is refused with an error.
    /// </summary>
    public static bool CaptureScreenshot(string fileName, int superSize = 1)
    {
        var path = Resolve(fileName);
        if (path is null)
        {
            Debug.LogError($"CaptureScreenshot refused: '{fileName}' is not a plain .png file name");
            return false;
        }
        var s = S;
        if (s.pending.Count >= MaxPending)
        {
            Debug.LogWarning($"CaptureScreenshot: {MaxPending} screenshots already waiting; '{fileName}' dropped");
            return false;
        }
        s.pending.Add(path);
        return true;
    }

    /// <summary>The full paths asked for since the last call (the back end writes them).</summary>
    public static string[] TakeRequests()
    {
        var s = S;
        var r = s.pending.ToArray();
        s.pending.Clear();
        return r;
    }

    /// <summary>The folder under the data folder that every screenshot goes to.</summary>
    public const string FolderName = "screenshots";

    /// <summary>A full path in the data folder's screenshot folder for a plain name, or null.</summary>
    internal static string? Resolve(string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Length > 128) return null;
        if (fileName.Contains('/') || fileName.Contains('\\') || fileName.Contains("..") || fileName.Trim() != fileName) return null;
        if (fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        if (!fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return null;
        var root = Path.GetFullPath(Path.Join(Application.persistentDataPath, FolderName));
        var full = Path.GetFullPath(Path.Join(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && Path.GetDirectoryName(full) == root.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }
}
