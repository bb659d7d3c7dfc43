using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Lanes across a rectangular field for an implement of a given working width, in an order a vehicle with a
/// given turning radius can drive: neighbouring lanes closer than a turn's diameter are not driven one after
/// the other (every second or third lane first, then the ones between), so each headland turn is a plain
/// U-turn outside the field. The result is one line of points for <see cref="PathFollower"/>.
/// </summary>
public static class FieldLanes
{
    /// <param name="centre">The field's centre on the ground.</param>
    /// <param name="size">The field's extent along its own x (across the lanes) and z (along them).</param>
    /// <param name="yaw">The field's turn about the vertical, degrees.</param>
    /// <param name="workWidth">The implement's working width; lanes overlap by 15 % of it.</param>
    /// <param name="turnRadius">The tightest turn of the vehicle with its implement.</param>
    /// <param name="overrun">How far past each edge a lane runs before the turn (so the implement clears the edge).</param>
    public static List<Vector3> Plan(Vector3 centre, Vector2 size, float yaw, float workWidth, float turnRadius, float overrun = 4f)
    {
        var points = new List<Vector3>();
        if (!(workWidth > 0f) || !(size.X > 0f) || !(size.Y > 0f)) return points;
        float spacing = workWidth * 0.85f;
        int lanes = Math.Max(1, (int)MathF.Ceiling((size.X - workWidth) / spacing) + 1);
        float firstX = -size.X / 2f + MathF.Min(workWidth, size.X) / 2f;
        float step = lanes > 1 ? (size.X - MathF.Min(workWidth, size.X)) / (lanes - 1) : 0f;

        var rot = Mathf.Euler(0f, yaw, 0f);
        Vector3 World(float x, float z) => centre + Vector3.Transform(new Vector3(x, 0f, z), rot);

        float near = -size.Y / 2f - overrun, far = size.Y / 2f + overrun;
        var order = VisitOrder(lanes, step, turnRadius);
        bool up = true;
        for (int k = 0; k < order.Count; k++)
        {
            float x = firstX + order[k] * step;
            float from = up ? near : far, to = up ? far : near;
            if (k > 0)
            {
                // The U-turn out on the headland: away from the field, across, and back in.
                float prevX = firstX + order[k - 1] * step;
                float beyond = (up ? near : far) + (up ? -1f : 1f) * turnRadius;
                points.Add(World(prevX, beyond));
                points.Add(World(x, beyond));
            }
            points.Add(World(x, from));
            points.Add(World(x, to));
            up = !up;
        }
        return points;
    }

    /// <summary>Lane indices in driving order: strides of lanes at least a turn's diameter apart.</summary>
    internal static List<int> VisitOrder(int lanes, float step, float turnRadius)
    {
        int stride = step <= 0f ? 1 : Math.Clamp((int)MathF.Ceiling(2f * turnRadius / step), 1, Math.Max(1, lanes));
        var order = new List<int>(lanes);
        for (int start = 0; start < stride; start++)
            for (int i = start; i < lanes; i += stride) order.Add(i);
        return order;
    }
}
