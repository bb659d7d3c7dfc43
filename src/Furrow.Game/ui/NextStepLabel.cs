using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.UI;

/// <summary>
/// Writes <see cref="NextStep"/>'s hint for the driven vehicle into its label a few times a second, and the
/// vehicle line above it ("TRACTOR  GEAR 1"). A label is written only when its text changes.
/// </summary>
public sealed class NextStepLabel : Behaviour
{
    public const float Interval = 0.2f;

    /// <summary>The harvester's header: the tool that cuts ripe plants.</summary>
    public const int HeaderToolId = 3;

    public Text? hint;
    public Text? vehicle;

    private float _wait;
    private float _fieldsAge = float.MaxValue;
    private Pamint[] _fields = Array.Empty<Pamint>();
    private FillAmount[] _tanks = Array.Empty<FillAmount>();
    private UnloadPoint[] _points = Array.Empty<UnloadPoint>();

    private void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = Interval;
        // The scene's fields, tanks and unload points change only when something is bought or built: look them up now and then.
        _fieldsAge += Interval;
        if (_fieldsAge >= 2f)
        {
            _fieldsAge = 0f;
            _fields = FindObjectsOfType<Pamint>().OrderBy(f => f.name, StringComparer.Ordinal).ToArray();
            _tanks = FindObjectsOfType<FillAmount>();
            _points = FindObjectsOfType<UnloadPoint>();
        }
        var car = CheckVehicleStats.DrivenVehicle;
        Write(hint, NextStep.Text(Gather(car, _fields, _tanks, _points)));
        Write(vehicle, car is null ? "" : car.name.ToUpperInvariant() + "   GEAR " + car.GearLabel);
    }

    private static void Write(Text? label, string text)
    {
        if (label.IsAlive() && label.text != text) label.text = text;
    }

    /// <summary>The hint's view of the scene around <paramref name="car"/>.</summary>
    public static HintState Gather(VehicleController? car, IReadOnlyList<Pamint> fields, IReadOnlyList<FillAmount> tanks, IReadOnlyList<UnloadPoint> points)
    {
        var s = new HintState { Fields = fields.Where(f => f.IsAlive()).Select(View).ToArray() };
        foreach (var t in tanks)
            if (t.IsAlive() && !t.remorca && t.currentCapacity > 0f) s.HarvesterHasLoad = true;
        if (!car.IsAlive()) return s;

        var ownTank = car.GetComponent<FillAmount>();
        var towed = car.AttachedTrailer;
        var towedTank = towed.IsAlive() ? towed.GetComponent<FillAmount>() : null;
        var tool = CheckVehicleStats.ToolOf(towed);
        s.Kind = KindOf(car);
        s.EngineRunning = car.EngineRunning;
        s.OutOfFuel = car.OutOfFuel;
        s.FuelShare = car.FuelTankCapacity > 0f ? car.FuelTank / car.FuelTankCapacity : 1f;
        s.TowsCargoTrailer = towedTank is not null || tool is { remorca: true } || towed is { ImplementId: TrailerCoupling.CargoTrailerToolId };
        if (towed is not null && !s.TowsCargoTrailer)
        {
            // The implement's tool when it has one; its implement id (the same number) otherwise.
            s.TowedTool = tool?.id ?? (towed.ImplementId is >= 0 and <= 3 ? towed.ImplementId : -1);
            s.ToolWorking = tool is { working: true };
            if (tool?.Field is { } f) s.OnField = View(f);
        }
        var tank = ownTank ?? towedTank;
        if (tank is not null)
        {
            s.Load = tank.currentCapacity;
            s.Capacity = tank.maxCapacity;
            s.Selling = tank.IsSelling;
            foreach (var p in points)
                if (p.IsAlive() && p.IsUnloading && (p.vehicle == tank || p.unloadToVehicle == tank)) s.Unloading = true;
        }
        if (towed is null)
        {
            var point = CheckVehicleStats.instance.IsAlive() ? CheckVehicleStats.instance.truckPoint : null;
            var reach = point.IsAlive() ? point.transform.root.GetComponent<VehicleTrailer>() : null;
            if (reach is not null && !reach.IsAttached) s.InReach = reach.name.TrimEnd("0123456789".ToCharArray());
        }
        return s;
    }

    /// <summary>A vehicle with a tank of its own, or the header coupled, is a harvester; trucks are named so; the rest are tractors.</summary>
    public static DrivenKind KindOf(VehicleController v)
        => v.GetComponent<FillAmount>() is not null || v.AttachedTrailer is { ImplementId: HeaderToolId }
            || v.name.Contains("Harvester", StringComparison.OrdinalIgnoreCase) ? DrivenKind.Harvester
            : v.name.Contains("Truck", StringComparison.OrdinalIgnoreCase) ? DrivenKind.Truck
            : DrivenKind.Tractor;

    public static FieldView View(Pamint f)
        => new(NextStep.FieldLabel(f.name), f.unlocked, f.stage, f.plantPlanted, f.plantGrowed, f.plantSelected);
}
