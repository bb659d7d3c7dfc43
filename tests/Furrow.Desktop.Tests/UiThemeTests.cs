/*
 * Tests the colour rules that keep interface text readable: the contrast formula, the plate or new
 * ink Resolve picks for a label, the button faces, and the removal of a state tint. The shared
 * measure is a contrast ratio of at least 4.5 between ink and what lies under it.
 */
using Furrow.Desktop.UiDrawing;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

public class UiThemeTests
{
    private static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05) in relative luminance. White on black gives
    /// 1.05 / 0.05 = 21, and pure red, with luminance 0.2126, gives 0.2626 / 0.05 = 5.25. The grey
    /// row puts the darker colour first, so argument order must not matter.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.4627f, 0.4627f, 0.4627f, 1f, 1f, 1f, 4.54f)] // #767676 on white, the usual threshold grey
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 5.25f)]
    public void Contrast_follows_relative_luminance(float r1, float g1, float b1, float r2, float g2, float b2, float ratio)
        => Assert.Equal(ratio, UiTheme.Contrast(C(r1, g1, b1), C(r2, g2, b2)), 0.02f);

    public static TheoryData<string, Color> Inks => new()
    {
        { "white help text", C(1f, 1f, 1f) },
        { "grey help text", C(0.7f, 0.7f, 0.7f) },
        { "dark label", C(0.196f, 0.196f, 0.196f) },
        { "yellow money", C(1f, 0.85f, 0.4f) },
        { "red warning", C(0.85f, 0.1f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Inks))]
    public void A_label_straight_over_the_3D_view_gets_a_plate_and_reads_over_black_and_over_white(string what, Color ink)
    {
        var l = UiTheme.Resolve(ink, UiTheme.Backdrop.View);
        Assert.True(l.Plate is not null, what);
        // The 3D view can be any brightness, so the ink is judged on the plate laid over that
        // view, at its worst case.
        var under = UiTheme.Backdrop.View.Over(l.Plate!.Value);
        Assert.True(UiTheme.WorstContrast(l.Ink, under) >= 4.5f, $"{what}: {UiTheme.WorstContrast(l.Ink, under):0.00}");
    }

    [Theory]
    [MemberData(nameof(Inks))]
    public void Over_an_opaque_panel_a_label_keeps_its_colour_when_it_reads_and_is_only_nudged_when_not(string what, Color ink)
    {
        // An alpha of 1 hides the view completely, which is why no plate is expected below.
        var panel = UiTheme.Backdrop.View.Over(C(0.13f, 0.2f, 0.13f));
        var l = UiTheme.Resolve(ink, panel);
        Assert.Null(l.Plate);
        Assert.True(l.Contrast >= 4.5f, what);
        // White has a contrast of about 13.5 on this green and must come back unchanged; the red
        // warning has only about 2.6, so its ink has to change.
        if (UiTheme.Contrast(ink, C(0.13f, 0.2f, 0.13f)) >= 4.5f) Assert.Equal(ink, l.Ink);
        // A reinked red stays red: its red channel still leads.
        if (what == "red warning") Assert.True(l.Ink.r > l.Ink.g + 0.2f && l.Ink.r > l.Ink.b + 0.2f, $"{l.Ink}");
    }

    [Theory]
    [InlineData(0)] // normal
    [InlineData(1)] // hover
    [InlineData(2)] // pressed
    public void The_factory_button_face_reads_with_its_dark_caption_in_every_live_state(int which)
    {
        var state = (UiTheme.FaceState)which;
        var face = UiTheme.ButtonFaceFor(Color.white, state);
        Assert.NotEqual(Color.white, face.Fill); // not a plain white box
        // The caption's luminance is about 0.032, so the fill needs roughly 0.32 or more to reach
        // 4.5; darkening the pressed face too far fails here.
        Assert.True(UiTheme.Contrast(C(0.196f, 0.196f, 0.196f), face.Fill) >= 4.5f);
        Assert.Equal(state != UiTheme.FaceState.Normal, face.Ring);
    }

    [Fact]
    public void Taking_the_state_tint_out_gives_the_widget_colour_back()
    {
        var own = C(0.6f, 0.8f, 0.4f, 1f);
        var tint = C(0.78f, 0.78f, 0.78f, 0.5f);
        // Red goes 0.6 * 0.78 = 0.468 and back to 0.6; alpha goes 1 * 0.5 = 0.5 and back to 1, so
        // the tint's transparency is undone too.
        var back = UiTheme.Untint(own * tint, tint);
        Assert.Equal(own.r, back.r, 0.001f);
        Assert.Equal(own.a, back.a, 0.001f);
    }
}
