/*
 * Lays out settings rows by index: Y turns the index into a vertical offset, and the row builders
 * place a name and its control at fixed x positions on that line. No setting is held or read here.
 * A press or a slider move only runs the caller's callback, and the caller keeps the returned
 * label or slider to show the value.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.UI;
using Color = Furrow.Engine.Color;

namespace Belcastor.Settings;

/// <summary>The rows of the settings pages: a name at the left, then "&lt;" value "&gt;" or a slider. Canvas units.</summary>
internal static class SettingsRows
{
    public const float RowHeight = 58f;
    public const int FontSize = 24;
    public static readonly Color ArrowColour = new(0.3f, 0.42f, 0.25f, 1f);

    /// <summary>A page: a stretched, clear rect inside the box, between the page bar and the close button.</summary>
    public static RectTransform Page(Component box, string name)
    {
        var page = UIFactory.CreateRect(box, name, Vector2.Zero, Vector2.Zero, AnchorPreset.Stretch);
        page.Stretch();
        // In the 900 × 600 box of SettingsScreen these margins leave 840 × 380 units, room for six
        // rows (0 to 5).
        page.offsetMin = new Vector2(30, 90);
        page.offsetMax = new Vector2(-30, -130);
        return page;
    }

    /// <summary>
    /// Offsets run down from the page's top, hence negative: row 0 sits at -10, row 4 at -10 - 4 ×
    /// 58 = -242.
    /// </summary>
    public static float Y(int row) => -10f - row * RowHeight;

    public static Text Name(Component page, int row, string name)
    {
        var t = UIFactory.CreateText(page, name + "Name", name, new Vector2(10, Y(row)), new Vector2(360, RowHeight - 8), FontSize,
            TextAnchor.MiddleLeft, UiLook.BodyText, AnchorPreset.TopLeft);
        return t;
    }

    /// <summary>"&lt;" value "&gt;": the arrows call <paramref name="step"/> with −1 and +1; returns the value label.</summary>
    public static Text Stepper(Component page, int row, string name, Action<int> step)
    {
        Name(page, row, name);
        float y = Y(row);
        Arrow(page, name + "Prev", "<", new Vector2(390, y), () => step(-1));
        // Stays blank until the caller writes the current value to the returned label.
        var value = UIFactory.CreateText(page, name + "Value", "", new Vector2(460, y), new Vector2(260, RowHeight - 8), FontSize,
            TextAnchor.MiddleCenter, UiLook.BodyText, AnchorPreset.TopLeft);
        value.bold = true;
        Arrow(page, name + "Next", ">", new Vector2(730, y), () => step(1));
        return value;
    }

    public static Slider Slider(Component page, int row, string name, float min, float max, Action changed)
    {
        Name(page, row, name);
        var s = UIFactory.CreateSlider(page, name + "Slider", new Vector2(400, Y(row) - 14), new Vector2(390, 26), min, max, min, false, AnchorPreset.TopLeft);
        // The new value is dropped here, so the callback has to read it from the slider this
        // method returns.
        s.onValueChanged.AddPersistentListener(_ => changed());
        return s;
    }

    private static void Arrow(Component page, string name, string label, Vector2 position, Action click)
    {
        var b = UIFactory.CreateButton(page, name, label, position, new Vector2(60, RowHeight - 12), click, AnchorPreset.TopLeft, 28);
        if (b.targetGraphic is { } g) g.color = ArrowColour;
        if (b.GetLabel() is { } l) { l.color = Color.white; l.bold = true; }
    }

    public static void OnOff(Text? label, bool on)
    {
        if (label is not null) label.text = on ? Seetings.On : Seetings.Off;
    }
}
