/*
 * Covers the slider's value rules and its handling by pointer. Values set from code are clamped,
 * rounded and reported to listeners only when they really change; presses and drags are converted
 * from a screen position to a value along the track. The layout tests go the other way and check
 * that the fill and handle rectangles follow the value in different directions. Listeners are
 * attached after the slider is made, so the recorded lists hold changes made by the test itself.
 */
using System.Numerics;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class SliderTests : UiFixture
{
    private Slider Make(float min, float max, float value, bool whole = false)
        => UIFactory.CreateSlider(canvas, "S", Vector2.Zero, new Vector2(400, 40), min, max, value, whole);

    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 4.25f, 4.25f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 10f, true, 10.4f, 10f)]
    [InlineData(1f, 3f, true, 0.2f, 1f)]
    [InlineData(0f, 1f, false, float.PositiveInfinity, 1f)]
    public void Value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        // The slider starts at its minimum, so the cases that expect the minimum show that the
        // value did not move.
        var s = Make(min, max, min, whole);
        s.value = set;
        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void OnValueChanged_runs_only_on_a_real_change_and_never_without_notify()
    {
        var seen = new List<float>();
        var s = Make(0, 10, 5, whole: true);
        s.onValueChanged.AddListener(seen.Add);

        s.value = 5;        // same
        s.value = 5.2f;     // rounds to the same
        s.value = 7;
        s.SetValueWithoutNotify(2);
        s.value = 2;        // same as the silent value
        s.value = 99;       // clamps to 10
        s.value = float.NaN; // ignored
        // Seven assignments leave two events. The silent 2 is stored without an event, which makes
        // the later 2 no change at all.
        Assert.Equal(new[] { 7f, 10f }, seen);
    }

    [Fact]
    public void Narrowing_the_range_reclamps_the_value_and_notifies()
    {
        var seen = new List<float>();
        var s = Make(0, 100, 80);
        s.onValueChanged.AddListener(seen.Add);
        // Lowering the maximum below the current 80 pulls the value down to 43 and reports it
        // once. Raising it to 50 does not bring 80 back.
        s.maxValue = 43;
        Assert.Equal(43f, s.value);
        s.maxValue = 50; // widening leaves the value alone
        Assert.Equal(new[] { 43f }, seen);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_from_the_pointer()
    {
        var seen = new List<float>();
        var s = Make(0, 100, 0, whole: true);
        s.onValueChanged.AddListener(seen.Add);
        var r = RectTransform.Of(s.gameObject).GetScreenRect(); // x 440..840 at 1280 × 720

        // A quarter of the 400 wide track is x 540, which maps to 25 on the 0 to 100 range.
        host.PressAt(r.x + r.width * 0.25f, r.center.Y);
        Assert.Equal(25f, s.value);
        // The pointer is also 200 above the track here, so a held drag depends on its position
        // along the track and not on staying over the slider.
        host.MoveMouse(r.xMax + 300, r.center.Y + 200); // beyond the end while held: the end
        host.Step();
        Assert.Equal(100f, s.value);
        host.ReleasePointer();
        host.MoveMouse(r.x, r.center.Y); // moving after the release changes nothing
        host.Step();
        Assert.Equal(100f, s.value);
        Assert.Equal(new[] { 25f, 100f }, seen);

        Assert.Equal(60f, host.DragSlider(s, 60));
        // Just the last event is checked, since a drag may report values on its way to 60.
        Assert.Equal(60f, seen[^1]);
    }

    [Fact]
    public void Grabbing_the_handle_does_not_move_the_value()
    {
        var seen = new List<float>();
        var s = Make(0, 1, 0.3f);
        s.onValueChanged.AddListener(seen.Add);
        var h = s.handleRect!.GetScreenRect();
        // Two units off the handle's centre would be 0.005 of the range if the press were read as
        // a track position. The value must stay at exactly 0.3 instead.
        host.PressAt(h.center.X + 2, h.center.Y);
        host.ReleasePointer();
        Assert.Empty(seen);
        Assert.Equal(0.3f, s.value);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var s = Make(0, 10, 5);
        s.interactable = false;
        // DragSlider returns the slider's value after the drag, here still the initial 5.
        Assert.Equal(5f, host.DragSlider(s, 9));
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var s = Make(0, 10, 0);
        s.value = 2.5f;
        var r = RectTransform.Of(s.gameObject).GetScreenRect();
        var fill = s.fillRect!.GetScreenRect();
        Assert.Equal(r.x, fill.x, 3);
        Assert.Equal(r.width * 0.25f, fill.width, 3);
        // The handle is centred on the end of the fill: a quarter of 400 from the left edge, x
        // 540. With the direction reversed below, it is measured from the right edge and lands on
        // 740.
        Assert.Equal(r.x + r.width * 0.25f, s.handleRect!.GetScreenRect().center.X, 3);
        Assert.Equal(fill, s.GetFillScreenRect());

        s.direction = Slider.Direction.RightToLeft;
        Assert.Equal(r.xMax - r.width * 0.25f, s.handleRect.GetScreenRect().center.X, 3);
    }

    [Fact]
    public void A_vertical_slider_fills_upwards_and_its_handle_spans_its_width()
    {
        var s = UIFactory.CreateSlider(canvas, "Pedal", Vector2.Zero, new Vector2(90, 260), 0, 1, 0, direction: Slider.Direction.BottomToTop);
        // The rectangle spans y 230 to 490, so the middle value puts the handle at 360.
        var r = RectTransform.Of(s.gameObject).GetScreenRect();
        host.DragSlider(s, 0.5f);
        Assert.Equal(0.5f, s.value, 3);
        var h = s.handleRect!.GetScreenRect();
        Assert.Equal(r.width, h.width, 3);
        Assert.True(h.height > 0f);
        Assert.Equal(r.y + r.height * 0.5f, h.center.Y, 1);
        var fill = s.fillRect!.GetScreenRect();
        Assert.Equal(r.height * 0.5f, fill.height, 1);
        Assert.Equal(r.y, fill.y, 3);
        // With the handle at the middle, a press at y 464 lands on the track and moves the value
        // straight to 0.9.
        host.PressAt(r.center.X, r.y + r.height * 0.9f);
        host.ReleasePointer();
        Assert.Equal(0.9f, s.value, 3);
    }
}
