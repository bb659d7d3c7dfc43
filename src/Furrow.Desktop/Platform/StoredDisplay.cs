using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Platform;

/// <summary>
/// Puts the player's display choices (<see cref="DisplaySettings"/>: full screen, vsync, frame cap) on the window
/// when they change, and keeps F11 / Alt+Enter in step with them. Scripted runs (smoke test, benchmark,
/// screenshots) keep the window they were given.
/// </summary>
internal sealed class StoredDisplay
{
    private readonly bool _scripted;
    private readonly bool _vsyncAllowed;
    private readonly int _refreshCap;
    private int _seen = -1;
    private bool _vsyncOn;

    public StoredDisplay(bool scripted, bool vsyncAllowed, int refreshCap, bool vsyncAtOpen)
    {
        _scripted = scripted;
        _vsyncAllowed = vsyncAllowed;
        _refreshCap = refreshCap;
        _vsyncOn = vsyncAtOpen;
    }

    /// <summary>Read before the window opens (raylib fixes multisampling then): the stored anti-aliasing switch.</summary>
    public static bool WantsMsaa() => PlayerPrefs.GetInt("Antialiasing", 0) == 1;

    /// <summary>Read before the window opens: the stored vsync choice (on when never chosen).</summary>
    public static bool WantsVSync() => PlayerPrefs.GetInt(DisplaySettings.VSyncKey, 1) != 0;

    public void Apply(GameWindow window)
    {
        int v = DisplaySettings.Version;
        if (v == _seen) return;
        _seen = v;
        if (!_scripted && DisplaySettings.fullScreen != window.IsFullScreen) window.SetFullScreen(DisplaySettings.fullScreen);
        bool vsync = _vsyncAllowed && DisplaySettings.vSync;
        if (vsync != _vsyncOn)
        {
            _vsyncOn = vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Debug.Log(vsync ? "Display: vsync on" : "Display: vsync off");
        }
    }

    /// <summary>The player's cap, else the monitor's rate while vsync is on (some displays ignore vsync), else none.</summary>
    public int FpsCap() => DisplaySettings.fpsCap > 0 ? DisplaySettings.fpsCap : _vsyncOn ? _refreshCap : 0;

    /// <summary>F11 / Alt+Enter: the window switches and the choice is kept like one made in the settings.</summary>
    public void ToggleFullScreen(GameWindow window)
    {
        window.ToggleFullScreen();
        DisplaySettings.fullScreen = window.IsFullScreen;
        _seen = DisplaySettings.Version;
    }
}
