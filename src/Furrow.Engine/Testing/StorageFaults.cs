namespace Furrow.Engine.Testing;

/// <summary>
/// Disk faults a test can raise where no real one can be made (root ignores permission bits; a full disk or an
/// I/O error cannot be had on demand). Each is asked with the full path and returns the exception to raise, or
/// null to go on. Cleared by every new <see cref="EngineHost"/>.
/// </summary>
public static class StorageFaults
{
    /// <summary>Raised in place of opening the file for a read.</summary>
    public static Func<string, Exception?>? Read { get; set; }

    /// <summary>Raised in place of writing the file (its temp file).</summary>
    public static Func<string, Exception?>? Write { get; set; }

    public static void Clear()
    {
        Read = null;
        Write = null;
    }
}
