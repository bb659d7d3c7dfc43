using Furrow.Engine;
using Furrow.Facilities.Vehicles;

/// <summary>
/// The attach trigger of an implement or trailer: while a vehicle's attachment collider (tag "Vehicle_Attach", on a
/// direct child of the vehicle) is inside, the attach button is shown and this trigger is the one it couples.
/// Touching it never couples by itself.
/// </summary>
public sealed class TrailerAttachPoint : Behaviour
{
    public const string VehicleAttachTag = "Vehicle_Attach";

    public delegate void OnTrailerEnterTrigger();

    public event OnTrailerEnterTrigger? ontrailerTriggerEnter;

    private VehicleController? vehicle;
    public bool attached;

    /// <summary>The vehicle whose attachment collider is inside, if any.</summary>
    public VehicleController? Vehicle => vehicle.IsAlive() ? vehicle : null;

    /// <summary>Nothing raises it; subscribers may come and go.</summary>
    internal bool HasEnterListeners => ontrailerTriggerEnter is not null;

    private void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(VehicleAttachTag)) return;
        var parent = other.transform.parent;
        vehicle = parent is null ? null : parent.GetComponent<VehicleController>();
        var stats = CheckVehicleStats.instance;
        if (!stats.IsAlive()) return;
        stats.HideShowAttachButton(true);
        stats.truckPoint = this;
    }

    private void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(VehicleAttachTag)) return;
        var stats = CheckVehicleStats.instance;
        // Leaving one implement must not forget another that the vehicle touches now.
        bool current = stats.IsAlive() && (stats.truckPoint == this || !stats.truckPoint.IsAlive());
        if (current && vehicle.IsAlive() && vehicle.AttachedTrailer is null) stats!.HideShowAttachButton(false);
        vehicle = null;
        if (current) stats!.truckPoint = null;
    }
}
