namespace Furrow.Game.Autopilot;

public enum TaskStatus { Running, Done, Failed }

/// <summary>
/// One thing the autopilot does, as a small state machine ticked once a frame. <see cref="Name"/> is what the
/// overlay and the log show; <see cref="Step"/> names the state it is in, and a failure says why.
/// </summary>
public abstract class AutopilotTask
{
    public abstract string Name { get; }

    /// <summary>The state the task is in ("approach", "reverse", "lane 3 of 9" ...).</summary>
    public string Step { get; protected set; } = "";

    /// <summary>Why the task failed, for the log.</summary>
    public string Why { get; protected set; } = "";

    /// <summary>Game time the task started.</summary>
    public float StartedAt { get; internal set; }

    /// <summary>Longest a task may run (game seconds) before it counts as failed.</summary>
    public virtual float TimeLimit => 600f;

    public abstract TaskStatus Tick(Autopilot pilot);

    /// <summary>Called once when the task ends, however it ends: let go of what it held.</summary>
    public virtual void End(Autopilot pilot) { }

    /// <summary>
    /// One frame along a driver's route: failed when the vehicle is stuck; when it arrives, done, or failed with
    /// <paramref name="arrivedWhy"/> when arriving without what the task waits for is a failure.
    /// </summary>
    protected TaskStatus Follow(RouteDriver driver, Autopilot pilot, Furrow.Facilities.Vehicles.VehicleController v, string stuckWhy, string? arrivedWhy = null)
    {
        if (driver.Stuck) return Fail(stuckWhy);
        if (!driver.Tick(pilot.Hands, v)) return TaskStatus.Running;
        return arrivedWhy is null ? TaskStatus.Done : Fail(arrivedWhy);
    }

    protected TaskStatus Fail(string why)
    {
        Why = why;
        return TaskStatus.Failed;
    }

    public override string ToString() => Step.Length == 0 ? Name : Name + " (" + Step + ")";
}
