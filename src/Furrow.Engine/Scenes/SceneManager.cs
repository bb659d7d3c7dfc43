/*
 * Keeps a world's scenes, from registered builders through pending builds to loaded scenes and the
 * active one. A load request only queues work; AdvanceSceneLoads moves each pending build one step
 * per call, and when a builder ends, Activate unloads the other scenes if asked, wakes the new
 * objects, runs the first-scene hooks and then reports completion. InitScenes has to run before
 * the rest, since the active and persistent scenes are null until then. SceneManager is the static
 * front: it passes calls to the current world and holds the registrations that SeedWorld copies
 * into a new one.
 */
namespace Furrow.Engine;

public sealed partial class World
{
    private readonly Dictionary<string, SceneBuilder> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _pendingLoads = new();
    private readonly List<Action> _afterFirstSceneHooks = new();
    private Scene? _activeScene;
    private Scene? _buildingScene;
    private Scene _persistent = null!;
    private bool _firstSceneLoaded;

    private sealed class PendingLoad
    {
        public required Scene Scene;
        public required LoadSceneMode Mode;
        public required AsyncOperation Op;
        public required IEnumerator<float> Steps;
        public readonly List<Component> Batch = new();
    }

    private void InitScenes()
    {
        // Kept out of _loaded, so a Single load does not unload it and GetSceneByName does not
        // find it.
        _persistent = new Scene("DontDestroyOnLoad", persistent: true) { isLoaded = true };
        // Objects made before any load live in an untitled scene, like an editor's empty scene.
        _activeScene = new Scene("Untitled") { isLoaded = true };
        _loaded.Add(_activeScene);
    }

    internal Scene PersistentScene => _persistent;
    internal Scene ActiveScene => _activeScene!;
    internal IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal void RegisterScene(string name, SceneBuilder builder) => _builders[name] = builder;
    internal bool HasScene(string name) => _builders.ContainsKey(name);
    internal IEnumerable<string> SceneNames => _builders.Keys;
    internal void AddAfterFirstSceneHook(Action hook)
    {
        // Registering the same hook twice (process list and this world) must not run it twice.
        if (!_afterFirstSceneHooks.Contains(hook)) _afterFirstSceneHooks.Add(hook);
    }

    internal AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        if (name is null || !_builders.TryGetValue(name, out var builder))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered");
            // Completing the failed request releases a routine that waits on it, so isDone alone
            // does not prove that a scene was loaded.
            op.Complete();
            return op;
        }
        IEnumerator<float> steps;
        // A builder written as an iterator runs none of its body here, so its errors surface in
        // AdvanceSceneLoads; this catch covers builders that throw before returning a sequence.
        try { steps = builder().GetEnumerator(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            op.Complete();
            return op;
        }
        _pendingLoads.Add(new PendingLoad { Scene = new Scene(name), Mode = mode, Op = op, Steps = steps });
        return op;
    }

    /// <summary>Frame phase 2: each pending load advances one builder step; a finished one activates.</summary>
    internal void AdvanceSceneLoads()
    {
        if (_pendingLoads.Count == 0) return;
        // Works on a copy because finished loads leave the list during the loop; a load requested
        // by a builder step gets its first step on the next pass.
        foreach (var load in _pendingLoads.ToArray())
        {
            bool more;
            // The building scene and the batch are state of the whole world, lent to this load for
            // one step and put back in the finally block even when the builder throws.
            var prevScene = _buildingScene;
            var prevBatch = SwapBatch(load.Batch);
            _buildingScene = load.Scene;
            try
            {
                more = load.Steps.MoveNext();
                // A yielded 0.5 reads as 0.45, and 1 as 0.99 × 0.9 = 0.891, so progress reaches 1
                // only in Complete.
                if (more) load.Op.progress = Math.Clamp(load.Steps.Current, 0f, 0.99f) * 0.9f;
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // A builder that throws counts as ended: what it had built so far is still
                // activated below.
                more = false;
            }
            finally
            {
                _buildingScene = prevScene;
                SwapBatch(prevBatch);
            }
            // The pass that ends the builder also activates the scene: a builder with two yields
            // takes three passes, the third MoveNext returning false.
            if (more) continue;
            _pendingLoads.Remove(load);
            Activate(load);
        }
    }

    private void Activate(PendingLoad load)
    {
        // The new scene counts as loaded first, so unloading the others never leaves the world without a scene.
        load.Scene.isLoaded = true;
        _loaded.Add(load.Scene);
        if (load.Mode == LoadSceneMode.Single)
        {
            // UnloadNow removes from _loaded, hence the copy. The old scenes' objects are
            // destroyed before the new ones wake.
            foreach (var s in _loaded.ToArray())
                if (s != load.Scene) UnloadNow(s);
        }
        if (load.Mode == LoadSceneMode.Single || _activeScene is null || !_activeScene.isLoaded) _activeScene = load.Scene;
        WakeAll(load.Batch);
        if (!_firstSceneLoaded)
        {
            _firstSceneLoaded = true;
            foreach (var hook in _afterFirstSceneHooks) Safe(hook);
        }
        load.Op.Complete();
        SceneManager.RaiseSceneLoaded(load.Scene, load.Mode);
    }

    internal void UnloadNow(Scene s)
    {
        if (s.IsPersistent) return;
        foreach (var root in s.GetRootGameObjects()) DestroyNow(root);
        s.isLoaded = false;
        _loaded.Remove(s);
        if (_loaded.Count == 0)
        {
            // Never without an active scene: objects made now need a scene that the next load can unload.
            _loaded.Add(new Scene("Untitled") { isLoaded = true });
        }
        // Must follow the refill above, so that _loaded[^1] exists; the scene added last takes
        // over.
        if (_activeScene == s) _activeScene = _loaded[^1];
        SceneManager.RaiseSceneUnloaded(s);
    }

    internal void MoveToPersistent(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null) return;
        var root = go.transform.root.gameObject;
        if (root != go) Debug.LogWarning($"DontDestroyOnLoad on child '{go.name}': its root '{root.name}' is kept");
        // GetRootGameObjects looks at ownScene on roots only, so this one change keeps the whole
        // hierarchy from being unloaded with its scene.
        root.ownScene = _persistent;
    }

    internal bool IsSceneLoading => _pendingLoads.Count > 0;
}

