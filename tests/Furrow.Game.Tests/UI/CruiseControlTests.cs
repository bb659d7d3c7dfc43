/*
 * Checks that cruise control holds a tractor's speed, shows it on the indicator, and lets go on
 * brake, handbrake or a second press of its key. The constructor builds the tractor and indicator,
 * registers the tractor as the player's vehicle and drives it up to speed, so both tests start
 * from a moving tractor with cruise off.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Tests.UI;

public sealed class CruiseControlTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly VehicleController _tractor;
    private readonly CruiseIndicator _indicator;

    public CruiseControlTests()
    {
        (_tractor, _indicator) = _host.Build(() =>
        {
            var t = TrackScene.BuildTractor("Tractor", Vector3.Zero, 0f, Color.red);
            var canvas = Furrow.Engine.UI.UIFactory.CreateCanvas("Hud");
            return (t, CruiseIndicator.Create(canvas, Vector2.Zero));
        });
        _host.Step();
        _tractor.StartEngine();
        _tractor.CanControl = true;
        VehicleRegistry.RegisterPlayerVehicle(_tractor);
        // W is held long enough to pass 10, the least set speed the first test accepts, and is
        // released before cruise is switched on.
        _host.HoldKey(KeyCode.W, 2.5f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Cruise_holds_the_speed_it_was_set_at_and_shows_it()
    {
        _host.TapKey(KeyCode.Q);
        float set = CruiseControl.TargetSpeed(_tractor);
        Assert.True(set > 10f, $"set {set}");
        _host.RunFor(6f);
        Assert.True(CruiseControl.IsActive(_tractor));
        // No key is held during the 6 s run, so staying within 1.5 of the set speed is the work of
        // cruise alone.
        Assert.InRange(_tractor.Speed, set - 1.5f, set + 1.5f);
        Assert.Equal($"CRUISE {MathF.Round(set)} KMH", _indicator.Shown);
    }

    [Theory]
    [InlineData(KeyCode.S)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Q)]
    public void Brake_handbrake_or_the_key_again_cancels(KeyCode key)
    {
        _host.TapKey(KeyCode.Q);
        Assert.True(CruiseControl.IsActive(_tractor));
        _host.TapKey(key);
        Assert.False(CruiseControl.IsActive(_tractor));
        _host.RunFor(4f);
        // Cruise set from this same start holds more than 10, so a speed below 8 after 4 s shows
        // that the tractor is really slowing and not just reported as inactive.
        Assert.True(_tractor.Speed < 8f, $"speed {_tractor.Speed}");
        Assert.Equal("", _indicator.Shown);
    }
}
