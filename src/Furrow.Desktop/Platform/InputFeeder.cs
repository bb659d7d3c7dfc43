using System.Numerics;
using System.Text;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Platform;

/// <summary>
/// Copies raylib's input of this frame into the engine's <see cref="InputState"/>. The keys the window itself
/// answers (F11, Alt+Enter, F12) are swallowed, so the game never sees them.
/// </summary>
internal sealed class InputFeeder
{
    private const float StickDeadZone = 0.15f;
    private readonly StringBuilder _typed = new();
    private readonly HashSet<KeyboardKey> _tappedThisFrame = new();
    private readonly List<GlfwEventHooks.MouseEvent> _mouseEvents = new();
    private bool _enterSwallowed;
    private bool _stickAxesSet;
    private bool _altHeldAtLastPoll;

    private static readonly (MouseButton Raylib, KeyCode Key)[] s_mouseButtons =
        [(MouseButton.Left, KeyCode.Mouse0), (MouseButton.Right, KeyCode.Mouse1), (MouseButton.Middle, KeyCode.Mouse2)];

    /// <summary>Set when the player asked for full screen this frame (F11 or Alt+Enter).</summary>
    public bool FullScreenToggleRequested { get; private set; }

    /// <summary>Set when F12 went down this frame.</summary>
    public bool ScreenshotRequested { get; private set; }

    public void Feed(InputState s, int renderHeight)
    {
        FullScreenToggleRequested = false;
        ScreenshotRequested = false;

        // Keys pressed and released between two polls only show up in the pressed queue: they become taps.
        _tappedThisFrame.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tappedThisFrame.Add((KeyboardKey)k);

        // A quick Alt+Enter can come and go between two polls. The key hook sees Alt held at Enter's press exactly;
        // without it, Alt counts when it is held now, was pressed and released since the last poll, or was held at
        // the last poll (Alt down in one frame, Enter and Alt up in the next).
        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool alt = altNow || _altHeldAtLastPoll
            || _tappedThisFrame.Contains(KeyboardKey.LeftAlt) || _tappedThisFrame.Contains(KeyboardKey.RightAlt);
        _altHeldAtLastPoll = altNow;
        bool enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || _tappedThisFrame.Contains(KeyboardKey.Enter);
        bool hookedAltEnter = GlfwEventHooks.TakeAltEnter();
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || _tappedThisFrame.Contains(KeyboardKey.F11)) FullScreenToggleRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F12) || _tappedThisFrame.Contains(KeyboardKey.F12)) ScreenshotRequested = true;
        if (GlfwEventHooks.Installed ? hookedAltEnter : alt && enterPressed)
        {
            FullScreenToggleRequested = true;
            _enterSwallowed = true;
        }
        // Swallowed for the frame it toggled, and after that for as long as it stays held.
        bool swallowEnter = _enterSwallowed;
        if (_enterSwallowed && !Raylib.IsKeyDown(KeyboardKey.Enter)) _enterSwallowed = false;

        foreach (var (rk, key) in KeyMap.Keys)
        {
            if (rk is KeyboardKey.F11 or KeyboardKey.F12) continue;
            if (rk == KeyboardKey.Enter && swallowEnter) { s.SetKey(key, false); continue; }
            bool down = Raylib.IsKeyDown(rk);
            if (!down && _tappedThisFrame.Contains(rk) && !s.GetKey(key)) s.TapKey(key);
            else s.SetKey(key, down);
        }

        // The engine's pointer origin is the bottom left.
        var m = Raylib.GetMousePosition();
        s.mousePosition = new Vector2(m.X, renderHeight - m.Y);
        s.mousePresent = true;
        GlfwEventHooks.TakeMouseEvents(_mouseEvents);
        foreach (var (rb, key) in s_mouseButtons) ApplyButton(s, key, (int)rb, _mouseEvents, Raylib.IsMouseButtonDown(rb));
        var wheel = Raylib.GetMouseWheelMoveV();
        s.mouseScrollDelta += new Vector2(wheel.X, wheel.Y);

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        if (_typed.Length > 0) s.inputString += _typed.ToString();

        FeedGamepad(s);
    }

    /// <summary>
    /// Plays one mouse button's events of this frame into the state in the order they came, so a press and
    /// release inside one frame reads as a click (down and up in the same frame); with no events the button
    /// follows the polled state.
    /// </summary>
    internal static void ApplyButton(InputState s, KeyCode key, int button, IReadOnlyList<GlfwEventHooks.MouseEvent> events, bool downNow)
    {
        bool any = false;
        foreach (var e in events)
        {
            if (e.Button != button) continue;
            s.SetKey(key, e.Pressed);
            any = true;
        }
        if (!any) s.SetKey(key, downNow);
    }

    private void FeedGamepad(InputState s)
    {
        const int pad = 0;
        bool connected = Raylib.IsGamepadAvailable(pad);
        s.gamepadConnected = connected;
        s.gamepadButtonsHeld.Clear();
        if (!connected)
        {
            s.gamepadLeftStick = Vector2.Zero;
            s.gamepadLeftTrigger = s.gamepadRightTrigger = 0f;
            ReleaseStickAxes(s);
            return;
        }
        // Raylib's stick Y grows downward; the engine's up is positive. Triggers rest at -1.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        s.gamepadLeftStick = stick;
        s.gamepadLeftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        s.gamepadRightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++)
        {
            if (Raylib.IsGamepadButtonDown(pad, b)) s.gamepadButtonsHeld.Add((int)b);
            if (Raylib.IsGamepadButtonPressed(pad, b)) s.gamepadButtonsDown.Add((int)b);
        }
        if (stick.Length() > StickDeadZone)
        {
            s.SetAxis("Horizontal", MathF.Abs(stick.X) > StickDeadZone ? stick.X : 0f);
            s.SetAxis("Vertical", MathF.Abs(stick.Y) > StickDeadZone ? stick.Y : 0f);
            _stickAxesSet = true;
        }
        else ReleaseStickAxes(s);
    }

    private void ReleaseStickAxes(InputState s)
    {
        // Only clear what the stick set: on-screen controls use the same axes.
        if (!_stickAxesSet) return;
        s.ClearAxis("Horizontal");
        s.ClearAxis("Vertical");
        _stickAxesSet = false;
    }
}
