/*
 * Checks PngWriter by letting the engine decode its output and comparing the raw texels, for three
 * and four bytes per texel. It also covers buffers whose length does not fit the stated size.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

public sealed class PngWriterTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.RGBA32)]
    public void The_written_image_decodes_to_the_same_texels_the_right_way_up(TextureFormat format)
    {
        var tex = new Texture2D(37, 21, format);
        var px = tex.GetPixelData();
        // 31 shares no factor with 256, so the bytes run through all 256 values, and a flipped or
        // shifted row would not match.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 31 % 256);
        var png = PngWriter.Encode(tex.GetPixelData(), tex.width, tex.height, tex.bytesPerTexel);

        var back = new Texture2D(1, 1, format);
        Assert.True(back.LoadImage(png));
        Assert.Equal(37, back.width);
        Assert.Equal(21, back.height);
        Assert.Equal(tex.GetRawTextureData(), back.GetRawTextureData());
        // The engine's own encoder keeps rows the same way round.
        Assert.Equal(tex.EncodeToPNG().Length > 0, back.LoadImage(tex.EncodeToPNG()));
        Assert.Equal(tex.GetRawTextureData(), back.GetRawTextureData());
    }

    [Fact]
    public void Pixels_that_do_not_hold_the_image_give_nothing()
    {
        // A 4 × 4 image needs 48 bytes at three per texel and 32 at two, so the first buffer is
        // too short and the second too long.
        Assert.Empty(PngWriter.Encode(new byte[10], 4, 4, 3));
        Assert.Empty(PngWriter.Encode(new byte[48], 4, 4, 2));
    }
}
