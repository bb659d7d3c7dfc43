using System.Collections;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// A component with engine callbacks. Declare any of Awake, OnEnable, Start (void or IEnumerator), FixedUpdate,
/// Update, LateUpdate, OnDisable, OnDestroy, OnTriggerEnter/Stay/Exit(Collider), OnApplicationPause(bool),
/// OnApplicationQuit, with any access level; the engine finds them once per type.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal readonly CallbackTable callbacks;
    internal Action? awake, onEnable, fixedUpdate, update, lateUpdate, onDisable, onDestroy, onApplicationQuit;
    internal Action<Collider>? onTriggerEnter, onTriggerStay, onTriggerExit;
    internal Action<bool>? onApplicationPause;

    // Lifecycle state kept by the world.
    internal bool awoken;
    internal bool enableRaised;
    internal bool started;
    internal bool startQueued;
    internal bool inLoopLists;

    protected Behaviour()
    {
        callbacks = CallbackTable.For(GetType());
        awake = Bind(callbacks.Awake);
        onEnable = Bind(callbacks.OnEnable);
        fixedUpdate = Bind(callbacks.FixedUpdate);
        update = Bind(callbacks.Update);
        lateUpdate = Bind(callbacks.LateUpdate);
        onDisable = Bind(callbacks.OnDisable);
        onDestroy = Bind(callbacks.OnDestroy);
        onApplicationQuit = Bind(callbacks.OnApplicationQuit);
        onTriggerEnter = Bind<Collider>(callbacks.OnTriggerEnter);
        onTriggerStay = Bind<Collider>(callbacks.OnTriggerStay);
        onTriggerExit = Bind<Collider>(callbacks.OnTriggerExit);
        onApplicationPause = Bind<bool>(callbacks.OnApplicationPause);
    }

    private Action? Bind(MethodInfo? m) => m is null ? null : m.CreateDelegate<Action>(this);
    private Action<T>? Bind<T>(MethodInfo? m) => m is null ? null : m.CreateDelegate<Action<T>>(this);

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && IsAttached && !destroyed && gameObject.activeInHierarchy;

    internal bool HasTriggerCallbacks => onTriggerEnter is not null || onTriggerStay is not null || onTriggerExit is not null;

    internal void InvokeStart()
    {
        var m = callbacks.Start;
        if (m is null) return;
        if (callbacks.StartIsRoutine)
        {
            var routine = (IEnumerator?)m.Invoke(this, null);
            if (routine is not null) StartCoroutine(routine);
        }
        else
        {
            m.Invoke(this, null);
        }
    }

    /// <summary>Delivers a trigger contact to this behaviour (the physics step calls these).</summary>
    internal void RaiseTriggerEnter(Collider other) { if (onTriggerEnter is not null) World.Safe(onTriggerEnter, other); }
    internal void RaiseTriggerStay(Collider other) { if (onTriggerStay is not null) World.Safe(onTriggerStay, other); }
    internal void RaiseTriggerExit(Collider other) { if (onTriggerExit is not null) World.Safe(onTriggerExit, other); }

    // Routines -------------------------------------------------------------------------------

    /// <summary>Runs the routine at once up to its first yield; it then resumes after each frame's updates.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(routine);

    public void StopCoroutine(IEnumerator? routine) => Routines.Stop(this, routine);

    public void StopAllCoroutines() => Routines.StopAll(this);

    /// <summary>Calls a method by name after a delay in game time (like an editor's Invoke).</summary>
    public void Invoke(string methodName, float delay)
    {
        StartCoroutine(InvokeLater(methodName, delay));
    }

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        var m = callbacks.FindMessage(methodName, null);
        if (m is not null && m.GetParameters().Length == 0) World.Safe(() => m.Invoke(this, null));
    }

    public static void print(object? message) => Debug.Log(message);
}
