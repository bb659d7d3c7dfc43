/*
 * Follows ads through AdMediation from Init to load, show, countdown and close, then checks how
 * FacilityConfig reads its JSON and how AttributionService treats keys. The constructor subscribes
 * to the events and writes each one into _events, so a test can check both what was raised and in
 * which order. Time passes only when a test runs the host, so each wait is spelled out against
 * LoadSeconds or the length of the ad.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Ads;
using Furrow.Facilities.Attribution;
using Furrow.Facilities.Config;

namespace Furrow.Game.Tests.Services;

public sealed class AdMediationTests : IDisposable
{
    private readonly EngineHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the mediation instance
    /// is asked for.
    /// </summary>
    private readonly AdMediation _ads = AdMediation.Instance;
    private readonly List<string> _events = new();

    public AdMediationTests()
    {
        // Loads take half a second here, so the 0.6 second runs below end just after one.
        _ads.LoadSeconds = 0.5f;
        _ads.InterstitialReadyEvent += () => _events.Add("int-ready");
        _ads.InterstitialClosed += () => _events.Add("int-closed");
        _ads.InterstitialShowFailed += e => _events.Add("int-failed");
        _ads.RewardedVideoRewarded += p => _events.Add("rewarded:" + p.placementName);
        _ads.RewardedVideoClosed += () => _events.Add("rv-closed");
        _ads.BannerLoadedEvent += () => _events.Add("banner");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Besides the good key, the rows try upper case, seven characters, nine characters and null.
    /// </summary>
    [Theory]
    [InlineData("85460dcd", true)]
    [InlineData("85460DCD", false)]
    [InlineData("85460dc", false)]
    [InlineData("85460dcdz", false)]
    [InlineData(null, false)]
    public void The_application_key_must_be_eight_lower_case_hex_characters(string? key, bool on)
    {
        _ads.Init(key);
        Assert.Equal(on, _ads.IsInitialized);
        _ads.Init(key); // reported once only
        Assert.Equal(on ? 0 : 1, _host.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void An_interstitial_loads_shows_covers_the_screen_until_its_countdown_ends_and_closes()
    {
        _ads.Init("85460dcd");
        // Nothing is loaded yet, so showing fails at once, without a step in between.
        _ads.ShowInterstitial("INT_GAMEPLAY");
        Assert.Equal(new[] { "int-failed" }, _events);
        _ads.LoadInterstitial();
        _host.RunFor(0.6f);
        Assert.True(_ads.IsInterstitialReady());
        _ads.ShowInterstitial("INT_GAMEPLAY");
        Assert.Equal("INT_GAMEPLAY", _ads.Overlay!.Placement);
        _ads.CloseOverlay(); // too early: the countdown runs
        Assert.NotNull(_ads.Overlay);
        _host.RunFor(AdMediation.InterstitialSeconds);
        _ads.CloseOverlay();
        Assert.Null(_ads.Overlay);
        Assert.Equal("int-closed", _events[^1]);
        // Showing used up the loaded ad, so another needs a new LoadInterstitial.
        Assert.False(_ads.IsInterstitialReady());
    }

    [Fact]
    public void A_rewarded_video_grants_only_when_watched_to_the_end_and_in_real_time()
    {
        _ads.Init("85460dcd");
        // Unlike an interstitial, a rewarded video needs no load call: Init and the load time are
        // enough.
        _host.RunFor(0.6f);
        Assert.True(_ads.IsRewardedVideoAvailable());
        _ads.ShowRewardedVideo("AD_DOUBLE");
        _host.RunFor(2f);
        // A video can be closed early, again unlike an interstitial, but closing it this way gives
        // no reward.
        _ads.CloseOverlay();
        Assert.DoesNotContain(_events, e => e.StartsWith("rewarded"));

        // Time for the next video to load after the first was closed.
        _host.RunFor(0.6f);
        Time.timeScale = 0f; // a paused game still plays the video
        _ads.ShowRewardedVideo("AD_DOUBLE");
        _host.RunFor(AdMediation.RewardedSeconds + 0.1f);
        // The first entry is the abandoned video. For the finished one the reward comes before the
        // close, and it closed without a CloseOverlay call.
        Assert.Equal(new[] { "rv-closed", "rewarded:AD_DOUBLE", "rv-closed" }, _events);
        Assert.Null(_ads.Overlay);
    }

    [Fact]
    public void A_video_left_playing_in_a_minimised_window_waits_and_grants_only_once_watched_after()
    {
        _ads.Init("85460dcd");
        _host.RunFor(0.6f);
        _ads.ShowRewardedVideo("AD_DOUBLE");
        _host.RunFor(1f);
        // One second has been watched by now. The wait that follows is longer than the whole
        // video, yet it must not count while the window is minimised.
        _ads.OnApplicationPause(true);
        _host.RunFor(AdMediation.RewardedSeconds + 1f);
        Assert.DoesNotContain(_events, e => e.StartsWith("rewarded"));
        Assert.NotNull(_ads.Overlay);

        _ads.OnApplicationPause(false);
        // The second watched before the pause still counts, so only the rest of the video is
        // needed, plus 0.1 as a margin.
        _host.RunFor(AdMediation.RewardedSeconds - 1f + 0.1f);
        Assert.Contains("rewarded:AD_DOUBLE", _events);
    }

    [Fact]
    public void The_overlay_covers_the_window_and_its_close_button_works_once_the_countdown_ends()
    {
        _ads.Init("85460dcd");
        _ads.LoadInterstitial();
        _host.RunFor(0.6f);
        _ads.ShowInterstitial("INT_MAINMENU");
        _host.Step();
        var close = _host.FindButton("X")!;
        Assert.False(close.interactable);
        // A click on the disabled button must leave the overlay open; the same click works after
        // the countdown.
        _host.Click(close);
        Assert.NotNull(_ads.Overlay);
        _host.RunFor(AdMediation.InterstitialSeconds);
        _host.Click(close);
        Assert.Null(_ads.Overlay);
        Assert.Contains("int-closed", _events);
    }

    [Fact]
    public void A_banner_loads_then_displays()
    {
        _ads.Init("85460dcd");
        _ads.DisplayBanner();
        // Displaying before a load shows nothing, so DisplayBanner is called again once the banner
        // has loaded.
        Assert.False(_ads.BannerVisible);
        _ads.LoadBanner(BannerSize.Smart, BannerPosition.Bottom, "AD_BANER");
        _host.RunFor(0.6f);
        Assert.Contains("banner", _events);
        _ads.DisplayBanner();
        Assert.True(_ads.BannerVisible);
    }

    [Fact]
    public void Turned_off_in_the_config_every_call_is_a_quiet_no_op()
    {
        // The key is a valid one, so the flag alone keeps ads off. The second that follows is
        // longer than a load, which would bring out a late event.
        _ads.Init("85460dcd", adsEnabled: false);
        _ads.LoadInterstitial();
        _ads.ShowRewardedVideo("AD_DOUBLE");
        _host.RunFor(1f);
        Assert.Empty(_events);
        Assert.Null(_ads.Overlay);
    }

    /// <summary>
    /// An app key of the wrong type is dropped and ads stay on, as they do when adsEnabled is
    /// absent. An adsEnabled that is not a boolean, a root that is not an object, or unreadable
    /// text turns ads off.
    /// </summary>
    [Theory]
    [InlineData("{\"adAppKey\":\"85460dcd\",\"attributionKey\":\"K\",\"adsEnabled\":false}", "85460dcd", false)]
    [InlineData("{\"adAppKey\":5}", null, true)]
    [InlineData("{\"adsEnabled\":\"false\"}", null, false)]
    [InlineData("{\"adsEnabled\":0}", null, false)]
    [InlineData("{\"adsEnabled\":true}", null, true)]
    [InlineData("[1,2]", null, false)]
    [InlineData("{not json", null, false)]
    public void The_config_reads_known_values_and_turns_off_on_a_malformed_file(string json, string? key, bool adsOn)
    {
        var c = FacilityConfig.FromJson(json);
        Assert.Equal(key, c.AdAppKey);
        Assert.Equal(adsOn, c.AdsEnabled);
    }

    /// <summary>
    /// An absent value takes 1.5 silently; a negative or non-numeric one takes 1.5 too, but with a
    /// log entry naming the setting.
    /// </summary>
    [Theory]
    [InlineData("{\"adLoadSeconds\":0.25}", 0.25f, false)]
    [InlineData("{\"adLoadSeconds\":-1}", 1.5f, true)]
    [InlineData("{\"adLoadSeconds\":\"fast\"}", 1.5f, true)]
    [InlineData("{}", 1.5f, false)]
    public void A_load_time_out_of_range_is_reported_and_the_usual_one_used(string json, float expected, bool warned)
    {
        Assert.Equal(expected, FacilityConfig.FromJson(json).AdLoadSeconds);
        Assert.Equal(warned, _host.Log.Contains("adLoadSeconds"));
    }

    [Fact]
    public void Attribution_connects_are_counted_for_a_valid_key_and_an_invalid_key_is_reported_once()
    {
        // Clears services kept from earlier tests, so the connect count starts at zero.
        AttributionService.ResetAll();
        var ok = AttributionService.GetInstance("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345");
        ok.Connect();
        ok.Connect();
        Assert.Equal(2, ok.ConnectCount);
        // The key itself must not show up in the log.
        Assert.DoesNotContain(_host.Log.Messages, m => m.Contains("ABCDEFGHIJ"));

        var bad = AttributionService.GetInstance("lowercase");
        // Asking for the same bad key again and connecting adds neither a second error nor a
        // counted connect.
        AttributionService.GetInstance("lowercase").Connect();
        Assert.Equal(0, bad.ConnectCount);
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
