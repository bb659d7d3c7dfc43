using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The --bench-frames driver: times whole frames (engine step, drawing, present) of one scene, or of every scene
/// in turn with --bench-all, once each is up. With --bench-path the main camera flies a fixed loop.
/// </summary>
internal sealed class BenchRun : IRunMode
{
    private const int WarmupFrames = 60;
    private const int MaxWaitFrames = 3000;

    private readonly int _frames;
    private readonly FrameRenderer _renderer;
    private readonly TextWriter _out;
    private readonly Queue<string> _scenes;
    private readonly bool _cameraPath;
    private readonly double[] _frameMs;
    private readonly long[] _allocated;
    private readonly double[] _stageSum = new double[4];
    private readonly Stopwatch _sw = new();
    private string _scene;
    private int _seen, _measured;
    private double _lastMark;
    private long _allocStart;
    private long _drawCalls, _triangles, _uploads, _uploadBytes, _merges;
    private Camera? _pathCamera;
    private Vector3 _pathStart;
    private bool _failed, _prepared;
    private int _waited;

    public static readonly string[] StageNames = ["engine step", "offscreen (mirrors, UI target)", "window pass (3D + UI)", "present"];

    public BenchRun(int frames, FrameRenderer renderer, IReadOnlyList<string> scenes, bool cameraPath, TextWriter output)
    {
        _frames = frames;
        _renderer = renderer;
        _out = output;
        _cameraPath = cameraPath;
        _frameMs = new double[frames];
        _allocated = new long[frames];
        _scenes = new Queue<string>(scenes);
        _scene = _scenes.Dequeue();
    }

    /// <summary>The scene the run starts in.</summary>
    public string FirstScene => _scene;

    public bool Done { get; private set; }

    /// <summary>A failed run (a scene that never loaded or could not be measured) exits with a failure.</summary>
    public bool Failed => _failed;

    public string DoneReason => "the benchmark frames were measured";

    void IRunMode.BeforeStep(float realDelta) => BeginFrame();

    void IRunMode.After(FrameStage stage)
    {
        Mark((int)stage);
        if (stage == FrameStage.Present) EndFrame();
    }

    int IRunMode.Finish(TextWriter output, TextWriter errors) => _failed ? DesktopApp.ExitFailure : DesktopApp.ExitOk;

    /// <summary>The scene to open first, or null (and why) when --scene names none that is registered.</summary>
    public static string? StartScene(DesktopOptions o, out string? error)
    {
        error = null;
        if (o.Scene is { } s && !BenchScenes.IsBenchOnly(s)) return ContentRegistry.ChooseStartScene(s, out error);
        return BenchScenes.Loaded(ScenesFor(o)[0]);
    }

    /// <summary>The scenes a run measures: --bench-all every standalone one plus the bench-only scenes, else --scene or the sandbox bench.</summary>
    public static List<string> ScenesFor(DesktopOptions o)
    {
        if (!o.BenchAll) return [o.Scene ?? Sandbox.SandboxScene.BenchName];
        var l = new List<string>();
        foreach (var s in ContentRegistry.StandaloneScenes) if (SceneManager.IsRegistered(s)) l.Add(s);
        l.Add(Sandbox.SandboxScene.BenchName);
        l.Add(BenchScenes.TownBuilt);
        l.Add(BenchScenes.StaticField);
        l.Add(BenchScenes.StaticInView);
        return l;
    }

    public void BeginFrame()
    {
        if (_seen == WarmupFrames / 2 && !_prepared) Prepare();
        if (_cameraPath && _pathCamera.IsAlive()) FlyPath();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Stats.BeginFrame();
        _sw.Restart();
        _lastMark = 0;
    }

    /// <summary>Ends stage <paramref name="i"/> of the frame (time since the previous mark).</summary>
    public void Mark(int i)
    {
        double now = _sw.Elapsed.TotalMilliseconds;
        if (_seen >= WarmupFrames) _stageSum[i] += now - _lastMark;
        _lastMark = now;
    }

