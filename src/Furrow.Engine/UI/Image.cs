namespace Furrow.Engine.UI;

/// <summary>A sprite (or a flat colour when it has none) drawn over its rect; a filled image shows a share of it.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    private float _fillAmount = 1f;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 from the top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>The theme's look for this image (flat unless a factory widget set it).</summary>
    public UIStyle style = UIStyle.Flat;

    /// <summary>A drawn icon shown in the image's colour instead of its fill; None for none.</summary>
    public UIIcon icon = UIIcon.None;

    /// <summary>Share shown by a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The part of the rect a horizontal or vertical fill covers (the whole rect for other types). The back end
    /// draws the sprite's matching share of texture coordinates; radial fills it draws as a sector itself.
    /// </summary>
    public Rect GetFilledScreenRect()
    {
        var r = GetScreenRect();
        if (type != Type.Filled) return r;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * _fillAmount;
                return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
            }
            case FillMethod.Vertical:
            {
                float h = r.height * _fillAmount;
                return fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
            }
            default:
                return r;
        }
    }
}
