namespace Furrow.Facilities.Vehicles;

/// <summary>The drive state that the handling step reads besides the pedals.</summary>
public struct DriveConditions
{
    public bool EngineRunning;
    /// <summary>The reverse gear is in (gear index 0); any forward gear otherwise.</summary>
    public bool Reverse;
    public float TopSpeedKmh;
    /// <summary>The forward gear's own top speed in km/h; 0 or less: the gear sets no cap of its own.</summary>
    public float GearTopSpeedKmh;
    public bool OutOfFuel;
    public bool Towing;
}

/// <summary>
/// Arcade handling on flat ground, as plain state: speed along the heading, front wheel angle and the
/// resulting yaw rate (kinematic bicycle model). No engine objects, so it is cheap and easy to test.
/// </summary>
public struct VehicleHandling
{
    public const float KmhPerMs = 3.6f;

    /// <summary>Signed speed along the vehicle's forward axis, m/s (negative while reversing).</summary>
    public float Speed;

    /// <summary>Current front wheel angle in degrees, positive to the right.</summary>
    public float SteerAngle;

    /// <summary>Yaw rate of the last step, degrees per second (positive turns +Z toward +X).</summary>
    public float YawRate;

    /// <summary>Engine load of the last step, 0..1, for fuel use and sound.</summary>
    public float Load;

    public readonly float SpeedKmh => Speed * KmhPerMs;

    /// <summary>Largest wheel angle allowed at a speed: full lock when slow, narrowing linearly to the reference speed.</summary>
    public static float SteerLimit(float speedMs, HandlingParameters p)
    {
        float t = p.SteerReferenceSpeedKmh > 0f ? Math.Clamp(MathF.Abs(speedMs) * KmhPerMs / p.SteerReferenceSpeedKmh, 0f, 1f) : 1f;
        return p.MaxSteerAngle + (p.MinSteerAngle - p.MaxSteerAngle) * t;
    }

    /// <summary>The speed cap for the current gear, in m/s (positive).</summary>
    public static float SpeedCap(in DriveConditions c, HandlingParameters p)
    {
        float top = float.IsFinite(c.TopSpeedKmh) ? MathF.Max(c.TopSpeedKmh, 0f) : 0f;
        if (c.OutOfFuel) top = MathF.Min(top, p.LimpSpeedKmh);
        if (c.Reverse) top = MathF.Min(top * p.ReverseSpeedShare, p.MaxReverseSpeedKmh);
        else if (c.GearTopSpeedKmh > 0f && float.IsFinite(c.GearTopSpeedKmh)) top = MathF.Min(top, c.GearTopSpeedKmh);
        return top / KmhPerMs;
    }

    /// <summary>Advances the state by <paramref name="dt"/> seconds.</summary>
    public void Step(DriveInput input, in DriveConditions c, float dt, HandlingParameters p)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) { YawRate = 0f; return; }
        if (!float.IsFinite(Speed)) Speed = 0f;
        if (!float.IsFinite(SteerAngle)) SteerAngle = 0f;
        input = input.Sanitized();

        // Steering: the wheels chase the asked angle at a finite rate, and the lock narrows with speed.
        float limit = SteerLimit(Speed, p);
        float wanted = input.Steer * limit;
        bool returning = SteerAngle != 0f && (MathF.Abs(wanted) < MathF.Abs(SteerAngle) || MathF.Sign(wanted) != MathF.Sign(SteerAngle));
        float rate = returning ? p.SteerReturnRate : p.SteerRate;
        SteerAngle = MoveTowards(SteerAngle, wanted, rate * dt);
        SteerAngle = Math.Clamp(SteerAngle, -limit, limit);

        // Longitudinal: drive force from the engine in the gear's direction, brakes and losses toward zero.
        float dir = c.Reverse ? -1f : 1f;
        float cap = SpeedCap(c, p);
        float v = Speed;
        float drive = 0f;
        float toward0 = p.RollingResistance + p.AirDrag * v * v;
        bool canPull = c.EngineRunning && cap > 0f;
        if (canPull && input.Throttle > 0f)
        {
            float along = v * dir; // speed in the wanted direction
            if (along < -0.05f)
            {
                // Still rolling the other way: the throttle first brakes the vehicle to a stop.
                toward0 += p.BrakeDeceleration * input.Throttle;
            }
            else
            {
                // The pull is net of rolling losses: it fades to nothing exactly at the cap.
                float share = c.OutOfFuel ? p.LimpAccelerationShare : 1f;
                float f = 1f - Sq(Math.Clamp(along / cap, 0f, 1f));
                drive = dir * p.Acceleration * share * input.Throttle * f;
                toward0 *= 1f - input.Throttle;
            }
        }
        else if (c.EngineRunning)
        {
            toward0 += p.EngineBraking;
        }
        toward0 += p.BrakeDeceleration * input.Brake;
        if (input.Handbrake) toward0 += p.HandbrakeDeceleration;

        v += drive * dt;
        v = MoveTowards(v, 0f, toward0 * dt);

        // Over the cap (top speed lowered while moving, or the tank ran dry): slow down smoothly, never snap.
        float over = MathF.Abs(v) - (canPull ? cap : float.PositiveInfinity);
        if (canPull && over > 0f)
        {
            float mag = MathF.Max(MathF.Abs(v) - p.OverspeedDeceleration * dt, cap);
            v = MathF.CopySign(mag, v);
        }
        Speed = v;

        // Kinematic bicycle: yaw rate = v * tan(steer) / wheelbase.
        float wb = p.Wheelbase > 0.1f ? p.Wheelbase : 0.1f;
        YawRate = v * MathF.Tan(SteerAngle * (MathF.PI / 180f)) / wb * (180f / MathF.PI);

        float towLoad = c.Towing ? p.TowingLoad : 0f;
        Load = c.EngineRunning ? Math.Clamp(input.Throttle * (0.5f + 0.5f * (cap > 0f ? Math.Clamp(MathF.Abs(v) / cap, 0f, 1f) : 0f)) + towLoad * input.Throttle, 0f, 1f) : 0f;
    }

    /// <summary>Fuel burnt in <paramref name="dt"/> seconds at the last step's load; nothing while the engine is off.</summary>
    public readonly float FuelUse(bool engineRunning, float dt, HandlingParameters p)
    {
        if (!engineRunning || !(dt > 0f) || !float.IsFinite(dt)) return 0f;
        return (p.IdleFuelRate + (p.FullLoadFuelRate - p.IdleFuelRate) * Load) * dt;
    }

    private static float Sq(float x) => x * x;

    private static float MoveTowards(float cur, float target, float maxDelta)
        => MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
}
