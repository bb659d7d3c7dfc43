namespace Furrow.Engine;

/// <summary>A picture for UI images and map icons: a texture (or none, drawn as a flat colour).</summary>
public sealed class Sprite : EngineObject
{
    public Texture? texture;

    public Sprite(string name, Texture? texture = null)
    {
        this.name = name;
        this.texture = texture;
    }
}
