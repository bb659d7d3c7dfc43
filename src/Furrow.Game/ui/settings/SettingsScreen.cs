using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.UI;

namespace Belcastor.Settings;

/// <summary>
/// The settings screen as a panel of its own: <see cref="Create"/> places it (hidden) on a canvas above the
/// HUD, and the main menu and the pause menu call <see cref="Open"/>; CLOSE or Esc closes it. Its
/// <see cref="Seetings"/> sits on the canvas, so the stored settings are applied when the screen is created,
/// whether or not it is ever opened. Pages: GAME, GRAPHICS, DISPLAY, CONTROLS ("&lt;" and "&gt;" or Tab).
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public static readonly string[] PageNames = ["GAME", "GRAPHICS", "DISPLAY", "CONTROLS"];

    public Seetings settings = null!;
    public ControlsPage controls = null!;
    public GameObject panel = null!;
    public Text pageTitle = null!;
    public Text? uiScaleText, fullScreenText, vSyncText, fpsCapText;
    public Canvas canvas = null!;

    /// <summary>The framed box's size with a margin, in canvas units: the screen never grows past the window.</summary>
    public static readonly Vector2 FitSize = new(930, 630);

    /// <summary>Raised after the screen closed (a menu shows itself again).</summary>
    public event Action? Closed;

    public bool IsOpen => panel.IsAlive() && panel.activeSelf;

    private int _openedFrame = -1, _closedFrame = -1;

    public void Open()
    {
        // The key that closed the screen must not open it again in the same frame, and the key that opened it
        // (Esc in a pause menu) must not close it.
        if (IsOpen || Time.frameCount == _closedFrame) return;
        _openedFrame = Time.frameCount;
        // Keys typed here (a new binding, Esc) are not driving: the bound actions rest while the screen is up.
        KeyBindings.Suspended = true;
        panel.SetActive(true);
        settings.ReadSteeringAndUnit();
        ShowDisplay();
    }

    /// <summary>Opens in place of a menu panel, which comes back when the screen closes.</summary>
    public void OpenFrom(GameObject menuPanel)
    {
        if (IsOpen || Time.frameCount == _closedFrame) return;
        menuPanel.SetActive(false);
        void Back()
        {
            Closed -= Back;
            if (menuPanel.IsAlive()) menuPanel.SetActive(true);
        }
        Closed += Back;
        Open();
    }

    public void Close()
    {
        if (!IsOpen) return;
        controls.CancelCapture();
        _closedFrame = Time.frameCount;
        KeyBindings.Suspended = false;
        panel.SetActive(false);
        Closed?.Invoke();
    }

    public void SelectPage(int direction)
    {
        controls.CancelCapture();
        settings.SelectPage(direction);
        pageTitle.text = PageNames[Math.Clamp(settings.currentPage, 0, PageNames.Length - 1)];
    }

    private void OnDestroy()
    {
        if (IsOpen) KeyBindings.Suspended = false;
    }

    private void Update()
    {
        if (!IsOpen || Time.frameCount == _openedFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (controls.Capturing is not null) controls.CancelCapture();
            else Close();
            return;
        }
        if (controls.Capturing is null && Input.GetKeyDown(KeyCode.Tab)) SelectPage(1);
        else controls.HandleKeys();
    }

    private void LateUpdate()
    {
        if (!IsOpen) return;
        // The player's interface scale, as far as the whole screen (and its CLOSE) still fits the window.
        float w = Furrow.Engine.Screen.width, h = Furrow.Engine.Screen.height;
        float wanted = MathF.Min(w / 1280f, h / 720f) * DisplaySettings.uiScale / 100f;
        float fits = MathF.Min(w / FitSize.X, h / FitSize.Y);
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.constantScale = MathF.Max(0.1f, MathF.Min(wanted, fits));
    }

    // Display page: window options live in the engine's display settings (stored by it).

    public void StepUiScale(int direction)
    {
        DisplaySettings.uiScale = DisplaySettings.uiScale + 25 * Math.Sign(direction);
        ShowDisplay();
    }

    public void ToggleFullScreen(int _)
    {
        DisplaySettings.fullScreen = !DisplaySettings.fullScreen;
        ShowDisplay();
    }

    public void ToggleVSync(int _)
    {
        DisplaySettings.vSync = !DisplaySettings.vSync;
        ShowDisplay();
    }

    public void StepFpsCap(int direction)
    {
        var caps = DisplaySettings.FpsCaps;
        int i = Array.IndexOf(caps, DisplaySettings.fpsCap);
        DisplaySettings.fpsCap = caps[Seetings.Step(i < 0 ? 0 : i, Math.Sign(direction), caps.Length - 1)];
        ShowDisplay();
    }

    private void ShowDisplay()
    {
        if (uiScaleText is not null) uiScaleText.text = DisplaySettings.uiScale + " %";
        SettingsRows.OnOff(fullScreenText, DisplaySettings.fullScreen);
        SettingsRows.OnOff(vSyncText, DisplaySettings.vSync);
        if (fpsCapText is not null) fpsCapText.text = DisplaySettings.fpsCap == 0 ? "NONE" : DisplaySettings.fpsCap.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the screen hidden on a canvas of its own; the stored settings apply one frame later.</summary>
    public static SettingsScreen Create(Transform? parent = null, int sortingOrder = 110)
    {
        // Every action the game knows goes on the Controls page.
        Furrow.Facilities.Vehicles.DrivingKeys.Define();
        Orvanta.NewFarmSystem.PaintFarmDirector.DefineKeys();
        var canvas = UiLook.OverlayCanvas("SettingsCanvas", parent, sortingOrder);
        var go = canvas.gameObject;
        var screen = go.AddComponent<SettingsScreen>();
        screen.canvas = canvas;
        var back = UiLook.ModalBackdrop(canvas, "Settings");
        var box = UiLook.FramedBox(back, "Panel", new Vector2(900, 600), "SETTINGS", out _);
        screen.panel = back.gameObject;

        UiLook.ColouredButton(box, "PrevPage", "<", new Vector2(-200, -76), new Vector2(60, 44), SettingsRows.ArrowColour, AnchorPreset.Top)
            .onClick.AddPersistentListener(() => screen.SelectPage(-1));
        UiLook.ColouredButton(box, "NextPage", ">", new Vector2(200, -76), new Vector2(60, 44), SettingsRows.ArrowColour, AnchorPreset.Top)
            .onClick.AddPersistentListener(() => screen.SelectPage(1));
        screen.pageTitle = UIFactory.CreateText(box, "PageTitle", PageNames[0], new Vector2(0, -76), new Vector2(320, 44), UiLook.TitleSize,
            TextAnchor.MiddleCenter, UiLook.BodyText, AnchorPreset.Top);
        screen.pageTitle.bold = true;
        UiLook.ColouredButton(box, "Close", "CLOSE", new Vector2(0, 20), new Vector2(200, 56), UiLook.Confirm)
            .onClick.AddPersistentListener(screen.Close);

        // The decisions live in Seetings; it must be awake before the rows bind to it.
        var s = go.AddComponent<Seetings>();
        screen.settings = s;

        var game = SettingsRows.Page(box, "GamePage");
        s.steeringText = SettingsRows.Stepper(game, 0, "Steering", s.ChangeSteerings);
        s.metricsText = SettingsRows.Stepper(game, 1, "Speed unit", s.ChangeMetric);
        s.volumeSlider = SettingsRows.Slider(game, 2, "Volume", 0f, 1f, s.ChangeVolume);
        s.tiltSensitivity = SettingsRows.Slider(game, 3, "Tilt sensitivity", 0.5f, 4f, s.SetSensitivity);
        s.sliderPedals = SettingsRows.Stepper(game, 4, "Slider pedal", s.SetSliderPedalsIndex);

        var graphics = SettingsRows.Page(box, "GraphicsPage");
        s.graphicsText = SettingsRows.Stepper(graphics, 0, "Graphics", s.ChangeGraphics);
        s.resolutionText = SettingsRows.Stepper(graphics, 1, "Resolution", s.IndexResolution);
        s.renderMirrors = SettingsRows.Stepper(graphics, 2, "Mirrors", s.SetRenderMirrors);
        s.antialiasingText = SettingsRows.Stepper(graphics, 3, "Anti-aliasing", s.SetAntialiasing);
        s.currentShadowGfxText = SettingsRows.Stepper(graphics, 4, "Shadows", s.SetShadowGfx);
        UIFactory.CreateText(graphics, "AntialiasingHint", "Anti-aliasing takes effect at the next start.", new Vector2(10, SettingsRows.Y(5)),
            new Vector2(780, 30), 18, TextAnchor.MiddleLeft, UiLook.Hint, AnchorPreset.TopLeft);

        var display = SettingsRows.Page(box, "DisplayPage");
        screen.uiScaleText = SettingsRows.Stepper(display, 0, "Interface scale", screen.StepUiScale);
        screen.fullScreenText = SettingsRows.Stepper(display, 1, "Full screen", screen.ToggleFullScreen);
        screen.vSyncText = SettingsRows.Stepper(display, 2, "Vsync", screen.ToggleVSync);
        screen.fpsCapText = SettingsRows.Stepper(display, 3, "FPS cap", screen.StepFpsCap);

        var controlsPage = SettingsRows.Page(box, "ControlsPage");
        screen.controls = ControlsPage.Build(controlsPage);

        s.pages = [game.gameObject, graphics.gameObject, display.gameObject, controlsPage.gameObject];
        for (int i = 1; i < s.pages.Length; i++) s.pages[i]!.SetActive(false);
        screen.ShowDisplay();
        back.gameObject.SetActive(false);
        return screen;
    }
}
