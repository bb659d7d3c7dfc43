/*
 * Runs an action once after a delay, or drops it if stopped first. Create pairs a timer with a new
 * object whose FrameHook calls Update each frame; expiry and StopTimer both end in DestroySelf.
 * The static list is what StopTimer searches, and it counts only while initObject is alive.
 */
using Furrow.Engine;

namespace Orvanta.Scriptable;

/// <summary>
/// A one-shot delayed action on game time. Each live timer has its own object whose <see cref="FrameHook"/>
/// steps it every frame, so a scene change takes the pending timers with it.
/// </summary>
public class FunctionTimer
{
    private static List<FunctionTimer> activeTimerList = new();
    /// <summary>
    /// Marks whether the list is current: once this object is gone, LiveCount reads 0 and
    /// InitIfNeeded starts a new list.
    /// </summary>
    private static GameObject? initObject;

    private readonly Action action;
    private float timer;
    private readonly string? timerName;
    private readonly GameObject timerObject;
    private bool isDestroyed;

    static FunctionTimer()
    {
        World.WorldReset += _ =>
        {
            initObject = null;
            activeTimerList = new List<FunctionTimer>();
        };
    }

    private FunctionTimer(Action action, float timer, string? timerName, GameObject timerObject)
    {
        this.action = action;
        this.timer = timer;
        this.timerName = timerName;
        this.timerObject = timerObject;
        isDestroyed = false;
    }

    /// <summary>Time left, in seconds of game time.</summary>
    public float TimeLeft => timer;

    public bool IsDestroyed => isDestroyed;

    internal static int LiveCount => initObject.IsAlive() ? activeTimerList.Count : 0;

    public static FunctionTimer Create(Action action, float timer, string? timerName = null)
    {
        // Must come before the Add below, because it may replace the list.
        InitIfNeeded();
        var go = new GameObject("FunctionTimer");
        var hook = go.AddComponent<FrameHook>();
        var t = new FunctionTimer(action, timer, timerName, go);
        hook.onUpdate = t.Update;
        activeTimerList.Add(t);
        return t;
    }

    /// <summary>
    /// Ends every listed timer with exactly this name without running its action; null matches the
    /// unnamed ones.
    /// </summary>
    public static void StopTimer(string? timerName)
    {
        if (!initObject.IsAlive()) return;
        for (int i = 0; i < activeTimerList.Count; i++)
        {
            if (string.Equals(activeTimerList[i].timerName, timerName, StringComparison.Ordinal))
            {
                activeTimerList[i].DestroySelf();
                // DestroySelf removed entry i, so the next one has moved into its place and must
                // be checked too.
                i--;
            }
        }
    }

    public void Update()
    {
        if (isDestroyed) return;
        timer -= Time.deltaTime;
        // Zero is not yet expired: 0.5 s in steps of 0.25 fires on the third step, at -0.25.
        if (timer < 0f)
        {
            // The timer is still listed while its action runs, so StopTimer can find it from
            // there.
            action();
            DestroySelf();
        }
    }

    private static void InitIfNeeded()
    {
        if (initObject.IsAlive()) return;
        initObject = new GameObject("FunctionTimer_InitGameObject");
        activeTimerList = new List<FunctionTimer>();
    }

    private static void RemoveTimer(FunctionTimer functionTimer)
    {
        InitIfNeeded();
        activeTimerList.Remove(functionTimer);
    }

    private void DestroySelf()
    {
        isDestroyed = true;
        EngineObject.Destroy(timerObject);
        RemoveTimer(this);
    }

    /// <summary>Steps its timer once per frame.</summary>
    public class FrameHook : Behaviour
    {
        public Action? onUpdate;

        private void Update()
        {
            onUpdate?.Invoke();
        }
    }
}
