using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Autopilot;
using Furrow.Game.Content.Scenes;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// The whole game played by the autopilot from a fresh data folder: first scene, main menu, PLAY, one owned field
/// from untouched soil through both ground passes, sowing, growth and harvest to a sale; then a restart on the same
/// folder finds the field and the tanks as the game left them.
/// </summary>
public sealed class FullSeasonTests : IDisposable
{
    private readonly EngineHost _host = new(developmentBuild: false) { FrameTime = 0.16f };
    private Furrow.Game.Autopilot.Autopilot _pilot = null!;

    public FullSeasonTests() => GameScenes.Register();

    public void Dispose() => _host.Dispose();

    private void Until(string step, Func<bool> done, float gameSeconds)
    {
        if (_host.RunUntil(done, gameSeconds)) return;
        var field = _pilot.Plan.TargetField;
        Assert.Fail($"step '{step}' timed out after {gameSeconds} s; scene {SceneManager.GetActiveScene().name}, task {_pilot.Current}, "
            + $"field {field?.name} stage {field?.stage} at {field?.percentageDone:F0} %, stages [{string.Join(",", _pilot.StagesSeen)}], "
            + $"driven {_pilot.Survey.Driven?.name} at {_pilot.Survey.Driven?.transform.position}, money {GameCurrencyManager.Money}, "
            + $"failures [{string.Join("; ", _pilot.Failures)}]");
    }

    [Fact]
    public void Plays_a_field_from_soil_to_a_sale_and_a_restart_finds_what_it_left()
    {
        var changes = new List<int>();
        int money = GameCurrencyManager.Money;
        void Track()
        {
            changes.Add(GameCurrencyManager.Money - money);
            money = GameCurrencyManager.Money;
        }

        // Step: the first scene, then the menu; the autopilot presses PLAY.
        _host.LoadScene("Boot");
        _pilot = DemoOverlay.Create().pilot!;
        Until("main menu", () => SceneManager.GetActiveScene().name == "MainMenu", 30f);
        Until("gameplay", () => SceneManager.GetActiveScene().name == "GamePlay" && _pilot.Plan.Field(_pilot) is not null, 60f);
        var field = _pilot.Plan.Field(_pilot)!;
        Assert.True(field.unlocked);
        Assert.Equal(0, field.stage);
        money = GameCurrencyManager.Money;
        GameCurrencyManager.OnChangeMoney += Track;

        // Step: both ground passes, sowing with the crop choice, growth, harvest.
        Until("first pass", () => field.stage == 1, 1500f);
        Until("second pass", () => field.stage == 2, 1500f);
        Until("sown", () => field.stage == 3, 1500f);
        Assert.Equal(Pamint.TypeOfPlant.wheat, field.typeOfPlant);
        Until("ripe", () => field.plantGrowed, 120f);
        Until("harvested, sold", () => field.stage == 0 && _pilot.Sales >= 1, 3000f);
        Assert.Equal([0, 1, 2, 3, 0], _pilot.StagesSeen);

        // Money: every rise is one sale of 5000; everything else was spent on fuel (1000), rescue (500) or the shop.
        GameCurrencyManager.OnChangeMoney -= Track;
        var rises = changes.Where(c => c > 0).ToList();
        Assert.Equal(Enumerable.Repeat(5000, _pilot.Sales), rises);
        Assert.Equal(changes.Sum(), 5000 * _pilot.Sales + changes.Where(c => c < 0).Sum());
        Assert.All(changes.Where(c => c < 0), c => Assert.Contains(-c, SpendPrices()));
        Assert.Equal("", string.Join("; ", _pilot.Failures)); // no task failed

        // Step: a restart on the same folder: the field file and the tanks say what the game had.
        var tanks = EngineObject.FindObjectsOfType<FillAmount>().ToDictionary(t => t.gameObject.name, t => t.currentCapacity);
        int stage = field.stage;
        int finalMoney = GameCurrencyManager.Money;
        string fieldName = field.gameObject.name;
        _host.Restart();
        Assert.Equal(stage, SaveFile.Load("Terrain Stage" + fieldName, -1, "Farm_" + fieldName + ".es3"));
        foreach (var (name, load) in tanks) Assert.Equal(load, SaveFile.LoadAmount("currentCapacity" + name, -1f));
        _host.LoadScene("GamePlay", maxSeconds: 60f);
        _host.RunFor(2f);
        Assert.Equal(finalMoney, GameCurrencyManager.Money);
        Assert.Equal(stage, GameObject.Find(fieldName)!.GetComponent<Pamint>()!.stage);
        foreach (var t in EngineObject.FindObjectsOfType<FillAmount>()) Assert.Equal(tanks[t.gameObject.name], t.currentCapacity);
    }

    private static int[] SpendPrices()
    {
        var shop = Orvanta.VehiclesData.BuyVehicle.instance;
        var prices = new List<int> { 1000, 500 };
        if (shop is not null) prices.AddRange(shop.storeList.Select(e => e.price));
        return prices.ToArray();
    }
}
