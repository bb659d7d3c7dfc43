using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Content.Town;

/// <summary>
/// "Town": a 50 × 50 placement area on open ground with trees and rocks, a road to start from, and a toolbar
/// for roads, houses and special structures. Arrows pan the camera within the town, Home recentres it; the
/// cell under the pointer is outlined green or red; what is built is saved ("Town.es3") and comes back.
/// </summary>
public static class TownScene
{
    public const string Name = "Town";
    public const int Width = 50;
    public const int Height = 50;
    public const int NatureCount = 160;

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The layer trees and rocks live on; defined on the first free slot when no one has named it yet.</summary>
    public static int NatureLayer()
    {
        int layer = LayerMask.NameToLayer(PlacementManager.NatureLayerName);
        if (layer >= 0) return layer;
        for (int i = 9; i < LayerMask.LayerCount; i++)
        {
            if (LayerMask.LayerToName(i).Length == 0 && LayerMask.Define(i, PlacementManager.NatureLayerName)) return i;
        }
        return -1;
    }

    private static IEnumerable<float> Build()
    {
        int nature = NatureLayer();

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        // The camera looks down at the grid turned 30°, the turn the camera pan applies to the arrows.
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        cameraObject.transform.position = new Vector3(10f, 22f, -2f);
        cameraObject.transform.rotation = Mathf.Euler(52f, 30f, 0f);
        var cameraMovement = cameraObject.AddComponent<CameraMovement>();
        cameraMovement.cameraMovementSpeed = 8f;
        // The view's centre stays over the town (a cell's margin past each edge).
        cameraMovement.limitToArea = true;
        cameraMovement.areaMin = new Vector2(-1f, -1f);
        cameraMovement.areaMax = new Vector2(Width, Height);
        yield return 0.1f;

        // Ground: one box whose top is y = 0 and whose cells are centred on whole numbers.
        var ground = Primitives.Create(PrimitiveType.Cube, "Ground", new Material(Shader.Find("Standard")) { color = new Color(0.42f, 0.62f, 0.3f, 1f) }, withCollider: false);
        ground.layer = LayerMask.GroundLayer;
        ground.transform.position = new Vector3((Width - 1) / 2f, -0.1f, (Height - 1) / 2f);
        ground.transform.localScale = new Vector3(Width, 0.2f, Height);
        ground.AddComponent<BoxCollider>();
        yield return 0.2f;

        var area = new GameObject("Placement area");
        var placement = area.AddComponent<PlacementManager>();
        placement.width = Width;
        placement.height = Height;

        var audioObject = new GameObject("Audio");
        var audioPlayer = audioObject.AddComponent<AudioPlayer>();
        audioPlayer.audioSource = audioObject.AddComponent<AudioSource>();
        audioPlayer.audioSource.playOnAwake = false;
        audioPlayer.placementSound = TownSound.Placement();

        var managers = new GameObject("Managers");
        var structures = managers.AddComponent<StructureManager>();
        structures.houseTemplates = TownModels.Houses;
        structures.specialTemplates = TownModels.Specials;
        structures.placementManager = placement;
        var input = managers.AddComponent<InputManager>();
        input.mainCamera = camera;
        input.groundMask = LayerMask.GetMask("Ground");
        var game = managers.AddComponent<GameManager>();
        game.cameraMovement = cameraMovement;
        game.inputManager = input;
        yield return 0.4f;

        // A road along z = 10 from x = 5 to 30, and a spur going north from its middle.
        var startingRoad = new List<Vector3Int>();
        for (int x = 5; x <= 30; x++) startingRoad.Add(new Vector3Int(x, 0, 10));
        for (int z = 11; z <= 18; z++) startingRoad.Add(new Vector3Int(18, 0, z));

        var natureRoot = new GameObject("Nature");
        var rng = new Random(1907);
        var taken = new HashSet<(int, int)>();
        foreach (var p in startingRoad) taken.Add((p.x, p.z));
        for (int i = 0; i < NatureCount; i++)
        {
            int x = rng.Next(Width), z = rng.Next(Height);
            if (!taken.Add((x, z))) continue;
            TownModels.Nature(natureRoot.transform, new Vector3(x, 0f, z), tree: rng.Next(3) != 0, nature, rng.Next(12));
        }
        yield return 0.7f;

        var controller = managers.AddComponent<TownController>();
        controller.placementManager = placement;
        controller.structureManager = structures;
        controller.inputManager = input;
        controller.startingRoad = startingRoad;
        controller.cameraMovement = cameraMovement;
        var cursor = new GameObject("Cell cursor").AddComponent<TownCursor>();
        cursor.controller = controller;
        cursor.inputManager = input;
        BuildHud(controller);
        yield return 1f;
    }

    private static void BuildHud(TownController controller)
    {
        var canvas = UIFactory.CreateCanvas("Town HUD");
        var bar = UIFactory.CreatePanel(canvas, "Toolbar", new Vector2(0f, 40f), new Vector2(560f, 70f), anchor: AnchorPreset.Bottom);
        controller.roadButton = UIFactory.CreateButton(bar, "Road button", "Road", new Vector2(-180f, 0f), new Vector2(160f, 50f),
            () => controller.SelectTool(TownController.Tool.Road));
        controller.houseButton = UIFactory.CreateButton(bar, "House button", "House", new Vector2(0f, 0f), new Vector2(160f, 50f),
            () => controller.SelectTool(TownController.Tool.House));
        controller.specialButton = UIFactory.CreateButton(bar, "Special button", "Special", new Vector2(180f, 0f), new Vector2(160f, 50f),
            () => controller.SelectTool(TownController.Tool.Special));
        controller.roadButton.shortcut = KeyCode.Alpha1;
        controller.houseButton.shortcut = KeyCode.Alpha2;
        controller.specialButton.shortcut = KeyCode.Alpha3;

        controller.toolText = UIFactory.CreateText(canvas, "Tool", "Tool: Road", new Vector2(20f, -20f), new Vector2(400f, 36f), 26,
            TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);
        UIFactory.CreateText(canvas, "Help", "Road: drag to lay, release to build, Esc to drop.  House / Special: click next to a road.  Arrows: pan, Home: recentre.",
            new Vector2(20f, -56f), new Vector2(1200f, 28f), 18, TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);
        controller.messageText = UIFactory.CreateText(canvas, "Message", "", new Vector2(0f, 110f), new Vector2(900f, 40f), 28,
            TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f, 1f), AnchorPreset.Bottom);
    }
}
