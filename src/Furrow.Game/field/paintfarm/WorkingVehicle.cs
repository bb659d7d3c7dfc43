using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Facilities.PaintKit;
using Furrow.Facilities.Vehicles;

namespace Orvanta.NewFarmSystem;

/// <summary>
/// The implement side of a paint-kit farm: driving onto a farm ("farm" tag) tells the gameplay context which
/// vehicle this is and makes the kit paint with the farm's stage texture; <see cref="BeginWork"/> starts the
/// painting (emitter and particles) when the farm accepts this vehicle's id. Work stops by itself once the
/// farm moved on to a stage this vehicle does not do.
/// </summary>
public sealed class WorkingVehicle : Behaviour
{
    public PaintDecal? paintDecal;
    public int vehicleId;
    public HitNearbyEmitter? hitNearby;
    public bool isWorking;
    public Farm? farm;
    public ParticleSystem?[] workingParticles = [];

    private void Start()
    {
        isWorking = false;
        SetWorking(false);
    }

    private void Update()
    {
        if (isWorking && (!farm.IsAlive() || farm!.farmStage != vehicleId))
        {
            isWorking = false;
            SetWorking(false);
        }
    }

    public void BeginWork()
    {
        isWorking = farm.IsAlive() && farm!.SetCanWorkOrNo();
        Debug.Log(isWorking ? $"{name}: work begins" : $"{name}: no work for vehicle {vehicleId} here");
        SetWorking(false);
        if (isWorking) SetWorking(true);
    }

    private void SetWorking(bool on)
    {
        if (hitNearby is not null) hitNearby.enabled = on;
        foreach (var p in workingParticles)
        {
            if (p is null) continue;
            if (on) p.Play();
            else p.Stop();
        }
    }

    private void OnTriggerEnter(Collider other)
    {
        if (other.tag != "farm") return;
        var entered = other.GetComponentInParent<Farm>();
        GameplayManager.CurrentTrailer = GetComponent<VehicleTrailer>();
        GameplayManager.WorkingVehicle = this;
        GameplayManager.CurrentVehicleID = vehicleId;
        if (entered is null) return;
        Debug.Log($"{name} (id {vehicleId}) drove onto {entered.name} at stage {entered.farmStage}");
        GameplayManager.CurrentFarmStage = entered.farmStage;
        entered.GetNextTexture();
        PaintKit.SharedDecal.blendTexture = GameplayManager.TargetTexture as Texture2D;
    }
}
