/*
 * Times UI work on a fixed hierarchy that Setup builds once inside an EngineHost. The benchmarks
 * range from collecting graphics, through the registry's draw list and a pointer query, to a
 * complete host step. The two pointer benchmarks advance the shared frame counter to move the
 * mouse, and Cleanup disposes the host at the end.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Bench.UI;

/// <summary>
/// A HUD-sized UI (3 canvases, 40 panels of 10 widgets: about 500 graphics): the per-frame draw list, one hit
/// query, and a whole engine frame with the pointer moving. Baseline: the bare hierarchy walk that collects
/// the same graphics without layout or colours.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 8)]
public class UiDispatchBench
{
    private EngineHost _host = null!;
    private readonly List<UIDrawItem> _items = new();
    private readonly List<Graphic> _plain = new();
    private Canvas[] _canvases = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _canvases = new[] { UIFactory.CreateCanvas("HUD"), UIFactory.CreateCanvas("Controls", 1), UIFactory.CreateCanvas("Popups", 2) };
        for (int p = 0; p < 40; p++)
        {
            // Panels are dealt out in turn, so the first canvas gets 14 and the other two 13 each.
            var canvas = _canvases[p % 3];
            var panel = UIFactory.CreatePanel(canvas, "Panel" + p, new Vector2(-600 + p * 30, -300 + p * 15), new Vector2(300, 200));
            // Buttons sit 40 apart and are 36 high, which leaves a gap of 4 between neighbours.
            for (int i = 0; i < 3; i++)
                UIFactory.CreateButton(panel, "B" + i, "Button " + i, new Vector2(0, -60 + i * 40), new Vector2(200, 36));
            UIFactory.CreateText(panel, "Label", "<color=green>ON</color> and <b>bold</b>", new Vector2(0, 80), new Vector2(280, 30));
            UIFactory.CreateSlider(panel, "Slider", new Vector2(0, -90), new Vector2(260, 20), 0, 100, 50, true);
        }
        // Runs one frame before measuring, so first-frame work stays out of the timings.
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int HierarchyWalkOnly()
    {
        // Clearing keeps the list's capacity, so repeated walks do not grow it again.
        _plain.Clear();
        foreach (var c in _canvases) _plain.AddRange(c.GetComponentsInChildren<Graphic>());
        return _plain.Count;
    }

    [Benchmark]
    public int DrawList()
    {
        UIRegistry.Current.CollectDrawList(_items);
        return _items.Count;
    }

    [Benchmark]
    public bool PointerOverUi()
    {
        // Sweeps x from 10 to 1209 and wraps, with y fixed. No host step follows, so only the move
        // and the query are timed.
        _host.MoveMouse(10 + (_frame++ % 1200), 400);
        return EventSystem.IsPointerOverUI();
    }

    [Benchmark]
    public void FrameWithPointerMoving()
    {
        // The move comes first so that the step has a new pointer position to process.
        _host.MoveMouse(10 + (_frame++ % 1200), 400);
        _host.Step();
    }
}
