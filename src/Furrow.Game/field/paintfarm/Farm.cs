using _Trevane.Scripts.GlobalManager;
using Furrow.Engine;
using Furrow.Facilities.PaintKit;

namespace Orvanta.NewFarmSystem;

/// <summary>
/// A farm the paint kit works: at each stage a vehicle whose id is the stage paints the stage's texture over the
/// farm, and when the kit counts all of the farm painted with it the farm moves to the next stage. The canvas the
/// kit paints on is what the farm shows: at stage 0 it starts from the farm's own ground, at a later stage from
/// the look the stage before left (its texture). The stage is stored under "FarmStage", shared by all farms.
/// </summary>
public sealed class Farm : Behaviour
{
    public List<ChangeCounter>? counters;
    public int decimalPlaces;
    public Texture2D?[] stagesTexture = [];
    public bool working;
    public int percentDone;
    public int requiredVehicleID;
    public int farmStage;
    public Material? material;

    /// <summary>The painted surface (ours: on the same object when not set).</summary>
    public PaintableTexture? paintable;

    /// <summary>What the farm looks like before its first stage (the material's texture when not set).</summary>
    public Texture2D? groundTexture;

    public List<ChangeCounter> Counters => counters ??= new List<ChangeCounter>();

    public int DecimalPlaces
    {
        get => decimalPlaces;
        set => decimalPlaces = value;
    }

    /// <summary>The last stage a farm can reach: it holds there once painted.</summary>
    public int LastStage => Math.Max(0, stagesTexture.Length - 1);

    /// <summary>The stage's texture: what the working vehicle paints with and what is counted. Null past the table.</summary>
    public Texture2D? StageTexture => farmStage >= 0 && farmStage < stagesTexture.Length ? stagesTexture[farmStage] : null;

    private void Awake()
    {
        paintable ??= GetComponent<PaintableTexture>();
        var renderer = GetComponent<MeshRenderer>();
        material ??= renderer?.material;
        groundTexture ??= material?.mainTexture as Texture2D;
    }

    private void Start()
    {
        percentDone = GetPercentage();
        farmStage = PlayerPrefs.GetInt(SaveFarmKeys.Stage, 0);
        SetStageData(farmStage);
    }

    private void Update()
    {
        if (!working) return;
        GetPercentage();
        // One stage per completed stage: the new stage's count starts from nothing, and the last stage holds.
        if (percentDone >= 100 && farmStage < LastStage)
        {
            farmStage += 1;
            SetStageData(farmStage);
        }
    }

    /// <summary>The share of the farm painted with the stage's texture, in whole percent; also the context's.</summary>
    public int GetPercentage()
    {
        var list = Counters.Count > 0 ? Counters : null;
        var target = StageTexture;
        long painted = target is null ? 0 : PaintKit.GetPainted(list, target);
        float ratio = PaintKit.Ratio(painted, PaintKit.GetTotal(list));
        percentDone = (int)PaintKit.RatioToPercentage(ratio, DecimalPlaces);
        GameplayManager.WorkPercentage = percentDone;
        return percentDone;
    }

    private void SetStageData(int stage)
    {
        // A stored stage past the table (fewer stages in this scene) is taken as the last one.
        farmStage = Math.Clamp(stage, 0, LastStage);
        var look = farmStage == 0 ? groundTexture : stagesTexture[farmStage - 1] ?? groundTexture;
        if (material is not null && look is not null) material.mainTexture = look;
        // A fresh canvas from that look, shown on the farm, with nothing of the new stage painted yet.
        paintable?.Prepare();
        requiredVehicleID = farmStage;
        PlayerPrefs.SetInt(SaveFarmKeys.Stage, farmStage);
        if (GameplayManager.TargetTexture is not null && stagesTexture.Contains(GameplayManager.TargetTexture)) GetNextTexture();
        GetPercentage();
    }

    public void GetNextTexture() => GameplayManager.TargetTexture = StageTexture;

    /// <summary>Marks the farm as worked; true when the vehicle that drove onto it has the stage's id.</summary>
    public bool SetCanWorkOrNo()
    {
        working = true;
        requiredVehicleID = farmStage;
        if (!GameplayManager.WorkingVehicle.IsAlive()) return false;
        return GameplayManager.CurrentVehicleID >= 0 && GameplayManager.CurrentVehicleID == requiredVehicleID;
    }
}
