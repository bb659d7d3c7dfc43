using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>How a canvas turns reference units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>scale = min(width / 1280, height / 720): the whole reference area always fits the window.</summary>
    Fit,
    /// <summary>scale = height / 720: heights keep their share of the window, widths grow or shrink with the aspect.</summary>
    MatchHeight,
    /// <summary>scale = width / 1280.</summary>
    MatchWidth,
    /// <summary>scale = <see cref="Canvas.constantScale"/>, whatever the window.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI tree. It covers the whole window; its children are laid out in reference units
/// (1280 × 720 by default) multiplied by <see cref="scaleFactor"/>. Canvases draw in ascending
/// <see cref="sortingOrder"/> (ties in creation order); a canvas inside another canvas is just part of its tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long s_nextSeq;

    public int sortingOrder;
    public Vector2 referenceResolution = new(1280f, 720f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Fit;
    public float constantScale = 1f;

    internal readonly long seq = Interlocked.Increment(ref s_nextSeq);

    /// <summary>Window pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            float w = Screen.width, h = Screen.height;
            float rw = referenceResolution.X > 0f ? referenceResolution.X : 1280f;
            float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 720f;
            float s = scaleMode switch
            {
                CanvasScaleMode.MatchHeight => h / rh,
                CanvasScaleMode.MatchWidth => w / rw,
                CanvasScaleMode.ConstantPixelSize => constantScale,
                _ => MathF.Min(w / rw, h / rh),
            };
            // The player's interface scale applies to every canvas that follows the window.
            if (scaleMode != CanvasScaleMode.ConstantPixelSize) s *= DisplaySettings.uiScale / 100f;
            return float.IsFinite(s) && s > 0f ? s : 1f;
        }
    }

    /// <summary>True unless another canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The canvas's size in reference units (the window divided by the scale).</summary>
    public Vector2 size => new(Screen.width / scaleFactor, Screen.height / scaleFactor);

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The whole window in pixels, origin bottom left.</summary>
    public static Rect ScreenRect() => new(0f, 0f, Screen.width, Screen.height);

    /// <summary>The outermost canvas at or above an object, or null.</summary>
    public static Canvas? RootOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>Root canvases of the current world in draw order (bottom first), active and enabled only.</summary>
    public static IReadOnlyList<Canvas> All => UIRegistry.Current.GetCanvasesInDrawOrder();

    internal override void OnAttached()
    {
        RectTransform.Of(gameObject);
        UIRegistry.Current.Register(this);
    }
}
