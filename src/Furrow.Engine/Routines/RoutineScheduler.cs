/*
 * Runs iterator methods as cooperative routines for one world: Start runs a new one to its first
 * yield, and ResumeAll later moves on those whose wait is over. Each routine holds a stack of
 * iterators, so a yielded iterator runs like a nested call, without an extra frame. Stopping only
 * sets the finished flag, and routines started during a pass wait in a second list until it ends,
 * so game code can start and stop routines from inside a running one.
 */
using System.Collections;

namespace Furrow.Engine;

/// <summary>Keeps the routines of one world and resumes them once per frame, after Update.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private bool _resuming;

    public int Count => _running.Count + _added.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null) return null;
        if (owner.destroyed || !owner.IsAttached || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine on inactive or destroyed '{owner.name}' ({owner.GetType().Name}) not started");
            return null;
        }
        var co = new Coroutine(owner, routine) { startedFrame = World.Current.time.frameCount };
        // Run to the first yield at once.
        Advance(co);
        if (!co.finished)
        {
            if (_resuming) _added.Add(co);
            else _running.Add(co);
        }
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is null) return;
        // Coroutine.KeepWaiting reads this flag, so another routine waiting on the stopped one is
        // released too.
        co.finished = true;
    }

    public void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null) return;
        // Matches by reference against the iterator given to Start; calling the same iterator
        // method again makes a new object, which matches nothing.
        foreach (var co in _running) if (co.owner == owner && co.root == routine) co.finished = true;
        foreach (var co in _added) if (co.owner == owner && co.root == routine) co.finished = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].owner == owner) _running[i].finished = true;
        for (int i = 0; i < _added.Count; i++) if (_added[i].owner == owner) _added[i].finished = true;
    }

    public void ResumeAll()
    {
        _resuming = true;
        try
        {
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var co = _running[i];
                if (co.finished) continue;
                // An inactive owner ends the routine for good: activating it again does not resume
                // it.
                if (co.owner.destroyed || !co.owner.gameObject.activeInHierarchy) { co.finished = true; continue; }
                // A routine started this frame already ran to its first yield.
                if (co.startedFrame == World.Current.time.frameCount) continue;
                // List order decides when a routine waiting on another goes on: if the other sits
                // earlier and finishes in this pass, the waiter resumes in the same pass,
                // otherwise in the next one.
                if (co.waitingOn is YieldInstruction yi && StillWaiting(co, yi)) continue;
                // The wait check may have run game code that threw or stopped this routine.
                if (co.finished) continue;
                co.waitingOn = null;
                Advance(co);
            }
        }
        finally
        {
            _resuming = false;
        }
        _running.RemoveAll(static c => c.finished);
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
            // The sweep above saw only _running, so a routine both started and stopped during the
            // pass is dropped here.
            _running.RemoveAll(static c => c.finished);
        }
    }

    /// <summary>A wait condition is game code too: one that throws ends its routine, not the frame.</summary>
    private static bool StillWaiting(Coroutine co, YieldInstruction yi)
    {
        try { return yi.KeepWaiting; }
        catch (Exception e)
        {
            Debug.LogException(e);
            co.finished = true;
            return false;
        }
    }

    /// <summary>Steps the routine until it yields something to wait on, or ends.</summary>
    private static void Advance(Coroutine co)
    {
        while (!co.finished)
        {
            if (co.stack.Count == 0) { co.finished = true; return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A throw inside a nested iterator ends the whole routine; its parent iterators
                // get no chance to catch it.
                Debug.LogException(e);
                co.finished = true;
                return;
            }
            if (co.finished) return; // stopped from inside
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.finished = true; return; }
                continue; // the parent goes on at once, in the same frame
            }
            switch (top.Current)
            {
                case null:
                    co.waitingOn = NextFrame.Instance;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                // Without this case a routine that yields itself would wait for its own end and
                // hang until stopped.
                case Coroutine other when other == co:
                    co.waitingOn = NextFrame.Instance;
                    return;
                case YieldInstruction yi:
                    // Sets the deadline anew at each yield: WaitForSeconds(0.5) yielded at game
                    // time 2.0 waits until 2.5, and the same object yielded again at 3.0 waits
                    // until 3.5.
                    yi.Begin();
                    co.waitingOn = yi;
                    return;
                default:
                    co.waitingOn = NextFrame.Instance;
                    return;
            }
        }
    }

    private sealed class NextFrame : YieldInstruction
    {
        public static readonly NextFrame Instance = new();
        /// <summary>
        /// False at once, because the delay comes from ResumeAll reaching the routine only on its
        /// next pass.
        /// </summary>
        internal override bool KeepWaiting => false;
    }
}

/// <summary>The routine calls of the current world.</summary>
internal static class Routines
{
    public static Coroutine? Start(Behaviour owner, IEnumerator routine) => World.Current.routines.Start(owner, routine);
    public static void Stop(Coroutine? co) => World.Current.routines.Stop(co);
    public static void Stop(Behaviour owner, IEnumerator? routine) => World.Current.routines.Stop(owner, routine);
    public static void StopAll(Behaviour owner) => World.Current.routines.StopAll(owner);
}
