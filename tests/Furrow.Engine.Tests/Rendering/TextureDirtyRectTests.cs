/*
 * Tests how a texture gathers the area changed by edits, publishes it on Apply and hands it over
 * once through TakeDirtyRect. Each row of Edits pairs an edit with the rectangle expected from a
 * 16x8 texture. An edit whose extent is not known must publish the whole texture, since a smaller
 * area would leave stale texels on the GPU.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

/// <summary>What an Apply publishes for the GPU to take: the texels an edit said it wrote, or all of them.</summary>
public sealed class TextureDirtyRectTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static readonly Color32 Paint = new(10, 200, 30, 255);

    /// <summary>
    /// Separate texels publish the box around them: (1,2) and (6,4) span x 1 to 6 and y 2 to 4, so
    /// 6x3. A mark is cut at the edge, leaving 2x2 from (14,6). Raw access counts as covered only
    /// by a mark made after it; fetching the data again after the mark publishes everything.
    /// </summary>
    public static TheoryData<string, Action<Texture2D>, RectInt> Edits => new()
    {
        { "one texel set", t => t.SetPixel32(3, 5, Paint), new RectInt(3, 5, 1, 1) },
        { "two texels set", t => { t.SetPixel32(1, 2, Paint); t.SetPixel32(6, 4, Paint); }, new RectInt(1, 2, 6, 3) },
        { "a texel off the texture", t => t.SetPixel32(40, 2, Paint), new RectInt(0, 0, 16, 8) },
        { "raw write, marked", t => { t.GetPixelData<Color32>()[2 * 16 + 4] = Paint; t.MarkDirty(new RectInt(4, 2, 3, 2)); }, new RectInt(4, 2, 3, 2) },
        { "mark reaching past the edge", t => { t.GetPixelData(); t.MarkDirty(new RectInt(14, 6, 10, 10)); }, new RectInt(14, 6, 2, 2) },
        { "raw write, not marked", t => t.GetPixelData<Color32>()[0] = Paint, new RectInt(0, 0, 16, 8) },
        { "raw write after the mark", t => { t.MarkDirty(new RectInt(1, 1, 1, 1)); t.GetPixelData()[0] = 9; }, new RectInt(0, 0, 16, 8) },
        { "set texel, then a fill", t => { t.SetPixel32(3, 3, Paint); t.Fill(Paint); }, new RectInt(0, 0, 16, 8) },
        { "all pixels set", t => t.SetPixels32(new Color32[16 * 8]), new RectInt(0, 0, 16, 8) },
        { "nothing said", _ => { }, new RectInt(0, 0, 16, 8) },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Apply_publishes_the_area_the_edit_wrote(string edit, Action<Texture2D> write, RectInt expected)
    {
        var t = new Texture2D(16, 8);
        t.Apply();
        // Takes away what creation and the first Apply published, so that only the edit under test
        // is left to measure.
        t.TakeDirtyRect();
        int version = t.Version;
        write(t);
        t.Apply();
        Assert.True(t.Version > version, edit);
        Assert.Equal(expected, t.TakeDirtyRect());
        // Taking the area clears it, so a second take yields the empty rectangle.
        Assert.Equal(default, t.TakeDirtyRect());
    }

    [Fact]
    public void Areas_published_by_several_applies_add_up_until_taken_and_a_load_publishes_all()
    {
        var t = new Texture2D(16, 8);
        t.TakeDirtyRect();
        t.SetPixel32(0, 0, Paint);
        t.Apply();
        t.SetPixel32(5, 3, Paint);
        t.Apply();
        // The two applies published (0,0) and (5,3), and the box around both is 6x4.
        Assert.Equal(new RectInt(0, 0, 6, 4), t.TakeDirtyRect());

        var png = new Texture2D(4, 2);
        png.Fill(Paint);
        Assert.True(t.LoadImage(png.EncodeToPNG()));
        // The load resized t from 16x8 to 4x2, so the area is the full new size, with no Apply
        // called by the test.
        Assert.Equal(new RectInt(0, 0, 4, 2), t.TakeDirtyRect());
    }
}
