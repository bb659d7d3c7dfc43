using System.Runtime.InteropServices;

namespace Furrow.Desktop.Audio;

/// <summary>
/// ALSA writes its own complaints (no card, unknown device) straight to the terminal while the audio device is
/// probed. Its error handler is replaced by one that drops them; the game logs the outcome itself. Does nothing
/// where ALSA is not there.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_done;

    public static void Install()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; a cdecl callee that reads none of the arguments is safe to call so.
        ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int err, nint fmt) { }
}
