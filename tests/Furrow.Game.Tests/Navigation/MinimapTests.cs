using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;
using Furrow.Facilities.Navigation;

namespace Furrow.Game.Tests.Navigation;

public sealed class MinimapTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_minimap_draws_roads_and_route_follows_the_player_and_toggles_full_screen_with_m()
    {
        var road = new GameObject("road").AddComponent<RoadPiece>();
        road.MakeStraight(200);
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var map = new GameObject("map").AddComponent<NavigatorMap>();
        var car = new GameObject("car");
        car.AddComponent<PlayerMarker>();
        map.SetPlayer(car.transform);
        var view = MinimapView.Create(UIFactory.CreateCanvas(), map, nav);
        new GameObject("field").AddComponent<MapMarker>().transform.position = new Vector3(10, 0, 10);

        nav.SetTarget(new Vector3(0, 0, 60));
        _host.Steps(2);

        var roads = (Texture2D)view.GetComponentsInChildren<RawImage>()[0].texture!;
        var centre = roads.GetPixel32(256, 256);
        Assert.Equal(MinimapView.RoadColor, centre); // the road runs through the map centre
        Assert.Equal(MinimapView.Ground, roads.GetPixel32(10, 256));

        var uv = view.VisibleUv;
        Assert.Equal(0.5f, uv.center.X, 3);
        Assert.True(uv.width < 1f);
        Assert.Contains(view.GetComponentsInChildren<Image>(), i => i.gameObject.name == "Marker field");

        _host.TapKey(KeyCode.M);
        Assert.True(map.fullScreen);
        Assert.Equal(new Rect(0, 0, 1, 1), view.VisibleUv);
    }
}

public sealed class FacilityShowcaseTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_showcase_loads_and_its_route_button_starts_navigation()
    {
        Furrow.Facilities.Showcase.FacilityShowcase.Register();
        _host.LoadScene(Furrow.Facilities.Showcase.FacilityShowcase.Name);
        _host.Steps(2);
        var nav = RoadNavigator.Find()!;
        Assert.True(nav.Graph.NodeCount > 4);
        _host.Click(_host.FindButton("Route to 1")!);
        Assert.True(nav.IsNavigating);
        Assert.Contains(_host.ShownTexts(), t => t.StartsWith("Routing to 1"));
    }
}
