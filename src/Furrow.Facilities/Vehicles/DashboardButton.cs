using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>Pressed (0) or released (1), as the game reads and sets it.</summary>
public enum DashboardButtonState
{
    Pressed = 0,
    Released = 1,
}

/// <summary>What a dashboard button shows and switches on the player's vehicle.</summary>
public enum DashboardButtonKind
{
    Engine = 0,
    GearDrive = 1,
    GearReverse = 2,
    Other = 3,
}

/// <summary>
/// A cab button of the on-screen controls (engine, the two gears). It keeps a pressed / released state,
/// acts on the player's vehicle when clicked, and <see cref="Refresh"/> reads the state back from the vehicle.
/// </summary>
public sealed class DashboardButton : Behaviour
{
    /// <summary>Tints: white while pressed (engine running, gear engaged), grey while released.</summary>
    public static readonly Color PressedTint = new(1f, 1f, 1f, 1f);
    public static readonly Color ReleasedTint = new(0.6320754f, 0.6320754f, 0.6320754f, 1f);

    public DashboardButtonKind Kind = DashboardButtonKind.Other;

    private DashboardButtonState _state = DashboardButtonState.Released;

    /// <summary>Raised after the state changed (the controls re-tint the button's image).</summary>
    public event Action<DashboardButton>? StateChanged;

    public DashboardButtonState State
    {
        get => _state;
        set
        {
            if (value is not (DashboardButtonState.Pressed or DashboardButtonState.Released))
            {
                Debug.LogWarning($"Dashboard button '{name}': state {(int)value} refused");
                return;
            }
            if (value == _state) return;
            _state = value;
            StateChanged?.Invoke(this);
        }
    }

    public Color Tint => _state == DashboardButtonState.Pressed ? PressedTint : ReleasedTint;

    private void Awake()
    {
        var l = VehicleRegistry.Current.dashboardButtons;
        if (!l.Contains(this)) l.Add(this);
    }

    private void OnDestroy() => VehicleRegistry.Current.dashboardButtons.Remove(this);

    /// <summary>The button was clicked: switch the player's vehicle, then show what it does now.</summary>
    public void Press()
    {
        var v = VehicleRegistry.PlayerVehicle;
        if (v is not null)
        {
            switch (Kind)
            {
                case DashboardButtonKind.Engine: v.ToggleEngine(); break;
                case DashboardButtonKind.GearDrive: PressDrive(v); break;
                case DashboardButtonKind.GearReverse: v.CurrentGear = VehicleController.GearReverse; break;
            }
        }
        Refresh();
    }

    /// <summary>From reverse: the first forward gear; in a forward gear: the next one, from the top gear back to the first.</summary>
    private static void PressDrive(VehicleController v)
    {
        if (v.IsReversing || v.CurrentGear >= v.ForwardGears) v.CurrentGear = VehicleController.GearDrive;
        else v.ShiftUp();
    }

    /// <summary>Sets the state from the player's vehicle (an "other" button keeps its own).</summary>
    public void Refresh()
    {
        var v = VehicleRegistry.PlayerVehicle;
        if (v is null || Kind == DashboardButtonKind.Other) { StateChanged?.Invoke(this); return; }
        bool on = Kind switch
        {
            DashboardButtonKind.Engine => v.EngineRunning,
            DashboardButtonKind.GearDrive => !v.IsReversing,
            DashboardButtonKind.GearReverse => v.CurrentGear == VehicleController.GearReverse,
            _ => false,
        };
        var s = on ? DashboardButtonState.Pressed : DashboardButtonState.Released;
        if (s == _state) StateChanged?.Invoke(this);
        else State = s;
    }
}
