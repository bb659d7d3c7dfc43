using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// A drivable vehicle: engine, a gearbox (0 reverse, 1..n forward; one forward gear unless the handling lists
/// more), pedals and steering, a fuel tank, a top speed,
/// and the trailer it tows. Only a vehicle whose control flag is on takes the player's input. The handling
/// runs in the physics step; input is read every frame.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>Gear indices: reverse is 0, the forward gears are 1 .. <see cref="ForwardGears"/>.</summary>
    public const int GearReverse = 0;
    public const int GearDrive = 1;

    /// <summary>Tuning of this vehicle (its own copy of the defaults, so tuning one vehicle leaves the others).</summary>
    public HandlingParameters Handling = new();

    /// <summary>The driver's eye in the vehicle's frame, for the cab view (null: the camera's own default).</summary>
    public Vector3? CabEye;

    /// <summary>Optional driver that replaces the player's input while set (an autopilot, a test).</summary>
    public DriveInput? ExternalInput;

    /// <summary>Raised when the engine starts or stops, and when the gear changes (dashboards listen).</summary>
    public event Action? EngineStateChanged;
    public event Action? GearChanged;

    private VehicleHandling _state;
    private DriveInput _input;
    private HeldInputLatch _latch;
    private bool _canControl;
    private bool _engineRunning;
    private int _gear = GearDrive;
    private float _topSpeed = 40f;
    private float _fuel = 60f;
    private float _capacity = 60f;
    private VehicleTrailer? _trailer;
    private bool _warnedNoSpeed;

    // Control and engine ------------------------------------------------------------------------

    /// <summary>The control flag: while on, the vehicle takes keyboard, gamepad and on-screen input.</summary>
    public bool CanControl
    {
        get => _canControl;
        set
        {
            if (value == _canControl) return;
            _canControl = value;
            // Whatever the driver holds at the moment of taking over is ignored until it is let go.
            if (value) _latch.Arm(DriverInputFrame.Current);
            else { _latch.Clear(); _input = default; }
        }
    }

    public bool EngineRunning => _engineRunning;

    /// <summary>Switches the engine on or off. An empty tank still starts it: the vehicle limps.</summary>
    public void SetEngine(bool on)
    {
        if (on == _engineRunning) return;
        if (on && IsDestroyed) return;
        _engineRunning = on;
        EngineStateChanged?.Invoke();
    }

    public void StartEngine() => SetEngine(true);
    public void KillEngine() => SetEngine(false);
    public void ToggleEngine() => SetEngine(!_engineRunning);

    /// <summary>How many forward gears the gearbox has (at least one).</summary>
    public int ForwardGears => Math.Max(1, (Handling ?? HandlingParameters.Default).GearTopSpeeds.Length);

    /// <summary>Current gear index: 0 reverse, 1 .. <see cref="ForwardGears"/> forward. Other values are refused.</summary>
    public int CurrentGear
    {
        get => Math.Min(_gear, ForwardGears);
        set
        {
            if (value < GearReverse || value > ForwardGears)
            {
                Debug.LogWarning($"Vehicle '{name}': gear {value} refused (0 reverse, 1..{ForwardGears} forward)");
                return;
            }
            if (value == _gear) return;
            _gear = value;
            GearChanged?.Invoke();
        }
    }

    public bool IsReversing => _gear == GearReverse;

    /// <summary>Reverse to the first forward gear and back.</summary>
    public void ToggleGear() => CurrentGear = IsReversing ? GearDrive : GearReverse;

    /// <summary>One forward gear up (from reverse: the first); the top gear stays.</summary>
    public void ShiftUp() => CurrentGear = Math.Min(CurrentGear + 1, ForwardGears);

    /// <summary>One forward gear down; the first gear stays (reverse is <see cref="ToggleGear"/>).</summary>
    public void ShiftDown() => CurrentGear = Math.Max(CurrentGear - 1, GearDrive);

    /// <summary>The cap of a gear in km/h before the vehicle's own top speed: a forward gear's listed speed, else none.</summary>
    public float GearTopSpeed(int gear)
    {
        var speeds = (Handling ?? HandlingParameters.Default).GearTopSpeeds;
        return gear >= 1 && gear <= speeds.Length ? speeds[gear - 1] : float.PositiveInfinity;
    }

    private float GearCap()
    {
        float cap = GearTopSpeed(CurrentGear);
        return float.IsFinite(cap) ? cap : 0f;
    }

    /// <summary>What the gear display shows: "R" in reverse, "D" for a one-gear vehicle, else the gear number.</summary>
    public string GearLabel => IsReversing ? "R" : ForwardGears == 1 ? "D" : CurrentGear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Speed and fuel ----------------------------------------------------------------------------

    /// <summary>Top speed in km/h (the setting; reverse and an empty tank cap lower). Negative or non-finite values are refused.</summary>
    public float TopSpeed
    {
        get => _topSpeed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Debug.LogWarning($"Vehicle '{name}': top speed {value} refused");
                return;
            }
            _topSpeed = value;
            if (value == 0f && !_warnedNoSpeed)
            {
                _warnedNoSpeed = true;
                Debug.LogWarning($"Vehicle '{name}': top speed 0, it will not drive");
            }
        }
    }

    /// <summary>Fuel tank content in litres, held within 0 .. capacity.</summary>
    public float FuelTank
    {
        get => _fuel;
        set
        {
            if (!float.IsFinite(value))
            {
                Debug.LogWarning($"Vehicle '{name}': fuel {value} refused");
                return;
            }
            if (value < 0f || value > _capacity)
                Debug.LogWarning($"Vehicle '{name}': fuel {value} outside 0..{_capacity}, clamped");
            _fuel = Math.Clamp(value, 0f, _capacity);
        }
    }

    /// <summary>Tank capacity in litres; must be positive. A smaller tank spills what no longer fits.</summary>
    public float FuelTankCapacity
    {
        get => _capacity;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning($"Vehicle '{name}': fuel capacity {value} refused");
                return;
            }
            _capacity = value;
            if (_fuel > value) _fuel = value;
        }
    }

    public bool OutOfFuel => _fuel <= 0f;

    /// <summary>Signed speed along the vehicle's heading in km/h (negative in reverse).</summary>
    public float Speed => _state.SpeedKmh;

    /// <summary>Absolute speed in the settings' unit, for readouts.</summary>
    public float DisplaySpeed => VehicleSettings.Instance.FromKmh(MathF.Abs(_state.SpeedKmh));

    /// <summary>Front wheel angle (degrees) and engine load (0..1) of the last physics step.</summary>
    public float SteerAngle => _state.SteerAngle;
    public float EngineLoad => _state.Load;

    /// <summary>The pedals and steering used in the last step.</summary>
    public float ThrottleInput => _input.Throttle;
    public float BrakeInput => _input.Brake;
    public float SteerInput => _input.Steer;
    public bool HandbrakeInput => _input.Handbrake;

    /// <summary>The trailer coupled to this vehicle (null when none, or when it was destroyed).</summary>
    public VehicleTrailer? AttachedTrailer
    {
        get => _trailer.IsAlive() ? _trailer : null;
        set => _trailer = value.IsAlive() ? value : null;
    }

    /// <summary>
    /// The vehicle's rigid body (found on the object). While it is simulated the vehicle moves through it, so
    /// the physics step pushes it out of walls and its hitch joints place the trailer; while it is kinematic
    /// the vehicle stands still. A vehicle without a body moves its transform.
    /// </summary>
    public Rigidbody? Body
    {
        get
        {
            if (!_body.IsAlive() && !IsDestroyed) _body = GetComponent<Rigidbody>();
            return _body.IsAlive() ? _body : null;
        }
        set => _body = value.IsAlive() ? value : null;
    }

    private Rigidbody? _body;
    private Vector3 _driveDir = Vector3.UnitZ;

    /// <summary>Stops the vehicle dead (a respawn, a teleport).</summary>
    public void StopMotion()
    {
        _state.Speed = 0f;
        _state.YawRate = 0f;
        var b = Body;
        if (b is not null)
        {
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
        }
    }

    // Sound -------------------------------------------------------------------------------------

    /// <summary>Adds an engine hum when the object has no sound of its own.</summary>
    public bool CreateEngineSound = true;

    /// <summary>The engine's sound; its pitch follows the speed and the throttle.</summary>
    public AudioSource? EngineSound { get; set; }

    public const float IdlePitch = 0.7f;
    public const float TopPitch = 1.8f;

    /// <summary>Engine pitch for a share of top speed (0..1) and a throttle.</summary>
    public static float PitchFor(float speedShare, float throttle)
        => IdlePitch + (TopPitch - IdlePitch) * Math.Clamp(speedShare, 0f, 1f) + 0.15f * Math.Clamp(throttle, 0f, 1f);

    private void UpdateSound()
    {
        var src = EngineSound;
        if (src is null || !src.IsAlive()) return;
        if (!_engineRunning)
        {
            if (src.isPlaying) src.Stop();
            return;
        }
        if (!src.isPlaying) src.Play();
        float top = MathF.Max(_topSpeed, 1f);
        src.pitch = PitchFor(MathF.Abs(Speed) / top, _input.Throttle);
        src.volume = _canControl ? 0.55f : 0.2f;
    }

    private sealed class SoundBank
    {
        public AudioClip? Hum;
    }

    // Engine callbacks --------------------------------------------------------------------------

    private void Awake()
    {
        var r = VehicleRegistry.Current;
        if (!r.vehicles.Contains(this)) r.vehicles.Add(this);
        EngineSound ??= GetComponent<AudioSource>();
        if (EngineSound is null && CreateEngineSound)
        {
            var bank = World.Current.GetService(static () => new SoundBank());
            bank.Hum ??= AudioSynth.EngineHum("EngineHum", 48f, 1f, 0.4f);
            var src = gameObject.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.loop = true;
            src.clip = bank.Hum;
            src.spatialBlend = 1f;
            EngineSound = src;
        }
    }

    private void OnDestroy()
    {
        VehicleRegistry.Current.vehicles.Remove(this);
        _engineRunning = false;
    }

    private void Update()
    {
        ReadInput();
        UpdateSound();
    }

    private void ReadInput()
    {
        if (ExternalInput is { } ext)
        {
            _input = ext.Sanitized();
            return;
        }
        if (!_canControl)
        {
            // Nobody at the wheel: the brakes hold it.
            _input = new DriveInput(0f, 1f, 0f, true);
            CruiseControl.Cancel(this);
            return;
        }
        var f = DriverInputFrame.Current;
        _latch.Update(f);
        if (_latch.GetDown(f, InputChannel.KeyEngine) || _latch.GetDown(f, InputChannel.PadEngine)) ToggleEngine();
        if (_latch.GetDown(f, InputChannel.KeyGear) || _latch.GetDown(f, InputChannel.PadGear)) ToggleGear();
        if (_latch.GetDown(f, InputChannel.KeyShiftUp) || _latch.GetDown(f, InputChannel.PadShiftUp)) ShiftUp();
        if (_latch.GetDown(f, InputChannel.KeyShiftDown) || _latch.GetDown(f, InputChannel.PadShiftDown)) ShiftDown();
        _input = CruiseControl.Filter(this, _latch.Compose(f), DrivingKeys.Down(DrivingKeys.Cruise), Time.deltaTime);
    }

    private void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>One physics step of handling, fuel and motion, and of the towed trailer.</summary>
    internal void Step(float dt)
    {
        var body = Body;
        if (body is not null)
        {
            if (body.isKinematic)
            {
                // Physics is off for this vehicle (the map is still loading): it stands.
                _state.Speed = 0f;
                _state.YawRate = 0f;
                return;
            }
            // Take back what the physics step did to the body (a wall stops it, a push turns it).
            var bv = body.velocity;
            var f = _driveDir;
            float along = bv.X * f.X + bv.Z * f.Z;
            if (MathF.Abs(along) < MathF.Abs(_state.Speed)) _state.Speed = along;
        }
        if (_state.Speed == 0f && _state.SteerAngle == 0f && !_engineRunning && _input.Steer == 0f)
        {
            if (body is not null && (body.velocity != Vector3.Zero || body.angularVelocity != Vector3.Zero)) StopBody(body);
            return;
        }
        var cond = new DriveConditions
        {
            EngineRunning = _engineRunning,
            Reverse = IsReversing,
            GearTopSpeedKmh = IsReversing ? 0f : GearCap(),
            TopSpeedKmh = _topSpeed,
            OutOfFuel = _fuel <= 0f,
            Towing = AttachedTrailer is not null,
        };
        var p = Handling ?? HandlingParameters.Default;
        _state.Step(_input, cond, dt, p);
        if (_fuel > 0f) _fuel = MathF.Max(0f, _fuel - _state.FuelUse(_engineRunning, dt, p));
        if (body is not null) Drive(body, dt);
        else Move(dt);
    }

    private static void StopBody(Rigidbody body)
    {
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Hands the step's motion to the body; the physics step integrates it right after.</summary>
    private void Drive(Rigidbody body, float dt)
    {
        float yaw = _state.YawRate * dt * (MathF.PI / 180f);
        // Aim along the mean heading of the step, as the transform path does.
        var fwd = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * 0.5f) * transform.rotation);
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-8f) fwd = Vector3.Normalize(fwd);
        _driveDir = fwd;
        body.velocity = fwd * _state.Speed;
        body.angularVelocity = new Vector3(0f, _state.YawRate * (MathF.PI / 180f), 0f);
        // A trailer on a hitch joint is placed by the physics step; one without a joint follows where the body will be.
        var tr = AttachedTrailer;
        if (tr is not null && !tr.HasJoint) tr.FollowTowingVehicle(dt);
    }

    private void Move(float dt)
    {
        float v = _state.Speed;
        float yaw = _state.YawRate * dt;
        if (v == 0f && yaw == 0f) return;
        var t = transform;
        var oldRot = t.rotation;
        var rot = yaw != 0f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)) * oldRot) : oldRot;
        // Move along the mean heading of the step so a turn traces an arc rather than a polygon.
        var mid = yaw != 0f ? Quaternion.Slerp(oldRot, rot, 0.5f) : oldRot;
        var fwd = Vector3.Transform(Vector3.UnitZ, mid);
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-8f) fwd = Vector3.Normalize(fwd);
        t.SetPositionAndRotation(t.position + fwd * (v * dt), rot);
        AttachedTrailer?.FollowTowingVehicle(0f);
    }
}
