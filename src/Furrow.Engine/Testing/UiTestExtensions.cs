using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Testing;

/// <summary>Pointer and widget helpers for tests: everything goes through the real input and the event system.</summary>
public static class UiTestExtensions
{
    /// <summary>
    /// Clicks a button as a player would: pointer to its centre, press, a frame, release, a frame. Returns whether
    /// the press landed on that button (false when something covers it or it is hidden; the click then goes where
    /// the pointer is).
    /// </summary>
    public static bool Click(this EngineHost host, Selectable widget)
    {
        var c = widget.IsAlive() && widget.gameObject.activeInHierarchy ? RectTransform.Of(widget.gameObject).GetScreenRect().center : new Vector2(-1f, -1f);
        host.MoveMouse(c.X, c.Y);
        var handler = EventSystem.FindHandler<IPointerClickHandler>(EventSystem.current.Raycast(c)?.gameObject);
        bool onIt = widget.IsAlive() && handler == widget.gameObject;
        host.Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        return onIt;
    }

    /// <summary>Press and release at a window point (pixels, origin bottom left), a frame each.</summary>
    public static void ClickAt(this EngineHost host, float x, float y)
    {
        host.MoveMouse(x, y);
        host.Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
    }

    /// <summary>Moves the pointer to a point, presses and steps a frame (for holding on-screen controls).</summary>
    public static void PressAt(this EngineHost host, float x, float y)
    {
        host.MoveMouse(x, y);
        host.Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
    }

    /// <summary>Holds the pointer down on a widget's centre for a span of time, then releases it (on-screen pedals).</summary>
    public static void Hold(this EngineHost host, Component widget, float seconds)
    {
        var c = RectTransform.Of(widget.gameObject).GetScreenRect().center;
        host.PressAt(c.X, c.Y);
        host.RunFor(seconds);
        host.ReleasePointer();
    }

    /// <summary>Releases the pointer where it is and steps a frame.</summary>
    public static void ReleasePointer(this EngineHost host)
    {
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
    }

    /// <summary>
    /// Drags a slider to a value with the pointer: grabs the handle (or presses at the target when it has none),
    /// moves to the value's point, releases. Returns the slider's value afterwards (pixel rounding may leave it a
    /// hair off a fractional target; whole-number sliders land exactly).
    /// </summary>
    public static float DragSlider(this EngineHost host, Slider slider, float value)
    {
        var to = slider.ScreenPointForValue(value);
        var from = slider.handleRect.IsAlive() && slider.handleRect.gameObject.activeInHierarchy
            ? slider.handleRect.GetScreenRect().center
            : to;
        host.MoveMouse(from.X, from.Y);
        host.Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        host.MoveMouse(to.X, to.Y);
        host.Step();
        host.Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        return slider.value;
    }

    /// <summary>The first shown label whose text (or text without markup) equals <paramref name="text"/>; else the first that contains it.</summary>
    public static Text? FindText(this EngineHost host, string text)
    {
        var all = EngineObject.FindObjectsOfType<Text>();
        foreach (var t in all) if (t.text == text || t.plainText == text) return t;
        foreach (var t in all) if (t.plainText.Contains(text, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>Every shown label's text without markup (handy in assertion messages).</summary>
    public static string[] ShownTexts(this EngineHost host) => EngineObject.FindObjectsOfType<Text>().Select(t => t.plainText).ToArray();

    /// <summary>The first shown button whose caption (without markup) or object name equals <paramref name="label"/>.</summary>
    public static Button? FindButton(this EngineHost host, string label)
    {
        var all = EngineObject.FindObjectsOfType<Button>();
        foreach (var b in all) if (b.GetLabel() is { } t && (t.text == label || t.plainText == label)) return b;
        foreach (var b in all) if (b.gameObject.name == label) return b;
        return null;
    }

    /// <summary>Resizes the window the UI lays out in.</summary>
    public static void SetScreenSize(this EngineHost host, int width, int height) => Screen.SetSize(width, height);
}
