/*
 * Checks the paint kit's bookkeeping: how much of a surface counts as covered by a given texture.
 * Field builds small planes that carry a PaintableTexture and a ChangeCounter; the tests paint
 * them directly or let an emitter do it over simulated time, then read counts back through
 * PaintKit or the counter itself. The EngineHost is created first and disposed last, since the
 * planes live in its world.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.PaintKit;
using PaintKit = Furrow.Facilities.PaintKit.PaintKit;

namespace Furrow.Game.Tests.Painting;

public sealed class PaintKitTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Texture2D _soil = Texture2D.Solid("soil", new Color32(120, 80, 40, 255));
    private readonly Texture2D _wheat = Texture2D.Solid("wheat", new Color32(220, 200, 90, 255));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Prepare is called by hand once the resolution is set, so the canvas is ready without
    /// stepping the host; the first test never runs a frame.
    /// </summary>
    private ChangeCounter Field(string name, Vector3 at)
    {
        var go = Primitives.Create(PrimitiveType.Plane, name, withCollider: false);
        go.transform.position = at;
        var p = go.AddComponent<PaintableTexture>();
        p.resolution = 64;
        p.Prepare();
        return go.AddComponent<ChangeCounter>();
    }

    [Fact]
    public void Painting_a_paintable_fully_with_the_target_reads_one_hundred_percent_and_other_textures_do_not_count()
    {
        var c = Field("f", Vector3.Zero);
        var counters = new[] { c };
        Assert.Equal(0f, PaintKit.RatioToPercentage(PaintKit.Ratio(PaintKit.GetPainted(counters, _soil), PaintKit.GetTotal(counters)), 0));
        c.paintable!.PaintAll(_soil);
        Assert.Equal(100f, PaintKit.RatioToPercentage(PaintKit.Ratio(PaintKit.GetPainted(counters, _soil), PaintKit.GetTotal(counters)), 0));
        Assert.Equal(0, PaintKit.GetPainted(counters, _wheat));
        // A solid texture has one colour, so any canvas texel must equal any source texel after a
        // full paint.
        Assert.Equal(_soil.GetPixel32(0, 0), c.paintable.canvas!.GetPixel32(5, 5));
    }

    [Theory]
    [InlineData(1, 3, 2, 33.33f)]
    [InlineData(2, 3, 0, 67f)]
    [InlineData(5, 0, 2, 0f)]
    public void Ratio_and_percentage_helpers(long a, long b, int decimals, float expected)
        => Assert.Equal(expected, PaintKit.RatioToPercentage(PaintKit.Ratio(a, b), decimals), 3);

    [Fact]
    public void The_emitter_paints_under_itself_only_while_enabled_and_only_nearby_paintables_with_the_shared_decal()
    {
        var near = Field("near", Vector3.Zero);
        var far = Field("far", new Vector3(100, 0, 0));
        var tool = new GameObject("tool");
        var decal = tool.AddComponent<PaintDecal>();
        decal.radius = 2f;
        var emitter = tool.AddComponent<HitNearbyEmitter>();
        emitter.enabled = false;
        PaintKit.SharedDecal.blendTexture = _wheat;

        _host.RunFor(0.1f);
        Assert.Equal(0, PaintKit.GetPainted(null, _wheat));

        emitter.enabled = true;
        _host.RunFor(0.1f);
        long painted = near.PaintedCount(_wheat);
        // The disc covers 4π, about 12.57, of the plane's 100 square metres; of 64 x 64 = 4096
        // texels that is about 515, and the range leaves room for the rim.
        Assert.InRange(painted, 480, 560); // a 2 m disc on a 10 m plane: about 12.6 % of it
        Assert.Equal(0, far.PaintedCount(_wheat));
        Assert.Equal(painted, PaintKit.GetPainted(null, _wheat)); // no counters given: all of the kit's
        Assert.Equal(near.TotalCount * 2, PaintKit.GetTotal());
    }

    [Fact]
    public void Many_textures_over_time_keep_their_counts_apart_and_a_texture_on_show_keeps_its_count()
    {
        var kept = Field("kept", new Vector3(50, 0, 0));
        kept.paintable!.PaintAll(_soil);
        var c = Field("f", Vector3.Zero);
        Texture2D? previous = null, last = null;
        // The red byte wraps after 255, so stage299 has the same colour as stage43: counts have to
        // follow the texture and not its colour.
        for (int i = 0; i < 300; i++)
        {
            previous = last;
            last = Texture2D.Solid("stage" + i, new Color32((byte)i, 0, 0, 255));
            c.paintable!.PaintAll(last);
        }
        Assert.Equal(c.TotalCount, c.PaintedCount(last!));
        // The last full paint covered the one before it, so that count has to fall back to zero.
        Assert.Equal(0, c.PaintedCount(previous!));
        Assert.Equal(kept.TotalCount, kept.PaintedCount(_soil));
        Assert.Equal(0, kept.PaintedCount(_wheat)); // never painted with: counts nothing
    }
}
