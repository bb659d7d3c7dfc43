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
    public const int ExitNotSaved = 4;

    private readonly DesktopOptions _o;
    private ProcessSignals? _signals;
    private string _dataDir = "";
    private FileLogSink? _log;
    private (int W, int H, bool Full)? _resolutionRequest;
    private int _fpsCap = -1;
    private int _defaultFpsCap;
    private StoredDisplay? _display;
    private string? _screenshotPath;
    private string _start = "";
    private string? _nativeCaptureDir;
    private int _nativeCaptures;

    public DesktopApp(DesktopOptions options) => _o = options;

    public string? LogPath => _log?.FilePath;

    public int Run()
    {
        // The command line is checked whole before anything touches the data folder, so a mistyped scene
        // neither takes the lock nor turns the previous run's log over.
        ContentRegistry.RegisterAll();
        string? sceneError = null;
        // --bench-frames times the sandbox's bench scene unless --scene names another one (--bench-all: every scene).
        string? start = _o.BenchFrames is not null ? BenchRun.StartScene(_o, out sceneError) : ContentRegistry.ChooseStartScene(_o.Scene, out sceneError);
        if (start is null)
        {
            Console.Error.WriteLine($"furrow: {sceneError}");
            return ExitUsage;
        }
        _start = start;
        var root = DataFolder.ResolveRoot(_o.DataDir);
        if (root is null)
        {
            Console.Error.WriteLine("furrow: no data folder: HOME is not set to a folder. Set FURROW_DATA_DIR or pass --data-dir DIR.");
            return ExitDataFolder;
        }
        _dataDir = root;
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
        // From here on a signal quits through the saves, and a load that hangs can still be ended.
        using var signals = _signals = new ProcessSignals(ForceQuit);
        try
        {
            return RunWithLog();
        }
        catch (Exception e)
        {
            // The frame loop's last line of defence: log the stack, run the quit hooks (the progress counters
            // are saved there) and save what can be saved, then say so in one line.
            Debug.LogException(e);
            QuitBestEffort();
            Console.Error.WriteLine($"furrow: crashed: {LogText.Escape(e.GetType().Name + ": " + e.Message)} (details in {_log.FilePath})");
            UnsavedFiles.Report(Console.Error);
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
        // --graphics is kept as the player's graphics setting (a benchmark per level, a launcher choice).
        if (_o.Graphics is int level) PlayerPrefs.SetInt("Graphics", level);
        string start = _start;
        if (!DisplayProbe.CanOpenWindow(out var noDisplay))
        {
            Debug.LogError($"No window: {noDisplay}");
            Console.Error.WriteLine($"furrow: {noDisplay}");
            return ExitFailure;
        }

        bool quitEnded = false;
        void OnQuitted() => quitEnded = true;
        Application.Quitted += OnQuitted;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Screen.ResolutionRequested = (w, h, full) => _resolutionRequest = (w, h, full);

        var window = new GameWindow();
        var renderer = new FrameRenderer();
        renderer.Overlay.Visible = _o.Dev;
        var audio = new AudioBackend();
        try
        {
            var modes = RunModes.For(_o, start, _dataDir, _screenshotPath, renderer);
            // Scripted runs (smoke test, benchmark, screenshots) never start a browser.
            Application.UrlOpener = modes.Count > 0 ? url => Debug.Log($"OpenURL (not opened in a scripted run): {url}") : UrlOpener.Open;
            OpenWindow(window, vsync: !_o.NoVsync && _o.BenchFrames is null, scripted: modes.Count > 0);
            audio.Init();
            foreach (var m in modes) m.Begin();
            if (!modes.Exists(static m => m.LoadsScenes)) SceneManager.LoadSceneAsync(start);

            var feeder = new InputFeeder();
            using var keepAwake = new ScreenKeepAwake();
            Debug.Log(GlfwEventHooks.Install() ? "Input: mouse and key events hooked (quick clicks count)" : "Input: event hooks unavailable; input is polled once a frame");
            bool announced = false;
            string quitReason = "the game quit";

            while (true)
            {
                foreach (var m in modes) m.BeforeFrame();
                if (_signals?.QuitRequested == true)
                {
                    quitReason = "a quit signal";
                    foreach (var m in modes) m.QuitSignalled();
                    Application.Quit();
                }
                else if (Raylib.WindowShouldClose()) { quitReason = "the window was closed"; Application.Quit(); }
                if (quitEnded || !Application.isPlaying) break;

                window.UpdatePause();
                ApplyResolutionRequest(window);
                feeder.Feed(Input.State, window.RenderHeight);
                if (feeder.FullScreenToggleRequested) _display!.ToggleFullScreen(window);
                Screen.SetSize(window.RenderWidth, window.RenderHeight);
                ApplyFrameCap(window);

                float dt = Raylib.GetFrameTime();
                foreach (var m in modes) m.BeforeStep(dt);
                EngineLoop.Step(dt);
                if (quitEnded || !Application.isPlaying) break;
                audio.Update();
                keepAwake.Apply(Screen.sleepTimeout, Raylib.GetTime());
                foreach (var m in modes) m.After(FrameStage.EngineStep);

                renderer.DrawOffscreen(window);
                foreach (var m in modes) m.After(FrameStage.Offscreen);
                Raylib.BeginDrawing();
                renderer.Draw(window);
                foreach (var m in modes) m.AfterDraw();
                if (feeder.ScreenshotRequested) SaveUserScreenshot();
                SaveGameCaptures();
                foreach (var m in modes) m.After(FrameStage.WindowPass);
                bool nativeCapture = Raylib.IsKeyPressed(KeyboardKey.F12);
                Raylib.EndDrawing();
                if (nativeCapture) DropNativeCapture();
                foreach (var m in modes) m.After(FrameStage.Present);

                if (!announced && SceneManager.GetActiveScene().name == start)
                {
                    announced = true;
                    Console.WriteLine($"furrow: running {start} (pid {Environment.ProcessId})");
                }
                if (modes.Find(static m => m.Done) is { } done)
                {
                    quitReason = done.DoneReason;
                    Application.Quit();
                }
            }

            int exit = ExitOk;
            foreach (var m in modes) exit = Math.Max(exit, m.Finish(Console.Out, Console.Error));
            Debug.Log($"Furrow quit: {quitReason}");
            if (UnsavedFiles.Report(Console.Error) && exit == ExitOk) exit = ExitNotSaved;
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

    private void OpenWindow(GameWindow window, bool vsync, bool scripted)
    {
        int w = _o.WindowWidth ?? 1280, h = _o.WindowHeight ?? 720;
        bool vsyncAllowed = vsync;
        vsync &= StoredDisplay.WantsVSync();
        // MSAA is fixed when the window opens (raylib): the stored anti-aliasing choice takes effect here.
        window.Open(w, h, vsync, _o.Msaa || StoredDisplay.WantsMsaa());
        // Some displays (and every virtual one) ignore the vsync request: then the monitor's rate caps the
        // frames, so a game left running does not spin every core for frames nobody sees.
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        int refreshCap = Math.Clamp(refresh > 0 ? refresh : 60, 30, 360);
        _defaultFpsCap = vsync ? refreshCap : 0;
        _display = new StoredDisplay(scripted, vsyncAllowed, refreshCap, vsync);
        Debug.Log(vsync ? $"Frames follow the display: vsync, at most {_defaultFpsCap} a second" : "Frames uncapped (no vsync)");
        Screen.SetSize(window.RenderWidth, window.RenderHeight);
        Screen.fullScreen = false;
    }

    private void ApplyFrameCap(GameWindow window)
    {
        // The player's display choices (full screen, vsync, frame cap) follow the settings at once.
        _display?.Apply(window);
        int fpsCap = Application.targetFrameRate > 0 ? Application.targetFrameRate : _display?.FpsCap() ?? _defaultFpsCap;
        if (fpsCap == _fpsCap) return;
        _fpsCap = fpsCap;
        Raylib.SetTargetFPS(_fpsCap);
    }

    /// <summary>Game code's captures (already checked to be plain .png names in the data folder).</summary>
    private static void SaveGameCaptures()
    {
        foreach (var path in ScreenCapture.TakeRequests())
        {
            var shot = Screenshots.SaveAtomic(path);
            if (!shot.Saved) Debug.LogWarning($"Screenshot could not be saved to {path}");
        }
    }

    /// <summary>
    /// The loop did not answer a quit signal: save what can be saved from this thread and end the process now.
    /// The quit hooks are game code and run on the loop's thread only, so they are skipped here.
    /// </summary>
    private void ForceQuit(string why)
    {
        Debug.LogError($"Quitting at once: {why}.");
        FlushStoresBestEffort();
        _log?.Flush();
        Console.Error.WriteLine($"furrow: quitting at once: {why}; saved what could be saved.");
        Environment.Exit(UnsavedFiles.Report(Console.Error) ? ExitNotSaved : ExitFailure);
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Debug.LogException(ex);
        FlushStoresBestEffort();
        _log?.Flush();
    }

    /// <summary>The quit a crash still owes: every quit hook (each guarded by the engine), then the store flush.</summary>
    private static void QuitBestEffort()
    {
        try { Application.Quit(); }
        catch (Exception e) { Debug.LogException(e); }
        FlushStoresBestEffort();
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
