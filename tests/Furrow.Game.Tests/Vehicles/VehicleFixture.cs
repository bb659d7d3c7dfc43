using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>Small vehicle scenes for the tests: a tractor, a towed trailer, a mounted implement.</summary>
internal static class VehicleFixture
{
    /// <summary>Tow hook on the tractor, and the trailers' drawbar (root to eye).</summary>
    public static readonly Vector3 Hook = new(0, 0, -2.5f);
    public const float Drawbar = 3.5f;

    public static VehicleController Tractor(EngineHost host, string name = "Tractor", Vector3? at = null, bool controlled = true, bool engine = true, bool physics = false)
    {
        var v = host.Build(() =>
        {
            var go = new GameObject(name);
            go.transform.position = at ?? Vector3.Zero;
            if (physics) go.AddComponent<Rigidbody>().mass = 4000f;
            return go.AddComponent<VehicleController>();
        });
        host.Step();
        v.CanControl = controlled;
        if (engine) v.StartEngine();
        return v;
    }

    /// <summary>
    /// A trailer standing on the tractor's attachment point: a drawbar trailer's root (axle) one drawbar behind
    /// the hook, a mounted implement's root on the hook. With physics it has a body and the matching joint.
    /// </summary>
    public static VehicleTrailer TrailerBehind(EngineHost host, VehicleController v, TrailerMounting mounting = TrailerMounting.Towed, string name = "Trailer", bool physics = false)
    {
        var t = host.Build(() =>
        {
            var go = new GameObject(name);
            var local = mounting == TrailerMounting.Towed ? Hook - new Vector3(0, 0, Drawbar) : Hook;
            go.transform.SetPositionAndRotation(v.transform.TransformPoint(local), v.transform.rotation);
            if (physics)
            {
                go.AddComponent<Rigidbody>().mass = 2000f;
                if (mounting == TrailerMounting.Towed) go.AddComponent<HingeJoint>().anchor = new Vector3(0, 0, Drawbar);
                else go.AddComponent<FixedJoint>();
            }
            var tr = go.AddComponent<VehicleTrailer>();
            tr.Mounting = mounting;
            tr.TowLength = Drawbar;
            return tr;
        });
        host.Step();
        return t;
    }

    /// <summary>Ground-plane distance between the trailer's drawbar eye and the tractor's hook.</summary>
    public static float HitchGap(VehicleController v, VehicleTrailer t)
    {
        var eye = t.transform.TransformPoint(new Vector3(0, 0, Drawbar));
        var hook = v.transform.TransformPoint(Hook);
        return new Vector2(eye.X - hook.X, eye.Z - hook.Z).Length();
    }

    public static float Yaw(Transform t) => TowKinematics.YawOf(t.forward);
}

/// <summary>Records coupling calls in order, with the top speed and what the active camera frames at that moment.</summary>
internal sealed class RecordingHandler : ITrailerCouplingHandler
{
    public readonly List<string> Calls = new();

    private static string Focus()
    {
        var cam = VehicleRegistry.ActiveCamera;
        if (cam is null) return "-";
        return cam.FocusB is not null ? $"{cam.FocusA?.name}+{cam.FocusB.name}" : cam.FocusA?.name ?? "-";
    }

    public void OnTrailerStarted(VehicleTrailer trailer, bool coupled) => Calls.Add($"start:{coupled}");
    public void OnTrailerAttaching(VehicleTrailer trailer, VehicleController vehicle) => Calls.Add($"attaching:{vehicle.name}:{vehicle.TopSpeed}:{Focus()}");
    public void OnTrailerAttached(VehicleTrailer trailer, VehicleController vehicle) => Calls.Add($"attach:{vehicle.name}:{vehicle.TopSpeed}");
    public void OnTrailerDetaching(VehicleTrailer trailer, VehicleController? formerVehicle) => Calls.Add($"detaching:{formerVehicle?.TopSpeed}:{trailer.IsAttached}:{Focus()}");
    public void OnTrailerDetached(VehicleTrailer trailer, VehicleController? formerVehicle) => Calls.Add($"detach:{formerVehicle?.name}:{Focus()}");
}
