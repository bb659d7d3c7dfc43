using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Color = Furrow.Engine.Color;

namespace Furrow.Game.UI;

/// <summary>
/// The look shared by the game's modal panels: a dimmed backdrop that takes every click, a framed box with a
/// title band, and the buttons on it. Sizes are canvas units (1280 × 720 reference), so they scale with the window.
/// </summary>
internal static class UiLook
{
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Frame = new(0.93f, 0.84f, 0.55f, 1f);
    public static readonly Color Box = new(0.16f, 0.21f, 0.13f, 0.97f);
    public static readonly Color TitleBand = new(0.86f, 0.62f, 0.17f, 1f);
    public static readonly Color TitleText = new(0.17f, 0.11f, 0.03f, 1f);
    public static readonly Color BodyText = new(0.96f, 0.95f, 0.9f, 1f);
    public static readonly Color Hint = new(0.78f, 0.8f, 0.7f, 1f);
    public static readonly Color Confirm = new(0.34f, 0.62f, 0.24f, 1f);
    public static readonly Color Decline = new(0.62f, 0.27f, 0.2f, 1f);
    public static readonly Color StarFull = new(1f, 0.8f, 0.12f, 1f);
    public static readonly Color StarEmpty = new(0.36f, 0.38f, 0.33f, 1f);

    public const int TitleSize = 34;
    public const int BodySize = 28;
    public const int ButtonSize = 28;

    /// <summary>An own canvas above the HUD, so the panel covers whatever the scene shows.</summary>
    public static Canvas OverlayCanvas(string name, Transform? parent, int sortingOrder)
        => UIFactory.CreateCanvas(name, sortingOrder, parent);

    /// <summary>A full-window backdrop that swallows clicks (and so the keys of the buttons under it).</summary>
    public static Image ModalBackdrop(Component parent, string name)
    {
        var back = UIFactory.CreatePanel(parent, name, Backdrop);
        back.raycastTarget = true;
        return back;
    }

    /// <summary>A framed box centred on its parent, with a title band across its top; returns the inner box.</summary>
    public static Image FramedBox(Component parent, string name, Vector2 size, string title, out Text titleText)
    {
        var frame = UIFactory.CreatePanel(parent, name, Vector2.Zero, size + new Vector2(8, 8), Frame);
        var box = UIFactory.CreatePanel(frame, "Box", Vector2.Zero, size, Box);
        var band = UIFactory.CreateImage(box, "TitleBand", Vector2.Zero, new Vector2(size.X, 64), null, TitleBand, AnchorPreset.Top);
        titleText = UIFactory.CreateText(band, "Title", title, Vector2.Zero, Vector2.Zero, TitleSize, TextAnchor.MiddleCenter, TitleText, AnchorPreset.Stretch);
        titleText.rectTransform.Stretch();
        titleText.bold = true;
        return box;
    }

    /// <summary>A wrapped body text filling the box between the title band and the button row.</summary>
    public static Text Body(Component box, string name, string text, float top = 76, float bottom = 96)
    {
        var t = UIFactory.CreateText(box, name, text, Vector2.Zero, Vector2.Zero, BodySize, TextAnchor.MiddleCenter, BodyText, AnchorPreset.Stretch);
        t.rectTransform.Stretch();
        t.rectTransform.offsetMin = new Vector2(28, bottom);
        t.rectTransform.offsetMax = new Vector2(-28, -top);
        return t;
    }

    /// <summary>A coloured button with a white bold caption.</summary>
    public static Button ColouredButton(Component parent, string name, string label, Vector2 position, Vector2 size, Color colour,
        AnchorPreset anchor = AnchorPreset.Bottom, KeyCode shortcut = KeyCode.None)
    {
        var b = UIFactory.CreateButton(parent, name, label, position, size, null, anchor, ButtonSize);
        if (b.targetGraphic is { } g) g.color = colour;
        if (b.GetLabel() is { } l)
        {
            l.color = Color.white;
            l.bold = true;
        }
        b.shortcut = shortcut;
        return b;
    }
}
