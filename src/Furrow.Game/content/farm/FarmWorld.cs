using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

namespace Furrow.Game.Content.Farm;

/// <summary>What the gameplay world builder made: the fleet, the field plots and the vehicles' home spots.</summary>
public sealed class FarmWorld
{
    public List<VehicleController> Vehicles = new();
    public List<Pamint> Fields = new();
    public List<Transform> HomeSpots = new();
}
