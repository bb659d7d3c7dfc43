namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The game's side of coupling. A trailer calls every handler on its own object and children, then the
/// scene-wide ones (<see cref="VehicleRegistry.AddCouplingHandler"/>), at the points below, so the game's steps
/// interleave with the package's own in a fixed order.
/// <para>
/// Attach: physical coupling, camera focus on trailer and vehicle, <see cref="OnTrailerAttaching"/>, towing top
/// speed, <see cref="OnTrailerAttached"/>. Detach: free top speed, physical uncoupling,
/// <see cref="OnTrailerDetaching"/>, camera focus on the player's vehicle, <see cref="OnTrailerDetached"/>,
/// navigator stopped.
/// </para>
/// </summary>
public interface ITrailerCouplingHandler
{
    /// <summary>At the trailer's start, after it coupled to a body already connected (true) or stayed free (false).</summary>
    void OnTrailerStarted(VehicleTrailer trailer, bool coupled) { }

    /// <summary>After the physical coupling and the camera focus, before the towing top speed is set.</summary>
    void OnTrailerAttaching(VehicleTrailer trailer, VehicleController vehicle) { }

    /// <summary>After the towing top speed is set: the last step of attach.</summary>
    void OnTrailerAttached(VehicleTrailer trailer, VehicleController vehicle) { }

    /// <summary>After the free top speed and the physical uncoupling, before the camera focus.</summary>
    void OnTrailerDetaching(VehicleTrailer trailer, VehicleController? formerVehicle) { }

    /// <summary>After the camera focus, before the navigator stops.</summary>
    void OnTrailerDetached(VehicleTrailer trailer, VehicleController? formerVehicle) { }
}
