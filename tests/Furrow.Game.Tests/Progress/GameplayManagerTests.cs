/*
 * Tests two pieces of static state on GameplayManager: the work percentage with its change event,
 * and the current working vehicle. The vehicle test depends on the engine's rule that a destroyed
 * object counts as absent although the reference to it still exists.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Game.Tests.Progress;

public sealed class GameplayManagerTests : IDisposable
{
    public sealed class Probe : Behaviour { }

    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorkPercentage_raises_only_on_change()
    {
        int calls = 0;
        GameplayManager.WorkingPercentageDelegate l = () => calls++;
        GameplayManager.workingPercentageEvent += l;
        GameplayManager.WorkPercentage = 0;
        GameplayManager.WorkPercentage = 40;
        GameplayManager.WorkPercentage = 40;
        GameplayManager.workingPercentageEvent -= l;
        GameplayManager.WorkPercentage = 41;
        // Writing 0 matches the starting value, the second 40 repeats the first, and 41 comes
        // after unsubscribing, so one call remains.
        Assert.Equal(1, calls);
        Assert.Equal(41, GameplayManager.WorkPercentage);
    }

    [Fact]
    public void A_destroyed_vehicle_reads_as_absent_and_is_replaced_by_the_next_one()
    {
        var v1 = new GameObject("v1").AddComponent<Probe>();
        GameplayManager.WorkingVehicle = v1;
        EngineObject.DestroyImmediate(v1.gameObject);
        Assert.False(GameplayManager.WorkingVehicle.IsAlive());

        // Writing absent over a destroyed one is "equal": nothing changes.
        GameplayManager.WorkingVehicle = null;
        // The field is read directly because the property alone could not show that the old
        // reference is still held.
        Assert.Same(v1, GameplayManager.workingVehicle);

        var v2 = new GameObject("v2").AddComponent<Probe>();
        GameplayManager.WorkingVehicle = v2;
        Assert.Same(v2, GameplayManager.WorkingVehicle);
    }
}
