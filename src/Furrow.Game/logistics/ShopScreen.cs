using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Orvanta.VehiclesData;

namespace Furrow.Game.Logistics;

/// <summary>
/// The vehicle shop's screen: the picture of the vehicle on display (from the showroom), its name and price,
/// previous / next, buy and close. Hidden until opened; while it is open the game behind it still runs.
/// </summary>
public sealed class ShopScreen : Behaviour
{
    public BuyVehicle? shop;
    public VehicleShowroom? showroom;
    public GameObject? panel;
    public Text? nameText;

    /// <summary>What each entry is called on the screen, by entry index.</summary>
    public List<string> entryNames = new();

    public bool IsOpen => panel.IsAlive() && panel.activeSelf;

    /// <summary>Builds the screen on <paramref name="canvas"/> with the shop's entries.</summary>
    public static ShopScreen Create(Canvas canvas, VehiclesData data, IEnumerable<(string name, int template, int price)> entries)
    {
        var panelImage = UIFactory.CreatePanel(canvas, "ShopPanel", Vector2.Zero, new Vector2(760f, 560f), new Color(0.08f, 0.1f, 0.12f, 0.92f));
        // The shop and the screen live on the canvas, which stays switched on: the shop registers at once.
        var screen = canvas.gameObject.AddComponent<ShopScreen>();
        screen.panel = panelImage.gameObject;
        var shop = canvas.gameObject.AddComponent<BuyVehicle>();
        screen.shop = shop;
        shop.vehiclesData = data;
        foreach (var (name, template, price) in entries)
        {
            shop.storeList.Add(new VehiclesBlueprint { idInVehiclesData = template, price = price });
            screen.entryNames.Add(name);
        }

        UIFactory.CreateText(panelImage, "Title", "VEHICLE SHOP", new Vector2(0f, -32f), new Vector2(600f, 44f), 32, TextAnchor.MiddleCenter, Color.white, AnchorPreset.Top);
        shop.displayCarImage = UIFactory.CreateImage(panelImage, "Picture", new Vector2(0f, 30f), new Vector2(512f, 320f), null, Color.white);
        shop.displayCarImage.preserveAspect = true;
        shop.displayCarImage.raycastTarget = false;
        screen.nameText = UIFactory.CreateText(panelImage, "VehicleName", "", new Vector2(0f, -160f), new Vector2(600f, 40f), 28, TextAnchor.MiddleCenter, Color.white);
        var previous = UIFactory.CreateButton(panelImage, "Previous", "<", new Vector2(-320f, 30f), new Vector2(70f, 120f), shop.PreviousCar, AnchorPreset.Center, 48);
        var next = UIFactory.CreateButton(panelImage, "Next", ">", new Vector2(320f, 30f), new Vector2(70f, 120f), shop.NextCar, AnchorPreset.Center, 48);
        var buy = UIFactory.CreateButton(panelImage, "Buy", "BUY", new Vector2(-90f, 36f), new Vector2(240f, 60f), shop.BuyCar, AnchorPreset.Bottom, 28);
        shop.buyButton = buy;
        shop.buyText = buy.GetComponentInChildren<Text>();
        var close = UIFactory.CreateButton(panelImage, "Close", "CLOSE", new Vector2(150f, 36f), new Vector2(180f, 60f), () => screen.Open(false), AnchorPreset.Bottom, 28);
        // Arrows and Enter reach the buttons; Esc closes the shop instead of opening the pause menu behind it.
        var keys = panelImage.gameObject.AddComponent<Furrow.Game.Content.Scenes.MenuNavigator>();
        keys.buttons.AddRange([previous, buy, close, next]);
        keys.backButton = close;

        var studio = new GameObject("Showroom").AddComponent<VehicleShowroom>();
        studio.shop = shop;
        studio.Build();
        screen.showroom = studio;
        shop.EntryShown += screen.Refresh;
        panelImage.gameObject.SetActive(false);
        return screen;
    }

    public void Toggle() => Open(!IsOpen);

    public void Open(bool open)
    {
        if (!panel.IsAlive()) return;
        panel.SetActive(open);
        Refresh();
    }

    private void Refresh()
    {
        showroom?.Show(IsOpen);
        if (shop is null || !nameText.IsAlive()) return;
        int i = shop.currentVehicle;
        nameText.text = i >= 0 && i < entryNames.Count ? entryNames[i] : "";
    }
}
