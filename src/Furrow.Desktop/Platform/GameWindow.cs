using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Platform;

/// <summary>
/// The native window: opened, toggled between windowed and full screen, watched for minimise and focus, closed.
/// Every call happens on the thread that opened it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    private int _windowedWidth, _windowedHeight;
    private bool _everFocused;
    private bool _pausedByWindow;
    private bool _open;

    public int RenderWidth => Math.Max(1, Raylib.GetRenderWidth());
    public int RenderHeight => Math.Max(1, Raylib.GetRenderHeight());

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void Open(int width, int height, bool vsync, bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Furrow");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display or no OpenGL 3.3)");
        _open = true;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc belongs to the game (its pause menu); the close button quits through Application.Quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        _windowedWidth = width;
        _windowedHeight = height;
    }

    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        // Borderless full screen keeps the desktop's video mode: no flicker, no lost window on a crash.
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullScreen && _windowedWidth > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        Screen.fullScreen = IsFullScreen;
        Debug.Log(IsFullScreen ? "Window: full screen" : "Window: windowed");
    }

    public void SetFullScreen(bool full)
    {
        if (full != IsFullScreen) ToggleFullScreen();
    }

    public void SetWindowedSize(int w, int h)
    {
        if (IsFullScreen) return;
        Raylib.SetWindowSize(Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    /// <summary>The share of the window's size the 3D view is drawn at (1 = full); set by the game's resolution setting.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>
    /// The game asks for a screen size as a phone would. On a desktop that becomes the 3D view's render scale:
    /// the window keeps the size the player gave it, and full screen stays the player's choice (F11).
    /// </summary>
    public void ApplyResolutionRequest(int w, int h)
    {
        float s = MathF.Min(w / (float)RenderWidth, h / (float)RenderHeight);
        RenderScale = float.IsFinite(s) ? Math.Clamp(s, 0.25f, 1f) : 1f;
    }

    /// <summary>Minimised, or focus lost after the window once had it, pauses the game; back resumes it.</summary>
    public void UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        bool paused = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        if (paused == _pausedByWindow) return;
        _pausedByWindow = paused;
        Debug.Log(paused ? "Window minimised or out of focus: application paused" : "Window back in focus: application resumed");
        Application.SetPaused(paused);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
