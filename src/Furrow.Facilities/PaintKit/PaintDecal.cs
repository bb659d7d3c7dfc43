using Furrow.Engine;

namespace Furrow.Facilities.PaintKit;

/// <summary>A brush: a radius in metres and what it paints with (its own texture, or the kit's shared command's).</summary>
public sealed class PaintDecal : Behaviour
{
    public float radius = 1.5f;
    public Texture2D? blendTexture;

    /// <summary>With no texture of its own the decal follows the kit's shared command.</summary>
    public Texture2D? EffectiveTexture => blendTexture ?? PaintKit.SharedDecal.blendTexture;
}
