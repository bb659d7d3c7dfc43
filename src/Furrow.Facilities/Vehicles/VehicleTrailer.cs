using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Navigation;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The trailer component on the root of an implement or trailer: its hitch, its implement id, the vehicle
/// towing it and the towed kinematics. Coupling is reachable by the message "AttachTrailer" with the vehicle
/// as argument. The object's root is the hitch point: coupling places it on the vehicle's attachment point.
/// </summary>
public sealed class VehicleTrailer : Behaviour
{
    /// <summary>Top speed of a vehicle while it tows, and after it uncouples.</summary>
    public const float TowingTopSpeed = 30f;
    public const float FreeTopSpeed = 40f;

    /// <summary>The implement's id, compared with a field's stage by the game.</summary>
    public int ImplementId;

    public TrailerMounting Mounting = TrailerMounting.Towed;

    /// <summary>Distance from the hitch back to the trailer's axle, metres (towed trailers).</summary>
    public float TowLength = 3.5f;

    /// <summary>Largest angle between trailer and vehicle before the drawbar stops it, degrees.</summary>
    public float MaxArticulation = 70f;

    private VehicleController? _towing;
    private Vector3 _localHitch;
    private Quaternion _localRotation = Quaternion.Identity;

    /// <summary>The road navigator found at start (null when the scene has none).</summary>
    public RoadNavigator? Navigator { get; set; }

    /// <summary>The vehicle towing this trailer (null when free or when it was destroyed).</summary>
    public VehicleController? TowingVehicle => _towing.IsAlive() ? _towing : null;

    /// <summary>The coupled flag: true while the hitch joint holds a vehicle.</summary>
    public bool IsAttached => JointConnected is not null;

    // Start, attach, detach ---------------------------------------------------------------------

    private void Start()
    {
        PrepareBodyAndJoint();
        var connected = JointConnected;
        if (connected is not null)
        {
            AttachTrailer(connected);
            RaiseStarted(true);
        }
        else
        {
            _towing = null;
            FreeJoint();
            RaiseStarted(false);
        }
        Navigator = RoadNavigator.Find();
    }

    /// <summary>Couples this trailer to <paramref name="vehicle"/> where it stands now.</summary>
    public void AttachTrailer(VehicleController vehicle)
    {
        if (!vehicle.IsAlive())
        {
            Debug.LogWarning($"Trailer '{name}': attach to a missing vehicle refused");
            return;
        }
        if (IsDestroyed) return;
        var current = TowingVehicle;
        if (current is not null && IsAttached)
        {
            Debug.LogWarning(current == vehicle
                ? $"Trailer '{name}': already coupled to '{vehicle.name}'"
                : $"Trailer '{name}': coupled to '{current.name}', attach to '{vehicle.name}' refused");
            return;
        }
        var other = vehicle.AttachedTrailer;
        if (other is not null && other != this)
        {
            Debug.LogWarning($"Trailer '{name}': '{vehicle.name}' already tows '{other.name}', attach refused");
            return;
        }

        // The physical coupling: joint to the vehicle's body, restrictions on, the vehicle knows its trailer.
        _towing = vehicle;
        var vt = vehicle.transform;
        _localHitch = vt.InverseTransformPoint(transform.position);
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(vt.rotation) * transform.rotation);
        ConnectJoint(vehicle);
        vehicle.AttachedTrailer = this;
        SetSimulated(true);

        VehicleRegistry.ActiveCamera?.StartAutoFocus(transform, vehicle.transform);
        vehicle.TopSpeed = TowingTopSpeed;
        foreach (var h in Handlers()) World.Safe(() => h.OnTrailerAttached(this, vehicle));
    }

    /// <summary>Uncouples this trailer; it stays frozen where it stands.</summary>
    public void DetachTrailer()
    {
        if (!IsAttached && _towing is null)
        {
            Debug.LogWarning($"Trailer '{name}': detach while not coupled ignored");
            return;
        }
        var former = TowingVehicle;
        if (former is not null)
        {
            former.TopSpeed = FreeTopSpeed;
            if (former.AttachedTrailer == this) former.AttachedTrailer = null;
        }
        _towing = null;

        FreeJoint();
        SetSimulated(false);

        var cam = VehicleRegistry.ActiveCamera;
        var player = VehicleRegistry.PlayerVehicle;
        if (cam is not null && player is not null) cam.StartAutoFocus(player.transform);
        foreach (var h in Handlers()) World.Safe(() => h.OnTrailerDetached(this, former));
        Navigator?.Stop();
    }

    // Towed kinematics --------------------------------------------------------------------------

    /// <summary>Places the trailer after its vehicle moved (called by the vehicle in its physics step).</summary>
    internal void FollowTowingVehicle()
    {
        var v = _towing;
        if (v is null) return;
        if (v.IsDestroyed)
        {
            // The towing vehicle vanished: the trailer comes loose where it is.
            Debug.LogWarning($"Trailer '{name}': towing vehicle destroyed, uncoupled");
            DetachTrailer();
            return;
        }
        var vt = v.transform;
        var t = transform;
        var hitch = vt.TransformPoint(_localHitch);
        if (Mounting == TrailerMounting.Mounted)
        {
            t.SetPositionAndRotation(hitch, vt.rotation * _localRotation);
            return;
        }
        var fwd = t.forward;
        float yaw = TowKinematics.YawOf(fwd);
        float vehicleYaw = TowKinematics.YawOf(vt.forward);
        float newYaw = TowKinematics.FollowYaw(t.position, hitch, yaw, TowLength, vehicleYaw, MaxArticulation);
        t.SetPositionAndRotation(hitch, Quaternion.CreateFromAxisAngle(Vector3.UnitY, newYaw * (MathF.PI / 180f)));
    }

    /// <summary>Angle between the trailer and its vehicle, degrees (0 when straight or free).</summary>
    public float Articulation
    {
        get
        {
            var v = TowingVehicle;
            if (v is null) return 0f;
            return TowKinematics.DeltaAngle(TowKinematics.YawOf(v.transform.forward), TowKinematics.YawOf(transform.forward));
        }
    }

    // Body and joint ----------------------------------------------------------------------------

    private VehicleController? _connected;

    /// <summary>Scene data: the hitch is already on this vehicle when the scene starts (the trailer couples in its start).</summary>
    public void ConnectAtStart(VehicleController vehicle) => _connected = vehicle;

    private void PrepareBodyAndJoint() { }

    private VehicleController? JointConnected => _connected.IsAlive() ? _connected : null;

    private void ConnectJoint(VehicleController vehicle) => _connected = vehicle;

    private void FreeJoint() => _connected = null;

    private void SetSimulated(bool simulated) { }

    private void RaiseStarted(bool coupled)
    {
        foreach (var h in Handlers()) World.Safe(() => h.OnTrailerStarted(this, coupled));
    }

    private List<ITrailerCouplingHandler> Handlers()
    {
        var list = new List<ITrailerCouplingHandler>(GetComponentsInChildren<ITrailerCouplingHandler>(true));
        foreach (var h in VehicleRegistry.Current.couplingHandlers)
            if (!list.Contains(h) && (h is not EngineObject o || o.IsAlive())) list.Add(h);
        return list;
    }

    private void OnDestroy()
    {
        var v = TowingVehicle;
        if (v is not null && v.AttachedTrailer == this)
        {
            v.AttachedTrailer = null;
            v.TopSpeed = FreeTopSpeed;
        }
        _towing = null;
    }
}
