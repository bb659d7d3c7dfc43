/*
 * Plays through the registered fleet scene in one run: switching vehicles by key, opening the shop
 * from the forecourt, and buying a vehicle that becomes the driven one. The steps build on each
 * other, since the vehicle chosen with Tab is the one moved to the dealer. Host steps after each
 * action let switching and triggers finish before the state is read.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Logistics;
using Orvanta.VehiclesData;

namespace Furrow.Game.Tests.Logistics;

public sealed class FleetSceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_fleet_scene_switches_with_Tab_and_its_forecourt_opens_the_shop_that_sells_and_drives()
    {
        FleetScene.Register();
        _host.LoadScene("Fleet");
        _host.Steps(6);
        var fleet = ChangeVehicle.instance!;
        var shop = BuyVehicle.instance!;

        Assert.Equal(new[] { "Tractor1", "Tractor2", "Harvester", "Truck" }, fleet.vehicles.Select(v => v.name));
        Assert.Equal(4, shop.storeList.Select(e => e.price).Distinct().Count());
        Assert.All(shop.storeList, e => Assert.NotNull(e.image));
        Assert.Same(fleet.vehicles[0], VehicleRegistry.PlayerVehicle);

        _host.TapKey(KeyCode.Tab);
        _host.Steps(6);
        Assert.Same(fleet.vehicles[1], VehicleRegistry.PlayerVehicle);

        // Onto the dealer's forecourt: the shop opens.
        var shopScreen = shop.GetComponent<ShopScreen>()!;
        Assert.False(shopScreen.IsOpen);
        fleet.currentVehicle!.transform.position = new Vector3(20f, 0f, 10f);
        _host.Steps(3);
        Assert.True(shopScreen.IsOpen);
        // Esc closes the shop (and opens nothing behind it); then it opens again.
        _host.TapKey(KeyCode.Escape);
        _host.Steps(2);
        Assert.False(shopScreen.IsOpen);
        // Opened directly, because the vehicle is still standing on the forecourt and has not
        // driven in again.
        shopScreen.Open(true);

        // Exactly the price of the selected entry, so the purchase has to leave zero.
        GameCurrencyManager.Money = 15000;
        shop.BuyCar();
        _host.Steps(6);
        Assert.Equal("CompactTractor", VehicleRegistry.PlayerVehicle!.name);
        Assert.Equal(new Vector3(-15f, 0f, 16f), VehicleRegistry.PlayerVehicle.transform.position);
        Assert.Equal(0, GameCurrencyManager.Money);
    }
}
