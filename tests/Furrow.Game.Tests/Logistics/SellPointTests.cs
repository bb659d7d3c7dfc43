/*
 * Checks what a PointSell zone does to a trailer that drives into it: sell the load, fill an empty
 * trailer with wood, or nothing. Zone builds the trigger, the shared fixture supplies and moves
 * the trailer, and the theory compares load, kind and money just after entry and again about five
 * seconds later.
 */
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.Testing;
using static Furrow.Game.Tests.Logistics.LogisticsFixture;

namespace Furrow.Game.Tests.Logistics;

public sealed class SellPointTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private PointSell Zone(bool sellpoint, PointSell.ResourceType type) => _host.Build(() =>
    {
        var go = new GameObject("Zone");
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.GetComponent<BoxCollider>()!.size = new System.Numerics.Vector3(6f, 4f, 6f);
        var z = go.AddComponent<PointSell>();
        z.sellpoint = sellpoint;
        z.resourceType = type;
        return z;
    });

    // zone, trailer load -> money after 5 s, load and kind right after entry, load after 5 s
    [Theory]
    [InlineData(true, PointSell.ResourceType.simplesellpoint, 5f, 5000, 5f, "corn", 0f)]
    [InlineData(true, PointSell.ResourceType.wood, 28f, 5000, 28f, "corn", 0f)]
    [InlineData(true, PointSell.ResourceType.simplesellpoint, 0f, 0, 0f, "corn", 0f)]
    [InlineData(false, PointSell.ResourceType.wood, 0f, 0, 28f, "wood", 28f)]
    [InlineData(false, PointSell.ResourceType.wood, 5f, 0, 5f, "corn", 5f)]
    [InlineData(false, PointSell.ResourceType.simplesellpoint, 5f, 0, 5f, "corn", 5f)]
    public void A_trailer_entering_is_sold_loaded_with_wood_or_left_alone(
        bool sellpoint, PointSell.ResourceType type, float load, int money, float loadAtOnce, string kindAtOnce, float loadLater)
    {
        var zone = Zone(sellpoint, type);
        var trailer = Trailer(_host);
        _host.RunFor(0.5f);
        // The load is set after the trailer has run for half a second, and before it enters the
        // zone.
        Load(trailer, load, "corn");

        MoveTo(_host, trailer, zone.transform.position);
        // A sale is still pending here, whereas wood is already aboard: an empty trailer goes from
        // 0 to 28 at once, and one holding 5 keeps its corn.
        Assert.Equal(loadAtOnce, trailer.currentCapacity);
        Assert.Equal(kindAtOnce, trailer.recolta);
        if (kindAtOnce == "wood") Assert.Equal("logs", Shown(trailer));

        _host.RunFor(5.1f);
        // The payment is a flat 5000, for a load of 5 as for 28, and an empty trailer earns
        // nothing. A zone with sellpoint set sells even when its type is wood.
        Assert.Equal(money, GameCurrencyManager.Money);
        Assert.Equal(loadLater, trailer.currentCapacity);
    }
}
