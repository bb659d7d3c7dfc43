using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// Runs the test track: hands control from vehicle to vehicle (Tab), couples the trailer or plough whose
/// drawbar eye is near the driven vehicle's hook (T or the attach button), and switches the plough's work (F or
/// the work button). The game does the same through its own coordinator.
/// </summary>
internal sealed class TrackDirector : Behaviour
{
    public const float CoupleReach = 3f;
    public const string NothingInReach = "Nothing to attach in reach";

    public readonly List<VehicleController> fleet = new();
    public readonly List<VehicleTrailer> trailers = new();
    public DrivingControls? controls;
    public int current;

    private VehicleTrailer? _inReach;

    private IEnumerator Start()
    {
        if (controls is not null)
        {
            controls.AttachButton.onClick.AddListener(ToggleCoupling);
            controls.WorkButton.onClick.AddListener(ToggleWork);
        }
        yield return Activate(current);
    }

    public VehicleController? Driven => current >= 0 && current < fleet.Count && fleet[current].IsAlive() ? fleet[current] : null;

    /// <summary>Control, engine, camera and dashboard go to the vehicle at <paramref name="index"/>.</summary>
    private IEnumerator Activate(int index)
    {
        current = FleetHandover.Wrap(index, fleet.Count);
        return FleetHandover.HandOver(fleet, current);
    }

    private void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab) || PadDown(15)) StartCoroutine(Activate(current + 1));
        if (Input.GetKeyDown(KeyCode.T)) ToggleCoupling();
        if (Input.GetKeyDown(KeyCode.F)) ToggleWork();
        // Stand-ins for the settings screen, so every on-screen layout can be tried here.
        var settings = VehicleSettings.Instance;
        if (Input.GetKeyDown(KeyCode.M)) settings.SteeringMode = (SteeringMode)(((int)settings.SteeringMode + 1) % 4);
        if (Input.GetKeyDown(KeyCode.U)) settings.SpeedUnit = settings.SpeedUnit == SpeedUnit.KMH ? SpeedUnit.MPH : SpeedUnit.KMH;
        if (Input.GetKeyDown(KeyCode.P) && controls is not null)
        {
            PlayerPrefs.SetInt(DrivingControls.SliderPedalsKey, PlayerPrefs.GetInt(DrivingControls.SliderPedalsKey, 0) == 1 ? 0 : 1);
            controls.RefreshPedalLayout();
        }

        var v = Driven;
        _inReach = v is null || v.AttachedTrailer is not null ? null : NearestFree(v);
        if (controls is null) return;
        bool coupled = v?.AttachedTrailer is not null;
        SetButton(controls.AttachButton, coupled || _inReach is not null, coupled ? "DETACH" : "ATTACH");
        var tool = v?.AttachedTrailer?.GetComponent<TrackWorkTool>();
        SetButton(controls.WorkButton, tool is not null, tool is { Working: true } ? "STOP" : "WORK");
        if (tool is not null && controls.WorkButton.image is { } img)
            img.color = tool.Working ? new Color(0.6f, 0.6f, 0.6f, 1f) : Color.white;
    }

    private static bool PadDown(int button) => Input.State.gamepadConnected && Input.State.gamepadButtonsDown.Contains(button);

    private static void SetButton(Button b, bool shown, string label)
    {
        if (b.gameObject.activeSelf != shown) b.gameObject.SetActive(shown);
        var t = b.GetLabel();
        if (t is not null && t.text != label) t.text = label;
    }

    /// <summary>The free trailer whose drawbar eye (or hitch frame) is nearest the vehicle's hook, within reach.</summary>
    private VehicleTrailer? NearestFree(VehicleController v)
    {
        var hook = v.transform.TransformPoint(v.GetComponent<TrackHitch>()?.Hook ?? Vector3.Zero);
        VehicleTrailer? best = null;
        float bestD = CoupleReach;
        foreach (var t in trailers)
        {
            if (!t.IsAlive() || t.IsAttached) continue;
            var eye = t.transform.TransformPoint(EyeOf(t));
            float d = new Vector2(eye.X - hook.X, eye.Z - hook.Z).Length();
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    private static Vector3 EyeOf(VehicleTrailer t) => t.Joint is HingeJoint h ? h.anchor : Vector3.Zero;

    public void ToggleCoupling()
    {
        var v = Driven;
        if (v is null) return;
        var coupled = v.AttachedTrailer;
        if (coupled is not null)
        {
            if (coupled.GetComponent<TrackWorkTool>() is { } tool) tool.Working = false;
            coupled.DetachTrailer();
            return;
        }
        var t = _inReach ?? NearestFree(v);
        if (t is null)
        {
            controls?.ShowNotice(NothingInReach);
            return;
        }
        // Snap onto the vehicle's attachment point: the eye on the hook, in line with the vehicle.
        var hook = v.GetComponent<TrackHitch>()?.Hook ?? Vector3.Zero;
        var eye = EyeOf(t);
        t.transform.SetPositionAndRotation(v.transform.TransformPoint(hook - new Vector3(0f, hook.Y, eye.Z)), v.transform.rotation);
        t.gameObject.SendMessage("AttachTrailer", v);
    }

    public void ToggleWork()
    {
        var tool = Driven?.AttachedTrailer?.GetComponent<TrackWorkTool>();
        if (tool is not null) tool.Working = !tool.Working;
    }
}
