using System.Numerics;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// Where everything on the farm map stands, in metres (+Z north, yaw 0 faces north). The map scenes and the
/// gameplay world are built from this one table, and later code (navigation targets, the tutorial, tests) reads
/// positions from it rather than searching the scene.
/// </summary>
public static class FarmLayout
{
    public readonly record struct FieldPlan(string Name, string Label, Vector3 Centre, Vector2 Size, bool Unlocked, Vector3 Gate);

    public readonly record struct Spot(string Name, Vector3 Position, float Yaw);

    /// <summary>The map's extent (the full map and minimap show this square).</summary>
    public static readonly Vector2 WorldMin = new(-300f, -200f);
    public static readonly Vector2 WorldMax = new(300f, 260f);

    public const float RoadWidth = 7f;

    // The road grid: three rows (south, middle, north) and three columns (west, farm, east).
    private const float South = -30f, Middle = 85f, North = 190f, West = -230f, East = 230f;

    /// <summary>Field plots, two owned from the start. Each has a gate on the road it is reached from.</summary>
    public static readonly FieldPlan[] Fields =
    [
        new("Field1", "FIELD 1", new(-50f, 0f, 25f), new(64f, 60f), true, new(-50f, 0f, South)),
        new("Field2", "FIELD 2", new(50f, 0f, 22f), new(56f, 48f), true, new(50f, 0f, South)),
        new("Field3", "FIELD 3", new(-160f, 0f, 28f), new(90f, 80f), false, new(-160f, 0f, South)),
        new("Field4", "FIELD 4", new(150f, 0f, 30f), new(100f, 80f), false, new(150f, 0f, South)),
        new("Field5", "FIELD 5", new(-110f, 0f, 138f), new(150f, 72f), false, new(-110f, 0f, Middle)),
        new("Field6", "FIELD 6", new(75f, 0f, 135f), new(80f, 70f), false, new(75f, 0f, Middle)),
        new("Field7", "FIELD 7", new(175f, 0f, 140f), new(60f, 60f), false, new(175f, 0f, Middle)),
    ];

    /// <summary>The farmyard: gravel between the south road and the barns.</summary>
    public static readonly Vector3 FarmyardCentre = new(0f, 0f, -72f);
    public static readonly Vector2 FarmyardSize = new(96f, 64f);

    // Places the player drives to, each reached by a short spur off the south road; their fronts face the road.
    public static readonly Spot SellPoint = new("SellPoint", new(200f, 0f, -58f), 180f);
    public static readonly Spot WoodPoint = new("WoodPoint", new(-200f, 0f, -58f), 180f);
    public static readonly Spot FuelStation = new("FuelStation", new(95f, 0f, -52f), 180f);
    public static readonly Spot Shop = new("Shop", new(-95f, 0f, -52f), 180f);

    /// <summary>Home spots of the fleet, all facing north toward the yard gate. Each tractor stands straight ahead of
    /// an implement (the first one of the plough), so backing up straight from home couples it.</summary>
    public static readonly Spot TractorHome = new("Tractor1", new(-36f, 0f, -60f), 0f);
    public static readonly Spot Tractor2Home = new("Tractor2", new(-24f, 0f, -60f), 0f);
    public static readonly Spot HarvesterHome = new("Harvester", new(8f, 0f, -64f), 0f);
    public static readonly Spot TruckHome = new("Truck", new(30f, 0f, -58f), 0f);

    /// <summary>Implements parked in a row behind the tractors, hitch frames toward the road, and the second trailer.</summary>
    public static readonly Spot PloughSpot = new("Plough", new(-36f, 0f, -80f), 0f);
    public static readonly Spot CultivatorSpot = new("Cultivator", new(-24f, 0f, -80f), 0f);
    public static readonly Spot SeederSpot = new("Seeder", new(-12f, 0f, -80f), 0f);
    public static readonly Spot Trailer2Spot = new("Trailer2", new(40f, 0f, -84f), 0f);

    /// <summary>The road network's centre lines. Lines share their crossing points, so the navigator joins them.</summary>
    public static readonly Vector3[][] Roads = BuildRoads();

    private static Vector3[][] BuildRoads()
    {
        var spursX = new[] { WoodPoint.Position.X, Shop.Position.X, FuelStation.Position.X, SellPoint.Position.X };
        var lines = new List<Vector3[]>();
        // Rows: every point a column, a spur or a field gate stands on becomes a node of the row.
        foreach (float z in new[] { South, Middle, North })
        {
            var xs = new SortedSet<float> { West, 0f, East };
            if (z == South) foreach (var x in spursX) xs.Add(x);
            foreach (var f in Fields) if (f.Gate.Z == z) xs.Add(f.Gate.X);
            lines.Add(xs.Select(x => new Vector3(x, 0f, z)).ToArray());
        }
        foreach (float x in new[] { West, 0f, East })
            lines.Add([new(x, 0f, South), new(x, 0f, Middle), new(x, 0f, North)]);
        // Spurs into the farmyard and to each place.
        lines.Add([new(0f, 0f, South), new(0f, 0f, FarmyardCentre.Z + 10f)]);
        foreach (var s in new[] { WoodPoint, Shop, FuelStation, SellPoint })
            lines.Add([new(s.Position.X, 0f, South), new(s.Position.X, 0f, s.Position.Z + 8f)]);
        return lines.ToArray();
    }

    /// <summary>Every place a route is asked for: the farmyard, each field gate and each point site.</summary>
    public static IEnumerable<(string Name, Vector3 Position)> Destinations()
    {
        yield return ("Farmyard", FarmyardCentre);
        foreach (var f in Fields) yield return (f.Name, f.Gate);
        foreach (var s in new[] { SellPoint, WoodPoint, FuelStation, Shop }) yield return (s.Name, s.Position);
    }
}
