using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Furrow.Desktop.Platform;

/// <summary>
/// raylib keeps only the last state of each mouse button between two polls, so a press and release that both
/// arrive inside one frame (a quick click, a touchpad tap) never show. Its window library is linked in
/// privately, but the shipped library keeps its full symbol table: we find the window library's callback setters
/// there and put our own mouse-button and key callbacks in front of raylib's. Each of ours records the event in
/// order and then calls raylib's, so raylib sees everything it saw before. Where the symbols cannot be found
/// (a stripped build, another system) nothing is hooked and input works as before.
/// </summary>
internal static unsafe class GlfwEventHooks
{
    public readonly record struct MouseEvent(int Button, bool Pressed);

    private const int ActionPress = 1;
    private const int ModAlt = 0x0004;
    private const int KeyEnter = 257, KeyKeypadEnter = 335;

    private static readonly List<MouseEvent> s_mouse = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_prevMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_prevKey;
    private static bool s_altEnter;

    /// <summary>True once the callbacks sit in front of raylib's.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Call once, after the window exists. Returns whether the hooks are in place.</summary>
    public static bool Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return Installed;
        string? path = LoadedLibraryPath("libraylib.so");
        if (path is null || !NativeLibrary.TryLoad(path, out nint lib)) return false;
        var syms = ElfSymbols.Find(path, ["GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"]);
        if (syms.Count < 3 || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out nint exported)) return false;
        // Where the library was loaded: an exported function's address less its link-time address.
        nint slide = exported - (nint)syms["GetWindowHandle"];
        var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(slide + (nint)syms["glfwSetMouseButtonCallback"]);
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(slide + (nint)syms["glfwSetKeyCallback"]);
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;

        s_prevMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        s_prevKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        Installed = true;
        return true;
    }

    /// <summary>The mouse-button events since the last call, oldest first.</summary>
    public static void TakeMouseEvents(List<MouseEvent> into)
    {
        into.Clear();
        into.AddRange(s_mouse);
        s_mouse.Clear();
    }

    /// <summary>Whether Enter went down with Alt held since the last call (however quickly both came and went).</summary>
    public static bool TakeAltEnter()
    {
        bool v = s_altEnter;
        s_altEnter = false;
        return v;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_mouse.Count < 256) s_mouse.Add(new MouseEvent(button, action == ActionPress));
        if (s_prevMouse != null) s_prevMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action == ActionPress && (key == KeyEnter || key == KeyKeypadEnter) && (mods & ModAlt) != 0) s_altEnter = true;
        if (s_prevKey != null) s_prevKey(window, key, scancode, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                string p = line[slash..];
                if (Path.GetFileName(p) == fileName) return p;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
