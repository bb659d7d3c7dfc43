using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Game.Content.Scenes;
using Furrow.Game.UI;
using Orvanta.FarmData;
using Orvanta.PopUpSystem;

namespace Furrow.Game.Tests.Scenes;

/// <summary>The gameplay scene's guides: the fleet's buttons in the layout, the step line, the F1 legend, the tutorial and the sounds.</summary>
public sealed class GamePlayGuideTests : IDisposable
{
    private readonly EngineHost _host = new();

    public GamePlayGuideTests() => GameScenes.Register();

    public void Dispose() => _host.Dispose();

    private void Until(string step, Func<bool> condition, float seconds = 20f)
        => Assert.True(_host.RunUntil(condition, seconds),
            $"step '{step}' timed out; shown: {string.Join(" | ", _host.ShownTexts())}");

    private PopUpSystem Enter()
    {
        _host.LoadScene("GamePlay");
        Until("fleet released", () => ChangeVehicle.instance?.currentVehicle is not null && UIController.Instance is not null);
        return PopUpSystem.Instance!;
    }

    private static string Hint() => GameObject.Find("Hint")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_fleet_buttons_sit_under_the_readout_and_the_step_line_and_legend_follow_the_game()
    {
        PlayerPrefs.SetInt("FirstSeasonStep", 99);
        var popUp = Enter();
        _host.RunFor(1f);
        Assert.False(popUp.IsShown);

        // Step: one money label (the bar's), and the fleet's row under the step line, right of the minimap.
        Assert.DoesNotContain(_host.ShownTexts(), t => t.StartsWith("MONEY ", StringComparison.Ordinal));
        foreach (var label in new[] { "SWITCH [Tab]", "RESCUE 500", "RETURN BOUGHT", "SHOP [B]", "MIRRORS [V]" })
        {
            var rt = _host.FindButton(label)!.GetComponent<RectTransform>()!;
            Assert.True(rt.anchoredPosition.Y <= -150f && rt.anchoredPosition.X >= 230f, $"{label} at {rt.anchoredPosition}");
        }

        // Step: the step line names the driven vehicle and its next job.
        Until("step line", () => Hint() == "Field 1 needs the plough: back up to it and press T");
        Assert.StartsWith("TRACTOR1   GEAR ", _host.FindText("TRACTOR1")!.text);

        // Step: F1 opens the legend with the keys, F1 closes it.
        var legend = EngineObject.FindObjectOfType<KeyLegendPanel>()!;
        _host.TapKey(KeyCode.F1);
        Assert.True(legend.IsOpen);
        Assert.Contains("Couple / uncouple", legend.actions!.text);
        var labels = legend.actions.text.Split('\n');
        var keys = legend.keys!.text.Split('\n');
        Assert.Equal("T", keys[Array.IndexOf(labels, "Couple / uncouple")]);
        Assert.Equal("Tab", keys[Array.IndexOf(labels, "Switch vehicle")]);
        _host.TapKey(KeyCode.F1);
        Assert.False(legend.IsOpen);

        // Step: a pressed button clicks; money coming in sounds, money going out does not.
        var cues = EngineObject.FindObjectOfType<SoundCues>()!;
        Assert.True(_host.Click(_host.FindButton("RETURN BOUGHT")!));
        Assert.Equal(1, cues.Clicks);
        GameCurrencyManager.Money += 5000;
        GameCurrencyManager.Money -= 1000;
        Assert.Equal(1, cues.Coins);

        // Step: each vehicle sounds like its kind.
        string Note(string vehicle) => GameObject.Find(vehicle)!.GetComponent<Furrow.Facilities.Vehicles.VehicleController>()!.EngineSound!.clip!.name;
        Assert.Equal("Tractor engine", Note("Tractor1"));
        Assert.Equal("Harvester engine", Note("Harvester"));
        Assert.Equal("Truck engine", Note("Truck"));
    }

    [Fact]
    public void The_tutorial_shows_each_step_when_play_reaches_it_and_remembers_how_far_it_got()
    {
        var popUp = Enter();

        // Step: the welcome, then at once how to couple.
        Until("welcome", () => popUp.IsShown && popUp.ShownMessage.StartsWith("Your farm's first season", StringComparison.Ordinal));
        _host.TapKey(KeyCode.Return);
        Until("couple", () => popUp.IsShown && popUp.ShownMessage.StartsWith("COUPLE:", StringComparison.Ordinal));
        _host.TapKey(KeyCode.Return);
        Assert.False(popUp.IsShown);

        // Step: the work step waits for play to get there.
        _host.RunFor(2f);
        Assert.False(popUp.IsShown);
        Assert.Equal(2, PlayerPrefs.GetInt("FirstSeasonStep", 0));
        var field = EngineObject.FindObjectsOfType<Pamint>().First(f => f.unlocked);
        field.stage = 1;
        Until("work", () => popUp.IsShown && popUp.ShownMessage.StartsWith("WORK:", StringComparison.Ordinal));
        Assert.Equal("WELCOME", popUp.ShownTitle);

        // Step: a step another message pushes off the panel counts as read.
        EngineObject.FindObjectOfType<UIController>()!.NoMoney();
        _host.TapKey(KeyCode.Return);
        Assert.False(popUp.IsShown);
        _host.Steps(2);
        Assert.Equal(3, PlayerPrefs.GetInt("FirstSeasonStep", 0));

        // Step: back in the farm later, the tutorial carries on from there.
        _host.LoadScene("GamePlay");
        Until("welcome back", () => PopUpSystem.Instance is { IsShown: true } p && p.ShownMessage.StartsWith("Welcome back", StringComparison.Ordinal));
        _host.TapKey(KeyCode.Return);
        _host.RunFor(1f);
        Assert.False(PopUpSystem.Instance!.IsShown);
        Assert.Equal(3, PlayerPrefs.GetInt("FirstSeasonStep", 0));
        FindField()!.stage = 2;
        Until("sow", () => PopUpSystem.Instance!.IsShown && PopUpSystem.Instance.ShownMessage.StartsWith("SOW:", StringComparison.Ordinal));
    }

    private static Pamint? FindField() => EngineObject.FindObjectsOfType<Pamint>().FirstOrDefault(f => f.unlocked);
}
