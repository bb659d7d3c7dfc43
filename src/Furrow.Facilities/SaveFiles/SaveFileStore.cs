using Furrow.Engine;

namespace Furrow.SaveFiles;

/// <summary>
/// The save files of one world, kept in memory after first use and written at the end of the frame that changed
/// them, and at quit. Names are checked once here: only plain names inside the data folder get a path.
/// </summary>
public sealed class SaveFileStore : IFlushableStore
{
    public const string Format = "furrow-save";
    public const long MaxKeyedBytes = AtomicFile.DefaultMaxBytes;
    public const long MaxRawBytes = AtomicFile.DefaultMaxBytes;
    public const long MaxImageBytes = 64L * 1024 * 1024;

    private readonly string _root;
    private readonly Dictionary<string, object> _files = new(StringComparer.Ordinal);
    private bool _released;

    public SaveFileStore(string dataFolder)
    {
        _root = Path.GetFullPath(dataFolder);
        Application.Quitted += OnQuitted;
    }

    /// <summary>The store of the current world, made and registered on first use.</summary>
    public static SaveFileStore Current => World.Current.GetService(static () =>
    {
        var store = new SaveFileStore(World.Current.DataPath);
        World.Current.stores.Register(store);
        return store;
    });

    public string Root => _root;

    /// <summary>The full path of a save file, or null (with an error line) for a name that is not allowed.</summary>
    public string? PathOf(string? name)
    {
        if (name is not null && IsReserved(name))
        {
            Debug.LogError($"Save file name refused (the engine uses it): '{DataFolder.Printable(name)}'");
            return null;
        }
        return DataFolder.Resolve(_root, name);
    }

    private static bool IsReserved(string name)
        => name.Equals(DataFolder.PrefsFileName, StringComparison.OrdinalIgnoreCase)
           || name.Equals(DataFolder.LockFileName, StringComparison.OrdinalIgnoreCase)
           || name.Equals(DataFolder.ConfigFileName, StringComparison.OrdinalIgnoreCase)
           || name.Equals(DataFolder.LogsFolderName, StringComparison.OrdinalIgnoreCase)
           || name.EndsWith(AtomicFile.BackupSuffix, StringComparison.OrdinalIgnoreCase)
           || name.EndsWith(AtomicFile.TempSuffix, StringComparison.OrdinalIgnoreCase)
           || name.Contains(AtomicFile.CorruptInfix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The keyed file of that name, or null when the name is refused.</summary>
    public KeyedFile? Keyed(string? name)
    {
        if (name is not null && _files.TryGetValue(name, out var o))
        {
            if (o is KeyedFile k) return k;
            ((RawSaveFile)o).Flush(force: true); // the same name used the other way: what was written goes first
        }
        var path = PathOf(name);
        if (path is null) return null;
        var file = new KeyedFile(path, Format, name!, MaxKeyedBytes);
        _files[name!] = file;
        return file;
    }

    /// <summary>The raw (whole-file) entry of that name, or null when the name is refused.</summary>
    internal RawSaveFile? Raw(string? name, long maxBytes, FileParser<byte[]>? validate = null)
    {
        if (name is not null && _files.TryGetValue(name, out var o))
        {
            if (o is RawSaveFile r) return r;
            ((KeyedFile)o).Flush(force: true);
        }
        var path = PathOf(name);
        if (path is null) return null;
        var file = new RawSaveFile(path, maxBytes, validate);
        _files[name!] = file;
        return file;
    }

    /// <summary>Whether a file of that name exists (on disk, or written this run and waiting for the flush).</summary>
    public bool Exists(string? name)
    {
        if (name is not null && _files.TryGetValue(name, out var o))
            return o is KeyedFile k ? k.Exists : ((RawSaveFile)o).Exists;
        var path = PathOf(name);
        return path is not null && (File.Exists(path) || File.Exists(AtomicFile.BackupPathOf(path)));
    }

    public void Delete(string? name)
    {
        if (name is not null && _files.TryGetValue(name, out var o))
        {
            if (o is KeyedFile k) k.Delete();
            else ((RawSaveFile)o).Delete();
            return;
        }
        var path = PathOf(name);
        if (path is null) return;
        var raw = new RawSaveFile(path, MaxRawBytes);
        raw.Delete();
        _files[name!] = raw;
    }

    public void Flush() => FlushAll(force: false);

    private void FlushAll(bool force)
    {
        foreach (var o in _files.Values)
        {
            if (o is KeyedFile k) { if (k.IsDirty) k.Flush(force); }
            else
            {
                var r = (RawSaveFile)o;
                if (r.IsDirty) r.Flush(force);
            }
        }
    }

    private void OnQuitted()
    {
        if (!_released) FlushAll(force: true);
    }

    public void Release()
    {
        if (_released) return;
        FlushAll(force: true);
        _released = true;
        Application.Quitted -= OnQuitted;
    }
}
