using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Furrow.Engine;

namespace Furrow.SaveFiles;

/// <summary>
/// A file written and read whole (raw text, images), held in memory after the first read or write and written at
/// the next flush. Same rules as keyed files: atomic writes with a backup, bad files moved aside, a size cap.
/// </summary>
internal sealed class RawSaveFile
{
    private readonly long _maxBytes;
    private readonly FileParser<byte[]>? _validate;
    private byte[]? _content;
    private bool _loaded;
    private bool _dirty;
    private bool _failing;
    private long _retryAfter;

    public RawSaveFile(string path, long maxBytes, FileParser<byte[]>? validate = null)
    {
        FullPath = path;
        _maxBytes = maxBytes;
        _validate = validate;
    }

    public string FullPath { get; }
    public bool IsDirty => _dirty;

    /// <summary>True once the content is in memory (read or written this run).</summary>
    public bool IsLoaded => _loaded;

    /// <summary>The whole content, or null when there is no such file.</summary>
    public byte[]? Content
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                AtomicFile.Read(FullPath, _maxBytes, _validate ?? AcceptAll, out _content);
            }
            return _content;
        }
    }

    private static bool AcceptAll(byte[] data, [NotNullWhen(true)] out byte[]? value, out string error)
    {
        value = data;
        error = "";
        return true;
    }

    public bool Exists => _loaded ? _content is not null : File.Exists(FullPath) || File.Exists(AtomicFile.BackupPathOf(FullPath));

    public void Set(byte[] content)
    {
        if (_loaded && _content is not null && _content.AsSpan().SequenceEqual(content)) return;
        _content = content;
        _loaded = true;
        _dirty = true;
    }

    public void Delete()
    {
        if (_loaded && _content is null && !_dirty) return;
        _content = null;
        _loaded = true;
        _dirty = true;
    }

    public bool Flush(bool force = false)
    {
        if (!_dirty) return true;
        if (!force && _failing && Stopwatch.GetTimestamp() < _retryAfter) return true;
        bool ok = _content is null ? AtomicFile.Delete(FullPath) : AtomicFile.Write(FullPath, _content);
        if (ok)
        {
            _dirty = false;
            _failing = false;
        }
        else
        {
            _failing = true;
            _retryAfter = Stopwatch.GetTimestamp() + (long)(KeyedFile.RetryDelay.TotalSeconds * Stopwatch.Frequency);
        }
        return ok;
    }
}
