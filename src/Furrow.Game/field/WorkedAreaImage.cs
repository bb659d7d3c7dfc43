using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using Furrow.Engine;
using Furrow.SaveFiles;

namespace Orvanta.FarmData;

/// <summary>
/// The worked-area image of a field: a PNG in the save-file folder, written atomically with a backup kept.
/// A file that does not decode is moved aside and its backup tried, as every save file is.
/// </summary>
internal static class WorkedAreaImage
{
    public static bool Exists(string file) => SaveFile.FileExists(file);

    public static bool Save(Texture2D texture, string file)
    {
        var path = SaveFileStore.Current.PathOf(file);
        if (path is null) return false;
        return AtomicFile.Write(path, EncodePng(texture));
    }

    /// <summary>Loads the image into <paramref name="into"/>; false (texture unchanged) when there is nothing usable.</summary>
    public static bool TryLoad(string file, Texture2D into)
    {
        var path = SaveFileStore.Current.PathOf(file);
        if (path is null) return false;
        var decoder = new Decoder(into);
        var status = AtomicFile.Read<byte[]>(path, SaveFileStore.MaxImageBytes, decoder.Parse, out _);
        return status is FileReadStatus.Ok or FileReadStatus.FromBackup;
    }

    /// <summary>
    /// A plain PNG (8-bit RGB or RGBA, no row filters, zlib at its fastest setting), top row first. A worked-area
    /// mask is mostly flat colour, so this is small as well as quick: the general encoder took about 100 ms for one
    /// mask, far too long for the moment a tool leaves a field. Any PNG reader opens it.
    /// </summary>
    internal static byte[] EncodePng(Texture2D texture)
    {
        int w = texture.width, h = texture.height, bpt = texture.bytesPerTexel;
        ReadOnlySpan<byte> pixels = texture.GetPixelData();
        int stride = w * bpt;

        using var idat = new MemoryStream(stride * h / 16 + 1024);
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = h - 1; y >= 0; y--)
            {
                row[0] = 0; // filter: none
                pixels.Slice(y * stride, stride).CopyTo(row.AsSpan(1));
                z.Write(row, 0, row.Length);
            }
        }

        using var png = new MemoryStream((int)idat.Length + 64);
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)h);
        header[8] = 8;                       // bits per channel
        header[9] = (byte)(bpt == 4 ? 6 : 2); // RGBA or RGB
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

    private sealed class Decoder(Texture2D into)
    {
        public bool Parse(byte[] data, [NotNullWhen(true)] out byte[]? value, out string error)
        {
            bool ok = into.LoadImage(data);
            value = ok ? data : null;
            error = ok ? "" : "not a readable image";
            return ok;
        }
    }
}
