using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Furrow.Facilities.Navigation;
using Orvanta.VehiclesData;

/// <summary>The fleet: the vehicles of the scene and the bought ones, and the one the player drives.</summary>
public partial class ChangeVehicle : Behaviour
{
    /// <summary>Default-file key of the bought vehicle templates, in purchase order.</summary>
    public const string VehiclesToSpawnKey = "Vehicles To Spawn List";

    public List<int> vehicleToSpawnIdnex = new();
    public static ChangeVehicle? instance;
    public List<VehicleController> vehicles = new();
    public VehicleController? currentVehicle;
    public VehicleCamera? rcamera;
    public int currentVehicleInt;
    public NavigatorMap? maps;
    public VehiclesData? vehiclesToSpawn;
    public List<GameObject> vehiclesToRespawn = new();
    public Furrow.Engine.UI.Image? ignitionButton;

    public static ChangeVehicle? Instance => instance;

    static ChangeVehicle()
    {
        World.WorldReset += _ => instance = null;
    }
}
