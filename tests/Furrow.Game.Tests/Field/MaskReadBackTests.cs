/*
 * Compares the field's own mask reading and image encoding with the engine's results. The first
 * test fills a float mask, reads it through both routes and compares raw bytes before comparing
 * the pure-red counts. The second encodes a texture and lets the engine decode it, so the encoder
 * is not checked against itself.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

/// <summary>The field counts and copies its mask without the engine's read-back; both must agree with it exactly.</summary>
public sealed class MaskReadBackTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Count_and_copy_match_the_engine_read_back_around_every_rounding_edge()
    {
        var mask = new RenderTexture(64, 64, 0, RenderTextureFormat.ARGBFloat);
        // The values sit on and beside the points where a float rounds to another byte, and add
        // out-of-range and non-finite input.
        float[] edges = { 0f, -0.5f, 0.5f / 255f, 0.499f / 255f, 0.501f / 255f, 1f / 255f, 254.49f / 255f, 254.5f / 255f,
            254.51f / 255f, 1f, 1.5f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0.01f, 0.99f };
        // The fixed seed repeats the same mask on each run.
        var rnd = new Random(7);
        var data = mask.GetWritableData(mask.Bounds);
        for (int i = 0; i < data.Length; i++)
        {
            // Mostly red-ish texels so that many of them sit on the pure-red boundary.
            int ch = i % 4;
            data[i] = rnd.Next(3) == 0 ? edges[rnd.Next(edges.Length)] : ch == 0 ? 1f : ch == 3 ? 1f : 0f;
        }

        var engine = new Texture2D(64, 64, TextureFormat.RGB24);
        engine.ReadPixels(mask, new Rect(0, 0, 64, 64), 0, 0);
        var ours = new Texture2D(64, 64, TextureFormat.RGB24);
        MaskReadBack.ReadInto(mask, ours);

        Assert.Equal(engine.GetRawTextureData(), ours.GetRawTextureData());
        int expected = Pamint.CountPureRed(engine);
        // The mask has 4096 texels, so this bound rules out a match on a nearly empty or
        // completely red mask.
        Assert.InRange(expected, 100, 4095);
        Assert.Equal(expected, MaskReadBack.CountPureRed(mask));
    }

    [Fact]
    public void The_saved_image_decodes_to_the_same_texels()
    {
        var tex = new Texture2D(37, 21, TextureFormat.RGB24);
        var px = tex.GetPixelData();
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 31 % 256);
        var png = WorkedAreaImage.EncodePng(tex);

        var back = new Texture2D(1, 1, TextureFormat.RGB24);
        Assert.True(back.LoadImage(png));
        Assert.Equal(37, back.width);
        Assert.Equal(21, back.height);
        Assert.Equal(tex.GetRawTextureData(), back.GetRawTextureData());
    }
}
