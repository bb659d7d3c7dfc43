/*
 * Runs the ad manager, the free-coins button, the attribution component and the screenshot key
 * inside an EngineHost, and checks them through the AdMediation singleton, PlayerPrefs, the log
 * and the money total. The constructor writes config.json into the host's data folder before it
 * reads AdMediation.Instance. The ad tests call StartManager, which steps the host once, and then
 * move simulated time with RunUntil and RunFor until loads and videos finish. RaiseGranted fires
 * the reward event by hand, so a test can deliver it at a chosen moment or more than once.
 */
using System.Reflection;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Ads;
using Furrow.Facilities.Attribution;

namespace Furrow.Game.Tests.UI;

public sealed class AdGlueTests : IDisposable
{
    private const string AttributionKey = "FURROWTESTATTRIBUTIONKEY00000001";
    private readonly EngineHost _host = new();
    private readonly AdMediation _ads;

    public AdGlueTests()
    {
        // In a string opened with two dollar signs, single braces are plain JSON and double braces
        // insert the key. The 0.1 s load time keeps loads well inside the 2 s limits the tests
        // pass to RunUntil.
        File.WriteAllText(Path.Combine(_host.DataPath, "config.json"),
            $$"""{ "adAppKey": "85460dcd", "attributionKey": "{{AttributionKey}}", "adLoadSeconds": 0.1 }""");
        _ads = AdMediation.Instance;
    }

    public void Dispose() => _host.Dispose();

    private AdServiceManager StartManager()
    {
        var m = Singleton<AdServiceManager>.Instance;
        _host.Step();
        return m;
    }

    /// <summary>The service granting a reward for the video on screen, as a service that raises the event itself would.</summary>
    private void RaiseGranted()
    {
        // An event can't be invoked from outside its class, so this reads the private backing
        // field, which has the event's own name. A null value means nobody has subscribed, and
        // nothing is invoked. If the event were given custom add and remove accessors, there would
        // be no such field and this call would throw.
        var field = typeof(AdMediation).GetField(nameof(AdMediation.RewardedVideoRewarded), BindingFlags.Instance | BindingFlags.NonPublic)!;
        ((Action<AdPlacementInfo>?)field.GetValue(_ads))?.Invoke(new AdPlacementInfo("AD_DOUBLE", "Coins", 1));
    }

    [Fact]
    public void The_manager_sets_the_service_up_once_and_loads_the_first_interstitial_and_the_banner()
    {
        // Seeded with 1 so that the 0 read back has to come from the manager's start. The -1
        // default would show up if the key had been deleted instead of set.
        PlayerPrefs.SetInt("FromGamePlay", 1);
        StartManager();
        Assert.Equal(0, PlayerPrefs.GetInt("FromGamePlay", -1));
        Assert.True(_ads.IsInitialized);
        Assert.True(_host.RunUntil(() => _ads.IsInterstitialReady() && _ads.BannerVisible, 2f), "interstitial and banner loaded");
        Assert.Equal("AD_BANER", _ads.BannerPlacement);
        Assert.Equal(BannerSize.Smart, _ads.BannerSize);
        Assert.Equal(BannerPosition.Bottom, _ads.BannerPosition);

        // A second manager (a scene that places one of its own) yields without touching the service.
        var copy = _host.Build(() => new GameObject("Copy").AddComponent<AdServiceManager>());
        _host.Steps(2);
        Assert.False(copy.IsAlive());
        // Setup logs a line starting with "Engine version", so exactly one such line shows that
        // the copy did not run setup again before it was destroyed.
        Assert.Single(_host.Log.Messages, m => m.StartsWith("Engine version"));
    }

    [Fact]
    public void A_ready_interstitial_is_shown_even_when_the_caller_says_it_cannot_and_a_closed_one_is_reloaded()
    {
        var manager = StartManager();
        // After a single step no interstitial has loaded, so passing true neither brings up an
        // overlay nor logs a failed show.
        manager.ShowInterstitial("INT_RESPAWN", true);
        Assert.Null(_ads.Overlay);
        Assert.DoesNotContain(_host.Log.Messages, m => m.StartsWith("Interstitial show failed"));

        Assert.True(_host.RunUntil(_ads.IsInterstitialReady, 2f), "first interstitial loaded");
        // The false here does not block the ad: once an interstitial is ready, the overlay opens
        // with the placement name passed in.
        manager.ShowInterstitial("INT_GAMEPLAY", false);
        Assert.Equal("INT_GAMEPLAY", _ads.Overlay?.Placement);
        // The ad runs for its full length before the close; the ready state awaited afterwards
        // must then come from a new load, as the first ad has been used.
        _host.RunFor(AdMediation.InterstitialSeconds);
        _ads.CloseOverlay();
        Assert.True(_host.RunUntil(_ads.IsInterstitialReady, 2f), "interstitial reloaded after the close");
    }

