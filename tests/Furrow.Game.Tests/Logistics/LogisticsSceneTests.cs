/*
 * Plays one full haul in the registered logistics scene: fill the harvester, hitch the trailer,
 * take on the crop, sell it and pay for fuel. The single test is a chain in which every stage
 * starts from the state the last one left, so position, gear, load and money carry over and the
 * stages cannot be reordered. Driving goes through ExternalInput, while coupling and refuelling go
 * through a key press and a button click. Until advances the host between stages, and Dispose
 * shuts it down afterwards.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Logistics;
using Orvanta.FarmData;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.Tests.Logistics;

/// <summary>The whole chain in the "Logistics" scene, driven the way a player drives it.</summary>
public sealed class LogisticsSceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// RunUntil returns false when the seconds run out before done holds. The state text is built
    /// only then, so it shows the values at the moment of failure.
    /// </summary>
    private void Until(string step, Func<bool> done, Func<string> state, float seconds = 20f)
    {
        if (!_host.RunUntil(done, seconds)) Assert.Fail($"step '{step}' timed out; {state()}");
    }

    [Fact]
    public void Couple_unload_sell_and_refuel()
    {
        _host.RegisterScene(LogisticsScene.Name, LogisticsScene.Build);
        _host.LoadScene(LogisticsScene.Name);
        var tractor = Find<VehicleController>("LogisticsTractor");
        var trailer = Find<VehicleTrailer>("LogisticsTrailer");
        var cargo = trailer.GetComponent<FillAmount>()!;
        var combine = Find<FillAmount>("LogisticsCombine");
        var stats = CheckVehicleStats.instance!;
        var hud = UIController.Instance!;
        string State() => $"tractor at {tractor.transform.position}, {tractor.Speed:F1} km/h, trailer {cargo.currentCapacity} {cargo.recolta}, "
            + $"harvester {combine.currentCapacity}, money {GameCurrencyManager.Money}, time scale {Time.timeScale}";

        Until("the harvester's tank is full", () => combine.currentCapacity == 43f, State);
        Assert.False(GameObject.FindGameObjectsWithTag("point_unload_combine").Any());

        tractor.CurrentGear = VehicleController.GearReverse;
        tractor.ExternalInput = new DriveInput { Throttle = 0.5f };
        Until("backing up shows the attach button", () => stats.AttachButton!.gameObject.activeSelf, State);
        tractor.ExternalInput = new DriveInput { Brake = 1f };
        // A second of braking slows the tractor down before the key press couples the implement in
        // reach.
        _host.RunFor(1f);
        _host.TapKey(KeyCode.T);
        Assert.Same(trailer, tractor.AttachedTrailer);
        Assert.Equal(30f, tractor.TopSpeed);

        var pipe = GameObject.Find("UnloadPoint")!.GetComponent<UnloadPoint>()!;
        Assert.True(pipe.gameObject.activeSelf);
        tractor.CurrentGear = VehicleController.GearDrive;
        tractor.ExternalInput = new DriveInput { Throttle = 0.6f };
        Until("the trailer reaches the harvester's pipe", () => pipe.IsUnloading, State);
        tractor.ExternalInput = new DriveInput { Brake = 1f };
        // The limit of 8 seconds covers the 5-second countdown with some slack.
        Until("the load moves after 5 seconds", () => cargo.currentCapacity > 0f, State, 8f);
        // The trailer tops out at 28, so of the 43 in the tank 43 - 28 = 15 stays behind.
        Assert.Equal((15f, 28f, "wheat"), (combine.currentCapacity, cargo.currentCapacity, cargo.recolta));
        Assert.True(cargo.hays!.activeSelf);

        // The gear is still Drive from the approach to the pipe, so throttle alone moves the rig
        // on.
        tractor.ExternalInput = new DriveInput { Throttle = 0.8f };
        Until("the trailer enters the sell point", () => cargo.IsSelling, State, 30f);
        tractor.ExternalInput = new DriveInput { Brake = 1f };
        Until("the sale pays", () => GameCurrencyManager.Money == 5000, State, 8f);
        Assert.Equal(0f, cargo.currentCapacity);

        tractor.ExternalInput = new DriveInput { Throttle = 0.8f };
        Until("the fuel station offers a refill", () => hud.fuelStation!.activeSelf, State, 30f);
        // Game time stands still while the refill panel is open; the click below has to bring the
        // scale back to 1.
        Assert.Equal(0f, Time.timeScale);
        Assert.StartsWith("YOUR TANK IS\n", hud.refillText!.text);
        tractor.ExternalInput = new DriveInput { Brake = 1f };
        _host.Click(hud.refillButton!);
        // The refill takes 1000 of the 5000 earned by the sale.
        Assert.Equal(4000, GameCurrencyManager.Money);
        Assert.Equal(tractor.FuelTankCapacity, tractor.FuelTank);
        Assert.Equal(1f, Time.timeScale);
    }
}
