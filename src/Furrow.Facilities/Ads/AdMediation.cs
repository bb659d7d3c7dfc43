using Furrow.Engine;

namespace Furrow.Facilities.Ads;

/// <summary>
/// Ad mediation, simulated offline: interstitials, rewarded videos and a banner shown as in-game overlays.
/// Loads take <see cref="LoadSeconds"/> of real time. Every event is raised on the main thread from the
/// service's runner. An application key that is not 8 lower-case hexadecimal characters, or ads turned off in
/// the config, is reported once and the service stays off: every call is then a quiet no-op.
/// </summary>
public sealed class AdMediation
{
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 5f;
    public const string RewardName = "Coins";
    public const int RewardAmount = 1;

    public static AdMediation Instance => World.Current.GetService(() => new AdMediation());

    public bool IsInitialized { get; private set; }
    public bool IsOff { get; private set; }
    public float LoadSeconds { get; set; } = 1.5f;

    public bool InterstitialReady { get; private set; }
    public bool RewardedAvailable { get; private set; }
    public bool BannerLoaded { get; private set; }
    public bool BannerVisible { get; private set; }
    public BannerSize BannerSize { get; private set; }
    public BannerPosition BannerPosition { get; private set; }
    public string BannerPlacement { get; private set; } = "";
    public AdOverlayState? Overlay { get; private set; }
    public bool Paused { get; private set; }

    /// <summary>Makes every load fail (to try the game's failure paths).</summary>
    public bool SimulateLoadFailures { get; set; }

    // Pending loads, in real seconds left.
    private float _interstitialLoad = -1f, _rewardedLoad = -1f, _bannerLoad = -1f;
    private AdRunner? _runner;

    // Rewarded video events.
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened, RewardedVideoStarted, RewardedVideoEnded, RewardedVideoClosed;
    public event Action<AdPlacementInfo>? RewardedVideoRewarded, RewardedVideoClicked;
    public event Action<AdError>? RewardedVideoShowFailed;

    // Interstitial events.
    public event Action? InterstitialReadyEvent, InterstitialShowSucceeded, InterstitialOpened, InterstitialClosed, InterstitialClicked;
    public event Action<AdError>? InterstitialLoadFailed, InterstitialShowFailed;

    // Banner events.
    public event Action? BannerLoadedEvent, BannerClicked, BannerScreenPresented, BannerScreenDismissed;
#pragma warning disable CS0067 // part of the service's surface; nothing in the simulation leaves the game
    public event Action? BannerLeftApplication;
#pragma warning restore CS0067
    public event Action<AdError>? BannerLoadFailed;

    // Others the game only logs.
    public event Action<bool>? OfferwallAvailable;
    public event Action<string>? ImpressionData;

    public static bool IsValidAppKey(string? key)
        => key is { Length: 8 } && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public void Init(string? appKey, bool adsEnabled = true)
    {
        if (IsInitialized || IsOff) return;
        if (!adsEnabled)
        {
            IsOff = true;
            Debug.Log("Ads are turned off in the config");
            return;
        }
        if (!IsValidAppKey(appKey))
        {
            IsOff = true;
            Debug.LogError("Ad application key is not 8 lower-case hexadecimal characters: ads stay off");
            return;
        }
        IsInitialized = true;
        EnsureRunner();
        _rewardedLoad = LoadSeconds;
        OfferwallAvailable?.Invoke(false);
    }

    public void ValidateIntegration()
    {
        if (!IsInitialized) return;
        Debug.Log("Ad mediation integration: simulated service, all adapters present");
    }

    public void OnApplicationPause(bool paused)
    {
        if (!IsInitialized) return;
        Paused = paused;
    }

    public bool IsInterstitialReady() => IsInitialized && InterstitialReady;

    public void LoadInterstitial()
    {
        if (!IsInitialized || InterstitialReady || _interstitialLoad >= 0f) return;
        _interstitialLoad = LoadSeconds;
    }

    public void ShowInterstitial(string placement)
    {
        if (!IsInitialized) return;
        if (!InterstitialReady || Overlay is not null)
        {
            InterstitialShowFailed?.Invoke(new AdError(509, "No interstitial ready to show"));
            return;
        }
        InterstitialReady = false;
        Overlay = new AdOverlayState { Kind = AdKind.Interstitial, Placement = placement ?? "", Duration = InterstitialSeconds };
        InterstitialOpened?.Invoke();
        InterstitialShowSucceeded?.Invoke();
    }

    public bool IsRewardedVideoAvailable() => IsInitialized && RewardedAvailable;

