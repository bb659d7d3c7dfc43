namespace Furrow.Engine.UI;

/// <summary>Any texture (a render texture of a mirror camera, a generated map) drawn over its rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The part of the texture shown, in texture coordinates (0, 0 at the bottom left).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
