using System.Numerics;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// Plane kinematics of a towed trailer: its axle trails the hitch at a fixed distance and turns toward it,
/// the way a drawbar trailer does. Forward this settles behind the vehicle; in reverse it folds, so the
/// angle to the towing vehicle is held at a stop (the drawbar hitting the tractor) instead of spinning round.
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
    /// The trailer's new heading after its hitch moved from <paramref name="oldHitch"/> to <paramref name="newHitch"/>.
    /// The axle sat <paramref name="length"/> behind the old hitch along the old heading; the trailer now points
    /// from that axle to the new hitch. The result is held within <paramref name="maxArticulation"/> degrees of
    /// the towing vehicle's heading.
    /// </summary>
    public static float FollowYaw(Vector3 oldHitch, Vector3 newHitch, float trailerYaw, float length, float vehicleYaw, float maxArticulation)
    {
        if (!float.IsFinite(trailerYaw)) trailerYaw = vehicleYaw;
        float yaw = trailerYaw;
        if (length > 0.05f && Furrow.Engine.Mathf.IsFinite(oldHitch) && Furrow.Engine.Mathf.IsFinite(newHitch))
        {
            var axle = oldHitch - Forward(trailerYaw) * length;
            var d = newHitch - axle;
            d.Y = 0f;
            // A hitch that barely moved leaves the heading as it was (no jitter at a standstill).
            if (d.LengthSquared() > 1e-8f) yaw = YawOf(d);
        }
        float art = DeltaAngle(vehicleYaw, yaw);
        if (float.IsFinite(maxArticulation) && MathF.Abs(art) > maxArticulation)
            yaw = vehicleYaw + MathF.CopySign(maxArticulation, art);
        return Wrap(yaw);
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
