using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>Where an anchor preset pins a rect inside its parent.</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Fills the parent: anchors 0..1 on both axes.</summary>
    Stretch,
}

/// <summary>
/// The 2D placement of a UI object inside its parent's rect. Anchors (0..1 of the parent) give a reference area,
/// <see cref="sizeDelta"/> adds to its size, the <see cref="pivot"/> point sits at <see cref="anchoredPosition"/> from
/// the anchor reference. Units are canvas units (reference pixels); <see cref="GetScreenRect"/> turns them into
/// window pixels with the canvas scale. Y grows upwards. The object's 3D transform is not used for UI layout.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Distance of the lower left corner from the lower left anchor, in canvas units.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Distance of the upper right corner from the upper right anchor, in canvas units.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>Sets the anchors (and the pivot, when asked) to a preset; a stretched rect with zero size delta fills its parent.</summary>
    public RectTransform SetAnchor(AnchorPreset preset, bool setPivot = true)
    {
        Vector2 a = preset switch
        {
            AnchorPreset.TopLeft => new(0f, 1f),
            AnchorPreset.Top => new(0.5f, 1f),
            AnchorPreset.TopRight => new(1f, 1f),
            AnchorPreset.Left => new(0f, 0.5f),
            AnchorPreset.Center => new(0.5f, 0.5f),
            AnchorPreset.Right => new(1f, 0.5f),
            AnchorPreset.BottomLeft => new(0f, 0f),
            AnchorPreset.Bottom => new(0.5f, 0f),
            AnchorPreset.BottomRight => new(1f, 0f),
            _ => new(0.5f, 0.5f),
        };
        if (preset == AnchorPreset.Stretch)
        {
            anchorMin = Vector2.Zero;
            anchorMax = Vector2.One;
        }
        else
        {
            anchorMin = a;
            anchorMax = a;
        }
        if (setPivot) pivot = a;
        return this;
    }

    /// <summary>Fills the parent rect exactly (anchors 0..1, no offsets).</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>The rect in canvas units relative to the pivot (x, y is the lower left corner), like an editor shows it.</summary>
    public Rect rect
    {
        get
        {
            var s = GetScreenRect();
            float k = ScaleFactor();
            var size = k > 0f ? s.size / k : s.size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The canvas this rect lies in (the outermost one above it), or null.</summary>
    public Canvas? canvas => Canvas.RootOf(gameObject);

    /// <summary>
    /// The rect in window pixels, origin bottom left. A root canvas covers the whole window; an object without a
    /// rect-carrying ancestor is laid out in the window too.
    /// </summary>
    public Rect GetScreenRect()
    {
        var own = gameObject.GetComponent<Canvas>();
        if (own is not null && own.isRootCanvas) return Canvas.ScreenRect();
        var parent = ParentRect(out float scale);
        return Layout(parent, scale);
    }

    /// <summary>Lays this rect out in a parent rect given in window pixels, at a canvas scale.</summary>
    public Rect Layout(Rect parent, float scale)
    {
        var pmin = parent.min;
        var psize = parent.size;
        var aMin = pmin + anchorMin * psize;
        var aMax = pmin + anchorMax * psize;
        var size = aMax - aMin + sizeDelta * scale;
        var pivotPoint = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition * scale;
        var lo = pivotPoint - pivot * size;
        return new Rect(lo, size);
    }

    private Rect ParentRect(out float scale)
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            scale = rt.ScaleFactor();
            return rt.GetScreenRect();
        }
        scale = ScaleFactor();
        return Canvas.ScreenRect();
    }

    internal float ScaleFactor() => canvas?.scaleFactor ?? 1f;

    /// <summary>The rect of a UI object, added when the object has none yet.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
