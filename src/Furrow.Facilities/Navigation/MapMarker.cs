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
}
