using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>The input channels a driver can hold. A channel held when a vehicle takes control stays ignored until released.</summary>
internal enum InputChannel
{
    KeyThrottle, KeyBrake, KeyLeft, KeyRight, KeyHandbrake, KeyEngine, KeyGear, KeyShiftUp, KeyShiftDown,
    PadThrottle, PadBrake, PadSteer, PadHandbrake, PadEngine, PadGear, PadShiftUp, PadShiftDown,
    TouchThrottle, TouchBrake, TouchSteer, TouchHandbrake, Tilt,
    Count,
}

/// <summary>All driver channels of one frame, read once per frame and shared by every controlled vehicle.</summary>
internal sealed class DriverInputFrame
{
    // Gamepad button ids as the desktop back end reports them (raylib's GamepadButton numbering).
    public const int PadButtonHandbrake = 7; // right face down (A / cross)
    public const int PadButtonEngine = 5;    // right face up (Y / triangle)
    public const int PadButtonGear = 8;      // right face left (X / square)
    public const int PadButtonShiftDown = 9; // left shoulder
    public const int PadButtonShiftUp = 11;  // right shoulder
    public const float StickDeadZone = 0.12f;
    public const float TriggerDeadZone = 0.05f;

    public readonly float[] Value = new float[(int)InputChannel.Count];
    public readonly bool[] Down = new bool[(int)InputChannel.Count];
    private int _frame = -1;

    public static DriverInputFrame Current
    {
        get
        {
            var f = World.Current.GetService(static () => new DriverInputFrame());
            f.Refresh();
            return f;
        }
    }

    private void Refresh()
    {
        int frame = Time.frameCount;
        if (frame == _frame) return;
        _frame = frame;
        var s = Input.State;
        // Keys come from the binding table (Controls page).
        Key(InputChannel.KeyThrottle, DrivingKeys.Throttle, true);
        Key(InputChannel.KeyBrake, DrivingKeys.Brake, true);
        Key(InputChannel.KeyLeft, DrivingKeys.SteerLeft, false);
        Key(InputChannel.KeyRight, DrivingKeys.SteerRight, false);
        Key(InputChannel.KeyHandbrake, DrivingKeys.Handbrake, false);
        Key(InputChannel.KeyEngine, DrivingKeys.Engine, true);
        Key(InputChannel.KeyGear, DrivingKeys.Gear, true);
        Key(InputChannel.KeyShiftUp, DrivingKeys.ShiftUp, true);
        Key(InputChannel.KeyShiftDown, DrivingKeys.ShiftDown, true);

        bool pad = s.gamepadConnected;
        float stick = pad ? DriveInput.Axis(s.gamepadLeftStick.X) : 0f;
        if (MathF.Abs(stick) < StickDeadZone) stick = 0f;
        float rt = pad ? DriveInput.Pedal(s.gamepadRightTrigger) : 0f;
        float lt = pad ? DriveInput.Pedal(s.gamepadLeftTrigger) : 0f;
        Set(InputChannel.PadThrottle, rt < TriggerDeadZone ? 0f : rt, false);
        Set(InputChannel.PadBrake, lt < TriggerDeadZone ? 0f : lt, false);
        Set(InputChannel.PadSteer, stick, false);
        Set(InputChannel.PadHandbrake, pad && s.gamepadButtonsHeld.Contains(PadButtonHandbrake) ? 1f : 0f, false);
        Set(InputChannel.PadEngine, pad && s.gamepadButtonsHeld.Contains(PadButtonEngine) ? 1f : 0f, pad && s.gamepadButtonsDown.Contains(PadButtonEngine));
        Set(InputChannel.PadGear, pad && s.gamepadButtonsHeld.Contains(PadButtonGear) ? 1f : 0f, pad && s.gamepadButtonsDown.Contains(PadButtonGear));
        PadButton(InputChannel.PadShiftUp, pad, PadButtonShiftUp);
        PadButton(InputChannel.PadShiftDown, pad, PadButtonShiftDown);

        var touch = OnScreenInput.Instance;
        Set(InputChannel.TouchThrottle, touch.Throttle, false);
        Set(InputChannel.TouchBrake, touch.Brake, false);
        Set(InputChannel.TouchSteer, touch.Steer, false);
        Set(InputChannel.TouchHandbrake, touch.Handbrake ? 1f : 0f, false);

        var settings = VehicleSettings.Instance;
        float tilt = settings.SteeringMode == SteeringMode.Gyro && s.mousePresent ? settings.TiltFromPointer(s.mousePosition.X, Screen.width) : 0f;
        Set(InputChannel.Tilt, tilt, false);
    }

