/*
 * Builds the on-screen widgets in one static call, then keeps two texts current by polling. Create
 * puts the rescue and mirror components on the same object as the HUD, points the buttons at them
 * and at the static ChangeVehicle instance, and adds tint components to the buttons of the driving
 * controls it is given, so those controls must exist first. After that, clicks carry control out
 * to these components, while Update only reads the money and the current vehicle.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Orvanta.VehiclesData;

namespace Furrow.Game.Logistics;

/// <summary>
/// The fleet's part of the HUD: money and the driven vehicle, the switch, rescue, return and shop buttons,
/// the mirror button with its two mirror views, and the cab buttons' tints.
/// </summary>
public sealed class FleetHud : Behaviour
{
    public Text? moneyText;
    public Text? drivingText;
    public ShopScreen? shopScreen;

    /// <summary>
    /// Starts at a value no ordinary balance has, so the first Update writes the text even when the
    /// money is 0.
    /// </summary>
    private int _shownMoney = int.MinValue;
    /// <summary>
    /// Equals the empty text the label is created with, so nothing is written until there is a
    /// vehicle to name.
    /// </summary>
    private string _shownDriving = "";

    /// <param name="testMoney">Adds a button (G) that grants 50000, for trying the shop out in the test scene.</param>
    public static FleetHud Create(DrivingControls controls, VehiclesData data, bool testMoney = false)
    {
        var canvas = UIFactory.CreateCanvas("FleetHud", 10);
        var hud = canvas.gameObject.AddComponent<FleetHud>();
        hud.moneyText = UIFactory.CreateText(canvas, "Money", "", new Vector2(20f, -20f), new Vector2(300f, 40f), 30, TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);
        hud.drivingText = UIFactory.CreateText(canvas, "Driving", "", new Vector2(20f, -60f), new Vector2(400f, 34f), 22, TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);

        // Added before the buttons because their handlers bind to this component; the rescue label
        // also reads the price once, so a later price change does not reach it.
        var rescue = canvas.gameObject.AddComponent<RescueVehicle>();
        rescue.vehicles = data;
        var mirrorController = canvas.gameObject.AddComponent<MirrorController>();

        float y = -110f;
        // Captures y and lowers it by 62 per call, which leaves 10 between buttons 52 high; the
        // order of calls is therefore the order on screen (-110, -172, -234 and so on).
        Button Side(string name, string label, Action click)
        {
            var b = UIFactory.CreateButton(canvas, name, label, new Vector2(20f, y), new Vector2(230f, 52f), click, AnchorPreset.TopLeft, 20);
            y -= 62f;
            return b;
        }
        // Has no shortcut although the label names Tab, because ChangeVehicle.Update reads that
        // key itself.
        Side("SwitchVehicle", "SWITCH [Tab]", () => ChangeVehicle.instance?.ChancgeVehicle());
        Side("Rescue", "RESCUE " + rescue.rescuePrice, rescue.RespawnCurrentVehicle);
        Side("ReturnBought", "RETURN BOUGHT", rescue.RespawnAllVehicles);
        // The lambda reads shopScreen at the click, so the button can be made before the screen is
        // assigned at the end of this method.
        Side("Shop", "SHOP [B]", () => hud.shopScreen?.Toggle()).shortcut = KeyCode.B;
        var mirrorButton = Side("Mirrors", "MIRRORS [V]", mirrorController.ShowMirrors);
        mirrorButton.shortcut = KeyCode.V;
        mirrorController.mirrorButton = mirrorButton.image;
        if (testMoney) Side("TestMoney", "+50000 [G]", () => GameCurrencyManager.Money = GameCurrencyManager.Money + 50000).shortcut = KeyCode.G;
        // Index 0 is left and 1 is right, the same order in which FleetModels.Fittings fills
        // cameraMirrors.
        mirrorController.mirrors = new GameObject?[]
        {
            MirrorPanel(canvas, "MirrorViewLeft", 0, new Vector2(-140f, -16f)),
            MirrorPanel(canvas, "MirrorViewRight", 1, new Vector2(140f, -16f)),
        };

        CabTints(controls);
        var shopCanvas = UIFactory.CreateCanvas("ShopCanvas", 30);
        hud.shopScreen = ShopScreen.Create(shopCanvas, data, FleetScene.ShopEntries);
        return hud;
    }

    private static GameObject MirrorPanel(Canvas canvas, string name, int index, Vector2 at)
    {
        // The frame is 12 larger than the view in both directions, which shows as a border; with
        // positions 280 apart and a width of 268, the two panels keep a gap of 12.
        var frame = UIFactory.CreateImage(canvas, name, at, new Vector2(268f, 156f), null, new Color(0.1f, 0.1f, 0.1f, 1f), AnchorPreset.Top);
        frame.raycastTarget = false;
        var raw = UIFactory.CreateRawImage(frame, "View", Vector2.Zero, new Vector2(256f, 144f));
        raw.raycastTarget = false;
        var view = frame.gameObject.AddComponent<MirrorView>();
        view.mirrorIndex = index;
        view.view = raw;
        // Starts hidden, just as the mirror cameras start disabled.
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }

    /// <summary>The engine and gear buttons show the driven vehicle's state after every press.</summary>
    private static void CabTints(DrivingControls controls)
    {
        var engine = controls.EngineButton.gameObject.AddComponent<GearButton>();
        engine.buttonType = GearButton.ButtonType.EngineControll;
        engine.Configure(controls.EngineButton.GetComponent<Button>(), controls.EngineButton.GetComponent<Image>());
        // Both gear components share this pair of images and differ only in their index, so
        // GearButtons must hold at least two entries.
        var gearImages = new Image?[] { controls.GearButtons[0].GetComponent<Image>(), controls.GearButtons[1].GetComponent<Image>() };
        for (int i = 0; i < 2; i++)
        {
            var gear = controls.GearButtons[i].gameObject.AddComponent<GearButton>();
            gear.buttonType = GearButton.ButtonType.Gear;
            gear.Configure(controls.GearButtons[i].GetComponent<Button>(), null, gearImages, i);
        }
        // The work button is shared: the coupling re-binds it (dropping run-time listeners) and the tool tints it.
    }

    private void Update()
    {
        int money = GameCurrencyManager.Money;
        // The remembered amount changes only together with the text, so the label is rewritten on
        // a change and not on every frame.
        if (money != _shownMoney && moneyText.IsAlive())
        {
            _shownMoney = money;
            moneyText.text = "MONEY " + money;
        }
        // A missing or destroyed fleet or vehicle gives an empty string, which clears the label.
        var car = ChangeVehicle.instance.IsAlive() ? ChangeVehicle.instance.currentVehicle : null;
        string driving = car.IsAlive() ? "DRIVING " + car.name + "   GEAR " + car.GearLabel : "";
        if (driving != _shownDriving && drivingText.IsAlive())
        {
            _shownDriving = driving;
            drivingText.text = driving;
        }
    }
}
