/*
 * Runs one short case each for trigger callbacks on a moving body and for reading a texture
 * coordinate from the ground with a ray.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.PhysicsTests;

public class SmokeTests
{
    [Fact]
    public void Moving_body_enters_stays_and_exits_a_static_trigger()
    {
        using var host = new EngineHost();
        var zone = Make.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var car = Make.Box("car", new Vector3(-5, 0, 0), Vector3.One);
        var rb = Make.Body(car.gameObject);
        rb.velocity = new Vector3(5, 0, 0);
        // At speed 5 the car is at the zone's centre after one second, so enter and stay must both
        // have come. After 1.5 s more it is at 7.5, clear of the zone, which ends at 1.
        host.RunFor(1f);
        Assert.Contains("Enter:car", zoneLog.events);
        Assert.Contains("Stay:car", zoneLog.events);
        host.RunFor(1.5f);
        Assert.Equal("Exit:car", zoneLog.Last);
    }

    [Fact]
    public void Raycast_down_hits_ground_texture_coordinate()
    {
        using var host = new EngineHost();
        var ground = new GameObject("ground") { layer = LayerMask.NameToLayer("Ground") };
        ground.AddComponent<MeshCollider>().size = new Vector2(10, 10);
        // On a mesh 10 wide, u is 2.5 / 10 + 0.5 = 0.75 and v is -2.5 / 10 + 0.5 = 0.25.
        Assert.True(Physics.Raycast(new Vector3(2.5f, 0.5f, -2.5f), -Vector3.UnitY, out var hit, 1f, LayerMask.GetMask("Ground")));
        Assert.Equal(0.75f, hit.textureCoord.X, 4);
        Assert.Equal(0.25f, hit.textureCoord.Y, 4);
    }
}
