using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

/// <summary>
/// A 40 × 40 m field at (100, 0, 50) with its "farm" trigger and a ground mesh on the "Ground" layer, the HUD's
/// crop panel, the driving controls, and implements whose working point sits half a metre above the ground.
/// </summary>
internal static class FieldWorkFixture
{
    public const float Side = 40f;
    public static readonly Vector3 Centre = new(100f, 0f, 50f);

    public static Pamint Field(int stage, string name = "Field1", Action<Pamint>? configure = null) => FieldFixture.Create(name, stage: stage, configure: f =>
    {
        var trigger = f.GetComponent<BoxCollider>()!;
        trigger.size = new Vector3(Side, 6f, Side);
        trigger.center = new Vector3(0f, 1f, 0f);
        var ground = f.transform.GetChild(2).gameObject;
        ground.layer = LayerMask.NameToLayer("Ground");
        ground.AddComponent<MeshCollider>().size = new Vector2(Side, Side);
        configure?.Invoke(f);
    });

    public static UIController Hud()
    {
        var hud = new GameObject("HUD").AddComponent<UIController>();
        var panel = new GameObject("HarvestUI");
        panel.SetActive(false);
        hud.HarvestUI = panel;
        return hud;
    }

    public static DrivingControls Controls() => DrivingControls.Create();

    /// <summary>An implement standing at <paramref name="at"/>: kinematic body, trigger, working point, brush.</summary>
    public static DrawTracks Tool(string name, int id, Vector3 at, float brushSize = 10f, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        box.center = new Vector3(0f, 1f, 0f);
        var plug = new GameObject("WorkPoint");
        plug.transform.SetParent(go.transform, false);
        plug.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var tool = go.AddComponent<DrawTracks>();
        tool.id = id;
        tool._shader = Shader.Find("Furrow/GroundBrush");
        tool._plug = plug.transform;
        tool._brushSize = brushSize;
        tool.hasAnimator = false;
        tool.workingParticles = new ParticleSystem?[] { go.AddComponent<ParticleSystem>() };
        tool.readyToWork = true;
        return tool;
    }

    /// <summary>The mask texel under a world point on the field.</summary>
    public static (int X, int Y) TexelUnder(Vector3 p)
    {
        float u = (p.X - (Centre.X - Side / 2f)) / Side, v = (p.Z - (Centre.Z - Side / 2f)) / Side;
        return ((int)(u * Pamint.MaskSize), (int)(v * Pamint.MaskSize));
    }

    public static bool RedAt(Pamint f, int x, int y) => f._splatMap!.GetPixel(x, y) == new Color(1f, 0f, 0f, 1f);

    /// <summary>Moves the tool and runs one physics step, so its triggers see the new place.</summary>
    public static void MoveTo(EngineHost host, DrawTracks tool, Vector3 at)
    {
        tool.transform.position = at;
        host.Step(0.02f);
    }

    /// <summary>A plant template as the map carries it: four looks, the manager and a trigger to be cut through.</summary>
    public static Prefab CuttablePlant(int index, PlantManager.PlantType kind) => new("plant" + index, root =>
    {
        for (int s = 0; s < 4; s++) new GameObject("look" + s).transform.SetParent(root.transform, false);
        root.AddComponent<BoxCollider>().isTrigger = true;
        var pm = root.AddComponent<PlantManager>();
        pm.index = index;
        pm.plantType = kind;
    });

    /// <summary>The driven harvester with its tank, registered as the fleet's current vehicle.</summary>
    public static FillAmount Harvester()
    {
        var go = new GameObject("Combine");
        var tank = go.AddComponent<FillAmount>();
        var fleet = new GameObject("Fleet").AddComponent<ChangeVehicle>();
        ChangeVehicle.instance = fleet;
        fleet.currentVehicle = go.AddComponent<VehicleController>();
        return tank;
    }
}
