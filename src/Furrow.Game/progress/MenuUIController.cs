using System.Collections;
using Furrow.Engine;
using Furrow.Engine.UI;

/// <summary>
/// The main menu's controller, kept for the whole run: it counts menu entries, opens the rate prompt, asks for
/// the menu interstitial after gameplay, loads the gameplay scene and its two map scenes behind the loading
/// overlay, and shows the menu again when the player comes back.
/// </summary>
public partial class MenuUIController : Behaviour
{
    public const string FirstEnterKey = "FirstEnter";
    public const string CanShowRateUsKey = "CanShowRateUS";
    public const string FromGamePlayKey = "FromGamePlay";
    public const string SecondMapScene = "Map0_B";

    public static MenuUIController? instance;

    public GameObject?[] mainMenuUI = Array.Empty<GameObject?>();
    public GameObject? loadingPanel;
    public Text? loadingText;
    public GameObject? ratePanel;
    public bool loadingDone;

    public static MenuUIController? Instance => instance;

    static MenuUIController()
    {
        World.WorldReset += _ => instance = null;
    }

    private void Start()
    {
        // A controller from a later visit to the menu yields to the one kept from the first, but still counts the visit.
        if (instance.IsAlive() && !ReferenceEquals(instance, this)) Destroy(gameObject);
        else instance = this;
        DontDestroyOnLoad(gameObject);

        int entries = PlayerPrefs.GetInt(FirstEnterKey, 0) + 1;
        PlayerPrefs.SetInt(FirstEnterKey, entries);
        if (entries >= 2 && PlayerPrefs.GetInt(CanShowRateUsKey, 0) == 0) ratePanel?.SetActive(true);

        if (PlayerPrefs.GetInt(FromGamePlayKey, 0) == 1)
        {
            Singleton<AdServiceManager>.Instance.ShowInterstitial("INT_MAINMENU", true);
            Debug.Log("Interstitial");
        }
    }

    public void LoadScenes(string sceneName)
    {
        if (sceneName == "GamePlay") PlayerPrefs.SetInt(FromGamePlayKey, 0);
        StartCoroutine(LoadRoutine(sceneName));
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        loadingPanel?.SetActive(true);
        foreach (var panel in mainMenuUI) panel?.SetActive(false);
        while (!op.isDone)
        {
            ShowProgress(LoadingText.Scene, op.progress);
            yield return null;
        }
    }

    public void LoadAdditionalMap(string sceneName) => StartCoroutine(MapRoutine(sceneName));

    private IEnumerator MapRoutine(string sceneName)
    {
        loadingDone = false;
        var op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        loadingPanel?.SetActive(true);
        while (!op.isDone)
        {
            ShowProgress(LoadingText.Map, op.progress);
            yield return null;
        }
        yield return SecondMapRoutine();
        loadingPanel?.SetActive(false);
    }

    private IEnumerator SecondMapRoutine()
    {
        // The scenery part always follows the map, whichever map was asked for.
        var op = SceneManager.LoadSceneAsync(SecondMapScene, LoadSceneMode.Additive);
        while (true)
        {
            if (op.isDone)
            {
                loadingDone = true;
                yield break;
            }
            ShowProgress(LoadingText.Map, op.progress);
            yield return null;
        }
    }

    private void ShowProgress(string prefix, float progress)
    {
        if (loadingText is not null) loadingText.text = LoadingText.Format(prefix, progress);
    }

    /// <summary>Shows the first menu panel once "MainMenu" is the active scene.</summary>
    public void showMenuUI() => StartCoroutine(ShowMenuRoutine());

    private IEnumerator ShowMenuRoutine()
    {
        yield return new WaitUntil(() => SceneManager.GetActiveScene().name == "MainMenu");
        if (mainMenuUI.Length > 0) mainMenuUI[0]?.SetActive(true);
        yield return null;
    }
}
