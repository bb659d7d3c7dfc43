using System.Numerics;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// Plane kinematics of a towed trailer, for trailers without a hitch joint (the physics hitch joint runs the same
/// model): the axle trails the hook at the drawbar's length and turns toward it. Forward this settles behind the
/// vehicle; in reverse it folds, so the angle to the vehicle is held at a stop instead of spinning round.
/// </summary>
public static class TowKinematics
{
    /// <summary>Heading (yaw, degrees) of a flat direction; +Z is 0, +X is 90.</summary>
    public static float YawOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);

    public static Vector3 Forward(float yawDeg)
    {
        float r = yawDeg * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>
    /// Places a towed trailer after the hook it hangs on moved: the trailer turns so that the line from its
    /// root (the axle) to its drawbar eye points at the hook, then slides so the eye sits on the hook. The
    /// heading is held within <paramref name="maxArticulation"/> degrees of the vehicle's heading plus the
    /// angle it had when coupled (<paramref name="restAngle"/>). Returns the new heading; the root keeps its height.
    /// </summary>
    public static float FollowHook(Vector3 root, float trailerYaw, Vector3 eyeLocal, Vector3 hook, float vehicleYaw,
        float restAngle, float maxArticulation, out Vector3 newRoot)
    {
        newRoot = root;
        if (!float.IsFinite(trailerYaw)) trailerYaw = vehicleYaw + restAngle;
        if (!Furrow.Engine.Mathf.IsFinite(root) || !Furrow.Engine.Mathf.IsFinite(hook) || !Furrow.Engine.Mathf.IsFinite(eyeLocal)) return trailerYaw;
        float yaw = trailerYaw;
        var offset = Rotate(eyeLocal, trailerYaw);
        float reach = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        var toHook = new Vector3(hook.X - root.X, 0f, hook.Z - root.Z);
        // A hook that barely moved leaves the heading as it was (no jitter at a standstill).
        if (reach > 1e-4f && toHook.LengthSquared() > 1e-8f)
            yaw = trailerYaw + DeltaAngle(YawOf(offset), YawOf(toHook));
        float art = DeltaAngle(vehicleYaw + restAngle, yaw);
        if (float.IsFinite(maxArticulation) && MathF.Abs(art) > maxArticulation)
            yaw = vehicleYaw + restAngle + MathF.CopySign(maxArticulation, art);
        yaw = Wrap(yaw);
        var o = Rotate(eyeLocal, yaw);
        newRoot = new Vector3(hook.X - o.X, root.Y, hook.Z - o.Z);
        return yaw;
    }

    /// <summary>A local vector turned by a heading about the vertical axis.</summary>
    public static Vector3 Rotate(Vector3 local, float yawDeg)
    {
        float r = yawDeg * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(local.X * c + local.Z * s, local.Y, -local.X * s + local.Z * c);
    }

    /// <summary>Signed smallest angle from a to b, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        return deg;
    }
}
