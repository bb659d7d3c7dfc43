/*
 * Checks who can end the demo: a key tapped through the pilot's own Hands must leave the autopilot
 * enabled, and the same kind of tap sent through the host, as the player's, must disable it. The
 * order matters, because the second tap ends the run.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Game.Autopilot;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>The demo's banner and its hand-back: the player's own key or click takes over, the autopilot's own taps do not.</summary>
public sealed class DemoOverlayTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameTime = 0.05f };

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.Mouse0)]
    public void The_players_key_or_click_hands_control_back_and_the_autopilots_own_tap_does_not(KeyCode players)
    {
        var demo = _host.Build(DemoOverlay.Create);
        var pilot = demo.pilot!;
        _host.Steps(3);
        Assert.StartsWith("AUTOPILOT: ", demo.label!.text);

        // Three steps give a wrong hand-back time to show before the pilot is checked.
        pilot.Hands.TapKey(KeyCode.Tab);
        _host.Steps(3);
        Assert.True(pilot.enabled);

        _host.TapKey(players);
        _host.Step();
        Assert.False(pilot.enabled);
        Assert.Equal("You have the controls", demo.label.text);
        Assert.Contains("Autopilot: the player takes over", _host.Log.Messages);
    }
}
