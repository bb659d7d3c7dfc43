using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>
/// Turns a vehicle's wheels (and rollers, reels) with the ground they cover, and the steered wheels with the
/// steering. Reads only how far the root moved along its heading, so it works the same on towed trailers.
/// </summary>
public sealed class WheelSpin : Behaviour
{
    public readonly List<Transform> wheels = new();
    public readonly List<float> radii = new();
    public readonly List<Transform> steered = new();

    private Vector3 _last;
    private bool _started;
    private readonly List<float> _angles = new();
    private VehicleController? _vehicle;

    public void Add(Transform wheel, float radius, bool steers = false)
    {
        wheels.Add(wheel);
        radii.Add(MathF.Max(0.05f, radius));
        if (steers) steered.Add(wheel);
    }

    private void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        _last = transform.position;
        _started = true;
    }

    private void LateUpdate()
    {
        if (!_started) return;
        var p = transform.position;
        float travel = Vector3.Dot(p - _last, transform.forward);
        _last = p;
        float steer = _vehicle is not null ? _vehicle.SteerAngle : 0f;
        while (_angles.Count < wheels.Count) _angles.Add(0f);
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsAlive()) continue;
            _angles[i] = (_angles[i] + travel / radii[i] * Mathf.Rad2Deg) % 360f;
            float yaw = steered.Contains(w) ? steer : 0f;
            w.localRotation = Mathf.Euler(0f, yaw, 0f) * Mathf.Euler(_angles[i], 0f, 0f);
        }
    }
}
