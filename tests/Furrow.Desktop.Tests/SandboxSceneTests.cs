/*
 * Drives the sandbox scene through EngineHost, which clicks, drags and holds keys without a
 * window. Each test registers the scene before loading it by name, then acts and reads the result
 * from label texts, the box's transform, the ground mask or the stored preferences.
 */
using Furrow.Desktop.Sandbox;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Desktop.Tests;

/// <summary>The sandbox's own behaviour, headless: what the window test can only look at.</summary>
public class SandboxSceneTests
{
    [Fact]
    public void The_button_changes_the_title_the_slider_shows_its_value_and_the_box_drives_and_works_the_ground()
    {
        using var host = new EngineHost();
        SandboxScene.Register();
        // Loading must be finished when the call returns, before a single step has run.
        Assert.True(host.LoadScene(SandboxScene.Name).isDone);
        host.Step();

        Assert.NotNull(host.FindText("Drive the orange box with WASD or the arrows"));
        Assert.True(host.Click(host.FindButton("Click me")!));
        Assert.NotNull(host.FindText("Button clicked 1 times"));
        // Clicking the disabled button must leave the counter alone, so the title still reads 1.
        host.Click(host.FindButton("Disabled")!);
        Assert.NotNull(host.FindText("Button clicked 1 times"));

        var slider = EngineObject.FindObjectsOfType<Slider>().Single();
        host.DragSlider(slider, 75f);
        Assert.NotNull(host.FindText("Speed: 75"));

        var box = GameObject.Find("Player box")!;
        var mask = box.GetComponent<SandboxMover>()!.mask!;
        var start = box.transform.position;
        // Position and mask version are noted before W is held, because both later checks are
        // comparisons: Z has to grow by more than 1, while the version only has to rise.
        int before = mask.Version;
        host.HoldKey(KeyCode.W, 1f);
        Assert.True(box.transform.position.Z > start.Z + 1f, $"moved to {box.transform.position}");
        Assert.True(mask.Version > before, "driving works the ground under the box");
    }

    [Fact]
    public void Quitting_runs_the_quit_hook_which_leaves_a_setting()
    {
        using var host = new EngineHost();
        SandboxScene.Register();
        host.LoadScene(SandboxScene.Name);
        // The hook runs within Quit, so the preference and the log line are read while the host is
        // still alive.
        host.Quit();
        Assert.Equal(1, PlayerPrefs.GetInt(SandboxQuitHook.PrefsKey));
        Assert.True(host.Log.Contains(SandboxQuitHook.LogLine));
    }
}
