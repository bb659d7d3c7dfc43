/*
 * Converts texel data between float and byte form and between three and four channels, and counts
 * the byte texels that equal a given colour. No state is kept: callers supply the spans, and the
 * texel or element count comes from the source, except in BytesToFloat, where the destination sets
 * it. Most conversions and both counts run a vector loop when the hardware allows, then a scalar
 * loop continues from the same index, so both must give the same result per texel. ToByte and
 * Quantise are the scalar and vector forms of one rounding rule and have to change together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Furrow.Engine;

/// <summary>Conversions between float texels and 8-bit texels, vectorised where it counts (full-mask read-backs).</summary>
internal static class PixelCodec
{
    /// <summary>Float to byte as the graphics device does it: clamp to 0..1, times 255, round to nearest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float f)
    {
        // Adding a half first lets the truncating cast round to nearest: 0.5 becomes 127.5 + 0.5 =
        // 128, and 0.3 becomes 76.5 + 0.5, about 77.
        f = f * 255f + 0.5f;
        return f <= 0f ? (byte)0 : f >= 255f ? (byte)255 : (byte)(int)f;
    }

    /// <summary>
    /// Converts element by element without regard to channels, so the destination needs one byte
    /// per source float.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FloatToRgba32(ReadOnlySpan<float> src, Span<byte> dst)
    {
        int n = src.Length, i = 0;
        // One step needs 32 floats because four vectors of eight narrow into one full vector of 32
        // bytes.
        if (Vector256.IsHardwareAccelerated && n >= 32)
        {
            var scale = Vector256.Create(255f);
            var half = Vector256.Create(0.5f);
            var zero = Vector256<float>.Zero;
            var top = Vector256.Create(255f);
            ref float s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            for (; i <= n - 32; i += 32)
            {
                var a = Quantise(Vector256.LoadUnsafe(ref s, (nuint)i), scale, half, zero, top);
                var b = Quantise(Vector256.LoadUnsafe(ref s, (nuint)(i + 8)), scale, half, zero, top);
                var c = Quantise(Vector256.LoadUnsafe(ref s, (nuint)(i + 16)), scale, half, zero, top);
                var e = Quantise(Vector256.LoadUnsafe(ref s, (nuint)(i + 24)), scale, half, zero, top);
                // Narrowing keeps only the low half of each element, which loses nothing because
                // Quantise has limited values to 0..255. It also keeps element order, so the bytes
                // need no rearranging afterwards.
                var ab = Vector256.Narrow(a, b);
                var ce = Vector256.Narrow(c, e);
                Vector256.Narrow(ab, ce).AsByte().StoreUnsafe(ref d, (nuint)i);
            }
        }
        // Finishes what is left of a partial block: of 70 floats, the vector loop takes 64 and
        // this takes 6.
        for (; i < n; i++) dst[i] = ToByte(src[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Quantise(Vector256<float> v, Vector256<float> scale, Vector256<float> half, Vector256<float> zero, Vector256<float> top)
    {
        // Clamped before the conversion so out-of-range floats saturate like the device does; the value is then
        // non-negative, so truncation is the floor of (x * 255 + 0.5), i.e. round to nearest.
        var q = Vector256.Min(Vector256.Max(v * scale + half, zero), top);
        return Vector256.ConvertToInt32(q);
    }

    /// <summary>
    /// Reads four floats per texel and writes three bytes, ignoring the fourth float. Floats after
    /// the last whole texel are skipped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FloatToRgb24(ReadOnlySpan<float> src, Span<byte> dst)
    {
        int texels = src.Length / 4, t = 0;
        if (Vector256.IsHardwareAccelerated && Ssse3.IsSupported)
        {
            var scale = Vector256.Create(255f);
            var half = Vector256.Create(0.5f);
            var zero = Vector256<float>.Zero;
            var top = Vector256.Create(255f);
            // Each entry names the source byte to place there. An entry with its high bit set
            // writes zero, so four packed RGB texels are followed by four filler bytes.
            var drop = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);
            ref float s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            // Eight texels a step: quantise 32 floats to 32 bytes of RGBA, then drop alpha from each half.
            // Stores are 16 bytes wide with 12 kept, so stop while 4 spare bytes remain in the destination.
            for (; t + 8 <= texels && (t + 8) * 3 + 4 <= dst.Length; t += 8)
            {
                nuint f = (nuint)(t * 4);
                var a = Quantise(Vector256.LoadUnsafe(ref s, f), scale, half, zero, top);
                var b = Quantise(Vector256.LoadUnsafe(ref s, f + 8), scale, half, zero, top);
                var c = Quantise(Vector256.LoadUnsafe(ref s, f + 16), scale, half, zero, top);
                var e = Quantise(Vector256.LoadUnsafe(ref s, f + 24), scale, half, zero, top);
                var rgba = Vector256.Narrow(Vector256.Narrow(a, b), Vector256.Narrow(c, e)).AsByte();
                Ssse3.Shuffle(rgba.GetLower(), drop).StoreUnsafe(ref d, (nuint)(t * 3));
                // Must follow the store above: it starts 12 bytes in and overwrites that store's
                // four filler bytes. Its own filler ends at (t + 8) * 3 + 4, the limit tested by
                // the loop.
                Ssse3.Shuffle(rgba.GetUpper(), drop).StoreUnsafe(ref d, (nuint)(t * 3 + 12));
            }
        }
        // Also handles a last full block when the destination has no slack: for 16 texels and 48
        // bytes, the second step would need 52, so texels 8 to 15 are converted here.
        for (; t < texels; t++)
        {
            dst[t * 3] = ToByte(src[t * 4]);
            dst[t * 3 + 1] = ToByte(src[t * 4 + 1]);
            dst[t * 3 + 2] = ToByte(src[t * 4 + 2]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int CountRgba32(ReadOnlySpan<byte> data, uint packed)
    {
        // Texels are compared as whole words in machine byte order, so on a little-endian machine
        // the first channel is the low byte of packed. Trailing bytes short of a word are dropped.
        var words = MemoryMarshal.Cast<byte, uint>(data);
        int n = 0, i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // An equal lane becomes all ones and contributes one mask bit, so the population count
            // is the number of matching texels among eight.
            var want = Vector256.Create(packed);
            ref uint w = ref MemoryMarshal.GetReference(words);
            for (; i + 8 <= words.Length; i += 8)
                n += BitOperations.PopCount(Vector256.Equals(Vector256.LoadUnsafe(ref w, (nuint)i), want).ExtractMostSignificantBits());
        }
        for (; i < words.Length; i++) if (words[i] == packed) n++;
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int CountRgb24(ReadOnlySpan<byte> data, byte r, byte g, byte b)
    {
        int texels = data.Length / 3, n = 0, t = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // 32 texels are 96 bytes: three vectors against the pattern at its three phases. A texel matches
            // when its three byte-equal bits are all set; those start at every third bit of the 96-bit mask.
            var p0 = Pattern(r, g, b, 0);
            // The pattern repeats every 3 bytes and 32 is not a multiple of 3, so this vector
            // begins with b and the next, at 64, with g.
            var p1 = Pattern(r, g, b, 32);
            var p2 = Pattern(r, g, b, 64);
            UInt128 starts = 0;
            // Sets bits 0, 3, up to 93. Without this mask, a grey colour would also match at
            // offsets that straddle two texels.
            for (int k = 0; k < 32; k++) starts |= (UInt128)1 << (k * 3);
            ref byte d = ref MemoryMarshal.GetReference(data);
            for (; t + 32 <= texels; t += 32)
            {
                nuint at = (nuint)(t * 3);
                uint m0 = Vector256.Equals(Vector256.LoadUnsafe(ref d, at), p0).ExtractMostSignificantBits();
                uint m1 = Vector256.Equals(Vector256.LoadUnsafe(ref d, at + 32), p1).ExtractMostSignificantBits();
                uint m2 = Vector256.Equals(Vector256.LoadUnsafe(ref d, at + 64), p2).ExtractMostSignificantBits();
                // Joining the masks lets a texel cross a vector boundary: texel 10 occupies bytes
                // 30 to 32, so its last bit comes from m1.
                UInt128 m = m0 | ((UInt128)m1 << 32) | ((UInt128)m2 << 64);
                // The shifts bring the second and third channel bits down onto the first, leaving
                // one bit per matching texel.
                var all = m & (m >> 1) & (m >> 2) & starts;
                n += (int)UInt128.PopCount(all);
            }
        }
        for (; t < texels; t++)
            if (data[t * 3] == r && data[t * 3 + 1] == g && data[t * 3 + 2] == b) n++;
        return n;
    }

    private static Vector256<byte> Pattern(byte r, byte g, byte b, int offset)
    {
        Span<byte> p = stackalloc byte[32];
        // Adding the offset before the remainder continues the colour sequence from that byte
        // position; offset 32 gives b, r, g and so on.
        for (int i = 0; i < 32; i++) p[i] = ((offset + i) % 3) switch { 0 => r, 1 => g, _ => b };
        return Vector256.Create((ReadOnlySpan<byte>)p);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rgba32ToRgb24(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        int texels = src.Length / 4, t = 0;
        if (Ssse3.IsSupported)
        {
            var shuffle = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);
            ref byte s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            // Each step writes 16 bytes of which 12 are kept: stop while 4 spare bytes remain in the destination.
            for (; t + 4 <= texels && (t + 4) * 3 + 4 <= dst.Length; t += 4)
                Ssse3.Shuffle(Vector128.LoadUnsafe(ref s, (nuint)(t * 4)), shuffle).StoreUnsafe(ref d, (nuint)(t * 3));
        }
        // With a destination of exact size the last four texels come here: for 8 texels and 24
        // bytes, a second vector step would need 28.
        for (; t < texels; t++)
        {
            dst[t * 3] = src[t * 4];
            dst[t * 3 + 1] = src[t * 4 + 1];
            dst[t * 3 + 2] = src[t * 4 + 2];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rgb24ToRgba32(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        int texels = src.Length / 3, t = 0;
        if (Ssse3.IsSupported)
        {
            // The high-bit entries leave zero in each fourth byte, which the OR with alpha then
            // turns into 255. All 16 output bytes are wanted, so only the source needs slack.
            var shuffle = Vector128.Create((byte)0, 1, 2, 0x80, 3, 4, 5, 0x80, 6, 7, 8, 0x80, 9, 10, 11, 0x80);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            ref byte s = ref MemoryMarshal.GetReference(src);
            ref byte d = ref MemoryMarshal.GetReference(dst);
            // Each step reads 16 bytes of which 12 are used: stop while 4 spare bytes remain in the source.
            for (; t + 4 <= texels && t * 3 + 16 <= src.Length; t += 4)
                (Ssse3.Shuffle(Vector128.LoadUnsafe(ref s, (nuint)(t * 3)), shuffle) | alpha).StoreUnsafe(ref d, (nuint)(t * 4));
        }
        for (; t < texels; t++)
        {
            dst[t * 4] = src[t * 3];
            dst[t * 4 + 1] = src[t * 3 + 1];
            dst[t * 4 + 2] = src[t * 3 + 2];
            dst[t * 4 + 3] = 255;
        }
    }

    /// <summary>
    /// Scales bytes to 0..1, and ToByte turns the results back into the same bytes. Only whole
    /// texels of four floats are written, and the source must hold enough bytes for them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BytesToFloat(ReadOnlySpan<byte> src, int bytesPerTexel, Span<float> dst)
    {
        const float k = 1f / 255f;
        int texels = dst.Length / 4;
        if (bytesPerTexel == 4)
        {
            for (int i = 0; i < texels * 4; i++) dst[i] = src[i] * k;
            return;
        }
        // Each bytesPerTexel other than 4 is read as three bytes per texel, with alpha set to 1.
        for (int t = 0; t < texels; t++)
        {
            dst[t * 4] = src[t * 3] * k;
            dst[t * 4 + 1] = src[t * 3 + 1] * k;
            dst[t * 4 + 2] = src[t * 3 + 2] * k;
            dst[t * 4 + 3] = 1f;
        }
    }
}
