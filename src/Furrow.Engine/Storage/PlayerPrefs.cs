namespace Furrow.Engine;

/// <summary>
/// The settings store of one world: int, float and string values under string keys in <c>prefs.json</c> in the
/// world's data folder. Read on first use; writes are collected in memory and written at the end of the frame
/// that changed something, and at quit.
/// </summary>
public sealed class PrefsStore : IFlushableStore
{
    public const string Format = "furrow-prefs";

    private readonly KeyedFile _file;
    private bool _released;

    public PrefsStore(string dataFolder)
    {
        // The name is our own constant: no resolver needed.
        _file = new KeyedFile(Path.Join(Path.GetFullPath(dataFolder), DataFolder.PrefsFileName), Format, "PlayerPrefs");
        Application.Quitted += OnQuitted;
    }

    public KeyedFile Keyed => _file;

    /// <summary>The store of the current world, made and registered on first use.</summary>
    public static PrefsStore Current => World.Current.GetService(static () =>
    {
        var store = new PrefsStore(World.Current.DataPath);
        World.Current.stores.Register(store);
        return store;
    });

    public void Flush() => _file.Flush();

    /// <summary>A write that failed earlier is tried once more at quit, whatever the retry pause says.</summary>
    private void OnQuitted()
    {
        if (!_released) _file.Flush(force: true);
    }

    public void Release()
    {
        if (_released) return;
        _file.Flush(force: true);
        _released = true;
        Application.Quitted -= OnQuitted;
    }
}

/// <summary>The game's settings store: int, float and string values under string keys, read with a default.</summary>
public static class PlayerPrefs
{
    private static KeyedFile Store => PrefsStore.Current.Keyed;

    public static void SetInt(string key, int value)
    {
        if (CheckKey(key)) Store.Set(key, StoredValue.OfInt(value));
    }

    public static void SetFloat(string key, float value)
    {
        if (CheckKey(key)) Store.Set(key, StoredValue.OfFloat(value));
    }

    public static void SetString(string key, string value)
    {
        if (CheckKey(key)) Store.Set(key, StoredValue.OfString(value ?? ""));
    }

    public static int GetInt(string key, int defaultValue = 0)
        => key is not null && Store.TryGet(key, StoredKind.Int, out var v) ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => key is not null && Store.TryGet(key, StoredKind.Float, out var v) ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => key is not null && Store.TryGet(key, StoredKind.String, out var v) ? v.String : defaultValue;

    public static bool HasKey(string key) => key is not null && Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (key is not null) Store.Remove(key);
    }

    public static void DeleteAll() => Store.Clear();

    /// <summary>Writes pending changes now rather than at the end of the frame.</summary>
    public static void Save() => Store.Flush(force: true);

    private static bool CheckKey(string key)
    {
        if (key is not null) return true;
        Debug.LogError("PlayerPrefs: a null key was refused.");
        return false;
    }
}
