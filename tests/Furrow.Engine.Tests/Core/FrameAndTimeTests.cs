/*
 * Checks how a frame turns the time given to EngineHost.Step into fixed steps, deltas and
 * callbacks. Probe and RoutineRunner components write into the static Probe.Journal, which the
 * constructor empties before each test, and the assertions read counts or order from it.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class FrameAndTimeTests : IDisposable
{
    private readonly EngineHost _host = new();

    public FrameAndTimeTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    private static int Fixed() => Probe.Journal.Count(j => j.EndsWith(".FixedUpdate"));

    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(1f, 0.3f, 8)]   // capped at eight steps a frame
    [InlineData(0f, 0.1f, 0)]   // standing still at time scale 0
    [InlineData(0.5f, 0.08f, 2)]
    public void Fixed_steps_follow_scaled_time_with_a_cap(float scale, float frame, int expected)
    {
        // The rows follow from a fixed step of 0.02: 0.1 / 0.02 gives 5, 0.3 would give 15 but
        // stops at 8, and 0.08 at half speed is 0.04, so 2.
        new GameObject("f").AddComponent<Probe>();
        _host.Step(0f); // Start
        Probe.Journal.Clear();
        Time.timeScale = scale;
        _host.Step(frame);
        Assert.Equal(expected, Fixed());
    }

    [Fact]
    public void Deltas_are_capped_scaled_and_the_clocks_follow()
    {
        Time.timeScale = 0.5f;
        _host.Step(1f);
        // The cap comes before the scale: one second is cut to 1/3, and half of that is 1/6.
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1f / 6f, Time.deltaTime, 5);
        Assert.Equal(1f / 3f, Time.unscaledTime, 5);
        Assert.Equal(1f / 6f, Time.time, 5);
        Time.timeScale = float.NaN; // refused
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void A_frame_runs_starts_fixed_update_update_routines_late_update_in_order()
    {
        var p = new GameObject("o").AddComponent<RoutineRunner>();
        new GameObject("o").AddComponent<Probe>();
        // Runs Marks to its first yield at once, so the mark itself falls in the next frame,
        // between Update and LateUpdate.
        p.StartCoroutine(Marks());
        Probe.Journal.Clear();
        _host.Step(0.02f);
        Assert.Equal(new[] { "o.Start", "o.FixedUpdate", "o.Update", "routine", "o.LateUpdate" }, Probe.Journal);

        static System.Collections.IEnumerator Marks()
        {
            yield return null;
            Probe.Journal.Add("routine");
        }
    }
}
