using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>An icon on the map at its object's position (fields, shops, sell points).</summary>
public sealed class MapMarker : Behaviour
{
    public Sprite? icon;
    public Color tint = Color.white;
    public float iconSize = 24f;
    public string label = "";

    public void SetIcon(Sprite? sprite) => icon = sprite;

    // Kept in the world's list from waking to destruction, so the minimap never searches the scene for them.
    private void Awake() => NavigationRegistry.Current.MapMarkers.Add(this);

    private void OnDestroy() => NavigationRegistry.Current.MapMarkers.Remove(this);
}
