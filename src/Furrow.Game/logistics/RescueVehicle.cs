using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Orvanta.FarmData;

namespace Orvanta.VehiclesData;

/// <summary>The HUD's rescue buttons: the paid return of a stuck vehicle, the free return of the bought ones, a field reset.</summary>
public class RescueVehicle : Behaviour
{
    public const string RespawnPlacement = "INT_RESPAWN";

    public VehiclesData? vehicles;
    public int rescuePrice = 500;

    /// <summary>Puts the driven vehicle back on its home spot for <see cref="rescuePrice"/>; its trailer stays where it is.</summary>
    public void RespawnCurrentVehicle()
    {
        if (GameCurrencyManager.Money < rescuePrice)
        {
            if (UIController.instance.IsAlive()) UIController.instance.NoMoney();
            return;
        }
        var fleet = ChangeVehicle.instance;
        var car = fleet.IsAlive() ? fleet.currentVehicle : null;
        var spawn = car.IsAlive() ? car.GetComponent<Spawn>() : null;
        // Without a home spot there is nowhere to return to, and nothing is charged.
        if (spawn is null) return;
        spawn.SpawnVehicle();
        car!.StopMotion();
        GameCurrencyManager.Money = GameCurrencyManager.Money - rescuePrice;
        RequestInterstitial();
    }

    /// <summary>Returns every bought vehicle to its home spot, free; one interstitial request per vehicle.</summary>
    public void RespawnAllVehicles()
    {
        var fleet = ChangeVehicle.instance;
        if (!fleet.IsAlive()) return;
        foreach (var car in fleet.vehiclesToRespawn.ToArray())
        {
            if (!car.IsAlive()) continue;
            car.GetComponent<Spawn>()?.SpawnVehicle();
            car.GetComponent<Furrow.Facilities.Vehicles.VehicleController>()?.StopMotion();
            RequestInterstitial();
        }
    }

    /// <summary>Every field back to untouched ground: no plants, stage 0.</summary>
    public void ResetAllField()
    {
        foreach (var field in FindObjectsOfType<Pamint>())
        {
            field.stage = 0;
            field.canContinue = true;
            field.plantPlanted = false;
            field.plantGrowed = false;
            var grid = field.GetComponent<CreatePlants>();
            if (grid is not null) grid.plants = new List<GameObject>();
            field.ResetFarm();
        }
    }

    private static void RequestInterstitial()
    {
        Singleton<AdServiceManager>.Instance.ShowInterstitial(RespawnPlacement, true);
        Debug.Log("Interstitial");
    }
}
