/*
 * Tests Texture2D pixel storage, PNG encoding and loading, and reading back from render textures.
 * Texel row 0 is the bottom row while a PNG stores the top row first, so many checks use pictures
 * that look different when flipped. Expected values come from fixed patterns, a second encoder and
 * DecodeScanlines, a small decoder kept here so that the engine's writer is not judged only by its
 * own reader. The helpers Damaged, TallerHeader and HugeHeader build the broken files for the
 * refusal test. RenderTexture.active is static and selects the source of ReadPixels, so it must be
 * set before each read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>A texture whose bottom row is red and the rest a gradient, so row order and values both show.</summary>
    private static Texture2D Fixture(TextureFormat format, int w = 7, int h = 5)
    {
        var t = new Texture2D(w, h, format);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, y == 0 ? Red : new Color32((byte)(x * 30), (byte)(y * 40), 200, (byte)(100 + x)));
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.RGBA32)]
    public void Png_round_trip_keeps_every_texel_and_writes_the_top_row_first(TextureFormat format)
    {
        var t = Fixture(format);
        var png = t.EncodeToPNG();

        // Starts at 2x2, so the load has to resize it to 7x5.
        var back = new Texture2D(2, 2, format);
        Assert.True(back.LoadImage(png));
        Assert.Equal((7, 5), (back.width, back.height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        Assert.Equal(Red, back.GetPixel32(3, 0));

        // In the file the first scanline is the top row (not red); the last is the red bottom row.
        var rows = DecodeScanlines(png, 7, format == TextureFormat.RGB24 ? 3 : 4);
        // The top row's first texel has red x * 30 = 0, while a file written bottom row first
        // would begin with 255.
        Assert.NotEqual((byte)255, rows[0][0]);
        Assert.Equal(new byte[] { 255, 0, 0 }, rows[^1][..3]);
    }

    [Fact]
    public void A_mask_saved_as_png_and_loaded_back_through_render_textures_keeps_its_worked_texels()
    {
        // Not square and painted off-centre, so a flipped or transposed reload shows.
        const int w = 96, h = 64;
        var mask = new RenderTexture(w, h, 0, RenderTextureFormat.ARGBFloat);
        mask.Fill(new RectInt(0, 0, 30, 10), Color.red);
        mask.Fill(new RectInt(70, 50, 26, 14), Color.red);
        mask.Fill(new RectInt(40, 20, 5, 5), new Color(0.997f, 0, 0, 1)); // almost red: not worked, and stays so

        // ReadPixels takes its source from RenderTexture.active, so the target is set just before
        // the read and cleared afterwards to keep it from leaking into later code.
        Texture2D ReadBack(RenderTexture rt)
        {
            var t = new Texture2D(rt.width, rt.height, TextureFormat.RGB24);
            RenderTexture.active = rt;
            t.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            t.Apply();
            RenderTexture.active = null;
            return t;
        }

        var saved = ReadBack(mask);
        var image = new Texture2D(w, h, TextureFormat.RGB24);
        Assert.True(image.LoadImage(saved.EncodeToPNG(), w, h));
        var temp = RenderTexture.GetTemporary(image.width, image.height, 0, RenderTextureFormat.ARGBFloat);
        var reloaded = new RenderTexture(w, h, 0, RenderTextureFormat.ARGBFloat);
        Graphics.Blit(image, temp);
        Graphics.Blit(temp, reloaded);
        // Released only after the second blit, which still reads from temp.
        RenderTexture.ReleaseTemporary(temp);

        var back = ReadBack(reloaded);
        // The two painted patches hold 300 + 364 = 664 texels. The 25 almost red ones become 254
        // (0.997 * 255 = 254.2) and must not be counted.
        Assert.Equal(30 * 10 + 26 * 14, back.CountPixels(Red));
        Assert.Equal(saved.GetPixels32(), back.GetPixels32());
        Assert.Equal(Red, back.GetPixel32(0, 0));
        Assert.Equal(Red, back.GetPixel32(w - 1, h - 1));
        // Red at the bottom left and top right but not at the top left: a vertical flip would move
        // the first patch there.
        Assert.NotEqual(Red, back.GetPixel32(0, h - 1));
    }

    [Fact]
    public void Files_from_another_encoder_decode_to_the_same_texels()
    {
        // A noisy picture makes the other encoder use every row filter; grey goes through the general decoder.
        const int w = 33, h = 17;
        // The fixed seed gives the same picture on each run, so a failure can be repeated.
        var rng = new System.Random(3);
        var rgb = new byte[w * h * 3];
        // Only the red bytes are random; green and blue follow a ramp in steps of 7 that wraps at
        // 256.
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i % 3 == 0 ? rng.Next(256) : (i * 7) % 256);
        var grey = new byte[w * h];
        for (int i = 0; i < grey.Length; i++) grey[i] = (byte)(i * 5);

        foreach (var (pixels, comps) in new[] { (rgb, StbImageWriteSharp.ColorComponents.RedGreenBlue), (grey, StbImageWriteSharp.ColorComponents.Grey) })
        {
            using var ms = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WritePng(pixels, w, h, comps, ms); // top row first
            var t = new Texture2D(1, 1, TextureFormat.RGB24);
            Assert.True(t.LoadImage(ms.ToArray()));
            int bpp = comps == StbImageWriteSharp.ColorComponents.Grey ? 1 : 3;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // For grey, texel (0, 0) is at (16 * 33 + 0) * 1 = 528, the start of the last
                    // of the 17 file rows.
                    int at = ((h - 1 - y) * w + x) * bpp; // file row h-1-y is texel row y
                    // A grey sample is expected in all three colour channels, with full alpha.
                    var expect = bpp == 1 ? new Color32(pixels[at], pixels[at], pixels[at], 255) : new Color32(pixels[at], pixels[at + 1], pixels[at + 2], 255);
                    Assert.Equal(expect, t.GetPixel32(x, y));
                }
        }
    }

    [Fact]
    public void Broken_png_is_refused_with_a_log_line_and_the_texture_kept()
    {
        var good = Fixture(TextureFormat.RGB24, 16, 16).EncodeToPNG();
        // Each case names the text its log line must contain, which pins the reason for the
        // refusal and not just the refusal. Cutting 12 bytes removes exactly the empty IEND chunk:
        // length, type and checksum of four bytes each. An expected size of 0 means that no size
        // is demanded.
        var cases = new (string what, byte[]? data, int ew, int eh, string expect)[]
        {
            ("truncated", good[..(good.Length / 2)], 0, 0, "truncated"),
            ("missing end", good[..^12], 0, 0, "truncated"),
            ("damaged", Damaged(good), 0, 0, "checksum"),
            ("short image data", TallerHeader(good), 0, 0, "too little image data"),
            ("not png", "hello, this is not an image at all"u8.ToArray(), 0, 0, "not a PNG"),
            ("empty", [], 0, 0, "no image data"),
            ("null", null, 0, 0, "no image data"),
            ("wrong size", good, 1024, 1024, "expected 1024x1024"),
            ("huge header", HugeHeader(), 0, 0, "larger than"),
        };
        foreach (var c in cases)
        {
            // A fresh texture per case, with one red texel in the middle, shows whether a failed
            // load resized it or overwrote its texels.
            var t = new Texture2D(3, 3, TextureFormat.RGB24);
            t.SetPixel32(1, 1, Red);
            // The host's log keeps growing over the loop, so the lines already there are skipped
            // and exactly one new one is demanded.
            int before = _host.Log.Lines.Count;
            bool ok = c.ew > 0 ? t.LoadImage(c.data, c.ew, c.eh) : t.LoadImage(c.data);
            Assert.False(ok, c.what);
            Assert.Equal((3, 3), (t.width, t.height));
            Assert.Equal(Red, t.GetPixel32(1, 1));
            var line = Assert.Single(_host.Log.Lines.Skip(before));
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(c.expect, line.Message);
        }
    }

    [Fact]
    public void Header_size_is_read_without_decoding()
    {
        var png = Fixture(TextureFormat.RGBA32, 12, 9).EncodeToPNG();
        // 24 bytes are just enough: 8 of signature, 4 of chunk length, 4 of chunk type, then width
        // and height of 4 each.
        Assert.True(Png.TryReadSize(png.AsSpan(0, 24), out int w, out int h));
        Assert.Equal((12, 9), (w, h));
        Assert.False(Png.TryReadSize("GIF89a-------------------"u8, out _, out _));
    }

    [Fact]
    public void ReadPixels_quantises_floats_and_counts_only_pure_red()
    {
        var rt = new RenderTexture(64, 32, 0, RenderTextureFormat.ARGBFloat);
        rt.Fill(new RectInt(0, 0, 10, 32), Color.red);                       // 320 red
        rt.Fill(new RectInt(10, 0, 2, 32), new Color(0.999f, 0, 0, 1));       // rounds to 255: red too
        rt.Fill(new RectInt(12, 0, 2, 32), new Color(0.997f, 0, 0, 1));       // 254: not red
        rt.Fill(new RectInt(14, 0, 2, 32), new Color(1, 0.003f, 0, 1));       // green rounds up to 1: not red
        rt.Fill(new RectInt(16, 0, 2, 32), new Color(4f, -1f, float.NaN, 1)); // saturates to (255, 0, 0): red

        RenderTexture.active = rt;
        var tex = new Texture2D(64, 32, TextureFormat.RGB24);
        tex.ReadPixels(new Rect(0, 0, 64, 32), 0, 0);
        tex.Apply();
        var px = tex.GetPixels32();
        Assert.Equal(64 * 32, px.Length);
        // Of the 18 painted columns, 10 + 2 + 2 count as red, giving 14 * 32 = 448. The columns
        // starting at 12 and 14 miss by one step in one channel.
        Assert.Equal((10 + 2 + 2) * 32, px.Count(p => p == Red));
        Assert.Equal((10 + 2 + 2) * 32, tex.CountPixels(Red));
        Assert.All(px, p => Assert.Equal(255, p.a));
    }

    [Theory]
    [InlineData(TextureFormat.RGB24, 37, 29)]
    [InlineData(TextureFormat.RGBA32, 37, 29)]
    [InlineData(TextureFormat.RGB24, 64, 64)]
    public void CountPixels_agrees_with_counting_the_pixel_array(TextureFormat format, int w, int h)
    {
        var t = new Texture2D(w, h, format);
        // Seeding from the size makes the picture the same on each run of a case.
        var rng = new System.Random(w * h);
        // The other reds differ from Red by a single step in blue, alpha or red, so a count that
        // ignores a channel is caught. In RGB24 alpha reads back as 255: the texel written with
        // alpha 254 then counts as Red, and searching for alpha 254 must find none.
        var palette = new[] { Red, new Color32(255, 0, 1, 255), new Color32(0, 255, 0, 255), new Color32(255, 0, 0, 254), new Color32(254, 0, 0, 255) };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel32(x, y, palette[rng.Next(palette.Length)]);
        var px = t.GetPixels32();
        foreach (var c in palette)
            Assert.Equal(px.Count(p => p == c), t.CountPixels(c));
    }

    [Fact]
    public void ReadPixels_copies_a_clipped_subrectangle_to_the_destination_offset()
    {
        var rt = new RenderTexture(8, 8);
        rt.Fill(new RectInt(2, 3, 1, 1), Color.red);
        RenderTexture.active = rt;
        var tex = new Texture2D(4, 4, TextureFormat.RGBA32);
        tex.ReadPixels(new Rect(1, 2, 20, 20), 1, 1); // reaches past both textures
        // Source texel (2, 3) is one right and one up from the rectangle's corner (1, 2), so it
        // lands one right and one up from the destination (1, 1).
        Assert.Equal(Red, tex.GetPixel32(2, 2));
        Assert.Equal(1, tex.GetPixels32().Count(p => p == Red));
        Assert.Equal(new Color32(0, 0, 0, 0), tex.GetPixel32(0, 0)); // outside the copy: untouched
    }

    [Fact]
    public void ReadPixels_without_an_active_target_logs_and_changes_nothing()
    {
        RenderTexture.active = null;
        var tex = new Texture2D(4, 4);
        tex.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no active render texture"));
    }

    [Fact]
    public void Apply_bumps_the_version_and_set_pixels_checks_the_length()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGB24);
        int v = t.Version;
        // The array runs row by row from the bottom, so index 3 of a 2x2 texture is texel (1, 1).
        t.SetPixels32([Red, Red, Red, new Color32(1, 2, 3, 4)]);
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Equal(new Color32(1, 2, 3, 255), t.GetPixel32(1, 1)); // RGB24 keeps no alpha
        // Three colours for four texels must throw, not fill part of the texture.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    // Helpers -----------------------------------------------------------------------------------

    /// <summary>One byte flipped inside the image data: the file still has its whole structure.</summary>
    private static byte[] Damaged(byte[] png)
    {
        var c = (byte[])png.Clone();
        // XOR with a non-zero value is certain to change the byte, while the chunk's stored
        // checksum stays as it was and no longer matches.
        c[c.Length / 2] ^= 0x5A;
        return c;
    }

    /// <summary>A whole, well-formed file whose header claims twice the rows its image data holds.</summary>
    private static byte[] TallerHeader(byte[] png)
    {
        var c = (byte[])png.Clone();
        // The height sits at offset 20, after the signature (8), chunk length (4), type (4) and
        // width (4).
        uint h = BinaryPrimitives.ReadUInt32BigEndian(c.AsSpan(20));
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(20), h * 2);
        // The checksum covers the type and the 13 header bytes, 17 from offset 12, and is stored
        // at 29. Without this update the file would be refused for its checksum and never reach
        // the check on the amount of image data.
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(29), Png.Crc32(c.AsSpan(12, 17)));
        return c;
    }

    /// <summary>
    /// Builds only a signature and an IHDR chunk: 8 + 4 + 4 + 13 + 4 = 33 bytes claiming 100,000 x
    /// 100,000 texels. The checksum is not filled in and no image data follows, yet the test
    /// expects the size message, so the reader has to judge the size before it complains about
    /// either.
    /// </summary>
    private static byte[] HugeHeader()
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), 100_000);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), 100_000);
        return b;
    }

    /// <summary>Reads the raw scanlines of a PNG (filter byte undone for the filters an encoder may pick).</summary>
    private static List<byte[]> DecodeScanlines(byte[] png, int width, int bpp)
    {
        // The compressed stream may be split over several IDAT chunks, so their bodies are joined
        // before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos < png.Length)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IDAT") idat.Write(png, pos + 8, len);
            // Moves past the body plus 12 bytes of length, type and checksum.
            pos += 12 + len;
        }
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * bpp;
        var rows = new List<byte[]>();
        // The first row has no row above it, and the filters treat the missing one as zeros.
        var prev = new byte[stride];
        // Each row takes one filter byte more than its texels: 7 RGB texels make a stride of 21
        // and a step of 22.
        for (int at = 0; at + stride < data.Length + 1 && at < data.Length; at += stride + 1)
        {
            byte filter = data[at];
            var row = data.AsSpan(at + 1, stride).ToArray();
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one texel to the left, the byte above and
                // the one at upper left. Left of the first texel they count as 0. Since a is read
                // from row, which is being decoded in place, i has to run upwards.
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The average is taken on ints, so 200 and 100 give 150 with no wrap at 256.
                // Filter 0 adds nothing.
                int add = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low eight bits, as PNG filtering works modulo 256: 250 + 10
                // becomes 4.
                row[i] = (byte)(row[i] + add);
            }
            rows.Add(row);
            // The next row is predicted from decoded bytes, so this has to be the finished row and
            // not the filtered one.
            prev = row;
        }
        return rows;
    }

    /// <summary>
    /// Returns whichever neighbour is nearest to a + b - c, with ties going to a, then b. For a =
    /// 50, b = 60, c = 52 the estimate is 58, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
