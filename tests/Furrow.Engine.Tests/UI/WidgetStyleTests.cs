/*
 * Checks the looks that the factory gives its widgets and how an icon shares a button with its
 * caption. The first test compares style values only; the second sets an icon, clicks the button
 * through the host and then compares screen rectangles, so both input and layout are covered.
 */
using System.Numerics;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class WidgetStyleTests : UiFixture
{
    [Fact]
    public void Factory_widgets_carry_the_look_they_are_drawn_with()
    {
        var panel = UIFactory.CreatePanel(canvas, "Panel", Vector2.Zero, new Vector2(300, 200));
        var b = MakeButton("PLAY", Vector2.Zero, new Vector2(200, 60));
        var s = UIFactory.CreateSlider(canvas, "Volume", Vector2.Zero, new Vector2(200, 20));
        var plain = UIFactory.CreateImage(canvas, "Bar", Vector2.Zero, new Vector2(10, 10));
        // The two lists pair up by position. A slider contributes three entries: its own
        // background and its fill share the Track style, while the handle is a Knob.
        Assert.Equal(
            [UIStyle.Panel, UIStyle.Button, UIStyle.Track, UIStyle.Track, UIStyle.Knob, UIStyle.Flat],
            [panel.style, b.image!.style, s.GetComponent<Image>()!.style, s.fillRect!.GetComponent<Image>()!.style, s.handleRect!.GetComponent<Image>()!.style, plain.style]);
        Assert.True(b.GetLabel()!.bold);
    }

    [Theory]
    [InlineData(150f, 80f, false)] // wide: the icon at the left, the caption beside it
    [InlineData(80f, 70f, true)]   // about square: the icon above the caption
    public void An_icon_takes_its_place_on_a_button_without_covering_the_caption_or_the_clicks(float w, float h, bool stacked)
    {
        var b = MakeButton("ATTACH", Vector2.Zero, new Vector2(w, h));
        var icon = UIFactory.SetIcon(b, UIIcon.Attach);
        Assert.Same(icon, UIFactory.SetIcon(b, UIIcon.Work)); // a second call changes the picture only
        Assert.Equal(UIIcon.Work, icon.icon);
        // The icon takes no pointer hits, so it cannot come between the pointer and the button.
        Assert.False(icon.raycastTarget);
        Assert.True(host.Click(b));

        var i = icon.GetScreenRect();
        var t = b.GetLabel()!.GetScreenRect();
        var whole = b.image!.GetScreenRect();
        // The far corner is tested 0.01 inside, so an icon whose edges just touch the button's
        // still passes.
        Assert.True(whole.Contains(new Vector2(i.xMin, i.yMin)) && whole.Contains(new Vector2(i.xMax - 0.01f, i.yMax - 0.01f)), $"icon {i} outside {whole}");
        // The y axis points up, so a stacked caption must end at or below the icon's lower edge,
        // within 0.01 for rounding.
        if (stacked) Assert.True(t.yMax <= i.yMin + 0.01f, $"caption {t} under icon {i}");
        else Assert.True(t.xMin >= i.xMax - 0.01f, $"caption {t} under icon {i}");
        Assert.Equal("ATTACH", b.GetLabel()!.text);
    }
}
