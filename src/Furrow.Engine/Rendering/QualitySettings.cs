namespace Furrow.Engine;

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>
/// The six named quality levels and the switches they set (anti-aliasing samples, shadows, shadow distance).
/// A level change sets its switches; later direct changes (anti-aliasing from the mirrors setting, say) win
/// until the next level change. Per world, so each test starts from the default level.
/// </summary>
public static class QualitySettings
{
    public static readonly string[] names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    private readonly record struct Level(int antiAliasing, ShadowQuality shadows, float shadowDistance, int pixelLightCount, float lodBias,
        float drawDistance, float plantDensity);

    // Draw distance (metres over the ground past which nothing is drawn) and plant density (share of crop and grass
    // tufts drawn) are what make the levels differ most in frame time on a software renderer. A fresh install
    // starts at the lowest level, so even that one shows the farmyard's fields and the roads to the next field
    // through the fog, and most of a field's plants.
    private static readonly Level[] s_levels =
    [
        new(0, ShadowQuality.Disable, 15f, 0, 0.3f, 110f, 0.5f),
        new(0, ShadowQuality.Disable, 20f, 0, 0.4f, 140f, 0.6f),
        new(0, ShadowQuality.HardOnly, 20f, 1, 0.7f, 170f, 0.7f),
        new(2, ShadowQuality.All, 40f, 2, 1f, 170f, 0.75f),
        new(4, ShadowQuality.All, 70f, 3, 1.5f, 260f, 0.9f),
        new(4, ShadowQuality.All, 150f, 4, 2f, 1000f, 1f),
    ];

    public const int DefaultLevel = 5;

    private sealed class State
    {
        public int level = -1;
        public int antiAliasing;
        public ShadowQuality shadows;
        public float shadowDistance;
        public int pixelLightCount;
        public float lodBias;
        public float drawDistance;
        public float plantDensity;
        public int vSyncCount = 1;
        public int changes;
    }

    private static State S => World.Current.GetService(static () =>
    {
        var s = new State();
        Apply(s, DefaultLevel);
        return s;
    });

    /// <summary>Raised after the level or a switch changed; the back end re-reads the settings.</summary>
    public static event Action? Changed;

    /// <summary>Bumps on every change, for a back end that polls.</summary>
    public static int Version => S.changes;

    public static int GetQualityLevel() => S.level;

    /// <summary>Switches to a level (clamped to 0..5) and sets its switches. Expensive changes apply at once either way.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var s = S;
        Apply(s, Math.Clamp(index, 0, names.Length - 1));
        Raise(s);
    }

    private static void Apply(State s, int index)
    {
        var l = s_levels[index];
        s.level = index;
        s.antiAliasing = l.antiAliasing;
        s.shadows = l.shadows;
        s.shadowDistance = l.shadowDistance;
        s.pixelLightCount = l.pixelLightCount;
        s.lodBias = l.lodBias;
        s.drawDistance = l.drawDistance;
        s.plantDensity = l.plantDensity;
    }

    private static void Raise(State s)
    {
        s.changes++;
        Changed?.Invoke();
    }

    /// <summary>Multisample count: 0 (off), 2, 4 or 8. Other values go to the next lower valid one.</summary>
    public static int antiAliasing
    {
        get => S.antiAliasing;
        set
        {
            int v = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
            var s = S;
            if (s.antiAliasing == v) return;
            s.antiAliasing = v;
            Raise(s);
        }
    }

    public static ShadowQuality shadows
    {
        get => S.shadows;
        set { var s = S; if (s.shadows == value) return; s.shadows = value; Raise(s); }
    }

    public static float shadowDistance
    {
        get => S.shadowDistance;
        set { var s = S; s.shadowDistance = MathF.Max(0f, value); Raise(s); }
    }

    public static int pixelLightCount { get => S.pixelLightCount; set { var s = S; s.pixelLightCount = Math.Max(0, value); Raise(s); } }
    public static float lodBias { get => S.lodBias; set { var s = S; s.lodBias = MathF.Max(0.01f, value); Raise(s); } }
    /// <summary>Metres from the camera past which the renderer draws nothing (the camera's far plane when nearer).</summary>
    public static float drawDistance { get => S.drawDistance; set { var s = S; s.drawDistance = MathF.Max(5f, float.IsFinite(value) ? value : 1000f); Raise(s); } }

    /// <summary>Share (0..1) of the objects marked as plants (<see cref="PlantDensityMember"/>) that are drawn.</summary>
    public static float plantDensity { get => S.plantDensity; set { var s = S; s.plantDensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; Raise(s); } }

    public static int vSyncCount { get => S.vSyncCount; set { var s = S; s.vSyncCount = Math.Clamp(value, 0, 4); Raise(s); } }
}
