using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Autopilot;

/// <summary>
/// Follows a line of points with the vehicle at the wheel and gets it unstuck the way a driver would: when it
/// stands with the throttle down for a while it backs up a few metres with the wheel the other way, then goes on.
/// After too many such tries it reports itself stuck (the caller then asks for a rescue).
/// </summary>
public sealed class RouteDriver
{
    public const float StuckAfter = 4f;
    public const float BackUpFor = 2.5f;
    public const int TriesBeforeStuck = 4;

    public readonly PathFollower Follower = new();
    private float _standing;
    private float _backingUntil = -1f;
    private float _backSteer;
    private int _tries;

    public bool Stuck => _tries >= TriesBeforeStuck;
    public int Tries => _tries;

    public void Set(IEnumerable<Vector3> points)
    {
        Follower.SetPath(points);
        _standing = 0f;
        _backingUntil = -1f;
        _tries = 0;
    }

    /// <summary>One frame of driving; true once the vehicle stands at the end of the line.</summary>
    public bool Tick(PlayerHands hands, VehicleController v)
    {
        var handling = v.Handling ?? HandlingParameters.Default;
        if (Time.time < _backingUntil)
        {
            hands.Gear(v, forward: false);
            hands.Drive(v, new DriveInput(0.5f, 0f, _backSteer));
            return false;
        }
        var input = Follower.Steer(v.transform.position, v.transform.forward, v.Speed, handling);
        if (Follower.Arrived)
        {
            hands.Brake(v);
            return MathF.Abs(v.Speed) < 0.5f;
        }
        hands.Gear(v, forward: true);
        if (v.IsReversing) return false;
        hands.Drive(v, input);
        if (input.Throttle > 0.1f && MathF.Abs(v.Speed) < 1f) _standing += Time.deltaTime;
        else _standing = 0f;
        if (_standing > StuckAfter)
        {
            _standing = 0f;
            _tries++;
            _backingUntil = Time.time + BackUpFor;
            _backSteer = input.Steer >= 0f ? -1f : 1f;
            Debug.Log("Autopilot: backing up to get free (" + _tries + ") at " + v.transform.position);
        }
        return false;
    }

    /// <summary>Reverses toward a point behind the vehicle (coupling): wheel by the side the point lies on.</summary>
    public static DriveInput ReverseToward(VehicleController v, Vector3 target, float throttle)
    {
        var p = v.transform.position.Flat();
        var f = v.transform.forward.Flat();
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        var to = target.Flat() - p;
        var right = new Vector3(f.Z, 0f, -f.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), -Vector3.Dot(to, f));
        return new DriveInput(throttle, 0f, Math.Clamp(angle * 2.5f, -1f, 1f));
    }
}
