using Furrow.Engine;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Logistics;

/// <summary>The forecourt of the vehicle dealer: driving the current vehicle onto it opens the shop screen.</summary>
public sealed class ShopDoor : Behaviour
{
    public ShopScreen? screen;

    private void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<VehicleController>();
        var fleet = ChangeVehicle.instance;
        if (car is null || !fleet.IsAlive() || car != fleet.currentVehicle || screen is null) return;
        screen.Open(true);
    }
}
