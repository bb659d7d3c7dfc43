using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The on-screen driving controls on their own canvas: throttle (a button, or a slider pedal when the
/// settings store holds 1 under "SliderPedals"), brake, steering laid out by the steering mode, the engine
/// and gear dashboard buttons, a speedometer, and the trailer-attach and work buttons that the game shows
/// and binds. They drive whatever vehicle has control, through <see cref="OnScreenInput"/>.
/// </summary>
public sealed class DrivingControls : Behaviour
{
    public const string SliderPedalsKey = "SliderPedals";

    public Button ThrottleButton { get; private set; } = null!;
    public Slider ThrottleSlider { get; private set; } = null!;
    public Button BrakeButton { get; private set; } = null!;
    public Button SteerLeftButton { get; private set; } = null!;
    public Button SteerRightButton { get; private set; } = null!;
    public SteeringPad SteeringWheel { get; private set; } = null!;
    public SteeringPad Joystick { get; private set; } = null!;
    public Text TiltHint { get; private set; } = null!;

    /// <summary>The engine button (a dashboard button: pressed while the engine runs).</summary>
    public DashboardButton EngineButton { get; private set; } = null!;

    /// <summary>
    /// The two gear buttons: index 0 reverse (gear index 0), index 1 drive (the forward gears; each press while
    /// driving shifts up, from the top gear back to the first). The drive button's caption shows the gear.
    /// </summary>
    public DashboardButton[] GearButtons { get; private set; } = Array.Empty<DashboardButton>();

    public Text Speedometer { get; private set; } = null!;

    /// <summary>A short line in the middle of the screen (nothing to attach, and the like); hidden until shown.</summary>
    public Text Notice { get; private set; } = null!;
    private float _noticeUntil;

    /// <summary>Shows <paramref name="text"/> as the notice for a few seconds (game time stopped or not).</summary>
    public void ShowNotice(string text, float seconds = 2.5f)
    {
        if (!_built) return;
        Notice.text = text;
        Notice.gameObject.SetActive(true);
        _noticeUntil = Time.unscaledTime + seconds;
    }

    /// <summary>Shown and bound by the game: couple or uncouple an implement, and switch its work on or off.</summary>
    public Button AttachButton { get; private set; } = null!;
    public Button WorkButton { get; private set; } = null!;

    /// <summary>Steps the camera through its views (as C does).</summary>
    public Button ViewButton { get; private set; } = null!;

    /// <summary>Seconds the slider pedal takes to spring back to idle once let go.</summary>
    public float PedalReturnTime = 0.35f;

    private HoldControl _throttleHold = null!, _brakeHold = null!, _leftHold = null!, _rightHold = null!;
    private GameObject _touchSteer = null!, _wheelGroup = null!, _joystickGroup = null!;
    private SteeringMode _shownMode = (SteeringMode)(-1);
    private bool _built;
    private VehicleController? _seenVehicle;
    private bool _seenEngine;
    private int _seenGear;
    private int _shownSpeed = -1;
    private Text? _driveCaption;
    private SpeedUnit _shownUnit;

    /// <summary>The controls of the current world (the last built and still alive).</summary>
    public static DrivingControls? Current
    {
        get
        {
            var c = FindObjectOfType<DrivingControls>();
            return c.IsAlive() ? c : null;
        }
    }

    /// <summary>Builds the controls on a new canvas drawn above the game's HUD. Positions are canvas units from each corner.</summary>
    public static DrivingControls Create(string name = "DrivingControls", int sortingOrder = 20, Transform? parent = null)
    {
        var canvas = UIFactory.CreateCanvas(name, sortingOrder, parent);
        var c = canvas.gameObject.AddComponent<DrivingControls>();
        c.Build(canvas);
        return c;
    }

    private void Build(Canvas canvas)
    {
        if (_built) return;
        _built = true;

        // Pedals, bottom right.
        ThrottleButton = UIFactory.CreateButton(canvas, "Throttle", "GAS", new Vector2(-80f, 110f), new Vector2(120f, 180f), null, AnchorPreset.BottomRight, 28);
        _throttleHold = ThrottleButton.gameObject.AddComponent<HoldControl>();
        // Built upright, so its handle is a short bar across the travel rather than sized for a flat slider.
        ThrottleSlider = UIFactory.CreateSlider(canvas, "ThrottleSlider", new Vector2(-80f, 150f), new Vector2(90f, 260f), 0f, 1f, 0f, false, AnchorPreset.BottomRight, Slider.Direction.BottomToTop);
        BrakeButton = UIFactory.CreateButton(canvas, "Brake", "BRAKE", new Vector2(-220f, 90f), new Vector2(120f, 130f), null, AnchorPreset.BottomRight, 24);
        _brakeHold = BrakeButton.gameObject.AddComponent<HoldControl>();

        // Steering, bottom left: one group per mode.
        _touchSteer = UIFactory.CreateRect(canvas, "TouchSteering", new Vector2(40f, 40f), new Vector2(300f, 140f), AnchorPreset.BottomLeft).gameObject;
        SteerLeftButton = UIFactory.CreateButton(_touchSteer.transform, "SteerLeft", "<", Vector2.Zero, new Vector2(130f, 130f), null, AnchorPreset.Left, 48);
        SteerRightButton = UIFactory.CreateButton(_touchSteer.transform, "SteerRight", ">", Vector2.Zero, new Vector2(130f, 130f), null, AnchorPreset.Right, 48);
        _leftHold = SteerLeftButton.gameObject.AddComponent<HoldControl>();
        _rightHold = SteerRightButton.gameObject.AddComponent<HoldControl>();

        var sprites = ControlSprites.Current;
        var wheel = UIFactory.CreateImage(canvas, "SteeringWheel", new Vector2(40f, 40f), new Vector2(240f, 240f), sprites.Wheel, new Color(0.12f, 0.12f, 0.12f, 0.85f), AnchorPreset.BottomLeft);
        // The toolkit does not rotate images, so a marker on the rim slides to show the lock.
        var mark = UIFactory.CreateImage(wheel, "Mark", new Vector2(0f, 100f), new Vector2(30f, 30f), sprites.Disc, new Color(0.95f, 0.75f, 0.2f, 1f));
        mark.raycastTarget = false;
        SteeringWheel = wheel.gameObject.AddComponent<SteeringPad>();
        SteeringWheel.Knob = mark.rectTransform;
        SteeringWheel.Range = 140f;
        _wheelGroup = wheel.gameObject;

        var pad = UIFactory.CreateImage(canvas, "Joystick", new Vector2(50f, 50f), new Vector2(220f, 220f), sprites.Disc, new Color(0.15f, 0.15f, 0.15f, 0.6f), AnchorPreset.BottomLeft);
        var knob = UIFactory.CreateImage(pad, "Knob", Vector2.Zero, new Vector2(90f, 90f), sprites.Disc, new Color(0.9f, 0.9f, 0.9f, 0.9f));
        knob.raycastTarget = false;
        Joystick = pad.gameObject.AddComponent<SteeringPad>();
        Joystick.FromCentre = true;
        Joystick.Knob = knob.rectTransform;
        Joystick.Range = 100f;
        _joystickGroup = pad.gameObject;

        TiltHint = UIFactory.CreateText(canvas, "TiltHint", "TILT: MOUSE LEFT / RIGHT", new Vector2(40f, 60f), new Vector2(320f, 40f), 20, TextAnchor.MiddleCenter, Color.white, AnchorPreset.BottomLeft);

        // Dashboard, top right: engine, gears, speed.
        var engine = UIFactory.CreateButton(canvas, "EngineButton", "ENGINE", new Vector2(-90f, -60f), new Vector2(140f, 70f), null, AnchorPreset.TopRight, 20);
        UIFactory.SetIcon(engine, UIIcon.Engine);
        ViewButton = UIFactory.CreateButton(canvas, "ViewButton", "VIEW", new Vector2(-290f, -150f), new Vector2(80f, 70f), () => VehicleRegistry.ActiveCamera?.CycleView(), AnchorPreset.TopRight, 18);
        UIFactory.SetIcon(ViewButton, UIIcon.Camera);
        EngineButton = AddDashboard(engine, DashboardButtonKind.Engine);
        var reverse = UIFactory.CreateButton(canvas, "GearReverse", "R", new Vector2(-200f, -150f), new Vector2(80f, 70f), null, AnchorPreset.TopRight, 26);
        var drive = UIFactory.CreateButton(canvas, "GearDrive", "D", new Vector2(-100f, -150f), new Vector2(80f, 70f), null, AnchorPreset.TopRight, 26);
        UIFactory.SetIcon(reverse, UIIcon.Gear);
        UIFactory.SetIcon(drive, UIIcon.Gear);
        GearButtons = new[] { AddDashboard(reverse, DashboardButtonKind.GearReverse), AddDashboard(drive, DashboardButtonKind.GearDrive) };
        _driveCaption = drive.GetComponentInChildren<Text>();
        Notice = UIFactory.CreateText(canvas, "Notice", "", new Vector2(0f, 150f), new Vector2(640f, 50f), 26, TextAnchor.MiddleCenter, Color.white, AnchorPreset.Center);
        Notice.gameObject.SetActive(false);
        Speedometer = UIFactory.CreateText(canvas, "Speedometer", "0 KMH", new Vector2(-90f, -230f), new Vector2(220f, 60f), 36, TextAnchor.MiddleRight, Color.white, AnchorPreset.TopRight);
        CruiseIndicator.Create(canvas, new Vector2(-90f, -280f));

        // The game's two buttons, hidden until it shows them.
        AttachButton = UIFactory.CreateButton(canvas, "AttachButton", "ATTACH", new Vector2(-370f, 90f), new Vector2(150f, 80f), null, AnchorPreset.BottomRight, 22);
        UIFactory.SetIcon(AttachButton, UIIcon.Attach);
        WorkButton = UIFactory.CreateButton(canvas, "WorkButton", "WORK", new Vector2(-370f, 190f), new Vector2(150f, 80f), null, AnchorPreset.BottomRight, 22);
        UIFactory.SetIcon(WorkButton, UIIcon.Work);
        AttachButton.gameObject.SetActive(false);
        WorkButton.gameObject.SetActive(false);

        foreach (var h in new[] { _throttleHold, _brakeHold, _leftHold, _rightHold }) h.Changed += Push;
        SteeringWheel.Changed += Push;
        Joystick.Changed += Push;
        ThrottleSlider.onValueChanged.AddPersistentListener(_ => Push());

        RefreshPedalLayout();
        RefreshSteeringLayout();
    }

    private static DashboardButton AddDashboard(Button button, DashboardButtonKind kind)
    {
        var d = button.gameObject.AddComponent<DashboardButton>();
        d.Kind = kind;
        var img = button.image;
        d.StateChanged += b => { if (img is not null) img.color = b.Tint; };
        button.onClick.AddPersistentListener(d.Press);
        d.Refresh();
        return d;
    }

    private void OnEnable()
    {
        if (_built) RefreshPedalLayout();
    }

    private void OnDisable() => OnScreenInput.Instance.Clear();

    /// <summary>Shows the slider pedal (stored "SliderPedals" 1) or the plain throttle button (0 or absent).</summary>
    public void RefreshPedalLayout()
    {
        bool slider = PlayerPrefs.GetInt(SliderPedalsKey, 0) == 1;
        ThrottleSlider.gameObject.SetActive(slider);
        ThrottleButton.gameObject.SetActive(!slider);
        if (!slider) ThrottleSlider.SetValueWithoutNotify(0f);
        Push();
    }

    /// <summary>Shows the steering control of the settings' steering mode.</summary>
    public void RefreshSteeringLayout()
    {
        var mode = VehicleSettings.Instance.SteeringMode;
        _shownMode = mode;
        _touchSteer.SetActive(mode == SteeringMode.TouchScreen);
        _wheelGroup.SetActive(mode == SteeringMode.SteeringWheel);
        _joystickGroup.SetActive(mode == SteeringMode.Joystick);
        TiltHint.gameObject.SetActive(mode == SteeringMode.Gyro);
        Push();
    }

    private void Update()
    {
        if (!_built) return;
        if (Notice.gameObject.activeSelf && Time.unscaledTime >= _noticeUntil) Notice.gameObject.SetActive(false);
        if (VehicleSettings.Instance.SteeringMode != _shownMode) RefreshSteeringLayout();

        // A slider pedal springs back to idle once the pointer lets go of it.
        var s = ThrottleSlider;
        if (s.gameObject.activeSelf && s.value > 0f && EventSystem.current.pressedObject != s.gameObject)
            s.value = MathF.Max(0f, s.value - Time.unscaledDeltaTime / MathF.Max(PedalReturnTime, 0.01f));

        var v = VehicleRegistry.PlayerVehicle;
        // Follow engine and gear changes made elsewhere (keys, the game); a state set by the game stands until then.
        if (v is not null && (v != _seenVehicle || v.EngineRunning != _seenEngine || v.CurrentGear != _seenGear))
        {
            bool first = v != _seenVehicle;
            _seenVehicle = v;
            _seenEngine = v.EngineRunning;
            _seenGear = v.CurrentGear;
            if (!first)
            {
                EngineButton.Refresh();
                foreach (var g in GearButtons) g.Refresh();
            }
            // The gear display: "D" for a one-gear vehicle, the forward gear's number otherwise ("R" stays on its own button).
            if (_driveCaption is not null) _driveCaption.text = v.IsReversing || v.ForwardGears == 1 ? "D" : v.GearLabel;
        }
        var settings = VehicleSettings.Instance;
        int shown = (int)MathF.Round(v is null ? 0f : v.DisplaySpeed);
        if (shown != _shownSpeed || settings.SpeedUnit != _shownUnit)
        {
            _shownSpeed = shown;
            _shownUnit = settings.SpeedUnit;
            Speedometer.text = $"{shown} {settings.SpeedUnitName}";
        }
    }

    /// <summary>Writes what the controls hold into the shared on-screen input.</summary>
    private void Push()
    {
        if (!_built) return;
        var o = OnScreenInput.Instance;
        float throttle = ThrottleButton.gameObject.activeInHierarchy && _throttleHold.IsHeld ? 1f : 0f;
        if (ThrottleSlider.gameObject.activeInHierarchy) throttle = MathF.Max(throttle, ThrottleSlider.normalizedValue);
        o.Throttle = throttle;
        o.Brake = _brakeHold.IsHeld ? 1f : 0f;
        float steer = 0f;
        switch (_shownMode)
        {
            case SteeringMode.TouchScreen: steer = (_rightHold.IsHeld ? 1f : 0f) - (_leftHold.IsHeld ? 1f : 0f); break;
            case SteeringMode.SteeringWheel: steer = SteeringWheel.Value; break;
            case SteeringMode.Joystick: steer = Joystick.Value; break;
        }
        o.Steer = steer;
    }
}
