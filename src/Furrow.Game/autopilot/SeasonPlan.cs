using _Trevane.Scripts.GlobalManager;
using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;
using Orvanta.VehiclesData;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Picks what to do next from the farm as it stands, the way a player thinks it through: fuel first when the
/// tank runs low, a full trailer to the sell point, a harvester's load into a trailer, then the field's next
/// stage with the implement it needs (switch to a tractor, couple, work, uncouple when another is needed), wait
/// for the crop, harvest; and a purchase when the money allows. A vehicle stuck on the way is rescued.
/// </summary>
public class SeasonPlan
{
    /// <summary>Fuel share below which the driven vehicle goes to refuel.</summary>
    public float RefuelBelow = 0.15f;

    /// <summary>Money kept back after a purchase (fuel and rescue).</summary>
    public int Reserve = 3000;

    /// <summary>The crop sown.</summary>
    public string Crop = "wheat";

    /// <summary>The field to play; the farm's first owned one when not set.</summary>
    public Pamint? TargetField;

    public const string PlayButton = "Play";
    public const string NotNowButton = "No";

    private bool _rescueNext;
    private float _noShopUntil;
    private int _failuresInARow;

    public Pamint? Field(Autopilot pilot) => TargetField.IsAlive() ? TargetField : TargetField = pilot.Survey.FirstOwnedField;

    public virtual void Failed(Autopilot pilot, AutopilotTask task)
    {
        _failuresInARow++;
        // A shop that could not be used is tried again later, not in place of the season's work.
        if (task is BuyTask) _noShopUntil = Time.unscaledTime + 120f;
        if (task is DriveToTask or CoupleTask or WorkFieldTask or SellTask or RefuelTask or UnloadUnderPipeTask
            && task.Why.StartsWith("stuck", StringComparison.Ordinal))
            _rescueNext = true;
    }

    public virtual AutopilotTask? Next(Autopilot pilot)
    {
        var s = pilot.Survey;
        var driven = s.Driven;
        // Not on the farm yet: the main menu's PLAY.
        if (s.Fields.Count == 0 && s.Fleet.Count == 0)
        {
            // The rate prompt in front of the menu gets a "not now".
            if (PressButtonTask.Find(NotNowButton) is not null) return new PressButtonTask(NotNowButton);
            return PressButtonTask.Find(PlayButton) is not null ? new PressButtonTask(PlayButton) : null;
        }
        if (_rescueNext && driven is not null)
        {
            _rescueNext = false;
            return new RescueTask();
        }
        if (driven is not null && driven.FuelTank < driven.FuelTankCapacity * RefuelBelow
            && GameCurrencyManager.Money >= FuelStation.RefillPrice && s.FuelStation is not null)
            return new RefuelTask();
        if (pilot.BuyWhenRich && Time.unscaledTime >= _noShopUntil && CanBuy()) return new BuyTask();

        var field = Field(pilot);
        var harvesterTank = s.HarvesterTank;
        var trailer = s.CargoTrailers.FirstOrDefault();
        bool harvesterLoaded = harvesterTank is not null && harvesterTank.currentCapacity > 0f;
        bool harvestOn = field is not null && field.stage == Pamint.LastStage && field.plantGrowed;
        if (trailer is not null)
        {
            bool trailerFull = trailer.currentCapacity >= trailer.maxCapacity;
            bool harvesterFull = harvesterTank is not null && harvesterTank.currentCapacity >= harvesterTank.maxCapacity;
            if (trailer.currentCapacity > 0f && (trailerFull || !harvesterLoaded))
                return Towing(pilot, trailer) ?? new SellTask(trailer);
            if (harvesterLoaded && (harvesterFull || !harvestOn))
                return Towing(pilot, trailer) ?? new UnloadUnderPipeTask(trailer);
        }
        if (field is null) return null;
        _failuresInARow = 0;
        NoteParkedPlaces(s);
        // A tractor done with its implement takes it out of the way before anyone else drives into the field.
        if (driven is not null && driven.AttachedTrailer is { } carried && FarmSurvey.ToolOf(carried) is { remorca: false } used
            && used.id != field.stage && used.id != Pamint.LastStage)
            return Park(carried);
        if (field.stage < Pamint.LastStage)
        {
            // The harvester done in the field goes home first, out of the tractor's lanes.
            if (s.Harvester is { } idle && !(harvesterTank?.currentCapacity > 0f) && AwayFromHome(idle) is { } home)
                return s.Driven != idle ? new SwitchVehicleTask(idle) : new DriveToTask(idle.name + "'s home", home, 20f) { ArriveDistance = 4f };
            var implement = s.Implement(field.stage);
            if (implement is null) return null;
            return Towing(pilot, implement) ?? new WorkFieldTask(field, Crop);
        }
        if (!field.plantGrowed)
            return new WaitTask("Wait for the crop to ripen", () => field.plantGrowed || field.stage != Pamint.LastStage);
        var header = s.Implement(Pamint.LastStage);
        var harvester = s.Harvester;
        if (harvester is null) return null;
        if (s.Driven != harvester) return new SwitchVehicleTask(harvester);
        if (header is not null && harvester.AttachedTrailer != header && !header.IsAttached)
            return harvester.AttachedTrailer is not null ? new UncoupleTask() : new CoupleTask(header);
        return new WorkFieldTask(field, Crop);
    }

