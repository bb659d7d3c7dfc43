/*
 * Builds the scene step by step: the ground, the farm, the scenery, the tractors with their
 * implements, and last the camera and screen controls. The order matters because each implement is
 * given the farm, and the director collects the farm, the fleet and the controls as they are made.
 * Stage order ties the parts together: texture index, implement id and place in the fleet must
 * agree, since the farm accepts a vehicle only when its id equals the stage.
 */
using System.Numerics;
using Belcastor.Settings;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.PaintKit;
using Furrow.Facilities.Vehicles;
using Color = Furrow.Engine.Color;

namespace Orvanta.NewFarmSystem;

/// <summary>
/// "PaintFarm": a paint-kit farm in a meadow with three tractors, one per stage (plough id 0, seeder id 1,
/// sprayer id 2), hedges, trees and grass tufts around it (thinned by the graphics level), the driving controls,
/// the farm readout and the settings screen (Esc).
/// </summary>
public static class PaintFarmScene
{
    public const string Name = "PaintFarm";
    public const float FarmSize = 30f;

    public static void Register() => SceneManager.Register(Name, Build);

    private static Material Paint(Color c) => ModelParts.Paint(c);

    /// <summary>The builder itself, for tests that register the scene in their own world.</summary>
    public static IEnumerable<float> BuildForTests() => Build();

    /// <summary>
    /// Nothing is built until the caller steps through the sequence; the yielded values rise from
    /// 0.1 to 1 as the parts are finished.
    /// </summary>
    private static IEnumerable<float> Build()
    {
        PaintFarmDirector.DefineKeys();
        DrivingKeys.Define();
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        RenderSettings.skyColor = new Color(0.55f, 0.72f, 0.9f, 1f);

        var meadow = FarmLooks.Meadow();
        // Scaled by 40 the plane is 400 m wide, so 40 repeats make each copy of the meadow picture
        // 10 m across.
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Material(Shader.Find("Standard")) { mainTexture = meadow, color = Color.white, mainTextureScale = new Vector2(40f, 40f) }, withCollider: false);
        ground.transform.localScale = new Vector3(40f, 1f, 40f);
        yield return 0.1f;

        var farm = BuildFarm(meadow);
        yield return 0.3f;
        Scenery();
        yield return 0.5f;

        var director = new GameObject("PaintFarmDirector").AddComponent<PaintFarmDirector>();
        director.farm = farm;
        string[] tools = ["Plough", "Seeder", "Sprayer"];
        Color[] colours = [new(0.75f, 0.1f, 0.08f, 1f), new(0.15f, 0.35f, 0.7f, 1f), new(0.2f, 0.55f, 0.2f, 1f)];
        // One index sets the implement's id, its colour and its slot in the fleet, so the
        // readout's tractor number (stage + 1) names the right one. The tractors start at x = -12,
        // -4 and 4, 19 m short of the farm's near edge at z = 5.
        for (int i = 0; i < 3; i++)
        {
            var tractor = TrackScene.BuildTractor("Tractor" + (i + 1), new Vector3(-12f + i * 8f, 0f, -14f), 0f, colours[i]);
            BuildImplement(tractor, tools[i], i, farm, colours[i]);
            director.fleet.Add(tractor);
        }
        yield return 0.7f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 1000f;
        camGo.transform.position = new Vector3(0f, 8f, -30f);
        camGo.AddComponent<VehicleCamera>();
        camGo.AddComponent<AudioListener>();

