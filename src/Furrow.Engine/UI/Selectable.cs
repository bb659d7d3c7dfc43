namespace Furrow.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition { None, ColorTint }

/// <summary>The tints a selectable applies to its target graphic in each state (multiplied by <see cref="colorMultiplier"/>).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static readonly ColorBlock defaultColorBlock = new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the widgets the pointer acts on. Tracks hover and press, and tints its <see cref="targetGraphic"/> by
/// state. A selectable that is not interactable (itself, or through a canvas group above it) still takes the
/// pointer's hits, so a click on it goes nowhere else, but it does nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) isPointerDown = false;
        }
    }

    /// <summary>The graphic tinted by state (a button's own image, a slider's handle).</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.tintedBy == this) _targetGraphic.tintedBy = null;
            _targetGraphic = value;
            if (value is not null) value.tintedBy = this;
        }
    }

    /// <summary>The image among the target graphic, for code that tints a button through its image.</summary>
    public Image? image
    {
        get => _targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.StateOf(gameObject).interactable;

    /// <summary>Active, enabled, interactable, and inside an active, enabled canvas.</summary>
    public bool IsUsable()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        var c = Canvas.RootOf(gameObject);
        return c is not null && c.isActiveAndEnabled;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint for the current state (white when the transition is none).</summary>
    public Color GetStateTint()
    {
        if (transition != Transition.ColorTint) return Color.white;
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        float m = colors.colorMultiplier > 0f ? colors.colorMultiplier : 1f;
        return new Color(Math.Min(1f, c.r * m), Math.Min(1f, c.g * m), Math.Min(1f, c.b * m), Math.Min(1f, c.a * m));
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;

    internal void ClearPress() => isPointerDown = false;

    /// <summary>Forgets the pointer when the widget is hidden mid-press.</summary>
    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) return;
        isPointerDown = false;
        isPointerInside = false;
    }

    internal override void OnAttached()
    {
        RectTransform.Of(gameObject);
        UIRegistry.Current.Register(this);
        var g = gameObject.GetComponent<Graphic>();
        if (g is not null && _targetGraphic is null) targetGraphic = g;
    }
}
