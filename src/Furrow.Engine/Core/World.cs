/*
 * Drives the life of game objects and their behaviours, from registration to destruction, and
 * answers searches over them. A new component is woken at once, with its batch, or when its object
 * is first activated; an enabled behaviour then queues for Start, and RunPendingStarts moves it
 * into the loop lists that the update phases walk. Flags on the behaviour (awoken, enableRaised,
 * startQueued, started, inLoopLists) stop a step from repeating when callbacks re-enter the world.
 * Destruction only marks entries and sets _listsDirty; EndFrame drains the destroy queue and then
 * compacts the lists, so indexes stay stable while a phase runs.
 */
namespace Furrow.Engine;

/// <summary>
/// Everything one running game owns: live objects, the loop lists, scenes, clocks, routines, input and stores.
/// There is one current world; a test host makes a fresh one per test.
/// </summary>
public sealed partial class World
{
    private static World s_current = CreateFirst();

    /// <summary>
    /// Runs inside the static initializer, so Current is still null until this returns; nothing
    /// reached from InitScenes here may read it. Unlike Reset, it neither seeds the scene manager
    /// nor raises WorldReset.
    /// </summary>
    private static World CreateFirst()
    {
        var w = new World();
        w.InitScenes();
        return w;
    }

    public static World Current => s_current;

    /// <summary>Makes a fresh world the current one (test hosts and the desktop start do this).</summary>
    public static World Reset(string? dataPath = null)
    {
        // The old stores are flushed and released before the next world exists, because both
        // worlds may write to the same folder: two worlds made without a path share the default
        // one.
        s_current.DisposeResources();
        // Assigned before the scenes are set up, so code that reads Current during the steps below
        // gets the new world. WorldReset comes last, when the scenes are ready for its
        // subscribers.
        s_current = new World(dataPath);
        s_current.InitScenes();
        SceneManager.SeedWorld(s_current);
        WorldReset?.Invoke(s_current);
        return s_current;
    }

    /// <summary>Lets other layers (physics, UI, facilities) drop their per-world state when a new world starts.</summary>
    public static event Action<World>? WorldReset;

