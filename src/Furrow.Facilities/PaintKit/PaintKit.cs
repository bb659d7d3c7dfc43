namespace Furrow.Facilities.PaintKit;

/// <summary>
/// The texture-painting kit's shared parts: the decal command every emitter paints with unless its decal has a
/// texture of its own, the registry of change counters, and the sums and ratio helpers the game reads.
/// </summary>
public static class PaintKit
{
    private static readonly Dictionary<Furrow.Engine.Texture, byte> s_ids = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Furrow.Engine.Texture> s_byId = new() { null! };

    /// <summary>The command all decals share; setting its blend texture changes what they paint.</summary>
    public static DecalCommand SharedDecal => Furrow.Engine.World.Current.GetService(() => new DecalCommand());

    /// <summary>Every live change counter of the current world.</summary>
    public static IReadOnlyList<ChangeCounter> AllCounters => Registry.Counters;

    internal static PaintRegistry Registry => Furrow.Engine.World.Current.GetService(() => new PaintRegistry());

    /// <summary>A small id per blend texture (0 = never painted); at most 255 textures are told apart.</summary>
    internal static byte IdOf(Furrow.Engine.Texture? t)
    {
        if (t is null) return 0;
        lock (s_ids)
        {
            if (s_ids.TryGetValue(t, out var id)) return id;
            if (s_byId.Count > 255) return 255;
            id = (byte)s_byId.Count;
            s_byId.Add(t);
            s_ids[t] = id;
            return id;
        }
    }

    public static long GetTotal(IReadOnlyList<ChangeCounter>? counters = null)
    {
        long n = 0;
        foreach (var c in Pick(counters)) n += c.TotalCount;
        return n;
    }

    /// <summary>Texels painted with <paramref name="texture"/> (or with anything, when null).</summary>
    public static long GetPainted(IReadOnlyList<ChangeCounter>? counters = null, Furrow.Engine.Texture? texture = null)
    {
        long n = 0;
        foreach (var c in Pick(counters)) n += texture is null ? c.PaintedCountAny : c.PaintedCount(texture);
        return n;
    }

    /// <summary>a / b, 0 when b is 0.</summary>
    public static float Ratio(long a, long b) => b <= 0 ? 0f : (float)((double)a / b);

    /// <summary>A ratio as a percentage rounded to a number of decimals (0..15).</summary>
    public static float RatioToPercentage(float ratio, int decimals)
        => (float)Math.Round(ratio * 100.0, Math.Clamp(decimals, 0, 15), MidpointRounding.AwayFromZero);

    private static IReadOnlyList<ChangeCounter> Pick(IReadOnlyList<ChangeCounter>? counters)
        => counters is { Count: > 0 } ? counters : Registry.Counters;
}

/// <summary>What the shared decal paints with.</summary>
public sealed class DecalCommand
{
    public Furrow.Engine.Texture2D? blendTexture;
}

internal sealed class PaintRegistry
{
    public readonly List<ChangeCounter> Counters = new();
    public readonly List<PaintableTexture> Paintables = new();
}
