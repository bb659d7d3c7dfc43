using Furrow.Engine;

namespace Furrow.Facilities.Attribution;

/// <summary>
/// Install attribution, simulated offline: an instance per key and a connect call. Connects are counted and
/// logged; nothing leaves the machine. A key that is not 32 upper-case letters and digits is reported once
/// and the instance stays off.
/// </summary>
public sealed class AttributionService
{
    private static readonly Dictionary<string, AttributionService> s_instances = new();
    private static readonly HashSet<string> s_reported = new();

    public string Key { get; }
    public bool IsValid { get; }
    public int ConnectCount { get; private set; }

    private AttributionService(string key, bool valid)
    {
        Key = key;
        IsValid = valid;
    }

    public static bool IsValidKey(string? key)
        => key is { Length: 32 } && key.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9');

    /// <summary>The service instance for a key (one per key for the process).</summary>
    public static AttributionService GetInstance(string? key)
    {
        key ??= "";
        lock (s_instances)
        {
            if (s_instances.TryGetValue(key, out var existing)) return existing;
            bool valid = IsValidKey(key);
            if (!valid && s_reported.Add(key))
                Debug.LogError("Attribution key is not 32 upper-case letters and digits: attribution stays off");
            var inst = new AttributionService(key, valid);
            s_instances[key] = inst;
            return inst;
        }
    }

    public void Connect()
    {
        if (!IsValid) return;
        ConnectCount++;
        // The key is a secret of the build: never written to the log.
        Debug.Log($"Attribution connected ({ConnectCount})");
    }

    /// <summary>Forgets instances (tests).</summary>
    internal static void ResetAll()
    {
        lock (s_instances)
        {
            s_instances.Clear();
            s_reported.Clear();
        }
    }
}
