namespace Furrow.Engine.Testing;

/// <summary>
/// Runs the engine headless for a test: a fresh world with its own temporary data folder, a manual clock,
/// input injection and a capture of every log line. Dispose it at the end of the test.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private bool _disposed;

    public World World { get; private set; }
    public string DataPath { get; }
    public CaptureLogSink Log { get; } = new();

    /// <summary>The frame time used by <see cref="Step()"/> and <see cref="RunFor"/>.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Raised on construction so other layers can attach their per-world parts (physics, UI).</summary>
    public static event Action<EngineHost>? Created;

    public EngineHost(bool developmentBuild = true, string? dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "furrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Debug.isDebugBuild = developmentBuild;
        Debug.AddSink(Log);
        World = StartWorld();
    }

    private World StartWorld()
    {
        Application.platform = RuntimePlatform.TestHost;
        Application.ResetState();
        StorageFaults.Clear();
        Resources.ClearCache();
        Screen.SetSize(1280, 720);
        var world = World.Reset(DataPath);
        World = world;
        Created?.Invoke(this);
        return world;
    }

    /// <summary>
    /// A restart of the game on the same data folder: the running game quits (its quit hooks save, the stores
    /// flush), then a fresh world starts that reads only what reached the disk. <see cref="World"/> and
    /// <see cref="Input"/> point at the new world afterwards.
    /// </summary>
    public void Restart(bool quitFirst = true)
    {
        if (quitFirst) Application.Quit();
        try { World.stores.FlushAll(); } catch (Exception e) { Debug.LogException(e); }
        StartWorld();
    }

    public InputState Input => World.input;

    /// <summary>One frame of <see cref="FrameTime"/> (or the given real delta).</summary>
    public void Step() => EngineLoop.Step(FrameTime);

    public void Step(float realDelta) => EngineLoop.Step(realDelta);

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> until that much real time has passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; false if it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        float t = 0f;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Step();
            t += FrameTime;
        }
        return true;
    }

    /// <summary>Builds fixture objects together and wakes them afterwards, like a scene or a template.</summary>
    public T Build<T>(Func<T> build) => World.Batch(build);

    public void Build(Action build) => World.Batch(() => { build(); return 0; });

    /// <summary>Loads a registered scene and steps until it is active; a load that does not finish in time fails.</summary>
    public AsyncOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, float maxSeconds = 30f)
    {
        var op = SceneManager.LoadSceneAsync(name, mode);
        if (!RunUntil(() => op.isDone, maxSeconds))
            throw new TimeoutException($"scene \"{name}\" did not load within {maxSeconds} s (progress {op.progress:0.00})");
        return op;
    }

    /// <summary>Registers a scene for this host's world only.</summary>
    public void RegisterScene(string name, SceneBuilder builder) => SceneManager.RegisterForThisWorld(name, builder);

    // Input --------------------------------------------------------------------------------------

    public void PressKey(KeyCode key) => Input.SetKey(key, true);
    public void ReleaseKey(KeyCode key) => Input.SetKey(key, false);

    /// <summary>Presses a key for one frame and releases it on the next.</summary>
    public void TapKey(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>Holds a key for a span of time.</summary>
    public void HoldKey(KeyCode key, float seconds)
    {
        Input.SetKey(key, true);
        RunFor(seconds);
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom left).</summary>
    public void MoveMouse(float x, float y) => Input.mousePosition = new System.Numerics.Vector2(x, y);

    // Application --------------------------------------------------------------------------------

    public void Pause(bool paused) => Application.SetPaused(paused);

    public void Quit() => Application.Quit();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { World.stores.FlushAll(); } catch (Exception e) { Debug.LogException(e); }
        Debug.RemoveSink(Log);
        World.Reset();
        try { Directory.Delete(DataPath, recursive: true); } catch { /* a locked file on some systems; temp is cleaned anyway */ }
    }
}
