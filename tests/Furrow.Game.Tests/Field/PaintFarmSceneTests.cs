/*
 * Plays the paint farm scene through key input alone, from driving onto the farm to the first
 * ploughed share. The constructor registers the scene before the test loads it by name. Each stage
 * of the drive goes through Step, which waits for a condition within a time limit.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Orvanta.NewFarmSystem;

namespace Furrow.Game.Tests.Field;

/// <summary>The paint farm as a player drives it: onto the farm, work key, drive, the stage moves on.</summary>
public sealed class PaintFarmSceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public PaintFarmSceneTests() => _host.RegisterScene(PaintFarmScene.Name, PaintFarmScene.BuildForTests);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The state text is built only on a timeout, so it describes the scene at the moment of
    /// failure.
    /// </summary>
    private void Step(string name, Func<bool> done, float seconds, Func<string> state)
    {
        if (!_host.RunUntil(done, seconds)) Assert.Fail($"step '{name}' timed out; {state()}");
    }

    [Fact]
    public void Driving_the_plough_over_the_farm_with_the_work_key_ploughs_it_and_the_farm_waits_for_the_seeder()
    {
        _host.LoadScene(PaintFarmScene.Name);
        var director = EngineObject.FindObjectOfType<PaintFarmDirector>()!;
        var farm = director.farm!;
        string State() => $"stage {farm.farmStage}, {farm.percentDone} %, driven {director.Driven?.name} at {director.Driven?.transform.position}, working {director.DrivenImplement?.isWorking}, context vehicle {GameplayManager.WorkingVehicle?.name}";

        _host.PressKey(KeyCode.W);
        Step("drive onto the farm", () => GameplayManager.WorkingVehicle.IsAlive(), 20f, State);
        _host.TapKey(KeyCode.F);
        Step("the plough works", () => director.DrivenImplement!.isWorking, 2f, State);
        Step("some of the farm ploughed", () => farm.percentDone > 0, 10f, State);
        _host.ReleaseKey(KeyCode.W);
        // The drive stops as soon as percentDone leaves 0, so the farm is still at stage 0 here.
        Assert.Equal(0, farm.farmStage);
    }
}
