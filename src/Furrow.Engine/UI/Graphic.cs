namespace Furrow.Engine.UI;

/// <summary>
/// Base of every drawn UI element. <see cref="color"/> is the element's own colour; what the back end draws is
/// <see cref="GetDrawColor"/> (own colour × the state tint of the selectable that targets it × canvas group alpha).
/// Only graphics with <see cref="raycastTarget"/> take pointer hits.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The selectable whose state tint applies to this graphic (set through its targetGraphic).</summary>
    internal Selectable? tintedBy;

    /// <summary>The selectable whose state this graphic shows (its target graphic), or null.</summary>
    public Selectable? tintSource => tintedBy.IsAlive() && tintedBy!.targetGraphic == this ? tintedBy : null;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The outermost canvas above this graphic, or null when it lies outside any canvas (not drawn).</summary>
    public Canvas? canvas => Canvas.RootOf(gameObject);

    public Rect GetScreenRect() => rectTransform.GetScreenRect();

    /// <summary>The colour to draw with: own colour, times the selectable's tint, alpha times the canvas groups' alpha.</summary>
    public Color GetDrawColor() => GetDrawColor(CanvasGroup.StateOf(gameObject).alpha);

    internal Color GetDrawColor(float groupAlpha)
    {
        var c = color;
        var s = tintedBy;
        if (s.IsAlive() && s.targetGraphic == this) c *= s.GetStateTint();
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Font and scale-dependent things use this: window pixels per canvas unit.</summary>
    public float scaleFactor => canvas?.scaleFactor ?? 1f;

    internal override void OnAttached() => RectTransform.Of(gameObject);
}
