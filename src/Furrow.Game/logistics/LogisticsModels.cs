using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;
using UnloadPoint = Orvanta.FarmData.Point;
using static Furrow.Facilities.Vehicles.ModelParts;

namespace Furrow.Game.Logistics;

/// <summary>
/// The procedural models of the harvest chain: a tractor with its hitch, a cargo trailer that shows its load and
/// tips it at a sale, a harvester whose unload pipe swings out over the trailer and pours grain, and the roadside
/// zones with their signs. Roots stand on the ground and face +Z.
/// </summary>
public static class LogisticsModels
{
    /// <summary>Root (axle) to drawbar eye of the cargo trailer.</summary>
    public const float Drawbar = 4.3f;

    /// <summary>The tractor's hook, vehicle frame.</summary>
    public static readonly Vector3 Hook = new(0f, 0.6f, -2.05f);


    private static readonly Color Dark = new(0.1f, 0.1f, 0.1f, 1f);



    private static GameObject Child(Transform parent, string name, Vector3 at, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag is not null) go.tag = tag;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    private static BoxCollider Trigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return box;
    }

    /// <summary>
    /// A tractor: its attachment collider (tag "Vehicle_Attach") on the hook, and its attachment point one drawbar
    /// behind the hook, where a trailer's axle goes when it couples.
    /// </summary>
    public static VehicleController Tractor(string name, Vector3 at, float yaw, out GameObject attachmentPoint)
    {
        // The vehicle package's tractor (its hook sits at Hook), in this scene's green.
        var v = TrackScene.BuildTractor(name, at, yaw, new Color(0.2f, 0.55f, 0.15f, 1f));
        var t = v.transform;
        Trigger(Child(t, "AttachCollider", Hook, TrailerAttachPoint.VehicleAttachTag), new Vector3(0.8f, 1f, 0.8f));
        attachmentPoint = Child(t, "AttachmentPoint", new Vector3(0f, 0f, Hook.Z - Drawbar));
        return v;
    }

    /// <summary>
    /// A two-wheel cargo trailer: root on its axle, drawbar eye ahead with the attach trigger, unload collider over
    /// the bed, a cargo tank whose three loads sit in the bed, and a bed that tips while a sale runs.
    /// </summary>
    public static VehicleTrailer CargoTrailer(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var t = go.transform;
        var red = Paint(new Color(0.7f, 0.15f, 0.1f, 1f));
        var dark = Paint(Dark);
        Part(t, "Drawbar", PrimitiveType.Cube, new Vector3(0f, 0.6f, 3.3f), new Vector3(0.16f, 0.16f, 2.1f), dark);
        Part(t, "Chassis", PrimitiveType.Cube, new Vector3(0f, 0.75f, 0.3f), new Vector3(1.4f, 0.2f, 4.6f), dark);
        Wheel(t, "WheelL", new Vector3(-1.25f, 0.55f, 0f), 1.1f, 0.4f, dark);
        Wheel(t, "WheelR", new Vector3(1.25f, 0.55f, 0f), 1.1f, 0.4f, dark);

        // The bed pivots on its rear edge; everything in it tips with it.
        var bed = Child(t, "Bed", new Vector3(0f, 0.9f, -2.0f));
        var b = bed.transform;
        Part(b, "Floor", PrimitiveType.Cube, new Vector3(0f, 0.1f, 2.3f), new Vector3(2.4f, 0.2f, 4.8f), red);
        Part(b, "WallL", PrimitiveType.Cube, new Vector3(-1.15f, 0.6f, 2.3f), new Vector3(0.1f, 0.9f, 4.8f), red);
        Part(b, "WallR", PrimitiveType.Cube, new Vector3(1.15f, 0.6f, 2.3f), new Vector3(0.1f, 0.9f, 4.8f), red);
        Part(b, "WallF", PrimitiveType.Cube, new Vector3(0f, 0.6f, 4.65f), new Vector3(2.4f, 0.9f, 0.1f), red);
        Part(b, "WallB", PrimitiveType.Cube, new Vector3(0f, 0.6f, -0.05f), new Vector3(2.4f, 0.9f, 0.1f), red);
        var hays = Heap(b, "hays", new Color(0.9f, 0.75f, 0.3f, 1f));
        var pamant = Heap(b, "pamant", new Color(0.4f, 0.27f, 0.15f, 1f));
        var logs = Child(b, "logs", Vector3.Zero);
        var bark = Paint(new Color(0.45f, 0.3f, 0.18f, 1f));
        for (int i = 0; i < 5; i++)
        {
            float x = -0.8f + (i % 3) * 0.8f + (i >= 3 ? 0.4f : 0f);
            float y = 0.55f + (i >= 3 ? 0.6f : 0f);
            Part(logs.transform, "Log" + i, PrimitiveType.Cylinder, new Vector3(x, y, 2.3f), new Vector3(0.65f, 2.3f, 0.65f), bark, new Vector3(90f, 0f, 0f));
        }
        logs.SetActive(false);

        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2500f;
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.2f, 0.3f);
        box.size = new Vector3(2.4f, 1.6f, 4.8f);
        var hinge = go.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0f, 0f, Drawbar);
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -70f, max = 70f };
        var trailer = go.AddComponent<VehicleTrailer>();
        trailer.ImplementId = TrailerCoupling.CargoTrailerToolId;
        trailer.TowLength = Drawbar;

        var tool = go.AddComponent<DrawTracks>();
        tool.id = TrailerCoupling.CargoTrailerToolId;
        tool.remorca = true;
        var tank = go.AddComponent<FillAmount>();
        tank.remorca = true;
        tank.hays = hays;
        tank.pamant = pamant;
        tank.logs = logs;
        tank.animator = go.AddComponent<Animator>();
        tank.animator.runtimeAnimatorController = TipperController();
        tank.unloadParticles = Pour(Child(t, "Dust", new Vector3(0f, 1.2f, -2.6f)), new Color(0.85f, 0.75f, 0.45f, 1f), new Vector3(160f, 0f, 0f));

        Trigger(Child(t, "UnloadCollider", new Vector3(0f, 1.4f, 0.3f), UnloadPoint.TrailerUnloadTag), new Vector3(2f, 1.2f, 4f));
        // From just ahead of the eye back to the bed, so a tractor stopped by the bed still reaches it.
        var eye = Child(t, "AttachTrigger", new Vector3(0f, 0.6f, Drawbar - 0.6f));
        Trigger(eye, new Vector3(2f, 1.5f, 3.6f));
        eye.AddComponent<TrailerAttachPoint>();
        return trailer;
    }

    private static GameObject Heap(Transform bed, string name, Color c)
    {
        var heap = Part(bed, name, PrimitiveType.Sphere, new Vector3(0f, 0.55f, 2.3f), new Vector3(2.2f, 0.9f, 4.6f), Paint(c));
        heap.SetActive(false);
        return heap;
    }

    private static AnimatorController TipperController()
    {
        var c = new AnimatorController("Tipper");
        c.AddState("Idle", 0f);
        var tip = c.AddState("unload", 1.2f);
        tip.Track("Bed").Rotation(0f, Vector3.Zero).Rotation(1.2f, new Vector3(-35f, 0f, 0f));
        var back = c.AddState("return", 1.2f);
        back.Track("Bed").Rotation(0f, new Vector3(-35f, 0f, 0f)).Rotation(1.2f, Vector3.Zero);
        c.defaultState = "Idle";
        return c;
    }

    private static ParticleSystem Pour(GameObject at, Color c, Vector3 euler)
    {
        at.transform.localRotation = Mathf.Euler(euler);
        var ps = at.AddComponent<ParticleSystem>();
        ps.startColor = c;
        ps.endColor = new Color(c.r, c.g, c.b, 0f);
        ps.startSize = 0.25f;
        ps.endSize = 0.5f;
        ps.startLifetime = 1.1f;
        ps.startSpeed = 1.5f;
        ps.rateOverTime = 80f;
        ps.maxParticles = 300;
        ps.gravityModifier = 0.6f;
        ps.coneAngle = 12f;
        ps.shapeRadius = 0.15f;
        return ps;
    }

    /// <summary>
    /// A parked harvester with its grain tank, and on its left its unload point (tag "point_unload_combine"):
    /// the trigger a trailer drives into under the pipe, with a ground mark. The pipe swings out while it unloads
    /// and pours grain from its end.
    /// </summary>
    public static UnloadPoint Harvester(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var t = go.transform;
        var yellow = Paint(new Color(0.85f, 0.7f, 0.1f, 1f));
        var dark = Paint(Dark);
        Part(t, "Body", PrimitiveType.Cube, new Vector3(0f, 1.9f, -0.5f), new Vector3(3.0f, 2.4f, 6.5f), yellow);
        Part(t, "Tank", PrimitiveType.Cube, new Vector3(0f, 3.6f, -0.8f), new Vector3(2.6f, 1.0f, 3.0f), yellow);
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 3.5f, 2.1f), new Vector3(2.0f, 1.6f, 1.6f), Paint(new Color(0.6f, 0.8f, 0.9f, 1f)));
        Part(t, "Header", PrimitiveType.Cube, new Vector3(0f, 0.7f, 4.0f), new Vector3(7.0f, 0.8f, 1.4f), Paint(new Color(0.7f, 0.55f, 0.1f, 1f)));
        Wheel(t, "WheelFL", new Vector3(-1.7f, 0.9f, 1.5f), 1.8f, 0.7f, dark);
        Wheel(t, "WheelFR", new Vector3(1.7f, 0.9f, 1.5f), 1.8f, 0.7f, dark);
        Wheel(t, "WheelRL", new Vector3(-1.4f, 0.6f, -3.0f), 1.2f, 0.5f, dark);
        Wheel(t, "WheelRR", new Vector3(1.4f, 0.6f, -3.0f), 1.2f, 0.5f, dark);

        // The pipe rests along the body, pointing back, and swings out to the left to unload.
        var arm = Child(t, "PipeArm", new Vector3(-1.3f, 3.9f, -1.0f));
        arm.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
        Part(arm.transform, "Pipe", PrimitiveType.Cube, new Vector3(0f, 0f, 2.9f), new Vector3(0.45f, 0.45f, 5.8f), dark);
        var spout = Child(arm.transform, "Spout", new Vector3(0f, -0.2f, 5.8f));
        var grain = Pour(spout, new Color(0.95f, 0.8f, 0.3f, 1f), new Vector3(90f, 0f, 0f));

        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.9f, 0.3f);
        box.size = new Vector3(3.2f, 3.8f, 8f);
        var tank = go.AddComponent<FillAmount>();
        tank.remorca = false;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = PipeController();

        var zone = Child(t, "UnloadPoint", new Vector3(-7.1f, 1f, -1.0f), "point_unload_combine");
        Trigger(zone, new Vector3(3.5f, 3f, 5f));
        Part(zone.transform, "Mark", PrimitiveType.Cube, new Vector3(0f, -0.97f, 0f), new Vector3(3.5f, 0.02f, 5f), Paint(new Color(0.95f, 0.85f, 0.2f, 1f)));
        var point = zone.AddComponent<UnloadPoint>();
        point.vehicle = tank;
        point.animator = animator;
        point.unloadParticles = grain;
        return point;
    }

    private static AnimatorController PipeController()
    {
        var c = new AnimatorController("Pipe");
        c.AddState("Folded", 0f);
        var open = c.AddState("Unloading", 1.5f);
        open.Track("PipeArm").Rotation(0f, new Vector3(0f, 180f, 0f)).Rotation(1.5f, new Vector3(0f, 270f, 0f));
        var fold = c.AddState("Returning", 1.5f);
        fold.Track("PipeArm").Rotation(0f, new Vector3(0f, 270f, 0f)).Rotation(1.5f, new Vector3(0f, 180f, 0f));
        fold.Then("Folded");
        // A "return" with the pipe already folded (a trailer passing by) is used up where it stands.
        c.AddTrigger("unload", "Unloading").AddTrigger("return", "Returning", "Unloading").AddTrigger("return", "Folded", "Folded");
        c.defaultState = "Folded";
        return c;
    }

    /// <summary>A sign on two posts facing −Z (towards whoever drives up from the south), its board painted with the lines.</summary>
    public static GameObject Sign(string name, Vector3 at, float yaw, Color board, params string[] lines)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var t = go.transform;
        var wood = Paint(new Color(0.35f, 0.25f, 0.15f, 1f));
        var tex = SignTexture.Paint(name, new Color32(255, 255, 255, 255), new Color32(20, 20, 20, 255), lines);
        float w = 4.4f, h = w * tex.height / tex.width;
        Part(t, "PostL", PrimitiveType.Cube, new Vector3(-w * 0.4f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f), wood);
        Part(t, "PostR", PrimitiveType.Cube, new Vector3(w * 0.4f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f), wood);
        Part(t, "Board", PrimitiveType.Cube, new Vector3(0f, 2.4f + h / 2f, 0.06f), new Vector3(w + 0.3f, h + 0.3f, 0.1f), Paint(board));
        var face = new Material(Shader.Find("Standard")) { color = Color.white, mainTexture = tex };
        Part(t, "Face", PrimitiveType.Quad, new Vector3(0f, 2.4f + h / 2f, -0.1f), new Vector3(w, h, 1f), face);
        return go;
    }

    /// <summary>A flat concrete pad on the ground (drawn only; vehicles drive over it).</summary>
    public static GameObject Pad(string name, Vector3 at, Vector3 size, Color c)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, Paint(c), withCollider: false);
        go.transform.position = at + new Vector3(0f, 0.02f, 0f);
        go.transform.localScale = new Vector3(size.X, 0.04f, size.Z);
        return go;
    }
}
