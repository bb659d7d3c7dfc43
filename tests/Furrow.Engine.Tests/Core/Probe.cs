/*
 * Small behaviours that the engine tests attach to objects to make callbacks and coroutines
 * visible. The engine reaches the private callbacks by name, so renaming one silently ends its
 * calls. Probe reports into one static list shared by all its instances, while the others keep
 * their records on the instance.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal, tagged with its object's name.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Being static, it keeps entries from earlier tests until someone clears it.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Action<Probe>? onUpdate;
    public Action<Probe>? onStart;

    private void Log(string what) => Journal.Add($"{gameObject.name}.{what}");

    private void Awake() => Log("Awake");
    private void OnEnable() => Log("OnEnable");
    private void Start() { Log("Start"); onStart?.Invoke(this); }
    private void FixedUpdate() => Log("FixedUpdate");
    /// <summary>
    /// The entry is written before the hook runs, so what the hook causes is journalled after it.
    /// </summary>
    private void Update() { Log("Update"); onUpdate?.Invoke(this); }
    private void LateUpdate() => Log("LateUpdate");
    private void OnDisable() => Log("OnDisable");
    private void OnDestroy() => Log("OnDestroy");
    private void OnApplicationQuit() => Log("Quit");
    private void OnApplicationPause(bool p) => Log(p ? "Pause" : "Resume");
}

internal sealed class Thrower : Behaviour
{
    public int updates;
    private void Update()
    {
        // Counts before throwing, so the number of calls survives the exception.
        updates++;
        throw new InvalidOperationException("boom");
    }
}

internal sealed class RoutineRunner : Behaviour
{
    public readonly List<string> seen = new();

    /// <summary>
    /// The wait is handed to the engine as it is; a null one means resuming in the next frame.
    /// </summary>
    public IEnumerator Waits(YieldInstruction wait, string tag)
    {
        seen.Add(tag + ":begin");
        yield return wait;
        seen.Add(tag + ":end");
    }

    public IEnumerator Outer()
    {
        seen.Add("outer:begin");
        yield return Inner();
        seen.Add("outer:end");
    }

    private IEnumerator Inner()
    {
        seen.Add("inner:begin");
        yield return null;
        seen.Add("inner:end");
    }

    public IEnumerator Forever()
    {
        while (true)
        {
            // Ticks before yielding, so starting the routine already adds one: after n further
            // frames there are n + 1.
            seen.Add("tick");
            yield return null;
        }
    }
}

internal sealed class Messenger : Behaviour
{
    public object? got;
    public int plainCalls;
    private void Hello(string s) => got = s;
    private void Ping() => plainCalls++;
}
