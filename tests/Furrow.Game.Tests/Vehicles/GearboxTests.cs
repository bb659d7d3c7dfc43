/*
 * Checks gear selection and how each gear limits the speed of a tractor. Gear 0 is reverse and
 * forward gears count from 1, each with its own entry in GearTopSpeeds. The Tractor helper
 * replaces the fixture's gear list, and the tests then change gear by property, key, method or
 * dashboard button. Speed tests hold full throttle through ExternalInput and run long enough for
 * the speed to settle.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class GearboxTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The first value belongs to gear 1, so with 8, 15, 25, 40 gear 4 tops out at 40.
    /// </summary>
    private VehicleController Tractor(params float[] gears)
    {
        var v = VehicleFixture.Tractor(_host);
        v.Handling.GearTopSpeeds = gears;
        return v;
    }

    [Theory]
    [InlineData(1, 8f)]
    [InlineData(2, 15f)]
    [InlineData(4, 40f)]
    public void Each_forward_gear_settles_on_its_own_top_speed(int gear, float top)
    {
        var v = Tractor(8f, 15f, 25f, 40f);
        v.CurrentGear = gear;
        v.ExternalInput = new DriveInput(1f, 0f, 0f);
        _host.RunFor(60f);
        // The speed climbs towards the limit from below, so the range allows 0.3 under it but only
        // a rounding margin above.
        Assert.InRange(v.Speed, top - 0.3f, top + 0.01f);
    }

    [Fact]
    public void The_vehicles_top_speed_caps_every_gear_and_a_lower_gear_slows_it_without_a_snap()
    {
        var v = Tractor(8f, 15f, 25f, 40f);
        v.TopSpeed = 30f;
        v.CurrentGear = 4;
        v.ExternalInput = new DriveInput(1f, 0f, 0f);
        _host.RunFor(60f);
        // Gear 4 would allow 40, but the vehicle's own limit of 30 is lower and wins.
        Assert.InRange(v.Speed, 29.7f, 30.01f);
        v.CurrentGear = 1;
        _host.Step();
        // One frame after the shift from 30 the speed is still above 28. The lower limit brakes
        // the tractor gradually, and it takes the next run to come down to about 8.
        Assert.True(v.Speed > 28f);
        _host.RunFor(20f);
        Assert.InRange(v.Speed, 7.7f, 8.01f);
    }

    [Fact]
    public void Shift_keys_step_through_the_forward_gears_and_R_toggles_reverse()
    {
        var v = Tractor(8f, 15f, 25f, 40f);
        Assert.Equal(1, v.CurrentGear);
        var seen = new List<string>();
        foreach (var key in new[] { KeyCode.LeftShift, KeyCode.LeftShift, KeyCode.LeftShift, KeyCode.LeftShift, KeyCode.LeftControl, KeyCode.R, KeyCode.LeftShift, KeyCode.R })
        {
            _host.TapKey(key);
            seen.Add(v.GearLabel);
        }
        // The fourth shift up stays in 4, as the key does not wrap. R goes from 3 to reverse,
        // shifting up from reverse gives 1, and R then selects reverse again.
        Assert.Equal(new[] { "2", "3", "4", "4", "3", "R", "1", "R" }, seen);
        v.CurrentGear = 5;
        // With four gears, 5 is out of range and is refused with a log line.
        Assert.True(_host.Log.Contains("gear 5 refused"));
    }

    [Fact]
    public void A_one_gear_vehicle_keeps_drive_and_reverse()
    {
        var v = VehicleFixture.Tractor(_host);
        Assert.Equal(1, v.ForwardGears);
        // With a single forward gear the label is D instead of a number.
        Assert.Equal("D", v.GearLabel);
        v.ShiftUp();
        Assert.Equal(1, v.CurrentGear);
        v.ToggleGear();
        Assert.Equal(0, v.CurrentGear);
        Assert.Equal("R", v.GearLabel);
        v.CurrentGear = 2;
        // Gear 2 does not exist here, so the assignment is ignored and reverse stays selected.
        Assert.Equal(0, v.CurrentGear);
    }

    [Fact]
    public void The_drive_button_shifts_up_round_the_gears_and_shows_the_gear()
    {
        var c = DrivingControls.Create();
        var v = Tractor(8f, 15f, 25f);
        VehicleRegistry.RegisterPlayerVehicle(v);
        _host.Step();
        var drive = c.GearButtons[1].GetComponent<Button>()!;
        var caption = drive.GetComponentInChildren<Text>()!;
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(_host.Click(drive));
            _host.Step();
            seen.Add(v.CurrentGear + ":" + caption.text);
        }
        // Starting in gear 1, the button goes to 2, 3 and back to 1, unlike the shift key, which
        // stops at the top gear. The caption is read a frame after each click so that it has been
        // updated.
        Assert.Equal(new[] { "2:2", "3:3", "1:1" }, seen);
        Assert.True(_host.Click(c.GearButtons[0].GetComponent<Button>()!));
        Assert.Equal(0, v.CurrentGear);
        Assert.Equal(DashboardButtonState.Pressed, c.GearButtons[0].State);
        Assert.Equal(DashboardButtonState.Released, c.GearButtons[1].State);
    }
}
