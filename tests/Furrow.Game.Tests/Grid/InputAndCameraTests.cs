/*
 * Drives the input, camera and grid marker components through a running EngineHost and looks at
 * the result after whole frames. Scene builds the set-up for clicks: mouse state goes in through
 * the host, InputManager turns the point under the mouse into a ground cell, and its events are
 * noted as strings in the order they are raised. GameManager links the input to the log and to the
 * camera. Each test owns its host and disposes it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Grid;

public class InputAndCameraTests
{
    /// <summary>A camera straight above (2.5, 0, 3.5) over a ground box, so the screen centre hits that point.</summary>
    private static (EngineHost Host, InputManager Input, List<string> Events) Scene(bool panelOverCentre)
    {
        // The host leaves this method inside the tuple, so the caller must dispose it.
        var host = new EngineHost();
        var events = new List<string>();
        var input = host.Build(() =>
        {
            var cam = new GameObject("Cam") { tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(2.5f, 10f, 3.5f);
            cam.transform.rotation = Mathf.Euler(90f, 0f, 0f);
            var ground = new GameObject("Ground") { layer = LayerMask.GroundLayer };
            // A unit box scaled to a height of 0.2 and centred at -0.1 has its top at 0.
            ground.transform.position = new Vector3(0f, -0.1f, 0f);
            ground.transform.localScale = new Vector3(40f, 0.2f, 40f);
            ground.AddComponent<BoxCollider>();
            var im = new GameObject("Input").AddComponent<InputManager>();
            im.mainCamera = camera;
            // The mask is made from the layer's name, while the ground object uses the GroundLayer
            // constant. Both must mean the same layer, or clicks find no ground.
            im.groundMask = LayerMask.GetMask("Ground");
            if (panelOverCentre)
            {
                var canvas = UIFactory.CreateCanvas();
                UIFactory.CreatePanel(canvas, "Panel", Vector2.Zero, new Vector2(200f, 200f));
            }
            return im;
        });
        input.OnMouseClick += p => events.Add("click " + p);
        input.OnMouseHold += p => events.Add("hold " + p);
        input.OnMouseUp += () => events.Add("up");
        host.Step();
        return (host, input, events);
    }

    [Fact]
    public void Clicks_over_ground_give_cells_rounded_half_to_even()
    {
        var (host, _, events) = Scene(panelOverCentre: false);
        using (host)
        {
            host.MoveMouse(640f, 360f);
            host.Input.SetKey(KeyCode.Mouse0, true);
            host.Step();
            host.Step();
            host.Input.SetKey(KeyCode.Mouse0, false);
            host.Step();
            // The point under the mouse, (2.5, 0, 3.5), rounds to the even neighbours 2 and 4. The
            // first held frame raises both click and hold, the second only hold, and the release
            // raises up.
            Assert.Equal(new[] { "click (2, 0, 4)", "hold (2, 0, 4)", "hold (2, 0, 4)", "up" }, events);
        }
    }

    [Fact]
    public void A_click_on_a_widget_over_the_ground_raises_nothing()
    {
        var (host, _, events) = Scene(panelOverCentre: true);
        using (host)
        {
            host.ClickAt(640f, 360f);
            // The list must be wholly empty, so hold and up are kept back as well as click.
            Assert.Empty(events);
            // Beside the panel the same ground answers.
            host.ClickAt(100f, 100f);
            Assert.Contains(events, e => e.StartsWith("click", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_camera_pans_along_the_arrows_turned_30_degrees()
    {
        using var host = new EngineHost();
        var (mover, manager) = host.Build(() =>
        {
            var cam = new GameObject("Cam");
            cam.AddComponent<Camera>();
            var cm = cam.AddComponent<CameraMovement>();
            var im = new GameObject("Input").AddComponent<InputManager>();
            var gm = new GameObject("Game").AddComponent<GameManager>();
            gm.cameraMovement = cm;
            gm.inputManager = im;
            return (cm, gm);
        });
        host.Step();
        var before = mover.transform.position;
        mover.MoveCamera(new Vector3(0f, 0f, 1f));
        var moved = mover.transform.position - before;
        float step = host.FrameTime * 5f;
        // The move along z is turned 30 degrees about the vertical axis. At five units a second, x
        // gets sin 30 = 0.5 of the step and z gets cos 30, about 0.866.
        Assert.Equal(MathF.Sin(MathF.PI / 6f) * step, moved.X, 4);
        Assert.Equal(MathF.Cos(MathF.PI / 6f) * step, moved.Z, 4);
        Assert.Equal(0f, moved.Y, 5);

        // Held arrows reach the camera through the game manager.
        before = mover.transform.position;
        host.HoldKey(KeyCode.RightArrow, 0.5f);
        var pan = mover.transform.position - before;
        Assert.True(pan.X > 0f && pan.Z < 0f, $"pan {pan}");
        // Right, (1, 0, 0), turns into (cos 30, 0, -sin 30), so -z / x is tan 30, about 0.577. The
        // ratio does not depend on how many frames the key was held.
        Assert.Equal(MathF.Tan(MathF.PI / 6f), -pan.Z / pan.X, 3);
    }

    [Fact]
    public void Clicked_cells_are_logged()
    {
        var (host, input, _) = Scene(panelOverCentre: false);
        using (host)
        {
            host.Build(() => new GameObject("Game").AddComponent<GameManager>().inputManager = input);
            host.Step();
            host.ClickAt(640f, 360f);
            Assert.Equal(1, host.Log.Count("(2, 0, 4)"));
        }
    }

    /// <summary>
    /// Each coordinate becomes floor(v / size) * size. With size 2, 3.9 gives 1 * 2 = 2 and -0.1
    /// gives -1 * 2 = -2, where cutting toward zero would give 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 3.9f, 0f, -0.1f, 2f, 0f, -2f)]
    [InlineData(1f, -0.5f, 1.2f, 7f, -1f, 1f, 7f)]
    [InlineData(0.5f, 0.74f, 0f, -0.26f, 0.5f, 0f, -0.5f)]
    public void The_marker_snaps_down_to_the_grid(float size, float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new EngineHost();
        var (target, marker) = host.Build(() =>
        {
            var t = new GameObject("Target");
            var m = new GameObject("Marker");
            var gb = new GameObject("Grid").AddComponent<GridBase>();
            gb.target = t;
            gb.structure = m;
            gb.gridSize = size;
            return (t, m);
        });
        target.AddComponent<MoveInUpdate>().to = new Vector3(x, y, z);
        host.Step();
        // Moved in Update, snapped after it in the same frame.
        Assert.Equal(new Vector3(ex, ey, ez), marker.transform.position);
    }

    /// <summary>
    /// Moves its object during Update, so the test can tell a marker that follows in the same frame
    /// from one that lags a step behind.
    /// </summary>
    private sealed class MoveInUpdate : Behaviour
    {
        public Vector3 to;
        private void Update() => transform.position = to;
    }
}
