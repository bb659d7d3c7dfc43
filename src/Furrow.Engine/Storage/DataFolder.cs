namespace Furrow.Engine;

/// <summary>
/// Where everything the game writes lives, and the one way to turn a file name into a path inside it.
/// Names come from game data (object names joined to key texts), so they are checked before they touch a path.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "FURROW_DATA_DIR";
    public const int MaxNameLength = 200;

    /// <summary>
    /// The most UTF-8 bytes a name may take: file systems allow 255 for a whole name, and the longest name a store
    /// makes from it is NAME.bak.corrupt-&lt;time&gt;-NN (36 bytes more).
    /// </summary>
    public const int MaxNameBytes = 255 - 36;

    /// <summary>Files the engine itself keeps in the data folder; save files may not take these names.</summary>
    public const string PrefsFileName = "prefs.json";
    public const string LockFileName = "furrow.lock";
    public const string ConfigFileName = "config.json";
    public const string LogsFolderName = "logs";

    /// <summary>
    /// The data folder: $FURROW_DATA_DIR, else the <c>--data-dir</c> the caller passes, else $XDG_DATA_HOME/furrow,
    /// else ~/.local/share/furrow. Always an absolute path; the folder is not created here. Null when none of
    /// these is set and there is no home folder: never a shared folder such as /tmp, where anyone could plant files.
    /// </summary>
    public static string? ResolveRoot(string? dataDirArgument = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;

        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (!string.IsNullOrWhiteSpace(dataDirArgument)) return Path.GetFullPath(dataDirArgument);

        // The XDG rules say a relative value is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Join(xdg, "furrow"));

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) || home == "/") return null;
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
        if (!KeyedFile.IsWellFormed(name)) return "the name holds a broken surrogate pair";
        if (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"the name is longer than {MaxNameBytes} bytes";
        // Names must be just as good on every system a save may be copied to.
        if (name.AsSpan().IndexOfAny(s_foreignUnsafe) >= 0) return "the name holds a character other systems refuse";
        if (name.EndsWith('.') || name.EndsWith(' ')) return "the name ends in a dot or a space";
        if (IsDeviceName(name)) return "the name is a device name on Windows";
        return null;
    }

    private static readonly System.Buffers.SearchValues<char> s_foreignUnsafe = System.Buffers.SearchValues.Create(
        "<>:\"|?*\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    /// <summary>CON, PRN, AUX, NUL, COM0-9 and LPT0-9 (any case, with any extension) open a device on Windows.</summary>
    private static bool IsDeviceName(string name)
    {
        int dot = name.IndexOf('.');
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        if (stem.Length == 3)
            return stem.Equals("CON", StringComparison.OrdinalIgnoreCase) || stem.Equals("PRN", StringComparison.OrdinalIgnoreCase)
                || stem.Equals("AUX", StringComparison.OrdinalIgnoreCase) || stem.Equals("NUL", StringComparison.OrdinalIgnoreCase);
        if (stem.Length != 4) return false;
        bool port = stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase);
        return port && (char.IsAsciiDigit(stem[3]) || stem[3] is '\u00B9' or '\u00B2' or '\u00B3');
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
