using Furrow.Engine;

namespace Orvanta.VehiclesData;

/// <summary>One shop entry: which vehicle template it sells, its picture and its price.</summary>
public class VehiclesBlueprint
{
    public int idInVehiclesData;
    public int[] idToReplace = Array.Empty<int>();
    public Sprite? image;
    public int price;
    public bool unlocked;
    public bool spawned;
}
