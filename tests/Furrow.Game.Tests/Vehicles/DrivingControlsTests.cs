/*
 * Drives a vehicle through the on-screen controls and checks that pointer input reaches it and
 * that the controls show its state. Most tests create the DrivingControls and a tractor from
 * VehicleFixture, run a frame so the two meet, then press, drag or release at screen positions.
 * Values are read from the vehicle after further frames, since held input is passed on frame by
 * frame. Preferences and VehicleSettings choose which pedal, steering control and speed unit are
 * in use.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class DrivingControlsTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the centre in screen coordinates, which is what the host's pointer calls take.
    /// </summary>
    private static Vector2 Centre(Graphic g) => g.GetScreenRect().center;

    [Theory]
    [InlineData(-1, false)] // absent
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stored_pedal_choice_picks_the_slider_or_the_plain_throttle(int stored, bool slider)
    {
        // The choice is stored before the controls are created; for -1 nothing is written, so that
        // row tests a missing key and expects the plain throttle.
        if (stored >= 0) PlayerPrefs.SetInt("SliderPedals", stored);
        var c = DrivingControls.Create();
        _host.Step();
        Assert.Equal(slider, c.ThrottleSlider.gameObject.activeInHierarchy);
        Assert.Equal(!slider, c.ThrottleButton.gameObject.activeInHierarchy);
        // No vehicle is registered in this test, and the attach and work buttons are expected to
        // stay hidden.
        Assert.False(c.AttachButton.gameObject.activeSelf);
        Assert.False(c.WorkButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_slider_pedal_gives_a_partial_throttle_while_held_and_springs_back_when_let_go()
    {
        PlayerPrefs.SetInt("SliderPedals", 1);
        var c = DrivingControls.Create();
        var v = VehicleFixture.Tractor(_host);
        _host.Step();
        var r = c.ThrottleSlider.GetComponent<Image>()!.GetScreenRect();
        Assert.True(c.ThrottleSlider.handleRect!.rect.height < 0.3f * c.ThrottleSlider.GetComponent<RectTransform>()!.rect.height); // an upright pedal's handle
        // Pressing 70% of the way up should give a throttle near 0.7; the band from 0.6 to 0.8
        // leaves room for the pointer's height and the slider's value not matching exactly.
        _host.PressAt(r.center.X, r.yMin + r.height * 0.7f);
        _host.RunFor(0.5f);
        Assert.InRange(v.ThrottleInput, 0.6f, 0.8f);
        _host.ReleasePointer();
        _host.RunFor(0.5f);
        // Both ends are checked: the slider has to return to zero by itself, and the vehicle has
        // to receive that zero.
        Assert.Equal(0f, c.ThrottleSlider.value);
        Assert.Equal(0f, v.ThrottleInput);
    }

    [Fact]
    public void Holding_the_on_screen_pedal_and_steering_drives_the_controlled_vehicle_and_letting_go_stops_it()
    {
        var c = DrivingControls.Create();
        var v = VehicleFixture.Tractor(_host);
        VehicleRegistry.RegisterPlayerVehicle(v);
        _host.Step();

        var p = Centre(c.ThrottleButton.image!);
        _host.PressAt(p.X, p.Y);
        _host.RunFor(2f);
        Assert.True(v.Speed > 3f);
        Assert.Equal(1f, v.ThrottleInput);
        // The host has one pointer here, so the pedal is let go before the steering button is
        // pressed. The frame after each release lets the vehicle read the input as zero.
        _host.ReleasePointer();
        _host.Step();
        Assert.Equal(0f, v.ThrottleInput);

        var r = Centre(c.SteerRightButton.image!);
        _host.PressAt(r.X, r.Y);
        _host.RunFor(0.5f);
        Assert.Equal(1f, v.SteerInput);
        _host.ReleasePointer();
        _host.Step();
        Assert.Equal(0f, v.SteerInput);
    }

    [Theory]
    [InlineData(SteeringMode.TouchScreen, "TouchSteering")]
    [InlineData(SteeringMode.SteeringWheel, "SteeringWheel")]
    [InlineData(SteeringMode.Joystick, "Joystick")]
    [InlineData(SteeringMode.Gyro, "TiltHint")]
    public void The_steering_control_follows_the_steering_mode(SteeringMode mode, string shown)
    {
        var c = DrivingControls.Create();
        // The mode changes after the controls exist, so they must notice it on the next frame;
        // only the control named in the row may then be active.
        VehicleSettings.Instance.SteeringMode = mode;
        _host.Step();
        foreach (var n in new[] { "TouchSteering", "SteeringWheel", "Joystick", "TiltHint" })
            Assert.Equal(n == shown, c.transform.Find(n)!.gameObject.activeSelf);
    }

    [Fact]
    public void The_steering_wheel_steers_by_drag_and_springs_back()
    {
        VehicleSettings.Instance.SteeringMode = SteeringMode.SteeringWheel;
        var c = DrivingControls.Create();
        var v = VehicleFixture.Tractor(_host);
        _host.Step();
        var w = Centre(c.SteeringWheel.GetComponent<Image>()!);
        // The drag is measured from the press, so pressing at the centre and moving 70 to the left
        // gives half steering, with left as negative.
        _host.PressAt(w.X, w.Y);
        _host.MoveMouse(w.X - 70f, w.Y);
        _host.Step();
        _host.Step();
        Assert.Equal(-0.5f, v.SteerInput, 2);
        _host.ReleasePointer();
        _host.Step();
        Assert.Equal(0f, v.SteerInput);
    }

    [Fact]
    public void Engine_and_gear_buttons_switch_the_player_vehicle_and_show_pressed_or_released()
    {
        var c = DrivingControls.Create();
        // The tractor starts with its engine off so that the button begins as Released and the
        // click has a change to show.
        var v = VehicleFixture.Tractor(_host, engine: false);
        VehicleRegistry.RegisterPlayerVehicle(v);
        _host.Step();
        Assert.Equal(DashboardButtonState.Released, c.EngineButton.State);

        Assert.True(_host.Click(c.EngineButton.GetComponent<Button>()!));
        Assert.True(v.EngineRunning);
        Assert.Equal(DashboardButtonState.Pressed, c.EngineButton.State);
        Assert.Equal(DashboardButton.PressedTint, c.EngineButton.GetComponent<Image>()!.color);

        // Button 0 selects reverse and button 1 drive, so pressing one must leave the other
        // released.
        Assert.True(_host.Click(c.GearButtons[0].GetComponent<Button>()!));
        Assert.Equal(VehicleController.GearReverse, v.CurrentGear);
        Assert.Equal(DashboardButtonState.Pressed, c.GearButtons[0].State);
        Assert.Equal(DashboardButtonState.Released, c.GearButtons[1].State);

        // The game may set a state; refresh reads the vehicle back. A key press elsewhere is followed too.
        c.EngineButton.State = DashboardButtonState.Released;
        // Setting the button's state by hand does not stop the engine. It is still running, so the
        // refresh turns the button back to Pressed.
        VehicleRegistry.RefreshAllDashboardButtons();
        Assert.Equal(DashboardButtonState.Pressed, c.EngineButton.State);
        // E switches the running engine off from the keyboard, and the button has to follow
        // without being clicked.
        _host.TapKey(KeyCode.E);
        Assert.Equal(DashboardButtonState.Released, c.EngineButton.State);
        Assert.Equal(DashboardButton.ReleasedTint, c.EngineButton.GetComponent<Image>()!.color);
    }

    [Fact]
    public void The_speedometer_reads_in_the_settings_unit()
    {
        var c = DrivingControls.Create();
        var v = VehicleFixture.Tractor(_host);
        VehicleRegistry.RegisterPlayerVehicle(v);
        _host.PressKey(KeyCode.W);
        // A minute with W held is long enough to settle at top speed, so the reading is a steady
        // 40.
        _host.RunFor(60f);
        Assert.Equal("40 KMH", c.Speedometer.text);
        VehicleSettings.Instance.SpeedUnit = SpeedUnit.MPH;
        _host.Step();
        // 40 km/h divided by 1.609 is about 24.9, shown as 25. W is still held, so the speed
        // itself has not changed.
        Assert.Equal("25 MPH", c.Speedometer.text);
    }

    [Fact]
    public void The_engine_sound_runs_with_the_engine_and_its_pitch_rises_with_speed()
    {
        var v = VehicleFixture.Tractor(_host, engine: false);
        var src = v.EngineSound!;
        _host.Step();
        Assert.False(src.isPlaying);
        v.StartEngine();
        _host.Step();
        Assert.True(src.isPlaying);
        // The idle pitch is taken while the tractor stands still, so the later rise can be put
        // down to speed.
        float idle = src.pitch;
        _host.HoldKey(KeyCode.W, 10f);
        Assert.True(src.pitch > idle + 0.3f);
        v.KillEngine();
        _host.Step();
        Assert.False(src.isPlaying);
    }
}
