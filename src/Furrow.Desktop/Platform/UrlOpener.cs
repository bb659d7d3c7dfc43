using System.Diagnostics;
using Furrow.Engine;
using Debug = Furrow.Engine.Debug;

namespace Furrow.Desktop.Platform;

/// <summary>
/// Opens web addresses in the desktop's browser. The engine has already refused anything that is not an
/// absolute http, https or store address; the address goes to the opener as one argument, never through a shell.
/// </summary>
internal static class UrlOpener
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
        {
            // Store links ("market:") have no handler on a desktop.
            Debug.Log($"OpenURL: no desktop handler for '{url}'");
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(u.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"OpenURL: could not start {opener}: {e.Message}");
        }
    }
}
