namespace Furrow.Engine.UI;

/// <summary>
/// A widget event with two kinds of listeners: persistent ones wired by the scene that builds the widget
/// (<see cref="AddPersistentListener"/>), and run-time ones added by code (<see cref="AddListener"/>).
/// <see cref="RemoveAllListeners"/> clears the run-time ones only, so re-binding a shared button never loses what
/// the scene wired. Invoking runs the persistent listeners, then the run-time ones, over a snapshot taken at the
/// start (a listener may re-bind the event it is called from); an exception in one is logged and the rest still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
    }

    /// <summary>Removes one run-time registration of the listener; a listener never added is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        if (listener is null) return;
        int i = _runtime.LastIndexOf(listener);
        if (i >= 0) _runtime.RemoveAt(i);
    }

    /// <summary>Removes every run-time listener; the persistent ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public void AddPersistentListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
    }

    public int GetPersistentEventCount() => _persistent.Count;

    public int runtimeListenerCount => _runtime.Count;

    public void Invoke()
    {
        if (_persistent.Count + _runtime.Count == 0) return;
        var snapshot = new Action[_persistent.Count + _runtime.Count];
        _persistent.CopyTo(snapshot, 0);
        _runtime.CopyTo(snapshot, _persistent.Count);
        foreach (var a in snapshot) World.Safe(a);
    }
}

/// <summary>The one-argument form of <see cref="UIEvent"/> (slider values, toggle states), with the same rules.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listener is null) return;
        int i = _runtime.LastIndexOf(listener);
        if (i >= 0) _runtime.RemoveAt(i);
    }

    public void RemoveAllListeners() => _runtime.Clear();

    public void AddPersistentListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
    }

    public int GetPersistentEventCount() => _persistent.Count;

    public int runtimeListenerCount => _runtime.Count;

    public void Invoke(T arg)
    {
        if (_persistent.Count + _runtime.Count == 0) return;
        var snapshot = new Action<T>[_persistent.Count + _runtime.Count];
        _persistent.CopyTo(snapshot, 0);
        _runtime.CopyTo(snapshot, _persistent.Count);
        foreach (var a in snapshot) World.Safe(a, arg);
    }
}
