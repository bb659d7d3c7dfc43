namespace Furrow.Facilities.Vehicles;

/// <summary>How the on-screen controls steer. The names are shown on the settings screen as they are.</summary>
public enum SteeringMode
{
    Gyro = 0,
    Joystick = 1,
    SteeringWheel = 2,
    TouchScreen = 3,
}

/// <summary>Unit of the speed readout. Top speeds are always set in km/h.</summary>
public enum SpeedUnit
{
    KMH = 0,
    MPH = 1,
}

/// <summary>
/// The vehicle package's settings object, one per world: steering mode, speed unit and tilt sensitivity.
/// The settings screen writes them; the controls and the speedometer read them every frame.
/// </summary>
public sealed class VehicleSettings
{
    public const float KmhPerMph = 1.609344f;

    private float _tiltSensitivity = 2f;

    public static VehicleSettings Instance => Engine.World.Current.GetService(static () => new VehicleSettings());

    private SteeringMode _steeringMode = SteeringMode.TouchScreen;
    private SpeedUnit _speedUnit = SpeedUnit.KMH;

    /// <summary>A desktop has no tilt sensor, so the plain buttons are the default. Unknown modes are refused.</summary>
    public SteeringMode SteeringMode
    {
        get => _steeringMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Engine.Debug.LogWarning($"Vehicle settings: steering mode {(int)value} refused");
                return;
            }
            _steeringMode = value;
        }
    }

    /// <summary>Unit of the speed readout. Unknown units are refused.</summary>
    public SpeedUnit SpeedUnit
    {
        get => _speedUnit;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Engine.Debug.LogWarning($"Vehicle settings: speed unit {(int)value} refused");
                return;
            }
            _speedUnit = value;
        }
    }

    /// <summary>Gain of the tilt steering (on a desktop: of the mouse's horizontal offset from the centre).</summary>
    public float TiltSensitivity
    {
        get => _tiltSensitivity;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Engine.Debug.LogWarning($"Vehicle settings: tilt sensitivity {value} refused");
                return;
            }
            _tiltSensitivity = value;
        }
    }

    public string SteeringModeName => SteeringMode.ToString();
    public string SpeedUnitName => SpeedUnit.ToString();

    /// <summary>A speed in km/h expressed in the chosen unit.</summary>
    public float FromKmh(float kmh) => SpeedUnit == SpeedUnit.MPH ? kmh / KmhPerMph : kmh;

    /// <summary>Tilt steering from the pointer: its horizontal offset from the screen centre, scaled and clamped.</summary>
    public float TiltFromPointer(float pointerX, float screenWidth)
    {
        if (!float.IsFinite(pointerX) || !(screenWidth > 0f)) return 0f;
        float offset = pointerX / screenWidth * 2f - 1f;
        // At the default sensitivity of 2 the screen edge is full lock.
        return Math.Clamp(offset * _tiltSensitivity * 0.5f, -1f, 1f);
    }
}
