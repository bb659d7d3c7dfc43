/*
 * Exercises key rebinding on the settings screen by clicking slot buttons and tapping keys, then
 * checks the effect on a tractor and on the stored bindings. OpenOnControls brings the screen to
 * the controls page, and KeyButton finds a slot's button by name. One test carries a new binding
 * across a host restart; the other covers the two ways a capture ends without a change.
 */
using Belcastor.Settings;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.UI;

public sealed class ControlsPageTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private SettingsScreen OpenOnControls()
    {
        var screen = _host.Build(() => SettingsScreen.Create());
        _host.Step();
        screen.Open();
        _host.Step();
        screen.SelectPage(-1);
        // Checked here so that a change in page order fails at this point and not in a later
        // button lookup.
        Assert.Equal("CONTROLS", screen.pageTitle.text);
        return screen;
    }

    /// <summary>
    /// Names are joined from the parts: "Throttle" and 0 give "ThrottleKey0". Single throws if no
    /// button or more than one has that name.
    /// </summary>
    private Button KeyButton(string action, int slot)
        => EngineObject.FindObjectsOfType<Button>().Single(b => b.name == action + "Key" + slot);

    [Fact]
    public void A_key_rebound_by_click_and_press_drives_the_vehicle_after_a_restart()
    {
        var screen = OpenOnControls();
        Assert.Equal("W", KeyButton("Throttle", 0).GetLabel()!.text);
        Assert.True(_host.Click(KeyButton("Throttle", 0)));
        Assert.Equal("Press a key...", KeyButton("Throttle", 0).GetLabel()!.text);
        _host.TapKey(KeyCode.I);
        Assert.Equal("Throttle: I", screen.controls.Message);
        Assert.Equal("I", KeyButton("Throttle", 0).GetLabel()!.text);

        _host.Restart();
        var tractor = _host.Build(() => TrackScene.BuildTractor("Tractor", System.Numerics.Vector3.Zero, 0f, Color.red));
        _host.Step();
        tractor.StartEngine();
        tractor.CanControl = true;
        _host.Step();
        _host.HoldKey(KeyCode.I, 2f);
        Assert.True(tractor.Speed > 3f, $"speed {tractor.Speed}");
        Assert.Equal((int)KeyCode.I, PlayerPrefs.GetInt("KeyThrottle0"));
    }

    [Theory]
    [InlineData(KeyCode.E, "E is already used for Engine")]
    [InlineData(KeyCode.Escape, "Cancelled")]
    public void A_taken_key_is_refused_with_a_message_and_Esc_cancels_without_closing(KeyCode pressed, string message)
    {
        var tractor = _host.Build(() => TrackScene.BuildTractor("Tractor", System.Numerics.Vector3.Zero, 0f, Color.red));
        _host.Step();
        // The engine runs before the screen opens, so an E press that leaked through to the
        // vehicle could show in the EngineRunning check.
        tractor.StartEngine();
        tractor.CanControl = true;
        var screen = OpenOnControls();
        _host.Click(KeyButton("Brake", 0));
        _host.TapKey(pressed);
        Assert.Equal(message, screen.controls.Message);
        // A key typed into the screen does not reach the vehicle under it.
        Assert.True(tractor.EngineRunning);
        Assert.Equal(KeyCode.S, KeyBindings.Get("Brake", 0));
        Assert.Null(screen.controls.Capturing);
        Assert.True(screen.IsOpen);
        // With no capture pending, Esc now closes the screen. In the Cancelled case this is the
        // second Esc; the first ended the capture and left the screen open.
        _host.TapKey(KeyCode.Escape);
        Assert.False(screen.IsOpen);
    }
}
