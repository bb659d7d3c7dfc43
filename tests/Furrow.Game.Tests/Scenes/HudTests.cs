/*
 * Tests UIController on a bare HUD whose panels are made by hand instead of by the real scene.
 * Hud() builds it, and each test using it then steps the host so that start-up work is done before
 * the HUD is called or checked. Pausing goes through the static Time.timeScale, which outlives a
 * test, so Dispose puts it back. Crop tests also build a field and hand it over as currentFarm.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Game.Tests.Field;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Scenes;

/// <summary>The field HUD on a fixture: clock, crop choice, pause, leaving the scene, unload points.</summary>
public sealed class HudTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose()
    {
        // Restored here and not in the tests, so a failed assertion during a pause cannot leave
        // the next test with a standing clock.
        Time.timeScale = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// The callback runs inside the same Build, so its objects already exist when the HUD is first
    /// stepped; the unload point test depends on that.
    /// </summary>
    private UIController Hud(Action? more = null) => _host.Build(() =>
    {
        var go = new GameObject("hud");
        var hud = go.AddComponent<UIController>();
        hud.HarvestUI = new GameObject("crops");
        hud.loadingPanel = new GameObject("loading");
        // Hidden at first, so a test can tell that LoadScenes is what showed it.
        hud.loadingPanel.SetActive(false);
        hud.loadingText = hud.loadingPanel.AddComponent<Text>();
        // The clock is not assigned to the HUD here: timerText has to be filled in by the label
        // itself, through TimerText, once the host steps.
        var clock = new GameObject("clock");
        clock.AddComponent<Text>();
        clock.AddComponent<TimerText>();
        more?.Invoke();
        return hud;
    });

    /// <summary>
    /// Seconds are cut off, not rounded (59.99 gives 0:59), and minutes do not roll over into
    /// hours: 3725 = 62 * 60 + 5 gives 62:05.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, "0:00")]
    [InlineData(0.5f, 0, 0, "0:00")]
    [InlineData(75.2f, 1, 15, "1:15")]
    [InlineData(3725f, 62, 5, "62:05")]
    [InlineData(59.99f, 0, 59, "0:59")]
    public void Clock_texts(float seconds, int minutes, int secs, string expected)
        => Assert.Equal(expected, UIController.ClockText(seconds, minutes, secs));

    [Fact]
    public void The_clock_label_offers_itself_counts_up_in_game_time_and_stands_while_paused()
    {
        var hud = Hud();
        _host.Step();
        _host.Step();
        Assert.Same(GameObject.Find("clock")!.GetComponent<Text>(), hud.timerText);
        _host.RunFor(0.5f);
        Assert.Equal("0:00", hud.timerText!.text);
        // About 75.5 seconds have now passed, which keeps the expected 1:15 half a second away
        // from either neighbouring text.
        _host.RunFor(75f);
        Assert.Equal("1:15", hud.timerText.text);

        hud.SetPause(true);
        Assert.Equal(0f, Time.timeScale);
        // If the pause did not hold, these 30 seconds would bring the label to about 1:45.
        _host.RunFor(30f);
        Assert.Equal("1:15", hud.timerText.text);
        hud.SetPause(false);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("wheat", 0, true)]
    [InlineData("corn", 1, true)]
    [InlineData("sunflower", 2, true)]
    [InlineData("oat", 3, true)]
    [InlineData("barley", 1, false)]
    [InlineData("", 1, false)]
    public void Crop_choice(string crop, int kind, bool selected)
    {
        var hud = Hud();
        // The field starts as grown corn with 12 seconds on it, so each thing the choice resets
        // can be seen to change. Corn is kind 1, which is why the unknown names expect 1: they
        // leave the crop alone.
        var field = FieldFixture.Build(_host, configure: f =>
        {
            f.typeOfPlant = Pamint.TypeOfPlant.corn;
            f.currentTimeGrowing = 12f;
            f.plantGrowed = true;
            f.plantPlanted = true;
        });
        _host.Step();
        hud.currentFarm = field;
        hud.ShowHarvestUI(true);

        hud.SelectWhatToPlant(crop);

        Assert.Equal(kind, (int)field.typeOfPlant);
        Assert.Equal(selected, field.plantSelected);
        // Only a known crop clears the grown flag and marks the field as selected.
        Assert.Equal(!selected, field.plantGrowed);
        // From here on the outcome is the same for known and unknown names: growth time and
        // planting are reset, the field may continue, and the panel closes.
        Assert.Equal(0f, field.currentTimeGrowing);
        Assert.False(field.plantPlanted);
        Assert.True(field.canContinue);
        Assert.False(hud.HarvestUI!.activeSelf);
    }

    [Fact]
    public void Crop_choice_with_no_field_does_nothing()
    {
        var hud = Hud();
        _host.Step();
        hud.ShowHarvestUI(true);
        hud.SelectWhatToPlant("oat");
        // With no currentFarm the call returns before it would close the panel.
        Assert.True(hud.HarvestUI!.activeSelf);
    }

    [Theory]
    [InlineData("MainMenu", 1)]
    [InlineData("Elsewhere", 7)]
    public void Leaving_unpauses_marks_a_return_to_the_menu_only_and_shows_the_load(string scene, int flag)
    {
        _host.RegisterScene("MainMenu", Empty);
        _host.RegisterScene("Elsewhere", Empty);
        // 7 is a marker: leaving for the menu overwrites it with 1, and any other scene must leave
        // it standing.
        PlayerPrefs.SetInt("FromGamePlay", 7);
        var hud = Hud();
        _host.Step();
        hud.SetPause(true);

        hud.LoadScenes(scene);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(flag, PlayerPrefs.GetInt("FromGamePlay", 0));
        Assert.True(hud.loadingPanel!.activeSelf);
        // Read straight after the call, before the host steps, so the progress is still 0.
        Assert.Equal("Loading...0 %", hud.loadingText!.text);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == scene));

        static IEnumerable<float> Empty() { yield return 1f; }
    }

    [Fact]
    public void Unload_points_are_off_from_the_start_and_a_second_hud_removes_itself()
    {
        var hud = Hud(() =>
        {
            new GameObject("point A") { tag = "point_unload_combine" };
            new GameObject("point B") { tag = "point_unload_combine" };
        });
        _host.Step();
        Assert.Equal(2, hud.combinaUnloadPoint.Length);
        Assert.All(hud.combinaUnloadPoint, p => Assert.False(p.activeSelf));

        var second = _host.Build(() => new GameObject("hud 2").AddComponent<UIController>());
        // The second HUD's removal is checked only after a step, and Instance must still be the
        // first one.
        _host.Step();
        Assert.Same(hud, UIController.Instance);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void No_money_shows_the_message_and_twice_leaves_one_close_listener_that_hides_it()
    {
        var hud = Hud();
        var popUp = _host.Build(() => Orvanta.PopUpSystem.PopUpSystem.Create());
        _host.Step();

        hud.NoMoney();
        hud.NoMoney();

        Assert.True(popUp.IsShown);
        Assert.Equal("NOT ENOUGH MONEY", popUp.ShownMessage);
        Assert.Equal("INFO", popUp.ShownTitle);
        // A second listener would mean that each call adds one and that a single click runs the
        // close action twice.
        Assert.Equal(1, popUp.closeUiButton!.onClick.runtimeListenerCount);
        Assert.True(_host.Click(popUp.closeUiButton));
        Assert.False(popUp.IsShown);
    }

    [Fact]
    public void No_money_without_a_pop_up_service_does_nothing()
    {
        var hud = Hud();
        _host.Step();
        // No pop-up service was created in this test, so the call has to cope with a null Instance
        // and must not create one.
        hud.NoMoney();
        Assert.Null(Orvanta.PopUpSystem.PopUpSystem.Instance);
    }
}
