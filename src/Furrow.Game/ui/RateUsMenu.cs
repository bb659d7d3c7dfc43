using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Config;
using Furrow.Game.UI;

/// <summary>
/// The panel that asks for a rating of one to five stars. Four or five stars confirmed open the store page
/// (on Android; elsewhere the attempt is only logged). Any answer closes the panel half a second of game time
/// later and records "CanShowRateUS", so the main menu does not offer it again.
/// Keys: 1 to 5 choose stars, Enter confirms, Esc declines.
/// </summary>
public sealed class RateUsMenu : Behaviour
{
    private string googlePlayLink = "";
    private Button? yesButton;
    private Button? noButton;
    public GameObject[] stars = [];
    public Sprite? star_full;
    public Sprite? star_null;
    public int selectedStarts;

    public const float CloseDelay = 0.5f;

    private void Awake()
    {
        yesButton?.onClick.AddListener(RateUsYes);
        noButton?.onClick.AddListener(RateUsNo);
    }

    private void OnEnable() => SetStarsTakeHits(true);

    private void OnDisable()
    {
        SetStarsTakeHits(false);
        Highlight(0);
    }

    private void Update()
    {
        // Esc declines only while the decline button could be pressed (nothing modal above the prompt).
        if (noButton is not null && noButton.IsUsable() && Input.GetKeyDown(KeyCode.Escape)) noButton.onClick.Invoke();
    }

    public void RateStar(int s)
    {
        PlayerPrefs.SetInt("UserRatedUs", s);
        selectedStarts = s;
    }

    /// <summary>Stars before position <paramref name="index"/> show full, the rest empty.</summary>
    public void Highlight(int index)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var img = stars[i].IsAlive() ? stars[i].GetComponent<Image>() : null;
            if (img is not null) img.sprite = i < index ? star_full : star_null;
        }
    }

    public void RateUsYes()
    {
        if (selectedStarts <= 0) return;
        if (selectedStarts > 3)
        {
            Debug.LogError("Oppened LINK");
            if (Application.platform == RuntimePlatform.Android) Application.OpenURL(googlePlayLink);
            else Debug.Log("Store page not opened on " + Application.platform + ": " + googlePlayLink);
            PlayerPrefs.SetInt("RateUs", 0);
            PlayerPrefs.SetInt("RateUs_AppStore", 1);
        }
        StartCoroutine(CloseRateUs(CloseDelay));
    }

    public void RateUsNo()
    {
        Debug.LogError("Oppened Not Link");
        PlayerPrefs.SetInt("RateUs", 0);
        StartCoroutine(CloseRateUs(CloseDelay));
    }

    public IEnumerator CloseRateUs(float t)
    {
        yield return new WaitForSeconds(t);
        gameObject.SetActive(false);
        PlayerPrefs.SetInt("CanShowRateUS", 1);
    }

    private void SetStarsTakeHits(bool on)
    {
        foreach (var s in stars)
            if (s.IsAlive() && s.GetComponent<Image>() is { } img) img.raycastTarget = on;
    }

    /// <summary>
    /// Builds the prompt, hidden, on a canvas of its own above the menu. <paramref name="storePageUrl"/> defaults to
    /// the build's setting ("storePageUrl" in config.json). The caller shows it with <c>gameObject.SetActive(true)</c>.
    /// </summary>
    public static RateUsMenu Create(Transform? parent = null, string? storePageUrl = null, int sortingOrder = 95)
    {
        var canvas = UiLook.OverlayCanvas("RateUsCanvas", parent, sortingOrder);
        var back = UiLook.ModalBackdrop(canvas, "RateUs");
        back.gameObject.SetActive(false);
        var box = UiLook.FramedBox(back, "Panel", new Vector2(660, 400), "RATE US", out _);
        UiLook.Body(box, "Question", "Enjoying the farm? Rate it with the stars.", top: 76, bottom: 272);
        var menu = back.gameObject.AddComponent<RateUsMenu>();
        menu.googlePlayLink = storePageUrl ?? FacilityConfig.Load(Application.persistentDataPath).StorePageUrl ?? "";
        menu.star_full = StarArt.Full;
        menu.star_null = StarArt.Empty;
        menu.stars = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var img = UIFactory.CreateImage(box, "Star" + (i + 1), new Vector2((i - 2) * 104, 4), new Vector2(92, 92), StarArt.Empty, Furrow.Engine.Color.white);
            img.preserveAspect = true;
            var star = img.gameObject.AddComponent<RateStarControl>();
            star.menu = menu;
            star.stars = i + 1;
            var b = img.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            b.shortcut = KeyCode.Alpha1 + i;
            b.onClick.AddPersistentListener(star.Choose);
            menu.stars[i] = img.gameObject;
        }
        UIFactory.CreateText(box, "Keys", "Keys 1 to 5 choose, Enter rates, Esc for not now", new Vector2(0, 100), new Vector2(600, 28), 18,
            TextAnchor.MiddleCenter, UiLook.Hint, AnchorPreset.Bottom);
        menu.noButton = UiLook.ColouredButton(box, "No", "NOT NOW", new Vector2(-130, 24), new Vector2(220, 60), UiLook.Decline);
        menu.yesButton = UiLook.ColouredButton(box, "Yes", "RATE", new Vector2(130, 24), new Vector2(220, 60), UiLook.Confirm, shortcut: KeyCode.Return);
        return menu;
    }
}
