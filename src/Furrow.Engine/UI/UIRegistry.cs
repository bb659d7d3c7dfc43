namespace Furrow.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order: its window rect, the final colour (own colour × state tint, alpha × canvas
/// group alpha), the canvas it belongs to, and whether the canvas groups above it let it block the pointer.
/// </summary>
public readonly record struct UIDrawItem(Graphic graphic, Rect rect, Color color, Canvas canvas, bool blocksRaycasts, float groupAlpha)
{
    /// <summary>The colour of a text run: the label's final colour, or the run's own with the canvas groups' alpha.</summary>
    public Color RunColor(TextRun run) => RunColor(run.color);

    /// <summary>The colour of a run whose own colour is <paramref name="runColor"/> (null: the label's).</summary>
    public Color RunColor(Color? runColor)
    {
        if (runColor is not { } c) return color;
        c.a *= groupAlpha;
        return c;
    }
}

/// <summary>The canvases and selectables of one world, and the draw order the back end and the hit test share.</summary>
public sealed class UIRegistry
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Canvas> _ordered = new();

    public static UIRegistry Current => World.Current.GetService(static () => new UIRegistry());

    internal void Register(Canvas c)
    {
        _canvases.Add(c);
    }

    internal void Register(Selectable s)
    {
        _selectables.Add(s);
    }

    /// <summary>Active, enabled root canvases, lowest <see cref="Canvas.sortingOrder"/> first, ties in creation order.</summary>
    public IReadOnlyList<Canvas> GetCanvasesInDrawOrder()
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _ordered.Add(c);
        _ordered.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.seq.CompareTo(b.seq));
        return _ordered;
    }

    /// <summary>Every live selectable (shown or not).</summary>
    public IReadOnlyList<Selectable> selectables
    {
        get
        {
            _selectables.RemoveAll(static s => s.IsDestroyed);
            return _selectables;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every graphic to draw this frame, bottom first: canvases in draw order,
    /// each walked depth first in hierarchy order (a parent before its children, earlier siblings before later
    /// ones), skipping inactive objects and disabled graphics.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        var canvases = GetCanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            Walk(c.gameObject, Canvas.ScreenRect(), c.scaleFactor, GroupState.Default, c, into, true);
        }
    }

    private static void Walk(GameObject go, Rect parentRect, float scale, GroupState gs, Canvas canvas, List<UIDrawItem> into, bool root)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed) continue;
            if (rt is null && comps[i] is RectTransform r) rt = r;
            else if (group is null && comps[i] is CanvasGroup g && g.enabled) group = g;
            // A disabled canvas inside another hides its subtree, as a disabled root canvas does.
            else if (!root && comps[i] is Canvas nested && !nested.enabled) return;
        }
        var rect = root ? parentRect : rt is null ? parentRect : rt.Layout(parentRect, scale);
        if (group is not null) gs = CanvasGroup.Apply(gs, group);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed)
                into.Add(new UIDrawItem(gr, rect, gr.GetDrawColor(gs.alpha), canvas, gs.blocksRaycasts, gs.alpha));
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i).gameObject, rect, scale, gs, canvas, into, false);
    }
}
