using System.Collections;
using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Progress;

namespace Orvanta.FarmData;

/// <summary>
/// The gameplay HUD: the crop choice, the play-time clock, the no-money message, pause, the way back to the
/// menu with its loading overlay, and the widgets other gameplay parts show and hide (unload points, fuel offer).
/// </summary>
public partial class UIController : Behaviour
{
    public enum TypeOfPlant { wheat = 0, corn = 1, sunflower = 2, oat = 3 }

    public static UIController? instance;

    public Pamint? currentFarm;
    public GameObject? HarvestUI;
    public GameObject? GetNewVehicleToContinueUI;
    public GameObject[] combinaUnloadPoint = Array.Empty<GameObject>();
    public GameObject? fuelStation;
    public Button? refillButton;
    public Button? cancelRefillButton;
    public Text? refillText;
    public Text? timerText;
    public GameObject? loadingPanel;
    public Text? loadingText;
    public Orvanta.MapController.Map? map;
    public TypeOfPlant typeOfPlant;

    private int Minutes;
    private int Seconds;
    private float m_leftTime;

    /// <summary>The text last written to the clock, so an unchanged second writes nothing.</summary>
    private string _shownTime = "";

    /// <summary>The registered HUD; none before its first frame, and none once it is gone with its scene.</summary>
    public static UIController? Instance => instance.IsAlive() ? instance : null;

    static UIController()
    {
        World.WorldReset += _ => instance = null;
    }

    private void Awake()
    {
        m_leftTime = Minutes * 60 + Seconds;
    }

    private void Start()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this)) Destroy(gameObject);
        else instance = this;

        combinaUnloadPoint = GameObject.FindGameObjectsWithTag("point_unload_combine");
        // Hidden until a cargo trailer is coupled; one coupled from the start keeps them shown.
        bool cargo = TrailerCoupling.AnyCargoTrailerCoupled();
        foreach (var point in combinaUnloadPoint) point.SetActive(cargo);
        map = FindObjectOfType<Orvanta.MapController.Map>();
    }

    private void Update()
    {
        if (!timerText.IsAlive()) return;
        m_leftTime += Time.deltaTime;
        Minutes = (int)MathF.Floor(m_leftTime / 60f);
        Seconds = (int)MathF.Floor(m_leftTime % 60f);
        string shown = ClockText(m_leftTime, Minutes, Seconds);
        if (shown == _shownTime && timerText.text == shown) return;
        _shownTime = shown;
        timerText.text = shown;
    }

    /// <summary>Minutes unpadded, seconds as two digits; "0:00" before any time has run.</summary>
    public static string ClockText(float leftTime, int minutes, int seconds)
        => leftTime > 0f
            ? minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture)
            : "0:00";

    public void ShowHarvestUI(bool value) => HarvestUI?.SetActive(value);

    public void ShowNewVehicleUI(bool value) => GetNewVehicleToContinueUI?.SetActive(value);

    /// <summary>A crop button's choice for the field being sown; an unknown crop keeps the field's crop.</summary>
    public void SelectWhatToPlant(string selectplant)
    {
        var farm = currentFarm;
        if (!farm.IsAlive()) return;
        farm.currentTimeGrowing = 0f;
        Pamint.TypeOfPlant? kind = selectplant switch
        {
            "wheat" => Pamint.TypeOfPlant.wheat,
            "corn" => Pamint.TypeOfPlant.corn,
            "sunflower" => Pamint.TypeOfPlant.sunflower,
            "oat" => Pamint.TypeOfPlant.oat,
            _ => null,
        };
        if (kind is { } k)
        {
            farm.typeOfPlant = k;
            farm.plantGrowed = false;
            farm.plantSelected = true;
        }
        farm.plantPlanted = false;
        farm.canContinue = true;
        HarvestUI?.SetActive(false);
    }

    /// <summary>Leaves the gameplay scene (usually for "MainMenu") behind the loading overlay.</summary>
    public void LoadScenes(string sceneName)
    {
        if (sceneName == "MainMenu") PlayerPrefs.SetInt("FromGamePlay", 1);
        // Whoever held the pause, the next scene starts with time running.
        PauseStack.ReleaseAll();
        StartCoroutine(LoadRoutine(sceneName));
    }

    private IEnumerator LoadRoutine(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        loadingPanel?.SetActive(true);
        var menu = MenuUIController.Instance;
        if (menu.IsAlive()) menu.showMenuUI();
        while (!op.isDone)
        {
            if (loadingText is not null) loadingText.text = LoadingText.Format(LoadingText.Scene, op.progress);
            yield return null;
        }
    }

    /// <summary>Shows "NOT ENOUGH MONEY"; the close button is bound again to hide it.</summary>
    public void NoMoney()
    {
        var popUp = Orvanta.PopUpSystem.PopUpSystem.Instance;
        if (popUp is null) return;
        popUp.SetMessage("NOT ENOUGH MONEY");
        popUp.Show();
        if (popUp.closeUiButton is null) return;
        popUp.closeUiButton.onClick.RemoveAllListeners();
        popUp.closeUiButton.onClick.AddListener(HidePopUp);
    }

    private static void HidePopUp()
    {
        Orvanta.PopUpSystem.PopUpSystem.Instance?.Hide();
    }

    /// <summary>The pause button's hold on the game's one pause; time runs again once no other panel holds it either.</summary>
    public void SetPause(bool pause)
    {
        if (pause) PauseStack.Pause(this);
        else PauseStack.Resume(this);
    }
}
