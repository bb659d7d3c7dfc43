/*
 * Follows a coupling between VehicleTrailer and VehicleController from attach to detach, including
 * refused calls, a towing vehicle that is destroyed, and a trailer that starts out coupled. Two
 * further tests check the geometry while reversing, standing and carrying a mounted implement.
 * Each test runs with and without physics, as joints and kinematic state exist only with bodies,
 * yet the visible result must match. The order of steps is read from RecordingHandler, which notes
 * the top speed and camera focus at the moment of each callback.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class VehicleTrailerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Attach_and_detach_run_in_order_set_the_top_speeds_and_the_coupled_flag(bool physics)
    {
        var v = VehicleFixture.Tractor(_host, physics: physics);
        var t = VehicleFixture.TrailerBehind(_host, v, physics: physics);
        // Each entry is a snapshot, so the list also shows when state changes. "attaching" sees 40
        // and "attach" sees 30, so the towing limit is set between them; "detaching" sees 40 and
        // False, so the limit and the flag are restored before it.
        var rec = new RecordingHandler();
        VehicleRegistry.AddCouplingHandler(rec);
        // Without an active camera the handler would record "-" as the focus, and the camera's
        // place in the order could not be checked.
        new GameObject("Camera").AddComponent<VehicleCamera>();
        VehicleRegistry.RegisterPlayerVehicle(v);
        Assert.False(t.IsAttached);

        // The method is found by its name in a string, so renaming AttachTrailer would break this
        // call without a compile error.
        t.gameObject.SendMessage("AttachTrailer", v);
        Assert.True(t.IsAttached);
        if (physics)
        {
            Assert.Same(v.Body, t.Joint!.connectedBody);
            Assert.False(t.Body!.isKinematic);
        }
        Assert.Same(v, t.TowingVehicle);
        Assert.Same(t, v.AttachedTrailer);
        Assert.Equal(VehicleTrailer.TowingTopSpeed, v.TopSpeed);

        // A second attach, to the same or another vehicle, changes nothing and says why.
        var other = VehicleFixture.Tractor(_host, "Other", new Vector3(30, 0, 0), controlled: false, physics: physics);
        t.AttachTrailer(v);
        t.AttachTrailer(other);
        Assert.Same(v, t.TowingVehicle);
        Assert.Null(other.AttachedTrailer);
        // Still 40 and not the towing 30, so the refused attach did not touch the other tractor's
        // limit.
        Assert.Equal(40f, other.TopSpeed);
        Assert.True(_host.Log.Contains("already coupled"));

        t.DetachTrailer();
        Assert.False(t.IsAttached);
        Assert.Null(t.TowingVehicle);
        Assert.Null(v.AttachedTrailer);
        Assert.Equal(VehicleTrailer.FreeTopSpeed, v.TopSpeed);
        // The game's steps sit between the package's: the camera frames both before the towing top speed is set,
        // and frames the vehicle alone only after the game's first detach step.
        Assert.Equal(new[]
        {
            "attaching:Tractor:40:Trailer+Tractor", "attach:Tractor:30",
            "detaching:40:False:Trailer+Tractor", "detach:Tractor:Tractor",
        }, rec.Calls);
        if (physics)
        {
            // Letting go takes both changes: the joint drops its body, and the trailer turns
            // kinematic so that physics no longer moves it.
            Assert.Null(t.Joint!.connectedBody);
            Assert.True(t.Body!.isKinematic);
        }

        // Detached, it stays where it was left while the tractor drives off.
        var left = t.transform.position;
        _host.HoldKey(KeyCode.W, 3f);
        Assert.Equal(left, t.transform.position);
        // A second detach is harmless and only leaves a log line.
        t.DetachTrailer();
        Assert.True(_host.Log.Contains("detach while not coupled"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Attach_to_a_destroyed_vehicle_is_refused_and_a_destroyed_tower_lets_go(bool physics)
    {
        var v = VehicleFixture.Tractor(_host, physics: physics);
        var t = VehicleFixture.TrailerBehind(_host, v, physics: physics);
        EngineObject.DestroyImmediate(v.gameObject);
        // The variable v still refers to the destroyed component, so the refusal has to recognise
        // a destroyed object and not just a plain null.
        t.SendMessage("AttachTrailer", v);
        Assert.False(t.IsAttached);
        Assert.True(_host.Log.Contains("attach to a missing vehicle refused"));

        var w = VehicleFixture.Tractor(_host, "W", physics: physics);
        var u = VehicleFixture.TrailerBehind(_host, w, name: "U", physics: physics);
        u.AttachTrailer(w);
        // The trailer is given speed first; otherwise its standing still after the tractor is gone
        // would prove nothing.
        _host.HoldKey(KeyCode.W, 2f);
        EngineObject.DestroyImmediate(w.gameObject);
        // The trailer gets one step to notice the loss. Its position is recorded after that and
        // must then stay exactly the same.
        _host.Step();
        var at = u.transform.position;
        _host.RunFor(1f);
        Assert.False(u.IsAttached);
        Assert.Null(u.TowingVehicle);
        Assert.Equal(at, u.transform.position); // it stands, it does not coast off
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trailer_placed_already_coupled_attaches_at_start(bool physics)
    {
        var v = VehicleFixture.Tractor(_host, physics: physics);
        var rec = new RecordingHandler();
        VehicleRegistry.AddCouplingHandler(rec);
        var t = _host.Build(() =>
        {
            var go = new GameObject("Preset");
            // Hook at -2.5 less the drawbar of 3.5 gives -6, so the eye already lies on the hook
            // when the coupling is made.
            go.transform.position = new Vector3(0, 0, -6f);
            if (physics) go.AddComponent<Rigidbody>();
            if (physics) go.AddComponent<HingeJoint>().anchor = new Vector3(0, 0, VehicleFixture.Drawbar);
            var tr = go.AddComponent<VehicleTrailer>();
            // Called inside the build, so the request is in place before the trailer's first step,
            // when the coupling is carried out.
            tr.ConnectAtStart(v);
            return tr;
        });
        _host.Step();
        Assert.True(t.IsAttached);
        // "start:True" comes last: the whole attach sequence is finished before handlers hear that
        // the trailer has started. The focus reads "-" because this scene has no camera.
        Assert.Equal(new[] { "attaching:Tractor:40:-", "attach:Tractor:30", "start:True" }, rec.Calls);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(0.3f, false)]
    [InlineData(1f, true)]
    [InlineData(-0.6f, true)]
    public void Reversing_with_lock_folds_the_trailer_only_to_its_stop_and_the_eye_stays_on_the_hook(float steer, bool physics)
    {
        // Positive and negative steer fold the trailer to opposite sides, and 0.3 shows that
        // gentle lock folds it as well.
        var v = VehicleFixture.Tractor(_host, physics: physics);
        var t = VehicleFixture.TrailerBehind(_host, v, physics: physics);
        t.AttachTrailer(v);
        v.CurrentGear = VehicleController.GearReverse;
        v.ExternalInput = new DriveInput(1f, 0f, steer);
        float worst = 0f;
        for (int i = 0; i < 60 * 30; i++)
        {
            _host.Step();
            worst = MathF.Max(worst, MathF.Abs(t.Articulation));
            // Checked on every step, so an eye that leaves the hook for a moment and returns is
            // still caught.
            Assert.True(VehicleFixture.HitchGap(v, t) < 1e-2f, $"gap {VehicleFixture.HitchGap(v, t)} at frame {i}");
        }
        Assert.True(worst <= t.MaxArticulation + 0.01f, $"articulation {worst}");
        // Guards the limit check above, which a trailer that never folded would also pass.
        Assert.True(worst > 20f); // it did fold
        Assert.True(v.Speed < -5f);

        // Forward again, straight: the trailer falls in line behind.
        v.CurrentGear = VehicleController.GearDrive;
        v.ExternalInput = new DriveInput(1f, 0f, 0f);
        _host.RunFor(30f);
        Assert.True(MathF.Abs(t.Articulation) < 2f, $"articulation {t.Articulation}");
        Assert.True(VehicleFixture.HitchGap(v, t) < 1e-2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_trailer_does_not_jitter_and_a_mounted_implement_keeps_its_place_on_the_tractor(bool physics)
    {
        var v = VehicleFixture.Tractor(_host, physics: physics);
        var t = VehicleFixture.TrailerBehind(_host, v, physics: physics);
        t.AttachTrailer(v);
        // One step after coupling lets the trailer settle before its resting pose is taken as the
        // reference.
        _host.Step();
        var rest = t.transform.rotation;
        var restPos = t.transform.position;
        _host.RunFor(2f);
        Assert.Equal(rest, t.transform.rotation);
        Assert.True(Vector3.Distance(restPos, t.transform.position) < 1e-4f);

        // Clears the tractor's AttachedTrailer before the implement is coupled to the same
        // vehicle.
        t.DetachTrailer();
        var imp = VehicleFixture.TrailerBehind(_host, v, TrailerMounting.Mounted, "Plough", physics);
        var workPoint = new GameObject("WorkPoint");
        workPoint.transform.SetParent(imp.transform, false);
        // A mounted implement's root sits on the hook, so this point belongs at -2.5 - 1.2 = -3.7
        // in the tractor's own space.
        workPoint.transform.localPosition = new Vector3(0, 0, -1.2f);
        imp.AttachTrailer(v);
        // Full lock while driving makes any lag visible: an implement that trailed like a drawbar
        // trailer would swing off the tractor's heading.
        v.ExternalInput = new DriveInput(1f, 0f, 1f);
        _host.RunFor(6f);
        Assert.True(v.Speed > 5f);
        var expected = v.transform.TransformPoint(VehicleFixture.Hook + new Vector3(0, 0, -1.2f));
        Assert.True(Vector3.Distance(expected, workPoint.transform.position) < 1e-2f, $"{expected} vs {workPoint.transform.position}");
        Assert.True(MathF.Abs(TowKinematics.DeltaAngle(VehicleFixture.Yaw(v.transform), VehicleFixture.Yaw(imp.transform))) < 0.1f);
    }
}
