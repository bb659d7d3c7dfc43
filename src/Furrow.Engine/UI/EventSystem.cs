using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// Routes the pointer (Mouse0 at <see cref="InputState.mousePosition"/>) and the button shortcuts to the UI of one
/// world, once per frame before Update. The hit is the topmost graphic in draw order that is a raycast target,
/// lies under no canvas group that stops raycasts, and contains the point; its object and then its ancestors are
/// searched for handlers. A click is a press and a release that find the same click handler.
/// </summary>
public sealed class EventSystem
{

    private readonly List<UIDrawItem> _items = new();
    private readonly List<UIDrawItem> _queryItems = new();
    private List<GameObject> _hoverChain = new();
    private List<GameObject> _newChain = new();
    private readonly PointerEventData _data = new();
    private readonly List<Button> _shortcutHits = new();

    private bool _pressed;
    private GameObject? _downTarget, _clickTarget, _dragTarget;
    private Vector2 _lastPos, _lastDragPos;
    private bool _dispatchHit;
    private int _dispatchFrame = -1;
    private Vector2 _dispatchPos;
    private bool _hasLastPos;

    /// <summary>Off: no pointer or shortcut dispatch (hit queries still answer).</summary>
    public bool enabled = true;

    /// <summary>The event system of the current world.</summary>
    public static EventSystem current
    {
        get
        {
            return World.Current.GetService(static () => new EventSystem());
        }
    }

    /// <summary>True when the pointer is over a graphic that takes hits (the world behind should ignore it).</summary>
    public static bool IsPointerOverUI() => current.IsPointerOverGameObject();

    /// <summary>
    /// True when a graphic that takes hits is under the pointer now, or was under it at this frame's dispatch
    /// with the pointer not moved since: a button that hid its panel when clicked still keeps that click
    /// from reaching the world behind it in this frame's Update.
    /// </summary>
    public bool IsPointerOverGameObject()
    {
        var pos = World.Current.input.mousePosition;
        if (_dispatchHit && _dispatchFrame == Time.frameCount && _dispatchPos == pos) return true;
        return Raycast(pos) is not null;
    }

    /// <summary>The object under the pointer at the last dispatch, or null.</summary>
    public GameObject? hoveredObject => _hoverChain.Count > 0 ? _hoverChain[0] : null;

    /// <summary>The object that took the current press (the click candidate), or null when the pointer is up.</summary>
    public GameObject? pressedObject => _pressed ? _data.pointerPress : null;

