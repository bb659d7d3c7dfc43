namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The game's side of coupling. A trailer calls every handler on its own object and children, then the
/// scene-wide ones (<see cref="VehicleRegistry.AddCouplingHandler"/>), at the points below.
/// </summary>
public interface ITrailerCouplingHandler
{
    /// <summary>At the trailer's start, after it coupled to a body already connected (true) or stayed free (false).</summary>
    void OnTrailerStarted(VehicleTrailer trailer, bool coupled) { }

    /// <summary>After the physical coupling, the camera focus and the towing top speed.</summary>
    void OnTrailerAttached(VehicleTrailer trailer, VehicleController vehicle) { }

    /// <summary>After the physical uncoupling and the camera focus, before the navigator stops.</summary>
    void OnTrailerDetached(VehicleTrailer trailer, VehicleController? formerVehicle) { }
}
