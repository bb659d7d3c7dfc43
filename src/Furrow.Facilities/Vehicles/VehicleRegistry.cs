using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The vehicle package's scene state, one per world: the player's vehicle, the active camera, the live
/// vehicles and the dashboard buttons. Game code reaches the package through these static members.
/// </summary>
public sealed class VehicleRegistry
{
    internal readonly List<VehicleController> vehicles = new();
    internal readonly List<DashboardButton> dashboardButtons = new();
    internal readonly List<ITrailerCouplingHandler> couplingHandlers = new();
    private VehicleController? _player;
    private VehicleCamera? _camera;

    internal static VehicleRegistry Current => World.Current.GetService(static () => new VehicleRegistry());

    /// <summary>The vehicle registered as the player's; the camera and the on-screen controls follow it.</summary>
    public static VehicleController? PlayerVehicle
    {
        get
        {
            var r = Current;
            return r._player.IsAlive() ? r._player : null;
        }
    }

    /// <summary>The vehicle camera that is enabled now (null when none).</summary>
    public static VehicleCamera? ActiveCamera
    {
        get
        {
            var r = Current;
            return r._camera.IsAlive() && r._camera.isActiveAndEnabled ? r._camera : null;
        }
    }

    /// <summary>The live vehicles, in creation order.</summary>
    public static IReadOnlyList<VehicleController> Vehicles => Current.vehicles;

    /// <summary>Makes <paramref name="vehicle"/> the player's vehicle and points the active camera at it.</summary>
    public static void RegisterPlayerVehicle(VehicleController? vehicle)
    {
        if (!vehicle.IsAlive())
        {
            Debug.LogWarning("Vehicles: RegisterPlayerVehicle with no live vehicle refused");
            return;
        }
        var r = Current;
        r._player = vehicle;
        var cam = ActiveCamera;
        if (cam is not null) cam.TargetVehicle = vehicle;
    }

    /// <summary>Refreshes every dashboard button of the scene from the player's vehicle.</summary>
    public static void RefreshAllDashboardButtons()
    {
        foreach (var b in Current.dashboardButtons.ToArray())
            if (b.IsAlive()) b.Refresh();
    }

    /// <summary>Scene-wide listeners of trailer start, attach and detach (the game's coupling code).</summary>
    public static void AddCouplingHandler(ITrailerCouplingHandler? handler)
    {
        if (handler is null) return;
        var l = Current.couplingHandlers;
        // Handlers of unloaded scenes go with them.
        l.RemoveAll(static h => h is EngineObject o && !o.IsAlive());
        if (!l.Contains(handler)) l.Add(handler);
    }

    public static void RemoveCouplingHandler(ITrailerCouplingHandler handler) => Current.couplingHandlers.Remove(handler);

    internal void SetCamera(VehicleCamera cam) => _camera = cam;

    internal void ClearCamera(VehicleCamera cam)
    {
        if (_camera == cam) _camera = null;
    }
}
