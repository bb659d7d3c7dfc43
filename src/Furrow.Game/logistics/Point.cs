using Furrow.Engine;

namespace Orvanta.FarmData;

/// <summary>
/// A harvester's unload point: a trailer whose unload collider comes in while the harvester carries cargo gets the
/// load after a countdown of game time, as much as fits on top of what the trailer holds. The harvester keeps the
/// rest; a trailer that holds another crop gets nothing.
/// </summary>
public sealed class Point : Behaviour
{
    public const string TrailerUnloadTag = "Remorca_unload_point";
    public const float UnloadDelay = 5f;

    public GameObject? to_hide;
    public Transform? rotable;
    public Animator? animator;
    public ParticleSystem? unloadParticles;
    private bool unloading;
    public FillAmount? vehicle;
    public FillAmount? unloadToVehicle;
    private float timer = UnloadDelay;

    /// <summary>An unload is under way.</summary>
    public bool IsUnloading => unloading;

    /// <summary>Seconds of game time left on the countdown.</summary>
    public float TimeLeft => timer;

    private void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(TrailerUnloadTag) || !vehicle.IsAlive() || !(vehicle.currentCapacity > 0f)) return;
        var tank = TankOf(other);
        if (tank is null) return;
        if (!tank.CanTake(vehicle.recolta))
        {
            Debug.Log("Trailer holds another crop");
            return;
        }
        unloadToVehicle = tank;
        UnloadCombine();
    }

    private void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(TrailerUnloadTag)) Return("Trigger exit");
    }

    private void Update()
    {
        if (!unloading) return;
        var to = unloadToVehicle;
        if (!to.IsAlive() || !vehicle.IsAlive())
        {
            Return("Trigger exit");
            return;
        }
        // A full trailer holds the countdown; the pipe keeps running until it leaves.
        if (to.currentCapacity >= to.maxCapacity) return;
        timer -= Time.deltaTime;
        if (timer > 0f)
        {
            if (vehicle.currentCapacity <= 0f) unloading = false;
            return;
        }
        if (to.TakeLoadFrom(vehicle) <= 0f)
        {
            Return("Trailer holds another crop");
            return;
        }
        ShowCargo(to);
        if (PercentageOfCa.instance.IsAlive()) PercentageOfCa.instance.SetValues(to.gameObject);
        Return("Unloaded");
    }

    private void UnloadCombine()
    {
        timer = UnloadDelay;
        if (unloadParticles.IsAlive()) unloadParticles.Play();
        if (animator.IsAlive()) animator.SetTrigger("unload");
        Debug.Log("unload");
        unloading = true;
    }

    private void Return(string message)
    {
        if (unloadParticles.IsAlive()) unloadParticles.Stop();
        if (animator.IsAlive()) animator.SetTrigger("return");
        Debug.Log(message);
        unloading = false;
    }

    /// <summary>Switches on the trailer's model for what it now carries; nothing is switched off.</summary>
    private static void ShowCargo(FillAmount tank)
    {
        var model = tank.recolta switch
        {
            "wheat" => tank.hays,
            "corn" => tank.pamant,
            "sunflower" => tank.logs,
            _ => null,
        };
        if (model.IsAlive()) model.SetActive(true);
    }

    /// <summary>The cargo tank on the parent of a trailer's unload collider.</summary>
    internal static FillAmount? TankOf(Collider unloadCollider)
    {
        var parent = unloadCollider.transform.parent;
        return parent is null ? null : parent.GetComponent<FillAmount>();
    }
}
