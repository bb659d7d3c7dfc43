using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

/// <summary>
/// The game's steps of coupling, called by every trailer between the vehicle package's own: the implement's tool
/// becomes ready and bound to its vehicle, a cargo trailer shows the harvesters' unload points, the load readout
/// follows the trailer, and the navigator is pointed at the nearest field that needs this implement (or the player
/// is told there is no work for it). Uncoupling undoes them. Added by the registered <see cref="CheckVehicleStats"/>.
/// </summary>
public sealed class TrailerCoupling : Behaviour, ITrailerCouplingHandler
{
    /// <summary>The tool id of a cargo trailer; uncoupling one hides the unload points.</summary>
    public const int CargoTrailerToolId = 13;

    /// <summary>A field farther than this from the trailer never counts as near.</summary>
    public const float FieldSearchDistance = 10000f;

    public const string NoWorkMessage = "NO WORK FOR THIS VEHICLE";

    private void Awake() => VehicleRegistry.AddCouplingHandler(this);

    private void OnDestroy() => VehicleRegistry.RemoveCouplingHandler(this);

    public void OnTrailerStarted(VehicleTrailer trailer, bool coupled)
    {
        var tool = CheckVehicleStats.ToolOf(trailer);
        if (tool is not null) tool.readyToWork = coupled;
        // A cargo trailer coupled from the start needs the harvester's unload points as much as one coupled later.
        if (coupled && IsCargoTrailer(trailer, tool)) ShowUnloadPoints(true);
    }

    public void OnTrailerAttaching(VehicleTrailer trailer, VehicleController vehicle)
    {
        var tool = CheckVehicleStats.ToolOf(trailer);
        if (tool is not null)
        {
            tool.readyToWork = true;
            tool.vehicle = vehicle.gameObject;
        }
        if (IsCargoTrailer(trailer, tool)) ShowUnloadPoints(true);
    }

    public void OnTrailerAttached(VehicleTrailer trailer, VehicleController vehicle)
    {
        var readout = PercentageOfCa.instance;
        if (readout.IsAlive())
        {
            readout.vehicle = vehicle;
            if (trailer.GetComponent<FillAmount>() is not null) readout.SetValues(trailer.gameObject);
        }
        GuideToField(trailer);
    }

    public void OnTrailerDetaching(VehicleTrailer trailer, VehicleController? formerVehicle)
    {
        if (CheckVehicleStats.ToolOf(trailer) is { } tool) tool.vehicle = null;
    }

    public void OnTrailerDetached(VehicleTrailer trailer, VehicleController? formerVehicle)
    {
        var tool = CheckVehicleStats.ToolOf(trailer);
        if (tool is not null)
        {
            tool.readyToWork = false;
            tool.StopWorking();
        }
        if (tool is { id: CargoTrailerToolId } || IsCargoTrailer(trailer, tool)) ShowUnloadPoints(false);
    }

    /// <summary>A trailer that carries harvest: its tool is marked as a trailer, or its cargo tank is a trailer's.</summary>
    /// <summary>Whether a cargo trailer is coupled to any vehicle now (the harvester's unload points show while one is).</summary>
    public static bool AnyCargoTrailerCoupled()
        => FindObjectsOfType<VehicleTrailer>().Any(t => t.IsAttached && IsCargoTrailer(t, CheckVehicleStats.ToolOf(t)));

    private static bool IsCargoTrailer(VehicleTrailer trailer, DrawTracks? tool)
        => tool is { remorca: true } || trailer.GetComponent<FillAmount>() is { remorca: true };

    private static void ShowUnloadPoints(bool show)
    {
        var hud = UIController.Instance;
        if (hud is null) return;
        foreach (var p in hud.combinaUnloadPoint)
            if (p.IsAlive()) p.SetActive(show);
    }

    /// <summary>
    /// The nearest unlocked field, in the order the scene finds them (only a strictly nearer one replaces the
    /// best); the first field found when none is unlocked; null when there are none.
    /// </summary>
    public static Pamint? NearestField(Vector3 from)
    {
        var fields = FindObjectsOfType<Pamint>();
        if (fields.Length == 0) return null;
        Pamint? best = null;
        float bestDistance = FieldSearchDistance;
        foreach (var f in fields)
        {
            if (!f.unlocked) continue;
            float d = Vector3.Distance(from, f.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }
        return best ?? fields[0];
    }

    private static void GuideToField(VehicleTrailer trailer)
    {
        var field = NearestField(trailer.transform.position);
        if (field is null) return;
        if (trailer.ImplementId == field.stage)
        {
            if (trailer.Navigator.IsAlive() && field.gpsObject.IsAlive()) trailer.Navigator.SetTarget(field.gpsObject.transform.position);
            return;
        }
        PopUpScriptable.PopUpText = NoWorkMessage;
        PopUpScriptable.onCliclEvent += () =>
        {
            var ok = PopUpScriptable.okButton;
            if (!ok.IsAlive()) return;
            ok.onClick.RemoveAllListeners();
            ok.onClick.AddListener(() =>
            {
                if (PopUpScriptable.popUpBox.IsAlive()) PopUpScriptable.popUpBox.SetActive(false);
            });
        };
    }
}
