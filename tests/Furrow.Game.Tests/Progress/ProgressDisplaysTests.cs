/*
 * Checks the components that show or change progress: text labels bound to GameCurrencyManager,
 * the farm upgrade purchase, and the vehicles' saved fuel and speed. Label, Upgrade and Vehicle
 * assemble one object each inside the host's Build, and the tests then step a frame so the
 * components can start. Progress lives in static values and in PlayerPrefs, so values set before
 * that first step decide whether a component sees a first run or a continued game.
 */
using _Trevane.Scripts.GlobalManager;
using _Trevane.Scripts.TestMoney;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Progress;

/// <summary>The progress labels, the farm upgrade and the vehicles' stats.</summary>
public sealed class ProgressDisplaysTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The Text is added ahead of the label component, which writes into the Text on its own
    /// object.
    /// </summary>
    private Text Label<T>() where T : ProgressLabel, new() => _host.Build(() =>
    {
        var go = new GameObject(typeof(T).Name);
        var text = go.AddComponent<Text>();
        go.AddComponent<T>();
        return text;
    });

    [Fact]
    public void Labels_show_their_value_from_the_first_frame_follow_its_event_and_stop_when_destroyed()
    {
        // These are set before any label exists, so the first texts have to come from reading the
        // values and not from an event.
        GameCurrencyManager.Money = -40;
        GameCurrencyManager.FarmLevel = 3;
        GameCurrencyManager.FarmUpgradeLevelPrice = 250000;
        var money = Label<MoneyTest>();
        var vehicles = Label<VehiclesText>();
        var farms = Label<FarmsText>();
        var level = Label<FarmLevelText>();
        var price = Label<FarmLevelPrice>();
        _host.Step();
        Assert.Equal("-40", money.text);
        Assert.Equal("0", vehicles.text);
        Assert.Equal("0", farms.text);
        Assert.Equal("<color=red>FARM LEVEL</color> <color=white>3</color>", level.text);
        Assert.Equal("FARM LEVEL 3", level.plainText);
        Assert.Equal("UPGRADE: 250000", price.text);

        GameCurrencyManager.Money = 1234567;
        GameCurrencyManager.Vehicles = 2;
        GameCurrencyManager.Lands = 5;
        GameCurrencyManager.FarmLevel = 4;
        GameCurrencyManager.FarmUpgradeLevelPrice = 9;
        // No frame has run since the changes: the labels are rewritten by the events themselves.
        Assert.Equal("1234567", money.text);
        Assert.Equal("2", vehicles.text);
        Assert.Equal("5", farms.text);
        Assert.Equal("<color=red>FARM LEVEL</color> <color=white>4</color>", level.text);
        Assert.Equal("UPGRADE: 9", price.text);

        EngineObject.Destroy(money.gameObject);
        _host.Step();
        GameCurrencyManager.Money = 1;
        // The destroyed label's Text can still be read, and its old number shows that the label no
        // longer listens.
        Assert.Equal("1234567", money.text);
        var again = Label<MoneyTest>();
        _host.Step();
        Assert.Equal("1", again.text);
    }

    private BuyUpgradeFarm Upgrade() => _host.Build(() =>
    {
        var go = new GameObject("upgrade");
        var u = go.AddComponent<BuyUpgradeFarm>();
        u.farmImagestats = go.AddComponent<Image>();
        u.farmImage = [new Sprite("farm1"), new Sprite("farm2"), new Sprite("farm3")];
        return u;
    });

    [Fact]
    public void First_run_sets_level_1_and_the_price_once_so_an_upgrade_bought_before_any_quit_stays()
    {
        var events = new List<string>();
        GameCurrencyManager.UpgradeFarm += () => events.Add("price");
        GameCurrencyManager.UpLevel += () => events.Add("level");
        var first = Upgrade();
        _host.Step();
        // One event of each kind, price before level, is what a first run raises.
        Assert.Equal(["price", "level"], events);
        Assert.Equal(250000, first.currentPrice);
        Assert.Equal("farm1", first.farmImagestats!.sprite!.name);
        Assert.Contains("FARM LEVEL 1", _host.Log.Messages);

        // Exactly the price is enough and leaves 0.
        GameCurrencyManager.Money = 250000;
        first.UpgradeFarm();
        Assert.Equal(0, GameCurrencyManager.Money);
        Assert.Equal(2, GameCurrencyManager.FarmLevel);
        // Level 2 shows the second picture, so the index is the level minus one.
        Assert.Equal("farm2", first.farmImagestats.sprite!.name);

        EngineObject.Destroy(first.gameObject);
        // A second component stands for entering gameplay again; a repeated first-run setup would
        // put the level back to 1.
        var second = Upgrade();
        _host.Step();
        Assert.Equal(2, GameCurrencyManager.FarmLevel);
        Assert.Equal(250000, second.currentPrice);
        // The default of -1 tells a stored 0 from a missing key. Money and level are stored by
        // now, while the vehicle count is not.
        Assert.Equal(0, PlayerPrefs.GetInt("Currency", -1));
        Assert.Equal(2, PlayerPrefs.GetInt("FarmLevel", 0));
        Assert.False(PlayerPrefs.HasKey("Total Vehicles"));
    }

    /// <summary>
    /// One coin short changes nothing. At level 3 the purchase gives level 4, which has no picture
    /// of its own; from level 0, 600000 - 250000 leaves 350000 and level 1 shows farm1.
    /// </summary>
    [Theory]
    [InlineData(249999, 3, 249999, 3, "farm3")]
    [InlineData(250000, 3, 0, 4, "farm3")]
    [InlineData(600000, 0, 350000, 1, "farm1")]
    public void Upgrade_needs_the_price_and_levels_past_3_keep_the_last_picture(int money, int level, int moneyAfter, int levelAfter, string picture)
    {
        // The stored price keeps the start from counting as a first run, which would overwrite the
        // row's level with 1.
        PlayerPrefs.SetInt("FarmUpgradePrice", 250000);
        GameCurrencyManager.FarmUpgradeLevelPrice = 250000;
        GameCurrencyManager.FarmLevel = level;
        var u = Upgrade();
        _host.Step();
        // Starting from the last picture makes a change visible in the third row and an unchanged
        // picture visible in the other two.
        u.farmImagestats!.sprite = u.farmImage[2];
        GameCurrencyManager.Money = money;

        u.UpgradeFarm();

        Assert.Equal(moneyAfter, GameCurrencyManager.Money);
        Assert.Equal(levelAfter, GameCurrencyManager.FarmLevel);
        Assert.Equal(picture, u.farmImagestats.sprite!.name);
    }

    /// <summary>
    /// The body is kinematic so that physics forces do not move it, and the stats component comes
    /// last, when the controller it works on is present.
    /// </summary>
    private VehicleController Vehicle(string name) => _host.Build(() =>
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var v = go.AddComponent<VehicleController>();
        v.CreateEngineSound = false;
        go.AddComponent<StatsControlelr>();
        return v;
    });

    [Fact]
    public void Vehicles_restore_and_save_fuel_under_their_name_run_at_40_and_count_once_on_a_first_run()
    {
        // The key is a fixed prefix followed by the object's name, so both vehicles called
        // Tractor1 read this one value.
        PlayerPrefs.SetFloat("Vehicle Fuel Tractor1", 12.5f);
        var a = Vehicle("Tractor1");
        var b = Vehicle("Tractor1");
        var c = Vehicle("Truck");
        _host.Step();
        Assert.Equal(12.5f, a.FuelTank);
        Assert.Equal(12.5f, b.FuelTank);
        Assert.Equal(40f, a.TopSpeed);
        Assert.Equal(40f, c.TopSpeed);
        // Three vehicles under two names count as 2.
        Assert.Equal(2, GameCurrencyManager.Vehicles);

        // Entering gameplay again in the same run builds the same fleet again.
        EngineObject.Destroy(a.gameObject);
        EngineObject.Destroy(c.gameObject);
        var a2 = Vehicle("Tractor1");
        Vehicle("Truck");
        _host.Step();
        // The rebuilt pair bears names already counted, so the total stays.
        Assert.Equal(2, GameCurrencyManager.Vehicles);

        // The two of one name share their key: the last one saved wins.
        EngineObject.Destroy(a2.gameObject);
        // The step carries out the destruction, leaving b as the one Tractor1 that can write the
        // shared key.
        _host.Step();
        b.FuelTank = 3f;
        _host.Pause(false);
        // Resuming does not save, so the old 12.5 is still stored; the pause that follows writes
        // the 3.
        Assert.Equal(12.5f, PlayerPrefs.GetFloat("Vehicle Fuel Tractor1", 0f));
        _host.Pause(true);
        Assert.Equal(3f, PlayerPrefs.GetFloat("Vehicle Fuel Tractor1", 0f));
    }
}
