using System.Collections;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;

public partial class ChangeVehicle
{
    /// <summary>Settings key: 1 renders the driven vehicle's mirrors from the moment it is taken over.</summary>
    public const string RenderMirrorsKey = "RenderMirrors";

    /// <summary>Counts activations; a routine that is no longer the newest stops at its next resume.</summary>
    private int _activations;

    /// <summary>
    /// Hands controls, engine, camera, navigator marker, trailer buttons and readouts to <see cref="currentVehicle"/>.
    /// Callers start it as a routine. The last activation started wins: an older one still waiting for its
    /// frames ends where it stands, so it can never hand control back to the vehicle it was started for.
    /// </summary>
    public IEnumerator SetActiveCar()
    {
        int me = ++_activations;
        ReleaseFleet();
        if (currentVehicleInt < 0 || currentVehicleInt >= vehicles.Count || !vehicles[currentVehicleInt].IsAlive()) yield break;
        currentVehicle = vehicles[currentVehicleInt];
        var car = currentVehicle;

        car.gameObject.AddComponent<PlayerMarker>();
        car.StartEngine();
        SetEngineButton(DashboardButtonState.Pressed);
        if (CheckVehicleStats.instance.IsAlive()) CheckVehicleStats.instance.ChechTrailerForWorkingButton();
        GameCurrencyManager.vehicle = car;

        if (!car.CanControl)
        {
            car.CanControl = true;
            yield return null;
            if (me != _activations) yield break;
        }
        while (!rcamera.IsAlive())
        {
            rcamera = FindObjectOfType<VehicleCamera>();
            yield return null;
            if (me != _activations) yield break;
        }
        while (rcamera.TargetVehicle != car)
        {
            rcamera.TargetVehicle = car;
            yield return null;
            if (me != _activations) yield break;
        }
        VehicleRegistry.RegisterPlayerVehicle(car);
        if (PercentageOfCa.instance.IsAlive()) PercentageOfCa.instance.vehicle = car;

        var stats = car.GetComponent<StatsControlelr>();
        var coupling = CheckVehicleStats.instance;
        if (coupling.IsAlive())
        {
            coupling.attachmentPosition = stats?.attachmentPointObject;
            coupling.CheckStats();
        }
        FocusAndReadout(car, coupling);

        var mirrors = stats?.cameraMirrors ?? Array.Empty<Camera>();
        if (mirrors.Length > 0 && mirrors[0].IsAlive() && !mirrors[0].enabled && PlayerPrefs.GetInt(RenderMirrorsKey, 0) == 1)
        {
            foreach (var m in mirrors) if (m.IsAlive()) m.enabled = true;
            yield return null;
            if (me != _activations) yield break;
        }

        if (maps.IsAlive()) maps.SetPlayer(car.transform);
        ShowNearestFieldProgress(car);
        VehicleRegistry.RefreshAllDashboardButtons();
    }

    /// <summary>Every fleet vehicle loses control, engine, marker and first two mirrors; every implement stops.</summary>
    private void ReleaseFleet()
    {
        foreach (var v in vehicles)
        {
            if (!v.IsAlive()) continue;
            v.CanControl = false;
            v.KillEngine();
            SetEngineButton(DashboardButtonState.Released);
            var mirrors = v.GetComponent<StatsControlelr>()?.cameraMirrors ?? Array.Empty<Camera>();
            for (int i = 0; i < mirrors.Length && i < 2; i++) if (mirrors[i].IsAlive()) mirrors[i].enabled = false;
            var marker = v.GetComponent<PlayerMarker>();
            if (marker is not null) Destroy(marker);
            var tool = v.AttachedTrailer?.GetComponentInChildren<DrawTracks>(true);
            if (tool is not null) tool.StopWorking();
        }
    }

    private static void SetEngineButton(DashboardButtonState state)
    {
        var controls = DrivingControls.Current;
        if (controls is not null) controls.EngineButton.State = state;
    }

    private static void FocusAndReadout(VehicleController car, CheckVehicleStats? coupling)
    {
        var trailer = car.AttachedTrailer;
        var cam = VehicleRegistry.ActiveCamera;
        var readout = PercentageOfCa.instance.IsAlive() ? PercentageOfCa.instance : null;
        if (trailer is not null)
        {
            if (coupling.IsAlive()) coupling.HideShowAttachButton(true);
            cam?.StartAutoFocus(trailer.transform, car.transform);
            readout?.SetValues(trailer.GetComponent<FillAmount>() is not null ? trailer.gameObject : car.gameObject);
        }
        else
        {
            if (coupling.IsAlive()) coupling.HideShowAttachButton(coupling.TakeTriggerOf(car));
            cam?.StartAutoFocus(car.transform);
            readout?.SetValues(car.gameObject);
        }
    }

    /// <summary>Farthest distance at which a field still counts as near the farm office.</summary>
    public const float FieldSearchRange = 10000f;

    /// <summary>
    /// A vehicle without a tank shows the work done on the nearest unlocked field (measured from this switcher's
    /// own place, the farm office); when none is unlocked, the first field found.
    /// </summary>
    private void ShowNearestFieldProgress(VehicleController car)
    {
        var fields = FindObjectsOfType<Pamint>();
        if (fields.Length == 0) return;
        Pamint? best = null;
        float bestDistance = FieldSearchRange;
        var from = transform.position;
        foreach (var field in fields)
        {
            if (!field.unlocked) continue;
            float d = System.Numerics.Vector3.Distance(from, field.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = field;
            }
        }
        best ??= fields[0];
        if (car.GetComponent<FillAmount>() is not null || !PercentageOfCa.instance.IsAlive()) return;
        PercentageOfCa.instance.FarmPercentage(best.workingDone, 100);
        if (best.percentageDone > 0f) PercentageOfCa.instance.FarmPercentage(best.percentageDone, 100);
    }
}
