using Furrow.Engine;

namespace Orvanta.VehiclesData;

/// <summary>The vehicle templates; a template's index in <see cref="AllVehicles"/> is its id in the shop and in the saved fleet.</summary>
public class VehiclesData : DataAsset
{
    public List<Prefab> store = new();
    public List<Prefab> AllVehicles = new();
}
