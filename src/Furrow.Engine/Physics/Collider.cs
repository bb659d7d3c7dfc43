using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Base of every collider. Each collider keeps a world-space oriented box of itself, refreshed when its transform
/// (or its own shape) changes, and registers with the physics of the world it was created in.
/// </summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;

    private bool _enabled = true;

    /// <summary>Off colliders take part in nothing; switching one off ends its trigger contacts at once.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) physics?.OnColliderUnavailable(this);
        }
    }

    // Kept by PhysicsWorld -------------------------------------------------------------------------------

    internal PhysicsWorld? physics;
    internal int slot = -1;
    internal int syncedTransformVersion = int.MinValue;
    internal int shapeVersion;
    internal int syncedShapeVersion = -1;
    internal int syncedBodyGeneration = -1;
    internal Rigidbody? body;
    internal Obb box;
    internal Vector3 aabbMin, aabbMax;
    internal Vector3 groundAxis; // the box's first horizontal axis (unit, in XZ), kept with the box
    internal Vector3 stepStartCenter;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal bool inGrid, oversized;
    internal int queryStamp;

    /// <summary>The rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => IsAttached && !destroyed ? gameObject.GetComponentInParent<Rigidbody>() : null;

    /// <summary>World-aligned box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            var ob = ComputeWorldBox();
            return new Bounds(ob.center, ob.AabbExtents * 2f);
        }
    }

    /// <summary>The point of the collider nearest to a world position (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ComputeWorldBox().ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!IsAvailable || ray.direction == Vector3.Zero || !Mathf.IsFinite(ray.origin)) return false;
        physics?.SyncIfNeeded();
        var ob = physics is null ? ComputeWorldBox() : box;
        return RaycastShape(ob, ray.origin, ray.direction, float.IsNaN(maxDistance) ? 0f : maxDistance, out hitInfo);
    }

    /// <summary>True while the collider takes part in the world: alive, enabled and on an active object.</summary>
    internal bool IsAvailable => _enabled && !destroyed && IsAttached && gameObject.activeInHierarchy;

    /// <summary>Marks the shape as changed (centre, size): the next sync recomputes the world box.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        physics?.MarkDirty();
    }

    /// <summary>The collider's shape as a world-space box.</summary>
    internal abstract Obb ComputeWorldBox();

    /// <summary>Ray against the shape (given as its current world box).</summary>
    internal virtual bool RaycastShape(in Obb world, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!world.IntersectRay(origin, dir, maxDistance, out float d, out var n, out _)) return false;
        hit.distance = d;
        hit.point = origin + dir * d;
        hit.normal = n;
        hit.collider = this;
        return true;
    }

    internal override void OnAttached()
    {
        PhysicsWorld.Current.Register(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active) physics?.OnColliderUnavailable(this);
        else physics?.MarkDirty();
    }

    internal override void OnDestroyedByEngine()
    {
        physics?.Unregister(this);
    }
}
