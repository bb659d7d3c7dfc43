namespace Furrow.Facilities.Ads;

public enum BannerSize { Smart, Banner, Large, Rectangle }

public enum BannerPosition { Bottom, Top }

public enum AdKind { Interstitial, RewardedVideo }

/// <summary>What a rewarded placement grants.</summary>
public sealed record AdPlacementInfo(string placementName, string rewardName, int rewardAmount);

/// <summary>Why a load or show failed.</summary>
public sealed record AdError(int code, string description)
{
    public override string ToString() => $"{code}: {description}";
}

/// <summary>An ad on screen: what it is, for which placement, and how far it has run (real seconds).</summary>
public sealed class AdOverlayState
{
    public required AdKind Kind { get; init; }
    public required string Placement { get; init; }
    public float Elapsed { get; internal set; }
    public required float Duration { get; init; }

    /// <summary>Interstitials can be closed once their countdown ends; rewarded videos at any time (forfeiting the reward).</summary>
    public bool CanClose => Kind == AdKind.RewardedVideo || Elapsed >= Duration;

    public float Remaining => MathF.Max(0f, Duration - Elapsed);
}
