/*
 * Tests the static progress values and their change events: when an event is raised, who hears it,
 * and that nothing outlives its world. Slot maps a property name to its accessors and event, so
 * one theory can run the same steps on every listed property. The values and listeners are static,
 * and each test relies on the new EngineHost of its fixture to start them at zero and without
 * subscribers.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine.Testing;

namespace Furrow.Game.Tests.Progress;

public sealed class GameCurrencyManagerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Properties => new() { "Money", "Xp", "Vehicles", "Lands", "FarmLevel", "FarmUpgradeLevelPrice", "Gasoline" };

    /// <summary>Setter, getter and subscribe/unsubscribe of one property, by name.</summary>
    private static (Action<int> set, Func<int> get, Action<Action> sub, Action<Action> unsub) Slot(string name)
    {
        // Each event has its own delegate type, so the plain Action is adapted through a.Invoke.
        // Two such adapters of the same Action compare equal, which is what lets -= find the one
        // added by +=.
        return name switch
        {
            "Money" => (v => GameCurrencyManager.Money = v, () => GameCurrencyManager.Money,
                a => GameCurrencyManager.OnChangeMoney += a.Invoke, a => GameCurrencyManager.OnChangeMoney -= a.Invoke),
            "Xp" => (v => GameCurrencyManager.Xp = v, () => GameCurrencyManager.Xp,
                a => GameCurrencyManager.OnChangeXp += a.Invoke, a => GameCurrencyManager.OnChangeXp -= a.Invoke),
            "Vehicles" => (v => GameCurrencyManager.Vehicles = v, () => GameCurrencyManager.Vehicles,
                a => GameCurrencyManager.OnVehicleBuy += a.Invoke, a => GameCurrencyManager.OnVehicleBuy -= a.Invoke),
            "Lands" => (v => GameCurrencyManager.Lands = v, () => GameCurrencyManager.Lands,
                a => GameCurrencyManager.OnFarmBuy += a.Invoke, a => GameCurrencyManager.OnFarmBuy -= a.Invoke),
            "FarmLevel" => (v => GameCurrencyManager.FarmLevel = v, () => GameCurrencyManager.FarmLevel,
                a => GameCurrencyManager.UpLevel += a.Invoke, a => GameCurrencyManager.UpLevel -= a.Invoke),
            "FarmUpgradeLevelPrice" => (v => GameCurrencyManager.FarmUpgradeLevelPrice = v, () => GameCurrencyManager.FarmUpgradeLevelPrice,
                a => GameCurrencyManager.UpgradeFarm += a.Invoke, a => GameCurrencyManager.UpgradeFarm -= a.Invoke),
            "Gasoline" => (v => GameCurrencyManager.Gasoline = v, () => GameCurrencyManager.Gasoline,
                a => GameCurrencyManager.ChangeGasoline += a.Invoke, a => GameCurrencyManager.ChangeGasoline -= a.Invoke),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void Setter_raises_once_on_change_and_never_for_the_same_value(string property)
    {
        var (set, get, sub, _) = Slot(property);
        var seen = new List<int>();
        // The listener reads the property back, so the list also proves that the new value is in
        // place before the event is raised.
        sub(() => seen.Add(get()));

        set(0);
        // A fresh store already holds 0, so writing 0 is no change.
        Assert.Empty(seen);
        set(-7);
        // Negative values are stored as given, not clamped to zero.
        Assert.Equal(new[] { -7 }, seen);
        set(-7);
        Assert.Equal(new[] { -7 }, seen);
        set(12);
        Assert.Equal(new[] { -7, 12 }, seen);
    }

    [Fact]
    public void Unsubscribed_listener_is_not_called_and_others_run_in_subscription_order()
    {
        var order = new List<string>();
        GameCurrencyManager.OnMoneyChange a = () => order.Add("a");
        GameCurrencyManager.OnMoneyChange b = () => order.Add("b");
        GameCurrencyManager.OnChangeMoney += a;
        GameCurrencyManager.OnChangeMoney += b;
        GameCurrencyManager.Money += 5;
        GameCurrencyManager.OnChangeMoney -= a;
        GameCurrencyManager.Money += 5;

        // The first change reaches a and then b; the second comes after a has left and adds one
        // more b.
        Assert.Equal(new[] { "a", "b", "b" }, order);
    }

    [Fact]
    public void Concurrent_subscribers_are_all_kept()
    {
        int calls = 0;
        // The handlers share one captured counter and compare equal, so the event has to keep
        // duplicates as separate entries. Interlocked keeps the tally exact whichever thread
        // raises it.
        var handlers = Enumerable.Range(0, 64).Select(_ => (GameCurrencyManager.OnXpChange)(() => Interlocked.Increment(ref calls))).ToArray();
        // A subscription lost in a race between threads would leave the tally below 64.
        Parallel.ForEach(handlers, h => GameCurrencyManager.OnChangeXp += h);
        GameCurrencyManager.Xp = 1;
        Assert.Equal(64, calls);

        Parallel.ForEach(handlers, h => GameCurrencyManager.OnChangeXp -= h);
        GameCurrencyManager.Xp = 2;
        // Each removal takes out one entry, so 64 of them empty the event and the tally stands
        // still.
        Assert.Equal(64, calls);
    }

    [Fact]
    public void A_new_world_starts_from_an_empty_store()
    {
        GameCurrencyManager.Money = 900;
        GameCurrencyManager.Gasoline = 3;
        bool called = false;
        GameCurrencyManager.OnChangeMoney += () => called = true;

        // The second host is created while the first is still alive; creating it is enough to
        // reset the values and drop the listener added above.
        using var next = new EngineHost();
        Assert.Equal(0, GameCurrencyManager.Money);
        Assert.Equal(0, GameCurrencyManager.Gasoline);
        GameCurrencyManager.Money = 1;
        Assert.False(called);
    }
}
