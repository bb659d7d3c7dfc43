/*
 * Checks how RescueVehicle brings vehicles back to their home spots, and what that costs. A rescue
 * of the driven vehicle has a price and shows one interstitial, while returning the whole bought
 * fleet is free and shows one per vehicle. The tests build the fleet fixture and the rescue
 * component on one host, call Settle, change the state and then compare money, positions and log
 * counts.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.SaveFiles;
using Orvanta.VehiclesData;

namespace Furrow.Game.Tests.Logistics;

public sealed class RescueVehicleTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private int Interstitials => _host.Log.Count("Interstitial");

    private RescueVehicle Rescue() => _host.Build(() => new GameObject("Hud").AddComponent<RescueVehicle>());

    [Theory]
    [InlineData(499, 499, false, 0)]
    [InlineData(500, 0, true, 1)]
    [InlineData(1200, 700, true, 1)]
    public void Paid_rescue_returns_the_driven_vehicle_home_only_when_money_reaches_the_price(int money, int left, bool home, int ads)
    {
        var f = new FleetFixture(_host);
        var rescue = Rescue();
        f.Settle();
        var car = f.Car(0);
        var stuck = new Vector3(40f, 0f, -30f);
        car.transform.position = stuck;
        // The price is 500, and having exactly that is enough: 499 is refused and kept, 500 leaves
        // 0, 1200 leaves 700.
        GameCurrencyManager.Money = money;

        rescue.RespawnCurrentVehicle();

        Assert.Equal(left, GameCurrencyManager.Money);
        Assert.Equal(home ? new Vector3(0f, 0f, 0f) : stuck, car.transform.position);
        Assert.Equal(ads, Interstitials);
    }

    [Fact]
    public void A_vehicle_without_a_home_spot_is_not_moved_and_costs_nothing()
    {
        var f = new FleetFixture(_host);
        var rescue = Rescue();
        f.Settle();
        // Spawn holds the home spot. Without it the 800 would cover the price, but nothing may be
        // charged.
        EngineObject.DestroyImmediate(f.Car(0).GetComponent<Spawn>());
        GameCurrencyManager.Money = 800;
        rescue.RespawnCurrentVehicle();
        Assert.Equal(800, GameCurrencyManager.Money);
        Assert.Equal(0, Interstitials);
    }

    [Fact]
    public void Returning_all_moves_only_the_bought_vehicles_free_with_one_interstitial_each()
    {
        SaveFile.Save("Vehicles To Spawn List", new List<int> { 1, 3, 1 });
        var f = new FleetFixture(_host);
        var rescue = Rescue();
        f.Settle();
        foreach (var v in f.Fleet.vehicles) v.transform.position = new Vector3(-50f, 0f, -50f);
        // 100 is below the 500 price, so this also shows that the fleet return does not ask for
        // it.
        GameCurrencyManager.Money = 100;

        rescue.RespawnAllVehicles();

        Assert.Equal(3, Interstitials);
        Assert.Equal(100, GameCurrencyManager.Money);
        Assert.Equal(new Vector3(-50f, 0f, -50f), f.Car(0).transform.position);
        // The bought vehicles follow the first three in the list. Id 1 belongs at X 110 and id 3
        // at X 130, and the repeated 1 gives a second vehicle at 110.
        Assert.Equal(new[] { 110f, 130f, 110f }, f.Fleet.vehicles.Skip(3).Select(v => v.transform.position.X));
    }
}
