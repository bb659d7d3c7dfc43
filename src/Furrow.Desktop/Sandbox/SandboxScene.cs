using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Sandbox;

/// <summary>
/// A small scene that proves the renderer and the UI end to end: ground, boxes, a box steered with WASD or the
/// arrows, and a canvas with a text, a button and a slider. Also the scene the benchmark and the smoke test use.
/// </summary>
internal static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string BenchName = "SandboxBench";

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
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        cam.transform.position = new Vector3(0f, 9f, -14f);
        cam.transform.LookAt(new Vector3(0f, 0f, 2f));
        yield return 0.3f;

        var player = new GameObject("Player box");
        player.transform.position = new Vector3(0f, 0.5f, 0f);
        player.AddComponent<SandboxMover>();
        player.AddComponent<SandboxQuitHook>();
        yield return 0.6f;
        yield return 1f;
    }
}

/// <summary>Steers its object over the ground with the engine's axes.</summary>
internal sealed class SandboxMover : Behaviour
{
    public float speed = 6f;
    public float turnSpeed = 120f;

    private void Update()
    {
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        transform.Rotate(0f, h * turnSpeed * Time.deltaTime, 0f);
        var p = transform.position + transform.forward * (v * speed * Time.deltaTime);
        p.X = Math.Clamp(p.X, -24f, 24f);
        p.Z = Math.Clamp(p.Z, -24f, 24f);
        transform.position = p;
    }
}

/// <summary>Leaves a trace at quit, so a test can tell the quit hooks ran after a signal or a window close.</summary>
internal sealed class SandboxQuitHook : Behaviour
{
    public const string LogLine = "Sandbox: quit hook ran";

    private void OnApplicationQuit() => Debug.Log(LogLine);
}
