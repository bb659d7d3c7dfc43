using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The input of one world. Whoever drives the loop (the window, a test) feeds it before each frame;
/// the per-frame transitions (down, up, wheel, typed text) are cleared when the frame ends.
/// </summary>
public sealed class InputState
{
    private const int N = (int)KeyCode.Count;
    private readonly bool[] _held = new bool[N];
    private readonly bool[] _down = new bool[N];
    private readonly bool[] _up = new bool[N];
    private readonly Dictionary<string, AxisState> _smoothed = new();
    private readonly Dictionary<string, float> _external = new();

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 mousePosition;
    public Vector2 mouseScrollDelta;
    public string inputString = "";
    public bool mousePresent = true;

    /// <summary>Gamepad state fed by the back end (left stick, triggers 0..1).</summary>
    public bool gamepadConnected;
    public Vector2 gamepadLeftStick;
    public float gamepadLeftTrigger, gamepadRightTrigger;
    public readonly HashSet<int> gamepadButtonsDown = new();
    public readonly HashSet<int> gamepadButtonsHeld = new();

    public void SetKey(KeyCode key, bool pressed)
    {
        int i = (int)key;
        if (i <= 0 || i >= N) return;
        if (pressed && !_held[i]) _down[i] = true;
        if (!pressed && _held[i]) _up[i] = true;
        _held[i] = pressed;
    }

    /// <summary>Press and release within one frame (a tap).</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        int i = (int)key;
        if (i > 0 && i < N) { _up[i] = true; _held[i] = false; }
    }

    public void ReleaseAll()
    {
        for (int i = 0; i < N; i++)
        {
            if (_held[i]) _up[i] = true;
            _held[i] = false;
        }
        _smoothed.Clear();
    }

    public bool GetKey(KeyCode k) => Valid(k) && _held[(int)k];
    public bool GetKeyDown(KeyCode k) => Valid(k) && _down[(int)k];
    public bool GetKeyUp(KeyCode k) => Valid(k) && _up[(int)k];

    public bool anyKey
    {
        get { for (int i = 1; i < N; i++) if (_held[i]) return true; return false; }
    }

    public bool anyKeyDown
    {
        get { for (int i = 1; i < N; i++) if (_down[i]) return true; return false; }
    }

    private static bool Valid(KeyCode k) => (int)k > 0 && (int)k < N;

    /// <summary>An axis value set from outside (a gamepad stick, an on-screen control); cleared with <see cref="ClearAxis"/>.</summary>
    public void SetAxis(string axis, float value) => _external[axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    public void ClearAxis(string axis) => _external.Remove(axis);

    public float GetAxisRaw(string axis)
    {
        float keys = axis switch
        {
            "Horizontal" => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f),
            "Vertical" => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f),
            "Mouse ScrollWheel" => mouseScrollDelta.Y,
            _ => 0f,
        };
        if (_external.TryGetValue(axis, out var ext) && MathF.Abs(ext) > MathF.Abs(keys)) return ext;
        return keys;
    }

    /// <summary>
    /// Keyboard axes ease toward their target (3 units per second) and snap through zero on reversal. They move
    /// every frame, read or not (see <see cref="EndFrame"/>), so a script that reads an axis only now and then
    /// never sees a value left over from when it last looked.
    /// </summary>
    public float GetAxis(string axis)
    {
        if (axis == "Mouse ScrollWheel") return GetAxisRaw(axis);
        return Advance(axis, World.Current.time.frameCount);
    }

    private float Advance(string axis, int frame)
    {
        _smoothed.TryGetValue(axis, out var st);
        if (st.Frame == frame) return st.Value;
        float target = GetAxisRaw(axis);
        float cur = st.Value;
        if (target != 0f && cur != 0f && MathF.Sign(target) != MathF.Sign(cur)) cur = 0f;
        cur = Mathf.MoveTowards(cur, target, 3f * World.Current.time.unscaledDeltaTime);
        _smoothed[axis] = new AxisState(cur, frame);
        return cur;
    }

    private static readonly string[] s_keyboardAxes = { "Horizontal", "Vertical" };

    private readonly record struct AxisState(float Value, int Frame);

    public bool GetMouseButton(int b) => b is >= 0 and <= 2 && GetKey(KeyCode.Mouse0 + b);
    public bool GetMouseButtonDown(int b) => b is >= 0 and <= 2 && GetKeyDown(KeyCode.Mouse0 + b);
    public bool GetMouseButtonUp(int b) => b is >= 0 and <= 2 && GetKeyUp(KeyCode.Mouse0 + b);

    internal void EndFrame()
    {
        // Axes no one read this frame still move with the keys held in it.
        int frame = World.Current.time.frameCount;
        foreach (var axis in s_keyboardAxes) Advance(axis, frame);
        Array.Clear(_down);
        Array.Clear(_up);
        mouseScrollDelta = Vector2.Zero;
        inputString = "";
        gamepadButtonsDown.Clear();
    }
}

/// <summary>Input of the current world, read by game code.</summary>
public static class Input
{
    private static InputState S => World.Current.input;

    public static InputState State => S;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;
    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector3 mousePosition => new(S.mousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static string inputString => S.inputString;
    public static bool mousePresent => S.mousePresent;
}
