namespace Furrow.Engine;

/// <summary>
/// Where everything the game writes lives, and the one way to turn a file name into a path inside it.
/// Names come from game data (object names joined to key texts), so they are checked before they touch a path.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "FURROW_DATA_DIR";
    public const int MaxNameLength = 200;

    /// <summary>Files the engine itself keeps in the data folder; save files may not take these names.</summary>
    public const string PrefsFileName = "prefs.json";
    public const string LockFileName = "furrow.lock";
    public const string ConfigFileName = "config.json";
    public const string LogsFolderName = "logs";

    /// <summary>
    /// The data folder: $FURROW_DATA_DIR, else the <c>--data-dir</c> the caller passes, else $XDG_DATA_HOME/furrow,
    /// else ~/.local/share/furrow. Always an absolute path; the folder is not created here.
    /// </summary>
    public static string ResolveRoot(string? dataDirArgument = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;

        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (!string.IsNullOrWhiteSpace(dataDirArgument)) return Path.GetFullPath(dataDirArgument);

        // The XDG rules say a relative value is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Join(xdg, "furrow"));

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.GetFullPath(Path.Join(home, ".local", "share", "furrow"));
    }

    /// <summary>Why a name is not a plain file name, or null when it is one.</summary>
    public static string? CheckPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        if (name.Contains('\0')) return "the name holds a NUL character";
        if (name.Contains('/') || name.Contains('\\')) return "the name holds a path separator";
        if (name.Contains("..", StringComparison.Ordinal)) return "the name holds '..'";
        if (name == "." || name.Trim().Length == 0) return "the name is not a file name";
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="plainName"/> directly inside <paramref name="root"/>, or null (with an error
    /// line) when the name is not a plain file name or would land anywhere else.
    /// </summary>
    public static string? Resolve(string root, string? plainName)
    {
        var why = CheckPlainName(plainName);
        if (why is not null)
        {
            Debug.LogError($"File name refused ({why}): '{Printable(plainName)}'");
            return null;
        }
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Join(fullRoot, plainName));
        var parent = Path.GetDirectoryName(full);
        if (parent is null || !string.Equals(Path.TrimEndingDirectorySeparator(parent), fullRoot, StringComparison.Ordinal))
        {
            Debug.LogError($"File name refused (it leaves the data folder): '{Printable(plainName)}'");
            return null;
        }
        return full;
    }

    /// <summary>A name safe to put in a log line: control characters shown as '?', long names cut.</summary>
    public static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var cut = s.Length > 80 ? s[..80] + "…" : s;
        return string.Create(cut.Length, cut, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
