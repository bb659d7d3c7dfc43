using System.Runtime.InteropServices;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The signals that end a game: SIGTERM, SIGINT, SIGHUP (the terminal closed) and SIGQUIT. The first asks the
/// frame loop to quit the normal way, through the quit hooks and the store flush. If the loop does not answer
/// (a second signal comes, or it is still running after <see cref="Patience"/>), <c>forceQuit</c> runs on the
/// signal's own thread: it saves what it can and ends the process.
/// </summary>
internal sealed class ProcessSignals : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Action<string> _forceQuit;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;
    private int _forced;
    private Timer? _watchdog;

    public ProcessSignals(Action<string> forceQuit)
    {
        _forceQuit = forceQuit;
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
            _registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
    }

    /// <summary>Set by the first signal: the loop quits at the top of its next frame.</summary>
    public bool QuitRequested => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext ctx)
    {
        // Signals arrive on another thread: the loop quits on its own thread at the top of the next frame.
        ctx.Cancel = true;
        if (Interlocked.Increment(ref _received) == 1)
        {
            _watchdog = new Timer(_ => Force($"the game did not quit within {Patience.TotalSeconds:0} s of {ctx.Signal}"),
                null, Patience, Timeout.InfiniteTimeSpan);
            return;
        }
        Force($"a second signal ({ctx.Signal})");
    }

    private void Force(string why)
    {
        if (Interlocked.Exchange(ref _forced, 1) == 0) _forceQuit(why);
    }

    public void Dispose()
    {
        // The loop has ended: from here the quit is the normal one, whatever comes.
        Interlocked.Exchange(ref _forced, 1);
        _watchdog?.Dispose();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
