using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>Marks the object the navigator routes from (the driven vehicle); added to and removed from vehicles.</summary>
public sealed class PlayerMarker : Behaviour
{
    public static PlayerMarker? Current
    {
        get
        {
            foreach (var m in FindObjectsOfType<PlayerMarker>()) if (m.isActiveAndEnabled) return m;
            return null;
        }
    }
}
