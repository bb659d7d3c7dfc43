/*
 * Checks when trigger enter, stay and exit callbacks are raised for pairs of boxes, and which of
 * the two objects hears them. A test creates its EngineHost first, builds colliders and bodies,
 * changes something, then advances the physics with Tick. TriggerLog components record what an
 * object hears as strings such as "Enter:car", where the name is that of the other object, and the
 * tests compare those lists in order. Scene supplies the pair of boxes that many of the tests
 * share, while the others build their own with Make.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    // One frame of exactly one fixed step.
    private static void Tick(EngineHost host, int n = 1)
    {
        for (int i = 0; i < n; i++) host.Step(Time.fixedDeltaTime);
    }

    /// <summary>
    /// A trigger box without a body, spanning -1 to 1 on each axis, and a solid unit box that
    /// carries the kinematic body. With both unrotated and level, they touch while the car's centre
    /// is at most 1.5 from the origin on x and z.
    /// </summary>
    private sealed class Scene
    {
        public readonly BoxCollider zone, car;
        public readonly TriggerLog zoneLog, carLog;
        public readonly Rigidbody body;

        public Scene(Vector3 carAt)
        {
            zone = Make.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            zoneLog = zone.gameObject.AddComponent<TriggerLog>();
            car = Make.Box("car", carAt, Vector3.One);
            carLog = car.gameObject.AddComponent<TriggerLog>();
            body = Make.Body(car.gameObject, kinematic: true);
        }
    }

    [Fact]
    public void Enter_then_stay_every_step_then_one_exit_on_both_sides()
    {
        using var host = new EngineHost();
        var s = new Scene(new Vector3(-5, 0, 0));
        Tick(host);
        Assert.Empty(s.zoneLog.events);

        // The move is only requested here; the next step carries it out and reports the new
        // overlap within that same step.
        s.body.MovePosition(Vector3.Zero);
        Tick(host);
        Assert.Equal(new[] { "Enter:car" }, s.zoneLog.events);
        Assert.Equal(new[] { "Enter:zone" }, s.carLog.events);

        Tick(host, 3);
        Assert.Equal(new[] { "Enter:car", "Stay:car", "Stay:car", "Stay:car" }, s.zoneLog.events);

        // The second step gives a repeated exit the chance to show up in the count below.
        s.body.MovePosition(new Vector3(5, 0, 0));
        Tick(host, 2);
        Assert.Equal("Exit:car", s.zoneLog.Last);
        Assert.Equal("Exit:zone", s.carLog.Last);
        Assert.Equal(1, s.zoneLog.Count("Exit:car"));
        Assert.Equal(0, PhysicsWorld.Current.TriggerContactCount);
    }

    [Fact]
    public void Touching_faces_count_as_overlap_and_a_rotated_box_is_tested_by_its_real_shape()
    {
        using var host = new EngineHost();
        // Car corner-on to a zone turned 45°: the world boxes overlap but the shapes do not.
        var s = new Scene(new Vector3(1.9f, 0, 1.9f));
        // The turned zone reaches about 1.414 along x and z, and the car starts at 1.4, so the
        // bounds overlap slightly. Along the diagonal the zone ends at 1 while the car's nearest
        // corner lies at about 1.98.
        s.zone.transform.rotation = Mathf.Euler(0, 45, 0);
        Tick(host);
        Assert.Empty(s.zoneLog.events);
        // Face to face exactly: a contact.
        s.zone.transform.rotation = Quaternion.Identity;
        // The car now spans x from 1.0 to 2.0, so it shares only the plane x = 1 with the zone.
        s.body.MovePosition(new Vector3(1.5f, 0, 0));
        Tick(host);
        Assert.Equal(new[] { "Enter:car" }, s.zoneLog.events);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum Removal { DestroyCar, DestroyZone, DestroyImmediateCar, DeactivateCar, DeactivateZoneParent, DisableCarCollider, DestroyCarCollider }

    [Theory]
    [InlineData(Removal.DestroyCar)]
    [InlineData(Removal.DestroyZone)]
    [InlineData(Removal.DestroyImmediateCar)]
    [InlineData(Removal.DeactivateCar)]
    [InlineData(Removal.DeactivateZoneParent)]
    [InlineData(Removal.DisableCarCollider)]
    [InlineData(Removal.DestroyCarCollider)]
    public void Removing_a_side_mid_overlap_raises_one_exit_on_the_side_that_remains(Removal how)
    {
        using var host = new EngineHost();
        // Gives the zone an ancestor, so that it can be made inactive without touching its own
        // object.
        var zoneParent = new GameObject("zoneParent");
        var s = new Scene(Vector3.Zero);
        s.zone.transform.SetParent(zoneParent.transform);
        Tick(host, 2);
        Assert.Equal(new[] { "Enter:car", "Stay:car" }, s.zoneLog.events);

        switch (how)
        {
            case Removal.DestroyCar: EngineObject.Destroy(s.car.gameObject); break;
            case Removal.DestroyZone: EngineObject.Destroy(s.zone.gameObject); break;
            case Removal.DestroyImmediateCar: EngineObject.DestroyImmediate(s.car.gameObject); break;
            case Removal.DeactivateCar: s.car.gameObject.SetActive(false); break;
            case Removal.DeactivateZoneParent: zoneParent.SetActive(false); break;
            case Removal.DisableCarCollider: s.car.enabled = false; break;
            case Removal.DestroyCarCollider: EngineObject.Destroy(s.car); break;
        }
        // A deferred Destroy needs one step before the pair is gone and another to report it. The
        // remaining step would reveal a second exit.
        Tick(host, 3);

        // Picks the listener that must still be alive and the name it should hear. For DestroyZone
        // that is the car's log with "Exit:zone"; for DestroyCar it is the zone's log with
        // "Exit:car".
        bool zoneGone = how is Removal.DestroyZone or Removal.DeactivateZoneParent;
        var survivor = zoneGone ? s.carLog : s.zoneLog;
        var otherName = zoneGone ? "zone" : "car";
        Assert.Equal(1, survivor.Count("Exit:" + otherName));
        Assert.Equal("Exit:" + otherName, survivor.Last);
        // The contact itself must be dropped too, not just reported as ended.
        Assert.Equal(0, PhysicsWorld.Current.TriggerContactCount);

        // The side whose collider alone went away (its object still active) hears the exit too.
        // (A deferred Destroy takes effect at the end of the frame: that frame's step still sees the pair.)
        if (how is Removal.DisableCarCollider or Removal.DestroyCarCollider)
        {
            Assert.Equal(1, s.carLog.Count("Exit:zone"));
            Assert.Equal("Exit:zone", s.carLog.Last);
        }
        // An inactive or destroyed object hears nothing more.
        if (how is Removal.DeactivateCar or Removal.DestroyCar or Removal.DestroyImmediateCar)
            Assert.DoesNotContain("Exit:zone", s.carLog.events);
    }

    [Fact]
    public void Reactivating_or_re_enabling_inside_the_zone_enters_again()
    {
        using var host = new EngineHost();
        // The car never moves in this test. Each switch is followed by exactly one step, so a
        // contact lasts a single step and no Stay appears between an Enter and its Exit.
        var s = new Scene(Vector3.Zero);
        Tick(host);
        s.car.gameObject.SetActive(false);
        Tick(host);
        s.car.gameObject.SetActive(true);
        Tick(host);
        s.car.enabled = false;
        Tick(host);
        s.car.enabled = true;
        Tick(host);
        Assert.Equal(new[] { "Enter:car", "Exit:car", "Enter:car", "Exit:car", "Enter:car" }, s.zoneLog.events);
    }

    [Fact]
    public void Destroying_the_other_object_from_an_enter_callback_ends_the_contact_cleanly()
    {
        using var host = new EngineHost();
        var s = new Scene(Vector3.Zero);
        // Removes the car while the step is still delivering callbacks for this very contact. The
        // zone must still get its one exit, and the car's log must keep its Enter without gaining
        // an Exit.
        s.zoneLog.onEnter = other => EngineObject.DestroyImmediate(other.gameObject);
        Tick(host, 3);
        Assert.Equal(new[] { "Enter:car", "Exit:car" }, s.zoneLog.events);
        Assert.Equal(new[] { "Enter:zone" }, s.carLog.events);
        Assert.Equal(0, PhysicsWorld.Current.TriggerContactCount);
    }

    [Fact]
    public void Trigger_on_a_child_of_a_body_reports_to_the_child_not_the_parent()
    {
        using var host = new EngineHost();
        var plant = Make.Box("plant", new Vector3(0, 0, 3), new Vector3(0.5f, 1, 0.5f), trigger: true);
        var plantLog = plant.gameObject.AddComponent<TriggerLog>();
        var tractor = new GameObject("tractor");
        var rootLog = tractor.AddComponent<TriggerLog>();
        var rb = Make.Body(tractor, kinematic: true);
        var cutter = Make.Box("cutter", new Vector3(0, 0, 2), new Vector3(2, 1, 0.5f), parent: tractor.transform);
        var cutterLog = cutter.gameObject.AddComponent<TriggerLog>();
        // The cutter has no body of its own and is attached to the one on its parent. That body is
        // what lets it form contacts with the static plant.
        Assert.Same(rb, cutter.attachedRigidbody);

        // Moving the root by 1 carries the cutter from z = 2 to z = 3, right onto the plant. The
        // callbacks go to the object with the collider, so the tractor that owns the body hears
        // nothing.
        rb.MovePosition(new Vector3(0, 0, 1));
        Tick(host);
        Assert.Equal(new[] { "Enter:cutter" }, plantLog.events);
        Assert.Equal(new[] { "Enter:plant" }, cutterLog.events);
        Assert.Empty(rootLog.events);
    }

    [Fact]
    public void No_contact_without_a_body_nor_between_two_solids_nor_within_one_body()
    {
        using var host = new EngineHost();
        // Two static triggers overlapping: neither side has a body.
        var a = Make.Box("a", Vector3.Zero, Vector3.One, trigger: true);
        var b = Make.Box("b", Vector3.Zero, Vector3.One, trigger: true);
        var aLog = a.gameObject.AddComponent<TriggerLog>();
        // A solid body inside a solid static box.
        var wall = Make.Box("wall", new Vector3(10, 0, 0), Vector3.One);
        var wallLog = wall.gameObject.AddComponent<TriggerLog>();
        var rock = Make.Box("rock", new Vector3(10, 0, 0), Vector3.One);
        Make.Body(rock.gameObject, kinematic: true);
        // A vehicle's own trigger overlapping its own solid box.
        var car = Make.Box("car", new Vector3(20, 0, 0), Vector3.One);
        Make.Body(car.gameObject, kinematic: true);
        var hook = Make.Box("hook", new Vector3(20, 0, 0), Vector3.One, trigger: true, parent: car.transform);
        var hookLog = hook.gameObject.AddComponent<TriggerLog>();

        Tick(host, 3);
        Assert.Empty(aLog.events);
        Assert.Empty(wallLog.events);
        Assert.Empty(hookLog.events);
        _ = b;
    }

    [Fact]
    public void Two_bodies_make_one_contact_not_two()
    {
        using var host = new EngineHost();
        // Both boxes are triggers and both have bodies, so the pair qualifies from either side.
        // The exact lists show that it is still handled once per step: one Enter, then one Stay.
        var hook = Make.Box("hook", Vector3.Zero, Vector3.One, trigger: true);
        Make.Body(hook.gameObject, kinematic: true);
        var hookLog = hook.gameObject.AddComponent<TriggerLog>();
        var eye = Make.Box("eye", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        Make.Body(eye.gameObject, kinematic: true);
        var eyeLog = eye.gameObject.AddComponent<TriggerLog>();
        Tick(host, 2);
        Assert.Equal(new[] { "Enter:eye", "Stay:eye" }, hookLog.events);
        Assert.Equal(new[] { "Enter:hook", "Stay:hook" }, eyeLog.events);
    }

    [Fact]
    public void Driving_through_a_row_of_plants_touches_each_once()
    {
        using var host = new EngineHost();
        var logs = new List<TriggerLog>();
        for (int i = 0; i < 100; i++)
        {
            // Plants are 0.4 deep and 1.5 apart, which leaves gaps of 1.1. The header is 0.5 deep,
            // so it leaves one plant before it reaches the next.
            var p = Make.Box("plant" + i, new Vector3(0, 0, i * 1.5f), new Vector3(0.4f, 1, 0.4f), trigger: true);
            logs.Add(p.gameObject.AddComponent<TriggerLog>());
        }
        var header = Make.Box("header", new Vector3(0, 0, -3), new Vector3(3, 1, 0.5f));
        var rb = Make.Body(header.gameObject);
        rb.velocity = new Vector3(0, 0, 10);
        // At 10 units per second the header covers 170 units, from z = -3 to about 167. The last
        // plant stands at 148.5, so its exit falls within the run as well.
        host.RunFor(17f);
        Assert.All(logs, l =>
        {
            Assert.Equal(1, l.Count("Enter:header"));
            Assert.Equal(1, l.Count("Exit:header"));
        });
    }

    [Fact]
    public void Losing_the_body_or_the_trigger_flag_ends_the_contact_and_a_paused_game_reports_nothing()
    {
        using var host = new EngineHost();
        var s = new Scene(Vector3.Zero);
        Tick(host);
        // Destroy is deferred, so the first step still sees the body and reports a Stay; the Exit
        // follows in the second.
        EngineObject.Destroy(s.body);
        Tick(host, 2);
        Assert.Equal(new[] { "Enter:car", "Stay:car", "Exit:car" }, s.zoneLog.events);

        // The car needs a new body before the trigger flag can be tested, because a pair without a
        // body on either side makes no contact.
        Make.Body(s.car.gameObject, kinematic: true);
        Tick(host);
        s.zone.isTrigger = false;
        Tick(host);
        Assert.Equal("Exit:car", s.zoneLog.Last);

        s.zone.isTrigger = true;
        // Overlap, body and flag are all in place again, but at time scale 0 no physics step
        // reports them. The Enter arrives with the first step after the scale returns to 1.
        Time.timeScale = 0f;
        host.RunFor(1f);
        Assert.Equal("Exit:car", s.zoneLog.Last);
        Time.timeScale = 1f;
        Tick(host);
        Assert.Equal("Enter:car", s.zoneLog.Last);
    }

    [Fact]
    public void A_switched_off_behaviour_still_hears_its_triggers()
    {
        using var host = new EngineHost();
        var s = new Scene(Vector3.Zero);
        // Only the listening behaviour is switched off. Its object and the zone's collider stay
        // active, so the contact forms and the callback is delivered.
        s.zoneLog.enabled = false;
        Tick(host);
        Assert.Equal(new[] { "Enter:car" }, s.zoneLog.events);
    }

    [Fact]
    public void Ignored_layer_pairs_make_no_contact()
    {
        using var host = new EngineHost();
        var s = new Scene(Vector3.Zero);
        s.car.gameObject.layer = 9;
        Physics.IgnoreLayerCollision(0, 9);
        Tick(host, 2);
        Assert.Empty(s.zoneLog.events);
        // Nothing moves between the two checks; lifting the rule is enough for the next step to
        // report the overlap.
        Physics.IgnoreLayerCollision(0, 9, false);
        Tick(host);
        Assert.Equal(new[] { "Enter:car" }, s.zoneLog.events);
    }

    [Fact]
    public void Triggers_reported_in_the_step_after_FixedUpdate_moved_the_body()
    {
        using var host = new EngineHost();
        var s = new Scene(new Vector3(-5, 0, 0));
        var mover = s.car.gameObject.AddComponent<MoveInFixedUpdate>();
        mover.target = Vector3.Zero;
        // A single step has to run FixedUpdate, apply the requested move from -5 to 0 and then
        // look for overlaps, in that order. Otherwise the Enter would come a step late.
        Tick(host);
        Assert.Equal(new[] { "Enter:car" }, s.zoneLog.events);
    }

    private sealed class MoveInFixedUpdate : Behaviour
    {
        public Vector3 target;
        /// <summary>
        /// Overrides nothing, so the engine has to find it by name. It requires a Rigidbody on the
        /// same object and would throw without one.
        /// </summary>
        private void FixedUpdate() => GetComponent<Rigidbody>()!.MovePosition(target);
    }
}
