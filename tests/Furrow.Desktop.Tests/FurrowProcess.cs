using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Runs the built executable as a child process, under xvfb-run when it needs a window. A window that fails
/// to open is a native crash: it must never happen inside the test process.
/// </summary>
internal sealed class FurrowProcess : IDisposable
{
    private readonly Process _p;
    private string? _authDir;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "furrow.exe" : "furrow");

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    private FurrowProcess(Process p) => _p = p;

    public static FurrowProcess Start(bool withDisplay, params string[] args) => Start(withDisplay, args, null);

    public static FurrowProcess Start(bool withDisplay, string[] args, Dictionary<string, string>? environment, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        string? authDir = null;
        if (withDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is missing");
            psi.ArgumentList.Add("-a");
            // Our own X authority file: xvfb-run then makes no temporary folder of its own, whose removal
            // at exit now and then failed and turned the game's exit status into xvfb-run's 5.
            authDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "furrow-xauth-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(authDir);
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(System.IO.Path.Combine(authDir, "Xauthority"));
            // Other test runs on the machine start X servers too: begin the search for a free display at a
            // random number so two runs seldom race for the same one.
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1920x1080x24");
        }
        // A test run started with SIGINT ignored (a background job of a script) hands that on to every child,
        // and a shell such as xvfb-run cannot undo it: env puts the game's signals back to their defaults.
        string? env = FindOnPath("env");
        if (env is not null && !OperatingSystem.IsWindows())
        {
            if (withDisplay) psi.ArgumentList.Add(env); else psi.FileName = env;
            psi.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            psi.ArgumentList.Add(Executable);
        }
        else if (withDisplay) psi.ArgumentList.Add(Executable);
        else psi.FileName = Executable;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The flag must decide where data goes, not whatever the developer's shell had set.
        psi.Environment.Remove("FURROW_DATA_DIR");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment.Remove("FURROW_TEST_CRASH_AFTER_FRAMES");
        psi.Environment.Remove("FURROW_TEST_STALL_ON_QUIT");
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        var p = new Process { StartInfo = psi };
        var fp = new FurrowProcess(p) { _authDir = authDir };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (fp._out) fp._out.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (fp._err) fp._err.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return fp;
    }

    public string Stdout { get { lock (_out) return _out.ToString(); } }
    public string Stderr { get { lock (_err) return _err.ToString(); } }

    /// <summary>Waits for the process to end; kills it (and fails) after the timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_p.WaitForExit(timeout))
        {
            try { _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"furrow did not end in {timeout.TotalSeconds} s\nstdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        _p.WaitForExit();
        return _p.ExitCode;
    }

    /// <summary>Waits until a line of standard output contains the text.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (Stdout.Contains(text, StringComparison.Ordinal)) return true;
            if (_p.HasExited) return Stdout.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public static int RunToEnd(bool withDisplay, TimeSpan timeout, out string stdout, out string stderr, params string[] args)
    {
        using var p = Start(withDisplay, args);
        int rc = p.WaitForExit(timeout);
        stdout = p.Stdout;
        stderr = p.Stderr;
        return rc;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public static void SendSignal(int pid, int signal)
    {
        if (kill(pid, signal) != 0) throw new InvalidOperationException($"kill({pid}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _p.Dispose();
        if (_authDir is not null)
            try { Directory.Delete(_authDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A fresh data folder for one child run, removed afterwards.</summary>
internal sealed class TempDataDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "furrow-desktop-test-" + Guid.NewGuid().ToString("N"));

    public TempDataDir() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
