/*
 * Covers FunctionTimer, which runs an action once after a delay in game time. Each test creates
 * timers, advances the host by frames or seconds, and looks at a counter or list that the actions
 * fill. LiveCount and StopTimer act on a list shared by all timers, so the fixture loads scene A
 * first and one test moves to B to see that list replaced.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.Scriptable;

namespace Furrow.Game.Tests.Progress;

public sealed class FunctionTimerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public FunctionTimerTests()
    {
        _host.RegisterScene("A", () => new[] { 1f });
        _host.RegisterScene("B", () => new[] { 1f });
        _host.LoadScene("A");
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Zero_or_negative_timer_fires_in_the_first_frame_with_time_passing(float seconds)
    {
        int fired = 0;
        Time.timeScale = 0f;
        FunctionTimer.Create(() => fired++, seconds);
        _host.Steps(5);
        // With time scale 0 nothing is subtracted: -1 is already below zero and fires while
        // paused, but 0 is not and waits for the first frame that takes time off.
        Assert.Equal(seconds < 0 ? 1 : 0, fired);

        Time.timeScale = 1f;
        _host.Step();
        Assert.Equal(1, fired);
        _host.Steps(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Timer_runs_on_game_time_and_stands_still_while_paused()
    {
        int fired = 0;
        FunctionTimer.Create(() => fired++, 1f);
        _host.RunFor(0.5f);
        Time.timeScale = 0f;
        _host.RunFor(10f);
        Assert.Equal(0, fired);

        Time.timeScale = 1f;
        // 0.5 + 0.45 gives 0.95 s of game time, just short of the 1 s delay; the next 0.1 s
        // crosses it. The 10 paused seconds add nothing.
        _host.RunFor(0.45f);
        Assert.Equal(0, fired);
        _host.RunFor(0.1f);
        Assert.Equal(1, fired);
        // One more frame lets the finished timer's object go away.
        _host.Step();
        Assert.Null(GameObject.Find("FunctionTimer"));
    }

    [Fact]
    public void StopTimer_ends_every_timer_of_that_name_and_only_those()
    {
        var fired = new List<string>();
        FunctionTimer.Create(() => fired.Add("grow1"), 0.5f, "grow");
        FunctionTimer.Create(() => fired.Add("other"), 0.5f, "other");
        FunctionTimer.Create(() => fired.Add("grow2"), 0.5f, "grow");
        FunctionTimer.Create(() => fired.Add("unnamed"), 0.5f);

        FunctionTimer.StopTimer("nobody");
        Assert.Equal(4, FunctionTimer.LiveCount);
        FunctionTimer.StopTimer("grow");
        Assert.Equal(2, FunctionTimer.LiveCount);
        _host.RunFor(1f);

        // The names are sorted before comparing, so the test does not depend on which of two equal
        // delays fires first.
        Assert.Equal(new[] { "other", "unnamed" }, fired.Order());
        Assert.Equal(0, FunctionTimer.LiveCount);
    }

    [Fact]
    public void StopTimer_with_no_name_stops_only_unnamed_timers()
    {
        var fired = new List<string>();
        FunctionTimer.Create(() => fired.Add("named"), 0.2f, "n");
        FunctionTimer.Create(() => fired.Add("unnamed"), 0.2f);
        FunctionTimer.StopTimer(null);
        _host.RunFor(0.5f);
        Assert.Equal(new[] { "named" }, fired);
    }

    [Fact]
    public void A_scene_change_drops_pending_timers_and_the_next_create_starts_a_new_list()
    {
        int oldFired = 0, newFired = 0;
        FunctionTimer.Create(() => oldFired++, 1f);
        FunctionTimer.Create(() => oldFired++, 2f);
        // Both timers are still pending here, and the 3 s that follow would have been enough for
        // either to fire.
        _host.LoadScene("B");
        _host.RunFor(3f);
        Assert.Equal(0, oldFired);

        FunctionTimer.Create(() => newFired++, 0.1f);
        // A count of 1 shows that the two dropped timers are not carried into the new list.
        Assert.Equal(1, FunctionTimer.LiveCount);
        _host.RunFor(0.3f);
        Assert.Equal(1, newFired);
        Assert.Equal(0, oldFired);
    }

    [Fact]
    public void Stopping_from_inside_an_action_is_safe()
    {
        int fired = 0;
        FunctionTimer.Create(() => { fired++; FunctionTimer.StopTimer("later"); }, 0.1f, "first");
        FunctionTimer.Create(() => fired += 10, 0.5f, "later");
        _host.RunFor(1f);
        // The total would be 11 if the second timer had survived the stop made by the first one's
        // action.
        Assert.Equal(1, fired);
    }
}
