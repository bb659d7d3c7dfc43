/*
 * Follows one full harvester tank through the autopilot's hauling work until it has all become
 * money. The pilot is added to the loaded scene and left to choose its tasks, while Until waits
 * for coupling, the first sale, refuelling and the second sale in that order. The tank levels and
 * the money between those waits show that nothing was lost or paid twice.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Autopilot;
using Furrow.Game.Logistics;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>The autopilot in the "Logistics" scene: couple the trailer, take the harvester's load, sell, refuel.</summary>
public sealed class HarvestChainTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameTime = 1f / 20f };

    public void Dispose() => _host.Dispose();

    private void Until(Furrow.Game.Autopilot.Autopilot pilot, string step, Func<bool> done, float seconds)
    {
        if (!_host.RunUntil(done, seconds))
            Assert.Fail($"step '{step}' timed out; task {pilot.Current}, failures [{string.Join("; ", pilot.Failures)}], "
                + $"driven at {pilot.Survey.Driven?.transform.position}, money {GameCurrencyManager.Money}");
    }

    [Fact]
    public void Couples_the_trailer_takes_the_load_under_the_pipe_sells_it_refuels_with_the_money_and_sells_the_rest()
    {
        _host.RegisterScene(LogisticsScene.Name, LogisticsScene.Build);
        _host.LoadScene(LogisticsScene.Name);
        var pilot = _host.Build(() => new GameObject("Autopilot").AddComponent<Furrow.Game.Autopilot.Autopilot>());
        // Set before the first wait, so the threshold already applies when the pilot first weighs
        // refuelling.
        pilot.Plan.RefuelBelow = 0.5f;
        var tractor = GameObject.Find("LogisticsTractor")!.GetComponent<VehicleController>()!;
        var trailer = GameObject.Find("LogisticsTrailer")!.GetComponent<VehicleTrailer>()!;
        var combine = GameObject.Find("LogisticsCombine")!.GetComponent<FillAmount>()!;
        Until(pilot, "the harvester's tank is full", () => combine.currentCapacity == 43f, 5f);

        Until(pilot, "the trailer is coupled", () => tractor.AttachedTrailer == trailer, 120f);
        Until(pilot, "the first load is sold", () => pilot.Sales == 1, 300f);
        // The first trip took 43 - 15 = 28 units; the 15 left over need a second trip.
        Assert.Equal(15f, combine.currentCapacity);
        Until(pilot, "the low tank is refilled with the first money", () => tractor.FuelTank == tractor.FuelTankCapacity, 200f);
        // One sale brings 5000 and the refill costs 1000, so the refill must come before the
        // second sale for this to hold.
        Assert.Equal(4000, GameCurrencyManager.Money);
        Until(pilot, "the rest is sold", () => pilot.Sales == 2, 400f);
        Assert.Equal(0f, combine.currentCapacity);
        Assert.Equal(2 * 5000 - 1000, GameCurrencyManager.Money);
        Assert.Empty(pilot.Failures);
    }
}
