using Furrow.Engine;
using Furrow.Facilities.Navigation;
using Furrow.SaveFiles;

public partial class ChangeVehicle
{
    private void Start()
    {
        if (!instance.IsAlive()) instance = this;
        vehicleToSpawnIdnex = SaveFile.Load(VehiclesToSpawnKey, vehicleToSpawnIdnex) ?? new List<int>();
        CreateVehicles();
        maps = NavigatorMap.Find();
        StartCoroutine(SetActiveCar());
    }

    /// <summary>Spawns the vehicles bought in earlier runs on their home spots, after the scene's own fleet.</summary>
    public void CreateVehicles()
    {
        var templates = vehiclesToSpawn?.AllVehicles;
        foreach (int id in vehicleToSpawnIdnex)
        {
            if (templates is null || id < 0 || id >= templates.Count || templates[id] is null)
            {
                Debug.LogWarning("Vehicle template " + id + " missing");
                continue;
            }
            var car = templates[id].Instantiate();
            AddToFleet(car, this);
        }
        var registered = instance.IsAlive() ? instance : this;
        foreach (var car in registered.vehiclesToRespawn)
            if (car.IsAlive()) car.GetComponent<Orvanta.VehiclesData.Spawn>()?.SpawnVehicle();
    }

    /// <summary>Puts a new copy on its home spot, uncontrolled, and enters it in the fleet and the respawn list once.</summary>
    internal static Furrow.Facilities.Vehicles.VehicleController? AddToFleet(GameObject car, ChangeVehicle fleet)
    {
        car.GetComponent<Orvanta.VehiclesData.Spawn>()?.SpawnVehicle();
        var controller = car.GetComponent<Furrow.Facilities.Vehicles.VehicleController>();
        if (controller is not null)
        {
            controller.CanControl = false;
            if (!fleet.vehicles.Contains(controller)) fleet.vehicles.Add(controller);
        }
        if (!fleet.vehiclesToRespawn.Contains(car)) fleet.vehiclesToRespawn.Add(car);
        return controller;
    }
}
