using System.Diagnostics;
using System.Globalization;
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Hosting;

/// <summary>The --bench-frames driver: times whole frames (engine step, drawing, present) once the scene is up.</summary>
internal sealed class BenchRun
{
    private const int WarmupFrames = 60;
    private readonly int _frames;
    private readonly FrameRenderer _renderer;
    private readonly List<double> _frameMs = new();
    private readonly Stopwatch _sw = new();
    private int _seen;

    private readonly string _scene;

    public BenchRun(int frames, FrameRenderer renderer, string scene = "Sandbox")
    {
        _scene = scene;
        _frames = frames;
        _renderer = renderer;
    }

    public bool Done => _frameMs.Count >= _frames;

    private readonly double[] _stageSum = new double[4];
    private double _lastMark;
    public static readonly string[] StageNames = ["engine step", "offscreen (mirrors)", "window pass (3D + UI)", "present"];

    public void BeginFrame()
    {
        _sw.Restart();
        _lastMark = 0;
    }

    /// <summary>Ends stage <paramref name="i"/> of the frame (time since the previous mark).</summary>
    public void Mark(int i)
    {
        double now = _sw.Elapsed.TotalMilliseconds;
        if (_seen > WarmupFrames) _stageSum[i] += now - _lastMark;
        _lastMark = now;
    }

    public void EndFrame()
    {
        _sw.Stop();
        if (!Engine.SceneManager.GetActiveScene().name.StartsWith(_scene, StringComparison.Ordinal)) return;
        if (++_seen <= WarmupFrames) return;
        _frameMs.Add(_sw.Elapsed.TotalMilliseconds);
    }

    public void Report(TextWriter w)
    {
        if (_frameMs.Count == 0) { w.WriteLine("bench: no frames measured"); return; }
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Format(inv, "bench: {0} frames, median {1:F2} ms, p95 {2:F2} ms, mean {3:F2} ms",
            _frameMs.Count, Percentile(_frameMs, 0.5), Percentile(_frameMs, 0.95), _frameMs.Average()));
        var up = _renderer.Stats.UploadMs;
        if (up.Count > 0)
            w.WriteLine(string.Format(inv, "bench: dirty-rectangle upload median {0:F3} ms, p95 {1:F3} ms over {2} uploads",
                Percentile(up, 0.5), Percentile(up, 0.95), up.Count));
        w.WriteLine(string.Format(inv, "bench: {0} mesh draws per frame, {1} cores", _renderer.Stats.LastDrawCount, Environment.ProcessorCount));
        for (int i = 0; i < StageNames.Length; i++)
            w.WriteLine(string.Format(inv, "bench:   {0}: mean {1:F2} ms", StageNames[i], _stageSum[i] / _frameMs.Count));
    }

    internal static double Percentile(List<double> values, double p)
    {
        var a = values.ToArray();
        Array.Sort(a);
        int i = (int)Math.Clamp(Math.Round(p * (a.Length - 1)), 0, a.Length - 1);
        return a[i];
    }
}
