/*
 * Checks that Spawn.SpawnVehicle puts a vehicle on its stored position and heading, stops its
 * rigid body if it has one, and still places a vehicle that has none.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Orvanta.VehiclesData;

namespace Furrow.Game.Tests.Logistics;

public sealed class SpawnTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SpawnVehicle_stops_the_vehicle_on_its_home_spot_facing_the_stored_heading()
    {
        var (spawn, body) = _host.Build(() =>
        {
            var go = new GameObject("Tractor");
            var b = go.AddComponent<Rigidbody>();
            var s = go.AddComponent<Spawn>();
            s.spawnPosition = new Vector3(10f, 0.5f, -4f);
            // The Y component is read as a heading in degrees, not as part of a quaternion.
            s.rotation = new Vector4(0f, 90f, 0f, 1f);
            return (s, b);
        });
        // Moved away and set rolling first, so the asserts cannot pass on values left from the
        // build.
        spawn.transform.position = new Vector3(100f, 0f, 100f);
        body.velocity = new Vector3(5f, 0f, 3f);

        spawn.SpawnVehicle();

        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(new Vector3(10f, 0.5f, -4f), spawn.transform.position);
        var f = spawn.transform.forward;
        // A heading of 90 degrees turns forward from +Z to +X, hence X = 1 and Z = 0 to four
        // decimals.
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
    }

    [Fact]
    public void A_vehicle_without_a_rigid_body_is_still_placed()
    {
        var spawn = _host.Build(() => new GameObject("Car").AddComponent<Spawn>());
        spawn.spawnPosition = new Vector3(1f, 2f, 3f);
        spawn.SpawnVehicle();
        Assert.Equal(new Vector3(1f, 2f, 3f), spawn.transform.position);
    }
}
