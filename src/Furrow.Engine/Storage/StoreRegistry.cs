namespace Furrow.Engine;

/// <summary>A store that buffers writes in memory and flushes them at the end of a frame and at quit.</summary>
public interface IFlushableStore
{
    /// <summary>Writes what changed since the last flush; does nothing (and no I/O) when nothing changed.</summary>
    void Flush();

    /// <summary>Lets go of file handles and locks when the world ends.</summary>
    void Release() { }
}

/// <summary>The stores of one world, flushed together.</summary>
public sealed class StoreRegistry
{
    private readonly List<IFlushableStore> _stores = new();

    public void Register(IFlushableStore store)
    {
        if (!_stores.Contains(store)) _stores.Add(store);
    }

    public void FlushAll()
    {
        for (int i = 0; i < _stores.Count; i++)
        {
            try { _stores[i].Flush(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal void ReleaseAll()
    {
        foreach (var s in _stores)
        {
            try { s.Release(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _stores.Clear();
    }
}
