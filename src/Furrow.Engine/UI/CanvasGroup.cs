namespace Furrow.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: <see cref="alpha"/> multiplies every graphic's alpha below it,
/// <see cref="interactable"/> false makes every selectable below it non-interactable (they still swallow clicks),
/// <see cref="blocksRaycasts"/> false lets the pointer pass through the subtree to whatever lies under it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one are not consulted.</summary>
    public bool ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The combined effect of the enabled groups at and above an object.</summary>
    public static GroupState StateOf(GameObject go)
    {
        float a = 1f;
        bool inter = true, blocks = true;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            a *= g._alpha;
            inter &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return new GroupState(a, inter, blocks);
    }

    /// <summary>Combines a group into the state inherited from above (used while walking a tree top-down).</summary>
    internal static GroupState Apply(GroupState parent, CanvasGroup g)
    {
        if (g.ignoreParentGroups) return new GroupState(g._alpha, g.interactable, g.blocksRaycasts);
        return new GroupState(parent.alpha * g._alpha, parent.interactable && g.interactable, parent.blocksRaycasts && g.blocksRaycasts);
    }
}

public readonly record struct GroupState(float alpha, bool interactable, bool blocksRaycasts)
{
    public static readonly GroupState Default = new(1f, true, true);
}
