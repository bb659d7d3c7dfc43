using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace Furrow.Engine;

/// <summary>
/// PNG files for textures. Memory keeps row 0 at the bottom; files keep the top row first, so both directions
/// flip rows here and nowhere else. Input is checked before decoding: signature, header size limits and a
/// complete chunk sequence ending in IEND (a truncated file is refused instead of decoding half a picture).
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
            bool end = data.Slice(pos + 4, 4).SequenceEqual("IEND"u8);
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

    /// <summary>Encodes 3 or 4 bytes per texel (row 0 at the bottom) as a PNG with the top row first.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerTexel)
    {
        var flipped = new byte[width * height * bytesPerTexel];
        FlipRows(pixels, flipped, width * bytesPerTexel, height);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(flipped, width, height,
            bytesPerTexel == 3 ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static void FlipRows(ReadOnlySpan<byte> src, Span<byte> dst, int stride, int rows)
    {
        for (int y = 0; y < rows; y++)
            src.Slice(y * stride, stride).CopyTo(dst.Slice((rows - 1 - y) * stride, stride));
    }
}
