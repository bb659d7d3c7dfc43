using Furrow.Desktop.Platform;
using Furrow.Engine;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// The --smoke-test driver: loads each standalone scene in turn, lets it run and draw for a moment, saves a
/// screenshot of it into the data folder, and fails on a load that never finishes, an error in the log or a
/// blank frame.
/// </summary>
internal sealed class SmokeRun : ILogSink, IRunMode
{
    private const float LoadTimeoutSeconds = 60f;
    private const int FramesAfterLoad = 30;
    private const int MinDistinctColours = 8;

    private readonly List<string> _scenes;
    private readonly string _dataDir;
    private readonly List<string> _failures = new();
    private int _index = -1;
    private AsyncOperation? _op;
    private float _waited;
    private int _framesDrawn;

    public SmokeRun(List<string> scenes, string dataDir)
    {
        _scenes = scenes;
        _dataDir = dataDir;
    }

    public bool Done { get; private set; }

    public bool LoadsScenes => true;

    public string DoneReason => "the smoke test visited every scene";

    public void Begin() => Debug.AddSink(this);

    public int Finish(TextWriter output, TextWriter errors)
    {
        Debug.RemoveSink(this);
        foreach (var f in Failures) errors.WriteLine($"smoke: FAILED {f}");
        if (Failures.Count > 0 || Screenshots.Count == 0) return DesktopApp.ExitFailure;
        output.WriteLine($"smoke: all {Screenshots.Count} scenes loaded and drew");
        return DesktopApp.ExitOk;
    }
    public IReadOnlyList<string> Failures => _failures;
    public List<string> Screenshots { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) lock (_failures) _failures.Add($"error logged: {FirstLine(message)}");
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    /// <summary>Before the engine step: start the next load when the last scene is done.</summary>
    public void BeforeStep(float realDelta)
    {
        if (Done) return;
        if (_op is null)
        {
            _index++;
            if (_index >= _scenes.Count) { Done = true; return; }
            Console.WriteLine($"smoke: loading {_scenes[_index]}");
            _op = SceneManager.LoadSceneAsync(_scenes[_index]);
            _waited = 0f;
            _framesDrawn = 0;
            return;
        }
        if (!_op.isDone)
        {
            _waited += realDelta;
            if (_waited > LoadTimeoutSeconds)
            {
                _failures.Add($"{_scenes[_index]}: not loaded after {LoadTimeoutSeconds} s");
                _op = null;
            }
        }
    }

    /// <summary>After the frame is drawn and before it is presented: count frames and capture the last one.</summary>
    public void AfterDraw()
    {
        if (Done || _op is null || !_op.isDone) return;
        _framesDrawn++;
        if (_framesDrawn < FramesAfterLoad) return;
        var name = _scenes[_index];
        var active = SceneManager.GetActiveScene().name;
        if (active != ContentRegistry.ActiveAfter(name)) _failures.Add($"{name}: loaded, but the active scene is {active}");
        // Each capture goes into the data folder under a fixed name built from our own scene list.
        var path = Path.Combine(_dataDir, $"smoke-{Sanitize(name)}.png");
        var cap = Platform.Screenshots.Save(path);
        if (!cap.Saved) _failures.Add($"{name}: screenshot not saved");
        else if (cap.DistinctColours < MinDistinctColours) _failures.Add($"{name}: the frame looks blank ({cap.DistinctColours} colours)");
        else Screenshots.Add(path);
        Console.WriteLine($"smoke: {name} drew {cap.Width}x{cap.Height}, {cap.DistinctColours} colours -> {path}");
        _op = null;
    }

    private static string Sanitize(string s)
    {
        var chars = s.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return new string(chars);
    }
}
