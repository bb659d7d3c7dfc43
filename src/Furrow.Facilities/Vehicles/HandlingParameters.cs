namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The feel of a vehicle. The defaults are a mid-size farm tractor: slow to pick up speed, strong brakes,
/// a tight lock at walking pace that narrows as it goes faster.
/// </summary>
public sealed class HandlingParameters
{
    /// <summary>Front-to-rear axle distance in metres (the bicycle model's length).</summary>
    public float Wheelbase = 2.6f;

    /// <summary>Full lock at a standstill and at the reference speed, in degrees.</summary>
    public float MaxSteerAngle = 38f;
    public float MinSteerAngle = 9f;
    public float SteerReferenceSpeedKmh = 40f;

    /// <summary>How fast the front wheels turn toward the asked angle, and back to centre (degrees per second).</summary>
    public float SteerRate = 90f;
    public float SteerReturnRate = 140f;

    /// <summary>Acceleration at full throttle from a standstill (m/s²); it falls off toward top speed.</summary>
    public float Acceleration = 2.2f;

    /// <summary>Full-pedal braking and the handbrake (m/s²).</summary>
    public float BrakeDeceleration = 6.5f;
    public float HandbrakeDeceleration = 5f;

    /// <summary>Coasting losses: rolling resistance (m/s²), engine braking when off throttle, air drag (per m).</summary>
    public float RollingResistance = 0.35f;
    public float EngineBraking = 0.6f;
    public float AirDrag = 0.0015f;

    /// <summary>Reverse runs at this share of the top speed, never more than <see cref="MaxReverseSpeedKmh"/>.</summary>
    public float ReverseSpeedShare = 0.4f;
    public float MaxReverseSpeedKmh = 14f;

    /// <summary>
    /// Top speed of each forward gear in km/h, lowest first (gear 1 is the first entry). Empty: one forward gear
    /// ("drive") that only the vehicle's top speed caps. The vehicle's top speed caps every gear.
    /// </summary>
    public float[] GearTopSpeeds = Array.Empty<float>();

    /// <summary>A tractor gearbox: field work in the low gears, road speed in the top one.</summary>
    public static float[] TractorGears() => new[] { 8f, 15f, 25f, 40f };

    /// <summary>When the top speed drops below the current speed (a trailer coupled) the vehicle slows at this rate.</summary>
    public float OverspeedDeceleration = 2.5f;

    /// <summary>Empty tank: the engine limps at this speed and this share of its pull.</summary>
    public float LimpSpeedKmh = 6f;
    public float LimpAccelerationShare = 0.3f;

    /// <summary>Fuel in litres per second: at idle, and at full load (full throttle near top speed).</summary>
    public float IdleFuelRate = 0.004f;
    public float FullLoadFuelRate = 0.05f;

    /// <summary>Extra load while towing, added to the throttle's share of the load.</summary>
    public float TowingLoad = 0.3f;

    public static readonly HandlingParameters Default = new();
}
