namespace Furrow.Engine;

/// <summary>A plain data object made by content code and found by path through <see cref="Resources"/>.</summary>
public abstract class DataAsset : EngineObject
{
}

/// <summary>The build's resource folder: assets registered under paths.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<EngineObject>> s_factories = new();
    private static readonly Dictionary<string, EngineObject> s_loaded = new();

    /// <summary>Registers an asset under a path. The factory runs once, on first load.</summary>
    public static void Register(string path, Func<EngineObject> factory)
    {
        s_factories[path] = factory;
        s_loaded.Remove(path);
    }

    public static void Register(string path, EngineObject asset)
    {
        s_factories[path] = () => asset;
        s_loaded[path] = asset;
    }

    /// <summary>The asset under the path, or null when there is none, it is of another type, or it failed to build (logged).</summary>
    public static T? Load<T>(string path) where T : EngineObject
    {
        if (path is null) return null;
        if (s_loaded.TryGetValue(path, out var o) && o.IsAlive()) return o as T;
        if (!s_factories.TryGetValue(path, out var f)) return null;
        EngineObject made;
        try { made = f(); }
        catch (Exception e)
        {
            Debug.LogError($"Resource '{path}' could not be built: {e.Message}");
            Debug.LogException(e);
            return null;
        }
        if (made is null) return null;
        s_loaded[path] = made;
        return made as T;
    }

    /// <summary>Drops cached instances so a new world gets fresh assets.</summary>
    internal static void ClearCache() => s_loaded.Clear();
}
