/*
 * Walks the real scenes by button clicks and key taps to show that the settings screen and the
 * paint farm can be reached and left again. The constructor registers the scenes, which has to
 * happen before a test loads one by name. Each test then waits with Until for a panel or scene to
 * appear, acts on it, and checks which objects are active.
 */
using Belcastor.Settings;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Game.Content.Scenes;
using Orvanta.NewFarmSystem;

namespace Furrow.Game.Tests.UI;

/// <summary>The settings screen from the main menu and from the pause menu, and the paint farm from the menu.</summary>
public sealed class SettingsReachTests : IDisposable
{
    private readonly EngineHost _host = new();

    public SettingsReachTests()
    {
        GameScenes.Register();
        // The paint farm is registered with its test builder, under the same name the menu's
        // button leads to.
        _host.RegisterScene(PaintFarmScene.Name, PaintFarmScene.BuildForTests);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs the host until the condition holds or the limit of 20 is reached. On a timeout the
    /// message gives the step, the active scene and the texts on screen, which is usually enough to
    /// see where the walk got stuck.
    /// </summary>
    private void Until(string step, Func<bool> condition)
        => Assert.True(_host.RunUntil(condition, 20f), $"step '{step}' timed out; scene {SceneManager.GetActiveScene().name}, shown: {string.Join(" | ", _host.ShownTexts())}");

    /// <summary>
    /// A missing object counts as not shown, and so does one whose parent is inactive.
    /// </summary>
    private static bool Shown(string objectName) => GameObject.Find(objectName) is { activeInHierarchy: true };

    /// <summary>
    /// Single throws unless exactly one screen is open, so a second open copy fails the test too.
    /// </summary>
    private static SettingsScreen OpenScreen() => EngineObject.FindObjectsOfType<SettingsScreen>().Single(s => s.IsOpen);

    [Fact]
    public void Settings_open_in_place_of_the_main_menu_and_of_the_pause_menu_and_Esc_brings_each_back()
    {
        // The first season's tutorial has been read, so nothing stands in front of the pause menu.
        PlayerPrefs.SetInt("FirstSeasonStep", 99);
        _host.LoadScene("MainMenu");
        Until("menu", () => Shown("Main panel"));
        _host.Steps(3);
        Assert.True(_host.Click(_host.FindButton("SETTINGS")!));
        Assert.False(Shown("Main panel"));
        Assert.Equal("GAME", OpenScreen().pageTitle.text);
        _host.TapKey(KeyCode.Escape);
        Assert.True(Shown("Main panel"));
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<SettingsScreen>(), s => s.IsOpen);

        _host.Click(_host.FindButton("PLAY")!);
        // The scene name and the HUD are both awaited, as the scene can become active before its
        // HUD is up.
        Until("gameplay", () => SceneManager.GetActiveScene().name == "GamePlay" && Shown("HUD"));
        _host.RunFor(1f);
        _host.TapKey(KeyCode.Escape);
        Until("pause", () => Shown("Pause menu"));
        Assert.True(_host.Click(_host.FindButton("SETTINGS")!));
        var screen = OpenScreen();
        Assert.False(Shown("Pause menu"));
        Assert.Equal(0f, Time.timeScale);
        _host.TapKey(KeyCode.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(Shown("Pause menu"));
        // Leaving the settings must lead back to the paused game, so time is still stopped here; a
        // scale of 1 would let the game run behind the pause menu.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_main_menus_paint_farm_loads_the_paint_farm()
    {
        _host.LoadScene("MainMenu");
        Until("menu", () => Shown("Main panel"));
        _host.Steps(3);
        Assert.True(_host.Click(_host.FindButton("PAINT FARM")!));
        Until("paint farm", () => SceneManager.GetActiveScene().name == "PaintFarm" && EngineObject.FindObjectOfType<Orvanta.NewFarmSystem.Farm>() is not null);
    }
}
