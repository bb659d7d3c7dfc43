using System.Runtime.InteropServices;
using Furrow.Engine;

namespace Furrow.Desktop.Platform;

/// <summary>
/// Applies the game's screen sleep setting on the desktop: while it is "never sleep", the X server's screen saver
/// and display power saving are suspended (XScreenSaverSuspend), and the idle timer is reset every half minute
/// for servers without that extension. Desktops that blank through their own idle watcher and listen only on
/// D-Bus (GNOME, KDE) are not asked; see the README.
/// </summary>
internal sealed partial class ScreenKeepAwake : IDisposable
{
    private const double ResetEverySeconds = 30.0;

    private IntPtr _display;
    private bool _suspended;
    private bool _unavailable;
    private double _lastReset = double.NegativeInfinity;

    /// <summary>Called once a frame with the game's setting and the clock in seconds.</summary>
    public void Apply(int sleepTimeout, double now)
    {
        bool keepAwake = sleepTimeout == SleepTimeout.NeverSleep;
        if (_unavailable || (!keepAwake && !_suspended)) return;
        if (!Open()) return;
        try
        {
            if (keepAwake != _suspended)
            {
                XScreenSaverSuspend(_display, keepAwake ? 1 : 0);
                _suspended = keepAwake;
                Debug.Log(keepAwake ? "Screen kept awake while the game runs" : "Screen may sleep again");
            }
            if (keepAwake && now - _lastReset >= ResetEverySeconds)
            {
                _lastReset = now;
                _ = XResetScreenSaver(_display);
                _ = XFlush(_display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Debug.LogWarning($"The screen cannot be kept awake here: {e.Message}");
        }
    }

    private bool Open()
    {
        if (_display != IntPtr.Zero) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { _unavailable = true; return false; }
        try
        {
            _display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = IntPtr.Zero;
        }
        if (_display == IntPtr.Zero) _unavailable = true;
        return _display != IntPtr.Zero;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        // Closing the connection also ends its suspension.
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXss.so.1")]
    private static partial void XScreenSaverSuspend(IntPtr display, int suspend);
}
