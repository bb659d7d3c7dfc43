namespace Furrow.Facilities.Vehicles;

/// <summary>What the driver asks for in one step: pedals 0..1, steering -1 (left) .. 1 (right).</summary>
public struct DriveInput
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public bool Handbrake;

    public DriveInput(float throttle, float brake, float steer, bool handbrake = false)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }

    /// <summary>NaN and infinities read as released; everything is clamped into range.</summary>
    public readonly DriveInput Sanitized() => new(Pedal(Throttle), Pedal(Brake), Axis(Steer), Handbrake);

    public readonly bool IsSane => Pedal(Throttle) == Throttle && Pedal(Brake) == Brake && Axis(Steer) == Steer;

    internal static float Pedal(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    internal static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
