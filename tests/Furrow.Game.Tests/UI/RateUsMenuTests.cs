/*
 * Checks the rating prompt: which PlayerPrefs keys an answer writes, when the prompt closes, and
 * when the store page opens. The constructor creates the prompt with a store address, activates it
 * and steps the host, so a test starts with it open and no star chosen. Answers are given by
 * pointer, by key or by direct call. The keys are written at once, while closing and CanShowRateUS
 * follow after half a second of game time.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.UI;

public sealed class RateUsMenuTests : IDisposable
{
    private const string Store = "https://furrow.example/store";
    private readonly EngineHost _host = new();
    private readonly RateUsMenu _menu;

    public RateUsMenuTests()
    {
        _menu = _host.Build(() => RateUsMenu.Create(storePageUrl: Store));
        _host.Step();
        _menu.gameObject.SetActive(true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stars are numbered from 1 and the array from 0, so Star(4) is stars[3]. Passing 0 would
    /// throw, which is why the theory skips the click for zero stars.
    /// </summary>
    private Button Star(int n) => _menu.stars[n - 1].GetComponent<Button>()!;
    private Button Answer(string name) => _menu.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);
    /// <summary>
    /// Returns -1 for a missing key, which keeps "not written" apart from a stored 0.
    /// </summary>
    private static int Key(string key) => PlayerPrefs.GetInt(key, -1);

    /// <summary>
    /// With Yes, 4 or 5 stars store RateUs 0 and RateUs_AppStore 1, while 1 or 3 stars leave both
    /// unwritten. No stores RateUs 0 whatever the stars and never touches the store key. The chosen
    /// star count is kept with either answer, and with no star there is no UserRatedUs key.
    /// </summary>
    [Theory]
    [InlineData(3, "Yes", 3, -1, -1)]
    [InlineData(1, "Yes", 1, -1, -1)]
    [InlineData(4, "Yes", 4, 0, 1)]
    [InlineData(5, "Yes", 5, 0, 1)]
    [InlineData(2, "No", 2, 0, -1)]
    [InlineData(5, "No", 5, 0, -1)]
    [InlineData(0, "No", -1, 0, -1)]
    public void An_answer_writes_its_keys_and_closes_the_prompt_half_a_second_later(int stars, string answer, int rated, int rateUs, int appStore)
    {
        if (stars > 0) Assert.True(_host.Click(Star(stars)));
        Assert.True(_host.Click(Answer(answer)));
        Assert.Equal(rated, Key("UserRatedUs"));
        Assert.Equal(rateUs, Key("RateUs"));
        Assert.Equal(appStore, Key("RateUs_AppStore"));

        _host.RunFor(0.4f);
        Assert.True(_menu.gameObject.activeSelf, "still open before 0.5 s");
        Assert.Equal(-1, Key("CanShowRateUS"));
        // The two runs add up to 0.55 s, so the checks fall on either side of the 0.5 s delay.
        _host.RunFor(0.15f);
        Assert.False(_menu.gameObject.activeSelf);
        Assert.Equal(1, Key("CanShowRateUS"));
        Assert.Empty(Application.OpenedUrls);
        Assert.All(_menu.stars, s => Assert.Same(_menu.star_null, s.GetComponent<Image>()!.sprite));
        // After closing, the stars are back to empty and no longer take pointer hits.
        Assert.All(_menu.stars, s => Assert.False(s.GetComponent<Image>()!.raycastTarget));
    }

    [Fact]
    public void Confirming_without_a_star_changes_nothing()
    {
        _host.Click(Answer("Yes"));
        // One second is twice the closing delay, so a close that had been started by mistake would
        // show by now.
        _host.RunFor(1f);
        Assert.True(_menu.gameObject.activeSelf);
        Assert.All(new[] { "UserRatedUs", "RateUs", "RateUs_AppStore", "CanShowRateUS" }, k => Assert.False(PlayerPrefs.HasKey(k), k));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 4, true)]
    [InlineData(RuntimePlatform.Android, 3, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, 5, false)]
    public void Only_Android_opens_the_store_page_for_four_or_five_stars(RuntimePlatform platform, int stars, bool opened)
    {
        Application.platform = platform;
        _menu.RateStar(stars);
        _menu.RateUsYes();
        Assert.Equal(opened ? new[] { Store } : [], Application.OpenedUrls);
        // The log line depends on the stars and not on the platform: five stars on Linux log it
        // although no page is opened.
        Assert.Equal(stars > 3, _host.Log.Messages.Contains("Oppened LINK"));
    }

    [Fact]
    public void The_close_waits_for_game_time_while_the_game_is_paused()
    {
        _menu.RateUsNo();
        // Game time stops after the answer, so the 3 s run adds nothing to the delay. Once the
        // scale is back at 1, the full half second still has to pass.
        Time.timeScale = 0f;
        _host.RunFor(3f);
        Assert.True(_menu.gameObject.activeSelf);
        Time.timeScale = 1f;
        _host.RunFor(0.55f);
        Assert.False(_menu.gameObject.activeSelf);
        Assert.Equal(1, Key("CanShowRateUS"));
    }

    [Fact]
    public void Number_keys_choose_stars_the_last_choice_wins_and_Enter_confirms()
    {
        _host.TapKey(KeyCode.Alpha2);
        _host.TapKey(KeyCode.Alpha5);
        // The 5 replaces the earlier 2, and the last star turning full shows that the pictures
        // follow the new choice.
        Assert.Equal(5, _menu.selectedStarts);
        Assert.All(_menu.stars, s => Assert.Same(_menu.star_full, s.GetComponent<Image>()!.sprite));
        _host.TapKey(KeyCode.Return);
        Assert.Equal(1, Key("RateUs_AppStore"));
        _host.RunFor(0.6f);
        Assert.False(_menu.gameObject.activeSelf);
    }

    [Fact]
    public void Esc_declines()
    {
        _host.TapKey(KeyCode.Escape);
        // Esc ends like the No answer: RateUs becomes 0 and the log notes that no link was opened.
        Assert.Equal(0, Key("RateUs"));
        Assert.Contains("Oppened Not Link", _host.Log.Messages);
    }
}
