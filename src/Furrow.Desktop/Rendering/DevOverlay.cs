using System.Diagnostics;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The developer's frame readout, drawn over everything in the top-left corner: frames per second, the mean and
/// worst frame time of the last second, the draw calls and triangles of the frame, and a graph of the last 120
/// frame times against the 16.7 ms line. Shown from the start with --dev; F3 shows or hides it in any build.
/// </summary>
internal sealed class DevOverlay
{
    private const int History = 120;
    private const float GraphMs = 33.4f;
    private const int Pad = 8, Width = 260, Line = 18, GraphHeight = 40;

    private readonly double[] _frameMs = new double[History];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _next, _count;
    private double _last = double.NaN;
    private int _lastDraws, _lastTriangles;

    public bool Visible { get; set; }

    /// <summary>Reads F3 (after the engine's input was fed for the frame) and notes the time since the last frame.</summary>
    public void Tick()
    {
        if (Input.GetKeyDown(KeyCode.F3)) Visible = !Visible;
        double now = _clock.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(_last))
        {
            _frameMs[_next] = now - _last;
            _next = (_next + 1) % History;
            _count = Math.Min(History, _count + 1);
        }
        _last = now;
    }

    /// <summary>Mean and worst frame of the newest frames covering about a second, and frames per second.</summary>
    internal static (double Fps, double MeanMs, double WorstMs) Summarise(ReadOnlySpan<double> newestFirst)
    {
        double sum = 0, worst = 0;
        int n = 0;
        foreach (var ms in newestFirst)
        {
            if (n > 0 && sum >= 1000) break;
            sum += ms;
            worst = Math.Max(worst, ms);
            n++;
        }
        if (n == 0 || sum <= 0) return (0, 0, 0);
        double mean = sum / n;
        return (1000.0 / mean, mean, worst);
    }

    public void Draw(RenderStats stats)
    {
        if (!Visible) return;
        Span<double> recent = stackalloc double[_count];
        for (int i = 0; i < _count; i++) recent[i] = _frameMs[(_next - 1 - i + History) % History];
        var (fps, mean, worst) = Summarise(recent);

        int height = Pad * 2 + Line * 3 + GraphHeight;
        Raylib.DrawRectangle(Pad, Pad, Width, height, new Raylib_cs.Color(12, 14, 18, 215));
        int x = Pad * 2, y = Pad * 2;
        Raylib.DrawText($"{fps:0} FPS   {mean:0.0} ms   worst {worst:0.0} ms", x, y, 14, Raylib_cs.Color.White);
        // The counters run on until the benchmark clears them: this frame's share is what they grew by.
        int draws = stats.DrawCalls >= _lastDraws ? stats.DrawCalls - _lastDraws : stats.DrawCalls;
        int triangles = stats.Triangles >= _lastTriangles ? stats.Triangles - _lastTriangles : stats.Triangles;
        _lastDraws = stats.DrawCalls;
        _lastTriangles = stats.Triangles;
        Raylib.DrawText($"{draws} draws   {triangles:N0} triangles", x, y + Line, 14, new Raylib_cs.Color(200, 210, 220, 255));
        Raylib.DrawText($"quality {QualitySettings.names[Math.Clamp(QualitySettings.GetQualityLevel(), 0, QualitySettings.names.Length - 1)]}   shadows {QualitySettings.shadows}",
            x, y + Line * 2, 14, new Raylib_cs.Color(200, 210, 220, 255));

        // The graph: one bar per frame, newest on the right; green under 16.7 ms, amber to 33 ms, red above.
        int gx = x, gy = y + Line * 3 + GraphHeight, gw = Width - Pad * 2;
        float bar = gw / (float)History;
        for (int i = 0; i < _count; i++)
        {
            double ms = recent[i];
            int h = (int)Math.Clamp(ms / GraphMs * GraphHeight, 1, GraphHeight);
            var c = ms <= 16.7 ? new Raylib_cs.Color(90, 200, 110, 255) : ms <= GraphMs ? new Raylib_cs.Color(230, 180, 60, 255) : new Raylib_cs.Color(230, 80, 70, 255);
            Raylib.DrawRectangle(gx + (int)((History - 1 - i) * bar), gy - h, Math.Max(1, (int)bar), h, c);
        }
        int line = gy - (int)(16.7f / GraphMs * GraphHeight);
        Raylib.DrawLine(gx, line, gx + gw, line, new Raylib_cs.Color(255, 255, 255, 120));
    }
}
