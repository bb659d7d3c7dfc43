using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Bench.Vehicles;

/// <summary>
/// One physics step of 20 driven vehicles, each towing a trailer (handling, fuel, motion, towed kinematics),
/// against the bare handling model of 20 vehicles as the baseline.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VehicleStepBenchmarks
{
    private EngineHost _host = null!;
    private VehicleController[] _vehicles = null!;
    private VehicleHandling[] _handling = null!;
    private readonly DriveInput _input = new(1f, 0f, 0.5f);
    private readonly DriveConditions _cond = new() { EngineRunning = true, TopSpeedKmh = 40f, Towing = true };

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _vehicles = new VehicleController[20];
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Tractor" + i);
            go.transform.position = new Vector3(i * 40f, 0f, 0f);
            var v = go.AddComponent<VehicleController>();
            v.StartEngine();
            v.ExternalInput = new DriveInput(1f, 0f, 0.4f + i * 0.01f);
            v.FuelTankCapacity = 1e9f;
            v.FuelTank = 1e9f;
            var tgo = new GameObject("Trailer" + i);
            tgo.transform.position = go.transform.TransformPoint(new Vector3(0f, 0f, -2.5f));
            var t = tgo.AddComponent<VehicleTrailer>();
            _vehicles[i] = v;
            _host.Step();
            t.AttachTrailer(v);
        }
        _host.RunFor(2f);
        _handling = new VehicleHandling[20];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float Handling_model_only_20()
    {
        float s = 0f;
        for (int i = 0; i < _handling.Length; i++)
        {
            _handling[i].Step(_input, _cond, Time.FixedStep, HandlingParameters.Default);
            s += _handling[i].Speed;
        }
        return s;
    }

    [Benchmark]
    public float Physics_step_20_vehicles_20_trailers()
    {
        float s = 0f;
        for (int i = 0; i < _vehicles.Length; i++)
        {
            _vehicles[i].Step(Time.FixedStep);
            s += _vehicles[i].Speed;
        }
        return s;
    }
}
