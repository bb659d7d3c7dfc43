/*
 * Checks the Animator: entering states, posing child objects from keyed tracks, and moving on by
 * triggers, bools or the end of a state. UnloadRig builds a controller with three states for an
 * arm that swings out and back; other tests build smaller controllers or use none. Play,
 * SetTrigger and SetBool change the state within the call, while poses and end-of-state moves
 * advance as the host runs frames.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Media;

public sealed class AnimatorTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An unload arm: "idle", "unload" (swings the pipe out over 1 s), "return" (back over 1 s, then idle).</summary>
    private static (Animator anim, Transform pipe) UnloadRig()
    {
        var root = new GameObject("Harvester");
        var pipe = new GameObject("Pipe");
        pipe.transform.SetParent(root.transform, false);
        var c = new AnimatorController("UnloadArm");
        c.AddState("idle", 0f);
        // The rotation has a single key, at 1 s, while the position has one at each end. No Then
        // follows, so the state holds its last pose.
        c.AddState("unload", 1f).Track("Pipe").Position(0f, Vector3.Zero).Position(1f, new Vector3(2, 0, 0)).Rotation(1f, new Vector3(0, 90, 0));
        c.AddState("return", 1f).Then("idle").Track("Pipe").Position(0f, new Vector3(2, 0, 0)).Position(1f, Vector3.Zero);
        c.AddTrigger("unload", "unload");
        // Limited to "unload", so the trigger has nothing to fire from while the arm is idle.
        c.AddTrigger("return", "return", fromState: "unload");
        var anim = root.AddComponent<Animator>();
        anim.controller = c;
        return (anim, pipe.transform);
    }

    [Fact]
    public void Play_enters_a_state_and_poses_children_over_time()
    {
        var (anim, pipe) = UnloadRig();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        anim.Play("unload");
        Assert.Equal("unload", anim.currentState);
        _host.RunFor(0.5f);
        // Halfway between the keys at 0 and 2; the last argument compares to one decimal, since
        // frames need not land exactly on 0.5 s.
        Assert.Equal(1f, pipe.localPosition.X, 1);
        // Brings the total to 1.5 s in a state of 1 s, so the pose must stop at the last key
        // instead of running past it.
        _host.RunFor(1f);
        Assert.Equal(new Vector3(2, 0, 0), pipe.localPosition);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
        Assert.Equal(90f, Mathf.ToEuler(pipe.localRotation).Y, 1);

        anim.Play("unload");                        // already playing: runs on
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
        anim.Play("unload", 0, 0f);                 // a time given: starts over
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // No frame has run since Play, so restarting at a given time must also apply the pose at
        // that time.
        Assert.Equal(Vector3.Zero, pipe.localPosition);
    }

    [Fact]
    public void States_that_end_at_once_hand_over_in_the_same_frame_and_a_ring_of_them_does_not_spin()
    {
        var go = new GameObject("Gate");
        var c = new AnimatorController("Gate");
        c.AddState("closed", 0f);
        c.AddState("open", 0f).Then("opened");     // a pose to jump to, then hold
        c.AddState("opened", 2f, loop: true);
        c.AddState("ping", 0f).Then("pong");       // a ring with no time in it
        c.AddState("pong", 0f).Then("ping");
        var anim = go.AddComponent<Animator>();
        anim.controller = c;

        // A state of length zero is over as soon as it is entered, so one frame is enough to pass
        // through "open" into "opened".
        anim.Play("open");
        _host.Step();
        Assert.Equal("opened", anim.currentState);

        anim.Play("ping");
        _host.Step();                               // used to recurse until the stack ran out
        // Either state will do; what counts is that the step returns and leaves the animator in
        // one of the two.
        Assert.Contains(anim.currentState, new[] { "ping", "pong" });
        _host.Step();
    }

    [Fact]
    public void Triggers_follow_transitions_and_wait_until_one_can_fire()
    {
        var (anim, pipe) = UnloadRig();
        anim.SetTrigger("return");                  // no transition from idle: stays set
        Assert.Equal("idle", anim.currentState);
        Assert.True(anim.IsTriggerSet("return"));

        anim.SetTrigger("unload");                  // idle -> unload, and the waiting "return" fires from there
        // Both transitions fire inside the one SetTrigger call, with no frame in between, and
        // firing uses up the waiting trigger.
        Assert.Equal("return", anim.currentState);
        Assert.False(anim.IsTriggerSet("return"));

        _host.RunFor(1.2f);                         // "return" ends into "idle"
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // The last key of "return" is at zero and "idle" has no track of its own, so the pipe
        // stays where "return" left it.
        Assert.Equal(Vector3.Zero, pipe.localPosition);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_pose_and_unknown_states_are_refused()
    {
        var (anim, pipe) = UnloadRig();
        anim.Play("unload");
        _host.RunFor(0.25f);
        var at = pipe.localPosition;
        // Set in mid-swing, a quarter of the way out, so any further advance would change the
        // position.
        Time.timeScale = 0f;
        _host.RunFor(1f);
        Assert.Equal(at, pipe.localPosition);

        // A name the controller does not have leaves the current state alone and logs a message.
        anim.Play("fly");
        Assert.Equal("unload", anim.currentState);
        Assert.Contains(_host.Log.Messages, m => m.Contains("no state 'fly'"));
    }

    [Fact]
    public void Without_a_controller_states_and_triggers_are_still_tracked_by_name()
    {
        var anim = new GameObject("Plough").AddComponent<Animator>();
        anim.Play("open");
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("open"));
        anim.SetTrigger("close");
        // With no transitions to look up, the trigger's name itself becomes the current state.
        Assert.Equal("close", anim.currentState);
    }

    [Fact]
    public void Bool_transitions_fire_when_the_value_turns()
    {
        var c = new AnimatorController();
        c.AddState("closed", 0f);
        c.AddState("open", 0f);
        c.AddBoolTransition("working", true, "open");
        c.AddBoolTransition("working", false, "closed");
        var anim = new GameObject("Seeder").AddComponent<Animator>();
        anim.controller = c;
        anim.SetBool("working", true);
        // The bool transitions have no source state; the value decides, and the change shows at
        // once without a frame.
        Assert.Equal("open", anim.currentState);
        anim.SetBool("working", false);
        Assert.Equal("closed", anim.currentState);
    }
}