    /// <summary>
    /// The step still needed before the driven vehicle tows this trailer, or null when it does. An implement no
    /// longer needed goes back to where it was parked before it is uncoupled, so it never stands in a field's lanes.
    /// </summary>
    private AutopilotTask? Towing(Autopilot pilot, VehicleTrailer trailer)
    {
        var tower = pilot.Survey.TowerFor(trailer);
        if (tower is null) return null;
        if (pilot.Survey.Driven != tower) return new SwitchVehicleTask(tower);
        if (tower.AttachedTrailer == trailer) return null;
        if (tower.AttachedTrailer is { } other) return Park(other);
        return new CoupleTask(trailer);
    }

    /// <summary>Back to its place (when it is away from it), then uncoupled.</summary>
    private AutopilotTask Park(VehicleTrailer carried)
    {
        if (_parked.TryGetValue(carried, out var spot) && Vector3.Distance(carried.transform.position.Flat(), spot.Position.Flat()) > ParkedWithin)
            return new ParkTask(carried, spot.Position, spot.Forward);
        return new UncoupleTask();
    }

    /// <summary>The vehicle's home spot when it is more than <see cref="ParkedWithin"/> away from it.</summary>
    private static Vector3? AwayFromHome(VehicleController v)
    {
        var spawn = v.GetComponent<Orvanta.VehiclesData.Spawn>();
        if (spawn is null) return null;
        var home = spawn.spawnPosition;
        return Vector3.Distance(v.transform.position.Flat(), home.Flat()) > ParkedWithin ? home : null;
    }

    /// <summary>An implement this near its own place counts as parked there.</summary>
    public const float ParkedWithin = 8f;

    private readonly Dictionary<VehicleTrailer, (Vector3 Position, Vector3 Forward)> _parked = new();

    /// <summary>Where each implement and trailer stood when the autopilot first saw it: its place to go back to.</summary>
    private void NoteParkedPlaces(FarmSurvey s)
    {
        foreach (var t in s.Trailers)
            if (!t.IsAttached && !_parked.ContainsKey(t)) _parked[t] = (t.transform.position, t.transform.forward);
    }

    private AutopilotTask? Towing(Autopilot pilot, FillAmount trailer)
        => trailer.GetComponent<VehicleTrailer>() is { } t ? Towing(pilot, t) : null;

    private bool CanBuy()
    {
        var shop = BuyVehicle.instance;
        if (!shop.IsAlive() || shop!.storeList.Count == 0) return false;
        int money = GameCurrencyManager.Money;
        return shop.storeList.Any(e => !e.unlocked && money >= e.price + Reserve);
    }
}