    private World(string? dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "furrow-default");
    }

    /// <summary>The folder every store writes into.</summary>
    public string DataPath { get; }

    internal readonly TimeState time = new();
    internal readonly RoutineScheduler routines = new();
    internal readonly InputState input = new();
    public readonly StoreRegistry stores = new();

    /// <summary>Per-world slots other layers hang their state on (physics scene, event system, ...).</summary>
    public readonly Dictionary<Type, object> Services = new();

    /// <summary>
    /// The slot is keyed by the type argument, not the runtime type of the object, so callers must
    /// ask with the same T to share one instance. The slot is filled only after create returns; a
    /// create that asks for its own T would recurse.
    /// </summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (Services.TryGetValue(typeof(T), out var o)) return (T)o;
        var t = create();
        Services[typeof(T)] = t;
        return t;
    }

    private readonly List<GameObject?> _gameObjects = new();
    private readonly List<Behaviour?> _behaviours = new();
    /// <summary>
    /// The three loop lists hold started behaviours in the order they started. Disabled ones stay
    /// in place and are skipped by RunList; destroyed ones are skipped until Compact removes them.
    /// </summary>
    private readonly List<Behaviour?> _fixedUpdaters = new();
    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private bool _listsDirty;

    /// <summary>While a scene builder or a template runs, new components wait here to be woken together.</summary>
    private List<Component>? _buildBatch;

    /// <summary>
    /// Falls when an object is really destroyed, not when it is queued, so objects waiting in
    /// _destroyQueue still count.
    /// </summary>
    public int LiveGameObjectCount { get; private set; }

    /// <summary>Called every frame after the end-of-frame step (renderer hooks, frame hooks of facilities).</summary>
    public event Action? EndOfFrame;

    /// <summary>Runs after the updates and routines of a frame, before LateUpdate (game frame hooks).</summary>
    public event Action? AfterUpdate;

    internal bool quitting;

    // Registration ------------------------------------------------------------------------------

    internal void RegisterGameObject(GameObject go)
    {
        go.ownScene = _buildingScene ?? _activeScene;
        _gameObjects.Add(go);
        LiveGameObjectCount++;
    }

    /// <summary>
    /// A behaviour is listed at once, even on an inactive object, but waking is separate: an open
    /// batch holds it back, and an inactive object leaves it unwoken until OnObjectActivated.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
        }
        if (_buildBatch is not null)
        {
            _buildBatch.Add(c);
            // Tells OnObjectActivated to leave this component alone, so activating its object
            // during the build cannot wake it ahead of its batch.
            c.pendingWake = true;
            return;
        }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    /// <summary>Runs <paramref name="build"/> with wake-up deferred, then wakes everything it created in creation order.</summary>
    public T Batch<T>(Func<T> build)
    {
        // A nested call joins the outer batch, so its components wake only when the outermost
        // build has finished.
        if (_buildBatch is not null) return build();
        var batch = new List<Component>();
        _buildBatch = batch;
        T result;
        try { result = build(); }
        finally { _buildBatch = null; }
        // _buildBatch is already null here, so components added by an awake callback wake at once
        // instead of being appended to the list WakeAll is enumerating, which would throw.
        WakeAll(batch);
        return result;
    }

    /// <summary>
    /// For callers that open and close a batch by hand. They must put the returned list back and
    /// pass their own to WakeAll, or its components stay pending.
    /// </summary>
    internal List<Component>? SwapBatch(List<Component>? batch)
    {
        var old = _buildBatch;
        _buildBatch = batch;
        return old;
    }

    internal void WakeAll(List<Component> batch)
    {
        // Flags are cleared for the whole batch before the first wake. If one awake callback
        // activates another object of the batch, that object's behaviours can then wake through
        // OnObjectActivated, and the awoken flag makes the later turn here a no-op.
        foreach (var c in batch) c.pendingWake = false;
        foreach (var c in batch)
        {
            if (c.destroyed || !c.gameObject.activeInHierarchy) continue;
            Wake(c);
        }
    }

    private void Wake(Component c)
    {
        if (c is not Behaviour b || b.awoken || b.destroyed) return;
        // Set before the callback, so a re-entrant call cannot run awake twice. Awake runs even
        // for a disabled behaviour; only the enable step below depends on the enabled flag.
        b.awoken = true;
        if (b.awake is not null) Safe(b.awake);
        // Checked after awake because that callback may have disabled or destroyed the behaviour
        // or deactivated its object.
        if (b.enabled && !b.destroyed && b.gameObject.activeInHierarchy) RaiseEnable(b);
    }

    private void RaiseEnable(Behaviour b)
    {
        // enableRaised pairs the callbacks: onEnable cannot run twice without RaiseDisable between
        // them, and onDisable cannot run without an earlier enable.
        if (b.enableRaised) return;
        b.enableRaised = true;
        if (b.onEnable is not null) Safe(b.onEnable);
        // Enabling, disabling and enabling again before the next RunPendingStarts leaves one queue
        // entry, since startQueued stays set until that entry is taken.
        if (!b.started && !b.startQueued && !b.destroyed)
        {
            b.startQueued = true;
            _pendingStart.Add(b);
        }
    }

    private void RaiseDisable(Behaviour b)
    {
        if (!b.enableRaised) return;
        b.enableRaised = false;
        if (b.onDisable is not null) Safe(b.onDisable);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.pendingWake || b.destroyed) continue;
            // The first activation wakes the behaviour, which also raises enable; later
            // activations only raise enable.
            if (!b.awoken) Wake(b);
            else if (b.enabled) RaiseEnable(b);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            RaiseDisable(b);
            // Routines stop even for a behaviour that was already disabled.
            // OnBehaviourEnabledChanged, by contrast, makes no such call when only the behaviour
            // is switched off.
            routines.StopAll(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before waking, a change of enabled needs no callback, because Wake reads the flag
        // itself. On an inactive object the change takes effect at the next activation.
        if (!b.awoken || b.destroyed || !b.IsAttached || !b.gameObject.activeInHierarchy) return;
        if (b.enabled) RaiseEnable(b);
        else RaiseDisable(b);
    }

    // Frame phases ------------------------------------------------------------------------------

    internal void RunPendingStarts()
    {
        // Starts may create objects whose Starts run in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the checks, so a behaviour dropped here for being inactive can be
            // queued again by its next RaiseEnable.
            b.startQueued = false;
            if (b.started || b.destroyed || !b.isActiveAndEnabled) continue;
            b.started = true;
            // Joins the loop lists before Start runs, so it keeps being updated even if Start
            // throws and is logged.
            AddToLoopLists(b);
            Safe(b.InvokeStart);
        }
        _pendingStart.Clear();
    }

    private void AddToLoopLists(Behaviour b)
    {
        if (b.inLoopLists) return;
        b.inLoopLists = true;
        // The callbacks are tested once, here; RunList's selectors rely on that and do not test
        // for null again.
        if (b.fixedUpdate is not null) _fixedUpdaters.Add(b);
        if (b.update is not null) _updaters.Add(b);
        if (b.lateUpdate is not null) _lateUpdaters.Add(b);
    }

    internal void RunFixedUpdate() => RunList(_fixedUpdaters, static b => b.fixedUpdate!);
    internal void RunUpdate() => RunList(_updaters, static b => b.update!);
    internal void RunLateUpdate() => RunList(_lateUpdaters, static b => b.lateUpdate!);
    internal void RaiseAfterUpdate() { if (AfterUpdate is not null) Safe(AfterUpdate); }

    private static void RunList(List<Behaviour?> list, Func<Behaviour, Action> pick)
    {
        // Count taken up front: behaviours added during the pass wait for the next frame.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // Read afresh for each entry: if entry 0 disables entry 3, entry 3 is already skipped
            // in this pass.
            if (b is null || !b.enabled || b.destroyed || !b.gameObject.activeInHierarchy) continue;
            try { pick(b)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void BroadcastApplicationPause(bool paused)
    {
        // The snapshot lets callbacks create or destroy behaviours during the walk; destroyed is
        // tested again for those an earlier callback removed. Disabled behaviours are told too,
        // provided they have awoken.
        foreach (var b in SnapshotBehaviours())
            if (b.onApplicationPause is not null && b.awoken && !b.destroyed) Safe(b.onApplicationPause, paused);
    }

    public void BroadcastApplicationQuit()
    {
        foreach (var b in SnapshotBehaviours())
            if (b.onApplicationQuit is not null && b.awoken && !b.destroyed) Safe(b.onApplicationQuit);
    }

    private List<Behaviour> SnapshotBehaviours()
    {
        var l = new List<Behaviour>(_behaviours.Count);
        foreach (var b in _behaviours) if (b is not null && !b.destroyed) l.Add(b);
        return l;
    }

    internal void EndFrame()
    {
        // Destruction comes first because onDestroy callbacks may still write to the stores, which
        // are flushed below, and because it sets _listsDirty for the compaction.
        ProcessDestroyQueue();
        if (_listsDirty) Compact();
        stores.FlushAll();
        if (EndOfFrame is not null) Safe(EndOfFrame);
    }

    // Destruction -------------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    internal void ProcessDestroyQueue()
    {
        // Count is read on every round, so objects queued by an onDestroy callback go in the same
        // pass. An object queued twice is stopped by the destroyed check in DestroyNow.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            // Matched ahead of Component so that the refusal wins; the request flag is taken back
            // because the transform lives on.
            case Transform t: Debug.LogWarning($"Destroying the transform of '{t.gameObject.name}' is refused; destroy the object"); t.destroyRequested = false; break;
            case Component c: DestroyComponent(c); break;
            default:
                obj.destroyed = true;
                obj.OnDestroyedByEngine();
                break;
        }
    }

    private void DestroyGameObject(GameObject root)
    {
        // Works in passes over the whole tree, parents before children: every onDisable runs
        // before the first onDestroy, and the objects are marked destroyed only after the
        // callbacks.
        var all = new List<GameObject>();
        Collect(root, all);
        foreach (var go in all)
            foreach (var c in go.Components)
                if (c is Behaviour b) RaiseDisable(b);
        // Iterates a copy, since onDestroy may add or remove components on the same object.
        foreach (var go in all)
            foreach (var c in go.Components.ToArray())
                if (c is Behaviour b && b.awoken && b.onDestroy is not null && !b.destroyed) Safe(b.onDestroy);
        // Left until the callbacks are done, so they still see the hierarchy in place.
        root.transform.DetachChildrenForDestroy();
        foreach (var go in all)
        {
            foreach (var c in go.Components)
            {
                if (c.destroyed) continue;
                c.destroyed = true;
                if (c is Behaviour b) routines.StopAll(b);
                c.OnDestroyedByEngine();
            }
            go.destroyed = true;
            go.OnDestroyedByEngine();
            LiveGameObjectCount--;
        }
        _listsDirty = true;
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        if (go.destroyed) return;
        into.Add(go);
        for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            RaiseDisable(b);
            // Runs while the component is still attached and unmarked, so the callback can reach
            // its object and siblings.
            if (b.awoken && b.onDestroy is not null) Safe(b.onDestroy);
            routines.StopAll(b);
        }
        c.destroyed = true;
        if (c.IsAttached) c.gameObject.RemoveComponent(c);
        c.OnDestroyedByEngine();
        _listsDirty = true;
    }

    private void Compact()
    {
        _listsDirty = false;
        // RemoveAll keeps the order of what remains, so creation order and update order survive.
        // _pendingStart and _tagged are not touched: RunPendingStarts and Tagged skip or drop
        // destroyed entries themselves.
        _gameObjects.RemoveAll(static g => g is null || g.destroyed);
        _behaviours.RemoveAll(static b => b is null || b.destroyed);
        _fixedUpdaters.RemoveAll(static b => b is null || b.destroyed);
        _updaters.RemoveAll(static b => b is null || b.destroyed);
        _lateUpdaters.RemoveAll(static b => b is null || b.destroyed);
    }

    // Finding -----------------------------------------------------------------------------------

    internal IEnumerable<GameObject> LiveGameObjects()
    {
        // Indexing lets the consumer create objects during the walk, and those are visited too.
        // Don't hold the enumeration across EndFrame, where Compact shifts the indexes.
        for (int i = 0; i < _gameObjects.Count; i++)
        {
            var g = _gameObjects[i];
            if (g is not null && !g.destroyed) yield return g;
        }
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var g in LiveGameObjects())
        {
            if (!g.activeInHierarchy) continue;
            var c = g.GetComponent<T>();
            if (c is not null && (c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : Component
    {
        var l = new List<T>();
        foreach (var g in LiveGameObjects())
        {
            if (!g.activeInHierarchy) continue;
            foreach (var c in g.Components)
                if (c is T t && !c.destroyed && (c is not Behaviour b || b.enabled)) l.Add(t);
        }
        return l.ToArray();
    }

    internal GameObject? FindGameObject(string name)
    {
        foreach (var g in LiveGameObjects()) if (g.activeInHierarchy && g.name == name) return g;
        return null;
    }

    // Objects by tag, in creation order, so a search by tag reads only the objects that were ever given it.
    // An entry whose object was destroyed or re-tagged is dropped when a search meets it.
    private readonly Dictionary<string, List<GameObject>> _tagged = new(StringComparer.Ordinal);

    /// <summary>
    /// The tag must already be set on the object, as the list is chosen by reading it.
    /// </summary>
    internal void OnTagged(GameObject go)
    {
        if (!_tagged.TryGetValue(go.tag, out var l)) _tagged[go.tag] = l = new List<GameObject>();
        // An object re-tagged from A to B and back may still be in A's list, because stale entries
        // leave only when a search meets them.
        if (l.Contains(go)) return;
        // Searches for the place from the end by InstanceId. With ids 3, 7, 9 and a new 5, i goes
        // from 3 to 1 and the list becomes 3, 5, 7, 9.
        int i = l.Count;
        while (i > 0 && l[i - 1].InstanceId > go.InstanceId) i--;
        l.Insert(i, go);
    }

    private List<GameObject>? Tagged(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var l)) return null;
        // Walks backwards so that RemoveAt does not shift entries still to be checked. The stored
        // list itself is returned, inactive objects included, so callers filter and must not keep
        // it.
        for (int i = l.Count - 1; i >= 0; i--)
            if (l[i].destroyed || l[i].tag != tag) l.RemoveAt(i);
        return l;
    }

    internal GameObject? FindWithTag(string tag)
    {
        // This tag is answered by scanning the objects themselves, so the result does not depend
        // on OnTagged having been called for them.
        if (tag == "Untagged") { foreach (var g in LiveGameObjects()) if (g.activeInHierarchy && g.tag == tag) return g; return null; }
        var l = Tagged(tag);
        if (l is not null) foreach (var g in l) if (g.activeInHierarchy) return g;
        return null;
    }

    internal GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        if (tag == "Untagged") { foreach (var g in LiveGameObjects()) if (g.activeInHierarchy && g.tag == tag) found.Add(g); }
        else if (Tagged(tag) is { } l) foreach (var g in l) if (g.activeInHierarchy) found.Add(g);
        return found.ToArray();
    }

    // Safety ------------------------------------------------------------------------------------

    /// <summary>Runs a callback; an exception is logged with its stack and the frame goes on.</summary>
    public static void Safe(Action a)
    {
        // Reflection wraps what a callback throws, so the inner exception is logged to show where
        // the failure arose.
        try { a(); }
        catch (System.Reflection.TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void Safe<T>(Action<T> a, T arg)
    {
        try { a(arg); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private void DisposeResources()
    {
        // Flushed before release, so pending writes go out while the stores are still held.
        stores.FlushAll();
        stores.ReleaseAll();
    }
}
