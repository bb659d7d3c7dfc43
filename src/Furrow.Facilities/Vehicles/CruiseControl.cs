using System.Runtime.CompilerServices;
using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// Cruise control of a driven vehicle: the Cruise key sets the current forward speed and holds it; the key again,
/// the brake or the handbrake, reverse, a stopped engine or leaving the driver's seat cancels it. Holding the
/// throttle drives faster for as long as it is held, then the set speed holds again.
/// </summary>
public static class CruiseControl
{
    /// <summary>Below this (km/h) there is nothing to hold.</summary>
    public const float MinSpeedKmh = 3f;

    private const float Gain = 0.2f;           // throttle per km/h of error
    private const float IntegralRate = 0.08f;   // throttle per km/h·s

    private sealed class State
    {
        public bool active;
        public float targetKmh;
        public float integral;
    }

    private sealed class Table
    {
        public readonly ConditionalWeakTable<VehicleController, State> states = new();
    }

    private static State Of(VehicleController v) => World.Current.GetService(static () => new Table()).states.GetOrCreateValue(v);

    public static bool IsActive(VehicleController? v) => v is not null && Of(v).active;

    /// <summary>The held speed in km/h (0 when off).</summary>
    public static float TargetSpeed(VehicleController? v) => v is not null && Of(v).active ? Of(v).targetKmh : 0f;

    /// <summary>Sets the current forward speed, or cancels; false when there is nothing to hold.</summary>
    public static bool Toggle(VehicleController v)
    {
        var s = Of(v);
        if (s.active) { Cancel(v); return false; }
        if (!CanHold(v)) return false;
        s.active = true;
        s.targetKmh = v.Speed;
        s.integral = 0.25f;
        return true;
    }

    public static void Cancel(VehicleController v)
    {
        var s = Of(v);
        s.active = false;
        s.targetKmh = 0f;
        s.integral = 0f;
    }

    private static bool CanHold(VehicleController v) => v.EngineRunning && !v.IsReversing && v.Speed >= MinSpeedKmh;

    /// <summary>
    /// The driver's input with the cruise throttle mixed in, for a vehicle read from the player this frame.
    /// Called by the controller after it read the driver; <paramref name="toggled"/> is the Cruise key's press.
    /// </summary>
    public static DriveInput Filter(VehicleController v, DriveInput driver, bool toggled, float dt)
    {
        if (toggled) Toggle(v);
        var s = Of(v);
        if (!s.active) return driver;
        if (driver.Brake > 0.05f || driver.Handbrake || !v.EngineRunning || v.IsReversing)
        {
            Cancel(v);
            return driver;
        }
        float error = s.targetKmh - v.Speed;
        s.integral = Math.Clamp(s.integral + error * IntegralRate * dt, 0f, 1f);
        float throttle = Math.Clamp(error * Gain + s.integral, 0f, 1f);
        driver.Throttle = MathF.Max(driver.Throttle, throttle);
        return driver;
    }
}
