namespace Furrow.Engine;

/// <summary>The kinds of value a keyed file holds. The tag written to disk is <see cref="StoredValue.TagOf"/>.</summary>
public enum StoredKind : byte { Int, Float, Bool, String, Enum, IntList }

/// <summary>One typed value of a keyed file. Lists are copied in and out, so a caller cannot change a cached one.</summary>
public readonly struct StoredValue
{
    public readonly StoredKind Kind;
    private readonly long _integer;
    private readonly float _real;
    private readonly object? _ref;

    private StoredValue(StoredKind kind, long integer, float real, object? reference)
    {
        Kind = kind;
        _integer = integer;
        _real = real;
        _ref = reference;
    }

    public static StoredValue OfInt(int v) => new(StoredKind.Int, v, 0f, null);
    public static StoredValue OfFloat(float v) => new(StoredKind.Float, 0, v, null);
    public static StoredValue OfBool(bool v) => new(StoredKind.Bool, v ? 1 : 0, 0f, null);
    public static StoredValue OfString(string v) => new(StoredKind.String, 0, 0f, v);
    public static StoredValue OfEnum(long v) => new(StoredKind.Enum, v, 0f, null);
    public static StoredValue OfInts(ReadOnlySpan<int> v) => new(StoredKind.IntList, 0, 0f, v.ToArray());

    public int Int => (int)_integer;
    public long Integer => _integer;
    public float Float => _real;
    public bool Bool => _integer != 0;
    public string String => (string?)_ref ?? "";
    public ReadOnlySpan<int> Ints => (int[]?)_ref ?? [];

    public static string TagOf(StoredKind kind) => kind switch
    {
        StoredKind.Int => "int",
        StoredKind.Float => "float",
        StoredKind.Bool => "bool",
        StoredKind.String => "string",
        StoredKind.Enum => "enum",
        StoredKind.IntList => "int-list",
        _ => "?",
    };

    public static bool TryKindOf(string tag, out StoredKind kind)
    {
        switch (tag)
        {
            case "int": kind = StoredKind.Int; return true;
            case "float": kind = StoredKind.Float; return true;
            case "bool": kind = StoredKind.Bool; return true;
            case "string": kind = StoredKind.String; return true;
            case "enum": kind = StoredKind.Enum; return true;
            case "int-list": kind = StoredKind.IntList; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>Same kind and same value (floats compared by bits, so NaN equals NaN and 0 differs from -0).</summary>
    public bool SameAs(in StoredValue other)
    {
        if (Kind != other.Kind) return false;
        return Kind switch
        {
            StoredKind.Float => BitConverter.SingleToInt32Bits(_real) == BitConverter.SingleToInt32Bits(other._real),
            StoredKind.String => string.Equals(String, other.String, StringComparison.Ordinal),
            StoredKind.IntList => Ints.SequenceEqual(other.Ints),
            _ => _integer == other._integer,
        };
    }
}
