/*
 * Sends keys and pad buttons to the game's own HUD and checks which panel takes each press: the
 * message, the pause menu or the crop choice. The constructor builds the HUD and the pop-up
 * service and steps the host before any input. Keys go through TapKey and pad buttons through Pad,
 * and the tests then read the panels' state and the time scale.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Content.Scenes;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Scenes;

/// <summary>The HUD's panels reached without a mouse: pause menu by keys and pad, and Esc going to what is in front.</summary>
public sealed class KeyboardReachTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly UIController _hud;

    public KeyboardReachTests()
    {
        _hud = _host.Build(GamePlayHud.Build);
        _host.Build(MenuLook.PopUps);
        _host.Steps(2);
    }

    public void Dispose()
    {
        // Some tests end with the game paused, and the static time scale would carry over into the
        // next one.
        Time.timeScale = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// A pause menu that cannot be found counts as not paused.
    /// </summary>
    private static bool Paused() => GameObject.Find("Pause menu") is { activeSelf: true };

    private MenuNavigator Pause() => GameObject.Find("Pause menu")!.GetComponent<MenuNavigator>()!;

    /// <summary>
    /// One call is one press: although the host steps twice, the focus moves by a single entry, as
    /// from Resume to Settings.
    /// </summary>
    private void Pad(int button)
    {
        _host.Input.gamepadConnected = true;
        _host.Input.gamepadButtonsDown.Add(button);
        _host.Step();
        _host.Step();
    }

    [Fact]
    public void Esc_closing_a_message_does_not_also_pause_and_the_next_Esc_does()
    {
        _hud.NoMoney();
        // The same press must not reach the pause menu once the message has closed; it takes a
        // second one to pause.
        _host.TapKey(KeyCode.Escape);
        Assert.False(Orvanta.PopUpSystem.PopUpSystem.Instance!.IsShown);
        Assert.False(Paused());
        Assert.Equal(1f, Time.timeScale);

        _host.TapKey(KeyCode.Escape);
        Assert.True(Paused());
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_pad_closes_a_message_before_it_can_open_the_pause_menu()
    {
        _hud.NoMoney();
        _host.Step();
        Pad(MenuNavigator.PadB);
        Assert.False(Orvanta.PopUpSystem.PopUpSystem.Instance!.IsShown);
        Pad(PauseMenu.PadStart);
        Assert.True(Paused());
    }

    [Fact]
    public void The_pad_opens_the_pause_menu_walks_it_through_settings_and_presses_resume()
    {
        Pad(PauseMenu.PadStart);
        Assert.True(Paused());
        var resume = Pause().Focused!;
        Assert.Equal("Resume", resume.name);
        // Focus tints the button. White is the resting colour, and it must be back once the focus
        // has moved on.
        Assert.NotEqual(Color.white, resume.image!.color);
        Assert.True(GameObject.Find("Focus frame")!.activeSelf);
        Pad(MenuNavigator.PadDown);
        Assert.Equal("Settings", Pause().Focused!.name);
        Pad(MenuNavigator.PadDown);
        var mainMenu = Pause().Focused!;
        Assert.Equal("Main menu", mainMenu.name);
        Assert.Equal(Color.white, resume.image.color);
        // The frame is drawn just behind the focused button, never over it.
        Assert.Equal(mainMenu.transform.GetSiblingIndex() - 1, GameObject.Find("Focus frame")!.transform.GetSiblingIndex());
        // The order is Resume, Settings, Main menu, Quit, and it wraps: two downs from Main menu
        // pass Quit and reach Resume, and one up from there returns to Quit.
        Pad(MenuNavigator.PadDown);
        Pad(MenuNavigator.PadDown);
        Assert.Equal("Resume", Pause().Focused!.name);
        Pad(MenuNavigator.PadUp);
        Assert.Equal("Quit", Pause().Focused!.name);
        Pad(MenuNavigator.PadDown);
        Pad(MenuNavigator.PadA);
        Assert.False(Paused());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_crop_choice_takes_the_arrows_and_Enter_while_open()
    {
        var field = Furrow.Game.Tests.Field.FieldFixture.Build(_host);
        _host.Step();
        _hud.currentFarm = field;
        _hud.ShowHarvestUI(true);
        _host.Steps(2);
        // One step down from the entry focused on opening lands on corn.
        _host.TapKey(KeyCode.DownArrow);
        _host.TapKey(KeyCode.Return);
        Assert.Equal(Pamint.TypeOfPlant.corn, field.typeOfPlant);
        Assert.True(field.plantSelected);
        Assert.False(_hud.HarvestUI!.activeSelf);
    }
}
