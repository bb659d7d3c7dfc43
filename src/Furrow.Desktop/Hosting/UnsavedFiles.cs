using Furrow.Engine;

namespace Furrow.Desktop.Hosting;

/// <summary>What could not be saved by the end of a run, said where a person sees it (the log alone is not enough).</summary>
internal static class UnsavedFiles
{
    /// <summary>Writes one line per file whose last write failed; true when there was any.</summary>
    public static bool Report(TextWriter err)
    {
        var failed = AtomicFile.FailedWrites.OrderBy(f => f.Key, StringComparer.Ordinal).ToList();
        foreach (var (path, why) in failed)
            err.WriteLine($"furrow: could not save {Path.GetFileName(path)} ({what(path)}): {why}. " +
                          "The version from the last good save is kept on disk; this session's changes to it are lost.");
        return failed.Count > 0;

        static string what(string path) => Path.GetFileName(path) switch
        {
            DataFolder.PrefsFileName => "settings and progress",
            var n when n.StartsWith("Farm_", StringComparison.Ordinal) || n.EndsWith("workedArea.png", StringComparison.Ordinal) => "a field",
            var n when n.StartsWith("recolta", StringComparison.Ordinal) => "a cargo tank",
            _ => "saved game",
        };
    }
}
