using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A body the physics step moves. Dynamic bodies integrate their velocity (with drag and forces) and turn about the
/// vertical axis by their angular velocity; kinematic bodies move only through <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/> (or their transform). There is no gravity: the world's ground is flat and bodies keep
/// their height unless something moves them.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private float _angularVelocityY;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;

    // Applied in the next physics step.
    internal Vector3 pendingForce, pendingAcceleration, pendingImpulse, pendingVelocityChange;
    internal float pendingTorque, pendingAngularAcceleration, pendingAngularImpulse, pendingAngularVelocityChange;
    internal bool hasPendingPosition, hasPendingRotation;
    internal Vector3 pendingPosition;
    internal Quaternion pendingRotation = Quaternion.Identity;

    internal PhysicsWorld? physics;
    internal int slot = -1;
    internal readonly List<Collider> colliders = new();
    internal Joint? drivingJoint;

    // Contact between bodies, rebuilt each step: a body hanging on joints moves with the head of its chain, so
    // the chain pushes and is pushed as one (the head holds the chain's members and inverse mass).
    internal Rigidbody? contactRoot;
    internal readonly List<Rigidbody> contactGroup = new();
    internal readonly List<Rigidbody> jointPartners = new();
    internal float groupInverseMass;
    internal bool contactMoved, contactShifted, contactNearStatic;
    internal Vector3 contactOffset;

    public bool isKinematic;

    public RigidbodyConstraints constraints;

    /// <summary>Mass in kilograms; kept above zero.</summary>
    public float mass
    {
        get => _mass;
        set { if (float.IsFinite(value) && value > 0f) _mass = MathF.Max(value, 1e-7f); else Reject(nameof(mass), value); }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float drag
    {
        get => _drag;
        set { if (float.IsFinite(value) && value >= 0f) _drag = value; else Reject(nameof(drag), value); }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value) && value >= 0f) _angularDrag = value; else Reject(nameof(angularDrag), value); }
    }

    /// <summary>World velocity in units per second. Non-finite values are ignored.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set { if (Mathf.IsFinite(value)) _velocity = value; else Reject(nameof(velocity), value); }
    }

    /// <summary>Turning rate in radians per second; only the vertical (Y) part is simulated, X and Z read as 0.</summary>
    public Vector3 angularVelocity
    {
        get => new(0f, _angularVelocityY, 0f);
        set { if (Mathf.IsFinite(value)) _angularVelocityY = value.Y; else Reject(nameof(angularVelocity), value); }
    }

    /// <summary>Newer engines' names for <see cref="velocity"/>, <see cref="drag"/> and <see cref="angularDrag"/>.</summary>
    public Vector3 linearVelocity { get => velocity; set => velocity = value; }
    public float linearDamping { get => drag; set => drag = value; }
    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    /// <summary>World position of the body (its transform's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a world position in the next physics step.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Mathf.IsFinite(target)) { Reject(nameof(MovePosition), target); return; }
        pendingPosition = target;
        hasPendingPosition = true;
    }

    /// <summary>Turns the body to a world rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!IsFinite(target) || target.LengthSquared() < 1e-12f) { Reject(nameof(MoveRotation), target); return; }
        pendingRotation = Quaternion.Normalize(target);
        hasPendingRotation = true;
    }

    /// <summary>Adds a force (world axes) applied over the next physics step; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force)) { Reject(nameof(AddForce), force); return; }
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque; only its vertical part turns the body (unit mass moment assumed per kilogram).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(torque)) { Reject(nameof(AddTorque), torque); return; }
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque.Y; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque.Y; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque.Y; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque.Y; break;
        }
    }

    /// <summary>Velocity of a world point carried by the body (linear plus turning).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var r = worldPoint - position;
        return _velocity + Vector3.Cross(new Vector3(0f, _angularVelocityY, 0f), r);
    }

    internal float angularSpeedY
    {
        get => _angularVelocityY;
        set => _angularVelocityY = value;
    }

    internal Vector3 rawVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal void ClearPendingForces()
    {
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = 0f;
    }

    internal bool IsAvailable => !destroyed && IsAttached && gameObject.activeInHierarchy;

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void Reject(string what, object value)
        => PhysicsWorld.WarnOnce("rb-" + what, $"Rigidbody.{what} {value} on '{name}' ignored: not a usable value");

    internal override void OnAttached() => PhysicsWorld.Current.Register(this);

    internal override void OnHierarchyActiveChanged(bool active) => physics?.BodiesChanged();

    internal override void OnDestroyedByEngine() => physics?.Unregister(this);
}
