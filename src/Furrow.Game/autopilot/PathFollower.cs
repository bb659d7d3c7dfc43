using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Drives a vehicle along a line of points the way a driver would: it looks a little ahead on the line, turns
/// the wheel toward that point (pure pursuit on the vehicle's own bicycle model), eases off for bends and for
/// the last point, and brakes to a stop there. It only produces pedal and wheel positions; the caller hands
/// them to the vehicle exactly as a player's input would reach it.
/// </summary>
public sealed class PathFollower
{
    private readonly List<Vector3> _path = new();
    private int _next;

    /// <summary>Cruising speed on the line (km/h); bends and the end slow it down.</summary>
    public float CruiseKmh = 25f;

    /// <summary>Within this distance of the last point the follower counts as arrived and holds the brake.</summary>
    public float ArriveDistance = 2.5f;

    /// <summary>A point of the line counts as reached within this distance.</summary>
    public float ReachDistance = 4f;

    public IReadOnlyList<Vector3> Path => _path;
    public bool HasPath => _path.Count > 0;
    public bool Arrived { get; private set; }

    /// <summary>How far along the line is still to go (from the vehicle to the next point, then point to point).</summary>
    public float RemainingDistance(Vector3 from)
    {
        if (_path.Count == 0 || Arrived) return 0f;
        float d = Flat(_path[_next] - from).Length();
        for (int i = _next + 1; i < _path.Count; i++) d += Flat(_path[i] - _path[i - 1]).Length();
        return d;
    }

    public void SetPath(IEnumerable<Vector3> points)
    {
        _path.Clear();
        foreach (var p in points)
            if (_path.Count == 0 || Flat(p - _path[^1]).LengthSquared() > 0.25f) _path.Add(p);
        _next = 0;
        Arrived = _path.Count == 0;
    }

    public void Clear() => SetPath([]);

    /// <summary>The pedals and wheel for this moment. Forward driving only: reversing is the caller's choice.</summary>
    public DriveInput Steer(Vector3 position, Vector3 forward, float speedKmh, HandlingParameters handling)
    {
        if (_path.Count == 0 || Arrived) return Hold;
        var pos = Flat(position);
        var fwd = Vector3.Normalize(Flat(forward) + new Vector3(0f, 0f, 1e-6f));

        // Points already reached, or already behind while the one after is nearer, are done.
        while (_next < _path.Count - 1)
        {
            var toNext = Flat(_path[_next]) - pos;
            bool reached = toNext.Length() < ReachDistance;
            // Passed: beyond the point along the way that led to it (a cut corner does not skip the corner).
            var cameFrom = _next == 0 ? pos - Flat(forward) : Flat(_path[_next - 1]);
            bool passed = Vector3.Dot(-toNext, Flat(_path[_next]) - cameFrom) > 0f;
            if (!reached && !passed) break;
            _next++;
        }
        float toEnd = RemainingDistance(position);
        if (_next == _path.Count - 1 && Flat(_path[^1] - pos).Length() < ArriveDistance)
        {
            Arrived = true;
            return Hold;
        }

        float speed = MathF.Abs(speedKmh) / 3.6f;
        float lookahead = Math.Clamp(2.5f + speed * 0.8f, 3.5f, 12f);
        var target = LookaheadPoint(pos, lookahead);
        var to = target - pos;
        float dist = MathF.Max(to.Length(), 0.5f);
        // Positive alpha: the target lies to the right (+x when facing +z).
        float alpha = MathF.Atan2(fwd.Z * to.X - fwd.X * to.Z, Vector3.Dot(fwd, to));
        float wanted = MathF.Atan(2f * handling.Wheelbase * MathF.Sin(alpha) / dist);
        float maxSteer = LockAt(MathF.Abs(speedKmh), handling) * Mathf.Deg2Rad;
        float steer = Math.Clamp(wanted / MathF.Max(maxSteer, 1e-3f), -1f, 1f);
        if (MathF.Abs(alpha) > MathF.PI * 0.5f) steer = alpha > 0f ? 1f : -1f; // behind: full lock round

        // Slow for bends: now (the angle to the target) and ahead (the corner at the next point, braked for in
        // time), and for the end of the line.
        float bend = MathF.Abs(alpha);
        float targetKmh = CruiseKmh * Math.Clamp(1.2f - bend * 1.4f, 0.3f, 1f);
        if (_next < _path.Count - 1)
        {
            var inDir = Flat(_path[_next]) - (_next == 0 ? pos : Flat(_path[_next - 1]));
            var outDir = Flat(_path[_next + 1]) - Flat(_path[_next]);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(inDir + Tiny), Vector3.Normalize(outDir + Tiny)), -1f, 1f));
            float cornerKmh = MathF.Max(CornerKmh, CruiseKmh * (1f - turn / (MathF.PI * 0.5f)));
            float toCorner = Flat(_path[_next]).Equals(pos) ? 0f : (Flat(_path[_next]) - pos).Length();
            targetKmh = MathF.Min(targetKmh, 3.6f * MathF.Sqrt(MathF.Pow(cornerKmh / 3.6f, 2) + 2f * Braking * MathF.Max(0f, toCorner - lookahead * 0.5f)));
        }
        targetKmh = MathF.Min(targetKmh, MathF.Max(4f, 3.6f * MathF.Sqrt(2f * Braking * MathF.Max(0f, toEnd - ArriveDistance * 0.5f))));
        targetKmh = MathF.Max(targetKmh, 5f);
        float error = targetKmh - MathF.Abs(speedKmh);
        float throttle = error > 0f ? Math.Clamp(error / 6f, 0.15f, 1f) : 0f;
        float brake = error < -2f ? Math.Clamp(-error / 10f, 0f, 1f) : 0f;
        return new DriveInput(throttle, brake, steer);
    }

    private static readonly DriveInput Hold = new(0f, 1f, 0f);
    private static readonly Vector3 Tiny = new(1e-5f, 0f, 1e-5f);

    /// <summary>Speed through a right-angle corner (km/h), and the deceleration planned for (m/s²).</summary>
    public float CornerKmh = 7f;
    private const float Braking = 1.2f;

    /// <summary>The wheel's full lock at this speed, as the handling model narrows it.</summary>
    private static float LockAt(float speedKmh, HandlingParameters p)
    {
        float t = Math.Clamp(speedKmh / MathF.Max(p.SteerReferenceSpeedKmh, 1f), 0f, 1f);
        return p.MaxSteerAngle + (p.MinSteerAngle - p.MaxSteerAngle) * t;
    }

    /// <summary>The point `lookahead` metres along the line from the vehicle's nearest place on it.</summary>
    private Vector3 LookaheadPoint(Vector3 pos, float lookahead)
    {
        // Start on the segment that leads to the next point, from the vehicle's projection onto it.
        var a = _next == 0 ? pos : Flat(_path[_next - 1]);
        var b = Flat(_path[_next]);
        var ab = b - a;
        float len = ab.Length();
        float t = len < 1e-4f ? 1f : Math.Clamp(Vector3.Dot(pos - a, ab) / (len * len), 0f, 1f);
        var here = a + ab * t;
        float left = lookahead;
        int i = _next;
        var from = here;
        while (true)
        {
            var to = Flat(_path[i]);
            float seg = (to - from).Length();
            if (seg >= left || i == _path.Count - 1) return seg < 1e-4f ? to : from + (to - from) * MathF.Min(1f, left / seg);
            left -= seg;
            from = to;
            i++;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
