using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Content.Scenes;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Scenes;

/// <summary>The real scenes from the first one: menu, gameplay with its maps and HUD, pause, and back again.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly EngineHost _host = new();

    public GameFlowTests() => GameScenes.Register();

    public void Dispose() => _host.Dispose();

    private void Until(string step, Func<bool> condition, float seconds = 20f)
        => Assert.True(_host.RunUntil(condition, seconds),
            $"step '{step}' timed out; active scene {SceneManager.GetActiveScene().name}, shown: {string.Join(" | ", _host.ShownTexts())}");

    private static bool Shown(string objectName) => GameObject.Find(objectName) is { activeInHierarchy: true };

    private void Press(KeyCode key) => _host.TapKey(key);

    [Fact]
    public void Boot_menu_play_maps_hud_pause_and_back_to_the_menu_and_in_again()
    {
        // Step: the first scene hands over to the menu and keeps the screen awake.
        _host.LoadScene("Boot");
        Until("menu", () => SceneManager.GetActiveScene().name == "MainMenu" && Shown("Main panel"));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstEnter", 0));
        Assert.False(Shown("Rate panel"));

        // Step: Enter presses Play, the focused first button; the overlay shows the scene load's progress.
        _host.Step();
        Press(KeyCode.Return);
        Assert.Equal(0, PlayerPrefs.GetInt("FromGamePlay", -1));
        Until("gameplay", () => SceneManager.GetActiveScene().name == "GamePlay");
        Assert.StartsWith("Loading", _host.FindText("Loading")!.text);

        // Step: both map parts come in, the overlay goes, the fleet's physics runs.
        var menu = MenuUIController.Instance!;
        Until("maps", () => menu.loadingDone && !Shown("Loading panel"));
        Assert.NotNull(SceneManager.GetSceneByName("Map0"));
        Assert.NotNull(SceneManager.GetSceneByName("Map0_B"));
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("farm"));
        var fleet = EngineObject.FindObjectsOfType<VehicleController>();
        Assert.All(fleet, v => Assert.False(v.Body!.isKinematic));
        var tractor = ChangeVehicle.instance!.currentVehicle!;
        Assert.Equal("Tractor1", tractor.name);
        Assert.Equal(40f, tractor.TopSpeed);
        Assert.Contains("Interstitial", _host.Log.Messages);

        // Step: the HUD is up with money and the running clock, and the map follows the driven tractor; M opens it whole.
        var hud = UIController.Instance!;
        _host.RunFor(2f);
        Assert.NotNull(_host.FindText("MONEY"));
        var map = EngineObject.FindObjectOfType<Furrow.Facilities.Navigation.NavigatorMap>()!;
        Assert.NotNull(EngineObject.FindObjectOfType<Furrow.Facilities.Navigation.MinimapView>());
        Assert.NotNull(EngineObject.FindObjectOfType<SetNavigation>());
        Assert.True(Furrow.Facilities.Navigation.RoadNavigator.Find()!.Graph.NodeCount > 20, "the map's roads joined into a network");
        Press(KeyCode.M);
        Assert.True(map.fullScreen);
        Press(KeyCode.M);
        Assert.False(map.fullScreen);
        Assert.Equal("0:02", hud.timerText!.text);

        // Step: the first season's tutorial greets on the first visit; Enter closes the welcome, then the coupling step.
        var popUp = Orvanta.PopUpSystem.PopUpSystem.Instance!;
        Until("tutorial", () => popUp.IsShown);
        Press(KeyCode.Return);
        Until("coupling step", () => popUp.IsShown && popUp.ShownMessage.StartsWith("COUPLE", StringComparison.Ordinal));
        Press(KeyCode.Return);
        Assert.False(popUp.IsShown);

        // Step: Esc pauses, the clock stands, Esc resumes.
        Press(KeyCode.Escape);
        Assert.True(Shown("Pause menu"));
        Assert.Equal(0f, Time.timeScale);
        string stood = hud.timerText.text;
        _host.RunFor(3f);
        Assert.Equal(stood, hud.timerText.text);
        Press(KeyCode.Escape);
        Assert.False(Shown("Pause menu"));
        Assert.Equal(1f, Time.timeScale);

        // Step: the pause menu's Main menu, reached with the arrows past Settings, goes back.
        Press(KeyCode.Escape);
        Press(KeyCode.DownArrow);
        Press(KeyCode.DownArrow);
        Assert.Equal("Main menu", GameObject.Find("Pause menu")!.GetComponent<MenuNavigator>()!.Focused!.name);
        int requests = _host.Log.Messages.Count(m => m == "Interstitial");
        Press(KeyCode.Return);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, PlayerPrefs.GetInt("FromGamePlay", 0));
        Until("back to the menu", () => SceneManager.GetActiveScene().name == "MainMenu" && Shown("Main panel"));
        Assert.Equal(requests + 1, _host.Log.Messages.Count(m => m == "Interstitial"));
        Assert.Equal(2, PlayerPrefs.GetInt("FirstEnter", 0));
        _host.Step();
        Assert.Same(menu, MenuUIController.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<MenuUIController>());
        Assert.True(Shown("Rate panel"));

        // Step: and in again.
        GameObject.Find("Rate panel")!.SetActive(false);
        Assert.True(_host.Click(_host.FindButton("PLAY")!));
        Until("gameplay again", () => SceneManager.GetActiveScene().name == "GamePlay" && menu.loadingDone && !Shown("Loading panel"));
        Assert.Equal(fleet.Length, EngineObject.FindObjectsOfType<VehicleController>().Length);
    }
}
