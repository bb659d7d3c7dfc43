/*
 * Reads the next-step hint from a live coupling scene and checks how it changes as a tractor backs
 * up to, couples and uncouples two implements. Hint gathers the scene's current state and turns it
 * into text on each call, so nothing is carried over between checks. The steps build on one
 * another: the cultivator has to be uncoupled before the seeder can be tried.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Tests.Logistics;
using Furrow.Game.UI;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.UI;

/// <summary>The next-step line read off a real coupling scene: the attach trigger, the coupled tool, the fields.</summary>
public sealed class NextStepSceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Hint()
        => NextStep.Text(NextStepLabel.Gather(CheckVehicleStats.DrivenVehicle, EngineObject.FindObjectsOfType<Pamint>(),
            EngineObject.FindObjectsOfType<FillAmount>(), EngineObject.FindObjectsOfType<Orvanta.FarmData.Point>()));

    [Fact]
    public void Backing_up_coupling_and_uncoupling_each_change_what_the_line_says()
    {
        // At stage 1 the field needs the cultivator, so that implement has work here and the
        // seeder has none.
        var s = new CouplingFixture(_host, () => CouplingFixture.Field("Field2", new Vector3(-60f, 0f, 0f), stage: 1));
        var cultivator = s.Implement("Cultivator", new Vector3(20f, 0f, 0f), 1);
        var seeder = s.Implement("Seeder2", new Vector3(-20f, 0f, -40f), 2);
        _host.Step();
        Assert.Equal("Press E to start the engine", Hint());
        s.Tractor.StartEngine();
        Assert.Equal("Field 2 needs the cultivator: back up to it and press T", Hint());

        s.BackUpTo(cultivator);
        Assert.Equal("Press T to couple the cultivator", Hint());
        _host.Click(s.AttachButton);
        Assert.Equal("Field 2 needs the cultivator: drive there", Hint());
        // The same button uncouples when a tool is attached, which frees the tractor for the
        // seeder.
        _host.Click(s.AttachButton);

        s.BackUpTo(seeder);
        Assert.Equal("Press T to couple the seeder", Hint());
        _host.Click(s.AttachButton);
        // The seeder is coupled but the one field is still at stage 1, so the hint is to uncouple,
        // not to drive.
        Assert.Equal("NO WORK FOR THIS VEHICLE: press T to uncouple", Hint());
    }
}
