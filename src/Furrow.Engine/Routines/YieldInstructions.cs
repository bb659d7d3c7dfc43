namespace Furrow.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting { get; }

    /// <summary>Called when the routine starts waiting on this instruction.</summary>
    internal virtual void Begin() { }
}

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    public WaitForSeconds(float seconds) { _seconds = float.IsFinite(seconds) ? seconds : 0f; }
    internal override void Begin() => _until = World.Current.time.time + _seconds;
    internal override bool KeepWaiting => World.Current.time.time < _until - 1e-7;
}

/// <summary>Waits a number of seconds of real time, also while the game is paused.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    public WaitForSecondsRealtime(float seconds) { _seconds = float.IsFinite(seconds) ? seconds : 0f; }
    internal override void Begin() => _until = World.Current.time.unscaledTime + _seconds;
    internal override bool KeepWaiting => World.Current.time.unscaledTime < _until - 1e-7;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    internal override bool KeepWaiting => !_predicate();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    internal override bool KeepWaiting => _predicate();
}

/// <summary>Resumes after the frame's late updates (before the end of frame).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting => false;
}

/// <summary>Resumes at the next frame's routine pass after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    private int _frame;
    internal override void Begin() => _frame = World.Current.time.frameCount;
    internal override bool KeepWaiting => World.Current.time.frameCount <= _frame;
}
