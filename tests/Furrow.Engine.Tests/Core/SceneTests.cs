/*
 * Checks how scenes load, replace one another, stack and unload, as seen through SceneManager and
 * GameObject.Find. The constructor registers "One" with three objects and "Two" with one, both
 * built by Builder, which yields after each object so that a load can spread over frames. Probe
 * components write lifecycle events to a static journal from which the tests read the order. That
 * journal is shared between tests, so the constructor clears it first.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public SceneTests()
    {
        Probe.Journal.Clear();
        _host.RegisterScene("One", () => Builder("one", 3));
        _host.RegisterScene("Two", () => Builder("two", 1));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Yields the fraction done after each object: with three steps 1/3, 2/3, then 1. An object
    /// exists before its yield, so a load can be observed half built.
    /// </summary>
    private static IEnumerable<float> Builder(string prefix, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            new GameObject($"{prefix}{i}").AddComponent<Probe>();
            yield return (i + 1f) / steps;
        }
    }

    [Fact]
    public void An_async_load_climbs_over_frames_and_wakes_its_objects_only_when_active()
    {
        var op = SceneManager.LoadSceneAsync("One");
        Assert.False(op.isDone);
        _host.Step();
        Assert.InRange(op.progress, 0.01f, 0.99f);
        // Objects made so far must still be asleep; a wake during the load would show up here.
        Assert.Empty(Probe.Journal);
        _host.Steps(3);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        // Only the first six entries are compared, since later events may follow. Awake and
        // OnEnable run as a pair for one object before the next one wakes.
        Assert.Equal(new[] { "one0.Awake", "one0.OnEnable", "one1.Awake", "one1.OnEnable", "one2.Awake", "one2.OnEnable" }, Probe.Journal.Take(6));
    }

    [Fact]
    public void A_single_load_unloads_all_but_the_persistent_scene_and_an_additive_load_keeps_them()
    {
        _host.LoadScene("One");
        var kept = GameObject.Find("one0")!;
        EngineObject.DontDestroyOnLoad(kept);
        _host.LoadScene("Two", LoadSceneMode.Additive);
        Assert.NotNull(GameObject.Find("one1"));
        Assert.NotNull(GameObject.Find("two0"));
        Assert.Equal("One", SceneManager.GetActiveScene().name);

        Probe.Journal.Clear();
        _host.LoadScene("Two");
        Assert.Null(GameObject.Find("one1"));
        Assert.Same(kept, GameObject.Find("one0"));
        Assert.Contains("one1.OnDestroy", Probe.Journal);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.sceneCount); // no empty stand-in left behind
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_changes_nothing()
    {
        _host.LoadScene("One");
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // The operation is done before any frame runs, so code waiting on it does not hang.
        Assert.True(op.isDone);
        _host.Step();
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("one0"));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Nowhere"));
    }

    [Fact]
    public void After_first_scene_hooks_run_after_every_awake_and_before_any_start_once()
    {
        Action hook = () => Probe.Journal.Add("hook");
        _host.World.AddAfterFirstSceneHook(hook);
        _host.World.AddAfterFirstSceneHook(hook); // twice: still runs once
        _host.LoadScene("One");
        _host.LoadScene("Two");
        var at = Probe.Journal.IndexOf("hook");
        // The last Awake of the three objects sits at index 4 and its OnEnable at 5, so the hook
        // must be at 4 + 2 = 6.
        Assert.Equal(Probe.Journal.FindLastIndex(j => j.StartsWith("one") && j.EndsWith("Awake")) + 2, at);
        // FindIndex gives -1 when no Start was journalled, so this also fails if Start never ran.
        Assert.True(Probe.Journal.FindIndex(j => j.EndsWith("Start")) > at);
        Assert.Single(Probe.Journal, j => j == "hook");
    }

    [Fact]
    public void Unloading_the_last_scene_leaves_an_empty_active_scene_whose_objects_the_next_load_removes()
    {
        _host.LoadScene("Two");
        SceneManager.UnloadScene("Two");
        var active = SceneManager.GetActiveScene();
        Assert.NotNull(active);
        Assert.NotEqual("Two", active.name);
        var stray = new GameObject("made between scenes");
        Assert.Same(active, stray.scene);

        _host.LoadScene("One");
        Assert.False(stray.IsAlive());
        Assert.Equal("One", SceneManager.GetActiveScene().name);
    }
}