    private void Key(InputChannel c, string action, bool down) => Set(c, DrivingKeys.Held(action) ? 1f : 0f, down && DrivingKeys.Down(action));

    private void PadButton(InputChannel c, bool pad, int button)
    {
        var s = Input.State;
        Set(c, pad && s.gamepadButtonsHeld.Contains(button) ? 1f : 0f, pad && s.gamepadButtonsDown.Contains(button));
    }

    private void Set(InputChannel c, float v, bool down)
    {
        Value[(int)c] = v;
        Down[(int)c] = down;
    }
}

/// <summary>
/// Per-vehicle view of the shared input that ignores whatever was already held when the vehicle took control,
/// channel by channel, until that channel is released. So a throttle held while switching vehicles does not
/// launch the next one.
/// </summary>
internal struct HeldInputLatch
{
    private uint _blocked;

    /// <summary>Blocks every channel that is active in this frame.</summary>
    public void Arm(DriverInputFrame f)
    {
        _blocked = 0;
        for (int i = 0; i < (int)InputChannel.Count; i++)
            if (Active(f, (InputChannel)i)) _blocked |= 1u << i;
        // The tilt follows a pointer that is always somewhere: it is never "held", only recentred by the driver.
        _blocked &= ~(1u << (int)InputChannel.Tilt);
    }

    public void Clear() => _blocked = 0;

    public readonly bool AnyBlocked => _blocked != 0;

    /// <summary>Releases channels that went inactive; call once per frame before reading.</summary>
    public void Update(DriverInputFrame f)
    {
        if (_blocked == 0) return;
        for (int i = 0; i < (int)InputChannel.Count; i++)
            if ((_blocked & (1u << i)) != 0 && !Active(f, (InputChannel)i)) _blocked &= ~(1u << i);
    }

    public readonly float Get(DriverInputFrame f, InputChannel c) => (_blocked & (1u << (int)c)) != 0 ? 0f : f.Value[(int)c];
    public readonly bool GetDown(DriverInputFrame f, InputChannel c) => (_blocked & (1u << (int)c)) == 0 && f.Down[(int)c];

    private static bool Active(DriverInputFrame f, InputChannel c) => MathF.Abs(f.Value[(int)c]) > 0.01f || f.Down[(int)c];

    /// <summary>The pedals and steering from all sources: the strongest wins, so a gamepad and the keyboard can share.</summary>
    public readonly DriveInput Compose(DriverInputFrame f)
    {
        float throttle = Max3(Get(f, InputChannel.KeyThrottle), Get(f, InputChannel.PadThrottle), Get(f, InputChannel.TouchThrottle));
        float brake = Max3(Get(f, InputChannel.KeyBrake), Get(f, InputChannel.PadBrake), Get(f, InputChannel.TouchBrake));
        float keys = Get(f, InputChannel.KeyRight) - Get(f, InputChannel.KeyLeft);
        float steer = keys != 0f ? keys : Strongest(Get(f, InputChannel.PadSteer), Strongest(Get(f, InputChannel.TouchSteer), Get(f, InputChannel.Tilt)));
        bool hand = Get(f, InputChannel.KeyHandbrake) > 0f || Get(f, InputChannel.PadHandbrake) > 0f || Get(f, InputChannel.TouchHandbrake) > 0f;
        return new DriveInput(throttle, brake, steer, hand);
    }

    private static float Max3(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
    private static float Strongest(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;
}
