using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Facilities.Vehicles;

/// <summary>
/// Hands over what a working vehicle knows when it drives onto a paint-kit farm: which vehicle, its id,
/// the farm's stage and the texture to paint with, and the farm's worked share.
/// </summary>
public class GameplayManager
{
    public delegate void WorkingPercentageDelegate();

    public static Component? workingVehicle;
    public static VehicleTrailer? currentTrailer;
    public static int currentVehicleID;
    public static int workingPercentage;
    public static Texture? targetTexture;
    public static int currentFarmStage;

    private static WorkingPercentageDelegate? s_workingPercentageEvent;

    static GameplayManager()
    {
        // A new world is a new run: references into the old one must not survive it.
        World.WorldReset += _ =>
        {
            workingVehicle = null;
            currentTrailer = null;
            currentVehicleID = 0;
            workingPercentage = 0;
            targetTexture = null;
            currentFarmStage = 0;
            s_workingPercentageEvent = null;
        };
    }

    public static event WorkingPercentageDelegate? workingPercentageEvent
    {
        add => ListenerList.Add(ref s_workingPercentageEvent, value);
        remove => ListenerList.Remove(ref s_workingPercentageEvent, value);
    }

    public static Component? WorkingVehicle
    {
        get => workingVehicle;
        set { if (!SameObject(workingVehicle, value)) workingVehicle = value; }
    }

    public static VehicleTrailer? CurrentTrailer
    {
        get => currentTrailer;
        set { if (!SameObject(currentTrailer, value)) currentTrailer = value; }
    }

    public static Texture? TargetTexture
    {
        get => targetTexture;
        set { if (!SameObject(targetTexture, value)) targetTexture = value; }
    }

    public static int CurrentVehicleID
    {
        get => currentVehicleID;
        set { if (currentVehicleID != value) currentVehicleID = value; }
    }

    public static int CurrentFarmStage
    {
        get => currentFarmStage;
        set { if (currentFarmStage != value) currentFarmStage = value; }
    }

    public static int WorkPercentage
    {
        get => workingPercentage;
        set
        {
            if (workingPercentage == value) return;
            workingPercentage = value;
            Volatile.Read(ref s_workingPercentageEvent)?.Invoke();
        }
    }

    /// <summary>Engine object equality: a destroyed object equals absent.</summary>
    private static bool SameObject(EngineObject? a, EngineObject? b)
    {
        bool aliveA = a.IsAlive(), aliveB = b.IsAlive();
        if (!aliveA && !aliveB) return true;
        return aliveA && aliveB && ReferenceEquals(a, b);
    }
}
