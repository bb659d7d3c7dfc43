/*
 * Checks how VehicleCamera follows a tractor, orbits, zooms, switches view and reframes when a
 * trailer couples, using an in-process EngineHost instead of a real screen. A test builds the
 * camera first and the tractor second, feeds keys and pointer positions to the host, advances it,
 * and then reads the camera's pose. Poses need simulated time to settle, while targets and focus
 * fields are read straight after the call that sets them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class VehicleCameraTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private VehicleCamera Camera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        return go.AddComponent<VehicleCamera>();
    }

    /// <summary>
    /// Height is dropped before taking the yaw, so only movement around the target counts: an
    /// offset of (0, -5, 10) gives the same bearing as (0, 0, 10).
    /// </summary>
    private static float Bearing(Transform cam, Transform target)
        => TowKinematics.YawOf((target.position - cam.position) with { Y = 0 });

    [Fact]
    public void It_becomes_the_active_camera_follows_the_registered_vehicle_from_behind_and_keeps_up()
    {
        var cam = Camera();
        var v = VehicleFixture.Tractor(_host);
        Assert.Same(cam, VehicleRegistry.ActiveCamera);
        VehicleRegistry.RegisterPlayerVehicle(v);
        // No step separates this from the registration, so the target must be handed to the camera
        // within that call.
        Assert.Same(v, cam.TargetVehicle);

        _host.PressKey(KeyCode.W);
        _host.RunFor(20f);
        var t = v.transform;
        // Projecting the offset onto the tractor's heading gives a signed distance: 10 when the
        // camera is 10 behind, -10 when it is 10 in front.
        float behind = Vector3.Dot(t.position - cam.transform.position, t.forward);
        Assert.InRange(behind, cam.Distance * 0.6f, cam.Distance * 1.4f);
        Assert.True(Vector3.Dot(cam.transform.forward, t.forward) > 0.8f);

        cam.enabled = false;
        Assert.Null(VehicleRegistry.ActiveCamera);
    }

    [Fact]
    public void Right_drag_orbits_the_wheel_zooms_within_limits_and_C_cycles_the_views()
    {
        var cam = Camera();
        var v = VehicleFixture.Tractor(_host);
        cam.TargetVehicle = v;
        _host.RunFor(1f);
        float before = Bearing(cam.transform, v.transform);

        // The pointer is parked and one step runs with the button down before it moves, so the 300
        // pixels to the right count as a drag and not as a jump made before the press.
        _host.MoveMouse(600, 300);
        _host.PressKey(KeyCode.Mouse1);
        _host.Step();
        _host.MoveMouse(900, 300);
        _host.Step();
        _host.ReleaseKey(KeyCode.Mouse1);
        // The bearing is read two seconds after the release, so an orbit that sprang back at once
        // would fail.
        _host.RunFor(2f);
        Assert.True(MathF.Abs(TowKinematics.DeltaAngle(before, Bearing(cam.transform, v.transform))) > 45f);

        // Exact equality with the limit shows that zoom is clamped: 40 notches run past it, and
        // the distance must stop on the bound itself.
        for (int i = 0; i < 40; i++) { _host.Input.mouseScrollDelta = new Vector2(0, 1); _host.Step(); }
        Assert.Equal(cam.MinDistance, cam.Distance);
        for (int i = 0; i < 40; i++) { _host.Input.mouseScrollDelta = new Vector2(0, -1); _host.Step(); }
        Assert.Equal(cam.MaxDistance, cam.Distance);

        Assert.Equal(VehicleCameraMode.Chase, cam.Mode);
        _host.TapKey(KeyCode.C);
        Assert.Equal(VehicleCameraMode.TopDown, cam.Mode);
        _host.RunFor(2f);
        Assert.True(cam.transform.forward.Y < -0.9f); // looking down
        _host.TapKey(KeyCode.C);
        Assert.Equal(VehicleCameraMode.Cab, cam.Mode);
        // No time is given to settle here, unlike the top-down view, so the cab view must take its
        // place at once.
        Assert.True(Vector3.Distance(cam.transform.position, v.transform.TransformPoint(cam.CabOffset)) < 1e-3f);
        v.CabEye = new Vector3(0f, 2.3f, 2.6f); // a vehicle with its own driver's seat
        _host.Step();
        Assert.True(Vector3.Distance(cam.transform.position, v.transform.TransformPoint(v.CabEye.Value)) < 1e-3f);
        _host.TapKey(KeyCode.C);
        Assert.Equal(VehicleCameraMode.Chase, cam.Mode);
    }

    [Fact]
    public void Auto_focus_frames_the_vehicle_and_its_trailer_then_the_vehicle_alone()
    {
        var cam = Camera();
        var v = VehicleFixture.Tractor(_host);
        VehicleRegistry.RegisterPlayerVehicle(v);
        _host.RunFor(1f);
        var t = VehicleFixture.TrailerBehind(_host, v);
        // The fixture puts the trailer root 6 behind the tractor (hook 2.5 plus drawbar 3.5), so
        // this leaves it 26 behind before coupling.
        t.transform.position += new Vector3(0, 0, -20f); // a long way back, to see the framing widen
        t.AttachTrailer(v); // starts the focus on both
        Assert.Same(t.transform, cam.FocusA);
        Assert.Same(v.transform, cam.FocusB);
        _host.RunFor(2f);
        var mid = (v.transform.position + t.transform.position) * 0.5f;
        float framed = Vector3.Distance(cam.transform.position, mid);
        Assert.True(framed > cam.Distance + 5f, $"framed at {framed}");

        t.DetachTrailer();
        Assert.Same(v.transform, cam.FocusA);
        Assert.Null(cam.FocusB);
        _host.RunFor(2f);
        // The chase view is measured from a point Height above the tractor's root, which is why
        // the offset is added before comparing with Distance.
        Assert.InRange(Vector3.Distance(cam.transform.position, v.transform.position + new Vector3(0, cam.Height, 0)), cam.Distance - 1f, cam.Distance + 1f);
    }
}
