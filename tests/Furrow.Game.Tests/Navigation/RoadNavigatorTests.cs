using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Navigation;

namespace Furrow.Game.Tests.Navigation;

public sealed class RoadNavigatorTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RoadPiece Straight(Vector3 at, float yaw, float length)
    {
        var go = new GameObject("road");
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var r = go.AddComponent<RoadPiece>();
        r.MakeStraight(length);
        return r;
    }

    [Fact]
    public void Pieces_that_meet_join_into_one_network_and_routes_follow_the_roads()
    {
        // An L: north along x = 0 from z = 0 to 100, then east along z = 100 to x = 100; a loose piece far away.
        Straight(new Vector3(0, 0, 50), 0, 100);
        Straight(new Vector3(50, 0, 100), 90, 100);
        Straight(new Vector3(500, 0, 500), 0, 10);
        var g = RoadGraph.Build(EngineObject.FindObjectsOfType<RoadPiece>());
        Assert.Equal(5, g.NodeCount); // the corner is shared

        var route = g.Route(new Vector3(2, 0, 1), new Vector3(99, 0, 102));
        Assert.Equal(new Vector3(0, 0, 100), route[2]); // via the corner
        Assert.Equal(new Vector3(99, 0, 102), route[^1]);

        Assert.Empty(g.FindPath(g.Nearest(Vector3.Zero), g.Nearest(new Vector3(500, 0, 500))));
    }

    [Fact]
    public void A_star_takes_the_shorter_of_two_ways()
    {
        var g = new RoadGraph();
        // Square 0-1-2-3 with a long detour 0-4-2.
        g.AddPolyline(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10) });
        g.AddPolyline(new[] { new Vector3(0, 0, 0), new Vector3(-40, 0, 40), new Vector3(10, 0, 10) });
        var path = g.FindPath(g.Nearest(Vector3.Zero), g.Nearest(new Vector3(10, 0, 10)));
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10) }, path.Select(i => g.Nodes[i]));
    }

    [Fact]
    public void A_driver_who_takes_another_road_gets_a_new_route_and_passed_corners_drop_off()
    {
        // A square of roads, 100 m a side; the target is on the east road, 60 m up from the south-east corner.
        Straight(new Vector3(0, 0, 50), 0, 100);
        Straight(new Vector3(100, 0, 50), 0, 100);
        Straight(new Vector3(50, 0, 0), 90, 100);
        Straight(new Vector3(50, 0, 100), 90, 100);
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var car = new GameObject("car");
        car.AddComponent<PlayerMarker>();
        car.transform.position = new Vector3(10, 0, 0);
        nav.SetTarget(new Vector3(100, 0, 60));
        _host.Step();
        Assert.Contains(new Vector3(100, 0, 0), nav.Route); // the shorter way: east along the south road

        // The driver goes the other way: back to the south-west corner and up the west road.
        for (int z = 0; z <= 70; z += 10)
        {
            car.transform.position = new Vector3(0, 0, z);
            _host.RunFor(0.6f);
        }
        Assert.True(nav.IsNavigating);
        Assert.DoesNotContain(new Vector3(100, 0, 0), nav.Route);
        Assert.Contains(new Vector3(0, 0, 100), nav.Route); // now via the north-west corner
        Assert.Equal(170f, nav.RemainingDistance, 1); // 30 up, 100 across, 40 down

        // Passing the corner drops it from the route.
        car.transform.position = new Vector3(0, 0, 100);
        _host.Step();
        car.transform.position = new Vector3(20, 0, 100);
        _host.Step();
        Assert.DoesNotContain(new Vector3(0, 0, 100), nav.Route);
    }

    [Fact]
    public void The_route_line_lays_one_strip_per_segment_and_leaves_still_ones_alone()
    {
        Straight(new Vector3(0, 0, 50), 0, 100);
        Straight(new Vector3(50, 0, 100), 90, 100);
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var line = nav.gameObject.AddComponent<RouteLine>();
        line.navigator = nav;
        var car = new GameObject("car");
        car.AddComponent<PlayerMarker>();
        car.transform.position = new Vector3(3, 0, 10);
        nav.SetTarget(new Vector3(100, 0, 103));
        _host.Step();

        var strips = line.transform.GetChildren().Where(t => t.gameObject.activeSelf).ToArray();
        Assert.Equal(nav.Route.Count - 1, strips.Length);
        var last = strips[^1];
        Assert.Equal((nav.Route[^2] + nav.Route[^1]).X / 2f, last.position.X, 3);
        int version = last.Version;
        car.transform.position = new Vector3(3, 0, 12);
        _host.Step();
        Assert.Equal(version, last.Version); // only the strip from the player moved
        Assert.Equal((nav.Route[0].Z + nav.Route[1].Z) / 2f, strips[0].position.Z, 3); // it starts at the player

        nav.Stop();
        _host.Step();
        Assert.DoesNotContain(line.transform.GetChildren(), t => t.gameObject.activeSelf);
    }

    [Fact]
    public void The_navigator_routes_from_the_player_marker_and_arrives_once()
    {
        Straight(new Vector3(0, 0, 50), 0, 100);
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var car = new GameObject("car");
        car.AddComponent<PlayerMarker>();
        int arrivals = 0;
        nav.Arrived += () => arrivals++;

        nav.SetTarget(new Vector3(0, 0, 100));
        Assert.True(nav.IsNavigating);
        Assert.True(nav.RemainingDistance >= 99f);
        _host.Step();
        car.transform.position = new Vector3(0, 0, 95);
        _host.Step();
        _host.Step();
        Assert.Equal(1, arrivals);
        Assert.False(nav.IsNavigating);
        Assert.Empty(nav.Route);

        nav.SetTarget(new Vector3(float.NaN, 0, 0));
        Assert.False(nav.IsNavigating);
        Assert.True(_host.Log.Contains("refused"));
    }

    [Fact]
    public void Roads_of_a_map_loaded_after_the_navigator_join_the_network_and_the_route_follows_them()
    {
        // The navigator lives in the gameplay scene; the map's roads arrive with an additive load later.
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var car = new GameObject("car");
        car.AddComponent<PlayerMarker>();
        Assert.Equal(0, nav.Graph.NodeCount);
        _host.RegisterScene("MapRoads", MapRoads);
        nav.SetTarget(new Vector3(99, 0, 100));
        Assert.Equal(2, nav.Route.Count); // no roads yet: straight to the target

        _host.LoadScene("MapRoads", LoadSceneMode.Additive);
        _host.Step();

        Assert.Equal(3, nav.Graph.NodeCount);
        Assert.Contains(new Vector3(0, 0, 100), nav.Route); // re-routed over the corner

        // A road taken away leaves the network too.
        EngineObject.Destroy(EngineObject.FindObjectsOfType<RoadPiece>()[1].gameObject);
        _host.Step();
        Assert.Equal(2, nav.Graph.NodeCount);

        static IEnumerable<float> MapRoads()
        {
            Straight(new Vector3(0, 0, 50), 0, 100);
            Straight(new Vector3(50, 0, 100), 90, 100);
            yield return 1f;
        }
    }

    [Fact]
    public void The_player_marker_moved_to_another_vehicle_is_the_one_routed_from()
    {
        Straight(new Vector3(0, 0, 50), 0, 100);
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var first = new GameObject("first");
        var marker = first.AddComponent<PlayerMarker>();
        var second = new GameObject("second");
        second.transform.position = new Vector3(0, 0, 90);
        Assert.Same(marker, PlayerMarker.Current);

        // A vehicle switch: the old marker goes at the end of the frame, the new one is added at once.
        EngineObject.Destroy(marker);
        second.AddComponent<PlayerMarker>();
        nav.SetTarget(new Vector3(0, 0, 100));
        Assert.Same(second, PlayerMarker.Current!.gameObject);
        Assert.Equal(new Vector3(0, 0, 90), nav.Route[0]);
        _host.Step();
        Assert.Same(second, PlayerMarker.Current!.gameObject);
        second.SetActive(false);
        Assert.Null(PlayerMarker.Current);
    }
}

