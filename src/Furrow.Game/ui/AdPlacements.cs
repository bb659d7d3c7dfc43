// Placement names as the ad service knows them: a member's name, as text, is the placement sent.
// The enumerations keep the names the ad set-up was made with, lower case included.
#pragma warning disable CS8981

/// <summary>Interstitial placements.</summary>
public enum interst
{
    INT_GAMEPLAY = 0,
    INT_MAINMENU = 1,
    INT_RESPAWN = 2,
}

/// <summary>Rewarded-video placements.</summary>
public enum ads
{
    AD_DOUBLE = 0,
}

/// <summary>Banner placements.</summary>
public enum baner
{
    AD_BANER = 0,
}

#pragma warning restore CS8981

/// <summary>What runs when the ad service grants a rewarded video's reward.</summary>
public delegate void AdRewardCallback();
