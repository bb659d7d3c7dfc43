using System.Runtime.CompilerServices;
using System.Buffers.Binary;
using StbImageSharp;
using System.IO.Compression;

namespace Furrow.Engine;

/// <summary>
/// PNG files for textures. Memory keeps row 0 at the bottom; files keep the top row first, so both directions
/// flip rows here and nowhere else. Input is checked before decoding: signature, header size limits, and a
/// complete chunk sequence with good checksums ending in IEND (a truncated or damaged file is refused instead
/// of decoding half a picture or noise).
/// </summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the size from the header alone (the first 24 bytes); false when it is not a PNG header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 24 || !data[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w; height = (int)h;
        return true;
    }

    /// <summary>Why a buffer is not a whole, acceptable PNG; null when it is.</summary>
    public static string? Check(ReadOnlySpan<byte> data, int expectedWidth = 0, int expectedHeight = 0)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) return "not a PNG file";
        if (!TryReadSize(data, out int w, out int h)) return "broken PNG header";
        if (w > Texture2D.MaxSize || h > Texture2D.MaxSize) return $"image {w}x{h} is larger than {Texture2D.MaxSize}x{Texture2D.MaxSize}";
        if ((expectedWidth > 0 && w != expectedWidth) || (expectedHeight > 0 && h != expectedHeight))
            return $"image is {w}x{h}, expected {expectedWidth}x{expectedHeight}";
        int pos = 8;
        while (true)
        {
            if (pos + 12 > data.Length) return "truncated PNG (no end chunk)";
            uint len = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (len > int.MaxValue || pos + 12 + (long)len > data.Length) return "truncated PNG (chunk runs past the end)";
            var typeAndBody = data.Slice(pos + 4, 4 + (int)len);
            if (Crc32(typeAndBody) != BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)len)..]))
                return "damaged PNG (chunk checksum does not match)";
            bool end = typeAndBody[..4].SequenceEqual("IEND"u8);
            pos += 12 + (int)len;
            if (end) return null;
        }
    }

    /// <summary>Decodes to 3 or 4 bytes per texel, row 0 at the bottom. Never throws.</summary>
    public static bool TryDecode(byte[]? data, int bytesPerTexel, int expectedWidth, int expectedHeight,
        out byte[] pixels, out int width, out int height, out string error)
    {
        pixels = []; width = height = 0;
        if (data is null || data.Length == 0) { error = "no image data"; return false; }
        var problem = Check(data, expectedWidth, expectedHeight);
        if (problem is not null) { error = problem; return false; }
        try
        {
            var simple = TryDecodeSimple(data, bytesPerTexel, out pixels, out width, out height, out error);
            if (simple is not null) return simple.Value;
            var img = ImageResult.FromMemory(data, bytesPerTexel == 3 ? StbImageSharp.ColorComponents.RedGreenBlue : StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img?.Data is null || img.Width <= 0 || img.Height <= 0 || img.Data.Length < img.Width * img.Height * bytesPerTexel)
            {
                error = "the PNG did not decode";
                return false;
            }
            width = img.Width; height = img.Height;
            pixels = new byte[width * height * bytesPerTexel];
            FlipRows(img.Data, pixels, width * bytesPerTexel, height);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = "the PNG did not decode: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Decodes the common case (8-bit RGB or RGBA, not interlaced: every file this game writes) straight through
    /// zlib, about five times quicker than the general decoder. Null when the file is of another kind, which the
    /// general decoder then reads. The input has already passed <see cref="Check"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool? TryDecodeSimple(byte[] data, int bytesPerTexel, out byte[] pixels, out int width, out int height, out string error)
    {
        pixels = []; error = "";
        TryReadSize(data, out width, out height);
        byte depth = data[24], colour = data[25], method = data[26], filterMethod = data[27], interlace = data[28];
        if (depth != 8 || (colour != 2 && colour != 6) || method != 0 || filterMethod != 0 || interlace != 0) return null;
        int srcBpp = colour == 2 ? 3 : 4, stride = width * srcBpp;

        using var idat = new MemoryStream();
        // An RGB image may name one colour as transparent (tRNS): those texels load with alpha 0.
        int transparent = -1;
        for (int pos = 8; ;)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = data.AsSpan(pos + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) idat.Write(data, pos + 8, len);
            if (type.SequenceEqual("tRNS"u8) && colour == 2 && len == 6) transparent = TransparentKey(data.AsSpan(pos + 8, 6));
            if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        idat.Position = 0;
        pixels = GC.AllocateUninitializedArray<byte>(width * height * bytesPerTexel);
        var line = new byte[stride + 1];
        var prev = new byte[stride];
        var cur = new byte[stride];
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        for (int fileRow = 0; fileRow < height; fileRow++)
        {
            // One scanline at a time: no second whole-image buffer.
            int got = z.ReadAtLeast(line, line.Length, throwOnEndOfStream: false);
            if (got < line.Length) { error = "the PNG holds too little image data"; return false; }
            byte filter = line[0];
            if (!Unfilter(filter, line.AsSpan(1), prev, cur, srcBpp)) { error = $"the PNG has an unknown row filter {filter}"; return false; }
            // File rows run top first; memory keeps row 0 at the bottom.
            var dst = pixels.AsSpan((height - 1 - fileRow) * width * bytesPerTexel, width * bytesPerTexel);
            if (srcBpp == bytesPerTexel) cur.CopyTo(dst);
            else if (srcBpp == 4) PixelCodec.Rgba32ToRgb24(cur, dst);
            else
            {
                PixelCodec.Rgb24ToRgba32(cur, dst);
                if (transparent >= 0) ClearTransparent(dst, transparent);
            }
            (prev, cur) = (cur, prev);
        }
        return true;
    }

    /// <summary>The 8-bit colour a tRNS chunk names as 0xRRGGBB; -1 when no 8-bit texel can match (a sample above 255).</summary>
    private static int TransparentKey(ReadOnlySpan<byte> trns)
    {
        int r = BinaryPrimitives.ReadUInt16BigEndian(trns), g = BinaryPrimitives.ReadUInt16BigEndian(trns[2..]), b = BinaryPrimitives.ReadUInt16BigEndian(trns[4..]);
        return r > 255 || g > 255 || b > 255 ? -1 : (r << 16) | (g << 8) | b;
    }

    private static void ClearTransparent(Span<byte> rgba, int key)
    {
        byte r = (byte)(key >> 16), g = (byte)(key >> 8), b = (byte)key;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i] == r && rgba[i + 1] == g && rgba[i + 2] == b) rgba[i + 3] = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] prev, byte[] cur, int bpp)
    {
        int n = line.Length;
        switch (filter)
        {
            case 0: line.CopyTo(cur); return true;
            case 1:
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + (i >= bpp ? cur[i - bpp] : 0));
                return true;
            case 2:
            {
                int i = 0;
                if (System.Numerics.Vector.IsHardwareAccelerated)
                    for (int w = System.Numerics.Vector<byte>.Count; i + w <= n; i += w)
                        (new System.Numerics.Vector<byte>(line[i..]) + new System.Numerics.Vector<byte>(prev, i)).CopyTo(cur, i);
                for (; i < n; i++) cur[i] = (byte)(line[i] + prev[i]);
                return true;
            }
            case 3:
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + (((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1));
                return true;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] = (byte)(line[i] + (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Encodes 3 or 4 bytes per texel (row 0 at the bottom) as an 8-bit RGB or RGBA PNG with the top row first.
    /// Rows use the "up" filter and zlib's fastest level: flat masks shrink to almost nothing, and a whole
    /// 1024 × 1024 mask encodes in a few milliseconds (the general encoder tried every filter and took 100 ms).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerTexel)
    {
        int stride = width * bytesPerTexel;
        using var idat = new MemoryStream(stride * height / 8 + 1024);
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = height - 1; y >= 0; y--)
            {
                var cur = pixels.Slice(y * stride, stride);
                if (y == height - 1)
                {
                    row[0] = 0; // none: the first row has nothing above it
                    cur.CopyTo(row.AsSpan(1));
                }
                else
                {
                    row[0] = 2; // up: the difference to the row above in the file
                    var above = pixels.Slice((y + 1) * stride, stride);
                    var outRow = row.AsSpan(1);
                    int i = 0;
                    if (System.Numerics.Vector.IsHardwareAccelerated)
                        for (int n = System.Numerics.Vector<byte>.Count; i + n <= stride; i += n)
                            (new System.Numerics.Vector<byte>(cur[i..]) - new System.Numerics.Vector<byte>(above[i..])).CopyTo(outRow[i..]);
                    for (; i < stride; i++) outRow[i] = (byte)(cur[i] - above[i]);
                }
                z.Write(row, 0, row.Length);
            }
        }

        using var png = new MemoryStream((int)idat.Length + 64);
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;                                   // bits per channel
        header[9] = (byte)(bytesPerTexel == 4 ? 6 : 2);  // RGBA or RGB
        header[10] = header[11] = header[12] = 0;        // deflate, adaptive filters, no interlace
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type, 0xFFFFFFFFu, finish: false)));
        s.Write(word);
    }

    private static readonly uint[] s_crcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The CRC-32 every PNG chunk carries over its type and data (chained through <paramref name="crc"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static uint Crc32(ReadOnlySpan<byte> bytes, uint crc = 0xFFFFFFFFu, bool finish = true)
    {
        uint c = crc;
        var table = s_crcTable;
        foreach (var b in bytes) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return finish ? c ^ 0xFFFFFFFFu : c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FlipRows(ReadOnlySpan<byte> src, Span<byte> dst, int stride, int rows)
    {
        for (int y = 0; y < rows; y++)
            src.Slice(y * stride, stride).CopyTo(dst.Slice((rows - 1 - y) * stride, stride));
    }
}
