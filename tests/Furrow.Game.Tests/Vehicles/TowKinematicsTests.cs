/*
 * Tests the towing geometry as plain calculation, with no engine host. FollowHook takes the
 * trailer's last root and yaw with the hook's new position and returns the new pose. One test
 * feeds it long random drives, the other a hook position that is not a number.
 */
using System.Numerics;
using FsCheck.Xunit;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public sealed class TowKinematicsTests
{
    /// <summary>Random drives, forward and back with any steering: the eye is always on the hook and the fold within its stop.</summary>
    [Property(MaxTest = 200)]
    public void The_eye_stays_on_the_hook_and_the_fold_stays_within_the_stop(int seed)
    {
        // The whole drive depends on the seed, so a failing case can be replayed from the reported
        // value.
        var rng = new Random(seed);
        float vehicleYaw = 0f;
        var vehiclePos = Vector3.Zero;
        var hookLocal = new Vector3(0, 0, -2.5f);
        var eyeLocal = new Vector3(0, 0, 3.5f);
        // The hook is 2.5 behind the vehicle and the eye 3.5 ahead of the trailer's root, so a
        // root at -6 starts with the eye exactly on the hook.
        var root = new Vector3(0, 0, -6f);
        float yaw = 0f;
        const float max = 70f;
        for (int step = 0; step < 600; step++)
        {
            float speed = (float)(rng.NextDouble() * 2 - 1) * 0.3f; // metres per step, either way
            float turn = (float)(rng.NextDouble() * 2 - 1) * 2f;    // degrees per step
            vehicleYaw += turn;
            vehiclePos += TowKinematics.Forward(vehicleYaw) * speed;
            var hook = vehiclePos + TowKinematics.Rotate(hookLocal, vehicleYaw);
            // Root and yaw go back in on the next step, so a small drift would build up over the
            // 600 steps and be caught.
            yaw = TowKinematics.FollowHook(root, yaw, eyeLocal, hook, vehicleYaw, 0f, max, out root);
            var eye = root + TowKinematics.Rotate(eyeLocal, yaw);
            Assert.True(Vector3.Distance(eye, hook) < 1e-3f);
            // Yaws are compared by DeltaAngle because the vehicle's yaw is never wrapped; a plain
            // difference could be off by whole turns.
            Assert.True(MathF.Abs(TowKinematics.DeltaAngle(vehicleYaw, yaw)) <= max + 1e-3f);
            Assert.True(float.IsFinite(yaw) && float.IsFinite(root.X) && float.IsFinite(root.Z));
        }
    }

    [Fact]
    public void Bad_numbers_leave_the_trailer_where_it_was()
    {
        var root = new Vector3(1, 0, 2);
        float yaw = TowKinematics.FollowHook(root, 30f, new Vector3(0, 0, 3), new Vector3(float.NaN, 0, 0), 30f, 0f, 70f, out var newRoot);
        Assert.Equal(30f, yaw);
        Assert.Equal(root, newRoot);
    }
}
