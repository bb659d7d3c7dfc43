namespace Furrow.Engine;

/// <summary>Base of every collider. Physics code fills in shape, bounds and queries.</summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;

    /// <summary>Off colliders take part in nothing.</summary>
    public bool enabled = true;
}
