namespace Furrow.Engine.UI;

/// <summary>
/// A push button: a press and a release on it invoke <see cref="onClick"/>. An optional keyboard
/// <see cref="shortcut"/> clicks it too, while it is usable (shown, enabled, interactable).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick = new();

    /// <summary>A key that clicks the button when pressed down; None for no shortcut.</summary>
    public KeyCode shortcut = KeyCode.None;

    /// <summary>The caption: the first text label at or below the button, or null.</summary>
    public Text? GetLabel() => gameObject.GetComponentInChildren<Text>(includeInactive: true);

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks through the shortcut path: does nothing unless the button is usable.</summary>
    internal void PressByShortcut()
    {
        if (!IsUsable()) return;
        onClick.Invoke();
    }
}
