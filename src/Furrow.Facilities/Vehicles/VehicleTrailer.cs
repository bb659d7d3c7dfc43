using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Navigation;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The trailer component on the root of an implement or trailer: its hitch joint and rigid body, its implement
/// id, the vehicle towing it, and the coupling. Attach is reachable by the message "AttachTrailer" with the
/// vehicle as argument.
/// <para>
/// Geometry: the object's root is placed on the vehicle's attachment point when it couples. A drawbar trailer
/// has a <see cref="HingeJoint"/> whose anchor is its drawbar eye (ahead of the root, the axle): the hook on the
/// vehicle is wherever the eye lies at coupling, and the trailer then swings about it. A three-point implement
/// has a <see cref="FixedJoint"/> and rides rigidly where it was coupled. A trailer without a joint runs the
/// same models itself (<see cref="Mounting"/>, <see cref="TowLength"/>).
/// </para>
/// </summary>
public sealed class VehicleTrailer : Behaviour
{
    /// <summary>Top speed of a vehicle while it tows, and after it uncouples.</summary>
    public const float TowingTopSpeed = 30f;
    public const float FreeTopSpeed = 40f;

    /// <summary>The implement's id, compared with a field's stage by the game.</summary>
    public int ImplementId;

    /// <summary>For a trailer without a joint: towed on a drawbar, or mounted rigidly.</summary>
    public TrailerMounting Mounting = TrailerMounting.Towed;

    /// <summary>For a trailer without a joint: root (axle) to drawbar eye, metres ahead.</summary>
    public float TowLength = 3.5f;

    /// <summary>Largest angle between trailer and vehicle before the drawbar stops it, degrees (the joint's restriction).</summary>
    public float MaxArticulation = 70f;

    private VehicleController? _towing;
    private Joint? _joint;
    private Rigidbody? _body;
    private bool _prepared;
    private bool _jointUsesLimits;
    private JointLimits _jointLimits;

    // Joint-less coupling state.
    private VehicleController? _connected;
    private Vector3 _localHook;
    private Quaternion _localRotation = Quaternion.Identity;
    private float _restAngle;

    /// <summary>The road navigator found at start (null when the scene has none).</summary>
    public RoadNavigator? Navigator { get; set; }

    /// <summary>The vehicle towing this trailer (null when free or when it was destroyed).</summary>
    public VehicleController? TowingVehicle => _towing.IsAlive() ? _towing : null;

    /// <summary>The hitch joint, on this object or a parent (null: the trailer couples without physics).</summary>
    public Joint? Joint
    {
        get { Prepare(); return _joint.IsAlive() ? _joint : null; }
    }

    public Rigidbody? Body
    {
        get { Prepare(); return _body.IsAlive() ? _body : null; }
    }

    internal bool HasJoint => Joint is not null;

    /// <summary>The coupled flag: true while the hitch joint has a connected body.</summary>
    public bool IsAttached => JointConnected is not null;

    // Start, attach, detach ---------------------------------------------------------------------

    private void Start()
    {
        // 1. Body and joint; the joint's restrictions are remembered for every coupling.
        _prepared = false;
        Prepare();
        // The scene's navigator first, so the game's steps of a coupling at start can already route with it.
        Navigator = RoadNavigator.Find();
        var connected = JointConnected;
        if (connected is not null)
        {
            // 2. Placed already coupled: couple properly to the vehicle on the joint.
            AttachTrailer(connected);
            RaiseStarted(true);
        }
        else
        {
            // 3. Free.
            _towing = null;
            FreeJoint();
            RaiseStarted(false);
        }
    }

    /// <summary>Couples this trailer to <paramref name="vehicle"/> where it stands now.</summary>
    public void AttachTrailer(VehicleController vehicle)
    {
        if (!vehicle.IsAlive() || !vehicle.gameObject.IsAlive())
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
        var joint = Joint;
        if (joint is not null && joint.connectedBody is { } held && held != vehicle.Body)
        {
            Debug.LogWarning($"Trailer '{name}': joint holds another body, attach to '{vehicle.name}' refused");
            return;
        }

        // The physical coupling: joint to the vehicle's body with its restrictions, the vehicle knows its
        // trailer, the trailer's body is simulated.
        _towing = vehicle;
        ConnectJoint(vehicle);
        vehicle.AttachedTrailer = this;
        SetSimulated(true);
        if (Mounting == TrailerMounting.Mounted) SetSolid(false);

        var cam = VehicleRegistry.ActiveCamera;
        cam?.StartAutoFocus(transform, vehicle.transform);
        var handlers = Handlers();
        foreach (var h in handlers) World.Safe(() => h.OnTrailerAttaching(this, vehicle));
        vehicle.TopSpeed = TowingTopSpeed;
        foreach (var h in handlers) World.Safe(() => h.OnTrailerAttached(this, vehicle));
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
        if (former is not null) former.TopSpeed = FreeTopSpeed;
        _towing = null;

        FreeJoint();
        if (former is not null && former.AttachedTrailer == this) former.AttachedTrailer = null;
        SetSimulated(false);
        SetSolid(true);

        var handlers = Handlers();
        foreach (var h in handlers) World.Safe(() => h.OnTrailerDetaching(this, former));
        var cam = VehicleRegistry.ActiveCamera;
        var player = VehicleRegistry.PlayerVehicle;
        if (cam is not null && player is not null) cam.StartAutoFocus(player.transform);
        foreach (var h in handlers) World.Safe(() => h.OnTrailerDetached(this, former));
        Navigator?.Stop();
    }

    /// <summary>Angle between the trailer and its vehicle, degrees (0 when free).</summary>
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

