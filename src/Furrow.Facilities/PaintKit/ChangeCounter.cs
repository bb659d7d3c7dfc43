using Furrow.Engine;

namespace Furrow.Facilities.PaintKit;

/// <summary>Counts how much of a paintable has been painted, in texels: with a given texture, with anything, and in all.</summary>
public sealed class ChangeCounter : Behaviour
{
    public PaintableTexture? paintable;

    private void Awake()
    {
        paintable ??= GetComponent<PaintableTexture>();
        PaintKit.Registry.Counters.Add(this);
    }

    private void OnDestroy() => PaintKit.Registry.Counters.Remove(this);

    public long TotalCount => paintable.IsAlive() ? paintable!.TexelCount : 0;

    public long PaintedCount(Texture texture)
    {
        if (!paintable.IsAlive() || texture is null || !PaintKit.Registry.TryIdOf(texture, out var id)) return 0;
        return paintable!.Count(id);
    }

    public long PaintedCountAny => paintable.IsAlive() ? paintable!.TexelCount - paintable.Count(0) : 0;
}
