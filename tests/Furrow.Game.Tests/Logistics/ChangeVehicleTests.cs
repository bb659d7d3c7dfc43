/*
 * Checks how control moves between the vehicles of a fleet, how stored purchases join it, and what
 * a switch does to implements, mirror cameras and the field progress readout. FleetFixture
 * supplies a scene fleet of three, and its Settle is called before results are read because
 * activation is spread over frames. AssertOnlyDriven is the shared check that a switch is
 * complete. Stored values are written before the fixture is built, so that the fleet starts with
 * them.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;
using Furrow.Facilities.Vehicles;
using Furrow.SaveFiles;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Logistics;

public sealed class ChangeVehicleTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A switch touches each vehicle and several shared references, so a half-finished one could
    /// pass a narrower check. Comparing with me in both directions also catches a former vehicle
    /// that kept its control, engine or marker.
    /// </summary>
    private static void AssertOnlyDriven(FleetFixture f, VehicleController driven)
    {
        foreach (var v in f.Fleet.vehicles)
        {
            bool me = v == driven;
            Assert.True(me == v.CanControl, $"{v.name} control {v.CanControl}");
            Assert.True(me == v.EngineRunning, $"{v.name} engine {v.EngineRunning}");
            // A component that has been destroyed can still be a non-null C# reference, so the
            // marker must also be alive to count.
            Assert.True(me == (v.GetComponent<PlayerMarker>() is { } m && m.IsAlive()), $"{v.name} marker");
        }
        // The fleet, the registry, the currency manager and the camera hold their own references
        // to the driven vehicle, and all four must agree.
        Assert.Same(driven, f.Fleet.currentVehicle);
        Assert.Same(driven, VehicleRegistry.PlayerVehicle);
        Assert.Same(driven, GameCurrencyManager.vehicle);
        Assert.Same(driven, EngineObject.FindObjectOfType<VehicleCamera>()!.TargetVehicle);
    }

    [Fact]
    public void Start_drives_the_first_vehicle_and_the_switch_wraps_from_the_last_to_the_first()
    {
        var f = new FleetFixture(_host);
        f.Settle();
        Assert.Same(ChangeVehicle.instance, f.Fleet);
        AssertOnlyDriven(f, f.Car(0));
        Assert.Equal(DashboardButtonState.Pressed, f.Controls.EngineButton.State);

        // Two switches with no frame between them must count as two: from car 0 past car 1 to car
        // 2.
        f.Fleet.ChancgeVehicle();
        f.Fleet.ChancgeVehicle();
        f.Settle();
        AssertOnlyDriven(f, f.Car(2));

        _host.TapKey(KeyCode.Tab);
        f.Settle();
        // Car 2 is the last of three, so the next index wraps to 0 instead of running to 3.
        Assert.Equal(0, f.Fleet.currentVehicleInt);
        AssertOnlyDriven(f, f.Car(0));
    }

    [Fact]
    public void A_switch_stops_every_implement_in_the_fleet_and_ignores_a_vehicle_outside_it()
    {
        var f = new FleetFixture(_host);
        f.Settle();
        var ownTool = f.WorkingImplement(f.Car(0));
        // Car 2 is not being driven, which shows that the stop reaches beyond the vehicle that is
        // left.
        var otherTool = f.WorkingImplement(f.Car(2));

        f.Fleet.SlectWichCarToDrive(f.Car(1));
        f.Settle();
        AssertOnlyDriven(f, f.Car(1));
        Assert.False(ownTool.working);
        Assert.False(otherTool.working);

        // A complete vehicle that was never added to the fleet. Asking for it, or for null, must
        // leave car 1 fully in control.
        var stranger = FleetFixture.Template("Stranger", Vector3.Zero, 0f).Instantiate().GetComponent<VehicleController>();
        f.Fleet.SlectWichCarToDrive(stranger);
        f.Fleet.SlectWichCarToDrive(null);
        f.Settle();
        AssertOnlyDriven(f, f.Car(1));
    }

    /// <summary>
    /// With 0 frames both requests fall into the same frame; with 1 or 2 the first is already
    /// waiting when the second arrives.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_last_switch_asked_for_wins_whatever_the_frames_between(int framesBetween)
    {
        // No camera yet: the first activation waits for one, frame after frame.
        var f = new FleetFixture(_host, camera: false);
        _host.Step();
        f.Fleet.SlectWichCarToDrive(f.Car(1));
        _host.Steps(framesBetween);
        f.Fleet.SlectWichCarToDrive(f.Car(2));
        _host.Steps(2);
        // The camera appears only now, when requests for car 1 and car 2 have both been made while
        // none existed. If the older one could still finish, car 1 would end up with control or a
        // marker.
        _host.Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<VehicleCamera>();
        });
        f.Settle();
        AssertOnlyDriven(f, f.Car(2));
    }

    [Fact]
    public void Stored_list_2_0_spawns_those_templates_in_order_after_the_scene_fleet_on_their_home_spots()
    {
        // The list is out of numeric order on purpose of the check: 2 before 0 shows that vehicles
        // follow the stored order and are not sorted.
        SaveFile.Save("Vehicles To Spawn List", new List<int> { 2, 0 });
        var f = new FleetFixture(_host);
        f.Settle();

        Assert.Equal(new List<int> { 2, 0 }, f.Fleet.vehicleToSpawnIdnex);
        Assert.Equal(new[] { "Car0", "Car1", "Car2", "Bought2", "Bought0" }, f.Fleet.vehicles.Select(v => v.name));
        Assert.Equal(new[] { "Bought2", "Bought0" }, f.Fleet.vehiclesToRespawn.Select(v => v.name));
        // The spot depends on the template and not on the place in the list: template 2 stands at
        // x = 120 and template 0 at x = 100.
        Assert.Equal(new Vector3(120f, 0f, 50f), f.Car(3).transform.position);
        Assert.Equal(new Vector3(100f, 0f, 50f), f.Car(4).transform.position);
        Assert.False(f.Car(3).CanControl || f.Car(4).CanControl);
        AssertOnlyDriven(f, f.Car(0));
    }

    /// <summary>
    /// A missing setting behaves like a stored 0: the mirror cameras stay off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void RenderMirrors_decides_whether_the_new_vehicle_shows_its_mirror_cameras(int? stored, bool on)
    {
        if (stored is { } s) PlayerPrefs.SetInt("RenderMirrors", s);
        var f = new FleetFixture(_host);
        f.Settle();
        // Car 0's cameras are all switched on first, so that the ones the switch turns off can be
        // seen to change.
        foreach (var m in f.Car(0).GetComponent<StatsControlelr>()!.cameraMirrors) m.enabled = true;

        f.Fleet.ChancgeVehicle();
        f.Settle();
        var left = f.Car(0).GetComponent<StatsControlelr>()!.cameraMirrors;
        var now = f.Car(1).GetComponent<StatsControlelr>()!.cameraMirrors;
        Assert.False(left[0].enabled || left[1].enabled);
        Assert.True(left[2].enabled); // only the first two are switched off
        Assert.All(now, m => Assert.Equal(on, m.enabled));
    }

    /// <summary>
    /// Row one passes over the locked B. Row two shows A's percentageDone of 65 and not its
    /// workingDone of 40. In row three both fields stand at x = 30 and A, made first, is shown. Row
    /// four expects A's 10 although A is locked, the unlocked B being at x = 10000.
    /// </summary>
    [Theory]
    // field: unlocked, x position, workingDone, percentageDone
    [InlineData("Farm progress: 40 %", true, 30f, 40f, 0f, false, 10f, 90f, 0f)]
    [InlineData("Farm progress: 65 %", true, 30f, 40f, 65f, true, 50f, 90f, 0f)]
    [InlineData("Farm progress: 40 %", true, 30f, 40f, 0f, true, 30f, 70f, 0f)]
    [InlineData("Farm progress: 10 %", false, 30f, 10f, 0f, true, 10000f, 70f, 0f)]
    public void A_vehicle_without_a_tank_shows_the_nearest_unlocked_fields_progress(
        string shown, bool aUnlocked, float aX, float aDone, float aPercent, bool bUnlocked, float bX, float bDone, float bPercent)
    {
        var f = new FleetFixture(_host);
        var (a, b, text) = _host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            var readout = canvas.gameObject.AddComponent<PercentageOfCa>();
            readout.precentageText = UIFactory.CreateText(canvas, "Readout", "", Vector2.Zero, new Vector2(200f, 40f));
            return (Field("A", aX), Field("B", bX), readout.precentageText);
        });
        f.Settle();
        // The fields have loaded their own state; now they stand as the case says.
        Set(a, aUnlocked, aDone, aPercent);
        Set(b, bUnlocked, bDone, bPercent);
        // The switch comes after the fields are set, so the text is read once the newly driven car
        // has settled with those values in place.
        f.Fleet.ChancgeVehicle();
        f.Settle();
        Assert.Equal(shown, text.text);

        // Fields differ in x alone, with y and z at 0, so x by itself decides which is nearer.
        static Pamint Field(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0f, 0f);
            return go.AddComponent<Pamint>();
        }

        static void Set(Pamint p, bool unlocked, float done, float percent)
        {
            p.unlocked = unlocked;
            p.workingDone = done;
            p.percentageDone = percent;
        }
    }
}