public sealed class RouteTrimTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    // An L of roads: north along x = 0 to the corner (0, 100), then east. The driver keeps `offset` metres beside
    // the east road after the corner: the corner must drop off the route, so the line never points back to it.
    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(10f)]
    [InlineData(19f)]
    public void A_corner_passed_beside_the_road_drops_off_the_route(float offset)
    {
        foreach (var (at, yaw) in new[] { (new Vector3(0, 0, 50), 0f), (new Vector3(60, 0, 100), 90f) })
        {
            var go = new GameObject("road");
            go.transform.position = at;
            go.transform.eulerAngles = new Vector3(0, yaw, 0);
            go.AddComponent<RoadPiece>().MakeStraight(yaw == 0f ? 100f : 120f);
        }
        var nav = new GameObject("nav").AddComponent<RoadNavigator>();
        var car = new GameObject("car");
        car.AddComponent<PlayerMarker>();
        car.transform.position = new Vector3(0, 0, 10);
        nav.SetTarget(new Vector3(115, 0, 100));
        _host.Step();
        Assert.Contains(new Vector3(0, 0, 100), nav.Route);

        // Before the corner (beside the north road) it stays.
        car.transform.position = new Vector3(offset * 0.5f, 0, 85);
        _host.Step();
        Assert.Contains(new Vector3(0, 0, 100), nav.Route);

        car.transform.position = new Vector3(30, 0, 100 - offset);
        _host.Step();
        Assert.DoesNotContain(new Vector3(0, 0, 100), nav.Route);
        Assert.True(nav.IsNavigating);
        Assert.Equal(MathF.Sqrt(85f * 85f + offset * offset), nav.RemainingDistance, 0.5f); // straight on to the target
    }
}
