/*
 * Checks how moving box bodies meet: they must not sink into or pass through each other, a hit
 * must not add energy, and jointed bodies must stay together without pushing one another. Car
 * builds a box with a body, Tick advances physics, and Depth and Flat measure overlap and distance
 * in the ground plane. HoldVelocity and ParkingBrake overwrite a body's velocity before a physics
 * step, so a test can keep a vehicle driving or parked against whatever the last contact did. Most
 * limits are checked after each step, since a fault could be gone again by the end.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.PhysicsTests;

/// <summary>A driver holding the throttle: sets the body's velocity before every physics step.</summary>
public sealed class HoldVelocity : Behaviour
{
    /// <summary>
    /// World-space velocity in units per second. It replaces the whole vector, so sideways speed
    /// gained from a contact is wiped before the next step as well.
    /// </summary>
    public Vector3 hold;
    private void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = hold;
}

/// <summary>Handbrake on: a parked vehicle stops again before every physics step, as the vehicle controller does.</summary>
public sealed class ParkingBrake : Behaviour
{
    private void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
}

public class BodyContactTests
{
    /// <summary>
    /// Steps the host by exactly the fixed time step, so that one call to Step goes with one
    /// physics step and the loops can count steps. Fifty of them make one second.
    /// </summary>
    private static void Tick(EngineHost host, int n = 1)
    {
        for (int i = 0; i < n; i++) host.Step(Time.fixedDeltaTime);
    }

    /// <summary>
    /// The size is given along the box's own axes, and the yaw in degrees is applied afterwards.
    /// The position is the centre of the box.
    /// </summary>
    private static (BoxCollider box, Rigidbody rb) Car(string name, Vector3 at, Vector3 size, float mass, float yaw = 0f)
    {
        var box = Make.Box(name, at, size);
        box.transform.rotation = Mathf.Euler(0, yaw, 0);
        var rb = Make.Body(box.gameObject);
        rb.mass = mass;
        return (box, rb);
    }

    /// <summary>How deep two boxes overlap in the ground plane (0 when apart).</summary>
    private static float Depth(Collider a, Collider b)
        => PhysicsWorld.Penetration2D(a.box, b.box, a.box.center, out float d, out _) ? d : 0f;

    /// <summary>
    /// Leaves out height, since joints and contacts are judged in the ground plane.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>
    /// The expected speeds follow from shared momentum along the line of the hit: 4000 * 5 / 5000 =
    /// 4 for heavy into light, 1000 * 10 / 5000 = 2 for light into heavy. In the crossing case only
    /// X is shared, 8 becoming 4 and 4, while B keeps its 2 along Z because there is no friction.
    /// The turned box has no such simple answer and is held to the general checks alone.
    /// </summary>
    [Theory]
    // case, mass A, velocity A (x, z), mass B, B at (x, z), B's yaw, velocity B (x, z), expected A (x, z), expected B (x, z); NaN: not fixed
    [InlineData("head-on, equal", 1000f, 0f, 10f, 1000f, 0f, 10f, 0f, 0f, -10f, 0f, 0f, 0f, 0f)]
    [InlineData("heavy into light", 4000f, 0f, 5f, 1000f, 0f, 8f, 0f, 0f, 0f, 0f, 4f, 0f, 4f)]
    [InlineData("light into heavy", 1000f, 0f, 10f, 4000f, 0f, 8f, 0f, 0f, 0f, 0f, 2f, 0f, 2f)]
    [InlineData("side, B crossing", 1000f, 8f, 0f, 1000f, 4f, 0f, 0f, 0f, 2f, 4f, 0f, 4f, 2f)]
    [InlineData("oblique, B turned", 2000f, 0f, 6f, 2000f, 0.5f, 7f, 30f, 0f, 0f, float.NaN, float.NaN, float.NaN, float.NaN)]
    public void Two_bodies_driven_together_part_and_keep_their_momentum(string name, float ma, float vax, float vaz,
        float mb, float bx, float bz, float yawB, float vbx, float vbz, float eax, float eaz, float ebx, float ebz)
    {
        using var host = new EngineHost();
        var size = new Vector3(2, 1, 4);
        var (a, ra) = Car("A", new Vector3(0, 0.5f, 0), size, ma);
        var (b, rb) = Car("B", new Vector3(bx, 0.5f, bz), size, mb, yawB);
        ra.velocity = new Vector3(vax, 0, vaz);
        rb.velocity = new Vector3(vbx, 0, vbz);
        var momentum = ra.velocity * ma + rb.velocity * mb;
        bool met = false;
        for (int i = 0; i < 75; i++)
        {
            Tick(host);
            Assert.True(Depth(a, b) < 1e-3f, $"{name}: overlap {Depth(a, b)} at step {i}");
            // Remembers whether A's velocity ever changed. Without it, two boxes that missed each
            // other would satisfy the momentum and energy checks.
            met |= ra.velocity != new Vector3(vax, 0, vaz);
        }
        Assert.True(met, name + ": never touched");
        var after = ra.velocity * ma + rb.velocity * mb;
        // The fixed part of the tolerance is needed for the head-on case, where the total momentum
        // is zero and a relative limit alone would allow no rounding at all.
        Assert.True(Vector3.Distance(momentum, after) <= 1e-3f * momentum.Length() + 1e-3f, $"{name}: momentum {momentum} became {after}");
        // A plastic hit: no energy gained (no bounce); the exact cases below also show nothing was lost but the closing.
        float energy = 0.5f * (ma * (vax * vax + vaz * vaz) + mb * (vbx * vbx + vbz * vbz));
        float energyAfter = 0.5f * (ma * ra.velocity.LengthSquared() + mb * rb.velocity.LengthSquared());
        Assert.True(energyAfter <= energy * 1.001f, $"{name}: energy {energy} rose to {energyAfter}");
        Assert.Equal(0f, ra.velocity.Y);
        if (!float.IsNaN(eax))
        {
            Assert.Equal(eax, ra.velocity.X, 2);
            Assert.Equal(eaz, ra.velocity.Z, 2);
            Assert.Equal(ebx, rb.velocity.X, 2);
            Assert.Equal(ebz, rb.velocity.Z, 2);
        }
    }

    [Fact]
    public void Boxes_of_one_body_never_push_each_other()
    {
        using var host = new EngineHost();
        // The hull ends at z = 3 and x = 1.5. The header starts at z = 2.5 and the pipe at x =
        // 0.5, so both overlap the hull and would shove it if boxes of one body were tested
        // against each other.
        var (hull, rb) = Car("combine", new Vector3(0, 1, 0), new Vector3(3, 2, 6), 8000f);
        var header = Make.Box("header", new Vector3(0, 1, 3.5f), new Vector3(6, 1, 2), parent: hull.transform);
        var pipe = Make.Box("pipe", new Vector3(2, 1.5f, 0), new Vector3(3, 0.4f, 0.4f), parent: hull.transform);
        rb.velocity = new Vector3(3, 0, 0);
        Tick(host, 50);
        // Fifty steps are one second, so at 3 units per second the hull must be at x = 3; any push
        // would show as a difference.
        Assert.Equal(3f, hull.transform.position.X, 3);
        Assert.Equal(new Vector3(3, 0, 0), rb.velocity);
        Assert.Equal(new Vector3(0, 0, 3.5f), header.transform.localPosition);
        // Make.Box takes a world position even with a parent: the pipe's height of 1.5 becomes 0.5
        // under a hull at height 1.
        Assert.Equal(new Vector3(2, 0.5f, 0), pipe.transform.localPosition);
    }

    /// <summary>
    /// Names the joint type and which side owns it. The joint sits on the trailer, except in
    /// FixedJointOnTractor, where the tractor owns it and the trailer becomes the connected body.
    /// HitchOnParkedTractor is the hinge with a kinematic tractor.
    /// </summary>
    public enum Coupling { Hitch, Fixed, HitchOnParkedTractor, FixedJointOnTractor }

    [Theory]
    [InlineData(Coupling.Hitch)]
    [InlineData(Coupling.Fixed)]
    [InlineData(Coupling.HitchOnParkedTractor)]
    [InlineData(Coupling.FixedJointOnTractor)]
    public void A_jointed_tractor_and_trailer_never_push_each_other(Coupling coupling)
    {
        using var host = new EngineHost();
        var (tractor, trb) = Car("tractor", new Vector3(0, 1, 0), new Vector3(2.3f, 2, 4), 4500f);
        var (trailer, rrb) = Car("trailer", new Vector3(0, 1, -5), new Vector3(2.4f, 1.6f, 4), 2500f);
        // The drawbar reaches into the tractor's box, as it does on the hook.
        Make.Box("drawbar", new Vector3(0, 0.6f, -2.2f), new Vector3(0.2f, 0.2f, 1.4f), parent: trailer.transform);
        Joint joint = coupling switch
        {
            Coupling.Fixed => trailer.gameObject.AddComponent<FixedJoint>(),
            Coupling.FixedJointOnTractor => tractor.gameObject.AddComponent<FixedJoint>(),
            _ => trailer.gameObject.AddComponent<HingeJoint>(),
        };
        // In trailer space; with the trailer at z = -5 the hook is at z = -1.8, just inside the
        // tractor's rear at -2. The fixed joints keep their default anchor.
        if (joint is HingeJoint h) h.anchor = new Vector3(0, 0, 3.2f);
        joint.connectedBody = coupling == Coupling.FixedJointOnTractor ? rrb : trb;
        // The connected body is the one that is driven, so the body carrying the joint has to
        // follow it.
        Rigidbody driven = coupling == Coupling.FixedJointOnTractor ? rrb : trb;
        // The parked case has no driver; it only checks that the joint does not drift apart while
        // the boxes overlap.
        if (coupling == Coupling.HitchOnParkedTractor) trb.isKinematic = true;
        else
        {
            driven.gameObject.AddComponent<HoldVelocity>().hold = new Vector3(0, 0, 4);
            // A slight turn, so the joint is also tested while the two bodies change heading.
            driven.angularVelocity = new Vector3(0, 0.3f, 0);
        }
        var self = joint.body!;
        var other = joint.connectedBody!;
        Tick(host);
        // Read after one step, so the distances below count from a rig that has already been
        // through the solver once.
        var drivenStart = driven.transform.position;
        for (int i = 1; i <= 100; i++)
        {
            Tick(host);
            // Both anchors are turned into world space again after each step; for an intact joint
            // they are the same point in the ground plane.
            var eye = self.transform.TransformPoint(joint.anchor);
            var hook = other.transform.TransformPoint(joint.connectedAnchor);
            Assert.True(Flat(eye - hook) < 1e-3f, $"{coupling}: joint pulled {Flat(eye - hook)} apart at step {i}");
            if (coupling != Coupling.HitchOnParkedTractor)
            {
                Assert.Equal(new Vector3(0, 0, 4), driven.velocity);
                // At 4 units per second a free body covers 0.08 in a step, so the floor of 0.035
                // fails once the body is held back by more than about half.
                Assert.True(Flat(driven.transform.position - drivenStart) > 0.035f * i, $"{coupling}: held back at step {i}");
            }
        }
    }

    [Fact]
    public void A_car_hitting_a_towed_trailer_shoves_the_whole_rig_and_the_trailer_stays_on_its_hook()
    {
        using var host = new EngineHost();
        var (tractor, trb) = Car("tractor", new Vector3(0, 1, 0), new Vector3(2.3f, 2, 4), 4500f);
        var (trailer, rrb) = Car("trailer", new Vector3(0, 1, -5), new Vector3(2.4f, 1.6f, 4), 2500f);
        var hitch = trailer.gameObject.AddComponent<HingeJoint>();
        hitch.anchor = new Vector3(0, 0, 3.2f);
        hitch.connectedBody = trb;
        tractor.gameObject.AddComponent<HoldVelocity>().hold = new Vector3(0, 0, 2);
        // Turned by 90 degrees, the car's length of 4 lies along X. Its nose starts at x = 4 and
        // the trailer's side is at 1.2, so it has 2.8 units to cover before the hit.
        var (car, crb) = Car("car", new Vector3(6, 1, -5), new Vector3(2, 1.5f, 4), 1500f, yaw: -90f);
        car.gameObject.AddComponent<HoldVelocity>().hold = new Vector3(-8, 0, 0);
        for (int i = 0; i < 100; i++)
        {
            Tick(host);
            Assert.True(Depth(car, trailer) < 1e-3f, $"car inside the trailer by {Depth(car, trailer)} at step {i}");
            var eye = trailer.transform.TransformPoint(hitch.anchor);
            var hook = tractor.transform.TransformPoint(hitch.connectedAnchor);
            Assert.True(Flat(eye - hook) < 1e-3f, $"trailer off its hook by {Flat(eye - hook)} at step {i}");
        }
        // 1,500 kg against 7,000 kg of rig: the rig gives way, slowly.
        Assert.InRange(tractor.transform.position.X, -4f, -0.5f);
        _ = rrb;
        _ = crb;
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(30f, false)]
    [InlineData(30f, true)]
    public void A_parked_vehicle_is_shoved_by_a_moving_one_not_passed_through(float speed, bool wallBehind)
    {
        using var host = new EngineHost();
        var (truck, _) = Car("truck", new Vector3(0, 1.4f, 12), new Vector3(2.4f, 2.8f, 7), 6000f);
        truck.gameObject.AddComponent<ParkingBrake>();
        var (tractor, trb) = Car("tractor", new Vector3(0.8f, 1.3f, 0), new Vector3(2.3f, 2.6f, 4.2f), 4500f);
        tractor.gameObject.AddComponent<HoldVelocity>().hold = new Vector3(0, 0, speed);
        // The wall's near face is at 16 - 0.25 = 15.75 and the truck's front at 12 + 3.5 = 15.5,
        // so the truck has 0.25 units to give before it is pinned.
        BoxCollider? wall = wallBehind ? Make.Box("wall", new Vector3(0, 1, 16f), new Vector3(20, 2, 0.5f)) : null;
        float maxDepth = 0f;
        for (int i = 0; i < 100; i++)
        {
            Tick(host);
            maxDepth = MathF.Max(maxDepth, Depth(tractor, truck));
            // Always behind: the tractor's nose never gets past the truck's tail.
            Assert.True(tractor.transform.position.Z + 2.1f < truck.transform.position.Z - 3.5f + 0.1f, $"passed through at step {i}");
            if (wall is not null) Assert.True(Depth(truck, wall) < 1e-3f, $"truck pushed into the wall at step {i}");
        }
        // Against the wall the truck cannot give way while the tractor is set back to full speed
        // before each step, so a small overlap is accepted there.
        Assert.True(maxDepth < (wallBehind ? 0.1f : 1e-3f), $"overlap {maxDepth}");
        // Both speeds are reset before each step, so a plastic hit moves the pair at 4500 / 10500,
        // about 0.43 of the tractor's speed. At 10 the gap of 6.4 takes 0.64 s, which leaves 1.36
        // of the 2 s and about 5.8 units, above the floor of 5. With the wall the truck must rest
        // against it, at 12.25.
        if (wall is null) Assert.True(truck.transform.position.Z > 12f + speed * 0.5f, $"truck only at {truck.transform.position.Z}");
        else Assert.InRange(truck.transform.position.Z, 15.75f - 3.5f - 0.01f, 15.75f - 3.5f + 0.01f);
        // The tractor hits 0.8 off the truck's centre line, yet must not be pushed sideways.
        Assert.Equal(0.8f, tractor.transform.position.X, 3);
        _ = trb;
    }

    [Fact]
    public void Extreme_speeds_and_masses_never_make_a_contact_non_finite()
    {
        using var host = new EngineHost();
        // The numbers are near the ends of the float range, about 3.4e38: the sum of the two large
        // masses, a squared speed or a mass times a speed would overflow to infinity, and infinity
        // minus infinity gives NaN.
        var (a, ra) = Car("A", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), 1e-7f);
        var (b, rb) = Car("B", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 4), 3e38f);
        var (c, rc) = Car("C", new Vector3(0.5f, 0.5f, 9), new Vector3(2, 1, 4), 3e38f);
        ra.velocity = new Vector3(0, 0, 1e38f);
        rb.velocity = new Vector3(0, 0, -1e38f);
        // A NaN put in from outside must be gone after the first step and must not reach the box
        // it touches: B ends at z = 7, where C begins.
        rc.velocity = new Vector3(float.NaN, 0, 0);
        for (int i = 0; i < 20; i++)
        {
            Tick(host);
            foreach (var body in new[] { ra, rb, rc })
                Assert.True(Mathf.IsFinite(body.transform.position) && Mathf.IsFinite(body.velocity), $"{body.name}: {body.transform.position} {body.velocity}");
        }
        _ = (a, b, c);
    }
}