    public void EndFrame()
    {
        _sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (Done) return;
        if (SceneManager.GetActiveScene().name != BenchScenes.Loaded(_scene))
        {
            // A scene that never becomes the active one is reported and skipped rather than waited on for ever.
            if (++_waited < MaxWaitFrames) return;
            _out.WriteLine($"bench: {_scene}: did not load within {MaxWaitFrames} frames");
            _failed = true;
            Next();
            return;
        }
        if (++_seen <= WarmupFrames) return;
        _frameMs[_measured] = _sw.Elapsed.TotalMilliseconds;
        _allocated[_measured] = allocated;
        var s = _renderer.Stats;
        _drawCalls += s.DrawCalls;
        _triangles += s.Triangles;
        _uploads += s.Uploads;
        _uploadBytes += s.UploadBytes;
        _merges += s.Merges;
        if (++_measured < _frames) return;
        Report();
        Next();
    }

    /// <summary>Halfway through the warm-up, once the scene's own start-up is over: fill it if it asks for that, pick the camera to fly.</summary>
    private void Prepare()
    {
        _prepared = true;
        if (!BenchScenes.Prepare(_scene, out var problem))
        {
            _out.WriteLine($"bench: {_scene}: {problem}");
            _failed = true;
        }
        _pathCamera = Camera.main ?? (Camera.allCamerasCount > 0 ? Camera.allCameras[0] : null);
        if (_pathCamera is not null) _pathStart = _pathCamera.transform.position;
    }

    /// <summary>A loop of 24 m across, once around every 600 frames, at the camera's own height and heading.</summary>
    private void FlyPath()
    {
        const float Radius = 12f;
        float a = _seen * MathF.Tau / 600f;
        _pathCamera!.transform.position = _pathStart + new Vector3(Radius * (MathF.Cos(a) - 1f), 0f, Radius * MathF.Sin(a));
    }

    private void Next()
    {
        Array.Clear(_stageSum);
        _seen = _measured = _waited = 0;
        _prepared = false;
        _drawCalls = _triangles = _uploads = _uploadBytes = _merges = 0;
        _pathCamera = null;
        if (_scenes.Count == 0) { Done = true; return; }
        _scene = _scenes.Dequeue();
        SceneManager.LoadSceneAsync(BenchScenes.Loaded(_scene));
    }

    private void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var ms = _frameMs.AsSpan(0, _measured).ToArray();
        Array.Sort(ms);
        var bytes = _allocated.AsSpan(0, _measured).ToArray();
        Array.Sort(bytes);
        double n = _measured;
        _out.WriteLine(string.Format(inv, "bench: {0}{1}: {2} frames, median {3:F2} ms, p95 {4:F2} ms, mean {5:F2} ms",
            _scene, _cameraPath ? " (camera path)" : "", _measured, Pick(ms, 0.5), Pick(ms, 0.95), ms.Average()));
        _out.WriteLine(string.Format(inv, "bench:   per frame: {0:F0} draw calls, {1:F0} triangles, {2:F1} uploads ({3:F0} bytes), allocated median {4} B, max {5} B",
            _drawCalls / n, _triangles / n, _uploads / n, _uploadBytes / n, Pick(bytes, 0.5), bytes[^1]));
        _out.WriteLine(string.Format(inv, "bench:   {0} renderers, {1} squares merged in {2} frames, {3} cores", RenderRegistry.Current.Renderers.Count, _merges, _measured, Environment.ProcessorCount));
        var up = _renderer.Stats.UploadMs;
        if (up.Count > 0)
        {
            var u = up.ToArray();
            Array.Sort(u);
            _out.WriteLine(string.Format(inv, "bench:   dirty-rectangle upload median {0:F3} ms, p95 {1:F3} ms over {2} uploads", Pick(u, 0.5), Pick(u, 0.95), u.Length));
            up.Clear();
        }
        for (int i = 0; i < StageNames.Length; i++)
            _out.WriteLine(string.Format(inv, "bench:   {0}: mean {1:F2} ms", StageNames[i], _stageSum[i] / n));
        _out.Flush();
    }

    internal static T Pick<T>(T[] sorted, double p) => sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
}
