using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvanta.FarmData;

/// <summary>
/// The game's PNG writer: 8-bit RGB or RGBA, no row filters, zlib at its fastest setting. A worked-area mask is
/// mostly flat colour, so this is small as well as quick: about 1 ms for a 1024 × 1024 mask where the general
/// encoder takes about 100 ms. Any PNG reader opens it. Same call shape as the engine's <c>Png.Encode</c> and
/// nothing but the base library, so the save files can take it over as it is.
/// </summary>
public static class PngWriter
{
    /// <summary>
    /// Encodes texels stored with row 0 at the bottom (as textures keep them) as a PNG with the top row first.
    /// Empty when the pixels do not hold such an image.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerTexel)
    {
        if (width <= 0 || height <= 0 || bytesPerTexel is not (3 or 4) || pixels.Length < (long)width * height * bytesPerTexel)
            return Array.Empty<byte>();
        int stride = width * bytesPerTexel;

        using var idat = new MemoryStream(stride * height / 16 + 1024);
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = height - 1; y >= 0; y--)
            {
                row[0] = 0; // filter: none
                pixels.Slice(y * stride, stride).CopyTo(row.AsSpan(1));
                z.Write(row, 0, row.Length);
            }
        }

        using var png = new MemoryStream((int)idat.Length + 64);
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;                                  // bits per channel
        header[9] = (byte)(bytesPerTexel == 4 ? 6 : 2); // RGBA or RGB
        header[10] = header[11] = header[12] = 0;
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
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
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

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
