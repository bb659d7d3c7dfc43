using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>Marks the object the navigator routes from (the driven vehicle); added to and removed from vehicles.</summary>
public sealed class PlayerMarker : Behaviour
{
    /// <summary>The live marker (the navigator asks every frame, so this is a list lookup, not a scene search).</summary>
    public static PlayerMarker? Current
    {
        get
        {
            foreach (var m in NavigationRegistry.Current.Markers) if (m.isActiveAndEnabled) return m;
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
