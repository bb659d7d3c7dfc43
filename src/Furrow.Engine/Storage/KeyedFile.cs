using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Furrow.Engine;

/// <summary>
/// One keyed file held in memory: read once on first use (with the backup and corrupt-file rules of
/// <see cref="AtomicFile"/>), changed in memory, written whole by <see cref="Flush"/> only when something changed.
/// A failed write keeps the changes and tries again a little later; the old file stays as it was.
/// </summary>
public sealed class KeyedFile
{
    /// <summary>How long a failed write waits before the next try (a full disk should not be hammered every frame).</summary>
    public static TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    private readonly string _format;
    private readonly string _label;
    private readonly long _maxBytes;
    private Dictionary<string, StoredValue>? _entries;
    private HashSet<(string, StoredKind)>? _warned;
    private bool _dirty;
    private bool _deletePending;
    private long _retryAfter;
    private bool _failing;

    public KeyedFile(string path, string format, string label, long maxBytes = AtomicFile.DefaultMaxBytes)
    {
        FullPath = path;
        _format = format;
        _label = label;
        _maxBytes = maxBytes;
    }

    public string FullPath { get; }

    /// <summary>True when changes wait for a flush.</summary>
    public bool IsDirty => _dirty;

    /// <summary>How the file was found when first read (for tests and diagnostics).</summary>
    public FileReadStatus LoadStatus { get; private set; }

    private Dictionary<string, StoredValue> Entries
    {
        get
        {
            if (_entries is null)
            {
                LoadStatus = AtomicFile.Read<Dictionary<string, StoredValue>>(FullPath, _maxBytes, Parse, out var loaded);
                _entries = loaded ?? new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            }
            return _entries;
        }
    }

    private bool Parse(byte[] data, [NotNullWhen(true)] out Dictionary<string, StoredValue>? value, out string error)
    {
        if (KeyedFileFormat.TryDecode(data, _format, out var entries, out error)) { value = entries; return true; }
        value = null;
        return false;
    }

    /// <summary>Present on disk or waiting to be written.</summary>
    public bool Exists => Entries.Count > 0 || (!_deletePending && (File.Exists(FullPath) || File.Exists(AtomicFile.BackupPathOf(FullPath))));

    public int Count => Entries.Count;
    public IEnumerable<string> Keys => Entries.Keys;

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public bool TryGet(string key, out StoredValue value) => Entries.TryGetValue(key, out value);

    /// <summary>
    /// The value under <paramref name="key"/> if it is of the <paramref name="kind"/> asked; otherwise false.
    /// A value of another kind logs a warning, once per key and kind.
    /// </summary>
    public bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        if (!Entries.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        _warned ??= new();
        if (_warned.Add((key, kind)))
            Debug.LogWarning($"{_label}: '{DataFolder.Printable(key)}' holds a {StoredValue.TagOf(value.Kind)}, " +
                             $"not a {StoredValue.TagOf(kind)}; the default is used.");
        return false;
    }

    public void Set(string key, in StoredValue value)
    {
        // Text that is not valid UTF-16 cannot be written as JSON; taking it would stop the whole file from saving.
        if (!IsWellFormed(key) || (value.Kind == StoredKind.String && !IsWellFormed(value.String)))
        {
            Debug.LogError($"{_label}: '{DataFolder.Printable(key)}' refused: its text holds a broken surrogate pair.");
            return;
        }
        var entries = Entries;
        if (entries.TryGetValue(key, out var old) && old.SameAs(value)) return;
        entries[key] = value;
        _dirty = true;
    }

    internal static bool IsWellFormed(string s)
    {
        var span = s.AsSpan();
        int i = span.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return true;
        for (; i < span.Length; i++)
        {
            char c = span[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= span.Length || !char.IsLowSurrogate(span[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    public bool Remove(string key)
    {
        if (!Entries.Remove(key)) return false;
        _dirty = true;
        return true;
    }

    public void Clear()
    {
        if (Entries.Count == 0) return;
        Entries.Clear();
        _dirty = true;
    }

    /// <summary>Forgets every entry and removes the file (and its backup) at the next flush.</summary>
    public void Delete()
    {
        _entries = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        _deletePending = true;
        _dirty = true;
    }

    private bool WriteEntries(Dictionary<string, StoredValue> entries)
    {
        byte[] bytes;
        try { bytes = KeyedFileFormat.Encode(_format, entries); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogError($"{_label}: could not encode ({e.Message}); nothing written.");
            return false;
        }
        return AtomicFile.Write(FullPath, bytes);
    }

    /// <summary>Writes the file if it changed. Returns false only when a write was tried and failed.</summary>
    public bool Flush(bool force = false)
    {
        if (!_dirty) return true;
        if (!force && _failing && Stopwatch.GetTimestamp() < _retryAfter) return true;
        var entries = Entries;
        bool ok = entries.Count == 0 && _deletePending ? AtomicFile.Delete(FullPath) : WriteEntries(entries);
        if (ok)
        {
            _dirty = false;
            _deletePending = false;
            if (_failing) Debug.Log($"{_label}: written again after earlier failures.");
            _failing = false;
        }
        else
        {
            _failing = true;
            _retryAfter = Stopwatch.GetTimestamp() + (long)(RetryDelay.TotalSeconds * Stopwatch.Frequency);
        }
        return ok;
    }
}
