/*
 * Checks how rigid bodies move, collide and follow joints by comparing poses and speeds with
 * values worked out by hand. Each test opens an EngineHost before it creates objects, builds
 * bodies and boxes through Make, sets velocities or joints, advances time with Tick or
 * host.RunFor, and then reads the transforms. The expected distances rest on a fixed step of 0.02
 * seconds, so 50 steps make one second. Rig builds the tractor and trailer that the hitch tests
 * share.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.PhysicsTests;

public class BodyTests
{
    private static void Tick(EngineHost host, int n = 1)
    {
        for (int i = 0; i < n; i++) host.Step(Time.fixedDeltaTime);
    }

    [Fact]
    public void Velocity_drag_forces_and_turning_integrate_per_step()
    {
        using var host = new EngineHost();
        var go = new GameObject("body");
        var rb = Make.Body(go);
        // Without angular drag the turn rate stays at pi per second, so 50 steps of 0.02 s add up
        // to the half turn checked below.
        rb.angularDrag = 0f;
        rb.velocity = new Vector3(1, 0, 2);
        rb.angularVelocity = new Vector3(5, MathF.PI, 5);
        Assert.Equal(new Vector3(0, MathF.PI, 0), rb.angularVelocity);
        Tick(host, 50);
        Assert.Equal(1f, go.transform.position.X, 3);
        Assert.Equal(2f, go.transform.position.Z, 3);
        // Half a turn in one second: forward now faces -Z (positive yaw turns +Z toward +X).
        Assert.Equal(-1f, go.transform.forward.Z, 3);

        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.mass = 2f;
        // An impulse changes speed by impulse over mass, here 4 / 2 = 2, and takes effect in the
        // next step.
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Tick(host);
        Assert.Equal(2f, rb.velocity.X, 4);
        rb.drag = 1f;
        Tick(host, 50);
        // The drag starts from the speed of 2 left by the impulse: 2 * e^-1 is about 0.74, and 2 *
        // 0.98^50 about 0.73.
        Assert.InRange(rb.velocity.X, 0.6f, 0.8f); // about e^-1 after a second
        rb.constraints = RigidbodyConstraints.FreezePositionX;
        var x = go.transform.position.X;
        Tick(host);
        Assert.Equal(x, go.transform.position.X);
    }

    [Fact]
    public void Kinematic_bodies_move_only_when_told()
    {
        using var host = new EngineHost();
        var go = new GameObject("k");
        var rb = Make.Body(go, kinematic: true);
        rb.velocity = new Vector3(10, 0, 0);
        rb.AddForce(new Vector3(100, 0, 0));
        Tick(host, 5);
        Assert.Equal(Vector3.Zero, go.transform.position);
        rb.MovePosition(new Vector3(1, 2, 3));
        rb.MoveRotation(Mathf.Euler(0, 90, 0));
        Assert.Equal(Vector3.Zero, go.transform.position); // applied in the step
        Tick(host);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
        Assert.Equal(1f, go.transform.forward.X, 4);
    }

    [Fact]
    public void Non_finite_input_never_reaches_the_transform_and_is_logged_once()
    {
        using var host = new EngineHost();
        var go = new GameObject("car");
        var rb = Make.Body(go);
        rb.velocity = new Vector3(1, 0, 0);
        // Each bad value must be dropped and the last good one kept: velocity stays (1, 0, 0) and
        // mass stays 1, so the next second still moves the body by one unit. Five rounds must
        // leave one velocity line in the log.
        for (int i = 0; i < 5; i++)
        {
            rb.velocity = new Vector3(float.NaN, 0, 0);
            rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
            rb.MovePosition(new Vector3(0, float.NaN, 0));
            rb.mass = 0f;
        }
        Tick(host, 50);
        Assert.Equal(1f, go.transform.position.X, 3);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message.StartsWith("Rigidbody.velocity")));

        // A finite but huge velocity that would overflow the position stops the body instead.
        rb.velocity = new Vector3(float.MaxValue, 0, 0);
        // float.MaxValue * 0.02 is about 6.8e36 per step, so 100 steps would add up to twice
        // float.MaxValue; the run is long enough to cross the limit.
        Tick(host, 100);
        Assert.True(Mathf.IsFinite(go.transform.position));
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void A_body_driving_into_a_shed_stops_at_the_wall_and_keeps_sliding_along_it()
    {
        using var host = new EngineHost();
        var shed = Make.Box("shed", new Vector3(0, 1, 5), new Vector3(10, 2, 2));
        var car = Make.Box("car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4));
        var rb = Make.Body(car.gameObject);
        // The gap of 2 closes in 0.2 s, and the rest of the run tests sliding. X travel is about
        // 2, which keeps the car in front of the 10 wide shed.
        rb.velocity = new Vector3(1, 0, 10);
        host.RunFor(2f);
        // Front of the car (z + 2) rests on the shed's near face (z = 4).
        Assert.Equal(2f, car.transform.position.Z, 2);
        Assert.Equal(0f, rb.velocity.Z, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
        Assert.True(car.transform.position.X > 1.5f);
        _ = shed;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-60f)]
    public void A_turned_wall_pushes_out_along_its_own_face(float yaw)
    {
        using var host = new EngineHost();
        var wall = Make.Box("wall", Vector3.Zero, new Vector3(20, 2, 1));
        wall.transform.rotation = Mathf.Euler(0, yaw, 0);
        var car = Make.Box("car", Vector3.Zero, Vector3.One);
        var normal = wall.transform.forward;
        car.transform.position = -normal * 0.6f; // half inside
        var rb = Make.Body(car.gameObject);
        rb.velocity = normal * 3f;
        Tick(host, 10);
        // Signed distance along the normal. The car starts on the negative side and must leave on
        // that side; a positive result would mean it went through the wall.
        float along = Vector3.Dot(car.transform.position, normal);
        // Unrotated car in a turned wall: its shadow on the wall normal is wider than half a unit.
        float carRadius = 0.5f * (MathF.Abs(normal.X) + MathF.Abs(normal.Z));
        // For a yaw of 30 the normal is (0.5, 0, 0.87), so carRadius is 0.5 * 1.37 = 0.68, and
        // with the wall's half thickness of 0.5 the centre rests at about -1.18.
        Assert.InRange(along, -(0.5f + carRadius) - 0.01f, -(0.5f + carRadius) + 0.01f);
        Assert.InRange(Vector3.Dot(rb.velocity, normal), -1e-3f, 1e-3f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    public void A_fast_body_is_stopped_by_a_thin_fence_not_pushed_through_it(float speed)
    {
        using var host = new EngineHost();
        Make.Box("fence", new Vector3(0, 1, 5), new Vector3(20, 2, 0.1f));
        var car = Make.Box("car", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Make.Body(car.gameObject);
        for (int i = 0; i < 50; i++)
        {
            // Contact takes the forward speed away, so it is set again before each step. From the
            // rest position 4.45, one step at 30 covers 0.6 and would put the centre at 5.05,
            // beyond the fence's middle, where the shortest way out is the far side.
            rb.velocity = new Vector3(0, 0, speed); // a driver holding the throttle into the fence
            host.Step(Time.fixedDeltaTime);
        }
        Assert.InRange(car.transform.position.Z, 4.44f, 4.46f);
    }

    [Fact]
    public void Flat_slabs_and_kerbs_are_driven_over_not_pushed_out_of()
    {
        using var host = new EngineHost();
        Make.Box("road", new Vector3(0, 0.05f, 0), new Vector3(4, 0.1f, 40));
        Make.Box("kerb", new Vector3(0, 0.15f, 10), new Vector3(4, 0.3f, 0.2f));
        // The car's underside is at y = 0, so its box overlaps both the road (0 to 0.1) and the
        // kerb (0 to 0.3), and neither may stop it or push it sideways.
        var car = Make.Box("car", new Vector3(0, 0.75f, 0), new Vector3(2, 1.5f, 4));
        var rb = Make.Body(car.gameObject);
        rb.velocity = new Vector3(0, 0, 5);
        host.RunFor(3f);
        Assert.Equal(0f, car.transform.position.X, 4);
        Assert.True(car.transform.position.Z > 14f);
    }

    [Fact]
    public void Kinematic_and_trigger_boxes_are_not_pushed_and_triggers_do_not_block()
    {
        using var host = new EngineHost();
        Make.Box("shed", Vector3.Zero, new Vector3(4, 2, 4));
        var lift = Make.Box("lift", Vector3.Zero, Vector3.One);
        Make.Body(lift.gameObject, kinematic: true);
        var gate = Make.Box("gate", new Vector3(10, 0, 0), new Vector3(1, 2, 4), trigger: true);
        var car = Make.Box("car", new Vector3(8, 0, 0), Vector3.One);
        var rb = Make.Body(car.gameObject);
        rb.velocity = new Vector3(2, 0, 0);
        host.RunFor(2f);
        Assert.Equal(Vector3.Zero, lift.transform.position);
        // At speed 2 the car travels from 8 to about 12; a blocking gate would have held it at 9.
        Assert.True(car.transform.position.X > 11f);
        _ = gate;
    }

    [Fact]
    public void Fixed_joint_carries_the_body_rigidly()
    {
        using var host = new EngineHost();
        var tractor = new GameObject("tractor");
        var trb = Make.Body(tractor);
        var blade = new GameObject("blade");
        blade.transform.position = new Vector3(0, 0, 3);
        Make.Body(blade);
        var joint = blade.AddComponent<FixedJoint>();
        joint.connectedBody = trb;
        trb.velocity = new Vector3(0, 0, 2);
        // A quarter turn in the second swings the blade's offset of 3 from +Z to +X, so a joint
        // that carried only the translation would fail.
        trb.angularVelocity = new Vector3(0, MathF.PI / 2, 0);
        host.RunFor(1f);
        var expect = tractor.transform.TransformPoint(new Vector3(0, 0, 3));
        Assert.Equal(expect.X, blade.transform.position.X, 3);
        Assert.Equal(expect.Z, blade.transform.position.Z, 3);
        Assert.Equal(1f, Vector3.Dot(tractor.transform.forward, blade.transform.forward), 3);

        // Freed: it keeps its last velocity and no longer follows the tractor's turn.
        joint.connectedBody = null;
        Assert.Null(joint.connectedBody);
    }

    private static (GameObject tractor, Rigidbody trb, GameObject trailer, HingeJoint hitch) Rig()
    {
        var tractor = new GameObject("tractor");
        var trb = Make.Body(tractor);
        var trailer = new GameObject("trailer");
        trailer.transform.position = new Vector3(0, 0, -4); // axle 3 behind the hook at z = -1
        Make.Body(trailer);
        var hitch = trailer.AddComponent<HingeJoint>();
        // The eye is 3 ahead of the trailer's origin: -4 + 3 = -1, so it starts on the hook. Pose
        // and anchor are set before the bodies are connected.
        hitch.anchor = new Vector3(0, 0, 3);
        hitch.connectedBody = trb;
        return (tractor, trb, trailer, hitch);
    }

    [Fact]
    public void Hitch_keeps_the_eye_on_the_hook_and_the_trailer_swings_behind_in_a_turn()
    {
        using var host = new EngineHost();
        var (tractor, trb, trailer, hitch) = Rig();
        trb.velocity = new Vector3(0, 0, 5);
        host.RunFor(2f);
        Assert.Equal(0f, trailer.transform.position.X, 3);
        Assert.Equal(tractor.transform.position.Z - 4f, trailer.transform.position.Z, 2);
        Assert.Equal(5f, trailer.GetComponent<Rigidbody>()!.velocity.Z, 1);

        // Circle to the right for a while: the trailer heads the way the tractor goes, lagging behind.
        trb.angularVelocity = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 150; i++)
        {
            // Velocity is in world space, so it has to be turned with the tractor before each step
            // to drive a circle of radius 5 / 0.5 = 10.
            trb.velocity = tractor.transform.forward * 5f;
            Tick(host);
            var hook = tractor.transform.TransformPoint(new Vector3(0, 0, -1));
            var eye = trailer.transform.TransformPoint(hitch.anchor);
            Assert.InRange(Vector3.Distance(new Vector3(hook.X, 0, hook.Z), new Vector3(eye.X, 0, eye.Z)), 0f, 1e-3f);
        }
        Assert.InRange(hitch.angle, -60f, -5f);
        Assert.Equal(0f, trailer.transform.position.Y);
    }

    [Fact]
    public void Hitch_limits_stop_a_jackknife_and_a_kinematic_trailer_stays_put()
    {
        using var host = new EngineHost();
        var (tractor, trb, trailer, hitch) = Rig();
        hitch.useLimits = true;
        hitch.limits = new JointLimits { min = -30f, max = 30f };
        // Spin the tractor on the spot: the trailer would fold right round.
        trb.angularVelocity = new Vector3(0, 3f, 0);
        // 3 rad/s for a second is about 172 degrees, far past the limit of 30, so the tractor has
        // to drag the trailer round.
        host.RunFor(1f);
        Assert.InRange(hitch.angle, -30.01f, 30.01f);

        var trailerBody = trailer.GetComponent<Rigidbody>()!;
        trailerBody.isKinematic = true;
        var at = trailer.transform.position;
        // The tractor's spin is not cleared, so the joint still has a reason to move the trailer;
        // being kinematic must win.
        host.RunFor(0.5f);
        Assert.Equal(at, trailer.transform.position);
        _ = tractor;
    }

    [Fact]
    public void A_chain_of_hitches_is_solved_from_the_front()
    {
        using var host = new EngineHost();
        var (tractor, trb, trailer, _) = Rig();
        var second = new GameObject("second");
        second.transform.position = new Vector3(0, 0, -9);
        Make.Body(second);
        var hitch2 = second.AddComponent<HingeJoint>();
        hitch2.anchor = new Vector3(0, 0, 3); // eye at z = -6, trailer's tail
        hitch2.connectedBody = trailer.GetComponent<Rigidbody>();
        trb.velocity = new Vector3(0, 0, 4);
        host.RunFor(1f);
        // The gap of 9 must hold to two decimals. Solving the rear hitch first would leave the
        // second trailer a step behind, 4 * 0.02 = 0.08, enough to fail.
        Assert.Equal(tractor.transform.position.Z - 9f, second.transform.position.Z, 2);
    }
}
