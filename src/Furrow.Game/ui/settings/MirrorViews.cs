using Furrow.Engine;
using Furrow.Facilities.Vehicles;

namespace Belcastor.Settings;

/// <summary>
/// The rear-view mirrors switch at once: off stops every mirror camera ("MirrorCamera"); on starts those of
/// the vehicle the player drives (the fleet switches the others on when their vehicle becomes the active one).
/// </summary>
internal static class MirrorViews
{
    public const string Tag = "MirrorCamera";

    public static void Apply(bool on)
    {
        var driven = VehicleRegistry.PlayerVehicle;
        foreach (var go in GameObject.FindGameObjectsWithTag(Tag))
        {
            var cam = go.GetComponent<Camera>();
            if (cam is null) continue;
            cam.enabled = on && driven.IsAlive() && go.transform.IsChildOf(driven!.transform);
        }
    }
}
