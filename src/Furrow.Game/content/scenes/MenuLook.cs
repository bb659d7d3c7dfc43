using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Content.Scenes;

/// <summary>Colours and the few widget shapes the menu, the HUD and the pause menu share.</summary>
internal static class MenuLook
{
    public static readonly Color Backdrop = new(0.12f, 0.2f, 0.12f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Bar = new(0.08f, 0.12f, 0.08f, 0.78f);
    public static readonly Color Title = new(0.98f, 0.86f, 0.45f, 1f);
    public static readonly Color Body = new(0.96f, 0.95f, 0.9f, 1f);
    public static readonly Color Muted = new(0.7f, 0.7f, 0.66f, 1f);
    public static readonly Vector2 MenuButton = new(420f, 62f);

    /// <summary>A column of menu buttons centred on the parent, the first at <paramref name="top"/> canvas units above the centre.</summary>
    public static Button ColumnButton(Component parent, string name, string label, int row, float top, Action? onClick)
        => UIFactory.CreateButton(parent, name, label, new Vector2(0f, top - row * 78f), MenuButton, onClick, AnchorPreset.Center, 28);

    /// <summary>A button that cannot be pressed yet, saying so on its face.</summary>
    public static Button Unavailable(Button b)
    {
        b.interactable = false;
        // Greyed but solid, so nothing behind the menu shows through it.
        b.colors.disabledColor = new Color(0.62f, 0.62f, 0.6f, 1f);
        return b;
    }

    public static Text Label(Component parent, string name, string text, Vector2 at, Vector2 size, int fontSize,
        Color color, AnchorPreset anchor = AnchorPreset.Center, TextAnchor align = TextAnchor.MiddleCenter)
        => UIFactory.CreateText(parent, name, text, at, size, fontSize, align, color, anchor);

    public static MenuNavigator Navigate(Component panel, Button? back, params Button[] buttons)
    {
        var nav = panel.gameObject.AddComponent<MenuNavigator>();
        nav.buttons.AddRange(buttons);
        nav.backButton = back;
        return nav;
    }

    /// <summary>Pad reach for a panel built elsewhere that reads the keyboard itself; Esc's twin, B, presses <paramref name="back"/>.</summary>
    public static void PadReach(GameObject panel, Button? back)
    {
        var nav = panel.AddComponent<MenuNavigator>();
        nav.buttons.AddRange(panel.GetComponentsInChildren<Button>(includeInactive: true));
        nav.backButton = back;
        nav.keyboard = false;
    }

    /// <summary>The pop-up service, its close button also pressed by the pad's A and B.</summary>
    public static void PopUps()
    {
        var popUps = Orvanta.PopUpSystem.PopUpSystem.Create();
        if (popUps.closeUiButton is { } close) PadReach(close.gameObject, close);
    }

    /// <summary>A full-window overlay with a centred progress text, hidden until a load shows it.</summary>
    public static Text LoadingOverlay(Component canvas, out GameObject panel)
    {
        var overlay = UIFactory.CreatePanel(canvas, "Loading panel", new Color(0.05f, 0.08f, 0.05f, 0.92f));
        var text = Label(overlay, "Loading text", LoadingText.Scene, Vector2.Zero, new Vector2(700f, 60f), 36, Body);
        panel = overlay.gameObject;
        panel.SetActive(false);
        return text;
    }
}
