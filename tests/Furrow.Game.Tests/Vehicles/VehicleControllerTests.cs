/*
 * Exercises VehicleController through its engine, fuel, top speed, gears, steering and input
 * sources, first on a bare transform and then, in a second class, with a rigidbody and colliders.
 * Input arrives as host keys, as gamepad fields on the host's input, or as an ExternalInput value;
 * the host is then stepped and the controller's state is read back. The tractor comes from
 * VehicleFixture, already stepped once, and the fixture sets no limits, so figures such as the 40
 * km/h top speed are the controller's own starting values. Steering mode, tilt sensitivity and
 * speed unit are set on the static VehicleSettings.Instance, not on a vehicle.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class VehicleControllerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Engine_switches_by_call_and_by_E_only_on_the_controlled_vehicle_and_drives_only_when_running()
    {
        var a = VehicleFixture.Tractor(_host, "A", engine: false);
        // B runs in the same host and sees the same keys, so only its lack of control can explain
        // why it stays off and exactly in place.
        var b = VehicleFixture.Tractor(_host, "B", new Vector3(20, 0, 0), controlled: false, engine: false);
        int changes = 0;
        // Counts real changes of state: the first E tap makes 1, the redundant SetEngine call adds
        // nothing, and the closing tap makes 2.
        a.EngineStateChanged += () => changes++;

        _host.PressKey(KeyCode.W);
        _host.RunFor(2f);
        Assert.Equal(Vector3.Zero, a.transform.position); // engine off: no pull
        _host.ReleaseKey(KeyCode.W);

        _host.TapKey(KeyCode.E);
        Assert.True(a.EngineRunning);
        Assert.False(b.EngineRunning);
        a.SetEngine(true); // already on: no event
        Assert.Equal(1, changes);

        _host.HoldKey(KeyCode.W, 2f);
        Assert.True(a.transform.position.Z > 2f);
        Assert.Equal(new Vector3(20, 0, 0), b.transform.position);

        _host.TapKey(KeyCode.E);
        Assert.False(a.EngineRunning);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Fuel_burns_only_while_running_more_under_load_and_an_empty_tank_limps()
    {
        var v = VehicleFixture.Tractor(_host, engine: false);
        v.FuelTank = 30f;
        _host.RunFor(5f);
        Assert.Equal(30f, v.FuelTank);

        v.StartEngine();
        _host.RunFor(10f);
        float idle = 30f - v.FuelTank;
        Assert.True(idle > 0f);

        // Both measurements last ten seconds, so the amounts compare directly: if idling burnt
        // 0.1, the loaded run must burn more than 0.3.
        float before = v.FuelTank;
        _host.HoldKey(KeyCode.W, 10f);
        float loaded = before - v.FuelTank;
        Assert.True(loaded > 3 * idle, $"idle {idle}, loaded {loaded}");

        // Empty tank: the engine still runs and the tractor creeps home at limp speed, never below zero fuel.
        v.FuelTank = 0.01f;
        _host.PressKey(KeyCode.W);
        _host.RunFor(20f);
        Assert.Equal(0f, v.FuelTank);
        Assert.True(v.OutOfFuel && v.EngineRunning);
        // The tractor enters this run still moving from the loaded hold, so it must also slow down
        // to limp speed. The lower bound of 1 rules out a dead stop.
        Assert.InRange(v.Speed, 1f, v.Handling.LimpSpeedKmh + 0.01f);
    }

    [Theory]
    [InlineData(40f, SpeedUnit.KMH, 40f)]
    [InlineData(40f, SpeedUnit.MPH, 24.855f)]
    [InlineData(30f, SpeedUnit.MPH, 18.641f)]
    public void Full_throttle_reaches_and_holds_the_top_speed_shown_in_the_chosen_unit(float topKmh, SpeedUnit unit, float shown)
    {
        // Only the displayed figure follows the unit; TopSpeed and Speed stay in km/h. For
        // example, 40 / 1.609344 gives 24.855 mph and 30 / 1.609344 gives 18.641.
        VehicleSettings.Instance.SpeedUnit = unit;
        var v = VehicleFixture.Tractor(_host);
        v.TopSpeed = topKmh;
        float peak = 0f;
        _host.PressKey(KeyCode.W);
        for (int i = 0; i < 60 * 60; i++)
        {
            _host.Step();
            // The peak is taken on every step, because a brief overshoot that settled back would
            // pass the final range check.
            peak = MathF.Max(peak, v.Speed);
        }
        Assert.True(peak <= topKmh + 1e-3f, $"peak {peak}");
        Assert.InRange(v.Speed, topKmh * 0.97f, topKmh);
        Assert.InRange(v.DisplaySpeed, shown * 0.97f, shown + 1e-2f);
    }

    [Fact]
    public void Lowering_the_top_speed_while_driving_slows_the_vehicle_smoothly_to_the_new_limit()
    {
        var v = VehicleFixture.Tractor(_host);
        _host.PressKey(KeyCode.W);
        _host.RunFor(40f);
        Assert.True(v.Speed > 38f);
        v.TopSpeed = 30f;
        _host.Step();
        // A hard clamp would show 30 after this single step; staying above 37 proves that the
        // excess is shed gradually.
        Assert.True(v.Speed > 37f); // no snap
        _host.RunFor(10f);
        Assert.InRange(v.Speed, 29f, 30.01f);
    }

    [Fact]
    public void Reverse_gear_backs_up_slower_and_throttle_in_the_other_gear_brakes_first()
    {
        var v = VehicleFixture.Tractor(_host);
        _host.HoldKey(KeyCode.W, 3f);
        float forward = v.Speed;
        Assert.True(forward > 5f);
        _host.TapKey(KeyCode.R);
        Assert.Equal(VehicleController.GearReverse, v.CurrentGear);
        // W remains the throttle key in reverse gear. While the tractor still rolls forward it has
        // to slow it, and only then does Speed, which is signed, go negative.
        _host.PressKey(KeyCode.W);
        _host.Step();
        Assert.True(v.Speed > 0f && v.Speed < forward); // braking, not reversing yet
        _host.RunFor(20f);
        Assert.InRange(v.Speed, -v.Handling.MaxReverseSpeedKmh - 0.01f, -5f);
    }

    [Fact]
    public void Steering_turns_right_with_D_and_the_turn_widens_with_speed()
    {
        var v = VehicleFixture.Tractor(_host);
        _host.PressKey(KeyCode.D);
        _host.PressKey(KeyCode.W);
        _host.RunFor(1f);
        // Checked after one second because a longer turn would carry the yaw past 90 degrees and
        // the range would no longer mean "right".
        Assert.True(v.transform.position.X > 0f && VehicleFixture.Yaw(v.transform) is > 0f and < 90f); // curving right, toward +X
        // SteerLimit takes metres per second, hence the division: 36 km/h becomes 10. Comparing
        // the limit at two speeds stands in for measuring the turning circle.
        float slowLimit = VehicleHandling.SteerLimit(v.Speed / 3.6f, v.Handling);
        _host.RunFor(15f);
        float fastLimit = VehicleHandling.SteerLimit(v.Speed / 3.6f, v.Handling);
        Assert.True(v.SteerAngle > 0f && fastLimit < slowLimit, $"steer {v.SteerAngle} slow {slowLimit} fast {fastLimit} speed {v.Speed}");
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line_and_move_nothing()
    {
        var v = VehicleFixture.Tractor(_host);
        v.ExternalInput = new DriveInput(float.NaN, float.PositiveInfinity, float.NegativeInfinity, false);
        _host.RunFor(2f);
        Assert.Equal(Vector3.Zero, v.transform.position);
        // A NaN that reached the speed would stay there, since arithmetic on NaN gives NaN again.
        Assert.True(float.IsFinite(v.Speed));

        v.TopSpeed = float.NaN;
        v.TopSpeed = -5f;
        // Refused values leave the previous one in place, so the limit is still 40 after both
        // attempts. Negative fuel differs: it becomes 0.
        Assert.Equal(40f, v.TopSpeed);
        v.FuelTank = -10f;
        Assert.Equal(0f, v.FuelTank);
        v.FuelTank = float.NaN;
        Assert.Equal(0f, v.FuelTank);
        v.FuelTankCapacity = 0f;
        Assert.Equal(60f, v.FuelTankCapacity);
        v.CurrentGear = 3;
        Assert.Equal(1, v.CurrentGear);
        Assert.True(_host.Log.Contains("top speed NaN refused"));
        Assert.True(_host.Log.Contains("gear 3 refused"));

        v.TopSpeed = 0f;
        // Fuel is put back so that the zero top speed alone accounts for the tractor standing
        // still under full throttle.
        v.FuelTank = 10f;
        v.ExternalInput = new DriveInput(1f, 0f, 1f);
        _host.RunFor(3f);
        Assert.Equal(Vector3.Zero, v.transform.position);
        Assert.True(_host.Log.Contains("top speed 0"));
    }

    [Fact]
    public void A_key_held_while_control_moves_is_ignored_by_the_new_vehicle_until_released()
    {
        var a = VehicleFixture.Tractor(_host, "A");
        var b = VehicleFixture.Tractor(_host, "B", new Vector3(20, 0, 0), controlled: false);
        _host.PressKey(KeyCode.W);
        _host.PressKey(KeyCode.D);
        _host.RunFor(1f);
        Assert.True(a.Speed > 0f);

        // Control changes hands with W and D still down, so B starts with two keys it never saw
        // being pressed.
        a.CanControl = false;
        b.CanControl = true;
        _host.RunFor(2f);
        Assert.Equal(0f, b.Speed);
        Assert.Equal(0f, b.SteerAngle);
        Assert.True(a.Speed < 0.5f); // the one left behind brakes

        _host.ReleaseKey(KeyCode.W);
        // This step lets B see W released; without it the release and the new press would fall in
        // the same frame. The block is lifted per key, which is why D stays ignored.
        _host.Step();
        _host.PressKey(KeyCode.W);
        _host.RunFor(1f);
        Assert.True(b.Speed > 0f);
        Assert.Equal(0f, b.SteerAngle); // D is still held from before: still ignored
    }

    [Fact]
    public void A_connected_gamepad_drives_with_stick_and_triggers_and_a_disconnected_one_is_ignored()
    {
        var v = VehicleFixture.Tractor(_host);
        var s = _host.Input;
        // Stick and trigger are filled in before the connected flag is set, so the zero throttle
        // below shows that the flag is checked and not just the values.
        s.gamepadLeftStick = new Vector2(0.5f, 0f);
        s.gamepadRightTrigger = 0.8f;
        _host.RunFor(0.5f);
        Assert.Equal(0f, v.ThrottleInput); // not connected
        s.gamepadConnected = true;
        _host.RunFor(1f);
        Assert.Equal(0.8f, v.ThrottleInput, 3);
        Assert.Equal(0.5f, v.SteerInput, 3);
        Assert.True(v.Speed > 0f);
        s.gamepadRightTrigger = 0f;
        s.gamepadLeftTrigger = 1f;
        s.gamepadLeftStick = new Vector2(0.05f, 0f); // inside the dead zone
        // One step is enough for the left trigger to read as full brake and for a stick at 0.05 to
        // count as centred.
        _host.Step();
        Assert.Equal(1f, v.BrakeInput);
        Assert.Equal(0f, v.SteerInput);
    }

    [Fact]
    public void Gyro_steering_follows_the_pointer_scaled_by_the_tilt_sensitivity()
    {
        var s = VehicleSettings.Instance;
        s.SteeringMode = SteeringMode.Gyro;
        s.TiltSensitivity = 2f;
        // These results fit (x / width - 0.5) * sensitivity: the right edge gives 0.5 * 2 = 1, and
        // 960 of 1280 gives 0.25 * 2 = 0.5, or 0.25 at sensitivity 1.
        Assert.Equal(1f, s.TiltFromPointer(1280f, 1280f));
        Assert.Equal(0.5f, s.TiltFromPointer(960f, 1280f), 3);
        s.TiltSensitivity = 1f;
        Assert.Equal(0.25f, s.TiltFromPointer(960f, 1280f), 3);

        var v = VehicleFixture.Tractor(_host);
        _host.MoveMouse(0f, 360f);
        _host.Step();
        // With sensitivity 1 the left edge works out at -0.5, whatever the screen width is.
        Assert.True(v.SteerInput < -0.4f);
        s.SteeringMode = SteeringMode.TouchScreen;
        _host.Step();
        Assert.Equal(0f, v.SteerInput);

        // Out-of-range values (a corrupt stored index) leave the settings as they were.
        s.SteeringMode = (SteeringMode)4;
        s.SpeedUnit = (SpeedUnit)(-1);
        s.TiltSensitivity = float.NaN;
        Assert.Equal((SteeringMode.TouchScreen, SpeedUnit.KMH, 1f), (s.SteeringMode, s.SpeedUnit, s.TiltSensitivity));
        Assert.True(_host.Log.Contains("steering mode 4 refused") && _host.Log.Contains("speed unit -1 refused"));
    }
}

/// <summary>
/// Covers the rigidbody path, where the body's state and contacts decide whether the tractor moves,
/// not the controller alone.
/// </summary>
public sealed class VehicleBodyTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_kinematic_body_holds_the_vehicle_a_simulated_one_drives_and_a_wall_stops_it()
    {
        var v = VehicleFixture.Tractor(_host, physics: true);
        v.gameObject.AddComponent<BoxCollider>().size = new Vector3(2.5f, 2.5f, 4f);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 30);
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 3, 1);

        v.Body!.isKinematic = true;
        _host.HoldKey(KeyCode.W, 2f);
        // A kinematic body must hold the tractor at the origin even with the engine running and
        // the throttle down.
        Assert.Equal(Vector3.Zero, v.transform.position);

        v.Body.isKinematic = false;
        _host.PressKey(KeyCode.W);
        _host.RunFor(20f);
        // The wall's near face is at 30 - 0.5 = 29.5 and the tractor's box reaches 2 ahead of its
        // centre, so contact comes at about 27.5. The upper bound leaves roughly one unit of
        // overlap.
        Assert.InRange(v.transform.position.Z, 25f, 28.6f); // against the wall's near face, not through it
        // The throttle is still held, so Speed has to follow the blocked motion and not the
        // requested drive.
        Assert.True(MathF.Abs(v.Speed) < 1f, $"speed {v.Speed}");
    }
}
