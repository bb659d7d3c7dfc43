using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>Marks the object the navigator routes from (the driven vehicle); added to and removed from vehicles.</summary>
public sealed class PlayerMarker : Behaviour
{
    /// <summary>
    /// The live marker, the newest when there are two: a vehicle switch destroys the old one (at the end of the
    /// frame) and adds the new one at once, and the rest of that frame already belongs to the new vehicle.
    /// A list lookup, not a scene search: the navigator asks every frame.
    /// </summary>
    public static PlayerMarker? Current
    {
        get
        {
            var list = NavigationRegistry.Current.Markers;
            for (int i = list.Count - 1; i >= 0; i--) if (list[i].isActiveAndEnabled) return list[i];
            return null;
        }
    }

    private void OnEnable()
    {
        var list = NavigationRegistry.Current.Markers;
        if (!list.Contains(this)) list.Add(this);
    }

    private void OnDisable() => NavigationRegistry.Current.Markers.Remove(this);
}
