/*
 * Lets the autopilot do two field jobs and judges them by their outcome. Play loads the scene,
 * finds one field, then adds a pilot and points its plan at that field. From there the pilot acts
 * as the host steps, while Until waits for milestones in order. Both tests finish by requiring an
 * empty failure list, so reaching the goal after a failed task is not enough.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;
using Furrow.Game.Autopilot;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>The autopilot in the "FieldWork" scene: couple the plough and plough the stubble; harvest ripe wheat.</summary>
public sealed class FieldWorkPilotTests : IDisposable
{
    private readonly EngineHost _host = new(developmentBuild: false) { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps the host until the condition holds, and on a timeout fails with the pilot's state;
    /// Driven may be null then, hence the null-conditional reads.
    /// </summary>
    private void Until(Furrow.Game.Autopilot.Autopilot pilot, string step, Func<bool> done, float seconds)
    {
        if (!_host.RunUntil(done, seconds))
            Assert.Fail($"step '{step}' timed out; task {pilot.Current}, failures [{string.Join("; ", pilot.Failures)}], "
                + $"driven {pilot.Survey.Driven?.name} at {pilot.Survey.Driven?.transform.position}, money {GameCurrencyManager.Money}");
    }

    [Fact]
    public void Couples_the_plough_and_works_the_stubble_field_to_the_next_stage()
    {
        var (pilot, field) = Play("FieldWork_Stubble");
        var tractor = GameObject.Find("Tractor")!.GetComponent<VehicleController>()!;
        var plough = GameObject.Find("Plough")!.GetComponent<VehicleTrailer>()!;
        Until(pilot, "the plough is coupled", () => tractor.AttachedTrailer == plough, 120f);
        Until(pilot, "the field moves to stage 1", () => field.stage == 1, 900f);
        Assert.Equal([0, 1], pilot.StagesSeen);
        Assert.Empty(pilot.Failures);
    }

    [Fact]
    public void Takes_the_harvester_and_cuts_ripe_wheat_until_its_tank_is_full()
    {
        var (pilot, field) = Play("FieldWork_Wheat");
        var combine = GameObject.Find("Combine")!.GetComponent<VehicleController>()!;
        var tank = combine.GetComponent<FillAmount>()!;
        Until(pilot, "the harvester is driven", () => pilot.Survey.Driven == combine, 30f);
        Until(pilot, "the tank fills up", () => tank.currentCapacity == 43f, 900f);
        Assert.Equal("wheat", tank.recolta);
        // The tank is full before the field is finished, so the stage must not have moved on.
        Assert.Equal(Pamint.LastStage, field.stage);
        Assert.Empty(pilot.Failures);
    }

    /// <summary>
    /// The scene has to be loaded before the field can be found, and the field found before the
    /// plan can take it as its target.
    /// </summary>
    private (Furrow.Game.Autopilot.Autopilot, Pamint) Play(string fieldName)
    {
        FieldWorkScene.Register();
        _host.LoadScene(FieldWorkScene.Name);
        var field = GameObject.Find(fieldName)!.GetComponent<Pamint>()!;
        var pilot = _host.Build(() => new GameObject("Autopilot").AddComponent<Furrow.Game.Autopilot.Autopilot>());
        pilot.Plan.TargetField = field;
        return (pilot, field);
    }
}
