/*
 * Checks the minimap view and, in the last class, the facility showcase scene. The map tests build
 * a NavigatorMap with a player transform, create a MinimapView on a canvas and step the host
 * before reading the result: pixels of the road texture, the visible part of it, and images found
 * by object name. The showcase test works from outside, through a button, a held key and the texts
 * on screen.
 */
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
        // The piece is centred on its object, so the 200 m run along Z from -100 to 100, through
        // the origin.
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

        // The road texture is taken from the first RawImage found, so another one placed before it
        // would break this lookup.
        var roads = (Texture2D)view.GetComponentsInChildren<RawImage>()[0].texture!;
        var centre = roads.GetPixel32(256, 256);
        Assert.Equal(MinimapView.RoadColor, centre); // the road runs through the map centre
        // Same pixel row, but far to the side of the road, where bare ground is expected.
        Assert.Equal(MinimapView.Ground, roads.GetPixel32(10, 256));

        var uv = view.VisibleUv;
        // The car stands at the origin, so the window is centred on 0.5. A width below 1 means
        // that the normal view shows part of the map.
        Assert.Equal(0.5f, uv.center.X, 3);
        Assert.True(uv.width < 1f);
        Assert.Contains(view.GetComponentsInChildren<Image>(), i => i.gameObject.name == "Marker field");

        _host.TapKey(KeyCode.M);
        Assert.True(map.fullScreen);
        Assert.Equal(new Rect(0, 0, 1, 1), view.VisibleUv);
    }
}

public sealed class MinimapVehicleTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_fleet_vehicle_but_the_driven_one_is_a_dot_and_a_parked_away_vehicle_leaves_the_map()
    {
        var driven = Furrow.Game.Tests.Vehicles.VehicleFixture.Tractor(_host, "Driven", at: Vector3.Zero);
        var other = Furrow.Game.Tests.Vehicles.VehicleFixture.Tractor(_host, "Other", at: new Vector3(20, 0, 0), controlled: false, engine: false);
        var map = new GameObject("map").AddComponent<NavigatorMap>();
        map.SetPlayer(driven.transform);
        var view = MinimapView.Create(UIFactory.CreateCanvas(), map, null);
        _host.Step();

        // Queried afresh on each call, because dots come and go between steps.
        Image[] Dots() => view.GetComponentsInChildren<Image>().Where(i => i.gameObject.name == "Vehicle").ToArray();
        var dot = Assert.Single(Dots());
        // 20 m east of the centre of a 160 m view, 220 px wide: 27.5 px right of the middle.
        Assert.Equal(110f + 27.5f - 4.5f, dot.rectTransform.anchoredPosition.X, 1);

        other.gameObject.SetActive(false);
        _host.Step();
        Assert.Empty(Dots());
        other.gameObject.SetActive(true);
        map.SetPlayer(other.transform); // switching vehicles: the dot moves to the one left behind
        _host.Step();
        // The other tractor is now the centre and the one left behind is 20 m west of it, so the
        // same 27.5 px goes to the left: 110 - 27.5 - 4.5 = 78.
        Assert.Equal(110f - 27.5f - 4.5f, Assert.Single(Dots()).rectTransform.anchoredPosition.X, 1);
    }
}

public sealed class FacilityShowcaseTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_showcase_loads_and_its_route_button_starts_navigation()
    {
        // The scene has to be registered before it can be loaded by name.
        Furrow.Facilities.Showcase.FacilityShowcase.Register();
        _host.LoadScene(Furrow.Facilities.Showcase.FacilityShowcase.Name);
        _host.Steps(2);
        var nav = RoadNavigator.Find()!;
        Assert.True(nav.Graph.NodeCount > 4);
        _host.Click(_host.FindButton("Route to 1")!);
        Assert.True(nav.IsNavigating);
        // Single also demands that exactly one such text is on screen.
        string first = _host.ShownTexts().Single(t => t.StartsWith("Routing to 1: "));

        // Driving towards the destination counts the distance down.
        _host.HoldKey(KeyCode.W, 2f);
        string later = _host.ShownTexts().Single(t => t.StartsWith("Routing to 1: "));
        // The drop has to exceed 10 m, so rounding of the shown figure cannot satisfy it.
        Assert.True(Metres(later) < Metres(first) - 10, $"{first} -> {later}");
    }

    /// <summary>
    /// Cuts the fixed prefix and the last two characters, so "Routing to 1: 85 m" gives 85; a
    /// longer unit would make the parse throw.
    /// </summary>
    private static int Metres(string text) => int.Parse(text["Routing to 1: ".Length..^2], System.Globalization.CultureInfo.InvariantCulture);
}
