using System.Numerics;
using Furrow.Engine;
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

        foreach (var v in world.Vehicles)
            if (v.GetComponent<StatsControlelr>() is null) v.gameObject.AddComponent<StatsControlelr>();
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

        // The coupling coordinator behind the attach and work buttons.
        new GameObject("TrailerCoordinator").AddComponent<CheckVehicleStats>();
        new GameObject("Map").AddComponent<Orvanta.MapController.Map>();
        new GameObject("LoadMaps").AddComponent<LoadMaps>();
        yield return 0.8f;

        var hud = GamePlayHud.Build();
        var controls = DrivingControls.Create();
        // The work button's key; the tool's own developer key P works too.
        controls.WorkButton.shortcut = KeyCode.F;
        var fleetHud = GamePlayGuide.PlaceFleetHud(controls, fleet.vehiclesToSpawn!);
        FleetScene.ShopBuilding(new Vector3(-30f, 0f, 12f)).screen = fleetHud.shopScreen;
        GamePlayGuide.StepLine(hud.GetComponent<Furrow.Engine.UI.Canvas>()!);
        MenuLook.PopUps();
        Furrow.Game.UI.PopUpMessageBox.Create();
        if (PopUpScriptable.ButtonClick is { } ok) MenuLook.PadReach(ok.gameObject, ok);
        GamePlayGuide.Guides();
        yield return 1f;
    }
}
