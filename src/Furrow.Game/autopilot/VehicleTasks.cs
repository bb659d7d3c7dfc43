using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Autopilot;

/// <summary>Takes the wheel of a vehicle of the fleet with the switch key, one vehicle at a time.</summary>
public sealed class SwitchVehicleTask : AutopilotTask
{
    private readonly VehicleController _target;
    private float _nextTap;
    private int _taps;

    public SwitchVehicleTask(VehicleController target) => _target = target;

    public override string Name => "Switch to " + _target.name;
    public override float TimeLimit => 30f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var driven = pilot.Survey.Driven;
        if (driven == _target && _target.CanControl) return TaskStatus.Done;
        if (driven.IsAlive()) pilot.Hands.Brake(driven!);
        if (Time.time < _nextTap) return TaskStatus.Running;
        if (_taps > pilot.Survey.Fleet.Count + 1) return Fail(_target.name + " is not in the fleet's switch order");
        Step = "Tab";
        pilot.Hands.TapKey(ChangeVehicle.SwitchKey);
        _taps++;
        _nextTap = Time.time + 0.6f;
        return TaskStatus.Running;
    }
}

/// <summary>Drives the vehicle at the wheel to a place: along the road navigator's route, then off the road to it.</summary>
public sealed class DriveToTask : AutopilotTask
{
    private readonly string _place;
    private readonly Vector3 _target;
    private readonly float _cruiseKmh;
    private readonly RouteDriver _driver = new();
    private bool _planned;

    /// <summary>How near the place counts as there.</summary>
    public float ArriveDistance { get; init; } = 2.5f;

    public DriveToTask(string place, Vector3 target, float cruiseKmh = 25f)
    {
        _place = place;
        _target = target;
        _cruiseKmh = cruiseKmh;
    }

    public override string Name => "Drive to " + _place;
    public override float TimeLimit => 400f;

    /// <summary>The driver, for callers that want to know whether it got stuck.</summary>
    public RouteDriver Driver => _driver;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        if (v is null) return Fail("nobody at the wheel");
        if (!_planned)
        {
            _planned = true;
            _driver.Follower.CruiseKmh = _cruiseKmh;
            _driver.Follower.ArriveDistance = ArriveDistance;
            _driver.Set(Route(pilot, v.transform.position, _target));
            Step = _driver.Follower.Path.Count + " points";
        }
        return Follow(_driver, pilot, v, "stuck on the way at " + v.transform.position);
    }

    /// <summary>The navigator's road route (shown to the player as the route line); a straight line without roads.</summary>
    public static List<Vector3> Route(Autopilot pilot, Vector3 from, Vector3 to)
    {
        var nav = pilot.Survey.Navigator;
        if (nav is null) return [from, to];
        nav.SetTarget(to);
        // Short trips across open ground need no detour over the roads.
        var route = Vector3.Distance(from.Flat(), to.Flat()) < 25f ? [from, to] : nav.Graph.Route(from, to);
        return AroundParked(pilot, route);
    }

    /// <summary>Clearance kept from a parked vehicle or implement on the way, and how far aside the detour goes.</summary>
    public const float Clearance = 3.5f, Detour = 6f;

    /// <summary>
    /// The line with a detour round each parked vehicle or implement standing on it (the roads are clear, but the
    /// last stretch across the yard may pass the fleet's home row), as a driver steers round a parked tractor.
    /// </summary>
    internal static List<Vector3> AroundParked(Autopilot pilot, List<Vector3> route)
    {
        var driven = pilot.Survey.Driven;
        var towed = driven?.AttachedTrailer;
        var parked = pilot.Survey.Fleet.Where(v => v != driven).Select(v => v.transform.position)
            .Concat(pilot.Survey.Trailers.Where(t => t != towed && !t.IsAttached).Select(t => t.transform.position)).ToList();
        var result = new List<Vector3> { route[0] };
        for (int i = 1; i < route.Count; i++)
        {
            Vector3 a = result[^1], b = route[i];
            var ab = (b - a).Flat();
            float len = ab.Length();
            if (len > 1e-3f)
            {
                var dir = ab / len;
                var side = new Vector3(dir.Z, 0f, -dir.X);
                // The nearest obstacle along the segment that stands on it, not at either end.
                foreach (var p in parked.OrderBy(p => Vector3.Dot((p - a).Flat(), dir)))
                {
                    float along = Vector3.Dot((p - a).Flat(), dir);
                    float off = Vector3.Dot((p - a).Flat(), side);
                    if (along < 2f || along > len - 2f || MathF.Abs(off) > Clearance) continue;
                    float away = off > 0f ? -1f : 1f;
                    result.Add(a + dir * MathF.Max(0f, along - Detour) + side * away * Detour);
                    result.Add(a + dir * (along + Detour) + side * away * Detour);
                    break;
                }
            }
            result.Add(b);
        }
        return result;
    }

    public override void End(Autopilot pilot) => pilot.Survey.Navigator?.Stop();
}

