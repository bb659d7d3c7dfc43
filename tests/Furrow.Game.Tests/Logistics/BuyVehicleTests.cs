/*
 * Checks the vehicle shop: paging through its entries, buying one, and finding the purchase again
 * in a later run. Shop builds a fleet and a four-entry store on the current host, and the tests
 * then call the shop's methods directly. NextRun swaps that host for a new one on copied data, so
 * fixtures made earlier must not be used after it and Shop has to be called again.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.SaveFiles;
using Orvanta.VehiclesData;

namespace Furrow.Game.Tests.Logistics;

public sealed class BuyVehicleTests : IDisposable
{
    /// <summary>
    /// Not readonly, because NextRun replaces it; Dispose therefore closes whichever host is
    /// current.
    /// </summary>
    private EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Quits this run (the stores are written) and starts the next one on a copy of its data folder.</summary>
    private void NextRun()
    {
        // Quitting comes before the copy so that the files hold the final state. The new folder
        // has a unique name, which keeps runs apart.
        _host.Quit();
        string next = Path.Combine(Path.GetTempPath(), "furrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(next);
        foreach (var file in Directory.GetFiles(_host.DataPath)) File.Copy(file, Path.Combine(next, Path.GetFileName(file)));
        _host.Dispose();
        _host = new EngineHost(dataPath: next);
    }

    /// <summary>Four entries; entry 2 sells template 5 for 25000.</summary>
    private (FleetFixture fleet, BuyVehicle shop) Shop(int shown = 0)
    {
        var f = new FleetFixture(_host);
        var shop = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var s = canvas.gameObject.AddComponent<BuyVehicle>();
            s.vehiclesData = f.Templates;
            s.currentVehicle = shown;
            // Template numbers differ from the positions in the list (position 2 holds template
            // 5), so mixing up the two shows in the tests.
            foreach (var (template, price) in new[] { (1, 10000), (4, 15000), (5, 25000), (3, 60000) })
                s.storeList.Add(new VehiclesBlueprint { idInVehiclesData = template, price = price, image = new Sprite("Pic" + template) });
            s.displayCarImage = UIFactory.CreateImage(canvas, "Picture", Vector2.Zero, new Vector2(100f, 100f));
            s.buyText = UIFactory.CreateText(canvas, "Caption", "", Vector2.Zero, new Vector2(100f, 40f));
            return s;
        });
        f.Settle();
        return (f, shop);
    }

    /// <summary>
    /// The first two rows cross the ends of the list, 3 to 0 and 0 to 3; the third is a plain step
    /// from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0, "BUY 10000")]
    [InlineData(0, false, 3, "BUY 60000")]
    [InlineData(1, true, 2, "BUY 25000")]
    public void Paging_wraps_round_and_shows_picture_and_caption(int from, bool next, int shown, string caption)
    {
        var (_, shop) = Shop(from);
        if (next) shop.NextCar(); else shop.PreviousCar();
        Assert.Equal(shown, shop.currentVehicle);
        Assert.Same(shop.storeList[shown].image, shop.displayCarImage!.sprite);
        Assert.Equal(caption, shop.buyText!.text);
    }

    [Fact]
    public void Money_equal_to_the_price_buys_the_entry_and_the_next_run_spawns_it_again()
    {
        var (f, shop) = Shop(2);
        // Exactly the price, so the purchase must go through and leave 0.
        GameCurrencyManager.Money = 25000;
        shop.BuyCar();
        f.Settle();

        Assert.Equal(0, GameCurrencyManager.Money);
        // The two stores use different numbers: the unlock key ends in the shop position, 2, while
        // the spawn list holds the template, 5.
        Assert.Equal(1, PlayerPrefs.GetInt("UnlockedVehicle2", 0));
        Assert.Equal(5, SaveFile.Load("Vehicles To Spawn List", new List<int>())[^1]);
        Assert.Equal("Owned", shop.buyText!.text);
        var bought = f.Fleet.currentVehicle!;
        Assert.Equal("Bought5", bought.name);
        // Matches the home spots of other bought vehicles: x is 100 plus 10 for each template
        // number, so template 5 stands at 150.
        Assert.Equal(new Vector3(150f, 0f, 50f), bought.transform.position);
        Assert.True(bought.CanControl && bought.EngineRunning && !bought.Body!.isKinematic);
        Assert.Contains(bought.gameObject, f.Fleet.vehiclesToRespawn);

        // Buying an owned entry again changes nothing.
        GameCurrencyManager.Money = 90000;
        shop.BuyCar();
        Assert.Equal(90000, GameCurrencyManager.Money);
        // Three scene cars and the one bought; a second purchase would make five.
        Assert.Equal(4, f.Fleet.vehicles.Count);

        NextRun();
        var (again, shopAgain) = Shop(2);
        Assert.Equal("Owned", shopAgain.buyText!.text);
        // The bought vehicle comes from the stored list and is placed after the three scene cars.
        Assert.Equal(new[] { "Car0", "Car1", "Car2", "Bought5" }, again.Fleet.vehicles.Select(v => v.name));
    }

    [Fact]
    public void Too_little_money_changes_nothing_and_a_stored_0_is_for_sale()
    {
        // Set before the shop is built, so that its first caption already reflects the stored
        // value. A key that exists but holds 0 counts as not owned.
        PlayerPrefs.SetInt("UnlockedVehicle2", 0);
        var (f, shop) = Shop(2);
        Assert.Equal("BUY 25000", shop.buyText!.text);
        // One short of the price, the closest amount that must be refused.
        GameCurrencyManager.Money = 24999;

        shop.BuyCar();
        f.Settle();

        Assert.Equal(24999, GameCurrencyManager.Money);
        Assert.Equal(0, PlayerPrefs.GetInt("UnlockedVehicle2", 0));
        Assert.False(SaveFile.KeyExists("Vehicles To Spawn List"));
        Assert.Equal(3, f.Fleet.vehicles.Count);
        Assert.Equal("BUY 25000", shop.buyText.text);
    }
}