        var controls = DrivingControls.Create();
        director.controls = controls;
        director.readout = UIFactory.CreateText(controls, "FarmReadout", "", new Vector2(0f, -14f), new Vector2(900f, 64f), 22,
            TextAnchor.MiddleCenter, Color.white, AnchorPreset.Top);
        director.readout.bold = true;
        KeyLegend.Create(controls, new Vector2(16f, -16f));
        director.settings = SettingsScreen.Create();
        yield return 1f;
    }

    private static Farm BuildFarm(Texture2D meadow)
    {
        var go = Primitives.Create(PrimitiveType.Plane, "Farm", new Material(Shader.Find("Standard")) { mainTexture = meadow, color = Color.white }, withCollider: false);
        // WorkingVehicle.OnTriggerEnter ignores colliders without this tag, so without it no
        // implement would register as the current vehicle.
        go.tag = "farm";
        go.transform.position = new Vector3(0f, 0.03f, 20f);
        // The plane is 10 units wide unscaled, so 30 / 10 = 3 gives 30 m; the trigger's size below
        // is scaled too and covers the same square.
        go.transform.localScale = new Vector3(FarmSize / 10f, 1f, FarmSize / 10f);
        // Added before Farm, whose Awake looks for it on this object.
        var paintable = go.AddComponent<PaintableTexture>();
        paintable.resolution = 96;
        var counter = go.AddComponent<ChangeCounter>();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(10f, 4f, 10f);
        var farm = go.AddComponent<Farm>();
        // The index is the stage: three textures make LastStage 2, where the farm holds.
        farm.stagesTexture = [FarmLooks.Ploughed(), FarmLooks.Sown(), FarmLooks.Grown()];
        farm.Counters.Add(counter);
        farm.groundTexture = meadow;
        return farm;
    }

    /// <summary>An implement behind the tractor: a bar as wide as it paints, its dust, and the paint kit's emitter.</summary>
    private static void BuildImplement(VehicleController tractor, string name, int id, Farm farm, Color colour)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, Paint(Color.Lerp(colour, Color.white, 0.25f)), withCollider: false);
        go.transform.SetParent(tractor.transform, false);
        go.transform.localPosition = new Vector3(0f, 0.5f, -3.2f);
        go.transform.localScale = new Vector3(4.4f, 0.5f, 1f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var decal = go.AddComponent<PaintDecal>();
        decal.radius = 2.4f;
        var emitter = go.AddComponent<HitNearbyEmitter>();
        emitter.decal = decal;
        emitter.radius = 2.4f;
        var dust = new GameObject(name + "Dust");
        dust.transform.SetParent(go.transform, false);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.startColor = new Color(0.55f, 0.42f, 0.28f, 0.7f);
        ps.endColor = new Color(0.55f, 0.42f, 0.28f, 0f);
        ps.rateOverTime = 30f;
        ps.startSpeed = 1.2f;
        ps.gravityModifier = -0.05f;
        var wv = go.AddComponent<WorkingVehicle>();
        // BeginWork succeeds only while this equals the farm's stage, and work stops once the
        // stage moves on.
        wv.vehicleId = id;
        wv.paintDecal = decal;
        wv.hitNearby = emitter;
        wv.farm = farm;
        wv.workingParticles = [ps];
    }

    /// <summary>Hedges round the farm, trees out to 400 m and grass tufts: what the graphics levels thin and cut.</summary>
    private static void Scenery()
    {
        var hedge = Paint(new Color(0.16f, 0.36f, 0.14f, 1f));
        var trunk = Paint(new Color(0.4f, 0.28f, 0.16f, 1f));
        var leaves = Paint(new Color(0.2f, 0.45f, 0.18f, 1f));
        var grass = Paint(new Color(0.45f, 0.66f, 0.25f, 1f));
        for (int i = 0; i < 16; i++)
        {
            // Offsets run from -18 to 18 in steps of 36 / 15 = 2.4, the depth of one hedge block,
            // so the blocks meet without gaps.
            float t = -FarmSize / 2f - 3f + i * ((FarmSize + 6f) / 15f);
            ModelParts.Flat("HedgeW" + i, new Vector3(-FarmSize / 2f - 4f, 0.8f, 20f + t), new Vector3(2.2f, 1.6f, 2.4f), hedge);
            ModelParts.Flat("HedgeE" + i, new Vector3(FarmSize / 2f + 4f, 0.8f, 20f + t), new Vector3(2.2f, 1.6f, 2.4f), hedge);
        }
        // The fixed seed repeats the same layout on each build. Trees and tufts share the
        // sequence, so an extra draw in the first loop moves everything after it.
        var rng = new Random(17);
        for (int i = 0; i < 420; i++)
        {
            // Between 40 and 400 m from the farm's centre at z = 20, which keeps trees off the
            // farm and the tractors' starting places, about 36 m away at most.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = 40f + (float)rng.NextDouble() * 360f;
            var at = new Vector3(MathF.Cos(a) * d, 0f, 20f + MathF.Sin(a) * d);
            float h = 4f + (float)rng.NextDouble() * 5f;
            // For h = 8 the trunk spans 0 to 4.8 m and the crown 4 to 8 m, so they overlap and
            // leave no gap.
            ModelParts.Flat("Trunk" + i, at + new Vector3(0f, h * 0.3f, 0f), new Vector3(0.5f, h * 0.6f, 0.5f), trunk);
            ModelParts.Flat("Crown" + i, at + new Vector3(0f, h * 0.75f, 0f), new Vector3(3f, h * 0.5f, 3f), leaves);
        }
        for (int i = 0; i < 4000; i++)
        {
            // Starts at 22 m, just beyond the farm's corners at about 21.2 m, so no tuft stands on
            // the field.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = 22f + (float)rng.NextDouble() * 120f;
            var at = new Vector3(MathF.Cos(a) * d, 0.25f, 20f + MathF.Sin(a) * d);
            var tuft = ModelParts.Flat("Tuft" + i, at, new Vector3(0.35f, 0.5f, 0.35f), grass);
            tuft.AddComponent<PlantDensityMember>();
        }
    }
}
