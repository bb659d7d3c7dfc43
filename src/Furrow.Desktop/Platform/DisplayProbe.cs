using System.Runtime.InteropServices;

namespace Furrow.Desktop.Platform;

/// <summary>
/// Checks that a window can be opened before raylib tries: when GLFW finds no display, raylib carries on into
/// OpenGL calls without a context and the process dies of a segmentation fault with no word of why.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>False, with the reason, when there is plainly no display to open a window on.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        // raylib's GLFW speaks X11 only (Wayland desktops run it through XWayland, which sets DISPLAY).
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display to open the window on (DISPLAY is not set); on a machine without a desktop, run it under xvfb-run";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"cannot open the X display '{display}'";
                return false;
            }
            _ = XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let GLFW find out for itself.
        }
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
