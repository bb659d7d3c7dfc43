/*
 * Checks the transform conventions: forward is +Z, right is +X, a positive yaw turns forward
 * toward +X, and angles are in degrees. The tests place objects, parent them and compare world
 * vectors through Near, which allows for rounding. No frame is stepped, so a change to a parent
 * must show in its children at once.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, because rotations through sines and cosines rarely give exact
    /// components.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_turns_forward_toward_plus_x_and_euler_round_trips()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        Near(-Vector3.UnitZ, t.right);
        // Three different non-zero angles, so a wrong axis order in either conversion would not
        // come back as the same triple.
        t.eulerAngles = new Vector3(30, 45, 10);
        Near(new Vector3(30, 45, 10), t.eulerAngles);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_placement_as_asked()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 2, 3);
        a.SetParent(parent, worldPositionStays: true);
        // The world position holds although the parent is moved, turned and scaled; the local
        // values must absorb all three.
        Near(new Vector3(1, 2, 3), a.position);

        var b = new GameObject("b").transform;
        b.localPosition = new Vector3(0, 0, 1);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), b.position); // one unit forward, scaled by two, turned to +X
        Near(b.position, parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(b.position));

        // The local offset (0, 0, 1) doubles to 2 and turns to +X, so with the parent at the
        // origin the child lands on (2, 0, 0).
        parent.position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), b.position); // children follow
        // The first child took index 0, so the second one is at 1.
        Assert.Equal(1, parent.GetChild(1).GetSiblingIndex());
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_cycles_are_refused()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.forward);
        t.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, t.forward);

        var child = new GameObject("c").transform;
        child.SetParent(t);
        // This would make the object its own grandparent. The call is refused with a log line and
        // the old parent, none, stays.
        t.SetParent(child);
        Assert.Null(t.parent);
        Assert.True(_host.Log.Contains("refused"));
    }

    [Fact]
    public void Rotate_in_self_and_world_space()
    {
        var p = new GameObject("p").transform;
        p.eulerAngles = new Vector3(0, 90, 0);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        // The parent's 90 degrees and the child's own 90 add up to 180, so forward points to -Z.
        c.Rotate(0, 90, 0);
        Near(-Vector3.UnitZ, c.forward);
        // Turning by -180 about the world's vertical axis cancels those 180 degrees and brings
        // forward back to +Z.
        c.Rotate(new Vector3(0, -180, 0), Space.World);
        Near(Vector3.UnitZ, c.forward);
    }
}
