using Furrow.Engine;

namespace Furrow.Facilities.PaintKit;

/// <summary>
/// The texture-painting kit's shared parts: the decal command every emitter paints with unless its decal has a
/// texture of its own, the registry of change counters, and the sums and ratio helpers the game reads.
/// </summary>
public static class PaintKit
{
    /// <summary>The command all decals share; setting its blend texture changes what they paint.</summary>
    public static DecalCommand SharedDecal => Furrow.Engine.World.Current.GetService(() => new DecalCommand());

    /// <summary>Every live change counter of the current world.</summary>
    public static IReadOnlyList<ChangeCounter> AllCounters => Registry.Counters;

    internal static PaintRegistry Registry => Furrow.Engine.World.Current.GetService(() => new PaintRegistry());

    /// <summary>
    /// A small id per blend texture of this world (0 = never painted). Kept per world, and ids no surface still
    /// shows are handed out again, so scenes that rebuild their textures never run the kit out of ids.
    /// </summary>
    internal static byte IdOf(Furrow.Engine.Texture? t) => t is null ? (byte)0 : Registry.IdOf(t);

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
    public const int MaxTextures = 255;

    public readonly List<ChangeCounter> Counters = new();
    public readonly List<PaintableTexture> Paintables = new();
    private readonly Dictionary<Furrow.Engine.Texture, byte> _ids = new(ReferenceEqualityComparer.Instance);
    private bool _warned;

    public byte IdOf(Furrow.Engine.Texture t)
    {
        if (_ids.TryGetValue(t, out var id)) return id;
        if (_ids.Count >= MaxTextures) ForgetUnused();
        if (_ids.Count >= MaxTextures)
        {
            // Every id is on some surface: the newest textures share the last one, so their counts run together.
            if (!_warned) Furrow.Engine.Debug.LogWarning($"Paint kit: more than {MaxTextures} blend textures on show at once; the newest share one count.");
            _warned = true;
            return MaxTextures;
        }
        var taken = new bool[MaxTextures + 1];
        foreach (var v in _ids.Values) taken[v] = true;
        id = 1;
        while (taken[id]) id++;
        _ids[t] = id;
        return id;
    }

    /// <summary>Drops the textures no live surface has a texel of, freeing their ids.</summary>
    private void ForgetUnused()
    {
        var used = new bool[MaxTextures + 1];
        foreach (var p in Paintables)
            if (p.IsAlive())
                for (int i = 1; i <= MaxTextures; i++) if (p.Count((byte)i) > 0) used[i] = true;
        foreach (var (tex, id) in _ids.ToArray())
            if (!used[id]) _ids.Remove(tex);
    }

    /// <summary>The id of a texture already painted with, or false (counting asks, it does not assign).</summary>
    public bool TryIdOf(Furrow.Engine.Texture t, out byte id) => _ids.TryGetValue(t, out id);
}
