using _Trevane.Scripts.ScriptibleObjects;
using _Trevane.Scripts.Util;
using Furrow.Engine;

namespace _Trevane.Scripts.GlobalManager;

public static partial class GameCurrencyManager
{
    /// <summary>Has the engine load the store after the first scene's Awakes, before any Start reads it.</summary>
    public static void RegisterLoadHook() => SceneManager.AddAfterFirstSceneHook(Initialize);

    public static void SaveGameCurrency()
    {
        PlayerPrefs.SetInt(SaveKeys.Money, money);
        PlayerPrefs.SetInt(SaveKeys.TotalVehicles, vehicles);
        PlayerPrefs.SetInt(SaveKeys.Lands, lands);
        PlayerPrefs.SetInt(SaveKeys.FarmLevel, farmLevel);
        PlayerPrefs.SetInt(SaveKeys.FarmUpgradePrice, farmUpgradePrice);
    }

    /// <summary>
    /// Writes what the farm upgrade changes (money, level, price) at once, leaving the fleet and land counts
    /// alone: their absence is how a first run is told apart.
    /// </summary>
    public static void SaveFarmUpgrade()
    {
        PlayerPrefs.SetInt(SaveKeys.Money, money);
        PlayerPrefs.SetInt(SaveKeys.FarmLevel, farmLevel);
        PlayerPrefs.SetInt(SaveKeys.FarmUpgradePrice, farmUpgradePrice);
    }

    private static void Initialize()
    {
        var lifeCycle = Resources.Load<LifeCycleGame>(SaveKeys.Utilities);
        if (lifeCycle is null) Debug.LogError($"'{SaveKeys.Utilities}' is missing: progress will not be saved at quit");
        else lifeCycle.CreateObject();

        // Straight into the fields: loading is not a change anybody listens for.
        money = PlayerPrefs.GetInt(SaveKeys.Money, 0);
        vehicles = PlayerPrefs.GetInt(SaveKeys.TotalVehicles, 0);
        lands = PlayerPrefs.GetInt(SaveKeys.Lands, 0);
        farmLevel = PlayerPrefs.GetInt(SaveKeys.FarmLevel, 0);
        farmUpgradePrice = PlayerPrefs.GetInt(SaveKeys.FarmUpgradePrice, 0);
    }
}
