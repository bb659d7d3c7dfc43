using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Everything the autopilot may touch, which is what a player touches: the pedals and wheel of the vehicle at the
/// wheel (the vehicle's driver input), its gear lever and ignition (what R and E do), on-screen buttons (pressed
/// only when shown, usable and not covered, as a click at their centre would land), and keys the game binds
/// (tapped on the next physics step, so the game's own per-frame readers see them in that frame).
/// </summary>
public sealed class PlayerHands
{
    private KeyCode _pendingKey = KeyCode.None;
    private VehicleController? _driving;

    /// <summary>A key tapped by the autopilot in this frame (so the hand-back watch does not take it for the player's).</summary>
    public KeyCode TappedThisFrame { get; private set; } = KeyCode.None;
    private int _tappedFrame = -1;

    /// <summary>Pedals and wheel of the vehicle the player sits in; any other vehicle's input is let go.</summary>
    public void Drive(VehicleController vehicle, DriveInput input)
    {
        if (_driving.IsAlive() && _driving != vehicle) _driving!.ExternalInput = null;
        _driving = vehicle;
        if (!vehicle.EngineRunning) vehicle.StartEngine();
        vehicle.ExternalInput = input;
    }

    /// <summary>Foot on the brake.</summary>
    public void Brake(VehicleController vehicle) => Drive(vehicle, new DriveInput(0f, 1f, 0f));

    /// <summary>Forward (true) or reverse: the gear lever, as R moves it.</summary>
    public void Gear(VehicleController vehicle, bool forward)
    {
        if (forward == vehicle.IsReversing) vehicle.ToggleGear();
    }

    /// <summary>Takes hands and feet off every control (the player takes over).</summary>
    public void LetGo()
    {
        if (_driving.IsAlive()) _driving!.ExternalInput = null;
        _driving = null;
        _pendingKey = KeyCode.None;
    }

    /// <summary>The on-screen attach (detach) button: the coupling's own, else the driving controls'.</summary>
    public static Button? AttachButton => CheckVehicleStats.instance?.AttachButton ?? DrivingControls.Current?.AttachButton;

    /// <summary>The on-screen work button: the coupling's own, else the driving controls'.</summary>
    public static Button? WorkButton => CheckVehicleStats.instance?.WorkButton ?? DrivingControls.Current?.WorkButton;

    /// <summary>Whether a click at the button's centre would land on it now.</summary>
    public static bool CanPress(Button? button)
    {
        if (!button.IsAlive() || !button!.IsUsable()) return false;
        var centre = RectTransform.Of(button.gameObject).GetScreenRect().center;
        var hit = EventSystem.current.Raycast(centre);
        return hit is not null && EventSystem.FindHandler<IPointerClickHandler>(hit.gameObject) == button.gameObject;
    }

    /// <summary>Presses the button as a click would; false (and nothing happens) when a click could not reach it.</summary>
    public bool Press(Button? button)
    {
        if (!CanPress(button)) return false;
        button!.onClick.Invoke();
        return true;
    }

    /// <summary>Taps a key on the next physics step (or at once when a key is already waiting: the older one goes).</summary>
    public void TapKey(KeyCode key) => _pendingKey = key;

    /// <summary>Called from the autopilot's physics step: hands a waiting key to the game's input.</summary>
    internal void FlushKeys()
    {
        if (_pendingKey == KeyCode.None) return;
        Input.State.TapKey(_pendingKey);
        TappedThisFrame = _pendingKey;
        _tappedFrame = Time.frameCount;
        _pendingKey = KeyCode.None;
    }

    /// <summary>Whether the key went down by the autopilot's own tap in this frame.</summary>
    public bool IsOwnTap(KeyCode key) => _tappedFrame == Time.frameCount && TappedThisFrame == key;
}
