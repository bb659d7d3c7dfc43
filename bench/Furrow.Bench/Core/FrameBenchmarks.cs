/*
 * Measures two costs of the frame loop: a frame over thousands of behaviours with empty updates,
 * and a round of coroutines that each yield once. Both classes build an EngineHost in setup, step
 * it before timing starts and dispose it in cleanup. The timed frames go through the static
 * EngineLoop.Step, not through the host field.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Bench.Core;

/// <summary>One frame with 5,000 live behaviours that each have an empty Update.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    private EngineHost _host = null!;

    public sealed class EmptyUpdate : Behaviour
    {
        private void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(developmentBuild: false);
        _host.Build(() =>
        {
            for (int i = 0; i < 5000; i++) new GameObject("b" + i).AddComponent<EmptyUpdate>();
        });
        // Runs untimed frames first, so the new behaviours' first-frame work stays out of the
        // result.
        _host.Steps(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame_5000_empty_updates() => EngineLoop.Step(1f / 60f);
}

/// <summary>Starting and finishing 10,000 routines that each wait one frame.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RoutineBenchmarks
{
    private EngineHost _host = null!;
    private Runner _runner = null!;

    public sealed class Runner : Behaviour
    {
        public int done;

        public IEnumerator OneFrame()
        {
            yield return null;
            done++;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(developmentBuild: false);
        _runner = new GameObject("runner").AddComponent<Runner>();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Start_and_finish_10000_routines()
    {
        for (int i = 0; i < 10_000; i++) _runner.StartCoroutine(_runner.OneFrame());
        EngineLoop.Step(1f / 60f);
        // The counter is never reset, so this is a running total over all invocations, not 10,000
        // each time.
        return _runner.done;
    }
}
