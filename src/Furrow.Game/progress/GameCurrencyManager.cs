using Furrow.Engine;
using Furrow.Facilities.Vehicles;

namespace _Trevane.Scripts.GlobalManager;

/// <summary>
/// The player's progress for the whole run. Every setter raises its event only when the value really changes,
/// after the new value is stored, so listeners read it back from the property.
/// Five values live in the settings store; they are loaded once after the first scene and saved at quit.
/// </summary>
public static partial class GameCurrencyManager
{
    public delegate void OnMoneyChange();
    public delegate void OnXpChange();
    public delegate void OnBuyVehicle();
    public delegate void OnBuyFarm();
    public delegate void LevelUp();
    public delegate void FarmUpgrade();
    public delegate void GasolineChange();

    private static int money;
    private static int xp;
    private static int vehicles;
    private static int lands;
    private static int farmLevel;
    private static int farmUpgradePrice;

    /// <summary>The vehicle the player drives now; set by the vehicle switcher.</summary>
    public static VehicleController? vehicle;

    public static int gasoline;

    private static OnMoneyChange? s_onChangeMoney;
    private static OnXpChange? s_onChangeXp;
    private static OnBuyVehicle? s_onVehicleBuy;
    private static OnBuyFarm? s_onFarmBuy;
    private static LevelUp? s_upLevel;
    private static FarmUpgrade? s_upgradeFarm;
    private static GasolineChange? s_changeGasoline;

    static GameCurrencyManager()
    {
        // A new world is a new run of the game (the desktop makes one, every test host makes its own):
        // it starts from an empty store, as a fresh process would.
        World.WorldReset += _ => ResetRun();
    }

    public static event OnMoneyChange? OnChangeMoney
    {
        add => ListenerList.Add(ref s_onChangeMoney, value);
        remove => ListenerList.Remove(ref s_onChangeMoney, value);
    }

    public static event OnXpChange? OnChangeXp
    {
        add => ListenerList.Add(ref s_onChangeXp, value);
        remove => ListenerList.Remove(ref s_onChangeXp, value);
    }

    public static event OnBuyVehicle? OnVehicleBuy
    {
        add => ListenerList.Add(ref s_onVehicleBuy, value);
        remove => ListenerList.Remove(ref s_onVehicleBuy, value);
    }

    public static event OnBuyFarm? OnFarmBuy
    {
        add => ListenerList.Add(ref s_onFarmBuy, value);
        remove => ListenerList.Remove(ref s_onFarmBuy, value);
    }

    public static event LevelUp? UpLevel
    {
        add => ListenerList.Add(ref s_upLevel, value);
        remove => ListenerList.Remove(ref s_upLevel, value);
    }

    public static event FarmUpgrade? UpgradeFarm
    {
        add => ListenerList.Add(ref s_upgradeFarm, value);
        remove => ListenerList.Remove(ref s_upgradeFarm, value);
    }

    public static event GasolineChange? ChangeGasoline
    {
        add => ListenerList.Add(ref s_changeGasoline, value);
        remove => ListenerList.Remove(ref s_changeGasoline, value);
    }

    public static int Money
    {
        get => money;
        set
        {
            if (value == money) return;
            money = value;
            Volatile.Read(ref s_onChangeMoney)?.Invoke();
        }
    }

    public static int Xp
    {
        get => xp;
        set
        {
            if (value == xp) return;
            xp = value;
            Volatile.Read(ref s_onChangeXp)?.Invoke();
        }
    }

    public static int Vehicles
    {
        get => vehicles;
        set
        {
            if (value == vehicles) return;
            vehicles = value;
            Volatile.Read(ref s_onVehicleBuy)?.Invoke();
        }
    }

    public static int Lands
    {
        get => lands;
        set
        {
            if (value == lands) return;
            lands = value;
            Volatile.Read(ref s_onFarmBuy)?.Invoke();
        }
    }

    public static int FarmLevel
    {
        get => farmLevel;
        set
        {
            if (value == farmLevel) return;
            farmLevel = value;
            Volatile.Read(ref s_upLevel)?.Invoke();
        }
    }

    public static int FarmUpgradeLevelPrice
    {
        get => farmUpgradePrice;
        set
        {
            if (value == farmUpgradePrice) return;
            farmUpgradePrice = value;
            Volatile.Read(ref s_upgradeFarm)?.Invoke();
        }
    }

    public static int Gasoline
    {
        get => gasoline;
        set
        {
            if (value == gasoline) return;
            gasoline = value;
            Volatile.Read(ref s_changeGasoline)?.Invoke();
        }
    }

    private static void ResetRun()
    {
        money = xp = vehicles = lands = farmLevel = farmUpgradePrice = gasoline = 0;
        vehicle = null;
        s_onChangeMoney = null;
        s_onChangeXp = null;
        s_onVehicleBuy = null;
        s_onFarmBuy = null;
        s_upLevel = null;
        s_upgradeFarm = null;
        s_changeGasoline = null;
    }
}
