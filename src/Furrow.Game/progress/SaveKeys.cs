namespace _Trevane.Scripts.Util;

/// <summary>Settings-store keys of the progress values and the path of the lifecycle asset.</summary>
public static class SaveKeys
{
    public static string Money;
    public static string Utilities;
    public static string TotalVehicles;
    public static string Lands;
    public static string FarmLevel;
    public static string FarmUpgradePrice;

    static SaveKeys()
    {
        // Stored progress is read back only under these exact texts.
        Money = "Currency";
        Utilities = "Utilities/LifeCycleGame";
        TotalVehicles = "Total Vehicles";
        Lands = "Total Lands";
        FarmLevel = "FarmLevel";
        FarmUpgradePrice = "FarmUpgradePrice";
    }
}
