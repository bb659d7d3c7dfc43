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
}
