using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Facilities.Config;

/// <summary>
/// The settings a build carries in <c>config.json</c>: the ad application key, the attribution key, the
/// store page address and whether ads are on. The file next to the executable is the build's; a copy in the
/// data folder overrides it. A malformed file or value is reported once and that facility stays off.
/// </summary>
public sealed class FacilityConfig
{
    public const string FileName = "config.json";
    private const long MaxBytes = 64 * 1024;

    public string? AdAppKey { get; init; }
    public string? AttributionKey { get; init; }
    public string? StorePageUrl { get; init; }
    public bool AdsEnabled { get; init; } = true;

    /// <summary>Seconds a simulated ad takes to load.</summary>
    public float AdLoadSeconds { get; init; } = 1.5f;

    public static FacilityConfig Empty { get; } = new() { AdsEnabled = false };

    /// <summary>The data folder's copy if present, else the build's next to the executable, else nothing (all off).</summary>
    public static FacilityConfig Load(string dataFolder)
    {
        foreach (var dir in new[] { dataFolder, AppContext.BaseDirectory })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var path = System.IO.Path.Join(dir, FileName);
            if (File.Exists(path)) return Parse(path);
        }
        return Empty;
    }

    public static FacilityConfig Parse(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes)
            {
                Debug.LogError($"{FileName} is larger than {MaxBytes} bytes: ignored, ads and attribution stay off");
                return Empty;
            }
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{FileName} could not be read ({e.Message}): ads and attribution stay off");
            return Empty;
        }
    }

    public static FacilityConfig FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            bool adsOn = true;
            if (root.TryGetProperty("adsEnabled", out var on))
            {
                if (on.ValueKind is JsonValueKind.True or JsonValueKind.False) adsOn = on.GetBoolean();
                else
                {
                    // "no", 0 or null are not a yes: a malformed switch keeps ads off.
                    Debug.LogError($"{FileName}: adsEnabled is not true or false: ads stay off");
                    adsOn = false;
                }
            }
            float loadSeconds = 1.5f;
            if (root.TryGetProperty("adLoadSeconds", out var s))
            {
                if (s.ValueKind == JsonValueKind.Number && s.TryGetSingle(out var f) && f is >= 0f and <= 60f) loadSeconds = f;
                else Debug.LogWarning($"{FileName}: adLoadSeconds is not a number of seconds from 0 to 60: {loadSeconds} s used");
            }
            return new FacilityConfig
            {
                AdAppKey = Str(root, "adAppKey"),
                AttributionKey = Str(root, "attributionKey"),
                StorePageUrl = Str(root, "storePageUrl"),
                AdsEnabled = adsOn,
                AdLoadSeconds = loadSeconds,
            };
        }
        catch (JsonException e)
        {
            Debug.LogError($"{FileName} is malformed ({e.Message}): ads and attribution stay off");
            return Empty;
        }
    }

    private static string? Str(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
