/*
 * Builds the machines of the field-work scene and paints its ground textures in code. Plough and
 * Combine follow the same path: put the parts together, get a particle effect from Dust, then hand
 * both to Tool, which adds the DrawTracks that works the soil. The plough is itself the tool,
 * while the combine carries its tool on a child header, so vehicle and cutter stay separate
 * objects. GroundImages calls Soil once per stage, and the array position is the stage number.
 * Each call makes new objects or textures, so callers should keep what they get.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;
using static Furrow.Facilities.Vehicles.ModelParts;

namespace Orvanta.FarmData;

/// <summary>The field-work scene's machines and ground looks, built from primitive meshes and small textures made here.</summary>
internal static class FieldWorkModels
{



    /// <summary>The vehicle facility's test tractor, hook at the back.</summary>
    public static VehicleController Tractor(string name, Vector3 at, float yaw)
        => TrackScene.BuildTractor(name, at, yaw, new Color(0.2f, 0.45f, 0.15f, 1f));

    /// <summary>Where a tractor carries its hook (vehicle frame).</summary>
    public static Vector3 HookOf(VehicleController v) => v.GetComponent<TrackHitch>()?.Hook ?? Vector3.Zero;

    /// <summary>
    /// The vehicle facility's three-point plough with the game's tool on it (id 0): a trigger to meet fields, the
    /// working point lifted just above the ground (the brush ray starts there), and dust while working.
    /// </summary>
    public static DrawTracks Plough(string name, Vector3 at, float yaw)
    {
        var go = TrackScene.BuildPlough(name, at, yaw).gameObject;
        // BuildPlough has to supply a child with exactly this name. The "!" only quiets the
        // compiler, so if the child were renamed there, the next line would throw.
        var work = go.transform.Find("WorkPoint")!;
        work.localPosition = new Vector3(0f, 0.3f, -1.6f);
        var dust = Dust(go.transform, new Vector3(0f, 0.3f, -2.2f), new Color(0.45f, 0.33f, 0.2f, 0.8f));
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Centre and size give a box from y 0 to 1.4 and z -2.8 to -0.2, which reaches down to the
        // ground and encloses the work point at z -1.6.
        trigger.center = new Vector3(0f, 0.7f, -1.5f);
        trigger.size = new Vector3(2.4f, 1.4f, 2.6f);
        return Tool(go, 0, work, dust, brushSize: 28f);
    }

    /// <summary>A harvester: its tank (one plant is one unit), and in front the header (tag "Trailer", tool id 3).</summary>
    public static VehicleController Combine(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var body = Paint(new Color(0.85f, 0.7f, 0.1f, 1f));
        var dark = Paint(new Color(0.1f, 0.1f, 0.1f, 1f));
        var glass = Paint(new Color(0.6f, 0.8f, 0.9f, 1f));
        var t = go.transform;
        Part(t, "Body", PrimitiveType.Cube, new Vector3(0f, 1.9f, -0.6f), new Vector3(2.8f, 2.2f, 5.2f), body);
        Part(t, "Cab", PrimitiveType.Cube, new Vector3(0f, 3.4f, 1.3f), new Vector3(1.8f, 1.3f, 1.5f), glass);
        Part(t, "Tank", PrimitiveType.Cube, new Vector3(0f, 3.3f, -1.2f), new Vector3(2.4f, 0.9f, 2.6f), body);
        Part(t, "Pipe", PrimitiveType.Cube, new Vector3(1.9f, 3.4f, -1.4f), new Vector3(2.6f, 0.3f, 0.3f), dark);
        // Each centre height is half the first size figure (0.8 for 1.6, 0.55 for 1.1), which
        // rests the wheel on y 0; change the two together.
        Wheel(t, "WheelFL", new Vector3(-1.45f, 0.8f, 1.2f), 1.6f, 0.6f, dark);
        Wheel(t, "WheelFR", new Vector3(1.45f, 0.8f, 1.2f), 1.6f, 0.6f, dark);
        Wheel(t, "WheelRL", new Vector3(-1.3f, 0.55f, -2.6f), 1.1f, 0.4f, dark);
        Wheel(t, "WheelRR", new Vector3(1.3f, 0.55f, -2.6f), 1.1f, 0.4f, dark);

        // The header is an object of its own because the tag, the trigger and the DrawTracks have
        // to sit on the cutter and not on the whole vehicle.
        var header = new GameObject("Header") { tag = PlantManager.CutterTag };
        header.transform.SetParent(t, false);
        header.transform.localPosition = new Vector3(0f, 0f, 3.2f);
        Part(header.transform, "Table", PrimitiveType.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(5.4f, 0.5f, 1.2f), body);
        Part(header.transform, "Reel", PrimitiveType.Cylinder, new Vector3(0f, 1.1f, 0.2f), new Vector3(0.5f, 2.6f, 0.5f), Paint(new Color(0.75f, 0.15f, 0.1f, 1f)), new Vector3(0f, 0f, 90f));
        var cutter = header.AddComponent<BoxCollider>();
        cutter.isTrigger = true;
        // With the header's offset of 3.2 this trigger runs from z 2.7 to 4.1 in the vehicle
        // frame. The solid body box further down ends at -0.6 + 2.8 = 2.2, so the two don't
        // overlap.
        cutter.center = new Vector3(0f, 0.6f, 0.2f);
        cutter.size = new Vector3(5.4f, 1.2f, 1.4f);
        var work = new GameObject("WorkPoint");
        work.transform.SetParent(header.transform, false);
        work.transform.localPosition = new Vector3(0f, 0.3f, -0.2f);
        var chaff = Dust(header.transform, new Vector3(0f, 1f, -0.8f), new Color(0.9f, 0.8f, 0.45f, 0.8f));
        Tool(header, 3, work.transform, chaff, brushSize: 60f);

        var tank = go.AddComponent<FillAmount>();
        tank.remorca = false;
        go.AddComponent<Rigidbody>().mass = 9000f;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.8f, -0.6f);
        box.size = new Vector3(3.0f, 3.4f, 5.6f);
        var v = go.AddComponent<VehicleController>();
        // Wheelbase repeats the axle distance of the wheels above, 1.2 - (-2.6) = 3.8, so moving
        // an axle means changing it too.
        v.Handling = new HandlingParameters { Wheelbase = 3.8f, Acceleration = 2.2f, MaxSteerAngle = 30f };
        // This point lies inside the cab block, which spans y 2.75 to 4.05 and z 0.55 to 2.05.
        v.CabEye = new Vector3(0f, 3.5f, 1.5f);
        return v;
    }

    /// <summary>
    /// Both tools paint at full strength without an animator, so callers choose only the id, work
    /// point, effect and brush size. The component goes on the object that carries the trigger,
    /// here the plough root or the header.
    /// </summary>
    private static DrawTracks Tool(GameObject go, int id, Transform workPoint, ParticleSystem effect, float brushSize)
    {
        var tool = go.AddComponent<DrawTracks>();
        tool.id = id;
        tool._shader = Shader.Find(GroundBrushShader.ShaderName);
        tool._plug = workPoint;
        tool._brushSize = brushSize;
        tool._brushStrength = 1f;
        tool.hasAnimator = false;
        tool.workingParticles = new ParticleSystem?[] { effect };
        return tool;
    }

    /// <summary>
    /// The position is local to the parent, so the cloud's source moves with the tool. At 30
    /// particles a second living 1.2 seconds, about 36 exist at once, growing and fading to nothing
    /// as they age.
    /// </summary>
    private static ParticleSystem Dust(Transform parent, Vector3 at, Color colour)
    {
        var go = new GameObject("Dust");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.startColor = colour;
        ps.endColor = colour with { a = 0f };
        ps.startSize = 0.5f;
        ps.endSize = 1.4f;
        ps.startLifetime = 1.2f;
        ps.startSpeed = 1.2f;
        ps.rateOverTime = 30f;
        ps.loop = true;
        // Nothing is emitted until something starts the system, so a parked tool raises no dust.
        ps.playOnAwake = false;
        return ps;
    }

    /// <summary>Ground looks by stage: 0 stubble, 1 ploughed furrows, 2 harrowed soil (shown where the mask is red).</summary>
    public static Texture?[] GroundImages() => new Texture?[]
    {
        Soil("stubble", new Color32(150, 130, 70, 255), new Color32(190, 170, 95, 255), 5),
        Soil("ploughed", new Color32(80, 52, 30, 255), new Color32(55, 35, 20, 255), 8),
        Soil("harrowed", new Color32(120, 85, 50, 255), new Color32(100, 70, 40, 255), 3),
    };

    /// <summary>
    /// Paints horizontal bands of the two colours, each "stripe" texels high, with grain over them.
    /// The seed is fixed, so the same arguments give the same picture on every run.
    /// </summary>
    private static Texture2D Soil(string name, Color32 a, Color32 b, int stripe)
    {
        const int size = 128;
        var tex = new Texture2D(size, size, TextureFormat.RGB24, false) { name = name, wrapMode = TextureWrapMode.Repeat };
        var px = new Color32[size * size];
        uint seed = 2166136261u;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // An FNV-style running hash: each texel's value depends on those before it, so
            // changing the loop order changes the grain. The products may overflow and simply
            // wrap, which does no harm to a hash.
            seed = (seed ^ (uint)(x * 73856093 ^ y * 19349663)) * 16777619u;
            // With stripe 8, rows 0-7 take the first colour and 8-15 the second; 128 rows hold 16
            // such bands, so the repeated texture continues the pattern.
            bool band = (y / stripe) % 2 == 0;
            var c = band ? a : b;
            // The top four bits give 0 to 15, so grain runs from -8 to 7. Red and green shift by
            // twice that and blue by once, which tints the grain slightly yellow.
            int grain = (int)(seed >> 28) - 8;
            px[y * size + x] = new Color32(Clamp(c.r + grain * 2), Clamp(c.g + grain * 2), Clamp(c.b + grain), 255);
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A bare cast to byte would wrap, turning 260 into 4, so a bright colour with positive grain
    /// would show dark specks.
    /// </summary>
    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
