namespace Furrow.Engine;

/// <summary>
/// What the player chose for the window: full screen, vsync, a frame cap and the interface scale. Read from the
/// settings store on first use and written back at each change ("UiScale" in percent, "FullScreen", "VSync",
/// "FpsCap"); the back end reads <see cref="Version"/> every frame and applies a change. Per world.
/// </summary>
public static class DisplaySettings
{
    public const string UiScaleKey = "UiScale";
    public const string FullScreenKey = "FullScreen";
    public const string VSyncKey = "VSync";
    public const string FpsCapKey = "FpsCap";

    public const int MinUiScale = 75;
    public const int MaxUiScale = 200;

    /// <summary>The frame caps on offer (0 = none).</summary>
    public static readonly int[] FpsCaps = [0, 30, 60, 120, 144];

    private sealed class State
    {
        public bool fullScreen;
        public bool vSync = true;
        public int fpsCap;
        public int uiScale = 100;
        public int version;
    }

    private static State S => World.Current.GetService(static () => new State
    {
        fullScreen = PlayerPrefs.GetInt(FullScreenKey, 0) == 1,
        vSync = PlayerPrefs.GetInt(VSyncKey, 1) != 0,
        fpsCap = Math.Clamp(PlayerPrefs.GetInt(FpsCapKey, 0), 0, 1000),
        uiScale = Math.Clamp(PlayerPrefs.GetInt(UiScaleKey, DefaultUiScale(Screen.height)), MinUiScale, MaxUiScale),
    });

    public static int Version => S.version;

    public static bool fullScreen
    {
        get => S.fullScreen;
        set { var s = S; if (s.fullScreen == value) return; s.fullScreen = value; Changed(s, FullScreenKey, value ? 1 : 0); }
    }

    public static bool vSync
    {
        get => S.vSync;
        set { var s = S; if (s.vSync == value) return; s.vSync = value; Changed(s, VSyncKey, value ? 1 : 0); }
    }

    /// <summary>Frames a second at most; 0 means no cap of the player's (vsync may still hold it).</summary>
    public static int fpsCap
    {
        get => S.fpsCap;
        set { var s = S; int v = Math.Clamp(value, 0, 1000); if (s.fpsCap == v) return; s.fpsCap = v; Changed(s, FpsCapKey, v); }
    }

    /// <summary>Interface scale in percent, 75..200, on top of the canvases' fit to the window.</summary>
    public static int uiScale
    {
        get => S.uiScale;
        set { var s = S; int v = Math.Clamp(value, MinUiScale, MaxUiScale); if (s.uiScale == v) return; s.uiScale = v; Changed(s, UiScaleKey, v); }
    }

    private static void Changed(State s, string key, int stored)
    {
        s.version++;
        PlayerPrefs.SetInt(key, stored);
    }

    /// <summary>
    /// The scale a fresh install starts with for a window this high: 100 % from 720 pixels up; smaller windows
    /// get larger text (the canvases shrink with the window), in steps of 25 %.
    /// </summary>
    public static int DefaultUiScale(int windowHeight)
    {
        if (windowHeight <= 0 || windowHeight >= 720) return 100;
        double want = 100.0 * Math.Sqrt(720.0 / windowHeight);
        return Math.Clamp((int)Math.Ceiling(want / 25.0) * 25, MinUiScale, MaxUiScale);
    }
}
