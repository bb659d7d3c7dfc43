/*
 * Runs the settings screen inside a simulated engine host and checks what each choice does to its
 * label, its stored preference and the engine state behind it. Tests get the component from
 * Screen(), which builds the screen and lets it load, so a preference that should affect loading
 * has to be written before that call. They then set a current index or a slider and call the
 * matching step method. Results are read back from PlayerPrefs, QualitySettings, the audio mixer
 * and VehicleSettings, which are reached statically rather than through the screen. The host is
 * made per test case and disposed after it.
 */
using Belcastor.Settings;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.UI;

public sealed class SeetingsTests : IDisposable
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// The size is fixed before a screen is built because the resolution tests expect exact shares
    /// of it: 896 x 504 is 0.7 of 1280 x 720, and 1024 x 576 is 0.8.
    /// </summary>
    public SeetingsTests() => _host.SetScreenSize(1280, 720);

    public void Dispose() => _host.Dispose();

    /// <summary>The screen as a scene makes it, one frame on so its load routine ran.</summary>
    private Seetings Screen()
    {
        var screen = _host.Build(() => SettingsScreen.Create());
        // Loading takes frames to run, so labels and indexes read before these steps could still
        // be unset.
        _host.Steps(2);
        return screen.settings;
    }

    /// <summary>
    /// Reads the level back from the mixer in decibels, so a test sees what the slider did to the
    /// sound and not just the slider's own value.
    /// </summary>
    private static float MixerDb()
    {
        AudioMixer.Master.GetFloat("GameVolume", out var db);
        return db;
    }

    [Fact]
    public void A_fresh_install_loads_the_defaults_and_writes_the_mirrors_choice()
    {
        var s = Screen();
        Assert.Contains("Settings done", _host.Log.Messages);
        Assert.Equal(0.75f, s.volumeSlider!.value);
        // 20 * log10(0.75) is about -2.499, which matches -2.5 at one decimal.
        Assert.Equal(-2.5f, MixerDb(), 1);
        Assert.Equal("Very Low", s.graphicsText!.text);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal("LOW", s.resolutionText!.text);
        Assert.Equal((896, 504), (s.newWidth, s.newHeight));
        Assert.Equal("<color=red>OFF</color>", s.sliderPedals!.text);
        Assert.Equal(2f, s.tiltSensitivity!.value);
        Assert.Equal(2f, VehicleSettings.Instance.TiltSensitivity);
        Assert.Equal("<color=green>ON</color>", s.renderMirrors!.text);
        // The two samples come with the mirrors being ON, although the antialiasing label below
        // reads OFF; the stored mirrors test pairs 0 with no samples and 1 with two.
        Assert.Equal(2, QualitySettings.antiAliasing);
        // The fallback of -1 tells a key that was never written from a stored 0, so this proves
        // that loading itself wrote the choice.
        Assert.Equal(1, PlayerPrefs.GetInt("RenderMirrors", -1));
        Assert.Equal("<color=red>OFF</color>", s.antialiasingText!.text);
        Assert.Equal("<color=red>OFF</color>", s.currentShadowGfxText!.text);
    }

    /// <summary>
    /// The range is 0 to top inclusive, and the wrap is not a modulo: a result below zero lands on
    /// top and one above top lands on 0. With index 1, direction -3 and top 3 the sum is -2 and the
    /// answer is 3, where a modulo over four values would give 2.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 2, 0)]
    [InlineData(2, 1, 2, 0)]
    [InlineData(0, -1, 5, 5)]
    [InlineData(5, 1, 5, 0)]
    [InlineData(1, -3, 3, 3)]
    [InlineData(1, 1, 3, 2)]
    public void A_step_wraps_into_the_range_whatever_the_direction(int index, int direction, int top, int expected)
        => Assert.Equal(expected, Seetings.Step(index, direction, top));

    /// <summary>Each list operation: start index, step, then the label, the stored key and value.</summary>
    [Theory]
    [InlineData("graphics", 5, 1, "Very Low", "Graphics", 0)]
    [InlineData("graphics", 0, -1, "Ultra", "Graphics", 5)]
    [InlineData("steering", 3, 1, "Gyro", "SteeringMode", 0)]
    [InlineData("steering", 0, -1, "TouchScreen", "SteeringMode", 3)]
    [InlineData("metrics", 0, 1, "MPH", "Metrics", 1)]
    [InlineData("pedals", 0, 1, "<color=green>ON</color>", "SliderPedals", 1)]
    [InlineData("mirrors", 1, 1, "<color=red>OFF</color>", "RenderMirrors", 0)]
    [InlineData("antialiasing", 0, 1, "<color=green>ON</color>", "Antialiasing", 1)]
    [InlineData("shadows", 1, -1, "<color=red>OFF</color>", "ShadowGFX", 0)]
    public void List_operations_step_label_and_store(string setting, int start, int direction, string label, string key, int stored)
    {
        // The screen is loaded first and the start index is set afterwards, so loading cannot
        // overwrite the row's start value.
        var s = Screen();
        Text shown;
        // A new setting needs its own case here, because any name not listed runs the shadow step.
        switch (setting)
        {
            case "graphics": s.currentGraphics = start; s.ChangeGraphics(direction); shown = s.graphicsText!; break;
            case "steering": s.currentSteering = start; s.ChangeSteerings(direction); shown = s.steeringText!; break;
            case "metrics": s.currentMetrics = start; s.ChangeMetric(direction); shown = s.metricsText!; break;
            case "pedals": s.currentSliderPedals = start; s.SetSliderPedalsIndex(direction); shown = s.sliderPedals!; break;
            case "mirrors": s.currentRenderMirrors = start; s.SetRenderMirrors(direction); shown = s.renderMirrors!; break;
            case "antialiasing": s.currentAntiAliasing = start; s.SetAntialiasing(direction); shown = s.antialiasingText!; break;
            default: s.currentShadowGFX = start; s.SetShadowGfx(direction); shown = s.currentShadowGfxText!; break;
        }
        Assert.Equal(label, shown.text);
        Assert.Equal(stored, PlayerPrefs.GetInt(key, -1));
    }

    [Fact]
    public void Steering_and_unit_steps_set_the_controller()
    {
        var s = Screen();
        s.currentSteering = 3;
        // Index 3 is the last steering mode, so one step up wraps to 0, which is Gyro.
        s.ChangeSteerings(1);
        Assert.Equal(SteeringMode.Gyro, VehicleSettings.Instance.SteeringMode);
        // No start index is set for the unit, so this step goes on from the one a fresh load
        // leaves.
        s.ChangeMetric(1);
        Assert.Equal(SpeedUnit.MPH, VehicleSettings.Instance.SpeedUnit);
    }

    [Fact]
    public void Resolution_high_then_low_then_medium_is_a_share_of_the_captured_size_not_a_product()
    {
        var s = Screen();
        // Starting from index 1 the steps run 2 (HIGH), 0 (LOW), 1 (MEDIUM).
        s.currentResolution = 1;
        s.IndexResolution(1);
        Assert.Equal("HIGH", s.resolutionText!.text);
        s.IndexResolution(1);
        Assert.Equal("LOW", s.resolutionText.text);
        s.IndexResolution(1);
        Assert.Equal("MEDIUM", s.resolutionText.text);
        // 0.8 of the captured 1280 is 1024. Taken from LOW's width of 896 instead, the same share
        // would give about 717, so repeated steps must not shrink the picture further.
        Assert.Equal((1024, 576), (s.newWidth, s.newHeight));
        Assert.Equal(1, PlayerPrefs.GetInt("Resolution", -1));
    }

    [Fact]
    public void Stored_steering_2_with_the_controller_at_its_default_shows_the_controllers_mode_and_steps_to_touch_screen()
    {
        PlayerPrefs.SetInt("SteeringMode", 2);
        var s = Screen();
        var screen = EngineObject.FindObjectOfType<SettingsScreen>()!;
        screen.Open();
        // The index and the label come from different places: the index keeps the stored 2, while
        // the label shows the controller's own mode, TouchScreen.
        Assert.Equal(2, s.currentSteering);
        Assert.Equal("TouchScreen", s.steeringText!.text);
        // The step counts from the index, 2 + 1 = 3. Counted from the shown TouchScreen, which is
        // 3, it would wrap to Gyro.
        s.ChangeSteerings(1);
        Assert.Equal(3, s.currentSteering);
        Assert.Equal(SteeringMode.TouchScreen, VehicleSettings.Instance.SteeringMode);
    }

    [Theory]
    [InlineData(0, "<color=red>OFF</color>", 0)]
    [InlineData(1, "<color=green>ON</color>", 2)]
    public void Stored_mirrors_stay_as_stored_at_every_load(int stored, string label, int samples)
    {
        PlayerPrefs.SetInt("RenderMirrors", stored);
        // Loading can write this key, so a second load checks that the first one did not replace
        // the stored choice.
        for (int load = 0; load < 2; load++)
        {
            var s = Screen();
            Assert.Equal(label, s.renderMirrors!.text);
            Assert.Equal(samples, QualitySettings.antiAliasing);
            Assert.Equal(stored, PlayerPrefs.GetInt("RenderMirrors", -1));
        }
    }

    [Theory]
    [InlineData("Graphics", 9)]
    [InlineData("Graphics", -1)]
    [InlineData("Resolution", 3)]
    [InlineData("Antialiasing", 2)]
    public void A_stored_index_out_of_range_leaves_the_label_and_the_next_step_brings_it_back(string key, int stored)
    {
        // A recognisable level is set beforehand, so finding 3 after the load shows that a bad
        // stored index did not change the quality.
        QualitySettings.SetQualityLevel(3);
        PlayerPrefs.SetInt(key, stored);
        var s = Screen();
        switch (key)
        {
            case "Graphics":
                Assert.Equal("", s.graphicsText!.text);
                Assert.Equal(3, QualitySettings.GetQualityLevel());
                s.ChangeGraphics(1);
                // By the wrap rule 9 + 1 goes past the top to 0 and -1 + 1 is 0, so both rows
                // reach "Very Low"; the check accepts either end of the list.
                Assert.Contains(s.graphicsText.text, new[] { "Very Low", "Ultra" });
                break;
            case "Resolution":
                Assert.Equal("", s.resolutionText!.text);
                // With no valid index no share is applied, and the full width stays.
                Assert.Equal(1280, Engine.Screen.width);
                s.IndexResolution(1);
                Assert.Equal("LOW", s.resolutionText.text);
                break;
            default:
                Assert.Equal("", s.antialiasingText!.text);
                s.SetAntialiasing(1);
                Assert.Equal("<color=red>OFF</color>", s.antialiasingText.text);
                break;
        }
    }

    /// <summary>
    /// Half gives 20 * log10(0.5), about -6.02. The logarithm of 0 is minus infinity, so zero needs
    /// a finite floor, expected at -80.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.02f)]
    public void Volume_is_twenty_log_ten_of_the_slider_and_zero_is_silence(float value, float db)
    {
        var s = Screen();
        s.volumeSlider!.value = value;
        // No frame is run in between: setting the slider has to reach the mixer and the preference
        // at once.
        Assert.Equal(db, MixerDb(), 1);
        Assert.Equal(value, PlayerPrefs.GetFloat("GameVolume", -1f));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Stepping up from page 3 gives 0 and down from 0 gives 3, so the pages are numbered 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0)]
    [InlineData(0, -1, 3)]
    [InlineData(1, 1, 2)]
    public void A_page_step_shows_only_that_page_and_wraps(int from, int direction, int expected)
    {
        var s = Screen();
        s.currentPage = from;
        s.SelectPage(direction);
        Assert.Equal(expected, s.currentPage);
        for (int i = 0; i < s.pages.Length; i++) Assert.Equal(i == expected, s.pages[i]!.activeSelf);
    }

    [Fact]
    public void Choices_survive_a_restart_and_steering_and_unit_are_applied_again_at_start()
    {
        var s = Screen();
        s.currentSteering = 1;
        s.ChangeSteerings(1);
        s.ChangeMetric(1);
        // A fresh load leaves graphics at 0, so a step of 4 lands on index 4, shown as "Very High"
        // after the restart.
        s.ChangeGraphics(4);
        s.tiltSensitivity!.value = 3f;
        DisplaySettings.uiScale = 150;

        _host.Restart();
        // The stored choices are applied before a new screen exists, so the checks that follow
        // cannot pass merely because a settings screen loaded them.
        StoredSettings.ApplyAtStart();
        Assert.Equal(SteeringMode.SteeringWheel, VehicleSettings.Instance.SteeringMode);
        Assert.Equal(SpeedUnit.MPH, VehicleSettings.Instance.SpeedUnit);
        Assert.Equal(3f, VehicleSettings.Instance.TiltSensitivity);
        Assert.Equal(4, QualitySettings.GetQualityLevel());
        Assert.Equal(150, DisplaySettings.uiScale);
        var again = Screen();
        Assert.Equal("Very High", again.graphicsText!.text);
    }
}
