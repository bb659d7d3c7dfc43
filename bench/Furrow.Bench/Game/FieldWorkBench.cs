using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.FarmData;

namespace Furrow.Bench.Game;

/// <summary>
/// Field work on full 1024 × 1024 masks: one painting step (ray cast and brush, r = 10), the same step when the
/// tool alternates between two fields, a physics step with a harvester header sweeping a 40 × 40 plant grid, and
/// a stage change (reset with the end-of-frame flush).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FieldWorkBench
{
    private EngineHost _host = null!;
    private Pamint _field = null!, _second = null!, _plants = null!;
    private DrawTracks _tool = null!, _header = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(developmentBuild: false);
        Debug.RemoveSink(_host.Log);
        (_field, _second, _plants, _tool, _header) = _host.Build(() => (
            Field("BenchWorkA", new Vector3(0f, 0f, 0f), 0),
            Field("BenchWorkB", new Vector3(40f, 0f, 0f), 0),
            Field("BenchWorkPlants", new Vector3(0f, 0f, 100f), 3, 40),
            Tool("Plough", 0, new Vector3(5f, 0f, 5f)),
            Tool("Header", 3, new Vector3(0f, 0f, 75f))));
        _header.tag = "Trailer";
        _host.RunFor(0.5f);
        var fleet = _host.Build(() => new GameObject("Fleet").AddComponent<ChangeVehicle>());
        ChangeVehicle.instance = fleet;
        var combine = _host.Build(() => new GameObject("Combine"));
        combine.AddComponent<FillAmount>();
        fleet.currentVehicle = combine.AddComponent<Furrow.Facilities.Vehicles.VehicleController>();
        FieldWorkDirector.Ripen(_plants);
        _tool.BeginWorking();
        _header.BeginWorking();
        _host.Steps(2);
        // Both masks exist on the CPU side before timing (the first stroke would allocate one).
        _tool.Paint();
        _tool.TakeMaskOf(_second);
        _tool.Paint();
        _tool.TakeMaskOf(_field);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static Pamint Field(string name, Vector3 at, int stage, int plants = 0)
    {
        var go = new GameObject(name) { tag = "farm" };
        go.transform.position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(40f, 6f, 40f);
        go.AddComponent<CreatePlants>();
        var f = go.AddComponent<Pamint>();
        var reference = new GameObject("referencePoint");
        reference.transform.SetParent(go.transform, false);
        reference.transform.localPosition = new Vector3(-19.5f, 0f, -19.5f);
        new GameObject("gps").transform.SetParent(go.transform, false);
        var ground = new GameObject("ground");
        ground.transform.SetParent(go.transform, false);
        ground.layer = LayerMask.NameToLayer("Ground");
        ground.AddComponent<MeshCollider>().size = new Vector2(40f, 40f);
        f.referencePoint = reference.transform;
        f.unlocked = true;
        f.readyToWork = true;
        f.stage = stage;
        f.column = plants;
        f.rows = plants;
        f.distance = 1f;
        f.material = new Material((Shader?)null);
        f.plantTemplates = new Prefab?[] { PlantLooks.Template(PlantManager.PlantType.wheat) };
        return f;
    }

    private static DrawTracks Tool(string name, int id, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(5.4f, 1.2f, 1.4f);
        var plug = new GameObject("WorkPoint");
        plug.transform.SetParent(go.transform, false);
        plug.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var t = go.AddComponent<DrawTracks>();
        t.id = id;
        t._shader = Shader.Find(GroundBrushShader.ShaderName);
        t._plug = plug.transform;
        t._brushSize = 10f;
        t.hasAnimator = false;
        t.readyToWork = true;
        return t;
    }

    /// <summary>One stroke: the ray cast, the brush material, the mask copied into a temporary and back through the brush.</summary>
    [Benchmark(Baseline = true)]
    public void PaintStep()
    {
        _step = (_step + 1) % 600;
        _tool._plug!.position = new Vector3(-15f + _step * 0.05f, 0.5f, 5f);
        _tool.Paint();
    }

    /// <summary>The same stroke while the tool crosses from one field to the next and back, every step.</summary>
    [Benchmark]
    public void PaintStepAlternatingFields()
    {
        _step = (_step + 1) % 600;
        bool second = (_step & 1) == 1;
        _tool.TakeMaskOf(second ? _second : _field);
        _tool._plug!.position = new Vector3((second ? 25f : -15f) + _step * 0.05f, 0.5f, 8f);
        _tool.Paint();
    }

    /// <summary>A physics step with the working header moving 0.25 m through the 40 × 40 grid of ripe plants.</summary>
    [Benchmark]
    public void HeaderSweepPhysicsStep()
    {
        _step = (_step + 1) % 160;
        _header.transform.position = new Vector3(-20f + (_step % 16) * 2.5f, 0f, 80f + _step * 0.25f);
        PhysicsWorld.StepCurrent();
    }

    /// <summary>A stage change: empty image and fresh keyed file written, the field reloaded, the old mask let go.</summary>
    [Benchmark]
    public void StageChange()
    {
        _second.ResetFarm();
        _host.World.stores.FlushAll();
    }
}