    private void Prepare()
    {
        if (_prepared || IsDestroyed) return;
        _prepared = true;
        _joint = GetComponentInParent<Joint>();
        // The joint moves its own object's body; without a joint, the body on this object.
        _body = _joint?.body ?? GetComponent<Rigidbody>();
        if (_joint is HingeJoint hinge)
        {
            _jointUsesLimits = true;
            _jointLimits = hinge.useLimits ? hinge.limits : new JointLimits { min = -MaxArticulation, max = MaxArticulation };
        }
    }

    /// <summary>The vehicle on the other end of the joint, or null.</summary>
    private VehicleController? JointConnected
    {
        get
        {
            var j = Joint;
            if (j is null) return _connected.IsAlive() ? _connected : null;
            var b = j.connectedBody;
            return b is null ? null : b.GetComponentInParent<VehicleController>();
        }
    }

    /// <summary>Scene data: the trailer stands coupled to this vehicle when the scene starts (it couples in its start).</summary>
    public void ConnectAtStart(VehicleController vehicle)
    {
        var j = Joint;
        if (j is not null && vehicle.Body is { } b) j.connectedBody = b;
        else _connected = vehicle;
    }

    private void ConnectJoint(VehicleController vehicle)
    {
        var j = Joint;
        var vb = vehicle.Body;
        if (j is not null && vb is not null)
        {
            j.connectedBody = vb;
            if (j is HingeJoint hinge && _jointUsesLimits)
            {
                hinge.useLimits = true;
                hinge.limits = _jointLimits;
            }
            return;
        }
        if (j is not null) Debug.LogWarning($"Trailer '{name}': '{vehicle.name}' has no rigid body, towing without the joint");
        _connected = vehicle;
        var vt = vehicle.transform;
        var eye = Mounting == TrailerMounting.Mounted ? transform.position : transform.TransformPoint(new Vector3(0f, 0f, TowLength));
        _localHook = vt.InverseTransformPoint(eye);
        _localRotation = Quaternion.Normalize(Quaternion.Inverse(vt.rotation) * transform.rotation);
        _restAngle = TowKinematics.DeltaAngle(TowKinematics.YawOf(vt.forward), TowKinematics.YawOf(transform.forward));
    }

    private void FreeJoint()
    {
        _connected = null;
        var j = Joint;
        if (j is null) return;
        j.connectedBody = null;
        if (j is HingeJoint hinge) hinge.useLimits = false;
    }

    /// <summary>
    /// Gives an implement built from drawn parts a solid box around them (in its own frame, from the parts' meshes),
    /// so a vehicle cannot drive through it while it stands free; returns the box.
    /// </summary>
    public BoxCollider FitSolidBox()
    {
        var root = transform;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is not { } mesh) continue;
            var (lo, hi) = (mesh.boundsMin, mesh.boundsMax);
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var p = root.InverseTransformPoint(r.transform.TransformPoint(corner));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var box = gameObject.AddComponent<BoxCollider>();
        if (min.X > max.X) return box;
        box.center = (min + max) * 0.5f;
        box.size = max - min;
        return box;
    }

    /// <summary>
    /// A mounted implement stands solid on the ground (a vehicle cannot drive through it) and stops being solid
    /// while it hangs on the vehicle's hitch, where its box would meet the vehicle's own; triggers stay as they are.
    /// </summary>
    private void SetSolid(bool solid)
    {
        foreach (var c in GetComponentsInChildren<Collider>(true))
            if (!c.isTrigger) c.enabled = solid;
    }

    private void SetSimulated(bool simulated)
    {
        var b = Body;
        if (b is null) return;
        b.isKinematic = !simulated;
        if (!simulated)
        {
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
        }
    }

    private void FixedUpdate()
    {
        // The vehicle went away under us (destroyed, or its body removed): come loose and stand.
        if (_towing is not null && (_towing.IsDestroyed || !IsAttached))
        {
            Debug.LogWarning($"Trailer '{name}': towing vehicle gone, uncoupled");
            DetachTrailer();
        }
    }

    // Joint-less towing -------------------------------------------------------------------------

    /// <summary>
    /// Places a joint-less trailer from its vehicle, as the vehicle will stand <paramref name="ahead"/> seconds
    /// from now (0 when the vehicle has already moved; a physics step when its body is about to be integrated).
    /// </summary>
    internal void FollowTowingVehicle(float ahead)
    {
        var v = _connected;
        if (v is null || HasJoint) return;
        if (v.IsDestroyed) return;
        var vt = v.transform;
        var pos = vt.position;
        var rot = vt.rotation;
        var body = v.Body;
        if (ahead > 0f && body is not null && !body.isKinematic)
        {
            pos += body.velocity * ahead;
            rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, body.angularVelocity.Y * ahead) * rot);
        }
        var hook = pos + Vector3.Transform(_localHook * vt.lossyScale, rot);
        var t = transform;
        if (Mounting == TrailerMounting.Mounted)
        {
            t.SetPositionAndRotation(hook, rot * _localRotation);
            return;
        }
        float yaw = TowKinematics.YawOf(t.forward);
        float vehicleYaw = TowKinematics.YawOf(Vector3.Transform(Vector3.UnitZ, rot));
        float newYaw = TowKinematics.FollowHook(t.position, yaw, new Vector3(0f, 0f, TowLength), hook, vehicleYaw, _restAngle, MaxArticulation, out var root);
        t.SetPositionAndRotation(root, Quaternion.CreateFromAxisAngle(Vector3.UnitY, newYaw * (MathF.PI / 180f)));
    }

    // Game seam ---------------------------------------------------------------------------------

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
