using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The physics of one world: its colliders, bodies and joints, the spatial grid, and the trigger contacts.
/// <see cref="Step"/> runs once per fixed step, right after the FixedUpdates: moves bodies, solves joints, pushes
/// solid bodies out of solid static boxes and apart from each other, then finds trigger contacts and raises
/// enter / stay / exit.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly Func<PhysicsWorld> s_create = static () => new PhysicsWorld();

    /// <summary>The physics of the current world (made on first use).</summary>
    public static PhysicsWorld Current => World.Current.GetService(s_create);

    private static PhysicsWorld? CurrentIfAny
        => World.Current.Services.TryGetValue(typeof(PhysicsWorld), out var o) ? (PhysicsWorld)o : null;

    /// <summary>The engine loop's physics hook: steps the current world's physics if it has any.</summary>
    public static void StepCurrent() => CurrentIfAny?.Step(Time.fixedDeltaTime);

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Joint> _joints = new();
    private readonly SpatialGrid _grid = new();
    private readonly List<Collider> _movers = new();
    private readonly List<Collider> _scratch = new();
    private readonly HashSet<string> _warned = new();

    private int _bodyGeneration;
    private int _syncedGlobalVersion = int.MinValue;
    private bool _dirty = true;
    private int _stamp;

    /// <summary>Physics steps run so far in this world.</summary>
    public int StepCount { get; private set; }

    /// <summary>Whether queries report trigger colliders when they do not say (<see cref="QueryTriggerInteraction.UseGlobal"/>).</summary>
    public bool queriesHitTriggers = true;

    /// <summary>
    /// Solid static boxes whose top is at most this far above a body's underside are driven over, not pushed out
    /// of: road slabs, kerbs and ground tiles built from flat boxes (metres).
    /// </summary>
    public float stepHeight = 0.35f;

    private readonly uint[] _ignoreLayers = new uint[LayerMask.LayerCount];

    public int ColliderCount => _colliders.Count;

    // Registration -------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.physics is not null) return;
        c.physics = this;
        c.slot = _colliders.Count;
        _colliders.Add(c);
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.physics, this)) return;
        OnColliderUnavailable(c);
        _grid.Remove(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.slot] = moved;
        moved.slot = c.slot;
        _colliders.RemoveAt(last);
        c.slot = -1;
        c.physics = null;
        _dirty = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.physics is not null) return;
        b.physics = this;
        b.slot = _bodies.Count;
        _bodies.Add(b);
        BodiesChanged();
    }

    internal void Unregister(Rigidbody b)
    {
        if (!ReferenceEquals(b.physics, this)) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.slot] = moved;
        moved.slot = b.slot;
        _bodies.RemoveAt(last);
        b.slot = -1;
        b.physics = null;
        b.colliders.Clear();
        BodiesChanged();
    }

    internal void Register(Joint j)
    {
        if (j.physics is not null) return;
        j.physics = this;
        j.slot = _joints.Count;
        _joints.Add(j);
    }

    internal void Unregister(Joint j)
    {
        if (!ReferenceEquals(j.physics, this)) return;
        int last = _joints.Count - 1;
        var moved = _joints[last];
        _joints[j.slot] = moved;
        moved.slot = j.slot;
        _joints.RemoveAt(last);
        j.slot = -1;
        j.physics = null;
    }

    /// <summary>A body appeared, went or changed activity: every collider looks up its body again.</summary>
    internal void BodiesChanged()
    {
        _bodyGeneration++;
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    // Layers ---------------------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= LayerMask.LayerCount || (uint)layer2 >= LayerMask.LayerCount) return;
        if (ignore)
        {
            _ignoreLayers[layer1] |= 1u << layer2;
            _ignoreLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoreLayers[layer1] &= ~(1u << layer2);
            _ignoreLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < LayerMask.LayerCount && (uint)layer2 < LayerMask.LayerCount && (_ignoreLayers[layer1] & (1u << layer2)) != 0;

    private bool LayersIgnored(Collider a, Collider b) => GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer);

    // Logging ------------------------------------------------------------------------------------------

    /// <summary>Logs a warning once per world and kind, so bad input in a loop does not flood the log.</summary>
    internal static void WarnOnce(string key, string message)
    {
        if (Current._warned.Add(key)) Debug.LogWarning(message);
    }

    // Sync -----------------------------------------------------------------------------------------------

    /// <summary>Brings every collider's world box up to date if anything moved since the last sync.</summary>
    internal void SyncIfNeeded()
    {
        if (_dirty || Transform.GlobalVersion != _syncedGlobalVersion) Sync();
    }

    /// <summary>Refreshes world boxes from transforms now (queries do this by themselves when needed).</summary>
    public void SyncTransforms() => Sync();

    private void Sync()
    {
        _dirty = false;
        _syncedGlobalVersion = Transform.GlobalVersion;
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    private void SyncCollider(Collider c)
    {
        if (!c.IsAvailable) return;
        var t = c.transform;
        int tv = t.Version;
        bool moved = tv != c.syncedTransformVersion || c.shapeVersion != c.syncedShapeVersion;
        if (moved)
        {
            var ob = c.ComputeWorldBox();
            if (Mathf.IsFinite(ob.center) && Mathf.IsFinite(ob.half) && Mathf.IsFinite(ob.ax) && Mathf.IsFinite(ob.ay) && Mathf.IsFinite(ob.az))
            {
                c.box = ob;
                c.groundAxis = GroundAxis(ob, 0);
                var e = ob.AabbExtents;
                c.aabbMin = ob.center - e;
                c.aabbMax = ob.center + e;
                _grid.Update(c);
            }
            else
            {
                WarnOnce("collider-box", $"Collider on '{c.name}' has a non-finite placement; it keeps its last good one");
            }
            c.syncedTransformVersion = tv;
            c.syncedShapeVersion = c.shapeVersion;
        }
        if (moved || c.syncedBodyGeneration != _bodyGeneration)
        {
            var rb = c.gameObject.GetComponentInParent<Rigidbody>();
            c.body = rb is not null && rb.IsAvailable ? rb : null;
            c.syncedBodyGeneration = _bodyGeneration;
        }
    }

    private static bool IsSolidStatic(Collider c) => c.body is null || c.body.isKinematic;

    // Step -----------------------------------------------------------------------------------------------

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        StepCount++;
        Sync();
        PrepareBodies();
        Integrate(dt);
        SolveJoints(dt);
        Sync();
        PushOut(onlyMoved: false);
        SolveBodyContacts();
        DetectTriggers();
        DispatchTriggers();
    }

    private void PrepareBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].colliders.Clear();
            _bodies[i].drivingJoint = null;
        }
        _movers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.body is null || !c.IsAvailable) continue;
            c.stepStartCenter = c.box.center;
            _movers.Add(c);
            c.body.colliders.Add(c);
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.IsDriving(out var self, out var other)) continue;
            if (self.drivingJoint is not null) continue; // one joint drives a body; extra ones are ignored
            self.drivingJoint = j;
            if (j.needsCapture) j.Capture(self, other);
        }
        PrepareContactGroups();
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsAvailable) { b.ClearPendingForces(); continue; }
            var t = b.transform;
            if (b.drivingJoint is not null)
            {
                // The joint places it; a move asked for meanwhile would fight the joint.
                b.hasPendingPosition = b.hasPendingRotation = false;
                b.ClearPendingForces();
                continue;
            }
            if (b.hasPendingPosition) { t.position = b.pendingPosition; b.hasPendingPosition = false; }
            if (b.hasPendingRotation) { t.rotation = b.pendingRotation; b.hasPendingRotation = false; }
            if (b.isKinematic) { b.ClearPendingForces(); continue; }

            float invMass = 1f / b.mass;
            var v = b.rawVelocity
                + (b.pendingForce * invMass + b.pendingAcceleration) * dt
                + b.pendingImpulse * invMass + b.pendingVelocityChange;
            float w = b.angularSpeedY
                + (b.pendingTorque * invMass + b.pendingAngularAcceleration) * dt
                + b.pendingAngularImpulse * invMass + b.pendingAngularVelocityChange;
            b.ClearPendingForces();
            if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
            if (b.angularDrag > 0f) w *= 1f / (1f + b.angularDrag * dt);
            var k = b.constraints;
            if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
            if ((k & RigidbodyConstraints.FreezeRotationY) != 0) w = 0f;
            if (!Mathf.IsFinite(v) || !float.IsFinite(w))
            {
                WarnOnce("rb-integrate", $"Rigidbody on '{b.name}' reached a non-finite velocity; it was stopped");
                v = Vector3.Zero;
                w = 0f;
            }
            b.rawVelocity = v;
            b.angularSpeedY = w;
            if (v != Vector3.Zero)
            {
                var p = t.position + v * dt;
                if (Mathf.IsFinite(p)) t.position = p;
                else { WarnOnce("rb-position", $"Rigidbody on '{b.name}' would leave the finite world; it was stopped"); b.rawVelocity = Vector3.Zero; }
            }
            if (w != 0f) t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w * dt) * t.rotation;
        }
    }

    private void SolveJoints(float dt)
    {
        int step = StepCount;
        for (int i = 0; i < _joints.Count; i++) SolveJoint(_joints[i], step, dt);
    }

    private static void SolveJoint(Joint j, int step, float dt)
    {
        if (j.solvedStep == step) return;
        j.solvedStep = step;
        if (!j.IsDriving(out var self, out var other) || !ReferenceEquals(self.drivingJoint, j)) return;
        // A chain is solved from its head: the body we hang on is placed first.
        if (other.drivingJoint is not null) SolveJoint(other.drivingJoint, step, dt);
        if (j.needsCapture) j.Capture(self, other);
        j.Solve(self, other, dt);
    }

    // Push-out -------------------------------------------------------------------------------------------

    /// <summary>Pushes dynamic bodies out of solid static boxes; <paramref name="onlyMoved"/>: only those a body contact just moved.</summary>
    private void PushOut(bool onlyMoved)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic || !b.IsAvailable || b.colliders.Count == 0) continue;
            if (onlyMoved)
            {
                if (!b.contactMoved) continue;
                b.contactMoved = false;
            }
            for (int iter = 0; iter < 4; iter++)
            {
                if (!DeepestPenetration(b, out float depth, out var n)) break;
                var t = b.transform;
                t.position += n * (depth + 1e-4f);
                var v = b.rawVelocity;
                float into = Vector3.Dot(v, n);
                if (into < 0f) b.rawVelocity = v - n * into;
                for (int k = 0; k < b.colliders.Count; k++) SyncCollider(b.colliders[k]);
            }
        }
    }

    private bool DeepestPenetration(Rigidbody b, out float bestDepth, out Vector3 bestNormal)
    {
        bestDepth = 0f;
        bestNormal = Vector3.Zero;
        for (int k = 0; k < b.colliders.Count; k++)
        {
            var c = b.colliders[k];
            if (c.isTrigger || c is not BoxCollider || !c.IsAvailable) continue;
            _scratch.Clear();
            _grid.Query(c.aabbMin, c.aabbMax, ++_stamp, _scratch, _colliders);
            for (int m = 0; m < _scratch.Count; m++)
            {
                var o = _scratch[m];
                if (o.isTrigger || o is not BoxCollider || !o.IsAvailable || !IsSolidStatic(o) || ReferenceEquals(o.body, b)) continue;
                if (o.body is not null && AreJoined(b, o.body)) continue; // a trailer on a parked (kinematic) tractor
                if (LayersIgnored(c, o)) continue;
                float yOverlap = MathF.Min(c.aabbMax.Y, o.aabbMax.Y) - MathF.Max(c.aabbMin.Y, o.aabbMin.Y);
                if (yOverlap <= 1e-3f || o.aabbMax.Y <= c.aabbMin.Y + stepHeight) continue;
                if (Penetration2D(c.box, c.groundAxis, o.box, o.groundAxis, c.stepStartCenter, out float d, out var n) && d > bestDepth)
                {
                    bestDepth = d;
                    bestNormal = n;
                }
            }
        }
        return bestDepth > 0f;
    }

    /// <summary>
    /// Overlap of the two boxes' shadows on the ground plane: the shortest way to push <paramref name="a"/> out, back
    /// to the side it came from (<paramref name="aBefore"/>, its centre before the step), so a fast body that got
    /// past the middle of a thin wall is not pushed on through it.
    /// </summary>
    internal static bool Penetration2D(in Obb a, in Obb b, Vector3 aBefore, out float depth, out Vector3 normal)
        => Penetration2D(a, GroundAxis(a, 0), b, GroundAxis(b, 0), aBefore, out depth, out normal);

    /// <summary>The same, with each box's first ground axis given (the second is square to it).</summary>
    internal static bool Penetration2D(in Obb a, Vector3 aAxis, in Obb b, Vector3 bAxis, Vector3 aBefore, out float depth, out Vector3 normal)
    {
        depth = float.PositiveInfinity;
        normal = Vector3.Zero;
        if (aAxis == Vector3.Zero) aAxis = GroundAxis(a, 0);
        if (bAxis == Vector3.Zero) bAxis = GroundAxis(b, 0);
        var d = a.center - b.center;
        var before = aBefore - b.center;
        for (int k = 0; k < 4; k++)
        {
            var f = k < 2 ? aAxis : bAxis;
            var u = (k & 1) == 0 ? f : new Vector3(-f.Z, 0f, f.X);
            float ra = a.Radius(u), rb = b.Radius(u);
            float dist = Vector3.Dot(d, u);
            if (ra + rb - MathF.Abs(dist) <= 0f) return false;
            float was = Vector3.Dot(before, u);
            float side = was > 1e-6f ? 1f : was < -1e-6f ? -1f : dist >= 0f ? 1f : -1f;
            float need = ra + rb - side * dist;
            if (need < depth)
            {
                depth = need;
                normal = u * side;
            }
        }
        return normal != Vector3.Zero;
    }

    private static Vector3 GroundAxis(in Obb box, int which)
    {
        var f = new Vector2(box.ax.X, box.ax.Z);
        if (f.LengthSquared() < 1e-8f) f = new Vector2(box.az.X, box.az.Z);
        if (f.LengthSquared() < 1e-8f) f = new Vector2(box.ay.X, box.ay.Z);
        if (f.LengthSquared() < 1e-8f) f = Vector2.UnitX;
        f = Vector2.Normalize(f);
        return which == 0 ? new Vector3(f.X, 0f, f.Y) : new Vector3(-f.Y, 0f, f.X);
    }
}
