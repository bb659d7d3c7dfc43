using Furrow.Engine.Testing;

namespace Furrow.Desktop.Tests;

public class ContentRegistryTests
{
    private static IEnumerable<float> Empty() { yield return 1f; }

    [Fact]
    public void The_start_scene_is_the_menu_when_the_game_has_one_else_the_sandbox_and_a_requested_one_must_exist()
    {
        using var host = new EngineHost();
        ContentRegistry.RegisterAll();
        Assert.Equal("Sandbox", ContentRegistry.ChooseStartScene(null, out _));
        Assert.Equal("Town", ContentRegistry.ChooseStartScene("Town", out _));
        Assert.Null(ContentRegistry.ChooseStartScene("Nowhere", out var error));
        Assert.Contains("unknown scene 'Nowhere'", error);
        Assert.Contains("Sandbox", error);

        host.RegisterScene("MainMenu", Empty);
        Assert.Equal("MainMenu", ContentRegistry.ChooseStartScene(null, out _));
        var tour = ContentRegistry.SmokeScenes("MainMenu");
        Assert.Equal("MainMenu", tour[0]);
        Assert.Equal(tour.Count, tour.Distinct().Count());
        Assert.Contains("Sandbox", tour);
        Assert.DoesNotContain("SandboxBench", tour);
    }
}
