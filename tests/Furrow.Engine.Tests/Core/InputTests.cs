/*
 * Feeds key, mouse and axis state into EngineHost and reads it back through the static Input
 * class. Presses set between steps are seen by the next frame, so the order of SetKey, Step and
 * the reads is what each test is about.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Reads the key as game code does, in Update.</summary>
    private sealed class KeyReader : Behaviour
    {
        public readonly List<string> seen = new();

        private void Update()
        {
            // Five characters a frame: down, held, up, mouse button, then the scroll amount.
            // "DH-M2" is E just pressed and held, the mouse button just pressed and a scroll of 2.
            seen.Add($"{(Input.GetKeyDown(KeyCode.E) ? "D" : "-")}{(Input.GetKey(KeyCode.E) ? "H" : "-")}{(Input.GetKeyUp(KeyCode.E) ? "U" : "-")}" +
                     $"{(Input.GetMouseButtonDown(0) ? "M" : "-")}{Input.mouseScrollDelta.Y:0}");
        }
    }

    [Fact]
    public void Down_and_up_last_one_frame_held_lasts_and_a_tap_between_frames_is_seen()
    {
        var r = new GameObject("r").AddComponent<KeyReader>();
        _host.Step();
        _host.PressKey(KeyCode.E);
        _host.Input.SetKey(KeyCode.Mouse0, true);
        _host.Input.mouseScrollDelta = new System.Numerics.Vector2(0, 2);
        _host.Steps(2);
        _host.ReleaseKey(KeyCode.E);
        _host.Steps(2);
        _host.Input.TapKey(KeyCode.E); // pressed and let go before the frame ran
        _host.Step();
        // One entry for each frame. The scroll falls back to 0 after its frame, and the tap
        // reports down and up together without ever reading as held.
        Assert.Equal(new[] { "----0", "DH-M2", "-H--0", "--U-0", "----0", "D-U-0" }, r.seen);
    }

    [Fact]
    public void Keyboard_axes_ease_in_snap_through_zero_on_reversal_and_an_outside_axis_wins_when_larger()
    {
        _host.PressKey(KeyCode.D);
        _host.Step();
        float first = Input.GetAxis("Horizontal");
        // One frame moves the axis just a little from 0; after a further second it sits at exactly
        // 1.
        Assert.InRange(first, 0.01f, 0.2f);
        _host.RunFor(1f);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        _host.ReleaseKey(KeyCode.D);
        _host.PressKey(KeyCode.A);
        _host.Step();
        Assert.InRange(Input.GetAxis("Horizontal"), -0.2f, -0.01f); // from zero, not eased down from +1
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        _host.ReleaseKey(KeyCode.A);
        _host.Input.SetAxis("Vertical", 0.5f);
        Assert.Equal(0.5f, Input.GetAxisRaw("Vertical"));
        _host.Input.SetAxis("Vertical", float.NaN);
        // NaN from outside reads as 0 and does not spread into the game's arithmetic.
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        // A key code outside the known range reads as not pressed and does not throw.
        Assert.False(Input.GetKey((KeyCode)9999));
    }
}
