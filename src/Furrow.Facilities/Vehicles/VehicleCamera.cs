using System.Collections;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

public enum VehicleCameraMode
{
    Chase = 0,
    TopDown = 1,
    Cab = 2,
}

/// <summary>
/// The chase camera: follows its target vehicle smoothly, orbits while the right mouse button drags, zooms
/// with the wheel, and C cycles chase / top-down / cab. While enabled it is the package's active camera;
/// its auto-focus frames one object or two (a vehicle and its trailer).
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public VehicleCameraMode Mode = VehicleCameraMode.Chase;

    /// <summary>Chase distance limits and the current setting, metres.</summary>
    public float MinDistance = 5f;
    public float MaxDistance = 40f;
    public float Distance = 11f;

    public float Height = 1.6f;
    public float Pitch = 16f;

    /// <summary>Degrees of orbit per pixel of mouse drag; share of the distance per wheel notch.</summary>
    public float OrbitSpeed = 0.3f;
    public float ZoomStep = 0.12f;

    /// <summary>Follow smoothing rates (per second): position, and heading behind the vehicle.</summary>
    public float PositionRate = 7f;
    public float HeadingRate = 3f;

    /// <summary>Driver's eye in the vehicle's frame, for the cab view of a vehicle that does not set its own.</summary>
    public Vector3 CabOffset = new(0f, 2.4f, 0.4f);

    /// <summary>Seconds an auto-focus takes to frame its objects.</summary>
    public float FocusTime = 0.6f;

    /// <summary>A fixed key for the view; None (the default) follows the "Camera view" binding.</summary>
    public KeyCode CycleKey = KeyCode.None;

    /// <summary>Gamepad button that cycles the views (raylib's right face right: B / circle).</summary>
    public int PadCycleButton = 6;

    private VehicleController? _target;
    private Transform? _focusA, _focusB;
    private float _focusDistance;
    private float _heading;
    private float _orbitYaw, _orbitPitch;
    private Vector2 _lastMouse;
    private bool _dragging;
    private bool _placed;
    private Coroutine? _focusRoutine;

    /// <summary>The vehicle this camera follows. Setting it frames that vehicle alone.</summary>
    public VehicleController? TargetVehicle
    {
        get => _target.IsAlive() ? _target : null;
        set
        {
            var v = value.IsAlive() ? value : null;
            if (v == _target) return;
            _target = v;
            _focusA = v?.transform;
            _focusB = null;
            _focusDistance = 0f;
            _placed = false;
        }
    }

    /// <summary>The objects framed now (the second is null when one is framed).</summary>
    public Transform? FocusA => _focusA.IsAlive() ? _focusA : null;
    public Transform? FocusB => _focusB.IsAlive() ? _focusB : null;

    private void OnEnable() => VehicleRegistry.Current.SetCamera(this);
    private void OnDisable()
    {
        HideOwnParts(null);
        VehicleRegistry.Current.ClearCamera(this);
    }

    // Auto-focus --------------------------------------------------------------------------------

    /// <summary>A routine that frames one object: the view eases onto it over <see cref="FocusTime"/>.</summary>
    public IEnumerator AutoFocus(Transform target) => AutoFocus(target, null);

    /// <summary>A routine that frames two objects (a trailer and its vehicle) so both are in view.</summary>
    public IEnumerator AutoFocus(Transform? a, Transform? b)
    {
        if (!a.IsAlive()) { a = b; b = null; }
        if (!a.IsAlive()) yield break;
        _focusA = a;
        _focusB = b.IsAlive() && b != a ? b : null;
        float start = Distance;
        float goal = FramingDistance();
        for (float t = 0f; t < FocusTime; t += Time.deltaTime > 0f ? Time.deltaTime : Time.unscaledDeltaTime)
        {
            _focusDistance = start + (goal - start) * Smooth(t / FocusTime);
            yield return null;
            goal = FramingDistance();
        }
        _focusDistance = goal;
    }

    /// <summary>Starts <see cref="AutoFocus(Transform, Transform)"/> on this camera, replacing a focus under way.</summary>
    public void StartAutoFocus(Transform? a, Transform? b = null)
    {
        if (_focusRoutine is not null) StopCoroutine(_focusRoutine);
        _focusRoutine = isActiveAndEnabled ? StartCoroutine(AutoFocus(a, b)) : null;
    }

    private float FramingDistance()
    {
        var a = FocusA;
        var b = FocusB;
        if (a is null || b is null) return Distance;
        float half = Vector3.Distance(a.position, b.position) * 0.5f + 3f;
        float fov = GetComponent<Camera>()?.fieldOfView ?? 60f;
        float d = half / MathF.Tan(MathF.Max(fov, 10f) * 0.5f * (MathF.PI / 180f)) * 1.1f;
        // Never closer than the driver's own setting: a short implement should not pull the view in.
        return Math.Clamp(MathF.Max(d, Distance), MinDistance, MaxDistance);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    // The cab view ------------------------------------------------------------------------------

    private readonly List<Renderer> _hidden = new();
    private VehicleController? _hiddenOn;

    /// <summary>The parts of the driven vehicle the cab view hides now (for tests).</summary>
    public IReadOnlyList<Renderer> HiddenParts => _hidden;

    /// <summary>
    /// From the cab the vehicle's own parts at eye height (the cab's walls, the roof, an exhaust stack) would fill
    /// the view: they are hidden while the cab view is on; the hood and wheels below the eye stay. Given back when
    /// the view or the vehicle changes.
    /// </summary>
    private void HideOwnParts(VehicleController? vehicle)
    {
        if (vehicle == _hiddenOn) return;
        foreach (var r in _hidden) if (r.IsAlive()) r.enabled = true;
        _hidden.Clear();
        _hiddenOn = vehicle;
        if (vehicle is null) return;
        var eye = vehicle.CabEye ?? CabOffset;
        var root = vehicle.transform;
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.transform.root != root) continue;
            var t = r.transform;
            var centre = root.InverseTransformPoint(t.position);
            var half = Vector3.Abs(t.lossyScale) * 0.5f;
            bool atEyeHeight = centre.Y + half.Y > eye.Y - 0.35f && centre.Y - half.Y < eye.Y + 1.2f;
            bool nearOrAhead = centre.Z + half.Z > eye.Z - 1.5f;
            if (atEyeHeight && nearOrAhead)
            {
                r.enabled = false;
                _hidden.Add(r);
            }
        }
    }

    private void OnDestroy() => HideOwnParts(null);

    /// <summary>The next view: chase, top-down, cab, and round again.</summary>
    public void CycleView() => Mode = (VehicleCameraMode)(((int)Mode + 1) % 3);

    // Following ---------------------------------------------------------------------------------

    private void Update()
    {
        bool padCycle = Input.State.gamepadConnected && Input.State.gamepadButtonsDown.Contains(PadCycleButton);
        bool key = CycleKey == KeyCode.None ? DrivingKeys.Down(DrivingKeys.CameraView) : Input.GetKeyDown(CycleKey);
        if (key || padCycle) CycleView();

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && float.IsFinite(wheel))
        {
            Distance = Math.Clamp(Distance * (1f - ZoomStep * Math.Clamp(wheel, -5f, 5f)), MinDistance, MaxDistance);
            _focusDistance = 0f;
        }

        var mouse = Input.State.mousePosition;
        if (Input.GetMouseButton(1))
        {
            if (_dragging)
            {
                var d = mouse - _lastMouse;
                if (float.IsFinite(d.X) && float.IsFinite(d.Y))
                {
                    _orbitYaw = TowKinematics.Wrap(_orbitYaw + d.X * OrbitSpeed + 180f) - 180f;
                    _orbitPitch = Math.Clamp(_orbitPitch - d.Y * OrbitSpeed, -Pitch + 2f, 70f);
                }
            }
            _dragging = true;
        }
        else _dragging = false;
        _lastMouse = mouse;
    }

    private void LateUpdate()
    {
        var target = TargetVehicle;
        var a = FocusA ?? target?.transform;
        if (a is null) return;
        var b = FocusB;
        float dt = Time.unscaledDeltaTime;
        var cam = transform;

        Vector3 pivot = b is null ? a.position : (a.position + b.position) * 0.5f;
        var heading = target?.transform ?? a;
        float vehicleYaw = TowKinematics.YawOf(heading.forward);

        HideOwnParts(Mode == VehicleCameraMode.Cab ? target : null);
        if (Mode == VehicleCameraMode.Cab && target is not null)
        {
            var eye = target.transform.TransformPoint(target.CabEye ?? CabOffset);
            var look = Mathf.Euler(Math.Clamp(_orbitPitch, -30f, 45f), vehicleYaw + _orbitYaw, 0f);
            cam.SetPositionAndRotation(eye, look);
            _placed = true;
            return;
        }

        if (!_placed) _heading = vehicleYaw;
        else _heading += TowKinematics.DeltaAngle(_heading, vehicleYaw) * (1f - MathF.Exp(-HeadingRate * dt));
        // Let an orbit drift back behind the vehicle once the driver lets go and drives on.
        if (!_dragging && target is not null && MathF.Abs(target.Speed) > 5f) _orbitYaw *= MathF.Exp(-0.5f * dt);

        float dist = _focusDistance > 0f ? MathF.Max(_focusDistance, MinDistance) : Distance;
        Vector3 wanted;
        Vector3 lookAt = pivot + new Vector3(0f, Height, 0f);
        if (Mode == VehicleCameraMode.TopDown)
        {
            wanted = pivot + new Vector3(0f, dist * 2.2f + 8f, 0f) - TowKinematics.Forward(_heading + _orbitYaw) * 0.5f;
        }
        else
        {
            float pitch = (Pitch + _orbitPitch) * (MathF.PI / 180f);
            var back = TowKinematics.Forward(_heading + _orbitYaw) * (MathF.Cos(pitch) * dist);
            wanted = lookAt - back + new Vector3(0f, MathF.Sin(pitch) * dist, 0f);
        }

        var pos = _placed ? Vector3.Lerp(cam.position, wanted, 1f - MathF.Exp(-PositionRate * dt)) : wanted;
        cam.position = pos;
        var dir = lookAt - pos;
        if (dir.LengthSquared() > 1e-6f)
            cam.rotation = Mode == VehicleCameraMode.TopDown ? Mathf.LookRotation(dir, TowKinematics.Forward(_heading)) : Mathf.LookRotation(dir);
        _placed = true;
    }
}
