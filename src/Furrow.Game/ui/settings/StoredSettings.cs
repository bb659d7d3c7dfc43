using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.NewFarmSystem;

namespace Belcastor.Settings;

/// <summary>
/// What the player chose, applied when the game starts (before any settings screen exists): steering mode,
/// speed unit and tilt go back into the vehicle settings, so a choice lasts from one run to the next; volume,
/// graphics level, mirrors' anti-aliasing and shadows as the screen's load would apply them. The screen's
/// resolution is applied by the screen itself. Registered once per process by <see cref="Register"/>.
/// </summary>
public static class StoredSettings
{
    private static bool s_registered;

    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        SceneManager.AddAfterFirstSceneHook(ApplyAtStart);
        PaintFarmScene.Register();
    }

    public static void ApplyAtStart()
    {
        var c = VehicleSettings.Instance;
        if (PlayerPrefs.HasKey("SteeringMode") && PlayerPrefs.GetInt("SteeringMode") is int mode and >= 0 and <= 3) c.SteeringMode = (SteeringMode)mode;
        if (PlayerPrefs.HasKey("Metrics") && PlayerPrefs.GetInt("Metrics") is int unit and >= 0 and <= 1) c.SpeedUnit = (SpeedUnit)unit;
        c.TiltSensitivity = PlayerPrefs.GetFloat(SaveKeys.TiltSensitivity, 2f);
        AudioMixer.Master.SetFloat(AudioMixer.MasterVolume, Seetings.VolumeToDecibels(PlayerPrefs.GetFloat(SaveKeys.Volume, 0.75f)));
        if (PlayerPrefs.GetInt(SaveKeys.Graphics, 0) is int level and >= 0 and <= 5) QualitySettings.SetQualityLevel(level, true);
        if (PlayerPrefs.GetInt(SaveKeys.RenderMirrors, 1) is int mirrors and (0 or 1)) QualitySettings.antiAliasing = mirrors == 1 ? 2 : 0;
        if (PlayerPrefs.GetInt(SaveKeys.ShadowGFX, 0) is int shadows and (0 or 1)) QualitySettings.shadows = shadows == 1 ? ShadowQuality.All : ShadowQuality.Disable;
        DrivingKeys.Define();
        PaintFarmDirector.DefineKeys();
    }
}
