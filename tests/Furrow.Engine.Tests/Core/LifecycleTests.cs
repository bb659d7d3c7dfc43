/*
 * Pins down when behaviours wake, start, update and die, and what the object searches, messages,
 * prefabs and resources do around that. Most tests put Probe components on named objects, drive
 * frames with EngineHost.Step and compare the static Probe.Journal with the expected entries.
 * Awake and OnEnable are journalled as soon as an object goes live, while Start waits for a frame,
 * so the asserts placed before a Step are as much a part of the tests as those after it.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// The journal is static and outlives a test, while xUnit makes a new instance of this class
    /// for each one, so it is emptied here.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The dot keeps a short name from matching a longer one: "a." does not pick up "after.Update".
    /// </summary>
    private static List<string> Of(string name) => Probe.Journal.Where(j => j.StartsWith(name + ".")).ToList();

    [Fact]
    public void Batch_built_objects_wake_together_in_creation_order_and_start_before_their_first_update()
    {
        _host.Build(() =>
        {
            new GameObject("a").AddComponent<Probe>();
            Assert.Empty(Probe.Journal); // nothing wakes while the batch is being built
            new GameObject("b").AddComponent<Probe>();
        });
        // Waking goes object by object, Awake and OnEnable together, whereas the frame below
        // finishes each phase for both objects before the next phase begins.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Probe.Journal);

        Probe.Journal.Clear();
        _host.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void AddComponent_on_a_live_object_wakes_at_once_and_an_object_made_during_update_starts_next_frame()
    {
        var go = new GameObject("live");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "live.Awake", "live.OnEnable" }, Probe.Journal);

        p.onUpdate = self =>
        {
            // Clears itself first, so the second frame does not make another object.
            self.onUpdate = null;
            new GameObject("late").AddComponent<Probe>();
        };
        _host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Of("late"));
        _host.Step();
        // Index 2 is the entry after Awake and OnEnable: Start came in the second frame, though
        // the object was awake during the first.
        Assert.Equal("late.Start", Of("late")[2]);
        Assert.Contains("late.Update", Of("late"));
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_disabled_behaviours_start_when_enabled()
    {
        var go = new GameObject("sleeper");
        // Switched off before the component is added; on a live object AddComponent would wake it
        // at once.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Probe.Journal);

        go.SetActive(true);
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable" }, Probe.Journal);

        // Disabled before a frame has run, so Start is still owed. It is held back until the
        // behaviour is enabled again, not dropped.
        p.enabled = false;
        Assert.Equal("sleeper.OnDisable", Probe.Journal[^1]);
        _host.Step();
        Assert.DoesNotContain("sleeper.Start", Probe.Journal);
        p.enabled = true;
        _host.Step();
        Assert.Contains("sleeper.Start", Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Probe>();
        parent.SetActive(false);
        // The child's own switch stays on; it is off just because its parent is.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_children_included_and_twice_is_harmless()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();

        EngineObject.Destroy(parent);
        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive()); // still there for the rest of this frame
        _host.Step();
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        // Both objects still get their updates in the frame that ends them, so entries ending in
        // "Update" are filtered out, which covers FixedUpdate and LateUpdate too. All OnDisable
        // calls come before the first OnDestroy, parent before child, and the second Destroy adds
        // no entries.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Probe.Journal.Where(j => !j.EndsWith("Update")));
        Assert.Null(GameObject.Find("p"));

        // Using a destroyed object: no exception, nothing happens.
        parent.SetActive(false);
        parent.AddComponent<Probe>();
        parent.SendMessage("Anything");
        EngineObject.Destroy(parent);
        // Runs a frame so that anything the calls above had queued would show up as an exception
        // here.
        _host.Step();
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = new GameObject("keeper");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(p);
        _host.Step();
        Assert.True(go.IsAlive());
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        // Created before the Probe, so that its exception comes earlier in the same update pass
        // and could cut the other one off.
        var t = new GameObject("t").AddComponent<Thrower>();
        new GameObject("after").AddComponent<Probe>();
        _host.Step();
        _host.Step();
        // Two updates in two frames: a behaviour that throws is not switched off.
        Assert.Equal(2, t.updates);
        Assert.Equal(2, Of("after").Count(j => j == "after.Update"));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom") && l.Message.Contains("Thrower.Update"));
    }

    [Fact]
    public void SendMessage_calls_by_name_with_or_without_argument_and_is_silent_when_none_has_it()
    {
        var m = new GameObject("m").AddComponent<Messenger>();
        m.SendMessage("Hello", "there");
        m.SendMessage("Ping");
        m.SendMessage("Nobody", 5);
        // Hello and Ping are private in Messenger, so the lookup by name reaches non-public
        // methods.
        Assert.Equal("there", m.got);
        Assert.Equal(1, m.plainCalls);
        // The message nobody handles leaves no warning either.
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void Quit_and_pause_reach_every_live_behaviour()
    {
        new GameObject("q").AddComponent<Probe>();
        _host.Pause(true);
        _host.Pause(false);
        _host.Quit();
        // Skips Awake and OnEnable. There is no Start entry to skip because no frame has run.
        Assert.Equal(new[] { "q.Pause", "q.Resume", "q.Quit" }, Of("q").Skip(2));
        _host.Quit(); // once only
        Assert.Single(Of("q"), j => j == "q.Quit");
    }

    [Fact]
    public void Find_operations_skip_inactive_and_destroyed_objects()
    {
        var a = new GameObject("a") { tag = "farm" };
        var b = new GameObject("b") { tag = "farm" };
        var c = new GameObject("c") { tag = "farm" };
        c.SetActive(false);
        a.AddComponent<Probe>();
        EngineObject.Destroy(b);
        // Destroy works at the end of a frame, so b would still be found without this step.
        _host.Step();
        Assert.Equal(new[] { a }, GameObject.FindGameObjectsWithTag("farm"));
        Assert.Same(a, GameObject.FindWithTag("farm"));
        Assert.NotNull(EngineObject.FindObjectOfType<Probe>());
        var child = new GameObject("child");
        child.transform.SetParent(a.transform);
        Assert.Same(a.GetComponent<Probe>(), child.GetComponentInParent<Probe>());
        // The search returns the Transform of a as well as the child's; the predicate picks out
        // the child's.
        Assert.Single(a.GetComponentsInChildren<Transform>(), t => t == child.transform);
    }

    [Fact]
    public void Prefab_copies_build_whole_then_wake_and_keep_their_local_placement_under_the_parent()
    {
        var prefab = new Prefab("crate", root =>
        {
            root.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
            var part = new GameObject("part");
            part.transform.SetParent(root.transform, false);
            root.AddComponent<Probe>();
            part.AddComponent<Probe>();
            // This runs inside Instantiate, while the copy is being built, and shows that neither
            // Probe has woken by then.
            Assert.Empty(Probe.Journal);
        });
        var parent = new GameObject("shelf");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(prefab, parent.transform);
        Assert.Equal(new[] { "crate.Awake", "crate.OnEnable", "part.Awake", "part.OnEnable" }, Probe.Journal);
        // The local position (1, 0, 0) is kept under a shelf at (10, 0, 0), which makes 11 in the
        // world.
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), copy.transform.position);
        Assert.Same(parent.transform, copy.transform.parent);
    }

    private sealed class Prices : DataAsset { public int value; }
    private sealed class Other : DataAsset { }

    [Fact]
    public void Resources_build_an_asset_once_per_world_and_refuse_bad_asks_with_null()
    {
        int built = 0;
        // The factory counts its runs, so two loads with one build show that the asset is kept and
        // handed out again.
        Resources.Register("Test/Prices", () => { built++; return new Prices { value = 7 }; });
        Resources.Register("Test/Broken", () => throw new InvalidOperationException("no data"));
        var a = Resources.Load<Prices>("Test/Prices");
        Assert.Same(a, Resources.Load<Prices>("Test/Prices"));
        Assert.Equal((7, 1), (a!.value, built));
        // The path exists but holds a Prices, and a request for another type gives null, not a
        // cast exception.
        Assert.Null(Resources.Load<Other>("Test/Prices"));
        Assert.Null(Resources.Load<Prices>("Test/Missing"));
        Assert.Null(Resources.Load<Prices>(null!));
        // The factory's exception does not reach the caller: Load returns null and the reason goes
        // to the log.
        Assert.Null(Resources.Load<Prices>("Test/Broken"));
        Assert.True(_host.Log.Contains("could not be built"));
    }
}
