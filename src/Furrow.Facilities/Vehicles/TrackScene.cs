/*
 * Builds the test track as an iterator that creates the scene in stages and yields a rising
 * fraction from 0.1 to 1 after each. Ground, roads and obstacles come first, then the vehicles and
 * implements, then the camera, on-screen controls and the TrackDirector that ties them together.
 * The builder methods assemble each machine from parts without colliders under one root, which
 * carries the rigidbody and the driving or trailer component. TrackHitch and TrackWorkTool hold
 * what the director needs at run time: it reads the hook point to couple an implement, and flips
 * the work switch that makes the plough lay marks.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using static Furrow.Facilities.Vehicles.ModelParts;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The vehicle test track "VehicleTrack": a tractor and a truck to drive, a drawbar trailer and a plough to
/// couple, some bales and a fence to bump into, the chase camera and the on-screen controls. Built from
/// primitive meshes; drivable with the keyboard, the mouse, a gamepad or the on-screen controls.
/// </summary>
public static class TrackScene
{
    public const string SceneName = "VehicleTrack";

    /// <summary>Registers the scene builder (call once per process, before loading scenes).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);


    /// <summary>
    /// Nothing is built until the caller enumerates, and the order matters: the trailer's place is
    /// computed from the truck's transform, and the director needs the vehicles, implements and
    /// controls that exist by then.
    /// </summary>
    internal static IEnumerable<float> Build()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", Paint(new Color(0.36f, 0.55f, 0.25f, 1f)), withCollider: false);
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
        ground.AddComponent<MeshCollider>();
        ground.layer = LayerMask.NameToLayer("Ground");
        yield return 0.1f;

        // A field to work and a road loop around it.
        var field = Primitives.Create(PrimitiveType.Cube, "Field", Paint(new Color(0.45f, 0.33f, 0.2f, 1f)), withCollider: false);
        // Centred at 0.01 and 0.02 thick, the field's top lies at 0.02. The roads below are
        // centred at 0.02, so their tops lie at 0.03, and the furrow marks are placed to sit on
        // the field's top.
        field.transform.position = new Vector3(30f, 0.01f, 40f);
        field.transform.localScale = new Vector3(40f, 0.02f, 50f);
        var road = Paint(new Color(0.3f, 0.3f, 0.32f, 1f));
        // The four strips close into a loop because their outer edges meet: this one spans x -9 to
        // -3 and z -25 to 85, while the south strip starts at x -9 and z -25. Moving or widening
        // one means adjusting its neighbours.
        Flat("RoadWest", new Vector3(-6f, 0.02f, 30f), new Vector3(6f, 0.02f, 110f), road);
        Flat("RoadSouth", new Vector3(30f, 0.02f, -22f), new Vector3(78f, 0.02f, 6f), road);
        Flat("RoadEast", new Vector3(66f, 0.02f, 30f), new Vector3(6f, 0.02f, 110f), road);
        Flat("RoadNorth", new Vector3(30f, 0.02f, 82f), new Vector3(78f, 0.02f, 6f), road);
        yield return 0.3f;

        // Things to bump into.
        var hay = Paint(new Color(0.85f, 0.75f, 0.35f, 1f));
        for (int i = 0; i < 6; i++)
        {
            // The row runs from x -20 to x -4 in steps of 3.2, so the last two bales, at -7.2 and
            // -4, stand on the west road as obstacles.
            var bale = Primitives.Create(PrimitiveType.Cylinder, "Bale" + i, hay, withCollider: false);
            bale.transform.position = new Vector3(-20f + i * 3.2f, 0.7f, 18f);
            bale.transform.localScale = new Vector3(1.4f, 0.7f, 1.4f);
            // The size is in the bale's local space and is multiplied by its scale: 2 high times
            // 0.7 gives 1.4 m, the same as the width.
            bale.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        }
        var wood = Paint(new Color(0.5f, 0.35f, 0.2f, 1f));
        for (int i = 0; i < 10; i++)
        {
            var post = Primitives.Create(PrimitiveType.Cube, "Fence" + i, wood, withCollider: false);
            // Each piece is 4 m long and set 4 m from the last, so the ten join into one unbroken
            // fence from z -12 to z 28.
            post.transform.position = new Vector3(-30f, 0.6f, -10f + i * 4f);
            post.transform.localScale = new Vector3(0.3f, 1.2f, 4f);
            post.AddComponent<BoxCollider>();
        }
        yield return 0.5f;

        var tractor = BuildTractor("Tractor", new Vector3(0f, 0f, 0f), 0f, new Color(0.75f, 0.1f, 0.08f, 1f));
        var truck = BuildTruck("Truck", new Vector3(-14f, 0f, -4f), 0f, new Color(0.15f, 0.35f, 0.7f, 1f));
        // The trailer stands coupled to the truck; the plough waits for the tractor.
        var trailer = BuildTrailer("Trailer", truck.transform.TransformPoint(new Vector3(0f, 0f, -3.75f - 4.3f)), 0f);
        // The truck stands at z -4, so its hook is at world z -7.75; the trailer's root goes 4.3
        // further back, at -12.05, which puts the eye on the hook before they connect. The -3.75
        // and 4.3 used there repeat the truck's Hook and the trailer's hinge anchor and must
        // change with them.
        trailer.ConnectAtStart(truck);
        // The tractor's hook is at z -2.05, so the plough is 6.95 m away, beyond the director's 3
        // m reach: the player has to back up about 4 m before it can be attached.
        var plough = BuildPlough("Plough", new Vector3(0f, 0f, -9f), 0f);
        yield return 0.7f;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 600f;
        // This place holds only until VehicleCamera has something to frame; its first placement
        // then jumps to the wanted spot instead of easing from here.
        camGo.transform.position = new Vector3(0f, 6f, -12f);
        camGo.AddComponent<VehicleCamera>();
        camGo.AddComponent<AudioListener>();

        var controls = DrivingControls.Create();
        var help = UIFactory.CreateText(controls, "Help",
            "W/S or arrows: drive / brake    A/D: steer    Space: handbrake    E: engine    R: drive / reverse\n"
            + "T: couple    F: work    Tab: switch vehicle    C: camera view    right mouse: orbit    wheel: zoom\n"
            + "M: steering mode    P: slider pedal    U: km/h / mph",
            new Vector2(0f, -10f), new Vector2(900f, 70f), 16, TextAnchor.MiddleCenter, Color.white, AnchorPreset.Top);
        help.name = "Help";

        // The director's Start adds the button listeners only if controls is set, so the lists and
        // controls have to be filled before it runs.
        var director = new GameObject("TrackDirector").AddComponent<TrackDirector>();
        // The director's index starts at 0, so the first vehicle added is the one Start asks to
        // activate; the order of adding is also the order Tab follows.
        director.fleet.Add(tractor);
        director.fleet.Add(truck);
        director.trailers.Add(trailer);
        director.trailers.Add(plough);
        director.controls = controls;
        yield return 1f;
    }




    /// <summary>A tractor: its root on the ground between the axles, hook at the back.</summary>
    public static VehicleController BuildTractor(string name, Vector3 at, float yaw, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var body = Paint(color);
        // Paint returns one material per colour, so the truck and the trailer use this same one;
        // changing it here would recolour their tyres too.
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        var glass = Paint(new Color(0.6f, 0.8f, 0.9f, 1f));
        var t = go.transform;
        Part(t, "Hood", PrimitiveType.Cube, new Vector3(0f, 1.2f, 0.9f), new Vector3(1.3f, 1.0f, 2.4f), body);
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 2.2f, -0.7f), new Vector3(1.6f, 1.5f, 1.6f), glass);
        Part(t, "Roof", PrimitiveType.Cube, new Vector3(0f, 3.0f, -0.7f), new Vector3(1.8f, 0.1f, 1.8f), body);
        Part(t, "Exhaust", PrimitiveType.Cylinder, new Vector3(0.5f, 2.4f, 1.6f), new Vector3(0.12f, 0.7f, 0.12f), dark);
        // A wheel's height is half its diameter, so it touches the ground: 0.85 for these 1.7 m
        // wheels, 0.5 for the 1 m front ones.
        Wheel(t, "WheelRL", new Vector3(-1.05f, 0.85f, -0.9f), 1.7f, 0.6f, dark);
        Wheel(t, "WheelRR", new Vector3(1.05f, 0.85f, -0.9f), 1.7f, 0.6f, dark);
        Wheel(t, "WheelFL", new Vector3(-0.9f, 0.5f, 1.6f), 1.0f, 0.4f, dark);
        Wheel(t, "WheelFR", new Vector3(0.9f, 0.5f, 1.6f), 1.0f, 0.4f, dark);
        Part(t, "Hook", PrimitiveType.Cube, new Vector3(0f, 0.6f, -1.9f), new Vector3(0.3f, 0.2f, 0.4f), dark);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 4500f;
        var box = go.AddComponent<BoxCollider>();
        // The box reaches from the ground to 2.6 m and back to z -1.9, which leaves the hook point
        // 0.15 m clear behind it; the roof rises above it.
        box.center = new Vector3(0f, 1.3f, 0.2f);
        box.size = new Vector3(2.3f, 2.6f, 4.2f);
        go.AddComponent<TrackHitch>().Hook = new Vector3(0f, 0.6f, -2.05f);
        var v = go.AddComponent<VehicleController>();
        // The wheelbase is the distance between the wheel rows above, 1.6 to -0.9; move the wheels
        // and this has to follow.
        v.Handling = new HandlingParameters { Wheelbase = 2.5f };
        // The cab view hides parts reaching higher than 0.35 m below this eye, here 2.05 m: cab,
        // roof and exhaust go, while the hood, whose top is at 1.7 m, stays in view.
        v.CabEye = new Vector3(0f, 2.4f, 0.4f);
        return v;
    }

    /// <summary>A flatbed truck: quicker and longer than the tractor.</summary>
    internal static VehicleController BuildTruck(string name, Vector3 at, float yaw, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var body = Paint(color);
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        var bed = Paint(new Color(0.55f, 0.55f, 0.55f, 1f));
        var t = go.transform;
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 1.8f, 2.2f), new Vector3(2.3f, 2.0f, 1.9f), body);
        Part(t, "Bed", PrimitiveType.Cube, new Vector3(0f, 1.2f, -1.2f), new Vector3(2.3f, 0.4f, 4.6f), bed);
        foreach (var (n, z) in new[] { ("F", 2.2f), ("R", -2.0f) })
        {
            Wheel(t, "Wheel" + n + "L", new Vector3(-1.1f, 0.5f, z), 1.0f, 0.35f, dark);
            Wheel(t, "Wheel" + n + "R", new Vector3(1.1f, 0.5f, z), 1.0f, 0.35f, dark);
        }
        Part(t, "Hook", PrimitiveType.Cube, new Vector3(0f, 0.6f, -3.6f), new Vector3(0.3f, 0.2f, 0.4f), dark);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 6000f;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.4f, 0f);
        box.size = new Vector3(2.4f, 2.8f, 7f);
        go.AddComponent<TrackHitch>().Hook = new Vector3(0f, 0.6f, -3.75f);
        var v = go.AddComponent<VehicleController>();
        // The wheelbase again matches the axles in the loop above, 2.2 to -2.0.
        v.Handling = new HandlingParameters { Wheelbase = 4.2f, Acceleration = 2.8f, MaxSteerAngle = 34f, MinSteerAngle = 7f };
        // Inside the cab, whose walls face outward and so are not drawn from within.
        v.CabEye = new Vector3(0f, 2.3f, 2.6f);
        return v;
    }

    /// <summary>A two-wheel drawbar trailer: root on its axle, the drawbar eye 4.3 m ahead.</summary>
    internal static VehicleTrailer BuildTrailer(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var t = go.transform;
        var green = Paint(new Color(0.2f, 0.5f, 0.2f, 1f));
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        Part(t, "Bed", PrimitiveType.Cube, new Vector3(0f, 1.3f, 0.3f), new Vector3(2.3f, 0.9f, 4.6f), green);
        Part(t, "Drawbar", PrimitiveType.Cube, new Vector3(0f, 0.6f, 3.4f), new Vector3(0.16f, 0.16f, 1.9f), dark);
        Wheel(t, "WheelL", new Vector3(-1.25f, 0.55f, 0f), 1.1f, 0.4f, dark);
        Wheel(t, "WheelR", new Vector3(1.25f, 0.55f, 0f), 1.1f, 0.4f, dark);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2500f;
        // Forces and collisions do not move a kinematic body, so an uncoupled trailer stays where
        // it was put.
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.2f, 0.3f);
        box.size = new Vector3(2.4f, 1.6f, 4.8f);
        var hinge = go.AddComponent<HingeJoint>();
        // The director takes the drawbar eye from this anchor, and only because the joint is a
        // HingeJoint. The distance must equal TowLength below and the offset used where the scene
        // places the trailer.
        hinge.anchor = new Vector3(0f, 0f, 4.3f);
        hinge.useLimits = true;
        // The same 75 degrees as MaxArticulation below; keep the two equal so that the joint and
        // the trailer agree on how far it may fold.
        hinge.limits = new JointLimits { min = -75f, max = 75f };
        var tr = go.AddComponent<VehicleTrailer>();
        tr.ImplementId = 13;
        tr.TowLength = 4.3f;
        tr.MaxArticulation = 75f;
        return tr;
    }

    /// <summary>A three-point plough: root on its hitch frame, shares behind, held rigidly when coupled.</summary>
    internal static VehicleTrailer BuildPlough(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var t = go.transform;
        var blue = Paint(new Color(0.15f, 0.3f, 0.65f, 1f));
        var steel = Paint(new Color(0.7f, 0.7f, 0.72f, 1f));
        Part(t, "Frame", PrimitiveType.Cube, new Vector3(0f, 0.8f, -0.3f), new Vector3(2.4f, 0.3f, 0.4f), blue);
        Part(t, "Beam", PrimitiveType.Cube, new Vector3(0f, 0.7f, -1.5f), new Vector3(0.3f, 0.3f, 2.4f), blue);
        for (int i = 0; i < 3; i++)
            Part(t, "Share" + i, PrimitiveType.Cube, new Vector3(-0.7f + i * 0.7f, 0.35f, -1.0f - i * 0.6f), new Vector3(0.5f, 0.5f, 0.25f), steel, new Vector3(0f, 30f, 0f));
        var work = new GameObject("WorkPoint");
        work.transform.SetParent(t, false);
        // Level with the middle share, which sits at z -1.6, so the marks appear under the centre
        // of the plough.
        work.transform.localPosition = new Vector3(0f, 0f, -1.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 900f;
        rb.isKinematic = true;
        // With a joint that is not a hinge, the director takes the root itself as the eye, so
        // coupling puts the plough's root at the hook's distance behind the vehicle.
        go.AddComponent<FixedJoint>();
        var tr = go.AddComponent<VehicleTrailer>();
        // Solid while it stands free; the coupling takes the box away while it hangs on the hitch.
        tr.FitSolidBox();
        tr.ImplementId = 0;
        tr.Mounting = TrailerMounting.Mounted;
        // It has to sit on the same object as the VehicleTrailer: the tool looks for the trailer
        // there, and the director looks for the tool there to show the work button.
        go.AddComponent<TrackWorkTool>().WorkPoint = work.transform;
        return tr;
    }
}

/// <summary>Where the track's vehicles carry their tow hook (vehicle frame).</summary>
internal sealed class TrackHitch : Behaviour
{
    /// <summary>
    /// Only the horizontal place counts for coupling: reach is measured in X and Z, and the snap
    /// cancels the hook's height. A vehicle without this component couples at its root.
    /// </summary>
    public Vector3 Hook;
}

/// <summary>The plough's demonstration work: while on, it lays furrow marks behind its working point.</summary>
internal sealed class TrackWorkTool : Behaviour
{
    /// <summary>
    /// Marks are at least 1 m apart, so the trail covers at least 1500 m of work before the oldest
    /// ones disappear.
    /// </summary>
    public const int MaxMarks = 1500;

    public Transform? WorkPoint;
    /// <summary>
    /// Flipped by the director's ToggleWork and cleared by it before a detach, so a plough coupled
    /// again starts idle.
    /// </summary>
    public bool Working;

    private readonly Queue<GameObject> _marks = new();
    /// <summary>
    /// World position of the newest mark. It is kept when work stops, so resuming within 1 m of it
    /// lays nothing until the plough has moved on.
    /// </summary>
    private Vector3 _last;
    private Material? _soil;

    private void FixedUpdate()
    {
        if (!Working || WorkPoint is null) return;
        var tr = GetComponent<VehicleTrailer>();
        if (tr is null || !tr.IsAttached) return;
        var p = WorkPoint.position;
        // The squared distance is compared with 1, so a mark needs 1 m of travel; at that spacing
        // the 1.4 m long marks overlap by 0.4 m and read as one strip.
        if (Vector3.DistanceSquared(p, _last) < 1f) return;
        _last = p;
        _soil ??= new Material(Shader.Find("Standard")) { color = new Color(0.3f, 0.2f, 0.12f, 1f) };
        var mark = Primitives.Create(PrimitiveType.Cube, "Furrow", _soil, withCollider: false);
        // The height is fixed instead of taken from the working point: 0.02 thick around 0.03, the
        // mark's underside meets the field's top at 0.02.
        mark.transform.SetPositionAndRotation(new Vector3(p.X, 0.03f, p.Z), transform.rotation);
        mark.transform.localScale = new Vector3(2.2f, 0.02f, 1.4f);
        _marks.Enqueue(mark);
        // The new mark is queued first, so the count peaks at 1501 and the oldest, at the head of
        // the queue, is destroyed to return to 1500.
        if (_marks.Count > MaxMarks) Destroy(_marks.Dequeue());
    }
}
