using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class TrackSceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The track loaded and settled; its tractor (driven at the start).</summary>
    private VehicleController LoadTrack()
    {
        TrackScene.Register();
        Assert.True(_host.LoadScene(TrackScene.SceneName).isDone);
        _host.RunFor(0.5f);
        return GameObject.Find("Tractor")!.GetComponent<VehicleController>()!;
    }

    [Fact]
    public void The_track_loads_couples_the_plough_by_key_drives_and_switches_vehicles_without_carrying_input()
    {
        var tractor = LoadTrack();
        var truck = GameObject.Find("Truck")!.GetComponent<VehicleController>()!;
        var trailer = GameObject.Find("Trailer")!.GetComponent<VehicleTrailer>()!;
        var plough = GameObject.Find("Plough")!.GetComponent<VehicleTrailer>()!;
        Assert.Same(tractor, VehicleRegistry.PlayerVehicle);
        Assert.True(tractor.CanControl && tractor.EngineRunning);
        Assert.False(truck.CanControl || truck.EngineRunning);
        Assert.NotNull(VehicleRegistry.ActiveCamera);
        // The trailer was placed coupled to the truck: it coupled at its start.
        Assert.True(trailer.IsAttached);
        Assert.Same(trailer, truck.AttachedTrailer);
        Assert.Equal(VehicleTrailer.TowingTopSpeed, truck.TopSpeed);

        // Back the tractor's hook up to the plough's hitch frame and couple with T.
        tractor.StopMotion();
        tractor.transform.SetPositionAndRotation(new Vector3(0f, 0f, -9f + 2.05f + 1f), Quaternion.Identity);
        _host.Step();
        _host.TapKey(KeyCode.T);
        Assert.True(plough.IsAttached);
        Assert.Equal(VehicleTrailer.TowingTopSpeed, tractor.TopSpeed);

        _host.TapKey(KeyCode.F);
        _host.PressKey(KeyCode.W);
        _host.PressKey(KeyCode.D);
        _host.RunFor(8f);
        Assert.True(tractor.Speed > 10f);
        var work = plough.transform.Find("WorkPoint")!.position;
        var expected = tractor.transform.TransformPoint(new Vector3(0, 0, -2.05f - 1.6f));
        Assert.True(new Vector2(work.X - expected.X, work.Z - expected.Z).Length() < 0.05f);
        Assert.NotNull(GameObject.Find("Furrow")); // the plough worked

        // Tab with the throttle held: the truck takes over but ignores the held W until it is pressed again.
        _host.TapKey(KeyCode.Tab);
        _host.RunFor(1f);
        Assert.Same(truck, VehicleRegistry.PlayerVehicle);
        Assert.True(truck.CanControl && truck.EngineRunning && !tractor.EngineRunning);
        Assert.Equal(0f, truck.Speed);
        _host.ReleaseKey(KeyCode.W);
        _host.ReleaseKey(KeyCode.D);
        _host.Step();
        _host.HoldKey(KeyCode.W, 2f);
        Assert.True(truck.Speed > 3f);

        // The settings stand-ins: M steps the steering mode (the controls follow), P the pedal, U the unit.
        var controls = DrivingControls.Current!;
        _host.TapKey(KeyCode.M);
        Assert.Equal(SteeringMode.Gyro, VehicleSettings.Instance.SteeringMode);
        _host.TapKey(KeyCode.M);
        _host.Step();
        Assert.True(controls.Joystick.gameObject.activeInHierarchy && !controls.SteerLeftButton.gameObject.activeInHierarchy);
        _host.TapKey(KeyCode.P);
        Assert.True(controls.ThrottleSlider.gameObject.activeInHierarchy && !controls.ThrottleButton.gameObject.activeInHierarchy);
        _host.TapKey(KeyCode.U);
        _host.Step();
        Assert.EndsWith(" MPH", controls.Speedometer.text);
    }

    [Fact]
    public void The_free_plough_stops_the_tractor_T_with_nothing_in_reach_says_so_and_the_cab_view_sees_past_the_cab()
    {
        var tractor = LoadTrack();
        var plough = GameObject.Find("Plough")!.GetComponent<VehicleTrailer>()!;
        var ploughAt = plough.transform.position;

        // Step "nothing in reach": the tractor far from every implement, T answers on screen, then the line goes.
        tractor.StopMotion();
        tractor.transform.SetPositionAndRotation(new Vector3(0f, 0f, -24f), Quaternion.Identity);
        _host.Step();
        _host.TapKey(KeyCode.T);
        Assert.False(plough.IsAttached);
        Assert.Contains("Nothing to attach in reach", _host.ShownTexts());
        _host.RunFor(3f);
        Assert.DoesNotContain("Nothing to attach in reach", _host.ShownTexts());

        // Step "solid plough": driving at the free plough ends against it; the plough stays where it stood.
        _host.HoldKey(KeyCode.W, 6f);
        float z = tractor.transform.position.Z;
        Assert.True(z < -13f, $"the tractor drove into the plough: its root reached z {z:0.00}");
        Assert.Equal(ploughAt, plough.transform.position);

        // Step "cab view": the cab's own glass, roof and exhaust are hidden from the driver's eye, the hood and wheels stay.
        // The on-screen view button steps the views as C does: chase, top-down, cab.
        var cam = VehicleRegistry.ActiveCamera!;
        var view = DrivingControls.Current!.ViewButton;
        Assert.True(_host.Click(view));
        Assert.Equal(VehicleCameraMode.TopDown, cam.Mode);
        Assert.Empty(cam.HiddenParts);
        Assert.True(_host.Click(view));
        Assert.Equal(VehicleCameraMode.Cab, cam.Mode);
        var hidden = cam.HiddenParts.Select(r => r.gameObject.name).Order().ToArray();
        Assert.Equal(["Cab", "Exhaust", "Roof"], hidden);
        cam.Mode = VehicleCameraMode.Chase;
        _host.Step();
        Assert.Empty(cam.HiddenParts);
        Assert.All(tractor.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.enabled, r.gameObject.name));
    }
}
