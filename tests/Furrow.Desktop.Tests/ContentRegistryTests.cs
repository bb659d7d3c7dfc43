/*
 * Checks which scene the window opens in and which ones the smoke tour visits, by asking
 * ContentRegistry after RegisterAll has run inside an EngineHost.
 */
using Furrow.Engine.Testing;

namespace Furrow.Desktop.Tests;

public class ContentRegistryTests
{
    [Fact]
    public void The_window_starts_in_the_first_scene_a_requested_one_must_exist_and_the_tour_visits_the_game_scenes()
    {
        using var host = new EngineHost();
        ContentRegistry.RegisterAll();
        Assert.Equal("Boot", ContentRegistry.ChooseStartScene(null, out _));
        Assert.Equal("Town", ContentRegistry.ChooseStartScene("Town", out _));
        Assert.Null(ContentRegistry.ChooseStartScene("Nowhere", out var error));
        Assert.Contains("unknown scene 'Nowhere'", error);
        // The message must also name a scene that does exist, so a mistyped name is answered with
        // something usable.
        Assert.Contains("Sandbox", error);

        var tour = ContentRegistry.SmokeScenes("Boot");
        // Only the first three places are fixed by order; the rest of the tour is checked for
        // duplicates and membership, so scenes may be added behind them.
        Assert.Equal(["Boot", "MainMenu", "GamePlay"], tour.Take(3));
        Assert.Equal(tour.Count, tour.Distinct().Count());
        Assert.Contains("Sandbox", tour);
        Assert.DoesNotContain("SandboxBench", tour);
        Assert.DoesNotContain("Map0", tour);
        Assert.Equal("MainMenu", ContentRegistry.ActiveAfter("Boot"));
    }
}
