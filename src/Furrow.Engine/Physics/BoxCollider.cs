using System.Numerics;

namespace Furrow.Engine;

/// <summary>A box in the object's local frame (scaled and turned with it).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in local coordinates.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (!Mathf.IsFinite(value)) { PhysicsWorld.WarnOnce("box-center", $"BoxCollider.center {value} on '{name}' ignored: not finite"); return; }
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Size of the box in local units. Negative sizes count as their magnitude; zero is a flat or empty box.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (!Mathf.IsFinite(value)) { PhysicsWorld.WarnOnce("box-size", $"BoxCollider.size {value} on '{name}' ignored: not finite"); return; }
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override Obb ComputeWorldBox()
    {
        var t = transform;
        var half = Vector3.Abs(_size * t.lossyScale) * 0.5f;
        return new Obb(t.TransformPoint(_center), half, t.rotation);
    }
}
