using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Bench.Vehicles;

/// <summary>
/// One physics step of 20 driven vehicles, each towing a trailer on a hitch joint: the vehicles' handling,
/// fuel and motion, then the physics step that integrates their bodies and places the trailers. The bare
/// handling model of 20 vehicles is the baseline; the joint-less towing path is measured beside it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VehicleStepBenchmarks
{
    private const int N = 20;
    private EngineHost _host = null!;
    private VehicleController[] _physics = null!, _plain = null!;
    private VehicleHandling[] _handling = null!;
    private readonly DriveInput _input = new(1f, 0f, 0.5f);
    private readonly DriveConditions _cond = new() { EngineRunning = true, TopSpeedKmh = 40f, Towing = true };

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        // Two fleets side by side; the joint-less one has no bodies, so the physics step never sees it.
        _plain = Fleet(physics: false, z: 0f);
        _physics = Fleet(physics: true, z: 400f);
        _handling = new VehicleHandling[N];
    }

    private VehicleController[] Fleet(bool physics, float z)
    {
        var list = new VehicleController[N];
        for (int i = 0; i < N; i++)
        {
            var go = new GameObject("Tractor" + i);
            go.transform.position = new Vector3(i * 40f, 0f, z);
            if (physics)
            {
                go.AddComponent<Rigidbody>().mass = 4500f;
                go.AddComponent<BoxCollider>().size = new Vector3(2.3f, 2.6f, 4.2f);
            }
            var v = go.AddComponent<VehicleController>();
            v.StartEngine();
            v.ExternalInput = new DriveInput(1f, 0f, 0.4f + i * 0.01f);
            v.FuelTankCapacity = 1e9f;
            v.FuelTank = 1e9f;
            var tgo = new GameObject("Trailer" + i);
            tgo.transform.position = go.transform.TransformPoint(new Vector3(0f, 0f, -6f));
            if (physics)
            {
                tgo.AddComponent<Rigidbody>().mass = 2500f;
                tgo.AddComponent<BoxCollider>().size = new Vector3(2.4f, 1.6f, 4.8f);
                var h = tgo.AddComponent<HingeJoint>();
                h.anchor = new Vector3(0f, 0f, 3.5f);
            }
            var t = tgo.AddComponent<VehicleTrailer>();
            list[i] = v;
            EngineLoop.Step(1f / 60f);
            t.AttachTrailer(v);
        }
        for (int i = 0; i < 120; i++) EngineLoop.Step(1f / 60f);
        return list;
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
    public float Step_20_vehicles_20_trailers_on_hitch_joints_with_physics()
    {
        float s = 0f;
        for (int i = 0; i < _physics.Length; i++)
        {
            _physics[i].Step(Time.FixedStep);
            s += _physics[i].Speed;
        }
        PhysicsWorld.Current.Step(Time.FixedStep);
        return s;
    }

    [Benchmark]
    public float Step_20_vehicles_20_trailers_without_physics()
    {
        float s = 0f;
        for (int i = 0; i < _plain.Length; i++)
        {
            _plain[i].Step(Time.FixedStep);
            s += _plain[i].Speed;
        }
        return s;
    }
}
