using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;

namespace Furrow.Bench.Physics;

/// <summary>Counts contacts so the trigger callbacks do real (tiny) work.</summary>
public sealed class ContactCounter : Behaviour
{
    public int contacts;
    private void OnTriggerEnter(Collider other) => contacts++;
    private void OnTriggerStay(Collider other) => contacts++;
    private void OnTriggerExit(Collider other) => contacts--;
}

/// <summary>
/// One physics step over a field of 2,000 static plant triggers crossed by 30 bodies carrying triggers (circling so
/// they keep entering and leaving plants). Baseline: the same 30 bodies with no plants. The jammed case gives the
/// bodies solid hulls too and drives them all at the middle of the field, so they shove each other every step.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsStepBench
{
    private PhysicsWorld _physics = null!;
    private readonly List<Rigidbody> _bodies = new();
    private static readonly Vector3 s_middle = new(30f, 0.5f, 24f);

    [GlobalSetup(Target = nameof(Step_30_bodies_no_plants))]
    public void SetupBare()
    {
        World.Reset();
        _physics = PhysicsWorld.Current;
        AddBodies();
        WarmUp();
    }

    [GlobalSetup(Target = nameof(Step_2000_plants_30_bodies))]
    public void SetupFull()
    {
        World.Reset();
        _physics = PhysicsWorld.Current;
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("plant" + i);
            go.transform.position = new Vector3((i % 50) * 1.2f, 0.5f, (i / 50) * 1.2f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f, 1f, 0.5f);
            box.isTrigger = true;
            go.AddComponent<ContactCounter>();
        }
        AddBodies();
        WarmUp();
    }

    [GlobalSetup(Target = nameof(Step_2000_plants_30_bodies_jammed))]
    public void SetupJammed()
    {
        SetupFull();
        foreach (var rb in _bodies)
        {
            var hull = rb.gameObject.AddComponent<BoxCollider>();
            hull.size = new Vector3(2.3f, 1f, 4.2f);
        }
        for (int i = 0; i < 500; i++) Jammed();
    }

    // Long enough for every bucket, contact table and pool to reach its working size.
    private void WarmUp()
    {
        for (int i = 0; i < 2000; i++) _physics.Step(0.02f);
    }

    private void AddBodies()
    {
        _bodies.Clear();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("harvester" + i);
            go.transform.position = new Vector3(5 + (i % 6) * 9f, 0.5f, 5 + (i / 6) * 9f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 3000f + i * 100f;
            _bodies.Add(rb);
            rb.angularDrag = 0f;
            rb.velocity = new Vector3(3f, 0, 0);
            rb.angularVelocity = new Vector3(0, 0.8f, 0);
            var header = go.AddComponent<BoxCollider>();
            header.size = new Vector3(3f, 1f, 1f);
            header.isTrigger = true;
            go.AddComponent<ContactCounter>();
        }
    }

    [Benchmark(Baseline = true)]
    public void Step_30_bodies_no_plants() => _physics.Step(0.02f);

    [Benchmark]
    public void Step_2000_plants_30_bodies() => _physics.Step(0.02f);

    [Benchmark]
    public void Step_2000_plants_30_bodies_jammed() => Jammed();

    private void Jammed()
    {
        // Every driver holds the throttle towards the middle: a standing jam of shoving hulls.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var to = s_middle - rb.position;
            to.Y = 0f;
            rb.velocity = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) * 3f : Vector3.Zero;
        }
        _physics.Step(0.02f);
    }
}

/// <summary>A ray against 200 scattered boxes through the grid; baseline: testing each of them in turn.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RaycastBench
{
    private readonly Ray[] _rays = new Ray[64];
    private BoxCollider[] _boxes = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        _boxes = new BoxCollider[200];
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("b" + i);
            go.transform.position = new Vector3(R(-50, 50), R(0, 3), R(-50, 50));
            go.transform.rotation = Mathf.Euler(0, R(0, 360), 0);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(R(0.5f, 4), R(0.5f, 3), R(0.5f, 4));
            _boxes[i] = box;
        }
        for (int i = 0; i < _rays.Length; i++)
        {
            // Pointer-like rays from above and level rays across the area.
            var o = i % 2 == 0 ? new Vector3(R(-50, 50), 30, R(-50, 50)) : new Vector3(R(-60, 60), R(0, 3), -60);
            var d = i % 2 == 0 ? new Vector3(R(-0.5f, 0.5f), -1, R(-0.5f, 0.5f)) : new Vector3(R(-0.3f, 0.3f), 0, 1);
            _rays[i] = new Ray(o, d);
        }
        Furrow.Engine.Physics.Raycast(_rays[0], out _);
    }

    [Benchmark(Baseline = true)]
    public bool Every_box_in_turn()
    {
        var ray = _rays[_next++ & 63];
        float best = 200f;
        bool any = false;
        foreach (var b in _boxes)
            if (b.Raycast(ray, out var h, best)) { best = h.distance; any = true; }
        return any;
    }

    [Benchmark]
    public bool Raycast_200_colliders() => Furrow.Engine.Physics.Raycast(_rays[_next++ & 63], out _, 200f);
}
