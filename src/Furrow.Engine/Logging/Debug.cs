using System.Text;

namespace Furrow.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Somewhere log lines go: the console, the log file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The debug log. Lines go to every registered sink; a failing sink never breaks the game.</summary>
public static class Debug
{
    // Copied on change, read without a lock: a line is written far more often than a sink comes or goes.
    private static volatile ILogSink[] s_sinks = Array.Empty<ILogSink>();
    private static readonly object s_lock = new();

    /// <summary>True in development builds (the <c>--dev</c> flag, and test hosts unless told otherwise).</summary>
    public static bool isDebugBuild { get; set; }

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) if (Array.IndexOf(s_sinks, sink) < 0) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception e)
    {
        // The message may carry text from a file; the stack's own lines stay lines, each indented so none can
        // pass for an entry of its own.
        var sb = new StringBuilder();
        sb.Append(LogText.Escape(e.GetType().Name + ": " + e.Message));
        foreach (var line in (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            sb.Append("\n    ").Append(LogText.Escape(line));
        WriteEscaped(LogLevel.Error, sb.ToString());
    }

    /// <summary>Writes one line; control characters in it are shown escaped, so text from a file can never forge a line.</summary>
    public static void Write(LogLevel level, string message) => WriteEscaped(level, LogText.Escape(message));

    private static void WriteEscaped(LogLevel level, string message)
    {
        foreach (var s in s_sinks)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>Log text made safe to write: every control character shown as an escape (\n, \r, \t, \x1B, \u0085).</summary>
public static class LogText
{
    private static readonly System.Buffers.SearchValues<char> s_unsafe = System.Buffers.SearchValues.Create(MakeUnsafe());

    private static string MakeUnsafe()
    {
        var sb = new StringBuilder();
        for (int c = 0; c < 0x20; c++) sb.Append((char)c);
        for (int c = 0x7F; c <= 0x9F; c++) sb.Append((char)c);
        sb.Append('\u2028').Append('\u2029');
        return sb.ToString();
    }

    public static string Escape(string text)
    {
        int first = text.AsSpan().IndexOfAny(s_unsafe);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!s_unsafe.Contains(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append(c < 0x80 ? "\\x" + ((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)
                                       : "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
        return sb.ToString();
    }
}

/// <summary>Writes to the console; used in development builds.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    public int Count(string exact) => Lines.Count(l => l.Message == exact);
}
