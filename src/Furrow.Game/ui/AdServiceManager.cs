/*
 * Connects the game to AdMediation through its events. OnEnable attaches the handlers, then Start
 * configures and initialises the service and, if that succeeded, starts LoadAd for the first
 * interstitial and the banner. From there the events carry the work on: a closed interstitial
 * loads the next one, and a loaded banner is displayed. For rewarded videos tempReward is the
 * shared state: a request fills it, and a grant, a close or a failed show empties it.
 */
using System.Collections;
using Furrow.Engine;
using Furrow.Facilities.Ads;
using Furrow.Facilities.Config;

/// <summary>
/// The game's side of the ad service: set up once per run, interstitials by placement name, the rewarded video
/// with its reward callback, the banner. A reward pays the callback handed over with the request it belongs to,
/// once: a second grant for the same request, or a video closed or failed before its reward, pays nothing and
/// leaves nothing pending. After set-up the first interstitial and the banner are loaded.
/// </summary>
public sealed class AdServiceManager : Singleton<AdServiceManager>
{
    /// <summary>
    /// The callback owed for the current rewarded video, or null when nothing is owed. There is one
    /// slot, so a new request replaces the callback of the one before.
    /// </summary>
    public AdRewardCallback? tempReward;

    /// <summary>
    /// True while the handlers are attached. It keeps them from being added twice, which would make
    /// one closed interstitial ask for two loads.
    /// </summary>
    private bool _subscribed;

    private static AdMediation Service => AdMediation.Instance;

    private void Start()
    {
        // MenuUIController asks for its interstitial only when this key is 1, so a mark left in
        // the store by an earlier run is cleared here.
        PlayerPrefs.SetInt("FromGamePlay", 0);
        Debug.Log("Engine version " + typeof(World).Assembly.GetName().Version);
        var config = FacilityConfig.Load(Application.persistentDataPath);
        // Set before Init, so the configured load time is already in place when the service starts
        // up.
        Service.LoadSeconds = config.AdLoadSeconds;
        Service.Init(config.AdAppKey, config.AdsEnabled);
        Service.ValidateIntegration();
        // Nothing would ever load otherwise: every interstitial request would find none ready, no banner would show.
        if (Service.IsInitialized) StartCoroutine(LoadAd());
    }

    public void ShowInterstitial(string placement, bool canShow)
    {
        // canShow is not consulted: a ready interstitial is shown either way.
        if (Service.IsInterstitialReady()) Service.ShowInterstitial(placement);
    }

    public void CallAddAndExecuteFunctionAfterSucces(string placement, AdRewardCallback rewardFunction)
    {
        // Stored before the show call, so that an event raised during that call already finds it.
        // Stored afterwards, a show that failed at once would leave the callback pending for a
        // later video.
        tempReward = rewardFunction;
        Service.ShowRewardedVideo(placement);
    }

    public void ShowBanner() => Service.DisplayBanner();

    public IEnumerator LoadAd()
    {
        // Counts real time, so the wait also ends while PauseStack holds the time scale at 0.
        yield return new WaitForSecondsRealtime(0.3f);
        Service.LoadInterstitial();
        // The member's name itself is sent, here "AD_BANER", so renaming the enum member changes
        // the placement the service receives.
        Service.LoadBanner(BannerSize.Smart, BannerPosition.Bottom, nameof(baner.AD_BANER));
    }

    private void OnApplicationPause(bool isPaused) => Service.OnApplicationPause(isPaused);

