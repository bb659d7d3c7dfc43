namespace Furrow.Desktop.Hosting;

/// <summary>The parts of one window frame, in order; a run mode can hook in after each.</summary>
internal enum FrameStage { EngineStep, Offscreen, WindowPass, Present }

/// <summary>
/// One way of running the game beyond plain play (the smoke test, a benchmark, a timed screenshot, a test
/// aid): the loop calls its hooks at fixed points of every frame and asks it whether the run is over. Each mode
/// is a small class of its own; a new mode is a new file and one line in <see cref="RunModes.For"/>.
/// </summary>
internal interface IRunMode
{
    /// <summary>True when the mode loads the scenes itself (the smoke test tours them); else the loop loads the start scene.</summary>
    bool LoadsScenes => false;

    /// <summary>Once, after the window opened and before the first frame.</summary>
    void Begin() { }

    /// <summary>At the top of every frame, before input is read.</summary>
    void BeforeFrame() { }

    /// <summary>The loop saw a quit signal and is about to quit through the hooks.</summary>
    void QuitSignalled() { }

    /// <summary>Before the engine steps, with the frame's real delta time.</summary>
    void BeforeStep(float realDelta) { }

    /// <summary>After each part of the frame.</summary>
    void After(FrameStage stage) { }

    /// <summary>Inside the window pass, once the frame is drawn and before it is presented (captures go here).</summary>
    void AfterDraw() { }

    /// <summary>True once the mode has what it came for: the game then quits normally.</summary>
    bool Done => false;

    /// <summary>Why the mode ended the run, for the log.</summary>
    string DoneReason => GetType().Name + " finished";

    /// <summary>After the loop: report, and the exit code the mode asks for (0 when all went well).</summary>
    int Finish(TextWriter output, TextWriter errors) => DesktopApp.ExitOk;
}

/// <summary>The modes the command line asks for.</summary>
internal static class RunModes
{
    public static List<IRunMode> For(DesktopOptions o, string start, string dataDir, string? screenshotPath,
        Rendering.FrameRenderer renderer)
    {
        var modes = new List<IRunMode>();
        if (o.SmokeTest) modes.Add(new SmokeRun(ContentRegistry.SmokeScenes(start), dataDir));
        if (o.Demo) modes.Add(new DemoRun());
        if (o.BenchFrames is int n) modes.Add(new BenchRun(n, renderer, BenchRun.ScenesFor(o), o.BenchPath, Console.Out));
        if (o.ScreenshotAfterSeconds is float after && screenshotPath is not null) modes.Add(new ScreenshotAfterRun(after, screenshotPath));
        if (TestAids.CrashAfterFrames() is int frames and > 0) modes.Add(new TestAids.CrashAfter(frames));
        if (TestAids.StallOnQuit) modes.Add(new TestAids.StallOnQuitSignal());
        return modes;
    }
}
