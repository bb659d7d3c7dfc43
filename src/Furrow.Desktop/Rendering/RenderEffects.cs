namespace Furrow.Desktop.Rendering;

/// <summary>
/// Switches for the 3D view's effects, all on unless FURROW_EFFECTS_OFF lists some ("sky,fog,shadows,detail"):
/// a measuring aid, so the benchmark can time the frame without each one. The game's own switches are the
/// quality settings (shadows, shadow distance, draw distance).
/// </summary>
internal static class RenderEffects
{
    public const string Variable = "FURROW_EFFECTS_OFF";

    private static readonly string[] s_off = (Environment.GetEnvironmentVariable(Variable) ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static bool Sky { get; } = !s_off.Contains("sky");
    public static bool Fog { get; } = !s_off.Contains("fog");
    public static bool Shadows { get; } = !s_off.Contains("shadows");
    public static bool Detail { get; } = !s_off.Contains("detail");
}