/// <summary>
/// Couples an implement or trailer: drives out in front of it, backs up to it until the attach button shows,
/// stops, and presses the button.
/// </summary>
public sealed class CoupleTask : AutopilotTask
{
    private enum State { Approach, Reverse, Settle, Press }

    private readonly VehicleTrailer _trailer;
    private readonly RouteDriver _driver = new();
    private State _state;
    private bool _planned;
    private float _reversed;
    private float _since;
    private int _approaches;

    /// <summary>The straight run out in front of a hitch, from and to these distances, before backing up to it.</summary>
    public const float ApproachNear = 7f, ApproachFar = 13f;

    public CoupleTask(VehicleTrailer trailer) => _trailer = trailer;

    /// <summary>
    /// The way out in front of a hitch (or a place), facing away from it and in line with it: close in, since the
    /// vehicles' home row may stand not far in front of the implements. Starting already near, only the far point
    /// (a point just behind would send the vehicle round in circles).
    /// </summary>
    internal static List<Vector3> InFront(Autopilot pilot, VehicleController v, Vector3 at, Vector3 forward, float extra)
    {
        var near = at + forward * (ApproachNear + extra);
        var far = at + forward * (ApproachFar + extra);
        if (Vector3.Distance(v.transform.position.Flat(), near.Flat()) < 8f)
            return DriveToTask.AroundParked(pilot, [v.transform.position, far]);
        var route = DriveToTask.Route(pilot, v.transform.position, near);
        route.Add(far);
        return route;
    }

    public override string Name => "Couple " + _trailer.name;
    public override float TimeLimit => 300f;

    private Transform AttachPoint => _trailer.GetComponentInChildren<TrailerAttachPoint>(true)?.transform ?? _trailer.transform;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        if (v is null) return Fail("nobody at the wheel");
        if (v.AttachedTrailer == _trailer) return TaskStatus.Done;
        if (_trailer.IsAttached) return Fail(_trailer.name + " is coupled to another vehicle");
        var stats = CheckVehicleStats.instance;
        var attach = PlayerHands.AttachButton;
        if (attach is null) return Fail("no coupling controls in this scene");
        var a = AttachPoint.position;
        var f = _trailer.transform.forward.Flat();
        f = f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
        // The attach button shows while the hitch touches an implement: this one, when the coupling says which.
        bool touching = PlayerHands.CanPress(attach)
            && (stats is null || (stats.truckPoint.IsAlive() && stats.truckPoint!.transform.root == _trailer.transform.root));
        switch (_state)
        {
            case State.Approach:
                Step = "approach";
                if (!_planned)
                {
                    _planned = true;
                    _approaches++;
                    _driver.Follower.CruiseKmh = 15f;
                    _driver.Follower.ArriveDistance = 4f;
                    _driver.Set(InFront(pilot, v, a, f, 0f));
                }
                if (_driver.Stuck) return Fail("stuck on the way to " + _trailer.name);
                if (touching) { _state = State.Settle; break; }
                if (_driver.Tick(pilot.Hands, v)) { _state = State.Reverse; _reversed = 0f; }
                break;
            case State.Reverse:
                Step = "reverse";
                if (touching) { _state = State.Settle; _since = Time.time; pilot.Hands.Brake(v); break; }
                pilot.Hands.Gear(v, forward: false);
                if (!v.IsReversing) break;
                var input = RouteDriver.ReverseToward(v, a, 0.35f);
                if (MathF.Abs(v.Speed) > 6f) input.Throttle = 0f;
                pilot.Hands.Drive(v, input);
                _reversed += MathF.Abs(v.Speed) / 3.6f * Time.deltaTime;
                // Missed it: go round again, a few times at most.
                if (_reversed > 30f || Vector3.Dot(v.transform.position.Flat() - a.Flat(), f) < -4f)
                {
                    if (_approaches >= 3) return Fail("backed past " + _trailer.name + " three times");
                    _planned = false;
                    _state = State.Approach;
                }
                break;
            case State.Settle:
                Step = "stop";
                pilot.Hands.Brake(v);
                if (!touching) { _state = State.Reverse; break; }
                if (MathF.Abs(v.Speed) < 0.3f && Time.time - _since > 0.3f) _state = State.Press;
                break;
            case State.Press:
                Step = "ATTACH";
                pilot.Hands.Gear(v, forward: true);
                if (!pilot.Hands.Press(attach)) _state = State.Reverse;
                break;
        }
        return TaskStatus.Running;
    }
}

/// <summary>
/// Puts a towed implement back where it was found, facing the way it faced: drives out in front of the place
/// the way the implement faced, then backs it in, as one backs a trailer into a shed.
/// </summary>
public sealed class ParkTask : AutopilotTask
{
    public const float Within = 1.5f;

    private readonly VehicleTrailer _trailer;
    private readonly Vector3 _spot;
    private readonly Vector3 _forward;
    private readonly RouteDriver _driver = new();
    private bool _planned, _reversing;
    private float _reversed, _standing;

