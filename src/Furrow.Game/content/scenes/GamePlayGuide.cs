using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Logistics;
using Furrow.Game.UI;
using Orvanta.VehiclesData;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// What the gameplay HUD adds around its top bar, in one layout: the next-step line beside the work readout, the
/// fleet's buttons in a row under it, the mirrors under those, the key legend (F1), the first
/// season's tutorial and the sound cues.
/// </summary>
public static class GamePlayGuide
{
    /// <summary>
    /// The fleet's buttons: a row under the step line, their widths by label. The minimap holds the left side and
    /// the driving controls' VIEW and gear buttons the right (from x = 910), so the row ends short of them.
    /// </summary>
    public static readonly (string Name, float Width)[] FleetButtons =
        [("SwitchVehicle", 100f), ("Rescue", 100f), ("ReturnBought", 118f), ("Shop", 86f), ("Mirrors", 100f)];

    public const float RowLeft = 370f;
    public const float RowTop = 158f;
    public const float RowGap = 5f;
    public const float RowHeight = 40f;

    /// <summary>The fleet's HUD moved into the gameplay layout; the HUD bar already shows the money and the step line the vehicle.</summary>
    public static FleetHud PlaceFleetHud(DrivingControls controls, VehiclesData data)
    {
        var hud = FleetHud.Create(controls, data);
        foreach (var label in new[] { hud.moneyText, hud.drivingText })
            if (label.IsAlive()) EngineObject.Destroy(label.gameObject);
        hud.moneyText = null;
        hud.drivingText = null;

        var canvas = hud.transform;
        float x = RowLeft;
        foreach (var (name, width) in FleetButtons)
        {
            if (canvas.Find(name) is not { } button) continue;
            UIFactory.Place(button.GetComponent<RectTransform>()!, new Vector2(x, -RowTop), new Vector2(width, RowHeight), AnchorPreset.TopLeft);
            if (button.GetComponentInChildren<Text>() is { } label) label.fontSize = 16;
            x += width + RowGap;
        }
        // The mirrors under the row, either side of the middle.
        foreach (var name in new[] { "MirrorViewLeft", "MirrorViewRight" })
            if (canvas.Find(name)?.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -(RowTop + RowHeight + 10f));
        return hud;
    }

    /// <summary>The next-step line: the driven vehicle above, what to do next below, the legend's key at the right.</summary>
    public static NextStepLabel StepLine(Canvas hudCanvas)
    {
        var box = UIFactory.CreatePanel(hudCanvas, "Next step", new Vector2(370f, -80f), new Vector2(650f, 70f), MenuLook.Bar, AnchorPreset.TopLeft);
        box.raycastTarget = false;
        var line = box.gameObject.AddComponent<NextStepLabel>();
        line.vehicle = MenuLook.Label(box, "Vehicle", "", new Vector2(14f, 18f), new Vector2(480f, 24f), 18, MenuLook.Muted, AnchorPreset.Left, TextAnchor.MiddleLeft);
        line.vehicle.rectTransform.pivot = new Vector2(0f, 0.5f);
        line.hint = MenuLook.Label(box, "Hint", "", new Vector2(14f, -12f), new Vector2(624f, 32f), 22, MenuLook.Title, AnchorPreset.Left, TextAnchor.MiddleLeft);
        line.hint.rectTransform.pivot = new Vector2(0f, 0.5f);
        var keys = MenuLook.Label(box, "Legend key", GameKeys.KeyName(GameKeys.LegendKey) + " KEYS", new Vector2(-14f, 18f), new Vector2(140f, 24f), 18,
            MenuLook.Muted, AnchorPreset.Right, TextAnchor.MiddleRight);
        keys.rectTransform.pivot = new Vector2(1f, 0.5f);
        return line;
    }

    /// <summary>The legend, the sounds and the tutorial; call after the pop-up service is in the scene.</summary>
    public static void Guides()
    {
        KeyLegendPanel.Create();
        SoundCues.Create();
        FirstSeason.Place();
    }
}
