using System.Collections;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Furrow.Game.UI;

namespace Belcastor.Settings;

/// <summary>
/// The settings screen. Every choice is applied at once, shown on its label and written to the settings store;
/// the stored values are applied again whenever the screen is created (one frame later, "Settings done").
/// List settings step with a signed direction and wrap around their range. The look is built by
/// <see cref="SettingsScreen.Create"/>; this component holds the part of the screen that decides.
/// </summary>
public sealed class Seetings : Behaviour
{
    public const string On = "<color=green>ON</color>";
    public const string Off = "<color=red>OFF</color>";
    public static readonly string[] GraphicsNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    public static readonly string[] ResolutionNames = ["LOW", "MEDIUM", "HIGH"];

    public Text? steeringText, metricsText, graphicsText, resolutionText, sliderPedals, renderMirrors, antialiasingText, currentShadowGfxText;
    public Slider? volumeSlider;
    public AudioMixer? mixer;
    public Slider? tiltSensitivity;
    public GameObject?[] pages = [];

    public int currentSteering;
    public int currentMetrics;
    public int currentGraphics;
    public int currentResolution;
    public int currentSliderPedals;
    public int currentRenderMirrors = 1;
    public int currentAntiAliasing;
    public int currentShadowGFX;
    public int currentPage;
    public int defaultScreenHeight, defaultScreenWidth;
    public int newWidth, newHeight;

    private static VehicleSettings Controller => VehicleSettings.Instance;

    private void Awake()
    {
        mixer ??= AudioMixer.Master;
        defaultScreenHeight = Screen.height;
        defaultScreenWidth = Screen.width;
        StartCoroutine(LoadSettings());
    }

    private void OnEnable() => ReadSteeringAndUnit();

    /// <summary>Labels show the controller's own mode and unit; the indices come from the store when it has them.</summary>
    public void ReadSteeringAndUnit()
    {
        SetText(steeringText, Controller.SteeringModeName);
        if (PlayerPrefs.HasKey("SteeringMode")) currentSteering = PlayerPrefs.GetInt("SteeringMode");
        SetText(metricsText, Controller.SpeedUnitName);
        if (PlayerPrefs.HasKey("Metrics")) currentMetrics = PlayerPrefs.GetInt("Metrics");
    }

    private IEnumerator LoadSettings()
    {
        yield return new WaitForSecondsRealtime(0f);
        SetSlider(volumeSlider, PlayerPrefs.GetFloat(SaveKeys.Volume, 0.75f));
        ChangeVolume();
        currentGraphics = PlayerPrefs.GetInt(SaveKeys.Graphics, 0);
        SetGraphisText();
        currentResolution = PlayerPrefs.GetInt(SaveKeys.Resolution, 0);
        SetResolution();
        currentSliderPedals = PlayerPrefs.GetInt(SaveKeys.SliderPedals, 0);
        SetSldierPedals();
        SetSlider(tiltSensitivity, PlayerPrefs.GetFloat(SaveKeys.TiltSensitivity, 2f));
        SetSensitivity();
        currentRenderMirrors = PlayerPrefs.GetInt(SaveKeys.RenderMirrors, 1);
        PlayerPrefs.SetInt(SaveKeys.RenderMirrors, currentRenderMirrors);
        DisplayRenderMirrorsSettings();
        currentAntiAliasing = PlayerPrefs.GetInt(SaveKeys.Antialiasing, 0);
        DisplayAntialiasing();
        currentShadowGFX = PlayerPrefs.GetInt(SaveKeys.ShadowGFX, 0);
        DisplayShadowGfx();
        Debug.Log("Settings done");
    }

    /// <summary>New index = old + direction; past the top it becomes 0, below 0 the top, whatever the direction.</summary>
    public static int Step(int index, int direction, int top)
    {
        int next = index + direction;
        if (next > top) return 0;
        if (next < 0) return top;
        return next;
    }

    public void ChangeSteerings(int direction)
    {
        currentSteering = Step(currentSteering, direction, 3);
        Controller.SteeringMode = (SteeringMode)currentSteering;
        SetText(steeringText, Controller.SteeringModeName);
        PlayerPrefs.SetInt("SteeringMode", currentSteering);
    }

    public void ChangeMetric(int direction)
    {
        currentMetrics = Step(currentMetrics, direction, 1);
        Controller.SpeedUnit = (SpeedUnit)currentMetrics;
        SetText(metricsText, Controller.SpeedUnitName);
        PlayerPrefs.SetInt("Metrics", currentMetrics);
    }

    /// <summary>The slider's value as the master volume: 20 × log10(v) dB, and 0 (or less) is silence rather than −∞.</summary>
    public void ChangeVolume()
    {
        if (volumeSlider is null) return;
        float v = volumeSlider.value;
        mixer?.SetFloat(AudioMixer.MasterVolume, VolumeToDecibels(v));
        PlayerPrefs.SetFloat(SaveKeys.Volume, v);
    }

    public static float VolumeToDecibels(float v) => v > 0f && float.IsFinite(v) ? MathF.Max(AudioMixer.MinDecibels, 20f * MathF.Log10(v)) : AudioMixer.MinDecibels;

