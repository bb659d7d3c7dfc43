using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Sandbox;

/// <summary>
/// A small scene that proves the renderer and the UI end to end: a ground with a worked mask, boxes, a box
/// steered with WASD or the arrows that works the ground it drives over, and a canvas with a text, a button and
/// a slider. The bench variant adds 2,000 boxes and paints a 70 × 70 texel patch of the mask every frame.
/// </summary>
internal static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string BenchName = "SandboxBench";
    public const int MaskSize = 1024;
    public const float GroundSize = 50f;

    public static void Register()
    {
        SceneManager.Register(Name, () => Build(bench: false));
    }

    public static void RegisterBench()
    {
        SceneManager.Register(BenchName, () => Build(bench: true));
    }

    private static IEnumerable<float> Build(bool bench)
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.52f);
        RenderSettings.skyColor = new Color(0.56f, 0.74f, 0.9f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 0.9f;
        light.color = new Color(1f, 0.97f, 0.9f);
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 300f;
        cam.transform.position = new Vector3(0f, 12f, -20f);
        cam.transform.LookAt(new Vector3(0f, 0f, 0f));
        yield return 0.2f;

        // The ground: two generated soil looks blended by the worked mask, like a field.
        var mask = new RenderTexture(MaskSize, MaskSize, 0, RenderTextureFormat.ARGBFloat) { name = "Sandbox mask" };
        mask.Create();
        mask.Clear(Color.black);
        var groundMat = new Material(Shader.Find("Standard")) { name = "Sandbox ground" };
        groundMat.SetTexture("_GroundTex", SandboxArt.Soil(new Color32(104, 140, 64, 255), new Color32(88, 122, 52, 255), stripes: false));
        groundMat.SetTexture("_NewGroundTex", SandboxArt.Soil(new Color32(122, 86, 54, 255), new Color32(92, 62, 38, 255), stripes: true));
        groundMat.SetTexture("_Splat", mask);
        groundMat.SetTextureScale("_GroundTex", new Vector2(8f, 8f));
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", groundMat, withCollider: false);
        ground.transform.localScale = new Vector3(GroundSize / 10f, 1f, GroundSize / 10f);
        yield return 0.4f;

        var crateTex = SandboxArt.Crate();
        var crateMat = new Material(Shader.Find("Standard")) { name = "Crate", mainTexture = crateTex };
        var rng = new Random(7);
        int boxes = bench ? 2000 : 12;
        for (int i = 0; i < boxes; i++)
        {
            var box = Primitives.Create(PrimitiveType.Cube, $"Box {i}", crateMat, withCollider: false);
            float x, z;
            if (bench) { x = (i % 50 - 24.5f) * 0.95f; z = (i / 50 - 19.5f) * 1.2f; }
            else { x = (float)(rng.NextDouble() * 36 - 18); z = (float)(rng.NextDouble() * 36 - 18); }
            float s = bench ? 0.6f : 0.8f + (float)rng.NextDouble();
            box.transform.position = new Vector3(x, s * 0.5f, z);
            box.transform.localScale = new Vector3(s);
            box.transform.rotation = Mathf.Euler(0f, (float)(rng.NextDouble() * 90), 0f);
        }
        yield return 0.7f;

        var playerMat = new Material(Shader.Find("Standard")) { name = "Player", color = new Color(0.95f, 0.35f, 0.15f) };
        var player = Primitives.Create(PrimitiveType.Cube, "Player box", playerMat, withCollider: false);
        player.transform.position = new Vector3(0f, 0.6f, -6f);
        player.transform.localScale = new Vector3(1.2f, 1.2f, 2f);
        var mover = player.AddComponent<SandboxMover>();
        mover.mask = mask;
        mover.bench = bench;
        player.AddComponent<SandboxQuitHook>();
        var marker = Primitives.Create(PrimitiveType.Sphere, "Beacon", new Material(Shader.Find("Standard")) { color = new Color(1f, 0.85f, 0.2f) }, withCollider: false);
        marker.transform.SetParent(player.transform, false);
        marker.transform.localPosition = new Vector3(0f, 0.8f, 0.3f);
        marker.transform.localScale = new Vector3(0.5f, 0.5f / 1.2f, 0.5f / 2f);
        var exhaust = new GameObject("Exhaust");
        exhaust.transform.SetParent(player.transform, false);
        exhaust.transform.localPosition = new Vector3(0.35f, 0.6f, -0.7f);
        exhaust.transform.localRotation = Mathf.Euler(-90f, 0f, 0f);
        var smoke = exhaust.AddComponent<ParticleSystem>();
        smoke.startColor = new Color(0.9f, 0.9f, 0.9f, 0.8f);
        smoke.endColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        smoke.rateOverTime = 15f;
        smoke.startSpeed = 1.5f;
        smoke.Play();

        var post = Primitives.Create(PrimitiveType.Cylinder, "Post", new Material(Shader.Find("Standard")) { color = new Color(0.4f, 0.6f, 0.95f) }, withCollider: false);
        post.transform.position = new Vector3(5f, 1f, -3f);

        // A mirror camera behind the player, shown in the corner through a raw image.
        var mirror = new RenderTexture(256, 144, 16) { name = "Sandbox mirror" };
        var mirrorCam = new GameObject("Mirror camera") { tag = "MirrorCamera" };
        mirrorCam.transform.SetParent(player.transform, false);
        mirrorCam.transform.localPosition = new Vector3(0f, 1.5f, -0.5f);
        mirrorCam.transform.localRotation = Mathf.Euler(10f, 180f, 0f);
        var mc = mirrorCam.AddComponent<Camera>();
        mc.targetTexture = mirror;
        mc.fieldOfView = 60f;
        // The benchmark measures the main view; the mirror would draw the 2,000 boxes a second time.
        mc.enabled = !bench;

        // A strip already worked, so the ground blend shows from the first frame.
        mask.Fill(new RectInt(300, 380, 420, 60), Color.red);

        SandboxUi.Build(bench, mirror, crateTex);
        yield return 1f;
    }
}

