using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Orvanta.FarmData;

/// <summary>
/// Runs the field-work scene: Tab hands control between the tractor and the harvester, T (or the attach button)
/// couples the plough behind the tractor and makes its tool ready, F (or the work button) switches the driven
/// vehicle's tool; the fleet's current vehicle is the one driven, so a harvest fills its tank. Fields listed as
/// ripe grow a full crop at start when they hold none.
/// </summary>
internal sealed class FieldWorkDirector : Behaviour
{
    public const float CoupleReach = 3f;

    public readonly List<VehicleController> fleet = new();
    public readonly List<Pamint> ripeFields = new();
    public DrawTracks? plough;
    public DrivingControls? controls;
    public ChangeVehicle? changeVehicle;
    public PercentageOfCa? readout;
    public int current;

    private IEnumerator Start()
    {
        if (changeVehicle is not null) ChangeVehicle.instance = changeVehicle;
        if (controls is not null)
        {
            controls.AttachButton.onClick.AddListener(ToggleCoupling);
            controls.WorkButton.onClick.AddListener(ToggleWork);
        }
        // After the fields' own plant load (0.3 s after they start).
        yield return new WaitForSecondsRealtime(Pamint.PlantLoadDelay + 0.1f);
        foreach (var f in ripeFields) if (f.IsAlive()) Ripen(f);
        yield return Activate(current);
    }

    /// <summary>A full ripe crop on a field that has no ripe plant left (first run, or harvested last time).</summary>
    internal static void Ripen(Pamint f)
    {
        var grid = f.GetComponent<CreatePlants>();
        if (grid is null || f.column <= 0) return;
        foreach (var go in grid.plants)
            if (go.IsAlive() && go.GetComponent<PlantManager>() is { isReadyToCollect: true }) return;
        if (f.referencePoint.IsAlive())
            for (int i = 0; i < f.referencePoint.childCount; i++) Destroy(f.referencePoint.GetChild(i).gameObject);
        grid.plants = new List<GameObject>();
        f.stage = Pamint.LastStage;
        f.requiredPlug = Pamint.LastStage;
        f.plantPlanted = true;
        f.plantGrowed = true;
        f.canContinue = true;
        f.harvestingPercentage = 0f;
        grid.CreateGrid((int)f.typeOfPlant);
        foreach (var go in grid.plants) go.GetComponent<PlantManager>()?.ChangeStage(PlantManager.Ripe);
        f.CountPlants();
    }

    public VehicleController? Driven => current >= 0 && current < fleet.Count && fleet[current].IsAlive() ? fleet[current] : null;

    /// <summary>The tool the driven vehicle works with: its own header, or the implement coupled to it.</summary>
    private DrawTracks? ToolOf(VehicleController? v)
    {
        if (v is null) return null;
        var own = v.GetComponentInChildren<DrawTracks>();
        if (own is not null) return own;
        var tr = v.AttachedTrailer;
        return tr is not null ? tr.GetComponent<DrawTracks>() : null;
    }

    private IEnumerator Activate(int index)
    {
        if (fleet.Count == 0) yield break;
        ToolOf(Driven)?.StopWorking();
        current = ((index % fleet.Count) + fleet.Count) % fleet.Count;
        foreach (var v in fleet)
        {
            if (!v.IsAlive()) continue;
            v.CanControl = false;
            v.KillEngine();
            // A header is ready while its harvester is driven; a coupled implement stays ready with its tractor.
            if (v.GetComponentInChildren<DrawTracks>() is { } header) header.readyToWork = false;
        }
        var driven = Driven;
        if (driven is null) yield break;
        driven.StartEngine();
        driven.CanControl = true;
        if (driven.GetComponentInChildren<DrawTracks>() is { } own)
        {
            own.readyToWork = true;
            own.vehicle = driven.gameObject;
        }
        VehicleRegistry.RegisterPlayerVehicle(driven);
        if (changeVehicle is not null)
        {
            changeVehicle.currentVehicle = driven;
            changeVehicle.currentVehicleInt = current;
        }
        if (readout is not null)
        {
            readout.vehicle = driven;
            if (driven.GetComponent<FillAmount>() is not null) readout.SetValues(driven.gameObject);
            else readout.FarmPercentage(0f, 100);
        }
        yield return null;
        var cam = VehicleRegistry.ActiveCamera;
        if (cam is not null)
        {
            cam.TargetVehicle = driven;
            cam.StartAutoFocus(driven.transform);
        }
        VehicleRegistry.RefreshAllDashboardButtons();
    }

    private void Update()
    {
        if (fleet.Count == 0) return;
        if (Input.GetKeyDown(KeyCode.Tab)) StartCoroutine(Activate(current + 1));
        if (Input.GetKeyDown(KeyCode.T)) ToggleCoupling();
        if (Input.GetKeyDown(KeyCode.F)) ToggleWork();
        if (controls is null) return;
        var v = Driven;
        bool isTractor = v is not null && v.GetComponentInChildren<DrawTracks>() is null;
        bool coupled = v?.AttachedTrailer is not null;
        SetButton(controls.AttachButton, isTractor && (coupled || InReach(v!)), coupled ? "DETACH" : "ATTACH");
        SetButton(controls.WorkButton, ToolOf(v) is { readyToWork: true }, "WORK");
    }

    private static void SetButton(Button b, bool shown, string label)
    {
        if (b.gameObject.activeSelf != shown) b.gameObject.SetActive(shown);
        var t = b.GetLabel();
        if (t is not null && t.text != label) t.text = label;
    }

    private bool InReach(VehicleController v)
    {
        if (plough is null || !plough.IsAlive()) return false;
        var tr = plough.GetComponent<VehicleTrailer>();
        if (tr is null || tr.IsAttached) return false;
        var hook = v.transform.TransformPoint(FieldWorkModels.HookOf(v));
        var eye = plough.transform.position;
        return new Vector2(eye.X - hook.X, eye.Z - hook.Z).Length() < CoupleReach;
    }

    public void ToggleCoupling()
    {
        var v = Driven;
        if (v is null || plough is null || v.GetComponentInChildren<DrawTracks>() is not null) return;
        var tr = plough.GetComponent<VehicleTrailer>();
        if (tr is null) return;
        if (tr.IsAttached)
        {
            plough.StopWorking();
            plough.readyToWork = false;
            plough.vehicle = null;
            tr.DetachTrailer();
            return;
        }
        if (!InReach(v))
        {
            DrivingControls.Current?.ShowNotice("Nothing to attach in reach");
            return;
        }
        // Onto the hook, in line with the tractor.
        var hook = FieldWorkModels.HookOf(v);
        tr.transform.SetPositionAndRotation(v.transform.TransformPoint(hook - new Vector3(0f, hook.Y, 0f)), v.transform.rotation);
        tr.AttachTrailer(v);
        plough.vehicle = v.gameObject;
        plough.readyToWork = true;
    }

    public void ToggleWork()
    {
        var tool = ToolOf(Driven);
        if (tool is { readyToWork: true }) tool.BeginWorking();
    }
}
