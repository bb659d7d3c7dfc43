/*
 * Turns the argument list into one set of options, or into a message saying why the list is
 * refused. Parse walks the arguments from left to right, pulls option values through a local
 * look-ahead, and checks the form and range of each as it is read. Rules that join two options run
 * after the loop, when the order they were typed in no longer matters. Nothing here looks at the
 * disk or the scene registry: DesktopApp checks the scene, resolves the data folder and combines
 * the display flags with the stored settings.
 */
using System.Globalization;
using Furrow.Desktop.Platform;

namespace Furrow.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public bool Dev { get; init; }
    /// <summary>
    /// Set together with WindowHeight or not at all; null lets DesktopApp.OpenWindow fall back to
    /// 1280 by 720.
    /// </summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool SmokeTest { get; init; }
    public float? ScreenshotAfterSeconds { get; init; }
    /// <summary>
    /// Kept as typed. DesktopApp makes it absolute before it changes the working directory, or a
    /// relative path would land in the screenshots folder.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    public bool Demo { get; init; }
    public bool Help { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Non-null is what makes a run a benchmark: DesktopApp then asks BenchRun for the start scene
    /// and opens the window without vsync.
    /// </summary>
    public int? BenchFrames { get; init; }
    /// <summary>
    /// ORed with the stored anti-aliasing choice, so false leaves that choice in force rather than
    /// turning it off.
    /// </summary>
    public bool Msaa { get; init; }
    public bool NoVsync { get; init; }
    /// <summary>
    /// Null leaves the stored level alone; a number is written to the player's settings and so
    /// outlasts this run.
    /// </summary>
    public int? Graphics { get; init; }
    public bool BenchAll { get; init; }
    public bool BenchPath { get; init; }
}

/// <summary>The outcome of parsing: options, or a message for a bad command line.</summary>
internal readonly record struct ParseResult(DesktopOptions? Options, string? Error);

internal static class CommandLine
{
    /// <summary>
    /// Plain text with no interpolation: the numbers in it, such as 600 frames and 1280x720, repeat
    /// constants and defaults held elsewhere and must be changed along with them.
    /// </summary>
    public const string Usage = """
        Usage: furrow [options]

        Without --scene the game starts in the scene Boot, which opens the main menu.

          --data-dir DIR                 keep settings, saves and logs in DIR. The folder used is
                                         $FURROW_DATA_DIR, else DIR, else $XDG_DATA_HOME/furrow,
                                         else ~/.local/share/furrow
          --windowed WxH                 window size, e.g. --windowed 1600x900 (default 1280x720)
          --scene NAME                   start in another registered scene (e.g. MainMenu, GamePlay,
                                         Sandbox, Town, VehicleTrack)
          --dev                          development build: log to the console, developer keys, the
                                         frame-time overlay (F3 toggles it)
          --demo                         the autopilot plays the farm; any key or click takes over
          --graphics N                   graphics level 0 (Very Low) to 5 (Ultra), kept as the setting
          --msaa                         4x multisample anti-aliasing (off by default)
          --no-vsync                     do not wait for the display between frames
          --smoke-test                   visit every scene, save smoke-<Scene>.png into the data
                                         folder, exit 0 when all loaded and drew
          --screenshot-after SECONDS PATH  save a PNG of the window to PATH after SECONDS, then quit
          --bench-frames N               time N frames (vsync off) of the benchmark scene or of
                                         --scene NAME: median / p95, draw calls, triangles, uploads,
                                         bytes allocated per frame
          --bench-all                    time every scene in turn (600 frames each unless
                                         --bench-frames)
          --bench-path                   while timing, fly the main camera round a fixed loop
          --help                         show this text

        Without a display (a server, CI) run it in a virtual one:
          xvfb-run -a -s "-screen 0 1280x720x24" furrow --scene GamePlay --screenshot-after 5 shot.png

        Keys: F11 or Alt+Enter full screen, F12 screenshot into the data folder.
        Exit codes: 0 fine, 1 crash, smoke failure or a forced quit, 2 bad command line or unknown
        scene, 3 data folder locked, not writable or not found, 4 a save could not be written.
        """;

