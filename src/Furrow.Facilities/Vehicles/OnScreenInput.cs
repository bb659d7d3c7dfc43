namespace Furrow.Facilities.Vehicles;

/// <summary>
/// What the on-screen driving controls hold right now, one per world. The widgets write it while pressed;
/// every controlled vehicle reads it with the keyboard and the gamepad.
/// </summary>
public sealed class OnScreenInput
{
    public static OnScreenInput Instance => Engine.World.Current.GetService(static () => new OnScreenInput());

    private float _throttle, _brake, _steer;

    public float Throttle { get => _throttle; set => _throttle = DriveInput.Pedal(value); }
    public float Brake { get => _brake; set => _brake = DriveInput.Pedal(value); }
    public float Steer { get => _steer; set => _steer = DriveInput.Axis(value); }
    public bool Handbrake { get; set; }

    public void Clear()
    {
        _throttle = _brake = _steer = 0f;
        Handbrake = false;
    }
}
