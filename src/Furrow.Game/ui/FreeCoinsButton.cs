using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Ads;
using Furrow.Game.UI;

/// <summary>
/// The free-coins offer: a rewarded video that pays 500 coins when it has been watched to the end. One request
/// holds at most one pending payment, so a video closed early costs the next one nothing and pays nothing itself.
/// </summary>
public sealed class FreeCoinsButton : Behaviour
{
    public const int Reward = 500;

    public AdRewardCallback? tempReward;

    /// <summary>The caption under the button: "+500" while a video is ready, a wait note while it loads.</summary>
    public Text? status;

    private void Update()
    {
        if (status is null) return;
        var ads = AdMediation.Instance;
        string want = ads.IsOff ? "No videos" : ads.IsRewardedVideoAvailable() ? "Watch a video: +" + Reward : "Video loading...";
        if (status.text != want) status.text = want;
    }

    public void GetFreeCoins()
    {
        // One pending payment per button: a new request replaces the one whose video never paid.
        tempReward = myReward;
        Singleton<AdServiceManager>.Instance.CallAddAndExecuteFunctionAfterSucces(nameof(ads.AD_DOUBLE), tempReward);
    }

    public void myReward()
    {
        AddMoneyAmount(Reward);
        tempReward -= myReward;
    }

    public void AddMoneyAmount(int amount) => GameCurrencyManager.Money = GameCurrencyManager.Money + amount;

    /// <summary>Builds the offer's button (with a caption under it) on a canvas of the caller's.</summary>
    public static FreeCoinsButton Create(Component parent, Vector2 position, AnchorPreset anchor = AnchorPreset.TopRight)
    {
        var b = UiLook.ColouredButton(parent, "FreeCoins", "FREE COINS", position, new Vector2(240, 64), UiLook.TitleBand, anchor);
        if (b.GetLabel() is { } l) l.color = UiLook.TitleText;
        var offer = b.gameObject.AddComponent<FreeCoinsButton>();
        offer.status = UIFactory.CreateText(b, "Status", "", new Vector2(0, -36), new Vector2(260, 30), 20, TextAnchor.MiddleCenter,
            Furrow.Engine.Color.white, AnchorPreset.Bottom);
        b.onClick.AddPersistentListener(offer.GetFreeCoins);
        return offer;
    }
}
