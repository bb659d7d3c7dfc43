using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>
/// The road pieces, player markers and map markers live in the current world. The navigator reads roads from here rather than
/// once at its start, so roads of a map scene loaded after it (or placed at run time) still join the network.
/// </summary>
internal sealed class NavigationRegistry
{
    public readonly List<RoadPiece> Roads = new();
    public readonly List<PlayerMarker> Markers = new();
    public readonly List<MapMarker> MapMarkers = new();

    /// <summary>Bumps whenever a road piece comes, goes or changes shape.</summary>
    public int RoadVersion;

    public static NavigationRegistry Current => World.Current.GetService(static () => new NavigationRegistry());
}
