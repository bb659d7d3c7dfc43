/*
 * Checks where rects end up in window pixels, in what order graphics are drawn and how they fade
 * or hide. Layout is given in canvas units against a 1280 × 720 reference, and the smaller of the
 * two window ratios scales it to pixels, with y counted from the bottom. LayoutTests compares
 * worked examples, and LayoutProperties tries random nested rects at two window sizes. The tree is
 * built first or after the size is set; either way GetScreenRect must give the result for the
 * current window.
 */
using System.Numerics;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    // rect: x, y, w, h in window pixels.
    [Theory]
    [InlineData(1280, 720, 20f, 620f, 200f, 80f, 540f, 330f, 200f, 60f, 0f, 0f, 1280f, 100f)]
    [InlineData(2560, 1440, 40f, 1240f, 400f, 160f, 1080f, 660f, 400f, 120f, 0f, 0f, 2560f, 200f)]
    // A wider window: scale = min(1920/1280, 720/720) = 1; the canvas grows to 1920 units wide.
    [InlineData(1920, 720, 20f, 620f, 200f, 80f, 860f, 330f, 200f, 60f, 0f, 0f, 1920f, 100f)]
    // A narrow one: scale = min(640/1280, 720/720) = 0.5; the canvas is 1280 × 1440 units.
    [InlineData(640, 720, 10f, 670f, 100f, 40f, 270f, 345f, 100f, 30f, 0f, 0f, 640f, 50f)]
    public void Anchored_rects_follow_the_window(int w, int h,
        float tlx, float tly, float tlw, float tlh,
        float cx, float cy, float cw, float ch,
        float bx, float by, float bw, float bh)
    {
        host.SetScreenSize(w, h);
        // Top-left box 20 units in from the corner.
        var topLeft = UIFactory.CreatePanel(canvas, "TL", new Vector2(20, -20), new Vector2(200, 80), anchor: AnchorPreset.TopLeft);
        // Centred button.
        var centre = UIFactory.CreateButton(canvas, "C", "C", Vector2.Zero, new Vector2(200, 60));
        // A bar stretched along the bottom, 100 units high.
        var bar = UIFactory.CreateRect(canvas, "Bar", Vector2.Zero, Vector2.Zero);
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // The anchors span the full width, so a size delta of 0 means exactly as wide as the
        // canvas. Vertically the anchors coincide, so 100 is the height itself, and the pivot at
        // the bottom makes the bar grow upwards.
        bar.sizeDelta = new Vector2(0, 100);

        AssertRect(new Rect(tlx, tly, tlw, tlh), topLeft.GetScreenRect());
        AssertRect(new Rect(cx, cy, cw, ch), centre.GetComponent<RectTransform>()!.GetScreenRect());
        AssertRect(new Rect(bx, by, bw, bh), bar.GetScreenRect());
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_the_draw_list_agrees()
    {
        host.SetScreenSize(2560, 1440); // scale 2
        var panel = UIFactory.CreatePanel(canvas, "Panel", new Vector2(100, 50), new Vector2(400, 300), anchor: AnchorPreset.BottomLeft);
        var child = UIFactory.CreateImage(panel, "Child", new Vector2(-10, -10), new Vector2(50, 20), anchor: AnchorPreset.TopRight);
        var stretched = UIFactory.CreatePanel(panel, "Inset");
        // Offsets are measured from the parent's corners: 10 units inwards on each side is 20
        // pixels, so 800 × 600 becomes 760 × 560.
        stretched.rectTransform.offsetMin = new Vector2(10, 10);
        stretched.rectTransform.offsetMax = new Vector2(-10, -10);

        AssertRect(new Rect(200, 100, 800, 600), panel.GetScreenRect());
        // The panel's top-right corner is at (1000, 700). The child sits 20 pixels in from it and
        // measures 100 × 40, which puts it at (880, 640).
        AssertRect(new Rect(1000 - 20 - 100, 700 - 20 - 40, 100, 40), child.GetScreenRect());
        AssertRect(new Rect(220, 120, 760, 560), stretched.GetScreenRect());
        // The local rect stays in canvas units, half the pixel size at this scale.
        Assert.Equal(new Vector2(380, 280), stretched.rectTransform.rect.size);

        var items = new List<UIDrawItem>();
        UIRegistry.Current.CollectDrawList(items);
        // A parent comes before its children, and siblings follow in the order they were created,
        // so later ones cover earlier ones.
        Assert.Equal(new[] { "Panel", "Child", "Inset" }, items.Select(i => i.graphic.name));
        foreach (var it in items) AssertRect(it.graphic.GetScreenRect(), it.rect);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_fade_with_canvas_groups()
    {
        // Created before Mid but sorted after it, so creation order cannot pass for sorting order.
        var top = UIFactory.CreateCanvas("Top", sortingOrder: 5);
        var mid = UIFactory.CreateCanvas("Mid", sortingOrder: 1);
        Assert.Equal(new[] { "Canvas", "Mid", "Top" }, Canvas.All.Select(c => c.name));

        var img = UIFactory.CreatePanel(mid, "Faded", Vector2.Zero, new Vector2(10, 10), new Color(1, 1, 1, 0.8f));
        var g = img.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.5f;
        // The group's alpha multiplies the graphic's own: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, img.GetDrawColor().a, 5);

        mid.gameObject.SetActive(false);
        Assert.Equal(new[] { "Canvas", "Top" }, Canvas.All.Select(c => c.name));

        // A canvas nested in another is part of its tree; disabling it hides its subtree.
        var nested = UIFactory.CreateRect(top, "Nested", Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<Canvas>();
        UIFactory.CreateImage(nested, "Inner", Vector2.Zero, new Vector2(10, 10));
        // The nested canvas is not listed as a root of its own, yet its content must still be
        // drawn through Top.
        Assert.Equal(new[] { "Canvas", "Top" }, Canvas.All.Select(c => c.name));
        var items = new List<UIDrawItem>();
        UIRegistry.Current.CollectDrawList(items);
        Assert.Contains(items, i => i.graphic.name == "Inner");
        nested.enabled = false;
        // The same list is passed again, so this also needs CollectDrawList to drop the earlier
        // items; otherwise "Inner" would still be found.
        UIRegistry.Current.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.graphic.name == "Inner");
    }

    /// <summary>
    /// Allows a thousandth of a pixel on each component for float rounding. A NaN fails too, since
    /// comparisons with it are false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}

public sealed class LayoutProperties
{
    // Doubling the window doubles every rect: anchors, positions and sizes all scale together, at any depth.
    [FsCheck.Xunit.Property(MaxTest = 200)]
    public bool Rects_scale_with_the_window(byte a0, byte a1, byte p0, short x, short y, ushort w, ushort h, byte b0, byte b1, short cx)
    {
        using var host = new EngineHost();
        var canvas = UIFactory.CreateCanvas();
        var outer = UIFactory.CreateRect(canvas, "Outer", new Vector2(x % 500, y % 300), new Vector2(w % 800, h % 600));
        // A byte over 510 lies between 0 and 0.5, and the maximum below adds 0.5 to such a value,
        // so the minimum anchor never passes the maximum.
        outer.anchorMin = new Vector2(a0 / 510f, a1 / 510f);
        outer.anchorMax = new Vector2(0.5f + a1 / 510f, 0.5f + a0 / 510f);
        outer.pivot = new Vector2(p0 / 255f, 1f - p0 / 255f);
        var inner = UIFactory.CreateRect(outer, "Inner", new Vector2(cx % 200, -cx % 100), new Vector2(b0, b1), AnchorPreset.TopRight);
        inner.pivot = new Vector2(b0 / 255f, b1 / 255f);

        host.SetScreenSize(1280, 720);
        var small = inner.GetScreenRect();
        // Both windows have the same shape, so the canvas keeps its size in units and only the
        // scale goes from 1 to 2. A window of another shape would change the canvas and break the
        // doubling.
        host.SetScreenSize(2560, 1440);
        var big = inner.GetScreenRect();
        return Near(big.x, 2 * small.x) && Near(big.y, 2 * small.y) && Near(big.width, 2 * small.width) && Near(big.height, 2 * small.height);
    }

    /// <summary>
    /// Adds a relative part to the fixed tolerance because float error grows with the value: near
    /// 2560 it allows about 0.036 pixels.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-2f + 1e-5f * MathF.Abs(b);
}
