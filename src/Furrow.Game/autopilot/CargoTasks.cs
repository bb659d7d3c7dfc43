/*
 * Four tasks that the autopilot ticks once a frame until they report done or failed. A tick reads
 * the farm's state afresh, tests first whether the goal is reached or cannot be, and brakes while
 * the game unloads, sells or refuels. Otherwise the driving tasks lay a route on the first frame
 * that needs one and follow it on later ticks, while the shop task presses buttons step by step.
 * The progress flags are never reset, so a task instance serves for a single run.
 */
using System.Numerics;
using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;
using Orvanta.FarmData;
using Orvanta.VehiclesData;
using UnloadPoint = Orvanta.FarmData.Point;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Brings the towed cargo trailer under the harvester's unload pipe: drives up alongside the harvester on the
/// pipe's side, stops as soon as the pipe starts unloading, and waits until the load has moved.
/// </summary>
public sealed class UnloadUnderPipeTask : AutopilotTask
{
    private readonly FillAmount _trailer;
    private readonly RouteDriver _driver = new();
    private bool _planned;
    /// <summary>
    /// Trailer load when the route was laid; 0 until then, which keeps the load comparison in Tick
    /// switched off.
    /// </summary>
    private float _before;

    public UnloadUnderPipeTask(FillAmount trailer) => _trailer = trailer;

    public override string Name => "Trailer under the pipe";
    public override float TimeLimit => 300f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        var pipe = pilot.Survey.PipePoint;
        var harvester = pilot.Survey.HarvesterTank;
        if (v is null || pipe is null || harvester is null) return Fail("no harvester with an unload pipe");
        // The coupled trailer must carry this very load component; with nothing coupled the lookup
        // gives null and fails here too.
        if (v.AttachedTrailer?.GetComponent<FillAmount>() != _trailer) return Fail("the trailer is not coupled");
        // Tested ahead of any driving, so an empty harvester or a full trailer ends the task at
        // once, even on its first tick.
        if (!(harvester.currentCapacity > 0f)) return TaskStatus.Done;
        if (_trailer.currentCapacity >= _trailer.maxCapacity) return TaskStatus.Done;
        // Holds while the pipe runs, and also on the frame after it stops. An empty trailer starts
        // with _before at 0.001; once the load reads 5 and the pipe is idle, 5 > 0.001 leads in
        // here and on to Done.
        if (pipe.IsUnloading || (_before > 0f && _trailer.currentCapacity > _before))
        {
            Step = "unloading " + MathF.Ceiling(pipe.TimeLeft) + " s";
            pilot.Hands.Brake(v);
            if (_trailer.currentCapacity > _before && !pipe.IsUnloading) return TaskStatus.Done;
            return TaskStatus.Running;
        }
        if (!_planned)
        {
            _planned = true;
            // The floor makes _before positive even for an empty trailer; a plain 0 would fail the
            // _before > 0 test and a finished unloading would go unnoticed.
            _before = MathF.Max(_trailer.currentCapacity, 0.001f);
            var p = pipe.transform.position;
            var h = harvester.transform.forward.Flat();
            // A harvester with almost no level heading would give a zero vector, and normalizing
            // that yields NaN waypoints, so +Z stands in.
            h = h.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(h);
            // Up the harvester's side from behind, the trailer passing under the spout.
            var route = DriveToTask.Route(pilot, v.transform.position, p - h * 30f);
            // With the point 30 m behind, this lines the vehicle up on the harvester's heading for
            // a straight run through the pipe's position, ending 30 m beyond it.
            route.Add(p - h * 16f);
            route.Add(p + h * 30f);
            _driver.Follower.CruiseKmh = 12f;
            _driver.Set(route);
        }
        Step = "drive alongside";
        // The route ends well past the pipe, so reaching its end means no unloading began, and
        // arrival counts as a failure.
        return Follow(_driver, pilot, v, "stuck beside the harvester", "drove past the pipe without unloading");
    }

    public override void End(Autopilot pilot) => pilot.Survey.Navigator?.Stop();
}

/// <summary>Drives the towed trailer into the sell point and waits there until it is sold.</summary>
public sealed class SellTask : AutopilotTask
{
    private readonly FillAmount _trailer;
    private readonly RouteDriver _driver = new();
    private bool _planned;

    public SellTask(FillAmount trailer) => _trailer = trailer;

    public override string Name => "Sell the load";
    public override float TimeLimit => 400f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        var sell = pilot.Survey.SellPoint;
        if (v is null || sell is null) return Fail("no sell point");
        // Comes before the selling test: the sale empties the trailer, and that is what ends the
        // task as done.
        if (!(_trailer.currentCapacity > 0f)) return TaskStatus.Done;
        if (_trailer.IsSelling)
        {
            Step = "selling";
            pilot.Hands.Brake(v);
            return TaskStatus.Running;
        }
        if (!_planned)
        {
            _planned = true;
            var at = sell.transform.position;
            var route = DriveToTask.Route(pilot, v.transform.position, at);
            // Direction of the route's last leg. The tiny X offset keeps Normalize from dividing
            // by zero when the last two points coincide; a route of fewer than two points uses the
            // vehicle's heading.
            var last = route.Count > 1 ? Vector3.Normalize((route[^1] - route[^2]).Flat() + new Vector3(1e-4f, 0f, 0f)) : v.transform.forward;
            // On through the zone: the trailer behind has to come in too.
            route.Add(at + last * 14f);
            _driver.Follower.CruiseKmh = 20f;
            _driver.Set(route);
        }
        Step = "drive in";
        return Follow(_driver, pilot, v, "stuck on the way to the sell point", "went through the sell point without a sale");
    }

    public override void End(Autopilot pilot) => pilot.Survey.Navigator?.Stop();
}

