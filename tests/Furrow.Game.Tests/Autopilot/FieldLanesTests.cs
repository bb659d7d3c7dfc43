/*
 * Tests the lane planner in three ways: how much ground a plan covers, in what order lanes are
 * visited, and whether a simulated tractor can drive the result. Covered measures the first by
 * sampling points, VisitOrder is compared with fixed orders, and the drive feeds a planned path
 * through PathFollower into a vehicle.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Autopilot;
using Furrow.Game.Tests.Vehicles;

namespace Furrow.Game.Tests.Autopilot;

public sealed class FieldLanesTests
{
    /// <summary>Share of the field (sampled every 0.25 m) within half a working width of a line segment inside it.</summary>
    private static float Covered(IReadOnlyList<Vector3> path, Vector3 centre, Vector2 size, float yaw, float width)
    {
        // Undoing the yaw about the centre lets the samples run along the field's own axes,
        // whatever its heading.
        var inv = Quaternion.Inverse(Mathf.Euler(0f, yaw, 0f));
        var local = path.Select(p => Vector3.Transform(p - centre, inv)).ToList();
        int hit = 0, all = 0;
        // Samples sit in the middle of 0.25 m cells: a 3 m width gives x from -1.375 to 1.375, 12
        // columns.
        for (float x = -size.X / 2 + 0.125f; x < size.X / 2; x += 0.25f)
            for (float z = -size.Y / 2 + 0.125f; z < size.Y / 2; z += 0.25f)
            {
                all++;
                var q = new Vector3(x, 0, z);
                for (int i = 1; i < local.Count; i++)
                {
                    var a = local[i - 1];
                    var ab = local[i] - a;
                    // Projects the sample onto the segment, clamped to its ends. Consecutive path
                    // points must differ, or the division gives NaN and that segment covers
                    // nothing.
                    float t = Math.Clamp(Vector3.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
                    if (Vector3.Distance(q, a + ab * t) <= width / 2f) { hit++; break; }
                }
            }
        return hit / (float)all;
    }

    [Theory]
    [InlineData(30f, 40f, 0f, 4f, 3.3f)]
    [InlineData(24f, 60f, 90f, 3f, 3.3f)]
    [InlineData(50f, 35f, 30f, 6f, 4.5f)]
    [InlineData(3f, 20f, 0f, 4f, 3.3f)]    // narrower than the implement: one lane
    public void The_lanes_cover_the_field(float w, float l, float yaw, float width, float radius)
    {
        var centre = new Vector3(100f, 0f, -40f);
        var path = FieldLanes.Plan(centre, new Vector2(w, l), yaw, width, radius);
        Assert.True(Covered(path, centre, new Vector2(w, l), yaw, width) > 0.97f);
    }

    /// <summary>
    /// The expected orders fit a U-turn two radii wide: 6.6 m over 3.4 m lanes means every second
    /// lane, over 2.5 m every third, and 7 m lanes need no skipping.
    /// </summary>
    [Theory]
    [InlineData(10, 3.4f, 3.3f, new[] { 0, 2, 4, 6, 8, 1, 3, 5, 7, 9 })]
    [InlineData(5, 7f, 3.3f, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(7, 2.5f, 3.3f, new[] { 0, 3, 6, 1, 4, 2, 5 })]
    public void Lanes_driven_one_after_another_are_a_turn_apart(int lanes, float step, float radius, int[] expected)
        => Assert.Equal(expected, FieldLanes.VisitOrder(lanes, step, radius));

    [Fact]
    public void A_tractor_drives_the_whole_plan_and_stays_on_its_lanes()
    {
        using var host = new EngineHost();
        var v = VehicleFixture.Tractor(host);
        var centre = new Vector3(0f, 0f, 30f);
        var plan = FieldLanes.Plan(centre, new Vector2(20f, 30f), 0f, 4f, 3.5f);
        v.transform.position = plan[0] - new Vector3(0, 0, 5);
        var f = new PathFollower { CruiseKmh = 12f };
        f.SetPath(plan);
        var inField = new List<Vector3>();
        // The condition also does the driving: each evaluation gives the tractor fresh steering
        // input.
        bool done = host.RunUntil(() =>
        {
            v.ExternalInput = f.Steer(v.transform.position, v.transform.forward, v.Speed, v.Handling);
            var p = v.transform.position;
            if (MathF.Abs(p.X) < 10f && MathF.Abs(p.Z - 30f) < 14f) inField.Add(p); // a metre in from the ends
            return f.Arrived;
        }, maxSeconds: 400f);
        Assert.True(done, $"stuck at {v.transform.position}");
        // Inside the field the tractor keeps to the lanes' x within a metre.
        var laneXs = plan.Select(p => p.X).Distinct().ToList();
        // At yaw 0 a lane keeps one x, so the plan's distinct x values serve as the lanes.
        Assert.All(inField, p => Assert.True(laneXs.Min(x => MathF.Abs(x - p.X)) < 1f, $"off the lanes at {p}"));
    }
}
