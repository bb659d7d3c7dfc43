using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>Small vehicle scenes for the tests: a tractor, a towed trailer, a mounted implement.</summary>
internal static class VehicleFixture
{
    public static VehicleController Tractor(EngineHost host, string name = "Tractor", Vector3? at = null, bool controlled = true, bool engine = true)
    {
        var v = host.Build(() =>
        {
            var go = new GameObject(name);
            go.transform.position = at ?? Vector3.Zero;
            return go.AddComponent<VehicleController>();
        });
        host.Step();
        v.CanControl = controlled;
        if (engine) v.StartEngine();
        return v;
    }

    /// <summary>A trailer whose hitch (its root) stands on the tractor's rear attachment point, 2.5 m behind.</summary>
    public static VehicleTrailer TrailerBehind(EngineHost host, VehicleController v, TrailerMounting mounting = TrailerMounting.Towed, string name = "Trailer")
    {
        var t = host.Build(() =>
        {
            var go = new GameObject(name);
            go.transform.SetPositionAndRotation(v.transform.TransformPoint(new Vector3(0, 0, -2.5f)), v.transform.rotation);
            var tr = go.AddComponent<VehicleTrailer>();
            tr.Mounting = mounting;
            return tr;
        });
        host.Step();
        return t;
    }

    public static float Yaw(Transform t) => TowKinematics.YawOf(t.forward);
}

/// <summary>Records coupling calls in order.</summary>
internal sealed class RecordingHandler : ITrailerCouplingHandler
{
    public readonly List<string> Calls = new();

    public void OnTrailerStarted(VehicleTrailer trailer, bool coupled) => Calls.Add($"start:{coupled}");
    public void OnTrailerAttached(VehicleTrailer trailer, VehicleController vehicle) => Calls.Add($"attach:{vehicle.name}:{vehicle.TopSpeed}");
    public void OnTrailerDetached(VehicleTrailer trailer, VehicleController? formerVehicle) => Calls.Add($"detach:{formerVehicle?.name}:{formerVehicle?.TopSpeed}:{trailer.IsAttached}");
}
