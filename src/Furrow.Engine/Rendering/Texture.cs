namespace Furrow.Engine;

/// <summary>Base of every texture the back end can draw. CPU-side; the back end uploads by <see cref="Version"/>.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Bumps whenever the pixels change.</summary>
    public int Version { get; protected set; }
}
