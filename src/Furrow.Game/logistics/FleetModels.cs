/*
 * Wraps a build routine for each kind of vehicle in a Prefab, so that a template is described by
 * code and not by a stored model. Each routine first adds visual parts without colliders, then a
 * body with one box collider, then the controller with its handling, and last the fittings that
 * the rest of the fleet code looks up: Spawn for placing, StatsControlelr for the coupling point
 * and mirrors. Positions are local to the vehicle, with the front towards +Z, right towards +X and
 * the wheels resting on y = 0. A change to a body usually has to be carried through to its box,
 * wheelbase and attachment point.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.VehiclesData;
using static Furrow.Facilities.Vehicles.ModelParts;

namespace Furrow.Game.Logistics;

/// <summary>
/// The farm's vehicle templates, built from primitive shapes: tractors with a four-speed gearbox, a harvester
/// with a header, a grain tank and an unload pipe, and a flatbed truck. Each carries its home spot, its
/// trailer attachment point and two mirror cameras that draw into textures of their own.
/// </summary>
public static class FleetModels
{
    /// <summary>
    /// The 16:9 shape matches the HUD's 256 by 144 mirror view, so the picture is not stretched;
    /// change both together.
    /// </summary>
    public const int MirrorWidth = 320;
    public const int MirrorHeight = 180;


    /// <summary>A vehicle template whose copies stand on <paramref name="home"/> facing <paramref name="heading"/> degrees.</summary>
    public static Prefab Tractor(string name, Color colour, Vector3 home, float heading, float size = 1f)
        => new(name, go => BuildTractor(go, colour, size, home, heading));

    public static Prefab Harvester(string name, Vector3 home, float heading)
        => new(name, go => BuildHarvester(go, home, heading));

    public static Prefab Truck(string name, Color colour, Vector3 home, float heading)
        => new(name, go => BuildTruck(go, colour, home, heading));

    /// <summary>
    /// Multiplies the size into each position and dimension and leaves the root's own scale alone,
    /// so an implement or camera placed relative to the tractor is not scaled with it. Mass grows
    /// in step with s, not with its cube.
    /// </summary>
    private static void BuildTractor(GameObject go, Color colour, float s, Vector3 home, float heading)
    {
        var body = Paint(colour);
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        var glass = Paint(new Color(0.6f, 0.8f, 0.9f, 1f));
        var t = go.transform;
        Part(t, "Hood", PrimitiveType.Cube, new Vector3(0f, 1.2f, 0.9f) * s, new Vector3(1.3f, 1.0f, 2.4f) * s, body);
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 2.2f, -0.7f) * s, new Vector3(1.6f, 1.5f, 1.6f) * s, glass);
        Part(t, "Roof", PrimitiveType.Cube, new Vector3(0f, 3.0f, -0.7f) * s, new Vector3(1.8f, 0.1f, 1.8f) * s, body);
        Part(t, "Exhaust", PrimitiveType.Cylinder, new Vector3(0.5f, 2.4f, 1.6f) * s, new Vector3(0.12f, 0.7f, 0.12f) * s, dark);
        // Each wheel centre lies at half its diameter, 0.85 for 1.7 and 0.5 for 1.0, which makes
        // both sizes touch y = 0.
        Wheel(t, "WheelRL", new Vector3(-1.05f, 0.85f, -0.9f) * s, 1.7f * s, 0.6f * s, dark);
        Wheel(t, "WheelRR", new Vector3(1.05f, 0.85f, -0.9f) * s, 1.7f * s, 0.6f * s, dark);
        Wheel(t, "WheelFL", new Vector3(-0.9f, 0.5f, 1.6f) * s, 1.0f * s, 0.4f * s, dark);
        Wheel(t, "WheelFR", new Vector3(0.9f, 0.5f, 1.6f) * s, 1.0f * s, 0.4f * s, dark);
        Chassis(go, 4500f * s, new Vector3(0f, 1.3f, 0.2f) * s, new Vector3(2.3f, 2.6f, 4.2f) * s);
        // The wheelbase is the distance between the axles above: 1.6 - (-0.9) = 2.5, times s.
        var v = Controller(go, new HandlingParameters { Wheelbase = 2.5f * s, GearTopSpeeds = HandlingParameters.TractorGears() }, new Vector3(0f, 2.4f, 0.4f) * s);
        // At s = 1 the attachment point is at z = -2.25, which is 0.35 behind the rear of the box
        // (0.2 - 2.1 = -1.9). The last 0.2 is a fixed distance that does not grow with s.
        Fittings(go, v, home, heading, new Vector3(0f, 0f, -2.05f * s - 0.2f), new Vector3(1.6f * s, 2.5f * s, 0.3f * s));
    }

    private static void BuildHarvester(GameObject go, Vector3 home, float heading)
    {
        var green = Paint(new Color(0.25f, 0.55f, 0.2f, 1f));
        var yellow = Paint(new Color(0.9f, 0.75f, 0.15f, 1f));
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        var glass = Paint(new Color(0.6f, 0.8f, 0.9f, 1f));
        var t = go.transform;
        Part(t, "Body", PrimitiveType.Cube, new Vector3(0f, 2.0f, -0.6f), new Vector3(3.0f, 2.6f, 5.6f), green);
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 3.9f, 1.4f), new Vector3(1.8f, 1.4f, 1.6f), glass);
        Part(t, "Tank", PrimitiveType.Cube, new Vector3(0f, 3.7f, -1.4f), new Vector3(2.6f, 1.0f, 2.6f), green);
        Part(t, "Header", PrimitiveType.Cube, new Vector3(0f, 0.8f, 3.4f), new Vector3(6.0f, 0.8f, 1.2f), yellow);
        Part(t, "Pipe", PrimitiveType.Cube, new Vector3(2.4f, 4.0f, -1.4f), new Vector3(3.2f, 0.35f, 0.35f), green);
        Wheel(t, "WheelFL", new Vector3(-1.6f, 0.9f, 1.4f), 1.8f, 0.7f, dark);
        Wheel(t, "WheelFR", new Vector3(1.6f, 0.9f, 1.4f), 1.8f, 0.7f, dark);
        Wheel(t, "WheelRL", new Vector3(-1.4f, 0.6f, -2.6f), 1.2f, 0.5f, dark);
        Wheel(t, "WheelRR", new Vector3(1.4f, 0.6f, -2.6f), 1.2f, 0.5f, dark);
        // The box is 3.2 wide and ends at z = 3.7, while the header is 6.0 wide and reaches z =
        // 4.0; the header's overhang is visual only.
        Chassis(go, 11000f, new Vector3(0f, 2f, 0f), new Vector3(3.2f, 4f, 7.4f));
        var v = Controller(go, new HandlingParameters { Wheelbase = 4f, Acceleration = 1.6f, MaxSteerAngle = 32f }, new Vector3(0f, 4.1f, 1.6f));
        v.TopSpeed = 25f;
        // Leaves remorca false, so the tank takes CarrierCeiling (43) as its capacity. Having this
        // component also makes the readout show the tank and not the nearest field's progress.
        go.AddComponent<FillAmount>();
        Fittings(go, v, home, heading, new Vector3(0f, 0f, -4f), new Vector3(2.0f, 4.0f, 2.4f));
    }

    /// <summary>A tipper truck: cab ahead, a boxed load bed with side boards, three axles.</summary>
    private static void BuildTruck(GameObject go, Color colour, Vector3 home, float heading)
    {
        var body = Paint(colour);
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        var boards = Paint(new Color(0.6f, 0.6f, 0.58f, 1f));
        var t = go.transform;
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 1.9f, 2.5f), new Vector3(2.4f, 2.2f, 1.8f), body);
        Part(t, "Frame", PrimitiveType.Cube, new Vector3(0f, 0.9f, -0.4f), new Vector3(1.4f, 0.3f, 6.6f), dark);
        Part(t, "Floor", PrimitiveType.Cube, new Vector3(0f, 1.25f, -1.1f), new Vector3(2.4f, 0.2f, 4.8f), boards);
        // The boards stand on the floor: their lower edge, 1.8 - 0.45, equals the floor's top,
        // 1.25 + 0.1, at 1.35.
        Part(t, "SideL", PrimitiveType.Cube, new Vector3(-1.15f, 1.8f, -1.1f), new Vector3(0.1f, 0.9f, 4.8f), boards);
        Part(t, "SideR", PrimitiveType.Cube, new Vector3(1.15f, 1.8f, -1.1f), new Vector3(0.1f, 0.9f, 4.8f), boards);
        Part(t, "Tailboard", PrimitiveType.Cube, new Vector3(0f, 1.8f, -3.45f), new Vector3(2.4f, 0.9f, 0.1f), boards);
        // Gives the z of each axle, front first; with two sides each, the loop makes six wheels,
        // named Wheel0L to Wheel2R.
        float[] axles = { 2.4f, -1.4f, -2.6f };
        for (int i = 0; i < axles.Length; i++)
            foreach (float side in new[] { -1.1f, 1.1f })
                Wheel(t, "Wheel" + i + (side < 0f ? "L" : "R"), new Vector3(side, 0.5f, axles[i]), 1.0f, 0.4f, dark);
        Chassis(go, 7000f, new Vector3(0f, 1.4f, 0f), new Vector3(2.5f, 2.8f, 7.2f));
        // With two rear axles the wheelbase is measured to their midpoint: 2.4 - (-2.0) = 4.4.
        // Moving an axle means recomputing it.
        var v = Controller(go, new HandlingParameters { Wheelbase = 4.4f, Acceleration = 2.6f, MaxSteerAngle = 33f, MinSteerAngle = 7f }, new Vector3(0f, 2.4f, 2.8f));
        Fittings(go, v, home, heading, new Vector3(0f, 0f, -4.1f), new Vector3(1.6f, 2.3f, 3.4f));
    }

    /// <summary>
    /// Adds the vehicle's one solid shape, since Part makes its primitives without colliders. In
    /// the three builders the centre's height is half the box's height, so the box starts at y = 0.
    /// </summary>
    private static void Chassis(GameObject go, float mass, Vector3 centre, Vector3 size)
    {
        go.AddComponent<Rigidbody>().mass = mass;
        var box = go.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
    }

    private static VehicleController Controller(GameObject go, HandlingParameters handling, Vector3 cabEye)
    {
        var v = go.AddComponent<VehicleController>();
        v.Handling = handling;
        v.CabEye = cabEye;
        return v;
    }

    /// <summary>Home spot, attachment point and the two mirrors (left, right) looking back along the flanks.</summary>
    private static void Fittings(GameObject go, VehicleController v, Vector3 home, float heading, Vector3 attach, Vector3 mirrorRight)
    {
        var spawn = go.AddComponent<Spawn>();
        spawn.spawnPosition = home;
        // Y holds the heading in degrees, the same value given to Mathf.Euler on the next line;
        // these are not quaternion components.
        spawn.rotation = new Vector4(0f, heading, 0f, 1f);
        go.transform.SetPositionAndRotation(home, Mathf.Euler(0f, heading, 0f));

        // Coupling moves an implement's root to this object's position and rotation. Parenting
        // with false keeps the local rotation at identity, so the implement lines up with the
        // vehicle whatever its heading; keeping the world pose would leave it unturned.
        var point = new GameObject("AttachmentPoint");
        point.transform.SetParent(go.transform, false);
        point.transform.localPosition = attach;

        var stats = go.AddComponent<StatsControlelr>();
        stats.attachmentPointObject = point;
        // The order is a rule: ChangeVehicle.ReleaseFleet switches off the first two entries, and
        // SetActiveCar looks at entry 0 to decide whether the mirrors still need switching on. The
        // left position is the right one with X negated.
        stats.cameraMirrors = new[]
        {
            MirrorCamera(go.transform, "MirrorLeft", new Vector3(-mirrorRight.X, mirrorRight.Y, mirrorRight.Z), -12f),
            MirrorCamera(go.transform, "MirrorRight", mirrorRight, 12f),
        };
    }

    private static Camera MirrorCamera(Transform parent, string name, Vector3 at, float outward)
    {
        var go = new GameObject(name) { tag = MirrorController.MirrorCameraTag };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        // The half turn makes the camera face backwards; the two mirrors end up at yaws of 168 and
        // 192 degrees.
        go.transform.localRotation = Mathf.Euler(8f, 180f + outward, 0f);
        var cam = go.AddComponent<Camera>();
        // A new texture for each camera keeps the two mirrors, and those of other vehicles, from
        // drawing over each other.
        cam.targetTexture = new RenderTexture(MirrorWidth, MirrorHeight, 16) { name = parent.gameObject.name + name };
        cam.fieldOfView = 45f;
        cam.farClipPlane = 250f;
        // Stays off until needed, as an enabled camera renders the scene once more; SetActiveCar
        // enables it for the driven vehicle when the RenderMirrors setting is 1.
        cam.enabled = false;
        return cam;
    }

    private static GameObject Part(Transform parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material m)
    {
        var go = Primitives.Create(type, name, m, withCollider: false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>
    /// A cylinder primitive is two units tall, so the y scale is half the width: 0.6 becomes 0.3.
    /// The 90 degree turn about Z then lays its axis across the vehicle, along X.
    /// </summary>
    private static void Wheel(Transform parent, string name, Vector3 at, float diameter, float width, Material tyre)
        => Part(parent, name, PrimitiveType.Cylinder, at, new Vector3(diameter, width * 0.5f, diameter), tyre).transform.localRotation = Mathf.Euler(0f, 0f, 90f);
}
