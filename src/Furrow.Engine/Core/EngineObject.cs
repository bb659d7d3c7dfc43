namespace Furrow.Engine;

/// <summary>
/// Base of everything the engine owns. Destruction is deferred to the end of the frame;
/// a destroyed object counts as absent in every presence test (<see cref="EngineObjectExtensions.IsAlive"/>).
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    public string name = "";
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>Set once <see cref="Destroy(EngineObject?)"/> was called; the object still lives until the frame ends.</summary>
    internal bool destroyRequested;

    /// <summary>Set once the destruction took effect.</summary>
    internal bool destroyed;

    public bool IsDestroyed => destroyed;

    /// <summary>Marks an object for destruction at the end of the frame. Destroying twice is harmless.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyRequested) return;
        obj.destroyRequested = true;
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys at once, with the same callbacks as a deferred destruction. Meant for tests and tools.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.destroyRequested = true;
        World.Current.DestroyNow(obj);
    }

    /// <summary>Called by the world when the destruction takes effect.</summary>
    internal virtual void OnDestroyedByEngine() { }

    /// <summary>Builds a template under a parent (or at the root), keeping the template's local placement, then wakes it.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(parent, position, rotation);

    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();

    public static T[] FindObjectsOfType<T>() where T : Component => World.Current.FindObjectsOfType<T>();

    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.MoveToPersistent(obj);

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for objects whose destruction took effect.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.destroyed;
}
