using Furrow.Engine;
using UnloadPoint = Orvanta.FarmData.Point;

/// <summary>
/// A zone in the world that a trailer drives into: a sell point (any cargo is sold) or, with
/// <see cref="sellpoint"/> off and <see cref="resourceType"/> wood, a wood loading point that fills an empty trailer.
/// </summary>
public sealed class PointSell : Behaviour
{
    public enum ResourceType { wood = 0, simplesellpoint = 1 }

    public ResourceType resourceType;
    public GameObject? to_hide;
    public Transform? rotable;
    public bool sellpoint = true;

    private void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(UnloadPoint.TrailerUnloadTag)) return;
        var tank = UnloadPoint.TankOf(other);
        if (tank is null) return;
        if (resourceType == ResourceType.wood && !sellpoint) tank.LoadWithResources(resourceType.ToString());
        if (sellpoint && tank.currentCapacity > 0f) tank.Unload();
    }
}
