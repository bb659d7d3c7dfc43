using System.Runtime.InteropServices;
using Furrow.Engine;

namespace Orvanta.FarmData;

/// <summary>
/// Counting worked texels of a field mask. A texel is worked when, read back into 8 bits per channel, it is
/// exactly pure red; the test below is that same quantisation (x × 255 + 0.5, clamped, truncated) applied to
/// the float texels, so the count needs no 8-bit copy of the whole mask.
/// </summary>
internal static class MaskReadBack
{
    public static int CountPureRed(RenderTexture mask)
    {
        var texels = MemoryMarshal.Cast<float, Texel>(mask.ReadOnlyData);
        int n = 0;
        for (int i = 0; i < texels.Length; i++)
        {
            ref readonly var t = ref texels[i];
            // 255 needs r × 255 + 0.5 ≥ 255; 0 needs the value below 1 (NaN quantises to 0 as well).
            if (t.r * 255f + 0.5f >= 255f && !(t.g * 255f + 0.5f >= 1f) && !(t.b * 255f + 0.5f >= 1f)) n++;
        }
        return n;
    }

    /// <summary>The mask as 8-bit RGB texels in <paramref name="into"/> (same size), with the same quantisation.</summary>
    public static void ReadInto(RenderTexture mask, Texture2D into)
    {
        if (into.width != mask.width || into.height != mask.height) return;
        var texels = MemoryMarshal.Cast<float, Texel>(mask.ReadOnlyData);
        var bytes = into.GetPixelData();
        int bpt = into.bytesPerTexel;
        for (int i = 0, o = 0; i < texels.Length; i++, o += bpt)
        {
            ref readonly var t = ref texels[i];
            bytes[o] = ToByte(t.r);
            bytes[o + 1] = ToByte(t.g);
            bytes[o + 2] = ToByte(t.b);
            if (bpt == 4) bytes[o + 3] = ToByte(t.a);
        }
        into.Apply();
    }

    private static byte ToByte(float v)
    {
        float f = v * 255f + 0.5f;
        return f >= 255f ? (byte)255 : f >= 1f ? (byte)(int)f : (byte)0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Texel
    {
        public readonly float r, g, b, a;
    }
}
