using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>The pointer as the event system reports it to handlers. Positions are window pixels, origin bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The object that received the press (the click candidate), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The object under the pointer (the hit graphic's), or null.</summary>
    public GameObject? pointerEnter;
    /// <summary>The topmost graphic under the pointer, or null.</summary>
    public Graphic? pointerCurrentRaycast;
    public bool dragging;
    public bool eligibleForClick;
}

// Handlers are looked up from the hit graphic's object upward; the first object carrying a handler of the
// kind gets the event (on every enabled component of it that handles it).

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Press and release both landed on the same handler object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Called on every frame the pointer moves while held after a press on this handler, wherever it is.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
