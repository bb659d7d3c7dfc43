/*
 * Checks the host's own handling of worlds and scenes: what survives Restart, and how a load that
 * never finishes is reported.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class HostRestartTests
{
    private sealed class QuitSaver : Behaviour
    {
        /// <summary>
        /// The value is written nowhere else, so reading 700 after the restart shows that the old
        /// world's quit hooks ran and their write was kept.
        /// </summary>
        private void OnApplicationQuit() => PlayerPrefs.SetInt("Currency", 700);
    }

    [Fact]
    public void A_restart_keeps_what_reached_the_disk_and_points_at_the_new_world()
    {
        using var host = new EngineHost();
        var first = host.World;
        host.Build(() => new GameObject("saver").AddComponent<QuitSaver>());
        host.Step();
        // Held down on purpose, to show that the new world's input does not inherit it.
        host.Input.SetKey(KeyCode.Space, true);

        host.Restart();

        Assert.NotSame(first, host.World);
        Assert.Same(World.Current, host.World);
        Assert.Same(World.Current.input, host.Input);
        Assert.False(host.Input.GetKey(KeyCode.Space));
        Assert.Null(EngineObject.FindObjectOfType<QuitSaver>());
        Assert.Equal(700, PlayerPrefs.GetInt("Currency"));
    }

    [Fact]
    public void A_scene_that_does_not_load_in_time_fails_with_its_name()
    {
        using var host = new EngineHost();
        // Endless never completes, so the time limit is the one way out of the load.
        host.RegisterScene("Endless", Endless);
        var e = Assert.Throws<TimeoutException>(() => host.LoadScene("Endless", maxSeconds: 1f));
        Assert.Contains("\"Endless\"", e.Message);
    }

    private static IEnumerable<float> Endless()
    {
        while (true) yield return 0.5f;
    }
}
