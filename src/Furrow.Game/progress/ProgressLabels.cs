/*
 * Draws five progress values of GameCurrencyManager as text, one small class per value. The base
 * class runs the cycle: Awake subscribes and finds the Text, Start draws the current value, each
 * change event redraws through ChangeMoney, and OnDestroy unsubscribes. A subclass supplies only
 * the event, in Listen, and the wording, in Shown.
 */
using System.Globalization;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace _Trevane.Scripts.TestMoney;

/// <summary>A text label showing one progress value; it follows the value's change event while it lives.</summary>
public abstract class ProgressLabel : Behaviour
{
    private Text? label;

    /// <summary>
    /// Called with true from Awake and false from OnDestroy. Both branches must name the same event
    /// and handler, or the static event keeps calling a destroyed label.
    /// </summary>
    protected abstract void Listen(bool on);

    protected abstract string Shown();

    private void Awake()
    {
        Listen(true);
        label = GetComponent<Text>();
    }

    /// <summary>
    /// The events fire only on a change, so a value that was set before this label existed needs
    /// this first draw.
    /// </summary>
    private void Start() => ChangeMoney();

    private void OnDestroy() => Listen(false);

    protected void ChangeMoney()
    {
        // Null when the object carries no Text; the event is then ignored.
        if (label is not null) label.text = Shown();
    }

    protected static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
}

public sealed class MoneyTest : ProgressLabel
{
    protected override void Listen(bool on)
    {
        if (on) GameCurrencyManager.OnChangeMoney += ChangeMoney;
        else GameCurrencyManager.OnChangeMoney -= ChangeMoney;
    }

    protected override string Shown() => Plain(GameCurrencyManager.Money);
}

public sealed class VehiclesText : ProgressLabel
{
    protected override void Listen(bool on)
    {
        if (on) GameCurrencyManager.OnVehicleBuy += ChangeMoney;
        else GameCurrencyManager.OnVehicleBuy -= ChangeMoney;
    }

    protected override string Shown() => Plain(GameCurrencyManager.Vehicles);
}

public sealed class FarmsText : ProgressLabel
{
    protected override void Listen(bool on)
    {
        if (on) GameCurrencyManager.OnFarmBuy += ChangeMoney;
        else GameCurrencyManager.OnFarmBuy -= ChangeMoney;
    }

    protected override string Shown() => Plain(GameCurrencyManager.Lands);
}

public sealed class FarmLevelText : ProgressLabel
{
    protected override void Listen(bool on)
    {
        if (on) GameCurrencyManager.UpLevel += ChangeMoney;
        else GameCurrencyManager.UpLevel -= ChangeMoney;
    }

    /// <summary>
    /// At level 3 the visible line reads "FARM LEVEL 3", with the tags giving each part its colour.
    /// </summary>
    protected override string Shown() => "<color=red>FARM LEVEL</color> <color=white>" + Plain(GameCurrencyManager.FarmLevel) + "</color>";
}

public sealed class FarmLevelPrice : ProgressLabel
{
    protected override void Listen(bool on)
    {
        if (on) GameCurrencyManager.UpgradeFarm += ChangeMoney;
        else GameCurrencyManager.UpgradeFarm -= ChangeMoney;
    }

    protected override string Shown() => "UPGRADE: " + Plain(GameCurrencyManager.FarmUpgradeLevelPrice);
}
