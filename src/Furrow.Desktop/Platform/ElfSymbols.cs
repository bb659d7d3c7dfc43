using System.Buffers.Binary;
using System.Text;

namespace Furrow.Desktop.Platform;

/// <summary>
/// Reads the full symbol table (.symtab) of a 64-bit little-endian ELF shared object: the local functions a
/// library keeps for itself are listed there too when it is not stripped. Returns nothing for any other file;
/// never throws.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;

    /// <summary>The link-time addresses of the named symbols that the file defines (missing names are left out).</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            byte[] f = File.ReadAllBytes(path);
            if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') return found;
            if (f[4] != 2 || f[5] != 1) return found; // 64-bit, little-endian only
            ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
            int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
            if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)f.Length) return found;

            for (int i = 0; i < shnum; i++)
            {
                var sh = f.AsSpan((int)shoff + i * shentsize, 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
                ulong symOff = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
                ulong symSize = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
                ulong entSize = BinaryPrimitives.ReadUInt64LittleEndian(sh[56..]);
                if (link >= shnum || entSize < 24 || symOff + symSize > (ulong)f.Length) return found;
                var strSh = f.AsSpan((int)shoff + link * shentsize, 64);
                ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]);
                ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]);
                if (strOff + strSize > (ulong)f.Length) return found;
                var strings = f.AsSpan((int)strOff, (int)strSize);

                for (ulong at = symOff; at + entSize <= symOff + symSize; at += entSize)
                {
                    var sym = f.AsSpan((int)at, 24);
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                    int end = strings[nameAt..].IndexOf((byte)0);
                    if (end <= 0) continue;
                    string name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                    if (names.Contains(name)) found[name] = value;
                }
                return found;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Unreadable or odd file: no symbols, the caller falls back.
        }
        return found;
    }
}
