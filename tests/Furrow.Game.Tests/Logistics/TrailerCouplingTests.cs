/*
 * Exercises coupling an implement to a tractor through the attach button, the attach key and a
 * connection made at start, and what follows from it: position snap, lower top speed, tool
 * readiness, unload points and navigation to a field. The usual path is to build a
 * CouplingFixture, add an implement at a distance, step the host, back the tractor up and click.
 * CheckVehicleStats sits in the middle: it holds the attach point in reach as truckPoint, and the
 * same button couples and uncouples. The last test drives the rig to check that the trailer stays
 * on the hook.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Logistics;

public sealed class TrailerCouplingTests : IDisposable
{
    /// <summary>
    /// The tint of the work button while the tool is working; it is white when the tool is ready
    /// but idle.
    /// </summary>
    private static readonly Color Grey = new(0.6f, 0.6f, 0.6f, 1f);

    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static bool Shown(Component c) => c.gameObject.activeSelf;

    [Fact]
    public void Backing_up_to_an_implement_shows_the_attach_button_and_driving_away_hides_it()
    {
        var s = new CouplingFixture(_host);
        var plough = s.Implement("Plough", new Vector3(20f, 0f, 0f), 0);
        _host.Step();
        // At x = 20 the plough is out of reach, so no button shows until the tractor backs up to
        // it.
        Assert.False(Shown(s.AttachButton));

        s.BackUpTo(plough);
        Assert.True(Shown(s.AttachButton));
        Assert.Equal("ATTACH", s.AttachButton.GetLabel()!.text);
        // truckPoint is the implement's attach point while it is in reach and null again after
        // driving away; the button's visibility goes with it.
        Assert.Same(plough.GetComponentInChildren<TrailerAttachPoint>(), s.Stats.truckPoint);

        s.DriveAway();
        Assert.False(Shown(s.AttachButton));
        Assert.Null(s.Stats.truckPoint);
        Assert.False(plough.IsAttached);
    }

    [Fact]
    public void Coupling_snaps_readies_and_slows_and_uncoupling_freezes_stops_and_hides()
    {
        var s = new CouplingFixture(_host);
        var trailer = s.Implement("Trailer", new Vector3(20f, 0f, 0f), 13, cargo: true);
        _host.RunFor(0.5f);
        var tool = CheckVehicleStats.ToolOf(trailer)!;
        Assert.False(s.UnloadPoint.activeSelf);

        s.BackUpTo(trailer);
        _host.Click(s.AttachButton);
        Assert.True(trailer.IsAttached);
        // Coupling moves the implement exactly onto the tractor's attachment point, so the
        // position is compared without a tolerance.
        Assert.Equal(s.AttachmentPoint.transform.position, trailer.transform.position);
        Assert.Equal(s.AttachmentPoint.transform.rotation, trailer.transform.rotation);
        // Towing lowers the top speed from 40 to 30; uncoupling further down has to restore 40.
        Assert.Equal(30f, s.Tractor.TopSpeed);
        Assert.True(tool.readyToWork);
        Assert.Same(s.Tractor.gameObject, tool.vehicle);
        Assert.True(s.UnloadPoint.activeSelf);
        Assert.Equal("Vehicle loaded: 0 %", s.Readout.precentageText!.text);
        Assert.Same(s.Tractor, s.Readout.vehicle);
        Assert.True(Shown(s.WorkButton));
        Assert.Equal(Color.white, s.WorkButton.image!.color);
        Assert.Equal("DETACH", s.AttachButton.GetLabel()!.text);

        _host.Click(s.WorkButton);
        Assert.True(tool.working);
        // Refreshing the button while the tool works must paint it grey and still leave one
        // listener; a second one would run a handler twice per click.
        s.Stats.ChechTrailerForWorkingButton();
        Assert.Equal(Grey, s.WorkButton.image!.color);
        Assert.Equal(1, s.WorkButton.onClick.runtimeListenerCount);

        // This fixture has no fields, so a target is set by hand to give the uncoupling a route to
        // cancel.
        s.Navigator.SetTarget(new Vector3(1f, 0f, 1f));
        _host.RunFor(1f);
        // Taken before the click that uncouples, as the spot where the trailer has to stay.
        var left = trailer.transform.position;
        _host.Click(s.AttachButton);
        Assert.False(trailer.IsAttached);
        Assert.Null(s.Tractor.AttachedTrailer);
        Assert.Equal(40f, s.Tractor.TopSpeed);
        Assert.True(trailer.Body!.isKinematic);
        Assert.False(tool.working);
        Assert.False(tool.readyToWork);
        Assert.Null(tool.vehicle);
        Assert.False(s.Navigator.IsNavigating);
        Assert.False(Shown(s.WorkButton));
        Assert.False(s.UnloadPoint.activeSelf);

        // The tractor is shifted after uncoupling; a trailer still tied to it would be dragged
        // along within these five steps.
        s.Tractor.transform.position += new Vector3(0f, 0f, 0.5f);
        _host.Steps(5);
        Assert.Equal(left, trailer.transform.position);
    }

    [Fact]
    public void The_attach_key_presses_the_button_and_nothing_in_reach_or_an_implement_towed_by_another_does_nothing()
    {
        var s = new CouplingFixture(_host);
        var trailer = s.Implement("Trailer", new Vector3(20f, 0f, 0f), 13, cargo: true);
        var other = _host.Build(() =>
        {
            var go = new GameObject("Truck");
            go.transform.position = new Vector3(-40f, 0f, 0f);
            go.AddComponent<Rigidbody>();
            return go.AddComponent<VehicleController>();
        });
        _host.Step();

        // Nothing is in reach yet, so the call has to return without coupling.
        s.Stats.AttachTrailer();
        Assert.False(trailer.IsAttached);

        s.BackUpTo(trailer);
        // The key acts like the button: the first press couples and the second uncouples.
        _host.TapKey(KeyCode.T);
        Assert.Same(trailer, s.Tractor.AttachedTrailer);
        _host.TapKey(KeyCode.T);
        Assert.False(trailer.IsAttached);

        // With another truck towing the trailer, the tractor's attempt must neither take it over
        // nor lower its own top speed from 40.
        trailer.AttachTrailer(other);
        _host.Step();
        s.Stats.AttachTrailer();
        Assert.Same(other, trailer.TowingVehicle);
        Assert.Null(s.Tractor.AttachedTrailer);
        Assert.Equal(40f, s.Tractor.TopSpeed);
    }

    // implement id; fields as name:stage:unlocked:x (in the order the scene finds them) -> navigator target field, or the message
    [Theory]
    [InlineData(2, "A:2:1:60", "A", null)]
    [InlineData(2, "A:0:1:60", null, "NO WORK FOR THIS VEHICLE")]
    [InlineData(2, "Far:2:1:300,Near:0:1:60", null, "NO WORK FOR THIS VEHICLE")]
    [InlineData(2, "Locked:0:0:30,Open:2:1:200", "Open", null)]
    [InlineData(1, "First:1:1:60,Second:0:1:-60", "First", null)]
    [InlineData(0, "First:1:1:60,Second:0:1:-60", null, "NO WORK FOR THIS VEHICLE")]
    [InlineData(1, "First:1:0:60,Second:0:0:30", "First", null)]
    [InlineData(1, "", null, null)]
    public void Coupling_points_the_navigator_at_the_nearest_unlocked_field_that_needs_the_implement(
        int implementId, string fields, string? target, string? message)
    {
        // Filled by the fixture callback below, so that the expected field can be looked up by
        // name once the route is set.
        var placed = new Dictionary<string, Orvanta.FarmData.Pamint>();
        var s = new CouplingFixture(_host, () =>
        {
            // An empty string yields no fields at all, the case in which coupling sets neither a
            // target nor a message.
            foreach (var f in fields.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = f.Split(':');
                // Fields stand on the line x = p[3] through the implement, so equal |x| means equal distance.
                placed[p[0]] = CouplingFixture.Field(p[0], new Vector3(20f + float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture), 0f, 0f), int.Parse(p[1]), p[2] == "1");
            }
        });
        var implement = s.Implement("Implement", new Vector3(20f, 0f, 0f), implementId);
        _host.Step();
        s.BackUpTo(implement);
        _host.Click(s.AttachButton);

        Assert.True(implement.IsAttached);
        // The rows fit a choice first and a match second: the nearest unlocked field is picked,
        // then its stage has to equal the implement id. With Far at stage 2 and Near at stage 0,
        // id 2 gets the message although Far would match. At equal distance the first field found
        // wins, so id 0 is refused because of First at stage 1, even with Second at stage 0.
        Assert.Equal(target is not null, s.Navigator.IsNavigating);
        if (target is not null) Assert.Equal(placed[target].gpsObject!.transform.position, s.Navigator.Target);
        Assert.Equal(message, PopUpScriptable.PopUpText);
    }

    [Fact]
    public void An_implement_placed_coupled_is_ready_at_start_and_routes_to_its_field()
    {
        VehicleTrailer? seeder = null;
        Orvanta.FarmData.Pamint? field = null;
        var s = new CouplingFixture(_host, () => field = CouplingFixture.Field("Field", new Vector3(80f, 0f, 0f), 2));
        // Built after the fixture because it needs the tractor and its attachment point. It is
        // placed and turned to fit the tractor, then joined through ConnectAtStart instead of a
        // click.
        seeder = _host.Build(() =>
        {
            var t = CouplingFixture.CreateImplement("Seeder", s.AttachmentPoint.transform.position, 2, cargo: false);
            t.transform.rotation = s.Tractor.transform.rotation;
            t.ConnectAtStart(s.Tractor);
            return t;
        });
        // One step has to be enough for the tool, the navigator reference and the route to be in
        // place.
        _host.Step();

        Assert.Same(seeder, s.Tractor.AttachedTrailer);
        Assert.True(CheckVehicleStats.ToolOf(seeder)!.readyToWork);
        Assert.Same(s.Navigator, seeder.Navigator);
        Assert.True(s.Navigator.IsNavigating);
        Assert.Equal(field!.gpsObject!.transform.position, s.Navigator.Target);
    }

    [Fact]
    public void A_cargo_trailer_coupled_from_the_start_shows_the_harvesters_unload_points_whatever_starts_first()
    {
        // The farm is built before the HUD, so the trailer's start runs before the HUD's.
        var (tractor, trailer, point) = _host.Build(() =>
        {
            var go = new GameObject("Truck");
            go.AddComponent<Rigidbody>().mass = 6000f;
            var v = go.AddComponent<VehicleController>();
            // The origin lies one drawbar length behind the hook, so the eye of the drawbar starts
            // right on it.
            var t = CouplingFixture.CreateImplement("Trailer", CouplingFixture.Hook - new Vector3(0f, 0f, CouplingFixture.Drawbar), 13, cargo: true);
            t.ConnectAtStart(v);
            return (v, t, new GameObject("UnloadPoint") { tag = "point_unload_combine" });
        });
        _host.Build(() =>
        {
            new GameObject("Coordinator").AddComponent<CheckVehicleStats>();
            new GameObject("HUD").AddComponent<Orvanta.FarmData.UIController>();
        });
        // The point must still be visible after this step, so a HUD start that hides unload points
        // may not undo what the coupled trailer calls for.
        _host.Step();

        Assert.Same(trailer, tractor.AttachedTrailer);
        Assert.True(point.activeSelf);
    }

    [Fact]
    public void A_coupled_trailer_follows_forward_through_a_turn_and_in_reverse()
    {
        var s = new CouplingFixture(_host);
        var trailer = s.Implement("Trailer", new Vector3(20f, 0f, 0f), 13, cargo: true);
        _host.Step();
        s.BackUpTo(trailer);
        _host.Click(s.AttachButton);
        s.Tractor.StartEngine();

        s.Tractor.ExternalInput = new DriveInput { Throttle = 1f, Steer = 0.6f };
        _host.RunFor(6f);
        AssertOnHook();
        s.Tractor.ExternalInput = new DriveInput { Brake = 1f };
        // Three seconds of braking take the speed off before the gear changes to reverse.
        _host.RunFor(3f);
        s.Tractor.CurrentGear = VehicleController.GearReverse;
        s.Tractor.ExternalInput = new DriveInput { Throttle = 0.6f };
        _host.RunFor(3f);
        // Speed is negative in reverse. Requiring less than -1 proves that the rig is rolling
        // back; standing still, the hook check would show nothing new.
        Assert.True(s.Tractor.Speed < -1f);
        AssertOnHook();

        void AssertOnHook()
        {
            // The eye is a drawbar length ahead of the trailer's origin. Both points are taken to
            // world space, so the angle between the two vehicles does not matter.
            var eye = trailer.transform.TransformPoint(new Vector3(0f, 0f, CouplingFixture.Drawbar));
            var hook = s.Tractor.transform.TransformPoint(CouplingFixture.Hook);
            // Height is ignored, and the horizontal gap has to stay below 0.2 units.
            Assert.True(new Vector2(eye.X - hook.X, eye.Z - hook.Z).Length() < 0.2f, $"eye {eye} hook {hook}");
        }
    }
}
