using System.Collections;
using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>Hands the wheel from vehicle to vehicle in a small fleet (the test scenes' Tab).</summary>
public static class FleetHandover
{
    /// <summary>An index wrapped into 0..count-1 (0 for an empty fleet).</summary>
    public static int Wrap(int index, int count) => count <= 0 ? 0 : ((index % count) + count) % count;

    /// <summary>
    /// Control, engine, camera and dashboard go to <paramref name="fleet"/>[<paramref name="index"/>]; the others
    /// stop. A routine: the camera follows one frame later, when the new vehicle has its control.
    /// </summary>
    public static IEnumerator HandOver(IReadOnlyList<VehicleController> fleet, int index)
    {
        if (fleet.Count == 0) yield break;
        foreach (var v in fleet)
        {
            if (!v.IsAlive()) continue;
            v.CanControl = false;
            v.KillEngine();
        }
        var driven = fleet[Wrap(index, fleet.Count)];
        if (!driven.IsAlive()) yield break;
        driven.StartEngine();
        driven.CanControl = true;
        VehicleRegistry.RegisterPlayerVehicle(driven);
        yield return null;
        var cam = VehicleRegistry.ActiveCamera;
        var tr = driven.AttachedTrailer;
        if (cam is not null)
        {
            cam.TargetVehicle = driven;
            if (tr is not null) cam.StartAutoFocus(tr.transform, driven.transform);
            else cam.StartAutoFocus(driven.transform);
        }
        VehicleRegistry.RefreshAllDashboardButtons();
    }
}