    public void ChangeGraphics(int direction)
    {
        currentGraphics = Step(currentGraphics, direction, 5);
        SetGraphisText();
        PlayerPrefs.SetInt(SaveKeys.Graphics, currentGraphics);
    }

    /// <summary>Switches the engine's quality level and labels it; a stored index out of range changes nothing.</summary>
    public void SetGraphisText()
    {
        if (currentGraphics is < 0 or > 5) return;
        QualitySettings.SetQualityLevel(currentGraphics, true);
        // A level brings its own switches: the player's mirrors and shadows choices stay on top of it.
        ApplyMirrorAntialiasing();
        ApplyShadows();
        SetText(graphicsText, GraphicsNames[currentGraphics]);
    }

    public void IndexResolution(int direction)
    {
        currentResolution = Step(currentResolution, direction, 2);
        PlayerPrefs.SetInt(SaveKeys.Resolution, currentResolution);
        SetResolution();
    }

    /// <summary>A share of the size captured at creation (0.7, 0.8 or 1.0), never a product of earlier choices.</summary>
    public void SetResolution()
    {
        switch (currentResolution)
        {
            case 2:
                Screen.SetResolution(defaultScreenWidth, defaultScreenHeight, true);
                SetText(resolutionText, "HIGH");
                break;
            case 1:
                Reduced(0.8f);
                SetText(resolutionText, "MEDIUM");
                break;
            case 0:
                Reduced(0.7f);
                SetText(resolutionText, "LOW");
                break;
        }
    }

    private void Reduced(float factor)
    {
        newWidth = (int)(defaultScreenWidth * factor);
        newHeight = (int)(defaultScreenHeight * factor);
        Screen.SetResolution(newWidth, newHeight, true);
    }

    public void SetSliderPedalsIndex(int direction)
    {
        currentSliderPedals = Step(currentSliderPedals, direction, 1);
        SetSldierPedals();
        PlayerPrefs.SetInt(SaveKeys.SliderPedals, currentSliderPedals);
        // The on-screen pedals read the stored choice; shown controls follow it at once.
        DrivingControls.Current?.RefreshPedalLayout();
    }

    public void SetSldierPedals() => OnOffLabel(sliderPedals, currentSliderPedals);

    public void SetSensitivity()
    {
        if (tiltSensitivity is null) return;
        Controller.TiltSensitivity = tiltSensitivity.value;
        PlayerPrefs.SetFloat(SaveKeys.TiltSensitivity, tiltSensitivity.value);
    }

    public void SetRenderMirrors(int direction)
    {
        currentRenderMirrors = Step(currentRenderMirrors, direction, 1);
        PlayerPrefs.SetInt(SaveKeys.RenderMirrors, currentRenderMirrors);
        DisplayRenderMirrorsSettings();
    }

    /// <summary>1: label ON, anti-aliasing 2 samples, the driven vehicle's mirrors on; 0: OFF, none, mirrors off.</summary>
    public void DisplayRenderMirrorsSettings()
    {
        if (currentRenderMirrors is not (0 or 1)) return;
        OnOffLabel(renderMirrors, currentRenderMirrors);
        ApplyMirrorAntialiasing();
        MirrorViews.Apply(currentRenderMirrors == 1);
    }

    private void ApplyMirrorAntialiasing()
    {
        if (currentRenderMirrors is 0 or 1) QualitySettings.antiAliasing = currentRenderMirrors == 1 ? 2 : 0;
    }

    public void SetAntialiasing(int direction)
    {
        currentAntiAliasing = Step(currentAntiAliasing, direction, 1);
        PlayerPrefs.SetInt(SaveKeys.Antialiasing, currentAntiAliasing);
        DisplayAntialiasing();
    }

    public void DisplayAntialiasing() => OnOffLabel(antialiasingText, currentAntiAliasing);

    public void SetShadowGfx(int direction)
    {
        currentShadowGFX = Step(currentShadowGFX, direction, 1);
        DisplayShadowGfx();
        PlayerPrefs.SetInt(SaveKeys.ShadowGFX, currentShadowGFX);
    }

    public void DisplayShadowGfx()
    {
        OnOffLabel(currentShadowGfxText, currentShadowGFX);
        ApplyShadows();
    }

    private void ApplyShadows()
    {
        if (currentShadowGFX is 0 or 1) QualitySettings.shadows = currentShadowGFX == 1 ? ShadowQuality.All : ShadowQuality.Disable;
    }

    public void SelectPage(int direction)
    {
        if (pages.Length == 0) return;
        currentPage += direction;
        if (currentPage > pages.Length - 1) currentPage = 0;
        else if (currentPage < 0) currentPage = pages.Length - 1;
        foreach (var p in pages) p?.SetActive(false);
        pages[currentPage]?.SetActive(true);
    }

    private static void OnOffLabel(Text? label, int value)
    {
        if (value == 1) SetText(label, On);
        else if (value == 0) SetText(label, Off);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static void SetSlider(Slider? slider, float value) => slider?.SetValueWithoutNotify(value);
}
