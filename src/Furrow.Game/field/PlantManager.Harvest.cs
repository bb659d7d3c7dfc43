/*
 * Runs on contact: checks the touching tool, the plant's field and the driven vehicle's tank in
 * turn, and only when all pass marks the plant harvested, adds to the field's count and the tank,
 * and refreshes the load readout.
 */
using Furrow.Engine;

namespace Orvanta.FarmData;

// The harvest contact: a ripe plant touched by a working header moves one unit into the driven vehicle's tank.
public partial class PlantManager
{
    public const string CutterTag = "Trailer";

    private void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CutterTag) || !isReadyToCollect) return;
        var tool = other.GetComponent<DrawTracks>();
        var field = farm;
        if (tool is null || !field.IsAlive() || tool.id != field.requiredPlug || !tool.working) return;
        var current = ChangeVehicle.instance.IsAlive() ? ChangeVehicle.instance.currentVehicle : null;
        var tank = current.IsAlive() ? current.GetComponent<FillAmount>() : null;
        if (tank is null) return;
        // Returning before anything has changed leaves the plant ripe, so it can be harvested on a
        // later contact once the tank has room.
        if (!(tank.currentCapacity < tank.maxCapacity))
        {
            Debug.Log("Trailer is full");
            return;
        }
        ChangeStage(Harvested);
        field.harvestingPercentage += 1f;
        field.workingDone = field.harvestingPercentage / field.maxPlants * 100f;
        field.CheckHarvesting();
        collected = true;
        tank.currentCapacity += 1f;
        tank.recolta = plantType.ToString();
        if (PercentageOfCa.instance.IsAlive()) PercentageOfCa.instance.SetValues(tank.gameObject);
    }
}
