using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Orvanta.VehiclesData;

namespace Furrow.Game.Tests.Logistics;

/// <summary>
/// A small farmyard for the fleet tests: scene vehicles with home spots, mirror cameras and attachment points,
/// templates for bought vehicles, the switcher, the chase camera and the on-screen controls.
/// </summary>
internal sealed class FleetFixture
{
    public readonly EngineHost Host;
    public readonly ChangeVehicle Fleet;
    public readonly VehiclesData Templates;
    public readonly DrivingControls Controls;

    public FleetFixture(EngineHost host, int sceneVehicles = 3, int templates = 6, bool camera = true)
    {
        Host = host;
        var data = new VehiclesData { name = "Templates" };
        for (int i = 0; i < templates; i++) data.AllVehicles.Add(Template("Bought" + i, new Vector3(100f + 10f * i, 0f, 50f), 90f));
        Templates = data;
        (Fleet, Controls) = host.Build(() =>
        {
            var fleet = new GameObject("Switcher").AddComponent<ChangeVehicle>();
            fleet.vehiclesToSpawn = data;
            for (int i = 0; i < sceneVehicles; i++)
            {
                var car = Template("Car" + i, new Vector3(10f * i, 0f, 0f), 0f).Instantiate();
                fleet.vehicles.Add(car.GetComponent<VehicleController>()!);
            }
            if (camera)
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                cam.AddComponent<VehicleCamera>();
            }
            return (fleet, DrivingControls.Create());
        });
    }

    public VehicleController Car(int i) => Fleet.vehicles[i];

    /// <summary>Frames enough for any activation to finish.</summary>
    public void Settle() => Host.Steps(6);

    /// <summary>A vehicle on a home spot: body, controller, home spot, attachment point, three mirror cameras (all off).</summary>
    public static Prefab Template(string name, Vector3 home, float heading) => new(name, go =>
    {
        go.transform.position = home + new Vector3(3f, 0f, 3f);
        go.AddComponent<Rigidbody>();
        go.AddComponent<VehicleController>();
        var spawn = go.AddComponent<Spawn>();
        spawn.spawnPosition = home;
        spawn.rotation = new Vector4(0f, heading, 0f, 1f);
        var point = new GameObject(name + "Hitch");
        point.transform.SetParent(go.transform, false);
        var stats = go.AddComponent<StatsControlelr>();
        stats.attachmentPointObject = point;
        stats.cameraMirrors = new Camera[3];
        for (int m = 0; m < 3; m++)
        {
            var c = new GameObject(name + "Mirror" + m) { tag = "MirrorCamera" };
            c.transform.SetParent(go.transform, false);
            stats.cameraMirrors[m] = c.AddComponent<Camera>();
            stats.cameraMirrors[m].enabled = false;
        }
    });

    /// <summary>Couples a trailer carrying a ground-working tool (switched on) to a fleet vehicle.</summary>
    public DrawTracks WorkingImplement(VehicleController car)
    {
        var (trailer, tool) = Host.Build(() =>
        {
            var go = new GameObject(car.name + "Plough");
            var tr = go.AddComponent<VehicleTrailer>();
            var t = new GameObject("Tool");
            t.transform.SetParent(go.transform, false);
            return (tr, t.AddComponent<DrawTracks>());
        });
        Host.Step();
        trailer.AttachTrailer(car);
        tool.working = true;
        return tool;
    }
}
