using _Trevane.Scripts.GlobalManager;
using _Trevane.Scripts.Util;
using Furrow.Engine;
using Furrow.Engine.UI;

/// <summary>The farm upgrade screen: the first run's level and price, the picture of the farm level, and the upgrade itself.</summary>
public class BuyUpgradeFarm : Behaviour
{
    public int defaultPrice = 250000;
    public int currentPrice;
    public Image? farmImagestats;
    public Sprite?[] farmImage = Array.Empty<Sprite?>();

    private void Start()
    {
        if (PlayerPrefs.HasKey(SaveKeys.FarmUpgradePrice))
        {
            currentPrice = PlayerPrefs.GetInt(SaveKeys.FarmUpgradePrice, 0);
        }
        else
        {
            currentPrice = defaultPrice;
            GameCurrencyManager.FarmUpgradeLevelPrice = defaultPrice;
            GameCurrencyManager.FarmLevel = 1;
            // Written at once: the first-run set-up happens once, so an upgrade bought before the first quit stays.
            GameCurrencyManager.SaveFarmUpgrade();
        }
        ShowFarmPicture();
    }

    public void UpgradeFarm()
    {
        if (GameCurrencyManager.Money < GameCurrencyManager.FarmUpgradeLevelPrice) return;
        GameCurrencyManager.Money -= GameCurrencyManager.FarmUpgradeLevelPrice;
        GameCurrencyManager.FarmLevel += 1;
        GameCurrencyManager.SaveFarmUpgrade();
        ShowFarmPicture();
    }

    private void ShowFarmPicture()
    {
        int level = GameCurrencyManager.FarmLevel;
        if (level >= 1 && level <= 3 && farmImagestats is not null && level - 1 < farmImage.Length)
            farmImagestats.sprite = farmImage[level - 1];
        Debug.Log("FARM LEVEL " + level);
    }
}
