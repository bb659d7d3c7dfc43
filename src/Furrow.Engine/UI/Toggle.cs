/*
 * Clicks and property writes all pass through one private setter, which stores the state and
 * updates the graphic before any listener runs.
 */
namespace Furrow.Engine.UI;

/// <summary>An on/off switch flipped by a click; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }

    private bool _isOn;
    private Graphic? _graphic;

    public ToggleEvent onValueChanged = new();

    public Graphic? graphic
    {
        get => _graphic;
        // Syncs at once, because Set(false) on a new toggle returns early and would leave the
        // check mark showing.
        set { _graphic = value; UpdateGraphic(); }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        // An unchanged value raises no event, so a listener writing back its argument does not
        // recurse.
        if (on == _isOn) return;
        _isOn = on;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    private void UpdateGraphic()
    {
        if (_graphic.IsAlive()) _graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !_isOn;
    }
}
