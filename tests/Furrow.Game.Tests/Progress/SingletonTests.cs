/*
 * Pins down how Singleton<T> finds, creates, guards and keeps its one instance. Each test starts
 * in a freshly loaded scene "A" and obtains the instance through Instance, AddComponent or the
 * host's Build, then steps the host so that pending destruction and callbacks take place. Loading
 * "A" again serves as the scene change that destroys ordinary objects. AdGlueProbe is a bare
 * subclass for identity checks, while CountingProbe records which callbacks ran.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Game.Tests.Progress;

public sealed class SingletonTests : IDisposable
{
    public sealed class AdGlueProbe : Singleton<AdGlueProbe> { }

    /// <summary>Counts its callbacks, as a service set up in them would.</summary>
    public sealed class CountingProbe : Singleton<CountingProbe>
    {
        public int enables, starts, updates;
        private void OnEnable() => enables++;
        private void Start() => starts++;
        private void Update() => updates++;
    }

    private readonly EngineHost _host = new();

    public SingletonTests()
    {
        _host.RegisterScene("A", () => new[] { 1f });
        _host.LoadScene("A");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instance_creates_an_object_named_after_the_class_and_then_returns_it()
    {
        var first = AdGlueProbe.Instance;
        Assert.Equal("AdGlueProbe", first.gameObject.name);
        Assert.Same(first, AdGlueProbe.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AdGlueProbe>());
    }

    [Fact]
    public void Instance_finds_one_placed_in_the_scene()
    {
        var placed = _host.Build(() => new GameObject("placed").AddComponent<AdGlueProbe>());
        Assert.Same(placed, AdGlueProbe.Instance);
    }

    [Fact]
    public void A_second_copy_destroys_its_own_object_while_the_first_lives()
    {
        var first = AdGlueProbe.Instance;
        var second = new GameObject("second");
        second.AddComponent<AdGlueProbe>();
        _host.Step();
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Same(first, AdGlueProbe.Instance);
    }

    [Fact]
    public void A_second_copy_that_destroys_itself_runs_no_callback_of_its_own()
    {
        var first = CountingProbe.Instance;
        // Lets the first instance run its Start before the copies appear, so its count of 1 below
        // is settled.
        _host.Step();
        // Covers two ways of making a copy, by adding the component directly and through Build,
        // since both must stay silent.
        var copies = new[]
        {
            new GameObject("added").AddComponent<CountingProbe>(),
            _host.Build(() => new GameObject("built").AddComponent<CountingProbe>()),
        };
        _host.Steps(2);
        Assert.All(copies, c => Assert.Equal((0, 0, 0), (c.enables, c.starts, c.updates)));
        Assert.All(copies, c => Assert.False(c.gameObject.IsAlive()));
        // Updates are left out because their number depends on how many frames were stepped.
        Assert.Equal((1, 1), (first.enables, first.starts));
    }

    [Fact]
    public void Without_dontDestroy_a_scene_change_makes_a_new_instance_and_with_it_the_instance_stays()
    {
        var first = AdGlueProbe.Instance;
        _host.LoadScene("A");
        Assert.False(first.IsAlive());
        var second = AdGlueProbe.Instance;
        Assert.NotSame(first, second);

        // The old instance must be gone before the next is built; otherwise the new one would
        // count as a second copy and destroy its own object.
        EngineObject.Destroy(second.gameObject);
        _host.Step();
        var parent = new GameObject("parent");
        var kept = _host.Build(() =>
        {
            var go = new GameObject("kept");
            // Gives the object a parent so that the null check below proves it was detached. The
            // parent belongs to the scene and would otherwise take the kept object with it.
            go.transform.SetParent(parent.transform);
            var c = go.AddComponent<AdGlueProbe>();
            c.DontDestroy = true;
            return c;
        });
        Assert.Null(kept.transform.parent);
        _host.LoadScene("A");
        Assert.True(kept.IsAlive());
        Assert.Same(kept, AdGlueProbe.Instance);
    }
}
