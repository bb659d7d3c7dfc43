using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class TrackSceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_track_loads_drives_couples_the_trailer_by_key_and_switches_vehicles_without_carrying_input()
    {
        TrackScene.Register();
        Assert.True(_host.LoadScene(TrackScene.SceneName).isDone);
        _host.RunFor(0.5f);
        var tractor = GameObject.Find("Tractor")!.GetComponent<VehicleController>()!;
        var truck = GameObject.Find("Truck")!.GetComponent<VehicleController>()!;
        var trailer = GameObject.Find("Trailer")!.GetComponent<VehicleTrailer>()!;
        Assert.Same(tractor, VehicleRegistry.PlayerVehicle);
        Assert.True(tractor.CanControl && tractor.EngineRunning);
        Assert.False(truck.CanControl || truck.EngineRunning);
        Assert.NotNull(VehicleRegistry.ActiveCamera);

        // Back the tractor's hook up to the trailer's drawbar eye (4.3 m ahead of its axle at (8, 0, -12)).
        tractor.StopMotion();
        tractor.transform.SetPositionAndRotation(new Vector3(8f, 0f, -12f + 4.3f + 2.05f + 1f), Quaternion.Identity);
        _host.Step();
        _host.TapKey(KeyCode.T);
        Assert.True(trailer.IsAttached);
        Assert.Equal(VehicleTrailer.TowingTopSpeed, tractor.TopSpeed);

        _host.PressKey(KeyCode.W);
        _host.PressKey(KeyCode.D);
        _host.RunFor(8f);
        Assert.True(tractor.Speed > 10f);
        var eye = trailer.transform.TransformPoint(new Vector3(0, 0, 4.3f));
        var hook = tractor.transform.TransformPoint(new Vector3(0, 0.6f, -2.05f));
        Assert.True(new Vector2(eye.X - hook.X, eye.Z - hook.Z).Length() < 0.05f);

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
    }
}
