using System.Numerics;
using Furrow.Desktop.Platform;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Desktop.Tests;

/// <summary>The window's mouse events as the feeder plays them into the engine, down to a button's click.</summary>
public class InputFeederTests
{
    // Events of one frame ("0+" left pressed, "1-" right released), the polled state after them, clicks, held after.
    [Theory]
    [InlineData("0+ 0-", false, 1, false)]       // press and release inside one frame
    [InlineData("0+ 0- 0+ 0-", false, 1, false)] // two inside one frame count as one
    [InlineData("1+ 1-", false, 0, false)]       // another button's click
    [InlineData("", true, 0, true)]              // no events: the polled state
    [InlineData("0+", true, 0, true)]            // pressed and still held
    public void Quick_clicks_inside_one_frame_reach_the_button(string frame, bool downNow, int clicks, bool held)
    {
        var events = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => new GlfwEventHooks.MouseEvent(e[0] - '0', e[1] == '+')).ToList();
        using var host = new EngineHost();
        int count = 0;
        host.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            UIFactory.CreateButton(canvas, "B", "B", Vector2.Zero, new Vector2(200f, 80f), () => count++);
        });
        host.Step();
        host.MoveMouse(640f, 360f);

        InputFeeder.ApplyButton(host.Input, KeyCode.Mouse0, 0, events, downNow);
        host.Step();

        Assert.Equal(clicks, count);
        Assert.Equal(held, host.Input.GetKey(KeyCode.Mouse0));
    }
}
