using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Content.Farm;
using Furrow.Game.Logistics;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// "GamePlay": the farm's fields and fleet, the camera, the map loader that adds "Map0" and "Map0_B", and the
/// HUD with money, clock, fuel, the work readout, pause and exit, the crop choice, the fuel offer and the pause menu;
/// the fleet's buttons and the vehicle shop, the next-step line, the key legend, the tutorial and the sound cues.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    public static IEnumerable<float> Build()
    {
        var world = new FarmWorld();
        foreach (var p in FarmContent.BuildGameplayWorld(world)) yield return p * 0.6f;

        GamePlayRules.Wire(world);
        var fleet = new GameObject("Vehicles").AddComponent<ChangeVehicle>();
        fleet.vehicles.AddRange(world.Vehicles);
        // Vehicles bought in the shop come back from these templates.
        fleet.vehiclesToSpawn = Resources.Load<Orvanta.VehiclesData.VehiclesData>(FleetScene.VehiclesDataPath);

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 800f;
        cameraObject.transform.position = new Vector3(0f, 8f, -14f);
        cameraObject.AddComponent<AudioListener>();
        // The switcher hands it the vehicle it activates.
        fleet.rcamera = cameraObject.AddComponent<VehicleCamera>();

        // Road navigation: the route on the ground and on the map, the map itself (M), and the navigation target
        // that field guidance and the cab controls point.
        var navigation = new GameObject("Navigation");
        var navigator = navigation.AddComponent<RoadNavigator>();
        navigation.AddComponent<RouteLine>().navigator = navigator;
        var map = navigation.AddComponent<NavigatorMap>();
        map.worldMin = FarmLayout.WorldMin;
        map.worldMax = FarmLayout.WorldMax;
        fleet.maps = map;
        new GameObject("Navigation target").AddComponent<SetNavigation>();

        // The coupling coordinator behind the attach and work buttons.
        new GameObject("TrailerCoordinator").AddComponent<CheckVehicleStats>();
        new GameObject("Map").AddComponent<Orvanta.MapController.Map>();
        new GameObject("LoadMaps").AddComponent<LoadMaps>();
        yield return 0.8f;

        var hud = GamePlayHud.Build();
        // Under the work readout on the left, clear of the cab buttons on the right; M opens the whole map.
        MinimapView.Create(UIFactory.CreateCanvas("Minimap", 20), map, navigator, AnchorPreset.TopLeft, new Vector2(20f, -160f), 200f);
        var controls = DrivingControls.Create();
        // The work button's key; the tool's own developer key P works too.
        controls.WorkButton.shortcut = KeyCode.F;
        var fleetHud = GamePlayGuide.PlaceFleetHud(controls, fleet.vehiclesToSpawn!);
        // Driving onto the dealer's forecourt opens the shop.
        var shopDoor = world.Shop.IsAlive() ? world.Shop.AddComponent<ShopDoor>() : FleetScene.ShopBuilding(FarmLayout.Shop.Position);
        shopDoor.screen = fleetHud.shopScreen;
        GamePlayGuide.StepLine(hud.GetComponent<Canvas>()!);
        MenuLook.PopUps();
        Furrow.Game.UI.PopUpMessageBox.Create();
        if (PopUpScriptable.ButtonClick is { } ok) MenuLook.PadReach(ok.gameObject, ok);
        GamePlayGuide.Guides();
        yield return 1f;
    }
}
