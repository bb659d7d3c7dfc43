using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// The farm's world: what the gameplay scene holds (fields, fleet) and the two map scenes added to it
/// ("Map0": terrain and farmyard ground; "Map0_B": scenery).
/// </summary>
public static class FarmContent
{
    public const string MapName = "Map0";
    public const string SceneryName = "Map0_B";

    private static Material Paint(Color c) => new(Shader.Find("Standard")) { color = c };

    /// <summary>Builds the gameplay scene's world objects into <paramref name="world"/>, yielding progress.</summary>
    public static IEnumerable<float> BuildGameplayWorld(FarmWorld world)
    {
        world.Fields.Add(BuildField("Field1", new Vector3(30f, 0f, 30f), new Vector3(40f, 0f, 40f)));
        yield return 0.5f;

        var home = new GameObject("TractorHome");
        home.transform.position = new Vector3(0f, 0f, 0f);
        world.HomeSpots.Add(home.transform);
        world.Vehicles.Add(BuildTractor("Tractor1", home.transform.position, new Color(0.75f, 0.1f, 0.08f, 1f)));
        yield return 1f;
    }

    /// <summary>Registers the two map scenes that the gameplay scene adds.</summary>
    public static void RegisterMaps()
    {
        SceneManager.Register(MapName, BuildMap);
        SceneManager.Register(SceneryName, BuildScenery);
    }

    private static IEnumerable<float> BuildMap()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", Paint(new Color(0.36f, 0.55f, 0.25f, 1f)), withCollider: false);
        ground.transform.localScale = new Vector3(40f, 1f, 40f);
        ground.AddComponent<MeshCollider>();
        ground.layer = LayerMask.NameToLayer("Ground");
        yield return 0.5f;

        Flat("Farmyard", new Vector3(-6f, 0.015f, -4f), new Vector3(24f, 0.02f, 20f), Paint(new Color(0.55f, 0.5f, 0.42f, 1f)));
        yield return 1f;
    }

    private static IEnumerable<float> BuildScenery()
    {
        var barn = Flat("Barn", new Vector3(-12f, 3f, -10f), new Vector3(10f, 6f, 8f), Paint(new Color(0.6f, 0.15f, 0.1f, 1f)));
        barn.AddComponent<BoxCollider>();
        yield return 1f;
    }

    private static Pamint BuildField(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { tag = "farm" };
        go.transform.position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(size.X, 4f, size.Z);
        go.AddComponent<CreatePlants>();
        var soil = Flat("ground", Vector3.Zero, new Vector3(size.X, 0.02f, size.Z), Paint(new Color(0.45f, 0.33f, 0.2f, 1f)));
        soil.transform.SetParent(go.transform, false);
        soil.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        var reference = new GameObject("referencePoint");
        reference.transform.SetParent(go.transform, false);
        reference.transform.localPosition = new Vector3(-size.X / 2f + 2f, 0f, -size.Z / 2f + 2f);
        var f = go.AddComponent<Pamint>();
        f.referencePoint = reference.transform;
        f.unlocked = true;
        f.readyToWork = true;
        f.column = 8;
        f.rows = 8;
        f.material = soil.GetComponent<MeshRenderer>()?.material;
        return f;
    }

    /// <summary>A tractor: its root on the ground between the axles.</summary>
    private static VehicleController BuildTractor(string name, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var body = Paint(color);
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        var t = go.transform;
        Part(t, "Hood", new Vector3(0f, 1.2f, 0.9f), new Vector3(1.3f, 1.0f, 2.4f), body);
        Part(t, "Cab", new Vector3(0f, 2.2f, -0.7f), new Vector3(1.6f, 1.5f, 1.6f), Paint(new Color(0.6f, 0.8f, 0.9f, 1f)));
        Part(t, "WheelsRear", new Vector3(0f, 0.85f, -0.9f), new Vector3(2.6f, 1.7f, 1.0f), dark);
        Part(t, "WheelsFront", new Vector3(0f, 0.5f, 1.6f), new Vector3(2.2f, 1.0f, 0.7f), dark);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 4500f;
        // Held still until the map is in; the map loader releases it.
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.3f, 0.2f);
        box.size = new Vector3(2.3f, 2.6f, 4.2f);
        var v = go.AddComponent<VehicleController>();
        v.Handling = new HandlingParameters { Wheelbase = 2.5f };
        v.CabEye = new Vector3(0f, 2.4f, 0.4f);
        return v;
    }

    private static void Part(Transform parent, string name, Vector3 at, Vector3 scale, Material m)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, m, withCollider: false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
    }

    private static GameObject Flat(string name, Vector3 at, Vector3 size, Material m)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, m, withCollider: false);
        go.transform.position = at;
        go.transform.localScale = size;
        return go;
    }
}
