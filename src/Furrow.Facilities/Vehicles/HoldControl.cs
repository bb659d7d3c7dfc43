using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Facilities.Vehicles;

/// <summary>An on-screen control held by the pointer (a pedal, a steering button): true from press to release.</summary>
public sealed class HoldControl : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool IsHeld { get; private set; }

    public event Action? Changed;

    public void OnPointerDown(PointerEventData e) { IsHeld = true; Changed?.Invoke(); }

    public void OnPointerUp(PointerEventData e) { IsHeld = false; Changed?.Invoke(); }

    /// <summary>A hidden control lets go (it cannot see the release any more).</summary>
    private void OnDisable()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Changed?.Invoke();
    }
}

/// <summary>
/// A drag area that gives a steering value -1..1 from the pointer's horizontal travel: the steering wheel
/// (travel from where it was grabbed) or the joystick (offset from its centre). It springs back on release.
/// </summary>
public sealed class SteeringPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>True: offset from the centre (joystick); false: travel from the grab point (wheel).</summary>
    public bool FromCentre;

    /// <summary>Travel for full lock, in canvas units.</summary>
    public float Range = 110f;

    /// <summary>Moved sideways with the value (the wheel's mark, the joystick's knob).</summary>
    public RectTransform? Knob;

    private Vector2 _grab;

    public float Value { get; private set; }
    public bool IsHeld { get; private set; }

    public event Action? Changed;

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        _grab = e.position;
        Track(e.position);
    }

    public void OnDrag(PointerEventData e) => Track(e.position);

    public void OnPointerUp(PointerEventData e)
    {
        IsHeld = false;
        Set(0f);
    }

    private void OnDisable()
    {
        IsHeld = false;
        Set(0f);
    }

    private void Track(Vector2 pointer)
    {
        var rt = RectTransform.Of(gameObject);
        float scale = rt.canvas?.scaleFactor ?? 1f;
        float origin = FromCentre ? rt.GetScreenRect().center.X : _grab.X;
        float range = MathF.Max(Range, 1f) * (scale > 0f ? scale : 1f);
        Set((pointer.X - origin) / range);
    }

    private void Set(float v)
    {
        v = DriveInput.Axis(v);
        Value = v;
        if (Knob is not null) Knob.anchoredPosition = new Vector2(v * Range * 0.5f, Knob.anchoredPosition.Y);
        Changed?.Invoke();
    }
}
