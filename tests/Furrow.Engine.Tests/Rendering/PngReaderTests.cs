using System.Buffers.Binary;
using System.IO.Compression;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

/// <summary>
/// The PNG reader against the public PngSuite images (vendored in PngSuite/ with their licence and reference
/// pixels): every valid image decodes to its reference, every corrupt one is refused with a log line.
/// </summary>
[Trait("Category", "Reliability")]
public sealed class PngReaderTests
{
    private static readonly string Suite = Path.Combine(AppContext.BaseDirectory, "PngSuite");

    public static TheoryData<string> ValidImages()
    {
        var d = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Suite, "*.rgba").Order(StringComparer.Ordinal)) d.Add(Path.GetFileNameWithoutExtension(f));
        return d;
    }

    public static TheoryData<string> CorruptImages()
    {
        var d = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Suite, "x*.png").Order(StringComparer.Ordinal)) d.Add(Path.GetFileNameWithoutExtension(f));
        return d;
    }

    [Theory]
    [MemberData(nameof(ValidImages))]
    public void A_valid_image_decodes_to_its_reference_pixels(string name)
    {
        var reference = File.ReadAllBytes(Path.Combine(Suite, name + ".rgba"));
        int w = BinaryPrimitives.ReadInt32LittleEndian(reference), h = BinaryPrimitives.ReadInt32LittleEndian(reference.AsSpan(4));
        int sampleBytes = (reference.Length - 8) / (w * h * 4);
        Assert.True(Png.TryDecode(File.ReadAllBytes(Path.Combine(Suite, name + ".png")), 4, 0, 0, out var pixels, out int dw, out int dh, out var error), error);
        Assert.Equal((w, h), (dw, dh));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        for (int c = 0; c < 4; c++)
        {
            // Sixteen-bit samples are read to their high byte.
            byte want = reference[8 + ((y * w + x) * 4 + c) * sampleBytes];
            byte got = pixels[((h - 1 - y) * w + x) * 4 + c]; // memory keeps the bottom row first
            if (want != got) Assert.Fail($"{name}: texel ({x},{y}) channel {"RGBA"[c]} is {got}, the reference says {want}");
        }
    }

    [Theory]
    [MemberData(nameof(CorruptImages))]
    public void A_corrupt_image_is_refused_with_a_log_line(string name)
    {
        using var host = new EngineHost();
        var tex = new Texture2D(1, 1, TextureFormat.RGBA32) { name = name };
        Assert.False(tex.LoadImage(File.ReadAllBytes(Path.Combine(Suite, name + ".png"))));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith($"LoadImage '{name}'"));
    }

    /// <summary>A one-row-pair RGB image written with the Paeth filter, from raw filtered bytes.</summary>
    private static byte[] PaethImage(byte[] row0, byte[] row1Filtered, int width)
    {
        var raw = new MemoryStream();
        raw.WriteByte(0); raw.Write(row0);
        raw.WriteByte(4); raw.Write(row1Filtered);
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 2);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word); s.Write(t); s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Png.Crc32([.. t, .. body]));
        s.Write(word);
    }

    // Second texel, red channel: left a, above b, upper-left c. The predictor p = a + b - c; whichever of a, b, c
    // lies nearest to p wins, a tie going to a, then to b. No suite image has a tie between different values.
    [Theory]
    [InlineData(2, 14, 10, 2)]   // p = 6: a and c both 4 away, b 8: a
    [InlineData(14, 2, 10, 2)]   // p = 6: b and c both 4 away, a 8: b
    [InlineData(10, 30, 20, 20)] // p = 20: c exactly
    [InlineData(5, 9, 9, 5)]     // p = 5: a exactly
    [InlineData(9, 5, 9, 5)]     // p = 5: b exactly
    [InlineData(200, 250, 10, 250)] // p = 440 (no wrap): a 240 away, b 190, c 430: b
    [InlineData(7, 7, 7, 7)]
    public void The_paeth_filter_breaks_ties_towards_left_then_above(int a, int b, int c, int predicted)
    {
        // Row 0: texels c, b. Row 1: texel a (filter byte 0 for it via Paeth of 0s), then the texel under test.
        // Row 1 is Paeth-filtered: its first texel predicts from above only (a = c = 0), so its stored value is a - c_row0.
        byte[] row0 = [(byte)c, 0, 0, (byte)b, 0, 0];
        byte firstStored = (byte)(a - c); // first texel: left and upper-left are 0, so the predictor is the texel above (c)
        byte[] row1 = [firstStored, 0, 0, 0, 0, 0]; // second texel stored as 0: it decodes to its predictor
        Assert.True(Png.TryDecode(PaethImage(row0, row1, 2), 3, 0, 0, out var px, out _, out _, out var error), error);
        // Memory keeps the bottom row first: file row 1 is memory row 0.
        Assert.Equal(a, px[0]);
        Assert.Equal(predicted, px[3]);
    }
}