    public ParkTask(VehicleTrailer trailer, Vector3 spot, Vector3 forward)
    {
        _trailer = trailer;
        _spot = spot;
        var f = forward.Flat();
        _forward = f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    public override string Name => "Park " + _trailer.name;
    public override float TimeLimit => 300f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        if (v is null || v.AttachedTrailer != _trailer) return Fail(_trailer.name + " is not coupled");
        if (Vector3.Distance(_trailer.transform.position.Flat(), _spot.Flat()) < Within)
        {
            pilot.Hands.Brake(v);
            return MathF.Abs(v.Speed) < 0.3f ? TaskStatus.Done : TaskStatus.Running;
        }
        if (!_reversing)
        {
            Step = "to the place";
            if (!_planned)
            {
                _planned = true;
                _driver.Follower.CruiseKmh = 15f;
                _driver.Follower.ArriveDistance = 4f;
                _driver.Set(CoupleTask.InFront(pilot, v, _spot, _forward, 1f));
            }
            if (_driver.Stuck) return Fail("stuck on the way to " + _trailer.name + "'s place");
            if (_driver.Tick(pilot.Hands, v)) _reversing = true;
            return TaskStatus.Running;
        }
        Step = "back in";
        pilot.Hands.Gear(v, forward: false);
        if (!v.IsReversing) return TaskStatus.Running;
        // The vehicle steers for the point its hitch has to reach so the implement ends on its place.
        float reach = Vector3.Distance(v.transform.position.Flat(), _trailer.transform.position.Flat());
        var input = RouteDriver.ReverseToward(v, _spot + _forward * reach, 0.35f);
        if (MathF.Abs(v.Speed) > 6f) input.Throttle = 0f;
        pilot.Hands.Drive(v, input);
        _reversed += MathF.Abs(v.Speed) / 3.6f * Time.deltaTime;
        if (_reversed > 40f || Vector3.Dot(_trailer.transform.position.Flat() - _spot.Flat(), _forward) < -4f) return Fail("backed past " + _trailer.name + "'s place");
        // Backed up against something (the shed's wall, a neighbour): near enough its place is parked.
        _standing = MathF.Abs(v.Speed) < 0.5f ? _standing + Time.deltaTime : 0f;
        if (_standing > RouteDriver.StuckAfter)
        {
            pilot.Hands.Brake(v);
            return Vector3.Distance(_trailer.transform.position.Flat(), _spot.Flat()) < SeasonPlan.ParkedWithin
                ? TaskStatus.Done
                : Fail("stuck backing " + _trailer.name + " in");
        }
        return TaskStatus.Running;
    }

    public override void End(Autopilot pilot) => pilot.Survey.Navigator?.Stop();
}

/// <summary>Uncouples what the vehicle at the wheel tows, with the attach (detach) button.</summary>
public sealed class UncoupleTask : AutopilotTask
{
    public override string Name => "Uncouple";
    public override float TimeLimit => 20f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        if (v is null) return Fail("nobody at the wheel");
        if (v.AttachedTrailer is null) return TaskStatus.Done;
        pilot.Hands.Brake(v);
        if (MathF.Abs(v.Speed) > 0.3f) return TaskStatus.Running;
        Step = "DETACH";
        if (!pilot.Hands.Press(PlayerHands.AttachButton)) return Fail("the detach button is not there to press");
        return TaskStatus.Running;
    }
}

/// <summary>Presses the rescue button: the driven vehicle goes back to its home spot for the rescue price.</summary>
public sealed class RescueTask : AutopilotTask
{
    public const string ButtonName = "Rescue";
    private Vector3 _from;
    private bool _pressed;

    public override string Name => "Rescue";
    public override float TimeLimit => 10f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        var v = pilot.Survey.Driven;
        if (v is null) return Fail("nobody at the wheel");
        if (_pressed) return Vector3.Distance(v.transform.position, _from) > 1f ? TaskStatus.Done : Fail("the vehicle stayed where it was");
        var button = PressButtonTask.Find(ButtonName);
        _from = v.transform.position;
        if (!pilot.Hands.Press(button)) return Fail("no rescue button to press");
        _pressed = true;
        Step = "RESCUE";
        return TaskStatus.Running;
    }
}

/// <summary>Presses a named on-screen button (a menu's PLAY), then waits a moment for what it opens.</summary>
public sealed class PressButtonTask : AutopilotTask
{
    private readonly string _button;
    private float _pressedAt = -1f;

    public PressButtonTask(string button) => _button = button;

    public override string Name => "Press " + _button;
    public override float TimeLimit => 30f;

    public override TaskStatus Tick(Autopilot pilot)
    {
        if (_pressedAt >= 0f) return Time.unscaledTime - _pressedAt > 1f ? TaskStatus.Done : TaskStatus.Running;
        if (!pilot.Hands.Press(Find(_button))) return Fail("no " + _button + " button to press");
        _pressedAt = Time.unscaledTime;
        return TaskStatus.Running;
    }

    /// <summary>A button by its object name that a click could reach now.</summary>
    public static Button? Find(string name)
        => EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && PlayerHands.CanPress(b));
}
