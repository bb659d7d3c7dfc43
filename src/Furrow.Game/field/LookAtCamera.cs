using Furrow.Engine;

/// <summary>Turns its object towards a target, by default the main camera; a plant turns about the vertical only.</summary>
public class LookAtCamera : Behaviour
{
    public Transform? target;
    public bool isPlant;

    private void Start()
    {
        if (target is null) target = GameObject.FindWithTag("MainCamera")?.transform;
    }

    private void Update()
    {
        if (target is null || !target.IsAlive()) return;
        var t = transform;
        if (!isPlant)
        {
            t.LookAt(target);
            return;
        }
        var d = target.position - t.position;
        if (d.X * d.X + d.Z * d.Z < 1e-12f) return;
        var e = t.eulerAngles;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        t.rotation = Mathf.Euler(e.X, yaw, e.Z);
    }
}
