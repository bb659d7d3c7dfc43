using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.UI;

/// <summary>One star of the rate prompt: a click (or its number key) chooses it, the pointer over it previews it.</summary>
public sealed class RateStarControl : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public RateUsMenu? menu;

    /// <summary>The rating this star gives (its position, from 1).</summary>
    public int stars;

    public void Choose()
    {
        if (menu is null) return;
        menu.RateStar(stars);
        menu.Highlight(stars);
    }

    public void OnPointerEnter(PointerEventData e) => menu?.Highlight(stars);

    public void OnPointerExit(PointerEventData e) => menu?.Highlight(menu.selectedStarts);
}
