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

    private void Awake()
    {
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Map parts added to the gameplay scene are not a change of scene.
        if (mode != LoadSceneMode.Single) return;
        if (playedThisRun) Save();
        if (scene.name == GameplayScene) playedThisRun = true;
    }

    private void Update()
    {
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
