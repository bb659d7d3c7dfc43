using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// One call per widget for content code: each creates the object (with its children) under a parent, places it by
/// an anchor preset, a position from that anchor and a size, all in canvas units (1280 × 720 reference).
/// Clicks passed here are persistent listeners (the scene's wiring), which RemoveAllListeners keeps.
/// </summary>
public static class UIFactory
{
    public static readonly Color PanelColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color ButtonColor = Color.white;
    public static readonly Color LabelColor = new(0.19607843f, 0.19607843f, 0.19607843f, 1f);
    public static readonly Color SliderBackColor = new(0.25f, 0.25f, 0.25f, 1f);
    public static readonly Color SliderFillColor = new(0.35f, 0.7f, 0.3f, 1f);

    /// <summary>A root canvas covering the window.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty UI object with a rect (a group to put widgets in).</summary>
    public static RectTransform CreateRect(Component parent, string name, Vector2 position, Vector2 size, AnchorPreset anchor = AnchorPreset.Center)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        Place(rt, position, size, anchor);
        return rt;
    }

    /// <summary>A panel filling its parent: an image of one colour that takes the pointer's hits.</summary>
    public static Image CreatePanel(Component parent, string name, Color? color = null)
    {
        var img = CreateImage(parent, name, Vector2.Zero, Vector2.Zero, null, color ?? PanelColor, AnchorPreset.Stretch);
        img.style = UIStyle.Panel;
        return img;
    }

    public static Image CreatePanel(Component parent, string name, Vector2 position, Vector2 size, Color? color = null, AnchorPreset anchor = AnchorPreset.Center)
    {
        var img = CreateImage(parent, name, position, size, null, color ?? PanelColor, anchor);
        img.style = UIStyle.Panel;
        return img;
    }

    public static Image CreateImage(Component parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null, AnchorPreset anchor = AnchorPreset.Center)
    {
        var rt = CreateRect(parent, name, position, size, anchor);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        return img;
    }

    public static RawImage CreateRawImage(Component parent, string name, Vector2 position, Vector2 size, Texture? texture = null, AnchorPreset anchor = AnchorPreset.Center)
    {
        var rt = CreateRect(parent, name, position, size, anchor);
        var img = rt.gameObject.AddComponent<RawImage>();
        img.texture = texture;
        return img;
    }

    /// <summary>A label; it does not take the pointer's hits (labels over buttons must not).</summary>
    public static Text CreateText(Component parent, string name, string text, Vector2 position, Vector2 size, int fontSize = 24,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, AnchorPreset anchor = AnchorPreset.Center)
    {
        var rt = CreateRect(parent, name, position, size, anchor);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? LabelColor;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button: a white image (the tint target) with a centred caption child named "Text".</summary>
    public static Button CreateButton(Component parent, string name, string label, Vector2 position, Vector2 size, Action? onClick = null,
        AnchorPreset anchor = AnchorPreset.Center, int fontSize = 24)
    {
        var img = CreateImage(parent, name, position, size, null, ButtonColor, anchor);
        img.style = UIStyle.Button;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = CreateText(b, "Text", label, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleCenter, LabelColor, AnchorPreset.Stretch);
        t.rectTransform.Stretch();
        t.bold = true;
        if (onClick is not null) b.onClick.AddPersistentListener(onClick);
        return b;
    }

    /// <summary>A slider: a dark bar that takes hits, a "Fill" child and a "Handle" child (the tint target).</summary>
    public static Slider CreateSlider(Component parent, string name, Vector2 position, Vector2 size, float min = 0f, float max = 1f, float value = 0f,
        bool wholeNumbers = false, AnchorPreset anchor = AnchorPreset.Center, Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        var back = CreateImage(parent, name, position, size, null, SliderBackColor, anchor);
        back.style = UIStyle.Track;
        var fill = CreateImage(back, "Fill", Vector2.Zero, Vector2.Zero, null, SliderFillColor, AnchorPreset.Stretch);
        fill.style = UIStyle.Track;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        bool vertical = direction is Slider.Direction.BottomToTop or Slider.Direction.TopToBottom;
        float thickness = MathF.Max(8f, (vertical ? size.X : size.Y) * 0.6f);
        var handle = CreateImage(back, "Handle", Vector2.Zero, new Vector2(thickness, 0f), null, Color.white, AnchorPreset.Center);
        handle.style = UIStyle.Knob;
        var s = back.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.SetLimitsWithoutNotify(min, max, wholeNumbers);
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.direction = direction;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A toggle row: a clear hit area, a box at the left with a "Checkmark" child, and a caption to its right.</summary>
    public static Toggle CreateToggle(Component parent, string name, string label, Vector2 position, Vector2 size, bool isOn = false,
        AnchorPreset anchor = AnchorPreset.Center, int fontSize = 24)
    {
        var row = CreateImage(parent, name, position, size, null, Color.clear, anchor);
        var box = CreateImage(row, "Background", new Vector2(size.Y * 0.5f, 0f), new Vector2(size.Y, size.Y), null, Color.white, AnchorPreset.Left);
        box.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        box.raycastTarget = false;
        box.style = UIStyle.Check;
        var check = CreateImage(box, "Checkmark", Vector2.Zero, new Vector2(-size.Y * 0.4f, -size.Y * 0.4f), null, SliderFillColor, AnchorPreset.Stretch);
        check.raycastTarget = false;
        check.style = UIStyle.Check;
        var text = CreateText(row, "Label", label, Vector2.Zero, Vector2.Zero, fontSize, TextAnchor.MiddleLeft, LabelColor, AnchorPreset.Stretch);
        text.rectTransform.offsetMin = new Vector2(size.Y * 1.25f, 0f);
        text.rectTransform.offsetMax = Vector2.Zero;
        var tg = row.gameObject.AddComponent<Toggle>();
        tg.targetGraphic = box;
        tg.graphic = check;
        tg.SetIsOnWithoutNotify(isOn);
        return tg;
    }

    /// <summary>
    /// Puts a drawn icon at the left of a button (a child image named "Icon", in the caption's colour) and moves
    /// the caption to its right; a second call changes the icon. A button as narrow as it is high shows the
    /// icon above its caption.
    /// </summary>
    public static Image SetIcon(Button button, UIIcon icon)
    {
        var label = button.GetLabel();
        var existing = button.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        var size = button.GetComponent<RectTransform>()!.sizeDelta;
        float side = MathF.Min(size.X, size.Y);
        var img = existing ?? CreateImage(button, "Icon", Vector2.Zero, new Vector2(side, side), null, label?.color ?? LabelColor, AnchorPreset.Left);
        img.icon = icon;
        img.raycastTarget = false;
        if (existing is not null) return img;
        var rt = img.rectTransform;
        bool stacked = size.X < size.Y * 1.6f;
        if (stacked)
        {
            rt.SetAnchor(AnchorPreset.Top);
            rt.sizeDelta = new Vector2(side * 0.38f, side * 0.38f);
            rt.anchoredPosition = new Vector2(0f, -side * 0.08f);
            if (label is not null) { label.rectTransform.offsetMax = new Vector2(0f, -side * 0.48f); label.rectTransform.offsetMin = Vector2.Zero; }
        }
        else
        {
            rt.sizeDelta = new Vector2(side * 0.42f, side * 0.42f);
            rt.anchoredPosition = new Vector2(side * 0.14f, 0f);
            if (label is not null) { label.rectTransform.offsetMin = new Vector2(side * 0.6f, 0f); label.rectTransform.offsetMax = new Vector2(-side * 0.06f, 0f); }
        }
        return img;
    }

    /// <summary>Anchors a rect by a preset (pivot on the anchor) and places it; a stretched rect gets the size as its size delta.</summary>
    public static void Place(RectTransform rt, Vector2 position, Vector2 size, AnchorPreset anchor)
    {
        rt.SetAnchor(anchor);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}
