/*
 * Times two pieces of game plumbing, each in its own class with its own EngineHost. The first
 * loads an empty-bodied scene, fills it with pending timers and times a whole host step. The
 * second subscribes handlers to the static money event and times assignments that do or do not
 * change the amount.
 */
using _Trevane.Scripts.GlobalManager;
using BenchmarkDotNet.Attributes;
using Furrow.Engine.Testing;
using Orvanta.Scriptable;

namespace Furrow.Bench.Game;

/// <summary>One engine frame with live one-shot timers, against the same frame with none.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FunctionTimerBench
{
    private EngineHost _host = null!;

    [Params(0, 1000)]
    public int Timers;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(developmentBuild: false);
        _host.RegisterScene("Bench", () => new[] { 1f });
        _host.LoadScene("Bench");
        // The delay of a billion seconds keeps the timers pending throughout. Names cycle through
        // t0 to t9, so 1,000 timers put 100 on each name.
        for (int i = 0; i < Timers; i++) FunctionTimer.Create(static () => { }, 1e9f, "t" + (i % 10));
        _host.Steps(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}

/// <summary>A store change raised to ten listeners, against an assignment of the same value (nothing raised).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StoreEventBench
{
    private EngineHost _host = null!;
    private int _value;
    public static int Seen;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(developmentBuild: false);
        for (int i = 0; i < 10; i++) GameCurrencyManager.OnChangeMoney += static () => Seen++;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SameValue() => GameCurrencyManager.Money = _value;

    /// <summary>
    /// The pre-increment makes each assignment differ from the last, so the event is raised every
    /// time.
    /// </summary>
    [Benchmark]
    public void ChangeRaisesTenListeners() => GameCurrencyManager.Money = ++_value;
}
