using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Logistics;
using Furrow.Game.UI;
using Orvanta.VehiclesData;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// What the gameplay HUD adds around its top bar, in one layout: the fleet's buttons in a column under the work
/// readout, the next-step line beside the readout, the mirrors under that, the key legend (F1), the first
/// season's tutorial and the sound cues.
/// </summary>
public static class GamePlayGuide
{
    /// <summary>The left column's top edge and the step between its buttons (canvas units from the top left).</summary>
    public const float ColumnTop = 165f;
    public const float ColumnStep = 54f;
    public static readonly Vector2 ColumnButton = new(230f, 46f);

    public static readonly string[] FleetButtons = ["SwitchVehicle", "Rescue", "ReturnBought", "Shop", "Mirrors"];

    /// <summary>The fleet's HUD moved into the gameplay layout; the HUD bar already shows the money and the step line the vehicle.</summary>
    public static FleetHud PlaceFleetHud(DrivingControls controls, VehiclesData data)
    {
        var hud = FleetHud.Create(controls, data);
        foreach (var label in new[] { hud.moneyText, hud.drivingText })
            if (label.IsAlive()) EngineObject.Destroy(label.gameObject);
        hud.moneyText = null;
        hud.drivingText = null;

        var canvas = hud.transform;
        for (int i = 0; i < FleetButtons.Length; i++)
        {
            if (canvas.Find(FleetButtons[i])?.GetComponent<RectTransform>() is not { } rt) continue;
            UIFactory.Place(rt, new Vector2(20f, -(ColumnTop + i * ColumnStep)), ColumnButton, AnchorPreset.TopLeft);
        }
        foreach (var name in new[] { "MirrorViewLeft", "MirrorViewRight" })
            if (canvas.Find(name)?.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -168f);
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
