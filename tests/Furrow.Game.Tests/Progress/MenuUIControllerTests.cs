/*
 * Drives MenuUIController through scene loads and checks what the player would see and which flags
 * are stored. The registered Menu scene builds a fresh controller with its panels at every load,
 * yet one controller stays alive across scenes, and the tests keep using it through Instance after
 * the menu scene is gone. Loads take several frames, so the tests step the host or run it until a
 * condition holds.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Progress;

/// <summary>The menu controller on a small menu scene of its own: entries, the rate panel, the load texts, the menu's return.</summary>
public sealed class MenuUIControllerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public MenuUIControllerTests()
    {
        _host.RegisterScene("MainMenu", Menu);
        _host.RegisterScene("Other", Empty);
        _host.RegisterScene("GamePlay", Empty);
        _host.RegisterScene("Map0", Empty);
        _host.RegisterScene("Map0_B", Empty);
    }

    public void Dispose() => _host.Dispose();

    private static IEnumerable<float> Empty() { yield return 1f; }

    /// <summary>
    /// Everything is built before the yield, so the controller has its panels and texts assigned
    /// once the scene reports progress.
    /// </summary>
    private static IEnumerable<float> Menu()
    {
        var root = new GameObject("menu");
        var c = root.AddComponent<MenuUIController>();
        c.mainMenuUI = [Child(root, "panel0"), Child(root, "panel1")];
        c.loadingPanel = Child(root, "loading");
        c.loadingPanel.SetActive(false);
        c.loadingText = c.loadingPanel.AddComponent<Text>();
        // The rate prompt stays with the scene, as in the game's menu.
        c.ratePanel = new GameObject("rate");
        c.ratePanel.SetActive(false);
        yield return 1f;

        static GameObject Child(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            return go;
        }
    }

    /// <summary>
    /// A missing object and an inactive one both read as not shown.
    /// </summary>
    private static bool RateShown() => GameObject.Find("rate") is { activeSelf: true };

    /// <summary>
    /// With the flag at 0 the panel stays closed on entry 1 and opens on entries 2 and 3; with the
    /// flag at 1 it stays closed throughout.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, true, true })]
    [InlineData(1, new[] { false, false, false })]
    public void Each_entry_counts_and_the_rate_panel_opens_from_the_second_until_the_prompt_is_done(int rated, bool[] shownAtEntry)
    {
        PlayerPrefs.SetInt("CanShowRateUS", rated);
        for (int entry = 1; entry <= shownAtEntry.Length; entry++)
        {
            _host.LoadScene("MainMenu");
            _host.Step();
            Assert.Equal(entry, PlayerPrefs.GetInt("FirstEnter", 0));
            Assert.Equal(shownAtEntry[entry - 1], RateShown());
            // Leaving for another scene makes the next load a real new entry.
            _host.LoadScene("Other");
        }
        // Every entry built another controller, so a single one left means the duplicates were
        // removed.
        Assert.Single(EngineObject.FindObjectsOfType<MenuUIController>());
    }

    [Fact]
    public void After_gameplay_the_menu_asks_for_its_interstitial_and_starting_gameplay_clears_the_flag()
    {
        _host.LoadScene("MainMenu");
        _host.Step();
        Assert.DoesNotContain("Interstitial", _host.Log.Messages);
        PlayerPrefs.SetInt("FromGamePlay", 1);
        _host.LoadScene("MainMenu");
        _host.Step();
        Assert.Contains("Interstitial", _host.Log.Messages);
        // The flag is raised again so that the 0 read below must come from LoadScenes, whatever
        // the menu entry did with it.
        PlayerPrefs.SetInt("FromGamePlay", 1);

        MenuUIController.Instance!.LoadScenes("GamePlay");
        // The default of 1 makes a missing key fail as well: a 0 has to be stored.
        Assert.Equal(0, PlayerPrefs.GetInt("FromGamePlay", 1));
    }

    [Fact]
    public void A_load_hides_the_panels_shows_the_overlay_and_the_map_load_ends_with_the_second_map_and_no_overlay()
    {
        _host.LoadScene("MainMenu");
        _host.Step();
        var menu = MenuUIController.Instance!;
        menu.LoadScenes("GamePlay");
        // No frame has run since the call, so the overlay and the hidden panels are in place as
        // soon as LoadScenes returns.
        Assert.True(menu.loadingPanel!.activeSelf);
        Assert.All(menu.mainMenuUI, p => Assert.False(p!.activeSelf));
        Assert.StartsWith("Loading...", menu.loadingText!.text);
        Assert.EndsWith(" %", menu.loadingText.text);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == "GamePlay"));

        menu.LoadAdditionalMap("Map0");
        Assert.False(menu.loadingDone);
        Assert.StartsWith("Loading Map... ", menu.loadingText.text);
        Assert.True(_host.RunUntil(() => menu.loadingDone));
        _host.Step();
        Assert.False(menu.loadingPanel.activeSelf);
        // Just Map0 was asked for; the controller loads its second half, Map0_B, by itself.
        Assert.NotNull(SceneManager.GetSceneByName("Map0_B"));
    }

    /// <summary>
    /// The fraction becomes a whole percentage by rounding, not cutting: 0.456 is 45.6 and shows as
    /// 46.
    /// </summary>
    [Theory]
    [InlineData("Loading...", 0.9f, "Loading...90 %")]
    [InlineData("Loading...", 0.456f, "Loading...46 %")]
    [InlineData("Loading Map... ", 0.9f, "Loading Map... 90 %")]
    [InlineData("Loading Map... ", 0.456f, "Loading Map... 46 %")]
    [InlineData("Loading...", 0f, "Loading...0 %")]
    public void Progress_texts(string prefix, float progress, string expected)
        => Assert.Equal(expected, LoadingText.Format(prefix, progress));

    [Fact]
    public void Show_menu_waits_for_the_menu_scene_and_shows_the_first_panel_at_once_when_it_is_active()
    {
        _host.LoadScene("MainMenu");
        _host.Step();
        var menu = MenuUIController.Instance!;
        var first = menu.mainMenuUI[0]!;
        menu.LoadScenes("Other");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == "Other"));

        menu.showMenuUI();
        _host.Steps(5);
        // The request stays pending while Other is the active scene.
        Assert.False(first.activeSelf);
        // The scene is loaded past the controller, so it is the waiting request that has to notice
        // the menu's return. The panel watched belongs to the surviving controller, not to the
        // copy this load builds.
        SceneManager.LoadSceneAsync("MainMenu");
        Assert.True(_host.RunUntil(() => first.activeSelf));
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);

        // The panel is hidden by hand to show that a call made with the menu already active opens
        // it within one frame.
        first.SetActive(false);
        menu.showMenuUI();
        _host.Step();
        Assert.True(first.activeSelf);
    }
}
