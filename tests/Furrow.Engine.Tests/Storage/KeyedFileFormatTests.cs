/*
 * Checks that the decoder of the keyed file format refuses damaged bytes and foreign JSON. The
 * damage tests encode Sample once, spoil a copy in many ways and collect the cases that still
 * decode, so a failure lists them together instead of stopping at the first.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Storage;

public class KeyedFileFormatTests
{
    /// <summary>
    /// One entry for each of six value kinds, so the damage loops also pass through the text of
    /// each kind.
    /// </summary>
    private static readonly KeyValuePair<string, StoredValue>[] Sample =
    [
        new("Terrain StageField2", StoredValue.OfInt(2)),
        new("Time GrowField2", StoredValue.OfFloat(12.5f)),
        new("Planted PlantField2", StoredValue.OfBool(true)),
        new("recolta", StoredValue.OfString("wheat")),
        new("Terrain PlantField2", StoredValue.OfEnum(1)),
        new("Vehicles To Spawn List", StoredValue.OfInts([0, 5, 3])),
    ];

    [Fact]
    public void Every_single_bit_flip_is_refused()
    {
        var good = KeyedFileFormat.Encode("furrow-save", Sample);
        // The untouched bytes must decode first; otherwise a decoder that refuses everything would
        // pass the loop below.
        Assert.True(KeyedFileFormat.TryDecode(good, "furrow-save", out var original, out _));
        Assert.Equal(Sample.Length, original.Count);
        var accepted = new List<string>();
        for (int i = 0; i < good.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                var b = (byte[])good.Clone();
                b[i] ^= (byte)(1 << bit);
                // An entry such as "17.3" names byte 17, bit 3, which is enough to repeat the
                // case.
                if (KeyedFileFormat.TryDecode(b, "furrow-save", out _, out _)) accepted.Add($"{i}.{bit}");
            }
        }
        Assert.True(accepted.Count == 0, "flips went through unnoticed: " + string.Join(", ", accepted));
    }

    [Fact]
    public void A_file_cut_at_any_byte_or_zero_filled_from_any_byte_is_refused()
    {
        var good = KeyedFileFormat.Encode("furrow-save", Sample);
        var accepted = new List<int>();
        // Up to the closing brace: only the last newline may go without losing anything.
        for (int cut = 0; cut < good.Length - 1; cut++)
        {
            if (KeyedFileFormat.TryDecode(good[..cut], "furrow-save", out _, out _)) accepted.Add(cut);
            var zeroed = (byte[])good.Clone();
            Array.Clear(zeroed, cut, zeroed.Length - cut);
            // The file keeps its length here and only its tail is zero; a negative number in the
            // list marks this kind of damage.
            if (KeyedFileFormat.TryDecode(zeroed, "furrow-save", out _, out _)) accepted.Add(-cut);
        }
        Assert.True(accepted.Count == 0, "cuts went through: " + string.Join(", ", accepted));
    }

    [Theory]
    [InlineData("{\"format\": \"furrow-save\", \"version\": 1, \"sha256\": \"x\", \"entries\": {}, \"$type\": \"System.IO.File\"}")]
    [InlineData("{\"format\": \"furrow-prefs\", \"version\": 1, \"sha256\": \"x\", \"entries\": {}}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void Other_shapes_are_refused(string json)
    {
        Assert.False(KeyedFileFormat.TryDecode(System.Text.Encoding.UTF8.GetBytes(json), "furrow-save", out _, out var error));
        Assert.NotEmpty(error);
    }
}
