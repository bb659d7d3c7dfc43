using System.Runtime.InteropServices;
using Furrow.Desktop.Audio;
using Furrow.Desktop.Platform;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The whole life of the desktop game: data folder and lock, log, content, window, the frame loop, and a clean
/// quit on every way out (close button, signals, Application.Quit, a crash).
/// </summary>
internal sealed class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitDataFolder = 3;

    private readonly DesktopOptions _o;
    private volatile bool _signalQuit;
    private string _dataDir = "";
    private FileLogSink? _log;
    private (int W, int H, bool Full)? _resolutionRequest;
    private int _fpsCap = -1;
    private int _defaultFpsCap;
    private int _frames;
    private string? _screenshotPath;
    private string? _nativeCaptureDir;
    private int _nativeCaptures;

    /// <summary>Test aid: the crash path (log, flush, one line, non-zero exit) run for real after this many frames.</summary>
    public const string CrashVariable = "FURROW_TEST_CRASH_AFTER_FRAMES";

    private static int TestCrashFrames()
        => int.TryParse(Environment.GetEnvironmentVariable(CrashVariable), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    public DesktopApp(DesktopOptions options) => _o = options;

    public string? LogPath => _log?.FilePath;

    public int Run()
    {
        _dataDir = DataFolder.ResolveRoot(_o.DataDir);
        if (!GameLock.TryAcquire(_dataDir, out var gameLock, out var reason))
        {
            Console.Error.WriteLine($"furrow: {reason}");
            return ExitDataFolder;
        }
        using var runLock = gameLock;
        // Paths from the command line mean the folder the game was started in: fix them before leaving it.
        _screenshotPath = _o.ScreenshotPath is null ? null : Path.GetFullPath(_o.ScreenshotPath);
        KeepNativeCapturesInDataFolder();

        _log = new FileLogSink(_dataDir);
        Debug.AddSink(_log);
        var console = new ConsoleLogSink();
        if (_o.Dev) Debug.AddSink(console);
        try
        {
            return RunWithLog();
        }
        catch (Exception e)
        {
            // The frame loop's last line of defence: log the stack, save what can be saved, say so in one line.
            Debug.LogException(e);
            FlushStoresBestEffort();
            Console.Error.WriteLine($"furrow: crashed: {e.GetType().Name}: {e.Message} (details in {_log.FilePath})");
            return ExitFailure;
        }
        finally
        {
            Debug.RemoveSink(console);
            Debug.RemoveSink(_log);
            _log.Dispose();
        }
    }

    /// <summary>
    /// raylib takes a screenshot of its own on F12 and saves it in the working directory; working from the data
    /// folder's screenshot folder keeps those next to ours instead of littering wherever the game was started.
    /// Every path the game builds is absolute, so nothing else depends on the working directory.
    /// </summary>
    private void KeepNativeCapturesInDataFolder()
    {
        try
        {
            var dir = Path.Join(_dataDir, "screenshots");
            Directory.CreateDirectory(dir);
            Directory.SetCurrentDirectory(dir);
            _nativeCaptureDir = dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"furrow: screenshots stay in the working directory ({e.Message})");
        }
    }

    private int RunWithLog()
    {
        Debug.isDebugBuild = _o.Dev;
        Debug.Log($"Furrow starting; data folder {_dataDir}");
        World.Reset(_dataDir);
        ContentRegistry.RegisterAll();

        string? sceneError = null;
        if (_o.Graphics is int level) PlayerPrefs.SetInt("Graphics", level);
        // A benchmark runs its own scene unless one is named.
        string? start = _o.BenchFrames is not null && _o.Scene is null ? Sandbox.SandboxScene.BenchName : ContentRegistry.ChooseStartScene(_o.Scene, out sceneError);
        if (start is null)
        {
            Console.Error.WriteLine($"furrow: {sceneError}");
            return ExitUsage;
        }
        if (_o.Demo) Console.WriteLine("furrow: --demo accepted; the autopilot is not part of this build yet, so the game starts normally.");
        if (!DisplayProbe.CanOpenWindow(out var noDisplay))
        {
            Debug.LogError($"No window: {noDisplay}");
            Console.Error.WriteLine($"furrow: {noDisplay}");
            return ExitFailure;
        }

        bool quitEnded = false;
        void OnQuitted() => quitEnded = true;
        Application.Quitted += OnQuitted;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Screen.ResolutionRequested = (w, h, full) => _resolutionRequest = (w, h, full);
        // Scripted runs (smoke test, benchmark, screenshots) never start a browser.
        bool scripted = _o.SmokeTest || _o.BenchFrames is not null || _o.ScreenshotAfterSeconds is not null;
        Application.UrlOpener = scripted ? url => Debug.Log($"OpenURL (not opened in a scripted run): {url}") : UrlOpener.Open;
        int crashAfter = TestCrashFrames();

        var window = new GameWindow();
        var renderer = new FrameRenderer();
        var audio = new AudioBackend();
        try
        {
            int w = _o.WindowWidth ?? 1280, h = _o.WindowHeight ?? 720;
            bool vsync = !_o.NoVsync && _o.BenchFrames is null;
            // MSAA is fixed when the window opens (raylib): the stored anti-aliasing choice takes effect here.
            bool vsyncAllowed = vsync;
            vsync &= StoredDisplay.WantsVSync();
            window.Open(w, h, vsync, _o.Msaa || StoredDisplay.WantsMsaa());
            // Some displays (and every virtual one) ignore the vsync request: then the monitor's rate caps the
            // frames, so a game left running does not spin every core for frames nobody sees.
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            int refreshCap = Math.Clamp(refresh > 0 ? refresh : 60, 30, 360);
            _defaultFpsCap = vsync ? refreshCap : 0;
            Debug.Log(vsync ? $"Frames follow the display: vsync, at most {_defaultFpsCap} a second" : "Frames uncapped (no vsync)");
            audio.Init();
            Screen.SetSize(window.RenderWidth, window.RenderHeight);
            Screen.fullScreen = false;

            SmokeRun? smoke = null;
            if (_o.SmokeTest)
            {
                smoke = new SmokeRun(ContentRegistry.SmokeScenes(start), _dataDir);
                Debug.AddSink(smoke);
            }
            else SceneManager.LoadSceneAsync(start);

            var bench = _o.BenchFrames is int n ? new BenchRun(n, renderer, _o.Scene is null ? "Sandbox" : start) : null;
            var feeder = new InputFeeder();
            var display = new StoredDisplay(scripted, vsyncAllowed, refreshCap, vsync);
            Debug.Log(GlfwEventHooks.Install() ? "Input: mouse and key events hooked (quick clicks count)" : "Input: event hooks unavailable; input is polled once a frame");
            double started = Raylib.GetTime();
            bool shotTaken = false, announced = false;
            int exit = ExitOk;

            while (true)
            {
                if (_signalQuit || Raylib.WindowShouldClose()) Application.Quit();
                if (quitEnded || !Application.isPlaying) break;

                window.UpdatePause();
                ApplyResolutionRequest(window);
                feeder.Feed(Input.State, window.RenderHeight);
                if (feeder.FullScreenToggleRequested) display.ToggleFullScreen(window);
                Screen.SetSize(window.RenderWidth, window.RenderHeight);

                display.Apply(window);
                int fpsCap = Application.targetFrameRate > 0 ? Application.targetFrameRate : display.FpsCap();
                if (fpsCap != _fpsCap)
                {
                    _fpsCap = fpsCap;
                    Raylib.SetTargetFPS(_fpsCap);
                }
                if (crashAfter > 0 && ++_frames > crashAfter) throw new InvalidOperationException("crash asked for by FURROW_TEST_CRASH_AFTER_FRAMES");

                float dt = Raylib.GetFrameTime();
                smoke?.BeforeStep(dt);
                bench?.BeginFrame();
                EngineLoop.Step(dt);
                if (quitEnded || !Application.isPlaying) break;
                audio.Update();
                bench?.Mark(0);

                renderer.DrawOffscreen(window);
                bench?.Mark(1);
                Raylib.BeginDrawing();
                renderer.Draw(window);
                smoke?.AfterDraw();
                if (feeder.ScreenshotRequested) SaveUserScreenshot();
                // Game code's captures (already checked to be plain .png names in the data folder).
                foreach (var path in ScreenCapture.TakeRequests())
                {
                    var shot = Screenshots.SaveAtomic(path);
                    if (!shot.Saved) Debug.LogWarning($"Screenshot could not be saved to {path}");
                }
                if (_o.ScreenshotAfterSeconds is float after && !shotTaken && Raylib.GetTime() - started >= after)
                {
                    shotTaken = true;
                    var cap = Screenshots.Save(_screenshotPath!);
                    Console.WriteLine(cap.Saved ? $"furrow: screenshot {cap.Width}x{cap.Height} saved to {_screenshotPath}" : $"furrow: could not save {_screenshotPath}");
                    if (!cap.Saved) exit = ExitFailure;
                }
                bench?.Mark(2);
                bool nativeCapture = Raylib.IsKeyPressed(KeyboardKey.F12);
                Raylib.EndDrawing();
                if (nativeCapture) DropNativeCapture();
                bench?.Mark(3);
                bench?.EndFrame();

                if (!announced && SceneManager.GetActiveScene().name == start)
                {
                    announced = true;
                    Console.WriteLine($"furrow: running {start} (pid {Environment.ProcessId})");
                }
                if (shotTaken) Application.Quit();
                if (smoke is { Done: true }) Application.Quit();
                if (bench is { Done: true }) Application.Quit();
            }

            if (smoke is not null)
            {
                Debug.RemoveSink(smoke);
                foreach (var f in smoke.Failures) Console.Error.WriteLine($"smoke: FAILED {f}");
                if (smoke.Failures.Count > 0 || smoke.Screenshots.Count == 0) exit = ExitFailure;
                else Console.WriteLine($"smoke: all {smoke.Screenshots.Count} scenes loaded and drew");
            }
            bench?.Report(Console.Out);
            Debug.Log("Furrow quit");
            return exit;
        }
        finally
        {
            Application.Quitted -= OnQuitted;
            Application.UrlOpener = null;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            Screen.ResolutionRequested = null;
            audio.Dispose();
            renderer.Dispose();
            window.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext ctx)
    {
        // Signals arrive on another thread: the loop quits on its own thread at the top of the next frame.
        ctx.Cancel = true;
        _signalQuit = true;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Debug.LogException(ex);
        FlushStoresBestEffort();
        _log?.Flush();
    }

    private static void FlushStoresBestEffort()
    {
        try { World.Current.stores.FlushAll(); }
        catch (Exception) { /* already crashing: what could be saved was tried */ }
    }

    private void ApplyResolutionRequest(GameWindow window)
    {
        if (_resolutionRequest is not { } r) return;
        _resolutionRequest = null;
        window.ApplyResolutionRequest(r.W, r.H);
    }

    /// <summary>
    /// raylib saves a capture of its own (screenshotNNN.png, numbered from 000 every run) whenever it sees F12
    /// go down in EndDrawing; ours is already saved under a name that never overwrites an older one, so one
    /// press keeps one picture. Only ever in our own screenshots folder.
    /// </summary>
    private void DropNativeCapture()
    {
        int n = _nativeCaptures++;
        if (_nativeCaptureDir is null) return;
        try { File.Delete(Path.Join(_nativeCaptureDir, $"screenshot{n:000}.png")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void SaveUserScreenshot()
    {
        var path = Screenshots.NewPathIn(_dataDir);
        var cap = Screenshots.SaveAtomic(path);
        Debug.Log(cap.Saved ? $"Screenshot saved to {path}" : $"Screenshot could not be saved to {path}");
    }
}
