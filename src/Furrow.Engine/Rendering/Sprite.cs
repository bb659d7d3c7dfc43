using System.Numerics;

namespace Furrow.Engine;

/// <summary>A picture for UI images and map icons: a rectangle of a texture (or none, drawn as a flat colour).</summary>
public sealed class Sprite : EngineObject
{
    public Texture? texture;

    /// <summary>The part of the texture shown, in texels from the bottom left.</summary>
    public Rect rect;

    /// <summary>The pivot as a fraction of <see cref="rect"/> (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    public float pixelsPerUnit = 100f;

    /// <summary>Borders (left, bottom, right, top) in texels for nine-slice drawing; zero draws it stretched.</summary>
    public Vector4 border;

    public Sprite(string name, Texture? texture = null)
    {
        this.name = name;
        this.texture = texture;
        rect = texture is null ? new Rect(0, 0, 1, 1) : new Rect(0, 0, texture.width, texture.height);
    }

    /// <summary>A sprite over a rectangle of a texture; the rectangle is clipped to the texture.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        float x0 = Math.Clamp(rect.xMin, 0, texture.width), y0 = Math.Clamp(rect.yMin, 0, texture.height);
        float x1 = Math.Clamp(rect.xMax, x0, texture.width), y1 = Math.Clamp(rect.yMax, y0, texture.height);
        return new Sprite(texture.name, texture)
        {
            rect = Rect.MinMaxRect(x0, y0, x1, y1),
            pivot = pivot,
            pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f,
        };
    }

    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>The shown rectangle as texture coordinates (0..1), for the back end.</summary>
    public Rect textureRectUV
    {
        get
        {
            if (texture is null || texture.width == 0 || texture.height == 0) return new Rect(0, 0, 1, 1);
            return new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
        }
    }

    public Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
