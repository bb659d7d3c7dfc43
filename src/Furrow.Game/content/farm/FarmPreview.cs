using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;
using Orvanta.FarmData;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// "FarmPreview": the farm map and gameplay world with a free camera and the minimap, for looking the farm over.
/// Field 1 shows half a first pass; Field 2 a crop whose look and kind the keys change.
/// </summary>
public static class FarmPreview
{
    public const string Name = "FarmPreview";

    /// <summary>The same world with every owned field fully grown and the camera driving the roads past them (for timing frames).</summary>
    public const string TourName = "FarmPreviewTour";

    public static void Register()
    {
        FarmContent.RegisterMaps();
        SceneManager.Register(Name, () => Build(tour: false));
        SceneManager.Register(TourName, () => Build(tour: true));
    }

    private static IEnumerable<float> Build(bool tour)
    {
        var world = new FarmWorld();
        foreach (var p in FarmContent.BuildGameplayWorld(world)) yield return p * 0.5f;
        foreach (var p in FarmMaps.BuildMap()) yield return 0.5f + p * 0.2f;
        foreach (var p in FarmMaps.BuildScenery()) yield return 0.7f + p * 0.2f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // The whole-map view needs the horizon from high up; driving, the hills are within 800 m.
        cam.farClipPlane = tour ? 800f : 1400f;
        var fly = camGo.AddComponent<PreviewCamera>();
        fly.world = world;
        fly.tour = tour;

        var navGo = new GameObject("Navigator");
        var nav = navGo.AddComponent<RoadNavigator>();
        navGo.AddComponent<RouteLine>().navigator = nav;
        var map = navGo.AddComponent<NavigatorMap>();
        map.worldMin = FarmLayout.WorldMin;
        map.worldMax = FarmLayout.WorldMax;
        map.SetPlayer(camGo.transform);
        camGo.AddComponent<PlayerMarker>();
        var canvas = UIFactory.CreateCanvas("Preview UI");
        MinimapView.Create(canvas, map, nav);
        fly.help = UIFactory.CreateText(canvas, "Help", "", new Vector2(20f, -16f), new Vector2(1000f, 60f), 18, TextAnchor.UpperLeft, Color.white, AnchorPreset.TopLeft);
        yield return 1f;
    }
}

/// <summary>The preview's free camera: WASD / arrows fly, Q and E lower and raise, right mouse looks, 1 to 9 jump to views.</summary>
public sealed class PreviewCamera : Behaviour
{
    public FarmWorld? world;
    public Text? help;
    public float speed = 40f;

    /// <summary>Drive the tour: along the south road past the owned fields and back, at a tractor's height and speed.</summary>
    public bool tour;
    public float tourSpeed = 11f;
    private float _tourDistance;

    private float _yaw, _pitch;
    private Vector3 _lastMouse;
    private int _crop;
    private int _look = PlantManager.Ripe;

    private static readonly (string Name, Vector3 At, float Yaw, float Pitch)[] Views =
    [
        ("farmyard", new(0f, 30f, -15f), 180f, 35f),
        ("fields 1 and 2", new(0f, 45f, -45f), 0f, 35f),
        ("fleet", new(-10f, 9f, -42f), 180f, 18f),
        ("sell point", new(200f, 22f, -10f), 180f, 28f),
        ("wood point", new(-200f, 16f, -20f), 180f, 25f),
        ("shop and fuel", new(0f, 95f, 30f), 180f, 45f),
        ("locked field", new(-160f, 30f, -45f), 0f, 30f),
        ("harvester", new(18f, 6f, -48f), 215f, 12f),
        ("whole map", new(0f, 420f, -300f), 0f, 55f),
    ];

    private IEnumerator Start()
    {
        Jump(1);
        // After the fields have loaded their saved state (which sets their plants' looks).
        yield return new WaitForSecondsRealtime(1f);
        if (world is null) yield break;
        // Half of Field 1 worked, so both ground looks show side by side.
        var f1 = world.Fields[0];
        f1._splatMap?.Fill(new RectInt(0, 0, Pamint.MaskSize / 2, Pamint.MaskSize), new Color(1f, 0f, 0f, 1f));
        Plant();
        if (tour) Plant(world.Fields[0], 1, PlantManager.Ripe);
    }

    private void Jump(int i)
    {
        var v = Views[i];
        transform.position = v.At;
        _yaw = v.Yaw;
        _pitch = v.Pitch;
        Apply();
        if (help is not null)
            help.text = $"View {i + 1}: {v.Name}.  1-9 views · WASD fly · Q/E down/up · right mouse look · C crop · V plant look · M map";
    }

    private void Plant()
    {
        if (world is null || world.Fields.Count < 2) return;
        Plant(world.Fields[1], _crop, _look);
    }

    private static void Plant(Pamint f2, int crop, int look)
    {
        var grid = f2.GetComponent<CreatePlants>();
        if (grid is null || f2.referencePoint is null) return;
        foreach (var p in grid.plants) if (p.IsAlive()) DestroyImmediate(p);
        grid.plants.Clear();
        f2.maxPlants = 0f;
        grid.CreateGrid(crop);
        foreach (var p in grid.plants) p.GetComponent<PlantManager>()?.ChangeStage(look);
    }

    private void Update()
    {
        if (tour)
        {
            Tour();
            return;
        }
        for (int i = 0; i < Views.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) Jump(i);
        if (Input.GetKeyDown(KeyCode.C)) { _crop = (_crop + 1) % 3; Plant(); }
        if (Input.GetKeyDown(KeyCode.V)) { _look = (_look + 1) % 4; Plant(); }
        var mouse = Input.mousePosition;
        if (Input.GetMouseButton(1))
        {
            var d = mouse - _lastMouse;
            _yaw += d.X * 0.2f;
            _pitch = Mathf.Clamp(_pitch - d.Y * 0.2f, -80f, 89f);
        }
        _lastMouse = mouse;
        var move = new Vector3(Input.GetAxisRaw("Horizontal"), 0f, Input.GetAxisRaw("Vertical"));
        if (Input.GetKey(KeyCode.Q)) move.Y -= 1f;
        if (Input.GetKey(KeyCode.E)) move.Y += 1f;
        var flat = Mathf.Euler(0f, _yaw, 0f);
        transform.position += Vector3.Transform(new Vector3(move.X, 0f, move.Z), flat) * speed * Time.unscaledDeltaTime
            + new Vector3(0f, move.Y * speed * Time.unscaledDeltaTime, 0f);
        Apply();
    }

    /// <summary>Back and forth on the south road between the wood point and the sell point, looking ahead and a little toward the fields.</summary>
    private void Tour()
    {
        const float from = -200f, to = 200f;
        _tourDistance += tourSpeed * Time.unscaledDeltaTime;
        float span = to - from;
        float d = _tourDistance % (2f * span);
        bool east = d < span;
        float x = east ? from + d : to - (d - span);
        transform.position = new Vector3(x, 4f, -33f);
        _yaw = east ? 70f : -70f;
        _pitch = 10f;
        Apply();
    }

    private void Apply() => transform.rotation = Mathf.Euler(_pitch, _yaw, 0f);
}
