/*
 * Covers the harvester's pipe: a trailer entering the point starts a 5-second countdown, after
 * which the load moves across. xUnit makes a new instance of the class for every test case, so the
 * constructor gives each its own host, harvester and point. The tests fill the tanks with Load,
 * bring a trailer in or out with MoveTo and let time pass with RunFor. Several stop at 4.8 seconds
 * and run 0.3 more to bracket the 5-second mark.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using static Furrow.Game.Tests.Logistics.LogisticsFixture;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.Tests.Logistics;

public sealed class UnloadPointTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly UnloadPoint _point;
    private readonly FillAmount _harvester;

    public UnloadPointTests()
    {
        _point = Harvester(_host);
        // The harvester's tank is reached through the point's own reference, so the tests fill the
        // one the pipe draws from.
        _harvester = _point.vehicle!;
    }

    public void Dispose() => _host.Dispose();

    private Vector3 AtPoint => _point.transform.position;

    /// <summary>
    /// Runs the host for half a second before loading, so the given load and kind are set last.
    /// Building a second trailer therefore also advances time for the first.
    /// </summary>
    private FillAmount ReadyTrailer(string name, float load, string kind)
    {
        var t = Trailer(_host, name);
        _host.RunFor(0.5f);
        Load(t, load, kind);
        return t;
    }

    // harvester load and kind, trailer load and kind -> after 5 s: harvester, trailer, trailer kind, model shown, log line
    [Theory]
    [InlineData(43f, "wheat", 0f, "wheat", 15f, 28f, "wheat", "hays", "Unloaded")]
    [InlineData(10f, "corn", 0f, "wheat", 0f, 10f, "corn", "pamant", "Unloaded")]
    [InlineData(10f, "sunflower", 0f, "", 0f, 10f, "sunflower", "logs", "Unloaded")]
    [InlineData(7f, "oat", 0f, "wheat", 0f, 7f, "oat", "", "Unloaded")]
    // A trailer holding 20 gets 8 more on top, up to its ceiling; the harvester keeps the other 2.
    [InlineData(10f, "wheat", 20f, "wheat", 2f, 28f, "wheat", "hays", "Unloaded")]
    [InlineData(5f, "wheat", 20f, "wheat", 0f, 25f, "wheat", "hays", "Unloaded")]
    // Another crop, or wood, is never mixed in: nothing moves and nothing is relabelled.
    [InlineData(10f, "corn", 20f, "wheat", 10f, 20f, "wheat", "", "Trailer holds another crop")]
    [InlineData(10f, "wheat", 28f, "wood", 10f, 28f, "wood", "", "Trailer holds another crop")]
    public void After_five_seconds_the_load_moves_on_top_of_what_the_trailer_holds(
        float harvesterLoad, string harvesterKind, float trailerLoad, string trailerKind,
        float harvesterAfter, float trailerAfter, string kindAfter, string model, string logLine)
    {
        var trailer = ReadyTrailer("Trailer", trailerLoad, trailerKind);
        Load(_harvester, harvesterLoad, harvesterKind);

        MoveTo(_host, trailer, AtPoint);
        _host.RunFor(4.8f);
        // At 4.8 seconds nothing may have moved, neither load nor kind; the 0.3 below takes the
        // total to 5.1.
        Assert.Equal(harvesterLoad, _harvester.currentCapacity);
        Assert.Equal(trailerLoad, trailer.currentCapacity);
        Assert.Equal(trailerKind, trailer.recolta);

        _host.RunFor(0.3f);
        // Where the kinds allow it, the amount moved is the smaller of the harvester's load and
        // the room left under 28. For 43 into an empty trailer that is 28, leaving 15; for 5 into
        // a trailer holding 20 it is 5, giving 25.
        Assert.Equal(harvesterAfter, _harvester.currentCapacity);
        Assert.Equal(trailerAfter, trailer.currentCapacity);
        // An empty trailer takes over the harvester's kind, so wheat becomes corn. Oat has no
        // model to show, hence the empty name in its row.
        Assert.Equal(kindAfter, trailer.recolta);
        Assert.Equal(model, Shown(trailer));
        Assert.Equal(1, _host.Log.Count(logLine));
        Assert.False(_point.IsUnloading);
    }

    [Fact]
    public void A_second_empty_trailer_takes_the_rest_after_another_five_seconds()
    {
        Load(_harvester, 43f, "wheat");
        var first = ReadyTrailer("First", 0f, "wheat");
        var second = ReadyTrailer("Second", 0f, "wheat");

        MoveTo(_host, first, AtPoint);
        _host.RunFor(5.1f);
        // The first trailer leaves before the second arrives, so the second entry starts a
        // countdown of its own.
        MoveTo(_host, first, Away);
        Assert.Equal((15f, 28f), (_harvester.currentCapacity, first.currentCapacity));

        MoveTo(_host, second, AtPoint);
        _host.RunFor(4.8f);
        Assert.Equal(0f, second.currentCapacity);
        _host.RunFor(0.3f);
        // The remaining 15 is below the ceiling of 28, so it moves whole and empties the
        // harvester.
        Assert.Equal((0f, 15f), (_harvester.currentCapacity, second.currentCapacity));
    }

    [Fact]
    public void Leaving_after_three_seconds_moves_nothing_and_the_next_visit_waits_the_full_five()
    {
        Load(_harvester, 12f, "corn");
        var trailer = ReadyTrailer("Trailer", 0f, "wheat");

        MoveTo(_host, trailer, AtPoint);
        // Animation and particles start on entry, well before any load moves.
        Assert.Equal("Unloading", _point.animator!.currentState);
        Assert.True(_point.unloadParticles!.isPlaying);
        _host.RunFor(3f);
        MoveTo(_host, trailer, Away);
        Assert.Equal(1, _host.Log.Count("Trigger exit"));
        Assert.False(_point.unloadParticles.isPlaying);
        Assert.Equal("Returning", _point.animator.currentState);
        Assert.Equal((12f, 0f), (_harvester.currentCapacity, trailer.currentCapacity));
        Assert.Equal("wheat", trailer.recolta);

        MoveTo(_host, trailer, AtPoint);
        _host.RunFor(4.8f);
        // Had the 3 seconds of the first visit counted, the load would have moved after 2 more.
        // Still 0 at 4.8 shows that the countdown started over.
        Assert.Equal(0f, trailer.currentCapacity);
        _host.RunFor(0.3f);
        Assert.Equal(12f, trailer.currentCapacity);
    }

    [Fact]
    public void A_full_trailer_keeps_the_pipe_running_with_the_countdown_frozen_until_it_leaves()
    {
        Load(_harvester, 10f, "wheat");
        var trailer = ReadyTrailer("Trailer", 28f, "wheat");

        MoveTo(_host, trailer, AtPoint);
        // Twenty seconds is four countdowns long. With no room in the trailer the time left stays
        // at the full 5, and the unloading state lasts until the exit.
        _host.RunFor(20f);
        Assert.True(_point.IsUnloading);
        Assert.Equal(5f, _point.TimeLeft);
        Assert.True(_point.unloadParticles!.isPlaying);
        Assert.Equal((10f, 28f), (_harvester.currentCapacity, trailer.currentCapacity));

        MoveTo(_host, trailer, Away);
        Assert.False(_point.IsUnloading);
        Assert.False(_point.unloadParticles.isPlaying);
    }

    [Fact]
    public void With_the_time_scale_at_0_the_countdown_stands_still()
    {
        Load(_harvester, 10f, "wheat");
        var trailer = ReadyTrailer("Trailer", 0f, "wheat");
        MoveTo(_host, trailer, AtPoint);
        _host.RunFor(2f);
        float left = _point.TimeLeft;

        Time.timeScale = 0f;
        // The host runs on for 30 seconds, but the countdown follows scaled time, so the time left
        // can be compared for exact equality.
        _host.RunFor(30f);
        Assert.Equal(left, _point.TimeLeft);
        Assert.Equal(0f, trailer.currentCapacity);

        Time.timeScale = 1f;
        // The 2 seconds before the pause and these 3.2 make 5.2, just past the 5 needed.
        _host.RunFor(3.2f);
        Assert.Equal(10f, trailer.currentCapacity);
    }

    [Fact]
    public void An_empty_harvester_or_a_collider_without_a_tank_starts_nothing()
    {
        var trailer = ReadyTrailer("Trailer", 0f, "wheat");
        MoveTo(_host, trailer, AtPoint);
        // The harvester has not been loaded in this test yet, so the entry finds nothing to
        // unload.
        Assert.False(_point.IsUnloading);

        Load(_harvester, 10f, "wheat");
        MoveTo(_host, trailer, Away);
        // The cart has a tag, a body and a trigger collider but no FillAmount, so there is no tank
        // to receive the 10 now in the harvester.
        var stray = _host.Build(() =>
        {
            var go = new GameObject("Cart") { tag = "Remorca_unload_point" };
            go.transform.position = Away;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<BoxCollider>().isTrigger = true;
            return go;
        });
        MoveTo(_host, stray.transform, AtPoint);
        Assert.False(_point.IsUnloading);
        Assert.Equal(0, _host.Log.Count("unload"));
    }
}
