namespace Furrow.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, TestHost }

/// <summary>The running application: quit, pause, platform, URLs.</summary>
public static class Application
{
    /// <summary>Set by the desktop back end; the test host reports <see cref="RuntimePlatform.TestHost"/>.</summary>
    public static RuntimePlatform platform { get; set; } = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isPlaying => !World.Current.quitting;
    public static bool isFocused { get; private set; } = true;
    public static bool isPaused { get; private set; }
    public static string persistentDataPath => World.Current.DataPath;
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Raised after the quit hooks ran and the stores flushed; the driver ends its loop.</summary>
    public static event Action? Quitted;

    /// <summary>Opens an address in the system browser; the back end decides how (tests capture it).</summary>
    public static Action<string>? UrlOpener;

    public static readonly List<string> OpenedUrls = new();

    /// <summary>Raises OnApplicationQuit on every live behaviour, flushes the stores, then ends the loop. Runs once.</summary>
    public static void Quit()
    {
        var w = World.Current;
        if (w.quitting) return;
        w.BroadcastApplicationQuit();
        w.stores.FlushAll();
        w.quitting = true;
        Quitted?.Invoke();
    }

    /// <summary>Window minimised or focus lost (true), and back (false).</summary>
    public static void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        isFocused = !paused;
        World.Current.BroadcastApplicationPause(paused);
        World.Current.stores.FlushAll();
    }

    public static void OpenURL(string url)
    {
        // Only web addresses and store links leave the game; anything else could start a program.
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)
            || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp && u.Scheme != "market"))
        {
            Debug.LogError($"OpenURL refused: '{url}'");
            return;
        }
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    internal static void ResetState()
    {
        isPaused = false;
        isFocused = true;
        OpenedUrls.Clear();
    }
}

/// <summary>Window size and the screen sleep setting.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Asked by game code; the back end applies it (and reports the real size through <see cref="SetSize"/>).</summary>
    public static Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int w, int h, bool full)
    {
        if (w <= 0 || h <= 0) { Debug.LogWarning($"SetResolution {w}x{h} refused"); return; }
        fullScreen = full;
        if (ResolutionRequested is null) SetSize(w, h);
        else ResolutionRequested(w, h, full);
    }

    /// <summary>The back end reports the drawable size each frame.</summary>
    public static void SetSize(int w, int h)
    {
        if (w > 0) width = w;
        if (h > 0) height = h;
    }

    public static Resolution currentResolution => new(width, height);
}

public readonly record struct Resolution(int width, int height);

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
