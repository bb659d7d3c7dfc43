/*
 * Shows the held cruise speed as a text label. Create builds the label and attaches the behaviour
 * to it; LateUpdate then polls CruiseControl for the player's vehicle and rewrites the label only
 * when the text differs.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Color = Furrow.Engine.Color;

namespace Furrow.Facilities.Vehicles;

/// <summary>"CRUISE 23 KMH" under the speedometer while cruise control holds the driven vehicle's speed.</summary>
public sealed class CruiseIndicator : Behaviour
{
    public static readonly Color Lit = new(0.45f, 0.9f, 0.4f, 1f);

    public Text label = null!;
    private string _shown = "";

    public string Shown => _shown;

    private void LateUpdate()
    {
        var v = VehicleRegistry.PlayerVehicle;
        string text = "";
        // With no player vehicle this is false, so the text stays empty and clears the label.
        if (CruiseControl.IsActive(v))
        {
            var settings = VehicleSettings.Instance;
            // Converted to the chosen unit before rounding, so the shown number is rounded only
            // once.
            int speed = (int)MathF.Round(settings.FromKmh(CruiseControl.TargetSpeed(v)));
            text = $"CRUISE {speed} {settings.SpeedUnitName}";
        }
        if (text == _shown) return;
        _shown = text;
        label.text = text;
    }

    public static CruiseIndicator Create(Canvas canvas, Vector2 topRight)
    {
        var t = UIFactory.CreateText(canvas, "Cruise", "", topRight, new Vector2(260f, 40f), 24, TextAnchor.MiddleRight, Lit, AnchorPreset.TopRight);
        t.bold = true;
        var c = t.gameObject.AddComponent<CruiseIndicator>();
        c.label = t;
        return c;
    }
}
