using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// What the gameplay world builder made: the fleet, the field plots, the vehicles' home spots, the implements
/// and trailers, and the point sites. Later code wires the game's components onto these objects.
/// </summary>
public sealed class FarmWorld
{
    public List<VehicleController> Vehicles = new();
    public List<Pamint> Fields = new();
    public List<Transform> HomeSpots = new();

    /// <summary>The implements by tool id (0 first pass, 1 second pass, 2 seeder, 3 the harvester's header).</summary>
    public List<Implement> Implements = new();

    /// <summary>The cargo trailers, with their cargo models and unload colliders.</summary>
    public List<CargoTrailer> Trailers = new();

    /// <summary>The harvester's unload pipe and the zone under its spout (tag "point_unload_combine").</summary>
    public GameObject? UnloadPipe;
    public GameObject? HarvesterUnloadPoint;

    /// <summary>Trigger zones of the places on the map.</summary>
    public GameObject? SellPoint;
    public GameObject? WoodPoint;
    public GameObject? FuelStation;
    public GameObject? Shop;

    public VehicleController? Vehicle(string name) => Vehicles.Find(v => v.name == name);

    public Implement? Tool(int toolId) => Implements.Find(i => i.ToolId == toolId);
}

/// <summary>One implement: its trailer component, its tool id and the point where it works the ground.</summary>
public sealed record Implement(VehicleTrailer Trailer, int ToolId, Transform WorkPoint, GameObject AttachPoint);

/// <summary>One cargo trailer: the cargo models by kind ("wheat", "corn", "sunflower", "wood", "pamant") and its unload collider.</summary>
public sealed record CargoTrailer(VehicleTrailer Trailer, IReadOnlyDictionary<string, GameObject> Cargo, GameObject UnloadCollider, GameObject AttachPoint);