    /// <summary>
    /// Stops at the first bad argument. A repeated option overwrites its earlier value, and --help
    /// does not end the walk, so a mistake after it is still reported.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                // An argument starting with "--" is left in place, so "--scene --dev" reports a
                // missing scene name instead of taking "--dev" as one. A single dash does count as
                // a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Matches whole arguments, case included: "--scene=Town" falls through to the unknown
            // option message.
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--dev":
                    o = o with { Dev = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--smoke-test":
                    o = o with { SmokeTest = true };
                    break;
                case "--no-vsync":
                    o = o with { NoVsync = true };
                    break;
                case "--bench-all":
                    o = o with { BenchAll = true };
                    break;
                case "--bench-path":
                    o = o with { BenchPath = true };
                    break;
                case "--data-dir":
                {
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d)) return Fail("--data-dir needs a folder");
                    o = o with { DataDir = d };
                    break;
                }
                case "--scene":
                {
                    var s = Next();
                    if (string.IsNullOrWhiteSpace(s)) return Fail("--scene needs a scene name");
                    o = o with { Scene = s };
                    break;
                }
                case "--windowed":
                {
                    var s = Next();
                    if (s is null || !TryParseSize(s, out int w, out int h))
                        return Fail($"--windowed needs a size such as 1280x720 (at least {GameWindow.MinWidth}x{GameWindow.MinHeight}, at most {MaxSide} a side)");
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                }
                case "--msaa":
                    o = o with { Msaa = true };
                    break;
                case "--screenshot-after":
                {
                    var s = Next();
                    // The finite test is needed for NaN, which float parsing accepts and which
                    // passes both range comparisons because they are false for it. The invariant
                    // culture keeps "2.5" meaning the same under every locale.
                    if (s is null || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float secs)
                        || !float.IsFinite(secs) || secs < 0f || secs > 86400f)
                        return Fail("--screenshot-after needs SECONDS (0 to 86400) and a PATH");
                    var p = Next();
                    if (string.IsNullOrWhiteSpace(p)) return Fail("--screenshot-after needs SECONDS and a PATH");
                    if (!p.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail("--screenshot-after PATH must end in .png");
                    o = o with { ScreenshotAfterSeconds = secs, ScreenshotPath = p };
                    break;
                }
                case "--graphics":
                {
                    var s = Next();
                    // NumberStyles.None takes digits alone, without sign or spaces, so "-1" fails
                    // to parse and the upper bound is the one range check needed.
                    if (s is null || !int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int g) || g > 5)
                        return Fail("--graphics needs a level from 0 to 5");
                    o = o with { Graphics = g };
                    break;
                }
                case "--bench-frames":
                {
                    var s = Next();
                    // BenchRun allocates two arrays of this length with 8 bytes an entry, so the
                    // upper limit of 1,000,000 costs about 16 MB up front.
                    if (s is null || !int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1_000_000)
                        return Fail("--bench-frames needs a frame count (1 to 1000000)");
                    o = o with { BenchFrames = n };
                    break;
                }
                default:
                    return Fail($"unknown option '{a}'");
            }
        }
        if (o.BenchAll && o.Scene is not null) return Fail("--bench-all runs every scene: leave out --scene");
        // Either flag starts a benchmark by itself, while an explicit count wins: "--bench-all
        // --bench-frames 100" keeps 100.
        if ((o.BenchAll || o.BenchPath) && o.BenchFrames is null) o = o with { BenchFrames = DefaultBenchFrames };
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Also one full turn of BenchRun's camera loop, which goes round every 600 frames, so a
    /// default run with --bench-path measures the whole circle.
    /// </summary>
    private const int DefaultBenchFrames = 600;

    private const int MaxSide = 16384;

    /// <summary>
    /// Options stays null, so a caller cannot pick up a half-parsed set.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);

    /// <summary>
    /// Splits at the first x of either case: "1600x900" gives 1600 and 900, while "1x2x3" fails
    /// because "2x3" is not a number. Both limits are inclusive. After a false result the outputs
    /// may hold a partial or out-of-range size, so use them on true alone.
    /// </summary>
    internal static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny(['x', 'X']);
        // Covers no separator (-1), nothing before it (0) and nothing after it.
        if (x <= 0 || x == s.Length - 1) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)) return false;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)) return false;
        // No smaller than the window's own minimum: below it the window manager would grow it at once anyway.
        return w >= GameWindow.MinWidth && w <= MaxSide && h >= GameWindow.MinHeight && h <= MaxSide;
    }
}
