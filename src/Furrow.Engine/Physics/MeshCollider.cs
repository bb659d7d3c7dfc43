using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A flat ground mesh: a rectangle of <see cref="size"/> in the object's local XZ plane, centred on its origin,
/// facing local +Y. Texture coordinates run with the local axes: (0, 0) at the local -X/-Z corner, u along +X,
/// v along +Z, (1, 1) at the +X/+Z corner, so that seen from above with +Z up the image is upright (v 0, texel
/// row 0, is the south edge). Rays hit the top face only; as a trigger or in box queries it is a flat box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector2 _size = new(10f, 10f);

    /// <summary>Width along local X and depth along local Z, in local units (a plane primitive is 10 × 10).</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                PhysicsWorld.WarnOnce("mesh-size", $"MeshCollider.size {value} on '{name}' ignored: not finite");
                return;
            }
            _size = Vector2.Abs(value);
            ShapeChanged();
        }
    }

    internal override Obb ComputeWorldBox()
    {
        var t = transform;
        var s = t.lossyScale;
        var half = new Vector3(MathF.Abs(_size.X * s.X) * 0.5f, 0f, MathF.Abs(_size.Y * s.Z) * 0.5f);
        return new Obb(t.position, half, t.rotation);
    }

    internal override bool RaycastShape(in Obb world, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (world.half.X <= 0f || world.half.Z <= 0f) return false;
        var n = world.ay;
        // A negative Y scale turns the face over.
        if (transform.lossyScale.Y < 0f) n = -n;
        float denom = Vector3.Dot(dir, n);
        if (denom >= -1e-9f) return false;
        float d = Vector3.Dot(world.center - origin, n) / denom;
        if (d < 0f || d > maxDistance) return false;
        var p = origin + dir * d;
        var rel = p - world.center;
        float lx = Vector3.Dot(rel, world.ax), lz = Vector3.Dot(rel, world.az);
        const float e = 1e-5f;
        if (MathF.Abs(lx) > world.half.X * (1f + e) + e || MathF.Abs(lz) > world.half.Z * (1f + e) + e) return false;
        hit.distance = d;
        hit.point = p;
        hit.normal = n;
        hit.collider = this;
        hit.textureCoord = TextureCoordAt(lx, lz, world);
        return true;
    }

    /// <summary>uv from the hit's offset along the world axes of the rectangle (mirrored axes follow a negative scale).</summary>
    private Vector2 TextureCoordAt(float lx, float lz, in Obb world)
    {
        var s = transform.lossyScale;
        float u = lx / (2f * world.half.X);
        float v = lz / (2f * world.half.Z);
        if (s.X < 0f) u = -u;
        if (s.Z < 0f) v = -v;
        return new Vector2(Mathf.Clamp01(u + 0.5f), Mathf.Clamp01(v + 0.5f));
    }
}
