using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Ties the rigidbody on this object to <see cref="connectedBody"/>. While connected (and this body is not
/// kinematic), the physics step places this body from the connected one each step instead of integrating it.
/// Without a connected body the joint holds nothing. The pose relation is taken at the first step after
/// <see cref="connectedBody"/> or the anchors change, from where both bodies stand then.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;

    internal PhysicsWorld? physics;
    internal int slot = -1;
    internal bool needsCapture = true;
    internal int solvedStep = -1;

    /// <summary>The body this one hangs on (the tractor for a towed implement); null frees the joint.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody.IsAlive() ? _connectedBody : null;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            if (value is not null && value.IsAttached && IsAttached && ReferenceEquals(value.gameObject, gameObject))
            {
                Debug.LogWarning($"Joint on '{name}' cannot connect to its own body");
                return;
            }
            _connectedBody = value;
            needsCapture = true;
        }
    }

    /// <summary>The joint point in this object's local frame (the hitch eye of a towed implement).</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set { if (Mathf.IsFinite(value)) { _anchor = value; needsCapture = true; } }
    }

    /// <summary>When true (the default) the connected anchor is taken from where <see cref="anchor"/> lies at capture.</summary>
    public bool autoConfigureConnectedAnchor = true;

    /// <summary>The joint point in the connected body's local frame (the tow hook).</summary>
    public Vector3 connectedAnchor
    {
        get => _connectedAnchor;
        set { if (Mathf.IsFinite(value)) { _connectedAnchor = value; autoConfigureConnectedAnchor = false; needsCapture = true; } }
    }

    /// <summary>The rigidbody on this object that the joint moves.</summary>
    public Rigidbody? body => IsAttached ? gameObject.GetComponent<Rigidbody>() : null;

    /// <summary>True while the joint drives its body this step.</summary>
    internal bool IsDriving(out Rigidbody self, out Rigidbody other)
    {
        self = null!;
        other = null!;
        if (destroyed || !IsAttached || !gameObject.activeInHierarchy) return false;
        var b = body;
        var c = connectedBody;
        if (b is null || c is null || b.isKinematic || !c.IsAvailable) return false;
        self = b;
        other = c;
        return true;
    }

    internal void Capture(Rigidbody self, Rigidbody other)
    {
        needsCapture = false;
        if (autoConfigureConnectedAnchor)
            _connectedAnchor = other.transform.InverseTransformPoint(self.transform.TransformPoint(_anchor));
        OnCapture(self, other);
    }

    private protected virtual void OnCapture(Rigidbody self, Rigidbody other) { }

    /// <summary>Places <paramref name="self"/> from <paramref name="other"/>; reports the motion as velocities over <paramref name="dt"/>.</summary>
    internal abstract void Solve(Rigidbody self, Rigidbody other, float dt);

    internal override void OnAttached() => PhysicsWorld.Current.Register(this);

    internal override void OnDestroyedByEngine() => physics?.Unregister(this);

    private protected static void ReportMotion(Rigidbody self, Vector3 oldPos, Quaternion oldRot, float dt)
    {
        if (dt <= 0f) return;
        var v = (self.transform.position - oldPos) / dt;
        if (Mathf.IsFinite(v)) self.rawVelocity = v;
        float dyaw = Mathf.DeltaAngle(Yaw(oldRot) * Mathf.Rad2Deg, Yaw(self.transform.rotation) * Mathf.Rad2Deg) * Mathf.Deg2Rad;
        if (float.IsFinite(dyaw)) self.angularSpeedY = dyaw / dt;
    }

    /// <summary>Heading of a rotation in radians: the angle of its forward in XZ, positive from +Z toward +X.</summary>
    internal static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-10f)
        {
            // Looking straight up or down: use where the right side points.
            var r = Vector3.Transform(Vector3.UnitX, q);
            return MathF.Atan2(r.X, r.Z) - MathF.PI / 2f;
        }
        return MathF.Atan2(f.X, f.Z);
    }
}

/// <summary>Holds this body rigidly at the pose it had relative to the connected body when connected.</summary>
public sealed class FixedJoint : Joint
{
    private Vector3 _relPosition;
    private Quaternion _relRotation = Quaternion.Identity;

