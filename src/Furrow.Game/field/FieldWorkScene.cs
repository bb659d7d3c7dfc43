/*
 * Registers three scenes and builds them from shared pieces: World lays down light and grass, and
 * Field makes one complete plot. Build adds the machines, camera and on-screen controls, then
 * passes them to a FieldWorkDirector, which holds the references between them. BuildBench sets up
 * one plot and a fixed camera, with a director that knows only that field. The builders are
 * iterators, so their work happens in steps as the caller asks for the next value, and those
 * values rise to 1 when the scene is complete.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using static Furrow.Facilities.Vehicles.ModelParts;

namespace Orvanta.FarmData;

/// <summary>
/// "FieldWork": field work to try in the window. A tractor with a plough to couple next to a stubble field, a
/// harvester with its header and tank beside a ripe wheat field, and smaller ripe fields of corn and sunflower.
/// Also "FieldPlantsBench" and "FieldPlantsBenchEmpty": one ripe 40 × 40 wheat field under a still camera, with
/// and without its plants, for timing the plants' share of a frame.
/// </summary>
public static class FieldWorkScene
{
    public const string Name = "FieldWork";
    public const string PlantsBench = "FieldPlantsBench";
    public const string PlantsBenchEmpty = "FieldPlantsBenchEmpty";

    /// <summary>
    /// Only names and builders are stored here; no object is made until a builder is enumerated.
    /// The two bench entries differ in a single flag, so they stay comparable.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(Name, Build);
        SceneManager.Register(PlantsBench, () => BuildBench(true));
        SceneManager.Register(PlantsBenchEmpty, () => BuildBench(false));
    }


    /// <summary>
    /// Objects made before a yield exist while the caller has control, so anything that must appear
    /// together belongs between the same two yields.
    /// </summary>
    private static IEnumerable<float> Build()
    {
        World();
        yield return 0.2f;
        var stubble = Field("FieldWork_Stubble", new Vector3(30f, 0f, 10f), 40f, PlantManager.PlantType.wheat, 0, 40);
        var wheat = Field("FieldWork_Wheat", new Vector3(-30f, 0f, 10f), 40f, PlantManager.PlantType.wheat, 1f, 40);
        var corn = Field("FieldWork_Corn", new Vector3(-30f, 0f, 60f), 30f, PlantManager.PlantType.corn, 1.5f, 20);
        var sunflower = Field("FieldWork_Sunflower", new Vector3(30f, 0f, 60f), 30f, PlantManager.PlantType.sunflower, 1.5f, 20);
        yield return 0.5f;

        // South of the fields, facing north: the tractor and its plough below the stubble, the harvester below the wheat.
        var tractor = FieldWorkModels.Tractor("Tractor", new Vector3(22f, 0f, -20f), 0f);
        // The plough stands 3 units behind the tractor on the same x and heading, ready to be
        // coupled.
        var plough = FieldWorkModels.Plough("Plough", new Vector3(22f, 0f, -23f), 0f);
        // The header's trigger reaches z -20 + 4.1 = -15.9, short of the wheat's edge at 10 - 20 =
        // -10, so no crop is touched before the harvester is driven.
        var combine = FieldWorkModels.Combine("Combine", new Vector3(-22f, 0f, -20f), 0f);
        yield return 0.7f;

        // The tag matters: LookAtCamera looks for it in Start when it has no target, and does not
        // search again later.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 600f;
        camGo.transform.position = new Vector3(22f, 8f, -34f);
        camGo.AddComponent<VehicleCamera>();
        camGo.AddComponent<AudioListener>();

        var controls = DrivingControls.Create();
        UIFactory.CreateText(controls, "Help",
            "W/S: drive / brake   A/D: steer   E: engine   R: drive / reverse   T: couple the plough   F or P: work   Tab: tractor / harvester",
            new Vector2(0f, -10f), new Vector2(1000f, 40f), 16, TextAnchor.MiddleCenter, Color.white, AnchorPreset.Top).name = "Help";
        var readout = new GameObject("Readout").AddComponent<PercentageOfCa>();
        var hud = UIFactory.CreateCanvas("ReadoutCanvas", 15);
        readout.precentageText = UIFactory.CreateText(hud, "Progress", "", new Vector2(0f, -50f), new Vector2(420f, 30f), 20, TextAnchor.MiddleCenter, Color.white, AnchorPreset.Top);
        readout.workSlider = UIFactory.CreateSlider(hud, "ProgressBar", new Vector2(0f, -80f), new Vector2(300f, 16f), anchor: AnchorPreset.Top);

        var fleet = new GameObject("Fleet").AddComponent<ChangeVehicle>();
        // No yield comes between creating the director and its last assignment, so the caller
        // never gets control while it is half filled.
        var director = new GameObject("FieldWorkDirector").AddComponent<FieldWorkDirector>();
        director.fleet.Add(tractor);
        director.fleet.Add(combine);
        director.plough = plough;
        director.controls = controls;
        director.changeVehicle = fleet;
        director.readout = readout;
        // The stubble field is left out because it starts without a crop; it stays in the scene
        // all the same, and the discard below merely marks its variable as used.
        director.ripeFields.AddRange(new[] { wheat, corn, sunflower });
        _ = stubble;
        yield return 1f;
    }

    /// <summary>
    /// Field size, light and camera are the same for both variants, so a difference in frame time
    /// comes from the plants. The camera gets no VehicleCamera, which keeps the view still.
    /// </summary>
    private static IEnumerable<float> BuildBench(bool plants)
    {
        World();
        // A count of 0 gives the grid no rows or columns, while the ground and its mask remain.
        var field = Field("FieldBench_Wheat", Vector3.Zero, 40f, PlantManager.PlantType.wheat, 1f, plants ? 40 : 0);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;
        camGo.transform.position = new Vector3(0f, 22f, -38f);
        camGo.transform.LookAt(Vector3.Zero);
        var director = new GameObject("FieldWorkDirector").AddComponent<FieldWorkDirector>();
        director.ripeFields.Add(field);
        yield return 1f;
    }

    private static void World()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var grass = Primitives.Create(PrimitiveType.Plane, "Grass", Paint(new Color(0.36f, 0.55f, 0.25f, 1f)), withCollider: false);
        grass.transform.localScale = new Vector3(20f, 1f, 20f);
        // The plane is 10 units wide before scaling, so the grass spans 200 by 200 and reaches
        // past all the plots. It lies 0.02 lower than their ground to keep the two surfaces from
        // flickering through each other.
        grass.transform.position = new Vector3(0f, -0.02f, 30f);
    }

    /// <summary>
    /// A field plot as the map lays it out: the "farm" trigger and the plot on the root; children reference point
    /// (where the plant grid starts), map marker, and the ground mesh (on the "Ground" layer) that takes the mask.
    /// </summary>
    private static Pamint Field(string name, Vector3 at, float side, PlantManager.PlantType crop, float spacing, int plantsPerSide)
    {
        // The name is also the save identity: Pamint builds its file names and keys from it. Two
        // fields sharing a name would overwrite each other, and a renamed field no longer finds
        // its old data.
        var go = new GameObject(name) { tag = DrawTracks.FieldTag };
        go.transform.position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(side, 6f, side);
        trigger.center = new Vector3(0f, 1f, 0f);
        go.AddComponent<CreatePlants>();
        var field = go.AddComponent<Pamint>();

        // ResetFarm destroys every child of this object, so only plants may hang under it; the
        // marker and the ground are attached to the root instead.
        var reference = new GameObject("referencePoint");
        reference.transform.SetParent(go.transform, false);
        // Centres the grid on the plot: 40 plants at spacing 1 start at -19.5 and end at 19.5,
        // inside a side of 40.
        float first = -(plantsPerSide - 1) * spacing / 2f;
        reference.transform.localPosition = new Vector3(first, 0f, first);
        field.referencePoint = reference.transform;
        var gps = new GameObject("gps");
        gps.transform.SetParent(go.transform, false);
        field.gpsObject = gps;
        // Each field needs its own material, because Pamint sets its mask on it as "_Splat"; a
        // shared one would show one field's work on another.
        var material = new Material(Shader.Find("Standard")) { name = name + " ground" };
        var ground = Primitives.Create(PrimitiveType.Plane, "ground", material, withCollider: false);
        ground.transform.SetParent(go.transform, false);
        // A side of 40 becomes scale 4, as the plane primitive is 10 units wide.
        ground.transform.localScale = new Vector3(side / 10f, 1f, side / 10f);
        ground.layer = LayerMask.NameToLayer(DrawTracks.GroundLayer);
        ground.AddComponent<MeshCollider>();

        // Pamint's save and reset methods return at once while a field is locked.
        field.unlocked = true;
        field.readyToWork = true;
        field.material = material;
        field.stagesImage = FieldWorkModels.GroundImages();
        // The cast goes by number, so both enums must list the crops with equal values.
        field.typeOfPlant = (Pamint.TypeOfPlant)(int)crop;
        field.column = plantsPerSide;
        field.rows = plantsPerSide;
        field.distance = spacing;
        field.plantTemplates = new Prefab?[]
        {
            PlantLooks.Template(PlantManager.PlantType.wheat),
            PlantLooks.Template(PlantManager.PlantType.corn),
            PlantLooks.Template(PlantManager.PlantType.sunflower),
        };
        return field;
    }
}
