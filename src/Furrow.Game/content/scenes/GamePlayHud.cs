/*
 * Builds the gameplay HUD in code and fills in the references its controller works with. Build
 * makes the controller first, because the button handlers capture it, then the bar, the readout
 * and the hidden panels. Three canvases numbered 10, 40 and 120 keep the bar lowest and the
 * loading overlay on top. The crop, vehicle and pause methods return their panel for Build to
 * store, while FuelOffer writes its parts into the controller itself.
 */
using System.Numerics;
using _Trevane.Scripts.TestMoney;
using Furrow.Engine;
using Furrow.Engine.UI;
using Orvanta.FarmData;

namespace Furrow.Game.Content.Scenes;

/// <summary>The gameplay HUD's layout: the HUD controller and every panel and label it and its neighbours use.</summary>
public static class GamePlayHud
{
    public static UIController Build()
    {
        var canvas = UIFactory.CreateCanvas("HUD", 10);
        // The controller shares the canvas's object, so the scene can get the canvas back from the
        // returned controller when it adds the next-step line.
        var hud = canvas.gameObject.AddComponent<UIController>();

        // Top bar: money, clock, fuel, pause and exit; the cab's own buttons keep the top right corner.
        var bar = UIFactory.CreatePanel(canvas, "Top bar", new Vector2(20f, -46f), new Vector2(1000f, 56f), MenuLook.Bar, AnchorPreset.TopLeft);
        // With the pivot at the middle of the left edge, x = 20 is where the bar starts, and its
        // 1000 units run to 1020. The bar's contents are placed from that left end.
        bar.rectTransform.pivot = new Vector2(0f, 0.5f);
        Caption(bar, "Money caption", "MONEY", 16f, 90f);
        Value(bar, "Money", "0", 100f, 160f, MenuLook.Title).gameObject.AddComponent<MoneyTest>();
        Caption(bar, "Clock caption", "TIME", 270f, 70f);
        // The HUD leaves its clock empty: the clock label offers itself.
        Value(bar, "Clock", "0:00", 335f, 100f, MenuLook.Body).gameObject.AddComponent<TimerText>();
        FuelGauge(bar);

        // The pause component sits on the canvas, not on the panel it opens, because that panel
        // starts inactive. Its panel is filled in further down, once the panels' canvas exists.
        var pauseMenu = canvas.gameObject.AddComponent<PauseMenu>();
        pauseMenu.hud = hud;
        var pause = UIFactory.CreateButton(bar, "Pause", "PAUSE", new Vector2(770f, 0f), new Vector2(120f, 44f), pauseMenu.Open, AnchorPreset.Left, 22);
        UIFactory.SetIcon(pause, UIIcon.Pause);
        pause.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);
        // The button runs from 900 to 988 in a bar 1000 wide, and Pause ends at 890, so widening
        // either one leaves little room.
        var exit = UIFactory.CreateButton(bar, "Exit", "EXIT", new Vector2(900f, 0f), new Vector2(88f, 44f), () => hud.LoadScenes("MainMenu"), AnchorPreset.Left, 22);
        exit.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);

        Readout(canvas);
        // The choices, offers and the pause menu cover the cab controls; the loading overlay covers everything.
        var panels = UIFactory.CreateCanvas("HUD panels", 40);
        hud.HarvestUI = CropChoice(panels, hud);
        hud.GetNewVehicleToContinueUI = NewVehiclePanel(panels, hud);
        FuelOffer(panels, hud);
        pauseMenu.panel = PausePanel(panels, pauseMenu, hud);
        // One call gives both halves of the overlay: the text is returned and the panel comes
        // through the out parameter. The controller needs both.
        hud.loadingText = MenuLook.LoadingOverlay(UIFactory.CreateCanvas("HUD loading", 120), out var loading);
        hud.loadingPanel = loading;
        return hud;
    }

    private static Text Caption(Component bar, string name, string text, float x, float width)
        => Value(bar, name, text, x, width, MenuLook.Muted, 20);

    /// <summary>A left-aligned label in the bar whose left edge is <paramref name="x"/> units from the bar's left end.</summary>
    private static Text Value(Component bar, string name, string text, float x, float width, Color color, int size = 28)
    {
        var label = MenuLook.Label(bar, name, text, new Vector2(x, 0f), new Vector2(width, 40f), size, color, AnchorPreset.Left, TextAnchor.MiddleLeft);
        // Without the left pivot, x would not be the label's left edge, and a change of width
        // would move the start of the text.
        label.rectTransform.pivot = new Vector2(0f, 0.5f);
        return label;
    }

    private static void FuelGauge(Component bar)
    {
        Caption(bar, "Fuel caption", "FUEL", 450f, 60f);
        // The range is 0 to 1, so the slider takes a share of the tank, not an amount of fuel. It
        // fills 510 to 650, between the caption that ends at 510 and the figure that starts at
        // 662.
        var slider = UIFactory.CreateSlider(bar, "Fuel bar", new Vector2(510f, 0f), new Vector2(140f, 16f), 0f, 1f, 0f, anchor: AnchorPreset.Left);
        slider.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);
        // The slider only displays the level; left interactable, the player could drag it.
        slider.interactable = false;
        var text = Value(bar, "Fuel", "", 662f, 100f, MenuLook.Body, 24);
        // The gauge component goes on the bar's object and gets its label and slider by reference,
        // so both must be created before these assignments.
        var gauge = bar.gameObject.AddComponent<GasolineText>();
        gauge.gasolineText = text;
        gauge.fuelAmountSlider = slider;
    }

    /// <summary>The work readout: the worked share of a field, or the driven vehicle's load.</summary>
    private static void Readout(Canvas canvas)
    {
        var box = UIFactory.CreatePanel(canvas, "Readout", new Vector2(20f, -80f), new Vector2(330f, 70f), MenuLook.Bar, AnchorPreset.TopLeft);
        var readout = box.gameObject.AddComponent<PercentageOfCa>();
        readout.precentageText = MenuLook.Label(box, "Readout text", "", new Vector2(0f, 14f), new Vector2(310f, 30f), 22, MenuLook.Body);
        readout.workSlider = UIFactory.CreateSlider(box, "Readout bar", new Vector2(0f, -16f), new Vector2(300f, 14f), 0f, 1f, 0f);
        readout.workSlider.interactable = false;
    }

    private static GameObject CropChoice(Canvas canvas, UIController hud)
    {
        var panel = UIFactory.CreatePanel(canvas, "Crop choice", new Vector2(0f, 0f), new Vector2(560f, 330f), MenuLook.Bar);
        MenuLook.Label(panel, "Title", "WHAT TO PLANT?", new Vector2(0f, -36f), new Vector2(520f, 48f), 34, MenuLook.Title, AnchorPreset.Top);
        // These names are also the values handed to SelectWhatToPlant, so changing one changes
        // more than the button's caption. The position formula below lays out two columns and two
        // rows, enough for four crops.
        string[] crops = ["wheat", "corn", "sunflower", "oat"];
        var buttons = new Button[crops.Length];
        for (int i = 0; i < crops.Length; i++)
        {
            // The handler captures this copy because a for loop shares a single i among its
            // passes. Reading crops[i] on a press would use the final i, 4, which is past the end
            // of the array.
            string crop = crops[i];
            // Even indexes go left and odd ones right, the first two on the upper row: sunflower,
            // index 2, lands at (-130, -60).
            buttons[i] = UIFactory.CreateButton(panel, "Crop " + crop, crop.ToUpperInvariant(),
                new Vector2(i % 2 == 0 ? -130f : 130f, i < 2 ? 20f : -60f), new Vector2(240f, 64f), () => hud.SelectWhatToPlant(crop), AnchorPreset.Center, 28);
            // The number keys follow the order of the array: wheat is 1 and oat, index 3, is 4.
            buttons[i].shortcut = KeyCode.Alpha1 + i;
        }
        // The second argument is null because this panel has no button that leaves without a
        // choice; the other panels pass their OK, cancel or resume button there.
        MenuLook.Navigate(panel, null, buttons);
        // The panel is complete before it is hidden, and the controller keeps the returned object
        // so that it can be shown later.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject NewVehiclePanel(Canvas canvas, UIController hud)
    {
        var panel = UIFactory.CreatePanel(canvas, "Need another vehicle", new Vector2(0f, 0f), new Vector2(560f, 240f), MenuLook.Bar);
        MenuLook.Label(panel, "Text", "THIS WORK NEEDS ANOTHER VEHICLE.\nBUY OR SWITCH TO ONE TO CONTINUE.", new Vector2(0f, 30f), new Vector2(520f, 100f), 26, MenuLook.Body);
        // Closing goes through the controller, the same object that holds this panel, instead of
        // switching the panel off here.
        var ok = UIFactory.CreateButton(panel, "OK", "OK", new Vector2(0f, 50f), new Vector2(200f, 60f), () => hud.ShowNewVehicleUI(false), AnchorPreset.Bottom, 28);
        MenuLook.Navigate(panel, ok, ok);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static void FuelOffer(Canvas canvas, UIController hud)
    {
        var panel = UIFactory.CreatePanel(canvas, "Fuel station", new Vector2(0f, 0f), new Vector2(600f, 260f), MenuLook.Bar);
        MenuLook.Label(panel, "Title", "FUEL STATION", new Vector2(0f, -34f), new Vector2(560f, 44f), 32, MenuLook.Title, AnchorPreset.Top);
        hud.refillText = MenuLook.Label(panel, "Refill text", "", new Vector2(0f, 10f), new Vector2(560f, 70f), 26, MenuLook.Body);
        // Neither button gets an action here. Both are stored on the controller, and what a press
        // does has to be attached through those fields.
        hud.refillButton = UIFactory.CreateButton(panel, "Refill", "REFILL", new Vector2(-130f, 50f), new Vector2(220f, 60f), null, AnchorPreset.Bottom, 28);
        hud.cancelRefillButton = UIFactory.CreateButton(panel, "Cancel refill", "CANCEL", new Vector2(130f, 50f), new Vector2(220f, 60f), null, AnchorPreset.Bottom, 28);
        MenuLook.Navigate(panel, hud.cancelRefillButton, hud.refillButton, hud.cancelRefillButton);
        // This method returns nothing, so the panel has to be stored here, next to its text and
        // buttons.
        hud.fuelStation = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    private static GameObject PausePanel(Canvas canvas, PauseMenu pause, UIController hud)
    {
        // The dimmed backdrop is the root of the menu: the card, title and buttons are its
        // children, so switching this one object shows or hides them together.
        var dim = UIFactory.CreatePanel(canvas, "Pause menu", MenuLook.Dim);
        // A card of its own under the title and the buttons, so the HUD's texts behind never show through them.
        UIFactory.CreatePanel(dim, "Pause card", new Vector2(0f, 62f), new Vector2(540f, 440f), new Color(0.08f, 0.12f, 0.08f, 0.96f));
        MenuLook.Label(dim, "Title", "PAUSED", new Vector2(0f, 230f), new Vector2(600f, 80f), 60, MenuLook.Title);
        var resume = MenuLook.ColumnButton(dim, "Resume", "RESUME", 0, 120f, pause.Resume);
        // The settings screen is created once with the HUD and captured by the button below, so
        // repeated visits reuse it.
        var screen = Belcastor.Settings.SettingsScreen.Create();
        var settings = MenuLook.ColumnButton(dim, "Settings", "SETTINGS", 1, 120f, () => screen.OpenFrom(dim.gameObject));
        var menu = MenuLook.ColumnButton(dim, "Main menu", "MAIN MENU", 2, 120f, () => hud.LoadScenes("MainMenu"));
        var quit = MenuLook.ColumnButton(dim, "Quit", "QUIT", 3, 120f, Application.Quit);
        // Resume appears twice: first as the button that leaves the menu, then as the first entry
        // of the list, which follows the column from top to bottom.
        MenuLook.Navigate(dim, resume, resume, settings, menu, quit);
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
