namespace Belcastor.Settings;

/// <summary>The settings screen's keys in the settings store (all ints but the two floats).</summary>
public static class SaveKeys
{
    public static string Volume = "GameVolume";
    public static string Graphics = "Graphics";
    public static string Resolution = "Resolution";
    public static string SliderPedals = "SliderPedals";
    public static string TiltSensitivity = "TiltSensitivity";
    public static string RenderMirrors = "RenderMirrors";
    public static string Antialiasing = "Antialiasing";
    public static string ShadowGFX = "ShadowGFX";
}