/// <summary>Steers its object over the ground with the engine's axes and works the mask under it.</summary>
internal sealed class SandboxMover : Behaviour
{
    public const int BrushTexels = 70;
    public float speed = 6f;
    public float turnSpeed = 120f;
    public RenderTexture? mask;
    public bool bench;
    private int _benchStep;

    private void Update()
    {
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        transform.Rotate(0f, h * turnSpeed * Time.deltaTime, 0f);
        var p = transform.position + transform.forward * (v * speed * Time.deltaTime);
        float lim = SandboxScene.GroundSize * 0.5f - 1f;
        p.X = Math.Clamp(p.X, -lim, lim);
        p.Z = Math.Clamp(p.Z, -lim, lim);
        transform.position = p;
        if (mask is null) return;
        if (bench)
        {
            // Walks a 70 × 70 patch across the mask, one new place each frame.
            int cols = (SandboxScene.MaskSize - BrushTexels) / 16;
            int x = _benchStep % cols * 16, y = _benchStep / cols * 16 % (SandboxScene.MaskSize - BrushTexels);
            _benchStep++;
            mask.Fill(new RectInt(x, y, BrushTexels, BrushTexels), _benchStep / cols % 2 == 0 ? Color.red : Color.black);
        }
        else if (v != 0f || h != 0f) Paint(p);
    }

    private void Paint(Vector3 world)
    {
        // The plane's texture (0, 0) is at its -X, -Z corner.
        float u = world.X / SandboxScene.GroundSize + 0.5f, w = world.Z / SandboxScene.GroundSize + 0.5f;
        int brush = 24;
        int x = (int)(u * SandboxScene.MaskSize) - brush / 2, y = (int)(w * SandboxScene.MaskSize) - brush / 2;
        mask!.Fill(new RectInt(x, y, brush, brush), Color.red);
    }
}

/// <summary>Leaves a trace at quit, so a test can tell the quit hooks ran after a signal or a window close.</summary>
internal sealed class SandboxQuitHook : Behaviour
{
    public const string LogLine = "Sandbox: quit hook ran";
    public const string PrefsKey = "SandboxQuitCount";

    private void OnApplicationQuit()
    {
        PlayerPrefs.SetInt(PrefsKey, PlayerPrefs.GetInt(PrefsKey) + 1);
        Debug.Log(LogLine);
    }
}