    private protected override void OnCapture(Rigidbody self, Rigidbody other)
    {
        var inv = Quaternion.Inverse(other.transform.rotation);
        _relPosition = Vector3.Transform(self.transform.position - other.transform.position, inv);
        _relRotation = Quaternion.Normalize(inv * self.transform.rotation);
    }

    internal override void Solve(Rigidbody self, Rigidbody other, float dt)
    {
        var ot = other.transform;
        var st = self.transform;
        var r = Vector3.Transform(_relPosition, ot.rotation);
        st.SetPositionAndRotation(ot.position + r, ot.rotation * _relRotation);
        self.rawVelocity = other.GetPointVelocity(st.position);
        self.angularSpeedY = other.angularSpeedY;
    }
}

/// <summary>Limits of a hinge, in degrees of this body's heading relative to the connected body's (0: as captured).</summary>
public struct JointLimits
{
    public float min;
    public float max;
}

/// <summary>
/// A hitch: this body's <see cref="Joint.anchor"/> stays on the connected body's tow point while this body turns
/// freely about the vertical axis through it, trailing behind as it is pulled or pushed (the classic towed-trailer
/// model: the hitch moves, and the body swings so its origin stays on the line to the hitch at a fixed
/// distance). The body keeps its own height. With <see cref="useLimits"/>, the heading relative to the connected
/// body (measured from the angle at capture) stays within <see cref="limits"/>, which stops a jackknife.
/// </summary>
public sealed class HingeJoint : Joint
{
    private float _restYaw;

    public bool useLimits;
    public JointLimits limits = new() { min = -90f, max = 90f };

    /// <summary>Current heading of this body relative to the connected body, in degrees, from the captured angle.</summary>
    public float angle { get; private set; }

    private protected override void OnCapture(Rigidbody self, Rigidbody other)
    {
        _restYaw = Yaw(self.transform.rotation) - Yaw(other.transform.rotation);
        angle = 0f;
    }

    internal override void Solve(Rigidbody self, Rigidbody other, float dt)
    {
        var st = self.transform;
        var oldPos = st.position;
        var oldRot = st.rotation;
        var hitch = other.transform.TransformPoint(connectedAnchor);
        var eye = st.TransformPoint(anchor);
        var offset = eye - oldPos; // from body origin to its hitch eye
        float reach = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);

        Quaternion newRot = oldRot;
        if (reach > 1e-4f)
        {
            // The origin is dragged along the line towards the hitch, staying `reach` away from it.
            var toHitch = new Vector2(hitch.X - oldPos.X, hitch.Z - oldPos.Z);
            float len = toHitch.Length();
            float wantYaw = len > 1e-6f ? MathF.Atan2(toHitch.X, toHitch.Y) : MathF.Atan2(offset.X, offset.Z);
            float haveYaw = MathF.Atan2(offset.X, offset.Z);
            float turn = WrapPi(wantYaw - haveYaw);
            newRot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * oldRot);
        }

        float rel = WrapPi(Yaw(newRot) - Yaw(other.transform.rotation) - _restYaw) * Mathf.Rad2Deg;
        if (useLimits)
        {
            float lo = MathF.Min(limits.min, limits.max), hi = MathF.Max(limits.min, limits.max);
            float clamped = Mathf.Clamp(rel, lo, hi);
            if (clamped != rel)
            {
                newRot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (clamped - rel) * Mathf.Deg2Rad) * newRot);
                rel = clamped;
            }
        }
        angle = rel;

        // Put the eye on the hitch (horizontally); height stays the body's own.
        var newOffset = Vector3.Transform(anchor * st.lossyScale, newRot);
        var newPos = new Vector3(hitch.X - newOffset.X, oldPos.Y, hitch.Z - newOffset.Z);
        if (!Mathf.IsFinite(newPos)) return;
        st.SetPositionAndRotation(newPos, newRot);
        ReportMotion(self, oldPos, oldRot, dt);
    }

    private static float WrapPi(float a)
    {
        a %= 2f * MathF.PI;
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
