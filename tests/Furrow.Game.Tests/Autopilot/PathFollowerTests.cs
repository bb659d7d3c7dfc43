/*
 * Drives a simulated tractor along fixed lines with PathFollower and checks that it stops near the
 * end without straying. The condition given to RunUntil closes the loop: it passes the vehicle's
 * pose and speed to Steer, applies the answer and records the worst distance from the line.
 */
using System.Numerics;
using Furrow.Engine.Testing;
using Furrow.Game.Autopilot;
using Furrow.Game.Tests.Vehicles;

namespace Furrow.Game.Tests.Autopilot;

public sealed class PathFollowerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Flattens the point to y = 0, so the line must lie at that height too. Neighbouring line
    /// points must differ, since the segment's squared length is a divisor.
    /// </summary>
    private static float DistanceToLine(Vector3 p, IReadOnlyList<Vector3> line)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            // For (1, 0, 20) on the segment from z = 5 to z = 40, t is 525 / 1225 = 0.43, the
            // nearest point is (0, 0, 20) and the distance 1 m.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(new Vector3(p.X, 0, p.Z), a + ab * t));
        }
        return best;
    }

    public static TheoryData<string, Vector3[], float> Lines => new()
    {
        { "straight", [new(0, 0, 5), new(0, 0, 60)], 1f },
        { "right-angle bends", [new(0, 0, 5), new(0, 0, 40), new(30, 0, 40), new(30, 0, 80)], 2f },
        { "a lane and back (headland turn)", [new(0, 0, 5), new(0, 0, 40), new(8, 0, 40), new(8, 0, 5)], 2.5f },
        { "behind the tractor", [new(0, 0, -30)], 8f },
    };

    [Theory, MemberData(nameof(Lines))]
    public void A_tractor_follows_the_line_and_stops_at_its_end(string name, Vector3[] line, float tolerance)
    {
        var v = VehicleFixture.Tractor(_host);
        var f = new PathFollower { CruiseKmh = 20f };
        f.SetPath(line);
        // The origin comes first so that the approach to the line's first point is measured as
        // well.
        var full = new List<Vector3> { Vector3.Zero };
        full.AddRange(line);
        float worst = 0f;
        bool arrived = _host.RunUntil(() =>
        {
            v.ExternalInput = f.Steer(v.transform.position, v.transform.forward, v.Speed, v.Handling);
            worst = MathF.Max(worst, DistanceToLine(v.transform.position, full));
            return f.Arrived && MathF.Abs(v.Speed) < 0.5f;
        }, maxSeconds: 90f);
        Assert.True(arrived, $"{name}: stuck at {v.transform.position}, {f.RemainingDistance(v.transform.position):0.0} m to go");
        Assert.True(Vector3.Distance(v.transform.position, line[^1]) < 3f, $"{name}: stopped at {v.transform.position}");
        // Turning round takes the tractor off the line, so that case is judged by its arrival
        // alone.
        if (name != "behind the tractor") Assert.True(worst < tolerance, $"{name}: strayed {worst:0.0} m from the line");
    }
}
