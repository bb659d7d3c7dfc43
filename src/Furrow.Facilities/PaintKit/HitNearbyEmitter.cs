using Furrow.Engine;

namespace Furrow.Facilities.PaintKit;

/// <summary>
/// While enabled, paints under its object on every physics step onto each paintable within <see cref="radius"/>
/// metres (ground-plane distance), with its decal.
/// </summary>
public sealed class HitNearbyEmitter : Behaviour
{
    public PaintDecal? decal;
    public float radius = 2f;

    private void Awake() => decal ??= GetComponent<PaintDecal>() ?? GetComponentInParent<PaintDecal>();

    private void FixedUpdate()
    {
        var d = decal;
        var tex = d?.EffectiveTexture;
        if (d is null || tex is null) return;
        var p = transform.position;
        var all = PaintKit.Registry.Paintables;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var paintable = all[i];
            if (!paintable.isActiveAndEnabled || paintable.FlatDistance(p) > radius) continue;
            paintable.PaintAt(p, d.radius, tex);
        }
    }
}