    /// <summary>
    /// Steps: "wait" for a video to be available, "req" the free coins, "watch" to the end, "close" the video
    /// early, "raise" the service's granted event once more.
    /// </summary>
    [Theory]
    [InlineData("wait req watch", 500)]
    [InlineData("wait req close wait req watch", 500)]
    [InlineData("wait req raise raise", 500)]
    [InlineData("wait req watch raise", 500)]
    [InlineData("wait req watch wait req watch", 1000)]
    [InlineData("req wait req watch", 500)]
    [InlineData("wait req close raise", 0)]
    [InlineData("wait raise", 0)]
    public void Free_coins_pay_500_once_per_video_watched_to_the_end(string steps, int money)
    {
        // Two traces: "wait req watch raise" pays 500 at the end of the video, and the extra event
        // finds no pending reward, so the total stays 500. "wait req close raise" ends at 0,
        // because closing early drops the pending reward before the event comes.
        var manager = StartManager();
        var button = _host.Build(() => new GameObject("FreeCoins").AddComponent<FreeCoinsButton>());
        _host.Step();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "wait": Assert.True(_host.RunUntil(_ads.IsRewardedVideoAvailable, 2f), "video available"); break;
                case "req":
                    button.GetFreeCoins();
                    // With no video available the request opens no overlay, as in the row that
                    // starts with "req", and the placement check is skipped.
                    if (_ads.Overlay is { } video) Assert.Equal("AD_DOUBLE", video.Placement);
                    break;
                // The extra 0.1 s carries the clock past the end of the video, so the grant has
                // arrived before the next step is read.
                case "watch": _host.RunFor(AdMediation.RewardedSeconds + 0.1f); break;
                // One frame passes between the request and the close, so the video is already
                // running when it is cut short.
                case "close": _host.Step(); _ads.CloseOverlay(); break;
                case "raise": RaiseGranted(); break;
            }
        }
        Assert.Equal(money, GameCurrencyManager.Money);
        // Whichever path the steps took, the manager must hold no leftover reward, or a later
        // grant could pay for a video that was not requested.
        Assert.Null(manager.tempReward);
    }

    [Fact]
    public void A_reward_with_nothing_handed_over_is_logged_and_pays_nothing()
    {
        StartManager();
        // No request came first, so the event reaches the manager with no callback to run; it logs
        // that and leaves the money at zero.
        RaiseGranted();
        Assert.Contains("Delegate is null", _host.Log.Messages);
        Assert.Equal(0, GameCurrencyManager.Money);
    }

    [Fact]
    public void A_paid_reward_names_its_callback_in_the_log()
    {
        var manager = StartManager();
        var button = _host.Build(() => new GameObject("FreeCoins").AddComponent<FreeCoinsButton>());
        Assert.True(_host.RunUntil(_ads.IsRewardedVideoAvailable, 2f), "video available");
        // Hands the callback straight to the manager, bypassing GetFreeCoins, so no video plays
        // and the event raised next is what runs it. The log line carries the callback's method
        // name, so renaming myReward breaks the check below.
        manager.CallAddAndExecuteFunctionAfterSucces("AD_DOUBLE", button.myReward);
        RaiseGranted();
        Assert.Contains("myReward was caled", _host.Log.Messages);
        Assert.Null(button.tempReward);
    }

    [Fact]
    public void Attribution_connects_at_start_and_on_every_resume_but_not_on_pause()
    {
        var service = AttributionService.GetInstance(AttributionKey);
        // Later counts are measured from this baseline, so the test does not need the service to
        // start at zero.
        int before = service.ConnectCount;
        _host.Build(() => new GameObject("Attribution").AddComponent<AttributionInit>());
        _host.Step();
        Assert.Equal(before + 1, service.ConnectCount);
        _host.Pause(true);
        Assert.Equal(before + 1, service.ConnectCount);
        _host.Pause(false);
        _host.Pause(true);
        _host.Pause(false);
        // Three connects in total: one at start and one for each of the two Pause(false) calls.
        // The two Pause(true) calls add none.
        Assert.Equal(before + 3, service.ConnectCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void S_saves_SomeLevel_png_in_development_builds_only(bool development, int saved)
    {
        // The build kind is a constructor argument, so this test needs a host of its own instead
        // of the shared field; the using declaration disposes it when the method ends.
        using var host = new EngineHost(developmentBuild: development);
        host.Build(() => new GameObject("Screenshot").AddComponent<CreateScreenshot>());
        host.Step();
        host.TapKey(KeyCode.S);
        var shots = ScreenCapture.TakeRequests();
        Assert.Equal(saved, shots.Length);
        // Assert.All passes on an empty array, so in the non-development case the length check
        // above does the work.
        Assert.All(shots, p => Assert.Equal(Path.Combine(host.DataPath, "screenshots", "SomeLevel.png"), p));
    }
}
