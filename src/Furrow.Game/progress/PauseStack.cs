using Furrow.Engine;

namespace Furrow.Game.Progress;

/// <summary>
/// The game's one pause. Time stands still while anyone holds it (the HUD's pause menu, the fuel offer, a pop-up)
/// and runs again when the last holder lets go, so closing one of two open panels never starts the game under the
/// other. A holder that is a destroyed engine object lets go by itself at the end of the frame, so no way out of a
/// panel (a scene change, a station torn down) can leave the time scale at 0.
/// <para>
/// Owners call <see cref="Pause"/> with themselves when they open and <see cref="Resume"/> with themselves when
/// they close; both are idempotent per owner. <see cref="ReleaseAll"/> is for leaving the scene.
/// </para>
/// </summary>
public static class PauseStack
{
    private static readonly List<object> s_holders = new();
    private static World? s_watched;

    static PauseStack()
    {
        World.WorldReset += _ =>
        {
            s_holders.Clear();
            s_watched = null;
        };
    }

    /// <summary>True while any live holder keeps the game paused.</summary>
    public static bool IsPaused
    {
        get
        {
            DropDead();
            return s_holders.Count > 0;
        }
    }

    /// <summary>The holders now, the one who paused last at the end.</summary>
    public static IReadOnlyList<object> Holders => s_holders;

    /// <summary>Pauses the game on behalf of <paramref name="owner"/> (a second call by the same owner changes nothing).</summary>
    public static void Pause(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        DropDead();
        if (!s_holders.Contains(owner)) s_holders.Add(owner);
        Watch();
        Time.timeScale = 0f;
    }

    /// <summary><paramref name="owner"/> lets go; the game runs again when nobody else holds the pause.</summary>
    public static void Resume(object owner)
    {
        s_holders.Remove(owner);
        DropDead();
        if (s_holders.Count == 0) Time.timeScale = 1f;
    }

    /// <summary>Drops every hold and lets time run (leaving the scene).</summary>
    public static void ReleaseAll()
    {
        s_holders.Clear();
        Time.timeScale = 1f;
    }

    private static void DropDead() => s_holders.RemoveAll(static h => h is EngineObject o && !o.IsAlive());

    private static void Watch()
    {
        var world = World.Current;
        if (ReferenceEquals(s_watched, world)) return;
        s_watched = world;
        world.EndOfFrame += Sweep;
    }

    /// <summary>End of frame: holders destroyed without letting go are dropped, and time runs if that was the last.</summary>
    private static void Sweep()
    {
        if (s_holders.Count == 0) return;
        DropDead();
        if (s_holders.Count == 0)
        {
            Debug.Log("Pause released: its holders are gone");
            Time.timeScale = 1f;
        }
    }
}
