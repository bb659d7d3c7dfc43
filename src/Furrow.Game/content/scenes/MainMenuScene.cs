/*
 * Builds the main menu scene step by step, yielding its progress as it goes. Build sets up the
 * camera and the menu controller, then MainPanel makes both the main panel and the farm upgrade
 * panel, since each has a button leading to the other. Swap moves between those two, and the
 * buttons that leave the menu for another scene go through the controller. The money, fleet and
 * level labels each carry a component of their own, so no code here updates them.
 */
using System.Numerics;
using _Trevane.Scripts.TestMoney;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// "MainMenu": the persistent menu controller with its panels (main panel, farm upgrade) and its loading
/// overlay, all under the controller's own object so they outlive the scene; the rate prompt stays with the scene.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>
    /// As an iterator this runs only as far as its caller steps it. The controller has its panels
    /// and overlay by the first yield, but its rate panel only after the second step.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = MenuLook.Backdrop;

        var root = new GameObject("MenuUIController");
        var menu = root.AddComponent<MenuUIController>();
        // Passing the root as parent puts the canvas under the controller's object; a canvas made
        // without it would not go along when the controller outlives the scene.
        var canvas = UIFactory.CreateCanvas("Menu canvas", 90, root.transform);
        var main = MainPanel(canvas, menu, out var farmPanel);
        // Both panels are listed, including the farm upgrade one that starts hidden, so a new
        // full-screen menu panel probably belongs here too.
        menu.mainMenuUI = [main, farmPanel];
        menu.loadingText = MenuLook.LoadingOverlay(canvas, out var loading);
        menu.loadingPanel = loading;
        yield return 0.6f;

        menu.ratePanel = RatePanel();
        MenuLook.PopUps();
        yield return 1f;
    }

    private static GameObject MainPanel(Canvas canvas, MenuUIController menu, out GameObject farmPanel)
    {
        var panel = UIFactory.CreatePanel(canvas, "Main panel", MenuLook.Backdrop);
        MenuLook.Label(panel, "Title", "FURROW", new Vector2(0f, -70f), new Vector2(800f, 90f), 72, MenuLook.Title, AnchorPreset.Top);
        MenuLook.Label(panel, "Subtitle", "a farm of your own", new Vector2(0f, -128f), new Vector2(800f, 36f), 26, MenuLook.Muted, AnchorPreset.Top);
        StatsBar(panel);

        // The main panel must exist by now, because the upgrade panel's back button captures it.
        var farm = FarmUpgradePanel(canvas, panel.gameObject);
        // The local variable is needed as well as the out parameter: C# does not let a lambda
        // capture an out parameter, and the upgrade button's handler uses the panel.
        farmPanel = farm;
        // The text has to match the name the gameplay scene is registered under,
        // GamePlayScene.Name.
        var play = MenuLook.ColumnButton(panel, "Play", "PLAY", 0, 60f, () => menu.LoadScenes("GamePlay"));
        var upgrade = MenuLook.ColumnButton(panel, "Farm upgrade", "FARM UPGRADE", 1, 60f, () => Swap(panel.gameObject, farm));
        // The screen is parented to the controller, so it lives as long as the menu buttons that
        // open it.
        var screen = Belcastor.Settings.SettingsScreen.Create(menu.transform);
        var settings = MenuLook.ColumnButton(panel, "Settings", "SETTINGS", 2, 60f, () => screen.OpenFrom(panel.gameObject));
        var paintFarm = MenuLook.ColumnButton(panel, "Paint farm", "PAINT FARM", 3, 60f, () => menu.LoadScenes(Orvanta.NewFarmSystem.PaintFarmScene.Name));
        var quit = MenuLook.ColumnButton(panel, "Quit", "QUIT", 4, 60f, Application.Quit);
        var coins = FreeCoinsButton.Create(panel, new Vector2(-30f, -30f)).GetComponent<Button>()!;
        MenuLook.Label(panel, "Keys", "Arrows / D-pad: choose    Enter / A: press    Esc / B: back",
            new Vector2(0f, 24f), new Vector2(900f, 30f), 18, MenuLook.Muted, AnchorPreset.Bottom);
        // The order follows the column from top to bottom, with the coins button from the corner
        // added last. The null stands where the upgrade panel passes its back button, as this
        // panel has none.
        MenuLook.Navigate(panel, null, play, upgrade, settings, paintFarm, quit, coins);
        return panel.gameObject;
    }

    /// <summary>Money, fleet, lands and farm level along the top of the menu.</summary>
    private static void StatsBar(Component panel)
    {
        var bar = UIFactory.CreatePanel(panel, "Stats", new Vector2(0f, -190f), new Vector2(900f, 56f), MenuLook.Bar, AnchorPreset.Top);
        Stat<MoneyTest>(bar, "Money", "MONEY", -330f);
        Stat<VehiclesText>(bar, "Vehicles", "VEHICLES", -60f);
        Stat<FarmsText>(bar, "Farms", "FIELDS", 170f);
        // This one has no caption beside it and starts empty, so the level component has to supply
        // the whole text.
        var level = MenuLook.Label(bar, "Farm level", "", new Vector2(360f, 0f), new Vector2(220f, 44f), 24, MenuLook.Body);
        level.gameObject.AddComponent<FarmLevelText>();
    }

    /// <summary>
    /// The type argument decides which figure the label shows. Caption and value sit 60 units
    /// either side of x: for money, x = -330 puts them at -390 and -270.
    /// </summary>
    private static void Stat<T>(Component bar, string name, string caption, float x) where T : ProgressLabel, new()
    {
        MenuLook.Label(bar, name + " caption", caption, new Vector2(x - 60f, 0f), new Vector2(140f, 44f), 20, MenuLook.Muted);
        var value = MenuLook.Label(bar, name, "0", new Vector2(x + 60f, 0f), new Vector2(140f, 44f), 26, MenuLook.Title);
        value.gameObject.AddComponent<T>();
    }

    private static GameObject FarmUpgradePanel(Canvas canvas, GameObject mainPanel)
    {
        var panel = UIFactory.CreatePanel(canvas, "Farm upgrade panel", MenuLook.Backdrop);
        MenuLook.Label(panel, "Title", "FARM UPGRADE", new Vector2(0f, -60f), new Vector2(800f, 70f), 52, MenuLook.Title, AnchorPreset.Top);
        var upgrade = panel.gameObject.AddComponent<BuyUpgradeFarm>();
        upgrade.farmImage = FarmPictures.Create();
        // The picture for level 1 stands in at first. At 480 by 270 the frame is five times the 96
        // by 54 sprite in both directions, so its pixels stay square and even.
        upgrade.farmImagestats = UIFactory.CreateImage(panel, "Farm picture", new Vector2(0f, 60f), new Vector2(480f, 270f), upgrade.farmImage[0], Color.white);
        upgrade.farmImagestats.preserveAspect = true;
        var level = MenuLook.Label(panel, "Farm level", "", new Vector2(0f, -110f), new Vector2(600f, 40f), 30, MenuLook.Body);
        level.gameObject.AddComponent<FarmLevelText>();
        var price = MenuLook.Label(panel, "Upgrade price", "", new Vector2(0f, -150f), new Vector2(600f, 36f), 26, MenuLook.Title);
        price.gameObject.AddComponent<FarmLevelPrice>();
        MenuLook.Label(panel, "Money caption", "MONEY", new Vector2(-70f, -186f), new Vector2(140f, 32f), 20, MenuLook.Muted);
        MenuLook.Label(panel, "Money", "0", new Vector2(70f, -186f), new Vector2(200f, 32f), 24, MenuLook.Body).gameObject.AddComponent<MoneyTest>();

        var buy = UIFactory.CreateButton(panel, "Upgrade", "UPGRADE", new Vector2(-130f, 70f), new Vector2(240f, 62f), upgrade.UpgradeFarm, AnchorPreset.Bottom, 28);
        // Back only swaps the panels, so both stay built and can be opened again.
        var back = UIFactory.CreateButton(panel, "Back", "BACK", new Vector2(130f, 70f), new Vector2(240f, 62f), () => Swap(panel.gameObject, mainPanel), AnchorPreset.Bottom, 28);
        MenuLook.Navigate(panel, back, buy, back);
        // Hidden until the main panel's button swaps it in; otherwise both backdrops would be
        // active at the start.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static void Swap(GameObject from, GameObject to)
    {
        // Switching off comes first, so the two panels are never active together.
        from.SetActive(false);
        to.SetActive(true);
    }

    /// <summary>The rate prompt belongs to the scene, so a later visit's controller can open it before it goes.</summary>
    private static GameObject RatePanel()
    {
        var rate = RateUsMenu.Create();
        rate.gameObject.name = "Rate panel";
        // Inactive children are searched too, so the button is found even while the prompt is
        // hidden. It is matched by its object name, and with no button called "No" the lookup
        // gives null.
        MenuLook.PadReach(rate.gameObject, rate.gameObject.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.name == "No"));
        return rate.gameObject;
    }
}
