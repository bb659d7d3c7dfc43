using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.Autopilot;

/// <summary>
/// What a player sees of the farm, looked up in the scene: the fleet, the fields with their stage, the implements
/// by the tool id they carry, the cargo trailers, the harvester's unload point, the sell point, the fuel station
/// and the road navigator. It reads; it never changes anything.
/// </summary>
public sealed class FarmSurvey
{
    /// <summary>
    /// Looks round the scene again after this many seconds (real time): a full search every frame would cost more
    /// than the game itself, and what the autopilot looks for (vehicles, fields, places) rarely comes or goes.
    /// </summary>
    public const float RefreshSeconds = 2f;

    private readonly Dictionary<Type, (float At, Array Found)> _seen = new();

    /// <summary>The scene's live components of a kind, as seen at most <see cref="RefreshSeconds"/> ago.</summary>
    private T[] All<T>() where T : Component
    {
        float now = Time.unscaledTime;
        if (_seen.TryGetValue(typeof(T), out var s) && now - s.At < RefreshSeconds && now >= s.At)
        {
            var found = (T[])s.Found;
            if (Array.TrueForAll(found, c => c.IsAlive())) return found;
        }
        var all = EngineObject.FindObjectsOfType<T>();
        _seen[typeof(T)] = (now, all);
        return all;
    }

    public IReadOnlyList<VehicleController> Fleet
        => ChangeVehicle.instance is { vehicles.Count: > 0 } fleet ? fleet.vehicles.Where(v => v.IsAlive()).ToList() : All<VehicleController>();

    public VehicleController? Driven => CheckVehicleStats.DrivenVehicle;

    public IReadOnlyList<Pamint> Fields => All<Pamint>();

    /// <summary>The first field the farm owns.</summary>
    public Pamint? FirstOwnedField => Fields.Where(f => f.unlocked).OrderBy(f => f.gameObject.name, StringComparer.Ordinal).FirstOrDefault();

    /// <summary>An implement that works the ground (not a cargo trailer) with this tool id.</summary>
    public VehicleTrailer? Implement(int toolId)
        => All<VehicleTrailer>().FirstOrDefault(t => ToolOf(t) is { remorca: false } tool && tool.id == toolId);

    public static DrawTracks? ToolOf(VehicleTrailer? trailer) => CheckVehicleStats.ToolOf(trailer);

    /// <summary>The tool a vehicle works with: the implement it carries, or one of its own (a harvester's header).</summary>
    public static DrawTracks? ToolOf(VehicleController v)
        => ToolOf(v.AttachedTrailer) ?? v.GetComponentsInChildren<DrawTracks>(true).FirstOrDefault(t => !t.remorca);

    private (VehicleTrailer[] From, List<FillAmount> Tanks) _cargo = ([], []);

    /// <summary>Cargo trailers: a trailer with a trailer's tank.</summary>
    public IReadOnlyList<FillAmount> CargoTrailers
    {
        get
        {
            var trailers = All<VehicleTrailer>();
            if (!ReferenceEquals(trailers, _cargo.From))
                _cargo = (trailers, trailers.Select(t => t.GetComponent<FillAmount>()).Where(f => f is { remorca: true }).Select(f => f!).ToList());
            return _cargo.Tanks;
        }
    }

    /// <summary>The harvester: a fleet vehicle with its own tank.</summary>
    public VehicleController? Harvester => Fleet.FirstOrDefault(v => v.GetComponent<FillAmount>() is { remorca: false });

    /// <summary>The harvester's grain tank (a parked harvester in a scene without a fleet has one too).</summary>
    public FillAmount? HarvesterTank
        => Harvester?.GetComponent<FillAmount>() ?? All<FillAmount>().FirstOrDefault(f => !f.remorca);

    /// <summary>The harvester's unload point (shown only while a cargo trailer is coupled).</summary>
    public UnloadPoint? PipePoint => HarvesterTank?.GetComponentInChildren<UnloadPoint>(true);

    public PointSell? SellPoint => All<PointSell>().FirstOrDefault(p => p.sellpoint);

    public FuelStation? FuelStation => All<FuelStation>().FirstOrDefault();

    public RoadNavigator? Navigator => All<RoadNavigator>().FirstOrDefault();

    /// <summary>Every implement and trailer in the scene.</summary>
    public IReadOnlyList<VehicleTrailer> Trailers => All<VehicleTrailer>();

    /// <summary>
    /// The fleet vehicle that should tow this trailer: the one towing it now; for an implement, the tractor already
    /// working with implements (it swaps one for the next); else the nearest vehicle (not the harvester) with
    /// nothing coupled.
    /// </summary>
    public VehicleController? TowerFor(VehicleTrailer trailer)
    {
        if (trailer.TowingVehicle is { } towing) return towing;
        var harvester = Harvester;
        bool cargo = trailer.GetComponent<FillAmount>() is { remorca: true };
        var candidates = Fleet.Where(v => v != harvester).ToList();
        if (!cargo && candidates.FirstOrDefault(v => v.AttachedTrailer is { } t && t.GetComponent<FillAmount>() is null && ToolOf(t) is { remorca: false }) is { } swapping)
            return swapping;
        return candidates.Where(v => v.AttachedTrailer is null)
            .OrderBy(v => Vector3.Distance(v.transform.position, trailer.transform.position)).FirstOrDefault();
    }

    /// <summary>The field's ground rectangle: centre, size along its own x and z, and its turn about the vertical.</summary>
    public static (Vector3 Centre, Vector2 Size, float Yaw) Extent(Pamint field)
    {
        var t = field.transform;
        var box = field.GetComponent<BoxCollider>();
        var size = box is null ? new Vector3(field.column * field.distance, 0f, field.rows * field.distance) : box.size * t.lossyScale;
        var centre = box is null ? t.position : t.TransformPoint(box.center);
        float yaw = MathF.Atan2(t.forward.X, t.forward.Z) * Mathf.Rad2Deg;
        return (new Vector3(centre.X, t.position.Y, centre.Z), new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z)), yaw);
    }
}