/// <summary>Drives to the fuel station, takes the refill the station offers, and drives on clear of the pump.</summary>
public sealed class RefuelTask : AutopilotTask
{
    /// <summary>How far past the pump the vehicle drives on, so the next one finds it free.</summary>
    public const float DriveOn = 20f;

    private readonly RouteDriver _driver = new();
    private bool _planned, _leaving;

    public override string Name => "Refuel";
    public override float TimeLimit => 400f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        var station = pilot.Survey.FuelStation;
        var hud = UIController.Instance;
        if (v is null || station is null || hud is null) return Fail("no fuel station");
        // Within 0.01 of capacity counts as full, so a rounding remainder does not keep the task
        // waiting.
        bool full = v.FuelTank >= v.FuelTankCapacity - 0.01f;
        // The autopilot leaves the fuel offer alone while this task is current, so it is answered
        // here: refill when there is room, cancel when full. This outranks driving, so the vehicle
        // stands while the panel is up.
        if (hud.fuelStation.IsAlive() && hud.fuelStation!.activeInHierarchy)
        {
            Step = "REFILL";
            pilot.Hands.Brake(v);
            pilot.Hands.Press(full ? hud.cancelRefillButton : hud.refillButton);
            return TaskStatus.Running;
        }
        // Also taken when the task starts with a full tank. The _leaving latch lays this route
        // once and keeps the vehicle on it even if fuel burnt on the way makes full false again.
        if (full && !_leaving)
        {
            _leaving = true;
            _driver.Follower.CruiseKmh = 15f;
            _driver.Set([v.transform.position, v.transform.position + v.transform.forward.Flat() * DriveOn]);
        }
        if (_leaving)
        {
            Step = "drive on";
            // No arrival reason is passed, so reaching the end of this route is Done, unlike the
            // drive in.
            return Follow(_driver, pilot, v, "stuck at the fuel station");
        }
        if (!_planned)
        {
            _planned = true;
            var at = station.transform.position;
            var route = DriveToTask.Route(pilot, v.transform.position, at);
            _driver.Follower.CruiseKmh = 20f;
            _driver.Follower.ArriveDistance = 1.5f;
            _driver.Set(route);
        }
        Step = "drive in";
        return Follow(_driver, pilot, v, "stuck on the way to the fuel station", "stood at the pump without an offer");
    }

    /// <summary>
    /// Runs after success, failure, timeout and handing back to the player alike, so the navigator
    /// is stopped in all these cases.
    /// </summary>
    public override void End(Autopilot pilot) => pilot.Survey.Navigator?.Stop();
}

/// <summary>Opens the shop, pages to the first vehicle not owned that the money pays for, buys it, closes the shop.</summary>
public sealed class BuyTask : AutopilotTask
{
    public const string ShopButton = "Shop";
    private int _paged;
    private bool _bought;

    public override string Name => "Buy a vehicle";
    public override float TimeLimit => 20f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var shop = BuyVehicle.instance;
        if (shop is null || shop.storeList.Count == 0) return Fail("no shop");
        var v = pilot.Survey.Driven;
        if (v is not null) pilot.Hands.Brake(v);
        // The shop counts as open while its buy button can be pressed.
        bool open = PlayerHands.CanPress(shop.buyButton);
        var close = PressButtonTask.Find("Close");
        // Once the buy button has been pressed, what remains is closing the shop; a shop already
        // shut, or a close button that cannot be pressed, ends the task as done.
        if (_bought)
        {
            if (!open) return TaskStatus.Done;
            Step = "CLOSE";
            if (!pilot.Hands.Press(close)) return TaskStatus.Done;
            return TaskStatus.Running;
        }
        if (!open)
        {
            Step = "SHOP";
            if (!pilot.Hands.Press(PressButtonTask.Find(ShopButton))) return Fail("no shop button to press");
            return TaskStatus.Running;
        }
        var entry = shop.Shown;
        if (entry is not null && !entry.unlocked && GameCurrencyManager.Money >= entry.price)
        {
            Step = "BUY " + entry.price;
            pilot.Hands.Press(shop.buyButton);
            _bought = true;
            return TaskStatus.Running;
        }
        // Counts the pages turned. With three entries, _paged runs 0, 1, 2 and turns three pages;
        // the fourth look finds 3 >= 3, closes the shop and fails. A null entry is paged past in
        // the same way.
        if (_paged++ >= shop.storeList.Count) { pilot.Hands.Press(close); return Fail("nothing in the shop to afford"); }
        Step = ">";
        pilot.Hands.Press(PressButtonTask.Find("Next"));
        return TaskStatus.Running;
    }
}
