using _Trevane.Scripts.GlobalManager;
using _Trevane.Scripts.ScriptibleObjects;
using _Trevane.Scripts.Util;
using Furrow.Engine;

namespace Furrow.Game.Progress;

/// <summary>What the build's resource folder and start-up hooks hold for the progress store. Call once per process.</summary>
public static class ProgressContent
{
    /// <summary>The lifecycle template: one persistent quit saver per run.</summary>
    public static readonly Prefab LifeCycleTemplate = new("LifeCycle", root => root.AddComponent<ExitGameLifeCycle>());

    private static bool s_registered;

    public static void Register()
    {
        // The hook list outlives worlds; registering twice would load (and place the saver) twice.
        if (s_registered) return;
        s_registered = true;
        Resources.Register(SaveKeys.Utilities, () => new LifeCycleGame(LifeCycleTemplate));
        GameCurrencyManager.RegisterLoadHook();
    }
}