/// <summary>Scene registry and loading for the current world.</summary>
public static class SceneManager
{
    /// <summary>Registered builders outlive worlds: content registers once per process.</summary>
    private static readonly Dictionary<string, SceneBuilder> s_registry = new();

    /// <summary>
    /// Static, so handlers stay subscribed when the current world changes.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    public static void Register(string name, SceneBuilder builder)
    {
        // Registering a name again replaces its builder for later requests; a load already queued
        // keeps the steps it has.
        s_registry[name] = builder;
        World.Current.RegisterScene(name, builder);
    }

    /// <summary>Copies the process-wide registry into a new world.</summary>
    internal static void SeedWorld(World w)
    {
        foreach (var (n, b) in s_registry) w.RegisterScene(n, b);
        foreach (var h in s_hooks) w.AddAfterFirstSceneHook(h);
    }

    private static readonly List<Action> s_hooks = new();

    public static bool IsRegistered(string name) => World.Current.HasScene(name);
    public static IEnumerable<string> RegisteredNames => World.Current.SceneNames;

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => World.Current.LoadSceneAsync(name, mode);

    /// <summary>Loads at the next frame's scene phase, as one step.</summary>
    public static AsyncOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => World.Current.LoadSceneAsync(name, mode);

    public static Scene GetActiveScene() => World.Current.ActiveScene;

    public static Scene? GetSceneByName(string name)
    {
        // Gives the first match in load order, as additive loads can put the same name in the list
        // twice.
        foreach (var s in World.Current.LoadedScenes) if (s.name == name) return s;
        return null;
    }

    public static int sceneCount => World.Current.LoadedScenes.Count;

    public static void UnloadScene(string name)
    {
        var s = GetSceneByName(name);
        // Takes effect at once, unlike a load; an unknown name is ignored.
        if (s is not null) World.Current.UnloadNow(s);
    }

    /// <summary>Runs after every Awake of the first loaded scene, before any of its Starts.</summary>
    public static void AddAfterFirstSceneHook(Action hook)
    {
        if (!s_hooks.Contains(hook)) s_hooks.Add(hook);
        // The process list only reaches worlds seeded later, so the current world needs its own
        // entry.
        World.Current.AddAfterFirstSceneHook(hook);
    }

    /// <summary>A scene known to the current world only (test fixtures).</summary>
    public static void RegisterForThisWorld(string name, SceneBuilder builder) => World.Current.RegisterScene(name, builder);

    internal static void MoveToPersistent(EngineObject obj) => World.Current.MoveToPersistent(obj);

    internal static void RaiseSceneLoaded(Scene s, LoadSceneMode m) { if (sceneLoaded is not null) World.Safe(() => sceneLoaded(s, m)); }
    internal static void RaiseSceneUnloaded(Scene s) { if (sceneUnloaded is not null) World.Safe(() => sceneUnloaded(s)); }
}
