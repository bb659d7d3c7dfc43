namespace _Trevane.Scripts.GlobalManager;

/// <summary>
/// Subscribe and unsubscribe by compare-and-swap of the combined list, retried until nothing else intervened.
/// Raising reads the field once and invokes that snapshot, so a listener that leaves mid-raise is still called once.
/// </summary>
internal static class ListenerList
{
    public static void Add<T>(ref T? field, T? listener) where T : Delegate
    {
        if (listener is null) return;
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var combined = (T?)Delegate.Combine(seen, listener);
            var now = Interlocked.CompareExchange(ref field, combined, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }

    public static void Remove<T>(ref T? field, T? listener) where T : Delegate
    {
        if (listener is null) return;
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var reduced = (T?)Delegate.Remove(seen, listener);
            var now = Interlocked.CompareExchange(ref field, reduced, seen);
            if (ReferenceEquals(now, seen)) return;
            seen = now;
        }
    }
}
