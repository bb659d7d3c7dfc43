using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Orvanta.VehiclesData;
using static Furrow.Facilities.Vehicles.ModelParts;

namespace Furrow.Game.Logistics;

/// <summary>
/// "Fleet": the farmyard with the fleet on its home spots (two tractors, a harvester, a truck), the vehicle
/// shop with its sign, and the HUD's switch, rescue, shop and mirror buttons. Tab switches vehicle.
/// </summary>
public static class FleetScene
{
    public const string Name = "Fleet";
    public const string VehiclesDataPath = "Vehicles/FleetTemplates";

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        Resources.Register(VehiclesDataPath, CreateTemplates);
    }

    /// <summary>
    /// The templates by id: 0, 1 the farm's own tractors, 2 the harvester, 3 the truck (all standing in the
    /// farmyard), then the ones the shop sells, each with a home spot of its own along the yard's north side.
    /// </summary>
    public static VehiclesData CreateTemplates()
    {
        var data = new VehiclesData { name = "FleetTemplates" };
        data.AllVehicles.Add(FleetModels.Tractor("Tractor1", new Color(0.75f, 0.1f, 0.08f, 1f), new Vector3(-15f, 0f, 0f), 0f));
        data.AllVehicles.Add(FleetModels.Tractor("Tractor2", new Color(0.2f, 0.45f, 0.75f, 1f), new Vector3(-7f, 0f, 0f), 0f));
        data.AllVehicles.Add(FleetModels.Harvester("Harvester", new Vector3(3f, 0f, 0f), 0f));
        data.AllVehicles.Add(FleetModels.Truck("Truck", new Color(0.85f, 0.55f, 0.1f, 1f), new Vector3(13f, 0f, 0f), 0f));
        data.AllVehicles.Add(FleetModels.Tractor("CompactTractor", new Color(0.3f, 0.6f, 0.25f, 1f), new Vector3(-15f, 0f, 16f), 180f, 0.8f));
        data.AllVehicles.Add(FleetModels.Tractor("HeavyTractor", new Color(0.9f, 0.8f, 0.2f, 1f), new Vector3(-6f, 0f, 16f), 180f, 1.25f));
        data.AllVehicles.Add(FleetModels.Harvester("BigHarvester", new Vector3(5f, 0f, 16f), 180f));
        data.AllVehicles.Add(FleetModels.Truck("FarmTruck", new Color(0.5f, 0.5f, 0.55f, 1f), new Vector3(15f, 0f, 16f), 180f));
        return data;
    }

    /// <summary>What the shop sells: name, template id, price.</summary>
    public static readonly (string name, int template, int price)[] ShopEntries =
    [
        ("COMPACT TRACTOR", 4, 15000),
        ("HEAVY TRACTOR", 5, 40000),
        ("HARVESTER XL", 6, 75000),
        ("FARM TRUCK", 7, 25000),
    ];


    private static IEnumerable<float> Build()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", Paint(new Color(0.36f, 0.55f, 0.25f, 1f)), withCollider: false);
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
        ground.layer = LayerMask.GroundLayer;
        Slab("Yard", new Vector3(0f, 0.01f, 8f), new Vector3(44f, 0.02f, 30f), new Color(0.55f, 0.5f, 0.42f, 1f));
        Slab("Road", new Vector3(0f, 0.015f, -14f), new Vector3(160f, 0.02f, 7f), new Color(0.3f, 0.3f, 0.32f, 1f));
        var door = ShopBuilding(new Vector3(30f, 0f, 10f));
        yield return 0.2f;

        var data = Resources.Load<VehiclesData>(VehiclesDataPath)!;
        PlaceFleet(data, FarmFleetSize);
        new GameObject("Navigation").AddComponent<RoadNavigator>();
        new GameObject("Map").AddComponent<NavigatorMap>();
        new GameObject("Navigation target").AddComponent<SetNavigation>();
        new GameObject("Coupling").AddComponent<CheckVehicleStats>();
        yield return 0.5f;

        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 600f;
        camObject.transform.position = new Vector3(-15f, 6f, -12f);
        camObject.AddComponent<VehicleCamera>();
        camObject.AddComponent<AudioListener>();

        var controls = DrivingControls.Create();
        door.screen = FleetHud.Create(controls, data, testMoney: true).shopScreen;
        yield return 1f;
    }

    /// <summary>The farm's own vehicles: templates 0 .. 3.</summary>
    public const int FarmFleetSize = 4;

    /// <summary>
    /// The switcher with the farm's own vehicles on their home spots (the first <paramref name="count"/>
    /// templates); for any scene that hosts the fleet. Call inside a scene build.
    /// </summary>
    public static ChangeVehicle PlaceFleet(VehiclesData data, int count)
    {
        var fleet = new GameObject("VehicleSwitcher").AddComponent<ChangeVehicle>();
        fleet.vehiclesToSpawn = data;
        for (int i = 0; i < count && i < data.AllVehicles.Count; i++)
        {
            var car = data.AllVehicles[i].Instantiate();
            var controller = car.GetComponent<VehicleController>();
            if (controller is not null) fleet.vehicles.Add(controller);
        }
        return fleet;
    }

    private static void Slab(string name, Vector3 at, Vector3 size, Color c)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, Paint(c), withCollider: false);
        go.transform.position = at;
        go.transform.localScale = size;
    }

    /// <summary>The dealer's hall with its sign on the roof; driving onto its forecourt opens the shop (set the door's screen).</summary>
    public static ShopDoor ShopBuilding(Vector3 at)
    {
        var hall = Primitives.Create(PrimitiveType.Cube, "VehicleShop", Paint(new Color(0.85f, 0.85f, 0.8f, 1f)));
        hall.transform.position = at + new Vector3(0f, 3f, 0f);
        hall.transform.localScale = new Vector3(12f, 6f, 16f);
        var roof = Primitives.Create(PrimitiveType.Cube, "ShopRoof", Paint(new Color(0.6f, 0.15f, 0.12f, 1f)), withCollider: false);
        roof.transform.position = at + new Vector3(0f, 6.2f, 0f);
        roof.transform.localScale = new Vector3(12.6f, 0.4f, 16.6f);
        var sign = Primitives.Create(PrimitiveType.Cube, "ShopSign", Paint(new Color(0.95f, 0.75f, 0.1f, 1f)), withCollider: false);
        sign.transform.position = at + new Vector3(-6.2f, 7.6f, 0f);
        sign.transform.localScale = new Vector3(0.3f, 2.2f, 10f);
        var door = Primitives.Create(PrimitiveType.Cube, "ShopDoor", Paint(new Color(0.25f, 0.25f, 0.3f, 1f)), withCollider: false);
        door.transform.position = at + new Vector3(-6.05f, 2f, 0f);
        door.transform.localScale = new Vector3(0.1f, 4f, 6f);
        var forecourt = Primitives.Create(PrimitiveType.Cube, "ShopForecourt", Paint(new Color(0.8f, 0.7f, 0.2f, 1f)), withCollider: false);
        forecourt.transform.position = at + new Vector3(-10f, 0.02f, 0f);
        forecourt.transform.localScale = new Vector3(7f, 0.02f, 7f);
        var trigger = forecourt.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1f, 150f, 1f);
        return forecourt.AddComponent<ShopDoor>();
    }
}
