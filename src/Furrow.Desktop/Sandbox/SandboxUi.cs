/*
 * Builds a demo canvas in code and keeps its labels live through a small controller component.
 * Build creates the widgets first, adds the controller to the canvas's own object, hands it the
 * widgets it must update, and only then subscribes its handlers to the button and slider. From
 * there control runs through those events: a click raises the count and rewrites the title, and a
 * slider move rewrites the value label and refills the gauge. The bench grid is added last and is
 * not wired to the controller.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Desktop.Sandbox;

/// <summary>
/// The sandbox's canvas: a text, a button that changes it, a slider whose value is shown, a raw image showing
/// a mirror camera. The bench variant fills the whole canvas with labelled panels too.
/// </summary>
internal static class SandboxUi
{
    public const string StartText = "Drive the orange box with <b>WASD</b> or the arrows";
    /// <summary>
    /// OnClick passes this through string.Format, so {0} takes the click count and a literal brace
    /// added here would have to be doubled.
    /// </summary>
    public const string ClickedText = "Button <color=#FFD23F>clicked</color> {0} times";

    public static void Build(bool bench, RenderTexture mirror, Texture2D crate)
    {
        var canvas = UIFactory.CreateCanvas("Sandbox canvas");
        UIFactory.CreatePanel(canvas, "Top bar", Vector2.Zero, new Vector2(1280f, 80f), new Color(0f, 0f, 0f, 0.45f), AnchorPreset.Top);
        var title = UIFactory.CreateText(canvas, "Title", StartText, new Vector2(24f, -20f), new Vector2(760f, 40f), 26,
            TextAnchor.MiddleLeft, Color.white, AnchorPreset.TopLeft);
        title.rectTransform.pivot = new Vector2(0f, 1f);
        // A sprite cut from part of a texture, as from an atlas: the crate's lower half, kept at its 2:1 shape.
        var icon = UIFactory.CreateImage(canvas, "Crate icon", new Vector2(-24f, -8f), new Vector2(64f, 64f),
            Sprite.Create(crate, new Rect(0, 0, crate.width, crate.height / 2), new Vector2(0.5f, 0.5f)), Color.white, AnchorPreset.TopRight);
        // With a square crate the cut is twice as wide as high, so in the 64 by 64 rect the
        // renderer draws it 64 by 32, centred with 16 units free above and below.
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var panel = UIFactory.CreatePanel(canvas, "Side panel", new Vector2(-170f, 0f), new Vector2(300f, 330f), new Color(0.08f, 0.1f, 0.12f, 0.72f), AnchorPreset.Right);
        var button = UIFactory.CreateButton(panel, "Click button", "Click me", new Vector2(0f, 110f), new Vector2(240f, 56f));
        var disabled = UIFactory.CreateButton(panel, "Disabled button", "Disabled", new Vector2(0f, 40f), new Vector2(240f, 48f), fontSize: 20);
        disabled.interactable = false;
        var slider = UIFactory.CreateSlider(panel, "Speed slider", new Vector2(0f, -30f), new Vector2(240f, 24f), 0f, 100f, 40f, wholeNumbers: true);
        var value = UIFactory.CreateText(panel, "Slider value", "", new Vector2(0f, -70f), new Vector2(260f, 32f), 22, TextAnchor.MiddleCenter, Color.white);
        var wrap = UIFactory.CreateText(panel, "Wrapped", "A long line of text that wraps inside the panel and stays centred.", new Vector2(0f, -130f),
            new Vector2(260f, 70f), 18, TextAnchor.UpperCenter, new Color(0.85f, 0.9f, 0.95f));
        // Wrapping breaks the text at the 260-unit width; it also stops the renderer from widening
        // this label's redraw region to the whole screen width, as it does for overflowing text.
        wrap.horizontalOverflow = HorizontalWrapMode.Wrap;

        var mirrorFrame = UIFactory.CreatePanel(canvas, "Mirror frame", new Vector2(20f, 20f), new Vector2(268f, 158f), new Color(0f, 0f, 0f, 0.6f), AnchorPreset.BottomLeft);
        mirrorFrame.rectTransform.pivot = Vector2.Zero;
        var raw = UIFactory.CreateRawImage(mirrorFrame, "Mirror", Vector2.Zero, new Vector2(256f, 144f), mirror);
        raw.raycastTarget = false;
        var gauge = UIFactory.CreateImage(canvas, "Gauge", new Vector2(-70f, 70f), new Vector2(90f, 90f), null, new Color(0.35f, 0.8f, 0.35f, 0.9f), AnchorPreset.BottomRight);
        // Filled together with Radial360 selects the renderer's sector drawing, which uses a plain
        // white texture when there is no sprite, as here.
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        // Matches the slider's start, 40 of 0 to 100; the sector spans 0.4 × 360 = 144 degrees.
        gauge.fillAmount = 0.4f;

        var ui = canvas.gameObject.AddComponent<SandboxUiController>();
        ui.title = title;
        ui.sliderValue = value;
        ui.slider = slider;
        ui.gauge = gauge;
        ui.sound = canvas.gameObject.AddComponent<AudioSource>();
        ui.sound.playOnAwake = false;
        ui.click = AudioSynth.Tone("Click", 660f, 0.08f, 0.4f);
        button.onClick.AddListener(ui.OnClick);
        slider.onValueChanged.AddListener(ui.OnSlider);
        // Subscribing does not raise the event, so this call fills the label, created empty, with
        // "Speed: 40" before the slider is first moved.
        ui.OnSlider(slider.value);

        if (bench) FillForBench(canvas);
    }

    /// <summary>A canvas as busy as a game HUD: a grid of panels with labels and a few buttons.</summary>
    private static void FillForBench(Canvas canvas)
    {
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 8; col++)
            {
                // Cells of 120 by 80 on a 130 by 90 pitch leave gaps of 10; x runs from -520 to
                // 390 and y from 250 down to -200.
                var pos = new Vector2(-520f + col * 130f, 250f - row * 90f);
                var p = UIFactory.CreatePanel(canvas, $"Cell {row},{col}", pos, new Vector2(120f, 80f), new Color(0f, 0f, 0f, 0.25f));
                // Numbers run row by row from 0 to 47; the last cell shows 47 × 3 % 100 = 41%.
                UIFactory.CreateText(p, "Label", $"<b>Field {row * 8 + col}</b>\n<color=#9AE66E>{(row * 8 + col) * 3 % 100}%</color>", Vector2.Zero,
                    new Vector2(110f, 70f), 16, TextAnchor.MiddleCenter, Color.white);
                // Row and column sums of 0, 5 and 10 qualify, which gives ten buttons among the 48
                // cells.
                if ((row + col) % 5 == 0) UIFactory.CreateButton(p, "Go", "Go", new Vector2(0f, -28f), new Vector2(60f, 20f), fontSize: 14);
            }
    }
}

/// <summary>Keeps the sandbox's labels in step with its button and slider.</summary>
internal sealed class SandboxUiController : Behaviour
{
    /// <summary>
    /// The references stay null until Build assigns them after adding the component, so the
    /// handlers check before use.
    /// </summary>
    public Text? title;
    public Text? sliderValue;
    public Slider? slider;
    public Image? gauge;
    public AudioSource? sound;
    public AudioClip? click;
    public int clicks;

    public void OnClick()
    {
        clicks++;
        sound?.PlayOneShot(click);
        // The renderer compares label strings by reference, so assigning a newly formatted one is
        // what marks the title's region for redrawing.
        if (title is not null) title.text = string.Format(CultureInfo.InvariantCulture, SandboxUi.ClickedText, clicks);
    }

    public void OnSlider(float v)
    {
        if (sliderValue is not null) sliderValue.text = string.Format(CultureInfo.InvariantCulture, "Speed: <b>{0:0}</b>", v);
        // The gauge takes its 0 to 1 share from the slider itself, not from v, so changing the
        // slider's range needs no change here.
        if (gauge is not null && slider is not null) gauge.fillAmount = slider.normalizedValue;
    }
}
