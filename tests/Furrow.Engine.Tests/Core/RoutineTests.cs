/*
 * Checks when coroutines begin, resume and end, using a RoutineRunner whose seen list records
 * their progress. StartCoroutine runs a routine up to its first yield inside the call, and the
 * later parts run while the host steps frames. The tests therefore compare the list right after
 * starting and again after a known number of frames or seconds.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly RoutineRunner _r;

    public RoutineTests()
    {
        // The host field is initialised before this body runs, so there is a world for the object
        // to be created in.
        _r = new GameObject("r").AddComponent<RoutineRunner>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Start_runs_to_the_first_yield_at_once_and_a_null_yield_resumes_next_frame()
    {
        _r.StartCoroutine(_r.Waits(null!, "n"));
        Assert.Equal(new[] { "n:begin" }, _r.seen);
        _host.Step();
        Assert.Equal(new[] { "n:begin", "n:end" }, _r.seen);
    }

    [Fact]
    public void Game_time_waits_stand_still_while_paused_and_real_time_waits_do_not()
    {
        Time.timeScale = 0f;
        _r.StartCoroutine(_r.Waits(new WaitForSeconds(0.5f), "game"));
        _r.StartCoroutine(_r.Waits(new WaitForSecondsRealtime(0.5f), "real"));
        _host.RunFor(1f);
        Assert.Contains("real:end", _r.seen);
        Assert.DoesNotContain("game:end", _r.seen);
        Time.timeScale = 1f;
        // The paused second counted for nothing, so the wait of 0.5 is still open at 0.45 and over
        // at 0.55.
        _host.RunFor(0.45f);
        Assert.DoesNotContain("game:end", _r.seen);
        _host.RunFor(0.1f);
        Assert.Contains("game:end", _r.seen);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_wait_until_works()
    {
        _r.StartCoroutine(_r.Outer());
        Assert.Equal(new[] { "outer:begin", "inner:begin" }, _r.seen);
        _host.Step();
        // When the inner routine finishes, the outer one goes on in the same frame and does not
        // lose one to the return.
        Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:end", "outer:end" }, _r.seen);

        bool gate = false;
        _r.StartCoroutine(_r.Waits(new WaitUntil(() => gate), "gate"));
        _host.Steps(3);
        Assert.DoesNotContain("gate:end", _r.seen);
        gate = true;
        _host.Step();
        Assert.Contains("gate:end", _r.seen);
    }

    [Fact]
    public void Routines_stop_on_request_on_deactivation_and_with_their_behaviour()
    {
        var co = _r.StartCoroutine(_r.Forever());
        _host.Steps(2);
        _r.StopCoroutine(co);
        // Comparing counts from here on shows that no tick is added after the stop; the ticks
        // before it stay in the list.
        int ticks = _r.seen.Count;
        _host.Steps(2);
        Assert.Equal(ticks, _r.seen.Count);

        _r.StartCoroutine(_r.Forever());
        _r.gameObject.SetActive(false);
        ticks = _r.seen.Count;
        _host.Steps(2);
        // Switching the object back on does not revive the routine, which ended when the object
        // was switched off.
        _r.gameObject.SetActive(true);
        _host.Steps(2);
        Assert.Equal(ticks, _r.seen.Count);

        _r.StartCoroutine(_r.Forever());
        EngineObject.Destroy(_r);
        // Destruction takes effect at the end of this frame, so the count is taken after it.
        _host.Step();
        ticks = _r.seen.Count;
        _host.Steps(2);
        Assert.Equal(ticks, _r.seen.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _r.gameObject.SetActive(false);
        // The refusal is a null result and a log line, not an exception.
        Assert.Null(_r.StartCoroutine(_r.Forever()));
        Assert.True(_host.Log.Contains("not started"));
    }

    [Fact]
    public void Yielding_another_coroutine_waits_for_it()
    {
        var inner = _r.StartCoroutine(_r.Waits(new WaitForSeconds(0.1f), "inner"))!;
        _r.StartCoroutine(WaitFor(inner));
        _host.RunFor(0.05f);
        Assert.DoesNotContain("after", _r.seen);
        // Brings the total to 0.15 seconds, past the inner wait of 0.1, so the waiting routine can
        // go on.
        _host.RunFor(0.1f);
        Assert.Equal("after", _r.seen[^1]);

        System.Collections.IEnumerator WaitFor(Coroutine c)
        {
            yield return c;
            _r.seen.Add("after");
        }
    }

    [Fact]
    public void A_wait_condition_that_throws_ends_its_routine_and_the_frame_goes_on()
    {
        int checks = 0;
        // The first check returns false and the second throws, so the routine has already waited
        // once when its condition fails.
        _r.StartCoroutine(_r.Waits(new WaitUntil(() => ++checks > 1 ? throw new InvalidOperationException("bad gate") : false), "gate"));
        _r.StartCoroutine(_r.Forever());
        int late = 0;
        _host.World.EndOfFrame += () => late++;

        _host.Steps(4);

        Assert.Equal(2, checks); // checked until it threw, then never again
        Assert.DoesNotContain("gate:end", _r.seen);
        // One tick when the routine started and one in each of the four frames, so the neighbour's
        // exception cost it none.
        Assert.Equal(5, _r.seen.Count(s => s == "tick"));
        // The end of the frame was reached in all four frames, including the one with the
        // exception.
        Assert.Equal(4, late);
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad gate"));
    }
}
