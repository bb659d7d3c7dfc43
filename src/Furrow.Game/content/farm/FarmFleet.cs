using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Content.Farm.Art;
using Orvanta.VehiclesData;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// The fleet on its home spots: two tractors, the harvester with its header and unload pipe, the truck with a
/// trailer coupled, the second trailer and the three tractor implements, each with the colliders the coupling
/// code looks for.
/// </summary>
internal static class FarmFleet
{
    private static readonly Vector3 TractorHook = new(0f, 0.6f, -2.05f);
    private static readonly Vector3 TruckHook = new(0f, 0.6f, -3.75f);
    private static readonly Vector3 HarvesterHook = new(0f, 0.6f, 3.3f);
    private const float TrailerDrawbar = 4.3f;

    public static void Build(FarmWorld world)
    {
        Vehicle(world, FarmLayout.TractorHome, VehicleArt.Tractor, 4500f, new(0f, 1.3f, 0.2f), new(2.3f, 2.6f, 4.2f), TractorHook,
            new HandlingParameters { Wheelbase = 2.5f }, new(0f, 2.4f, 0.4f));
        Vehicle(world, FarmLayout.Tractor2Home, VehicleArt.Tractor, 4500f, new(0f, 1.3f, 0.2f), new(2.3f, 2.6f, 4.2f), TractorHook,
            new HandlingParameters { Wheelbase = 2.5f }, new(0f, 2.4f, 0.4f));
        // The harvester couples at its front, where the header hangs.
        var harvester = Vehicle(world, FarmLayout.HarvesterHome, VehicleArt.Harvester, 9000f, new(0f, 2.2f, -0.4f), new(3.2f, 4.4f, 7.6f), HarvesterHook,
            new HandlingParameters { Wheelbase = 4.1f, MaxSteerAngle = 30f }, new(0f, 4.2f, 1.9f));
        var truck = Vehicle(world, FarmLayout.TruckHome, VehicleArt.Truck, 6000f, new(0f, 1.4f, 0f), new(2.4f, 2.8f, 7.2f), TruckHook,
            new HandlingParameters { Wheelbase = 4.2f, Acceleration = 2.8f, MaxSteerAngle = 34f, MinSteerAngle = 7f }, new(0f, 2.3f, 2.6f));

        // Tractor implements parked behind the first tractor's row.
        world.Implements.Add(MountedImplement("Plough", FarmLayout.PloughSpot, 0, ImplementArt.Plough, 900f, -3.3f));
        world.Implements.Add(MountedImplement("Cultivator", FarmLayout.CultivatorSpot, 1, ImplementArt.Cultivator, 1100f, -2.4f));
        world.Implements.Add(MountedImplement("Seeder", FarmLayout.SeederSpot, 2, ImplementArt.Seeder, 1400f, -2.2f));

        // Nothing starts coupled (coupling sends the player to a field, or says there is no work there): the
        // header waits right at the harvester's front and the first trailer right behind the truck, each
        // attach point on its vehicle's, so one press of the attach button couples them where they stand.
        var header = MountedImplement("Header", new FarmLayout.Spot("Header", harvester.transform.TransformPoint(HarvesterHook with { Y = 0f, Z = HarvesterHook.Z + 0.05f }), FarmLayout.HarvesterHome.Yaw),
            3, ImplementArt.Header, 1800f, 1.0f);
        var cutter = new GameObject("Cutter") { tag = "Trailer" };
        cutter.transform.SetParent(header.Trailer.transform, false);
        var cut = cutter.AddComponent<BoxCollider>();
        cut.isTrigger = true;
        cut.center = new Vector3(0f, 0.9f, 1.1f);
        cut.size = new Vector3(6f, 1.8f, 2.2f);
        world.Implements.Add(header);

        var pipe = VehicleArt.UnloadPipe(harvester.transform);
        world.UnloadPipe = pipe.gameObject;
        var spout = pipe.TransformPoint(new Vector3(-4.55f, 0f, 0f));
        var unload = new GameObject("UnloadPoint") { tag = "point_unload_combine" };
        unload.transform.SetParent(harvester.transform, false);
        unload.transform.position = new Vector3(spout.X, 1.5f, spout.Z);
        var zone = unload.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(3.5f, 3f, 6f);
        world.HarvesterUnloadPoint = unload;

        Trailer(world, "Trailer", new FarmLayout.Spot("Trailer", truck.transform.TransformPoint(TruckHook + new Vector3(0f, -0.6f, -TrailerDrawbar)), FarmLayout.TruckHome.Yaw));
        Trailer(world, "Trailer2", FarmLayout.Trailer2Spot);
    }

