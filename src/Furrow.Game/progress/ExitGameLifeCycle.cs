using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;

namespace _Trevane.Scripts.Util;

/// <summary>
/// Lives for the whole run and saves the progress store: at quit, and once the player has been in the gameplay
/// scene, also at each scene change and every <see cref="AutosaveSeconds"/> seconds, so a hard kill loses
/// little. Before the first gameplay scene of the run nothing is written early: a missing "Total Vehicles" or
/// "Total Lands" key is how the fleet and the fields tell a first run, and they read it when gameplay starts.
/// </summary>
public class ExitGameLifeCycle : Behaviour
{
    public const string GameplayScene = "GamePlay";
    public const float AutosaveSeconds = 60f;

    private bool playedThisRun;
    private float sinceSave;
    private Scene? shownScene;

    private void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }

    private void Update()
    {
        // A change of the active scene is a change of scene; map parts added to the gameplay scene are not.
        var active = SceneManager.GetActiveScene();
        if (!ReferenceEquals(active, shownScene))
        {
            shownScene = active;
            if (playedThisRun) Save();
            if (active.name == GameplayScene) playedThisRun = true;
        }
        if (!playedThisRun) return;
        sinceSave += Time.unscaledDeltaTime;
        if (sinceSave >= AutosaveSeconds) Save();
    }

    private void Save()
    {
        sinceSave = 0f;
        // Only the settings store's values change here; it writes its file atomically at the end of the frame.
        GameCurrencyManager.SaveGameCurrency();
    }

    private void OnApplicationQuit()
    {
        GameCurrencyManager.SaveGameCurrency();
    }
}
