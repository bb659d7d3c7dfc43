using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by code or by pressing and dragging the
/// pointer along the slider's own rect. The value is always clamped (and rounded with <see cref="wholeNumbers"/>);
/// <see cref="onValueChanged"/> runs only when it actually changes, and never from <see cref="SetValueWithoutNotify"/>.
/// Changing the limits re-clamps the value (and notifies when that moves it).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public sealed class SliderEvent : UIEvent<float> { }

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;
    private Direction _direction = Direction.LeftToRight;
    private RectTransform? _fillRect, _handleRect;
    private Vector2 _dragOffset;

    public SliderEvent onValueChanged = new();

    public float minValue
    {
        get => _min;
        set { if (float.IsFinite(value) && value != _min) { _min = value; Set(_value, true); } }
    }

    public float maxValue
    {
        get => _max;
        set { if (float.IsFinite(value) && value != _max) { _max = value; Set(_value, true); } }
    }

    public bool wholeNumbers
    {
        get => _whole;
        set { if (value != _whole) { _whole = value; Set(_value, true); } }
    }

    /// <summary>Turning a slider between horizontal and vertical also turns its fill and handle sizes.</summary>
    public Direction direction
    {
        get => _direction;
        set
        {
            bool wasVertical = vertical;
            _direction = value;
            if (wasVertical != vertical)
            {
                if (_handleRect.IsAlive()) _handleRect.sizeDelta = new Vector2(_handleRect.sizeDelta.Y, _handleRect.sizeDelta.X);
                if (_fillRect.IsAlive()) _fillRect.sizeDelta = new Vector2(_fillRect.sizeDelta.Y, _fillRect.sizeDelta.X);
            }
            UpdateVisuals();
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1 (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            return hi - lo <= 0f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        }
        set => this.value = _min + (_max - _min) * Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>A child rect stretched from the start up to the value (anchors are set here on every change).</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>A child rect placed at the value (anchors are set here on every change).</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Sets the range and rounding at once, re-clamping the value without notifying (for building a slider).</summary>
    public void SetLimitsWithoutNotify(float min, float max, bool whole)
    {
        if (float.IsFinite(min)) _min = min;
        if (float.IsFinite(max)) _max = max;
        _whole = whole;
        Set(_value, false);
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole)
        {
            v = MathF.Round(v);
            if (v < lo) v = MathF.Ceiling(lo);
            if (v > hi) v = MathF.Floor(hi);
            // A range holding no whole number keeps the value in range rather than whole.
            v = Math.Clamp(v, lo, hi);
        }
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool vertical => _direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (_fillRect.IsAlive())
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            if (reversed) SetAxis(ref amin, axis, 1f - n); else SetAxis(ref amax, axis, n);
            _fillRect.anchorMin = amin;
            _fillRect.anchorMax = amax;
        }
        if (_handleRect.IsAlive())
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            float at = reversed ? 1f - n : n;
            SetAxis(ref amin, axis, at);
            SetAxis(ref amax, axis, at);
            _handleRect.anchorMin = amin;
            _handleRect.anchorMax = amax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>The window point on the slider's rect that stands for a value (on the rect's centre line).</summary>
    public Vector2 ScreenPointForValue(float v)
    {
        var r = GetComponent<RectTransform>()?.GetScreenRect() ?? Rect.zero;
        float range = _max - _min;
        float n = range == 0f ? 0f : Math.Clamp((v - _min) / range, 0f, 1f);
        if (reversed) n = 1f - n;
        return vertical ? new Vector2(r.center.X, r.y + n * r.height) : new Vector2(r.x + n * r.width, r.center.Y);
    }

    /// <summary>The fill area in window pixels: from the start of the rect to the value.</summary>
    public Rect GetFillScreenRect()
    {
        var r = GetComponent<RectTransform>()?.GetScreenRect() ?? Rect.zero;
        float n = normalizedValue;
        return _direction switch
        {
            Direction.RightToLeft => new Rect(r.xMax - r.width * n, r.y, r.width * n, r.height),
            Direction.BottomToTop => new Rect(r.x, r.y, r.width, r.height * n),
            Direction.TopToBottom => new Rect(r.x, r.yMax - r.height * n, r.width, r.height * n),
            _ => new Rect(r.x, r.y, r.width * n, r.height),
        };
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        _dragOffset = Vector2.Zero;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Grabbing the handle keeps the value where it is; pressing elsewhere jumps to the pointer.
        if (_handleRect.IsAlive() && _handleRect.gameObject.activeInHierarchy)
        {
            var h = _handleRect.GetScreenRect();
            if (h.Contains(e.position))
            {
                _dragOffset = e.position - h.center;
                return;
            }
        }
        SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (isActiveAndEnabled && IsInteractable()) SetFromPointer(e.position - _dragOffset);
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = GetComponent<RectTransform>()?.GetScreenRect() ?? Rect.zero;
        float len = vertical ? r.height : r.width;
        if (len <= 0f) return;
        float n = Math.Clamp(((vertical ? p.Y - r.y : p.X - r.x)) / len, 0f, 1f);
        if (reversed) n = 1f - n;
        normalizedValue = n;
    }
}