    private static VehicleController Vehicle(FarmWorld world, FarmLayout.Spot home, Action<Transform> art, float mass, Vector3 boxCentre, Vector3 boxSize,
        Vector3 hook, HandlingParameters handling, Vector3 cabEye)
    {
        var go = new GameObject(home.Name);
        go.transform.SetPositionAndRotation(home.Position, Mathf.Euler(0f, home.Yaw, 0f));
        art(go.transform);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        // Held still until the map is in; the map loader releases the fleet.
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = boxCentre;
        box.size = boxSize;

        // The coupling code finds vehicles by this collider, on a direct child of the root.
        var attach = new GameObject("VehicleAttach") { tag = "Vehicle_Attach" };
        attach.transform.SetParent(go.transform, false);
        attach.transform.localPosition = hook;
        var trigger = attach.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.2f, 1.2f, 1.2f);

        var spawn = go.AddComponent<Spawn>();
        spawn.idInVehiclesData = world.Vehicles.Count;
        spawn.spawnPosition = home.Position;
        spawn.rotation = new Vector4(0f, home.Yaw, 0f, 0f);

        var v = go.AddComponent<VehicleController>();
        v.Handling = handling;
        v.CabEye = cabEye;
        world.Vehicles.Add(v);
        var spot = new GameObject(home.Name + " home");
        spot.transform.SetPositionAndRotation(home.Position, Mathf.Euler(0f, home.Yaw, 0f));
        world.HomeSpots.Add(spot.transform);
        return v;
    }

    private static GameObject AttachPoint(Transform root, Vector3 at)
    {
        var go = new GameObject("AttachPoint");
        go.transform.SetParent(root, false);
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        return go;
    }

    /// <summary>A three-point implement: root on its hitch frame, held rigidly when coupled.</summary>
    private static Implement MountedImplement(string name, FarmLayout.Spot spot, int toolId, Action<Transform> art, float mass, float workZ)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(spot.Position, Mathf.Euler(0f, spot.Yaw, 0f));
        art(go.transform);
        // Just above the ground: the tool's brush ray starts here and looks down for the field's ground.
        var work = new GameObject("WorkPoint");
        work.transform.SetParent(go.transform, false);
        work.transform.localPosition = new Vector3(0f, 0.3f, workZ);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = true;
        go.AddComponent<FixedJoint>();
        var tr = go.AddComponent<VehicleTrailer>();
        tr.ImplementId = toolId;
        tr.Mounting = TrailerMounting.Mounted;
        tr.FitSolidBox();
        var attach = AttachPoint(go.transform, new Vector3(0f, 0.6f, 0.2f));
        // Nothing solid stops a tractor backing onto an implement, so the trigger reaches from a metre ahead of
        // the hitch frame to three behind it: stopping a little short or rolling a little over both couple.
        var reach = attach.GetComponent<BoxCollider>()!;
        reach.center = new Vector3(0f, 0f, -1f);
        reach.size = new Vector3(2.4f, 2f, 4f);
        return new Implement(tr, toolId, work.transform, attach);
    }

    /// <summary>A drawbar cargo trailer with its cargo models, its unload collider and its attach point.</summary>
    private static CargoTrailer Trailer(FarmWorld world, string name, FarmLayout.Spot spot)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(spot.Position, Mathf.Euler(0f, spot.Yaw, 0f));
        ImplementArt.CargoTrailer(go.transform);
        var cargo = new Dictionary<string, GameObject>();
        foreach (var kind in ImplementArt.CargoKinds) cargo[kind] = ImplementArt.Cargo(go.transform, kind);

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2500f;
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.3f, 0.3f);
        box.size = new Vector3(2.5f, 1.8f, 5.2f);
        var hinge = go.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0f, 0f, TrailerDrawbar);
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -75f, max = 75f };
        var tr = go.AddComponent<VehicleTrailer>();
        tr.ImplementId = 13;
        tr.TowLength = TrailerDrawbar;
        tr.MaxArticulation = 75f;

        // The sell and unload zones react to this collider; the tank sits on its parent, the trailer's root.
        var unload = new GameObject("UnloadCollider") { tag = "Remorca_unload_point" };
        unload.transform.SetParent(go.transform, false);
        unload.transform.localPosition = new Vector3(0f, 1.5f, 0.3f);
        var zone = unload.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2.2f, 1.5f, 4.6f);

        var attach = AttachPoint(go.transform, new Vector3(0f, 0.6f, TrailerDrawbar));
        var t = new CargoTrailer(tr, cargo, unload, attach);
        world.Trailers.Add(t);
        return t;
    }
}
