/*
 * Holds a colour in two forms, float channels for arithmetic and byte channels for compact texels,
 * joined by implicit conversions. The 0..1 range is enforced only on the way to bytes, in ToByte;
 * the float constructor and operators store whatever they are given. Equality is exact in both
 * forms, channel by channel for floats and as one packed word for bytes.
 */
using System.Globalization;

namespace Furrow.Engine;

/// <summary>A colour with float channels (0..1).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so this converts to the bytes (255, 235, 4), not (255,
    /// 255, 0).
    /// </summary>
    public static readonly Color yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color cyan = new(0, 1, 1, 1);
    public static readonly Color magenta = new(1, 0, 1, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>
    /// Must stay below gray: static initialisers run in textual order, and above it this would copy
    /// an all-zero colour.
    /// </summary>
    public static readonly Color grey = gray;

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha as well and does not clamp: white * 2 holds 2 in each channel until a
    /// conversion to Color32 brings it down to 255.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// A midpoint rounds to the even neighbour: 0.5 * 255 = 127.5 becomes 128, which widens back to
    /// about 0.502, so gray does not equal its own round trip. A byte that is widened and converted
    /// back keeps its value.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(Mathf.Clamp01(f) * 255f), 0, 255);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

/// <summary>A colour with byte channels, laid out r, g, b, a (as 8-bit RGBA texels are).</summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Size = 4)]
public struct Color32 : IEquatable<Color32>
{
    /// <summary>
    /// Packed reinterprets these fields as one uint, so they must stay four bytes in this order;
    /// (1, 2, 3, 4) reads as 0x04030201.
    /// </summary>
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    /// <summary>The four bytes as one little-endian word (r in the low byte): one compare per texel in counting loops.</summary>
    public readonly uint Packed => System.Runtime.CompilerServices.Unsafe.As<Color32, uint>(ref System.Runtime.CompilerServices.Unsafe.AsRef(in this));

    public readonly bool Equals(Color32 o) => Packed == o.Packed;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => (int)Packed;
    public static bool operator ==(Color32 x, Color32 y) => System.Runtime.CompilerServices.Unsafe.As<Color32, uint>(ref x) == System.Runtime.CompilerServices.Unsafe.As<Color32, uint>(ref y);
    public static bool operator !=(Color32 x, Color32 y) => !(x == y);
    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
