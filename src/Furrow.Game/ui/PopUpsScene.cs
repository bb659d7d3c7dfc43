using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Orvanta.PopUpSystem;
using Color = Furrow.Engine.Color;

namespace Furrow.Game.UI;

/// <summary>
/// "PopUps": the player-interface services on their own, to see and try them. The tutorial opens at the start;
/// buttons on the left show the pop-up, write a channel message, open the rate prompt and restart the tutorial;
/// the free-coins offer sits at the top right with the money beside it. Keys: Enter/Esc close the panel.
/// </summary>
public static class PopUpsScene
{
    public const string Name = "PopUps";

    public static readonly string[] TutorialTexts =
    [
        "Drive with W A S D or the arrow keys. Couple an implement with the attach button.",
        "Switch the tool on with the work button and drive over the field to work it.",
        "Sell the harvest at a sell point to earn money.",
    ];

    public static void Register() => SceneManager.Register(Name, Build);

    private static IEnumerable<float> Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.47f, 0.66f, 0.85f, 1f);
        cameraObject.transform.position = new Vector3(0f, 6f, -12f);
        cameraObject.transform.rotation = Mathf.Euler(20f, 0f, 0f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().type = LightType.Directional;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var ground = Primitives.Create(PrimitiveType.Cube, "Field", new Material(Shader.Find("Standard")) { color = new Color(0.45f, 0.33f, 0.2f, 1f) }, withCollider: false);
        ground.transform.localScale = new Vector3(40f, 0.2f, 40f);
        yield return 0.3f;

        PopUpSystem.Create();
        PopUpMessageBox.Create();
        var rate = RateUsMenu.Create();
        new GameObject("AdServiceManager").AddComponent<AdServiceManager>();
        new GameObject("Attribution").AddComponent<AttributionInit>();
        new GameObject("Screenshot").AddComponent<CreateScreenshot>();
        yield return 0.6f;

        var tutorial = new GameObject("Tutorial");
        tutorial.AddComponent<TutorialManager>();
        for (int i = 0; i < TutorialTexts.Length; i++)
        {
            var step = new GameObject("Step" + i);
            step.transform.SetParent(tutorial.transform);
            var t = step.AddComponent<Tutorial>();
            t.order = i;
            t.explanation = TutorialTexts[i];
        }

        var hud = UIFactory.CreateCanvas("HUD", 10);
        var money = UIFactory.CreateText(hud, "Money", "", new Vector2(-280, -40), new Vector2(260, 44), 30, TextAnchor.MiddleRight, Color.white, AnchorPreset.TopRight);
        money.bold = true;
        hud.gameObject.AddComponent<MoneyReadout>().label = money;
        FreeCoinsButton.Create(hud, new Vector2(-24, -18));
        float y = -24;
        foreach (var (label, action) in new (string, Action)[]
        {
            ("Pop-up", ShowNoMoney),
            ("Message", () => PopUpScriptable.PopUpText = "WRONG VEHICLE"),
            ("Rate us", () => rate.gameObject.SetActive(true)),
            ("Tutorial", () => TutorialManager.Instance?.SetNextTutorial(0)),
        })
        {
            UIFactory.CreateButton(hud, label, label, new Vector2(24, y), new Vector2(200, 52), action, AnchorPreset.TopLeft, 24);
            y -= 64;
        }
        yield return 1f;
    }

    /// <summary>The HUD's way of showing a message: stage, show, then bind the close button to hide.</summary>
    private static void ShowNoMoney()
    {
        var popUp = PopUpSystem.Instance;
        if (popUp is null) return;
        popUp.SetMessage("NOT ENOUGH MONEY")?.Show();
        popUp.closeUiButton?.onClick.RemoveAllListeners();
        popUp.closeUiButton?.onClick.AddListener(() => PopUpSystem.Instance?.Hide());
    }

    /// <summary>Shows the money and follows its change event.</summary>
    private sealed class MoneyReadout : Behaviour
    {
        public Text? label;

        private void OnEnable() => GameCurrencyManager.OnChangeMoney += Refresh;
        private void OnDisable() => GameCurrencyManager.OnChangeMoney -= Refresh;
        private void Start() => Refresh();

        private void Refresh()
        {
            if (label is not null) label.text = "Money: " + GameCurrencyManager.Money;
        }
    }
}
