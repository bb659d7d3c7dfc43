/*
 * Turns key presses and the WORK button into calls on the tractor that current points at, and
 * shows the farm's state as text. Start wires the button and hands control to that tractor; from
 * then on Update reads the keys and refreshes the readout. Driven and DrivenImplement are looked
 * up afresh on each use, so nothing has to be refreshed after a switch. The farm's state is only
 * read here.
 */
using System.Collections;
using _Trevane.Scripts.GlobalManager;
using Belcastor.Settings;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Orvanta.NewFarmSystem;

/// <summary>
/// Runs the paint farm: Tab switches between the three tractors, the Work key (F) or the WORK button asks the
/// driven tractor's implement to begin, Esc opens the settings; the readout shows the stage, the share done
/// and what the farm is waiting for.
/// </summary>
public sealed class PaintFarmDirector : Behaviour
{
    public const string WorkAction = "Work";
    public const string SwitchAction = "SwitchVehicle";
    public static readonly string[] StageNames = ["plough", "sow", "grow"];

    public readonly List<VehicleController> fleet = new();
    public Farm? farm;
    public Text? readout;
    public SettingsScreen? settings;
    public DrivingControls? controls;
    public int current;
    private string _shown = "";

    /// <summary>
    /// Runs before the first call to a static method, so calling the empty DefineKeys is enough to
    /// register both actions before a director exists.
    /// </summary>
    static PaintFarmDirector()
    {
        KeyBindings.Define(WorkAction, "Work", KeyCode.F);
        KeyBindings.Define(SwitchAction, "Switch vehicle", KeyCode.Tab);
    }

    /// <summary>Makes sure the farm's actions are in the key table.</summary>
    public static void DefineKeys() { }

    private IEnumerator Start()
    {
        if (controls is not null)
        {
            controls.WorkButton.gameObject.SetActive(true);
            controls.WorkButton.onClick.AddPersistentListener(BeginWork);
        }
        yield return Activate(current);
    }

    public VehicleController? Driven => current >= 0 && current < fleet.Count && fleet[current].IsAlive() ? fleet[current] : null;

    public WorkingVehicle? DrivenImplement => Driven?.GetComponentInChildren<WorkingVehicle>();

    public void BeginWork() => DrivenImplement?.BeginWork();

    private void Update()
    {
        // Keys are ignored while the settings are open, yet the readout keeps updating; the
        // else-if chain takes one action per frame, Esc first.
        if (settings is null || !settings.IsOpen)
        {
            if (Input.GetKeyDown(KeyCode.Escape) && settings is not null) settings.Open();
            else if (KeyBindings.Down(WorkAction)) BeginWork();
            else if (KeyBindings.Down(SwitchAction)) StartCoroutine(Activate(current + 1));
        }
        ShowReadout();
    }

    private void ShowReadout()
    {
        if (readout is null || farm is null) return;
        var implement = DrivenImplement;
        string stage = farm.farmStage < StageNames.Length ? StageNames[farm.farmStage] : farm.farmStage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool done = farm.farmStage >= farm.LastStage && farm.percentDone >= 100;
        // The first match wins. With the farm at stage 1 and idle implement 0 driven, the text
        // says it cannot sow and points to tractor 2, which is right only while fleet order
        // follows the stages.
        string status = done ? "The farm is finished."
            : implement is null ? ""
            : implement.isWorking ? $"Working: {KeyBindings.Describe(DrivingKeys.Throttle)} to drive over the farm"
            : implement.vehicleId == farm.farmStage ? $"Drive onto the farm and press {KeyBindings.Describe(WorkAction)}"
            : $"This tractor cannot {stage}: press {KeyBindings.Describe(SwitchAction)} for tractor {farm.farmStage + 1}";
        string text = $"Stage {farm.farmStage + 1}: {stage}    Farm progress: {farm.percentDone}%\n{status}";
        if (text == _shown) return;
        _shown = text;
        readout.text = text;
    }

    private IEnumerator Activate(int index)
    {
        // There is no yield here, so current changes at the call itself, before the returned
        // handover runs; index may be one past the end, and Wrap has to bring it back.
        current = FleetHandover.Wrap(index, fleet.Count);
        return FleetHandover.HandOver(fleet, current);
    }
}