    /// <summary>The topmost graphic that takes a hit at a window point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UIRegistry.Current.CollectDrawList(_queryItems);
        return RaycastIn(_queryItems, screenPoint);
    }

    private static Graphic? RaycastIn(List<UIDrawItem> items, Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.graphic.raycastTarget && it.blocksRaycasts && it.rect.Contains(p)) return it.graphic;
        }
        return null;
    }

    /// <summary>This frame's dispatch for the current world, when it has any UI.</summary>
    internal static void DispatchCurrent()
    {
        if (World.Current.Services.TryGetValue(typeof(EventSystem), out var es)) ((EventSystem)es).Process();
        else if (World.Current.Services.ContainsKey(typeof(UIRegistry))) current.Process();
    }

    /// <summary>One frame of dispatch: hover, press, drag, release and click, then keyboard shortcuts.</summary>
    public void Process()
    {
        if (!enabled) return;
        var input = World.Current.input;
        var pos = input.mousePosition;
        UIRegistry.Current.CollectDrawList(_items);
        var hit = RaycastIn(_items, pos);
        var hitGo = hit?.gameObject;
        _dispatchHit = hit is not null;
        _dispatchFrame = Time.frameCount;
        _dispatchPos = pos;

        _data.delta = _hasLastPos ? pos - _lastPos : Vector2.Zero;
        _data.position = pos;
        _data.pointerCurrentRaycast = hit;
        _data.pointerEnter = hitGo;
        _lastPos = pos;
        _hasLastPos = true;

        UpdateHover(hitGo);

        if (input.GetKeyDown(KeyCode.Mouse0)) Press(hitGo, pos);
        // Drags report movement since the last drag event (or the press), not since the last frame.
        if (_pressed && pos != _lastDragPos && Usable(_dragTarget))
        {
            _lastDragPos = pos;
            Drag();
        }
        if (_pressed && (input.GetKeyUp(KeyCode.Mouse0) || !input.GetKey(KeyCode.Mouse0))) Release(hitGo);

        if (input.anyKeyDown) Shortcuts(input);
    }

    private void UpdateHover(GameObject? go)
    {
        _newChain.Clear();
        for (var t = go?.transform; t is not null; t = t.parent) _newChain.Add(t.gameObject);
        foreach (var old in _hoverChain)
            if (!_newChain.Contains(old) && old.IsAlive()) SendAll<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        foreach (var now in _newChain)
            if (!_hoverChain.Contains(now)) SendAll<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e));
        (_hoverChain, _newChain) = (_newChain, _hoverChain);
    }

    private void Press(GameObject? go, Vector2 pos)
    {
        // A release we never saw (focus lost mid-press): end that press first, without a click.
        if (_pressed) Release(null);
        _pressed = true;
        _data.pressPosition = pos;
        _lastDragPos = pos;
        _data.dragging = false;
        _data.eligibleForClick = true;
        _downTarget = FindHandler<IPointerDownHandler>(go);
        _clickTarget = FindHandler<IPointerClickHandler>(go);
        _dragTarget = FindHandler<IDragHandler>(go);
        _data.pointerPress = _downTarget ?? _clickTarget;
        if (_downTarget is not null) SendAll<IPointerDownHandler>(_downTarget, static (h, e) => h.OnPointerDown(e));
    }

    private void Drag()
    {
        var target = _dragTarget!;
        if (!_data.dragging)
        {
            _data.dragging = true;
            SendAll<IBeginDragHandler>(target, static (h, e) => h.OnBeginDrag(e));
        }
        SendAll<IDragHandler>(target, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? go)
    {
        if (Usable(_downTarget)) SendAll<IPointerUpHandler>(_downTarget!, static (h, e) => h.OnPointerUp(e));
        // A selectable disabled mid-press gets no up event; it must not stay pressed.
        if (_downTarget.IsAlive())
            foreach (var c in _downTarget.Components)
                if (c is Selectable sel) sel.ClearPress();
        var clickNow = FindHandler<IPointerClickHandler>(go);
        if (_clickTarget is not null && clickNow == _clickTarget && Usable(_clickTarget))
            SendAll<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e));
        if (_data.dragging && Usable(_dragTarget)) SendAll<IEndDragHandler>(_dragTarget!, static (h, e) => h.OnEndDrag(e));
        _pressed = false;
        _data.dragging = false;
        _data.eligibleForClick = false;
        _data.pointerPress = null;
        _downTarget = _clickTarget = _dragTarget = null;
    }

    private void Shortcuts(InputState input)
    {
        // One key clicks one button: the topmost usable one bound to it that a click at its centre would reach,
        // so a pop-up or an overlay over a button also shields it from its key.
        var sel = UIRegistry.Current.selectables;
        _shortcutHits.Clear();
        foreach (var s in sel)
            if (s is Button b && b.shortcut != KeyCode.None && input.GetKeyDown(b.shortcut) && b.IsUsable() && Reachable(b)) _shortcutHits.Add(b);
        if (_shortcutHits.Count == 0) return;
        var fired = new HashSet<KeyCode>();
        var hits = _shortcutHits.ToArray();
        Array.Sort(hits, (a, b) => DrawIndex(b).CompareTo(DrawIndex(a)));
        foreach (var b in hits)
            if (fired.Add(b.shortcut)) b.PressByShortcut();
    }

    private bool Reachable(Button b)
    {
        var centre = RectTransform.Of(b.gameObject).GetScreenRect().center;
        return FindHandler<IPointerClickHandler>(RaycastIn(_items, centre)?.gameObject) == b.gameObject;
    }

    private int DrawIndex(Button b)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var g = _items[i].graphic.gameObject;
            if (g == b.gameObject || g.transform.IsChildOf(b.transform)) return i;
        }
        return -1;
    }

    private static bool Usable(GameObject? go) => go.IsAlive() && go.activeInHierarchy;

    /// <summary>The first object at or above <paramref name="go"/> with an enabled component handling <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsLive(comps[i])) return t.gameObject;
        }
        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private void SendAll<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.Components;
        // Copy: a handler may add or remove components of its own object.
        foreach (var c in comps.ToArray())
        {
            if (c is not T h || !IsLive(c)) continue;
            try { call(h, _data); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