    private void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        var s = Service;
        s.RewardedVideoRewarded += RewardedVideoRewarded;
        s.RewardedVideoClosed += RewardForfeited;
        s.RewardedVideoShowFailed += RewardedVideoShowFailed;
        s.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChanged;
        s.RewardedVideoOpened += RewardedVideoOpened;
        s.RewardedVideoStarted += RewardedVideoStarted;
        s.RewardedVideoEnded += RewardedVideoEnded;
        s.RewardedVideoClicked += RewardedVideoClicked;
        s.InterstitialClosed += InterstitialClosed;
        s.InterstitialReadyEvent += InterstitialReady;
        s.InterstitialLoadFailed += InterstitialLoadFailed;
        s.InterstitialShowSucceeded += InterstitialShowSucceeded;
        s.InterstitialShowFailed += InterstitialShowFailed;
        s.InterstitialOpened += InterstitialOpened;
        s.InterstitialClicked += InterstitialClicked;
        s.BannerLoadedEvent += BannerLoaded;
        s.BannerLoadFailed += BannerLoadFailed;
        s.BannerClicked += BannerClicked;
        s.BannerScreenPresented += BannerScreenPresented;
        s.BannerScreenDismissed += BannerScreenDismissed;
        s.BannerLeftApplication += BannerLeftApplication;
        s.OfferwallAvailable += OfferwallAvailable;
        s.ImpressionData += ImpressionData;
    }

    /// <summary>
    /// Mirrors OnEnable line for line: a handler added there needs its removal here, or the service
    /// goes on calling a disabled component and a later OnEnable attaches that handler a second
    /// time.
    /// </summary>
    private void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var s = Service;
        s.RewardedVideoRewarded -= RewardedVideoRewarded;
        s.RewardedVideoClosed -= RewardForfeited;
        s.RewardedVideoShowFailed -= RewardedVideoShowFailed;
        s.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChanged;
        s.RewardedVideoOpened -= RewardedVideoOpened;
        s.RewardedVideoStarted -= RewardedVideoStarted;
        s.RewardedVideoEnded -= RewardedVideoEnded;
        s.RewardedVideoClicked -= RewardedVideoClicked;
        s.InterstitialClosed -= InterstitialClosed;
        s.InterstitialReadyEvent -= InterstitialReady;
        s.InterstitialLoadFailed -= InterstitialLoadFailed;
        s.InterstitialShowSucceeded -= InterstitialShowSucceeded;
        s.InterstitialShowFailed -= InterstitialShowFailed;
        s.InterstitialOpened -= InterstitialOpened;
        s.InterstitialClicked -= InterstitialClicked;
        s.BannerLoadedEvent -= BannerLoaded;
        s.BannerLoadFailed -= BannerLoadFailed;
        s.BannerClicked -= BannerClicked;
        s.BannerScreenPresented -= BannerScreenPresented;
        s.BannerScreenDismissed -= BannerScreenDismissed;
        s.BannerLeftApplication -= BannerLeftApplication;
        s.OfferwallAvailable -= OfferwallAvailable;
        s.ImpressionData -= ImpressionData;
    }

    // Rewarded video ---------------------------------------------------------------------------

    private void RewardedVideoRewarded(AdPlacementInfo placement)
    {
        Debug.Log("Reward " + placement.rewardAmount + " " + placement.rewardName + " for " + placement.placementName);
        var reward = tempReward;
        // Reached with null on a second grant for the same request, or on a grant that arrives
        // after the video closed: the first event emptied the field, so this one only logs.
        if (reward is null)
        {
            Debug.Log("Delegate is null");
            return;
        }
        // One request, one payment.
        tempReward = null;
        Debug.Log(reward.Method.Name + " was caled");
        // Runs last, from the local copy. If the callback requests another video, the new callback
        // it puts in tempReward survives, and if it throws, nothing stays pending.
        reward();
    }

    /// <summary>The video closed (after its reward, or without it): whatever was handed over is no longer owed.</summary>
    private void RewardForfeited()
    {
        Debug.Log("Rewarded video closed");
        tempReward = null;
    }

    private void RewardedVideoShowFailed(AdError error)
    {
        Debug.Log("Rewarded video show failed " + error);
        // Without this, the callback of a video that was not shown would wait in the field for a
        // later grant.
        tempReward = null;
    }

    /// <summary>
    /// This handler and the four below only log; they leave tempReward alone, so opening, starting
    /// or ending a video neither pays nor forfeits the reward.
    /// </summary>
    private void RewardedVideoAvailabilityChanged(bool available) => Debug.Log("Rewarded video available " + available);
    private void RewardedVideoOpened() => Debug.Log("Rewarded video opened");
    private void RewardedVideoStarted() => Debug.Log("Rewarded video started");
    private void RewardedVideoEnded() => Debug.Log("Rewarded video ended");
    private void RewardedVideoClicked(AdPlacementInfo placement) => Debug.Log("Rewarded video clicked " + placement.placementName);

    // Interstitial ----------------------------------------------------------------------------

    private void InterstitialClosed()
    {
        Debug.Log("Interstitial closed");
        // ShowInterstitial never loads on its own; it skips the request when none is ready. The
        // next one is therefore fetched as soon as this one closes.
        Service.LoadInterstitial();
    }

    private void InterstitialReady() => Debug.Log("Interstitial ready");
    private void InterstitialLoadFailed(AdError error) => Debug.Log("Interstitial load failed " + error);
    private void InterstitialShowSucceeded() => Debug.Log("Interstitial show succeeded");
    private void InterstitialShowFailed(AdError error) => Debug.Log("Interstitial show failed " + error);
    private void InterstitialOpened() => Debug.Log("Interstitial opened");
    private void InterstitialClicked() => Debug.Log("Interstitial clicked");

    // Banner ------------------------------------------------------------------------------------

    private void BannerLoaded()
    {
        Debug.Log("Banner loaded");
        // Display waits for the loaded event, so LoadAd only has to request the banner.
        ShowBanner();
    }

    private void BannerLoadFailed(AdError error) => Debug.Log("Banner load failed " + error);
    private void BannerClicked() => Debug.Log("Banner clicked");
    private void BannerScreenPresented() => Debug.Log("Banner screen presented");
    private void BannerScreenDismissed() => Debug.Log("Banner screen dismissed");
    private void BannerLeftApplication() => Debug.Log("Banner left application");

    private void OfferwallAvailable(bool available) => Debug.Log("Offerwall available " + available);
    private void ImpressionData(string data) => Debug.Log("Impression data " + data);
}
