/*
 * Waits from Begin until a drawn frame reaches the requested time, captures it once, and lets Done
 * end the loop, with Finish passing on the result.
 */
using Furrow.Desktop.Platform;
using Raylib_cs;

namespace Furrow.Desktop.Hosting;

/// <summary>--screenshot-after SECONDS PATH: saves a picture of the window once that much time has passed, then quits.</summary>
internal sealed class ScreenshotAfterRun(float seconds, string path) : IRunMode
{
    private double _started = -1;
    private bool _saved;
    private int _exit = DesktopApp.ExitOk;

    public void Begin() => _started = Raylib.GetTime();

    public void AfterDraw()
    {
        // Checked once per drawn frame, so the picture comes from the first frame at or after the
        // deadline.
        if (Done || Raylib.GetTime() - _started < seconds) return;
        // Set before saving, so a failed capture is not retried and still ends the run, with a
        // failure exit code.
        Done = true;
        var cap = Screenshots.Save(path);
        _saved = cap.Saved;
        Console.WriteLine(cap.Saved ? $"furrow: screenshot {cap.Width}x{cap.Height} saved to {path}" : $"furrow: could not save {path}");
        if (!cap.Saved) _exit = DesktopApp.ExitFailure;
    }

    public bool Done { get; private set; }

    public string DoneReason => _saved ? "the timed screenshot was taken" : "the timed screenshot could not be saved";

    public int Finish(TextWriter output, TextWriter errors) => _exit;
}
