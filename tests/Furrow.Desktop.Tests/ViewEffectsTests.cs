using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Desktop.Tests;

/// <summary>The 3D view's effects as far as they are decided on the CPU: which things are ground, where the fog ends, the sky, the detail, the frame readout.</summary>
public sealed class ViewEffectsTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(400f, 0f, 400f, true)]      // the world's ground plane
    [InlineData(6f, 0.04f, 110f, true)]     // a road
    [InlineData(40f, 0.02f, 40f, true)]     // a field's soil
    [InlineData(1f, 1f, 1f, false)]         // a crate
    [InlineData(2.5f, 0.1f, 5f, false)]     // a trailer's bed: too narrow
    [InlineData(20f, 0.5f, 20f, false)]     // a shed's roof slab: too thick
    public void Only_wide_flat_things_count_as_ground(float x, float y, float z, bool ground)
        => Assert.Equal(ground, Batcher.IsSurface(new Vector3(-x / 2f, 0f, -z / 2f), new Vector3(x / 2f, y, z / 2f)));

    [Theory]
    [InlineData(150f, 1000f, 0f, 150f)]      // a short draw distance
    [InlineData(1000f, 1000f, 0f, 980f)]     // a long one: the camera's far plane holds it
    [InlineData(1000f, 300f, 0f, 294f)]
    [InlineData(110f, 1000f, 96f, 206f)]     // the top-down view high over the ground sees the draw distance beyond its height
    public void The_fog_is_whole_by_the_draw_distance_and_the_far_plane(float drawDistance, float far, float height, float end)
    {
        QualitySettings.drawDistance = drawDistance;
        Assert.Equal(end, Atmosphere.FurthestFogEnd(far, height), 0.5f);
    }

    [Fact]
    public void A_scene_with_its_own_fog_sets_its_colour_and_how_soon_it_is_whole()
    {
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.02f;
        RenderSettings.fogColor = new Color(0.5f, 0.6f, 0.7f, 1f);
        Assert.Equal(100f, Atmosphere.FurthestFogEnd(1000f), 0.5f);
        Assert.Equal(new Vector3(0.5f, 0.6f, 0.7f), Atmosphere.Horizon());
    }

    [Fact]
    public void The_sky_is_the_horizon_at_and_below_it_and_deepens_upwards()
    {
        var horizon = Atmosphere.Horizon();
        var zenith = Atmosphere.Zenith();
        Assert.Equal(horizon, Atmosphere.SkyAt(-0.5f, horizon, zenith));
        Assert.Equal(horizon, Atmosphere.SkyAt(0f, horizon, zenith));
        Assert.Equal(zenith, Atmosphere.SkyAt(1f, horizon, zenith));
        // Paler than the scene's sky colour at the horizon (the haze the ground fades into), bluer overhead.
        Assert.True(horizon.X > RenderSettings.skyColor.r && zenith.Z >= zenith.X);
    }

    [Fact]
    public void The_ground_detail_tiles_and_keeps_the_ground_its_own_brightness()
    {
        const int n = GroundDetail.Size;
        var px = GroundDetail.Pixels(n);
        Assert.Equal(px, GroundDetail.Pixels(n));
        for (int ch = 0; ch < 3; ch++)
        {
            double sum = 0, seam = 0, inner = 0;
            for (int i = 0; i < n * n; i++) sum += px[i * 4 + ch];
            Assert.InRange(sum / (n * n) / 255.0, 0.4, 0.6);
            // Across the wrap the texels change no more than between any two neighbouring columns.
            for (int y = 0; y < n; y++)
            {
                seam += Math.Abs(px[(y * n + n - 1) * 4 + ch] - px[(y * n) * 4 + ch]);
                inner += Math.Abs(px[(y * n + n / 2) * 4 + ch] - px[(y * n + n / 2 - 1) * 4 + ch]);
            }
            Assert.True(seam < inner * 2 + n, $"channel {ch}: seam {seam}, inner {inner}");
        }
    }

    [Theory]
    [InlineData(new double[0], 0, 0, 0)]
    [InlineData(new[] { 20.0, 20.0, 20.0 }, 50, 20, 20)]
    [InlineData(new[] { 10.0, 40.0, 10.0 }, 50, 20, 40)]           // a hitch shows as the worst frame
    public void The_readout_gives_frames_per_second_mean_and_worst(double[] newestFirst, double fps, double mean, double worst)
    {
        var (f, m, w) = DevOverlay.Summarise(newestFirst);
        Assert.Equal(fps, f, 3);
        Assert.Equal(mean, m, 3);
        Assert.Equal(worst, w, 3);
    }

    [Fact]
    public void The_readout_looks_back_about_a_second()
    {
        // 100 fast frames are the last second; the slow ones before it are over.
        var frames = Enumerable.Repeat(10.0, 100).Concat(Enumerable.Repeat(50.0, 100)).ToArray();
        var (fps, _, worst) = DevOverlay.Summarise(frames);
        Assert.Equal(100, fps, 3);
        Assert.Equal(10, worst, 3);
    }
}