    public void ShowRewardedVideo(string placement)
    {
        if (!IsInitialized) return;
        if (!RewardedAvailable || Overlay is not null)
        {
            RewardedVideoShowFailed?.Invoke(new AdError(509, "No rewarded video available"));
            return;
        }
        SetRewardedAvailable(false);
        Overlay = new AdOverlayState { Kind = AdKind.RewardedVideo, Placement = placement ?? "", Duration = RewardedSeconds };
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
    }

    public void LoadBanner(BannerSize size, BannerPosition position, string placement)
    {
        if (!IsInitialized) return;
        BannerSize = size;
        BannerPosition = position;
        BannerPlacement = placement ?? "";
        BannerLoaded = false;
        _bannerLoad = LoadSeconds;
    }

    public void DisplayBanner()
    {
        if (!IsInitialized || !BannerLoaded) return;
        BannerVisible = true;
    }

    public void HideBanner() => BannerVisible = false;

    public void DestroyBanner()
    {
        BannerVisible = false;
        BannerLoaded = false;
    }

    /// <summary>The player pressed the overlay's close button.</summary>
    public void CloseOverlay()
    {
        var o = Overlay;
        if (o is null || !o.CanClose) return;
        Overlay = null;
        if (o.Kind == AdKind.Interstitial)
        {
            InterstitialClosed?.Invoke();
        }
        else
        {
            // Closed before the end: no reward.
            RewardedVideoClosed?.Invoke();
            _rewardedLoad = LoadSeconds;
        }
    }

    /// <summary>The player clicked the ad itself.</summary>
    public void ClickOverlay()
    {
        var o = Overlay;
        if (o is null) return;
        if (o.Kind == AdKind.Interstitial) InterstitialClicked?.Invoke();
        else RewardedVideoClicked?.Invoke(new AdPlacementInfo(o.Placement, RewardName, RewardAmount));
    }

    /// <summary>The banner was clicked: the simulated landing page opens and closes at once.</summary>
    public void ClickBanner()
    {
        if (!BannerVisible) return;
        BannerClicked?.Invoke();
        BannerScreenPresented?.Invoke();
        BannerScreenDismissed?.Invoke();
    }

    /// <summary>Advances loads and the overlay; called once per frame by the runner with real seconds.</summary>
    internal void Tick(float dt)
    {
        if (!IsInitialized) return;
        if (Tock(ref _interstitialLoad, dt))
        {
            if (SimulateLoadFailures) InterstitialLoadFailed?.Invoke(new AdError(508, "Interstitial load failed"));
            else
            {
                InterstitialReady = true;
                InterstitialReadyEvent?.Invoke();
            }
        }
        if (Tock(ref _rewardedLoad, dt)) SetRewardedAvailable(true);
        if (Tock(ref _bannerLoad, dt))
        {
            if (SimulateLoadFailures) BannerLoadFailed?.Invoke(new AdError(606, "Banner load failed"));
            else
            {
                BannerLoaded = true;
                BannerLoadedEvent?.Invoke();
            }
        }
        var o = Overlay;
        // A minimised window shows nothing: the ad on screen waits, so a video left playing there earns no reward.
        if (o is null || Paused) return;
        o.Elapsed += dt;
        if (o.Kind == AdKind.RewardedVideo && o.Elapsed >= o.Duration)
        {
            // Watched to the end: the reward, then the video closes by itself.
            Overlay = null;
            RewardedVideoEnded?.Invoke();
            RewardedVideoRewarded?.Invoke(new AdPlacementInfo(o.Placement, RewardName, RewardAmount));
            ImpressionData?.Invoke($"rewarded:{o.Placement}");
            RewardedVideoClosed?.Invoke();
            _rewardedLoad = LoadSeconds;
        }
    }

    private static bool Tock(ref float left, float dt)
    {
        if (left < 0f) return false;
        left -= dt;
        if (left > 0f) return false;
        left = -1f;
        return true;
    }

    private void SetRewardedAvailable(bool v)
    {
        if (RewardedAvailable == v) return;
        RewardedAvailable = v;
        RewardedVideoAvailabilityChanged?.Invoke(v);
    }

    private void EnsureRunner()
    {
        if (_runner.IsAlive()) return;
        var go = new GameObject("AdMediation");
        EngineObject.DontDestroyOnLoad(go);
        _runner = go.AddComponent<AdRunner>();
        _runner.service = this;
        AdOverlayView.Create(this, go.transform);
    }
}

/// <summary>Drives the simulated service from the frame loop (real time), so its events arrive on the main thread.</summary>
public sealed class AdRunner : Behaviour
{
    internal AdMediation? service;

    private void Update() => service?.Tick(Time.unscaledDeltaTime);
}
