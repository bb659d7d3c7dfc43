using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The brush for a worked-area mask: a filled disc of pure red (1, 0, 0, 1) around "_Coordinate" (a texture
/// coordinate in x, y) with a radius of "_Size" texels, written in one pass. The mask counts a texel as worked
/// only when it reads back exactly (255, 0, 0), so a blended brush would leave faint trails that never count;
/// here "_Strength" only switches the brush: above 0 it paints fully, at 0 (or NaN) it paints nothing. Texels
/// outside the disc keep the source. Declares its bounding square, so a blit changes only that square.
/// </summary>
public sealed class GroundBrushShader : FragmentShader
{
    public const string ShaderName = "Furrow/GroundBrush";

    private static readonly Vector4 PureRed = new(1f, 0f, 0f, 1f);

    private Vector2 _centre;
    private float _radius2;

    public GroundBrushShader() : base(ShaderName)
    {
        DeclareVector("_Coordinate", new Vector4(0.5f, 0.5f, 0, 0));
        DeclareFloat("_Size", 10f);
        DeclareFloat("_Strength", 1f);
    }

    public override RectInt? RegionOfEffect(Material material, int width, int height)
        => material.GetFloat("_Strength") > 0f ? PaintDiscShader.DiscSquare(material, width, height) : new RectInt(0, 0, 0, 0);

    protected override void Begin(Material material, int width, int height)
    {
        var c = material.GetVector("_Coordinate");
        _centre = new Vector2(c.X * width, c.Y * height);
        float r = MathF.Max(0f, material.GetFloat("_Size"));
        _radius2 = r * r;
    }

    protected override Vector4 Fragment(Vector4 source, Vector2 uv, int x, int y)
        => (new Vector2(x + 0.5f, y + 0.5f) - _centre).LengthSquared() > _radius2 ? source : PureRed;
}
