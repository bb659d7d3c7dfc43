using _Trevane.Scripts.GlobalManager;
using _Trevane.Scripts.Util;
using Furrow.Engine;
using Furrow.Facilities.Navigation;
using Orvanta.Scriptable;

namespace Orvanta.FarmData;

/// <summary>
/// One field plot: its worked-area mask, its four work stages, its crop plants and their growth.
/// An implement whose tool id equals the stage paints the mask red; at 90 % red the field moves on.
/// </summary>
public partial class Pamint : Behaviour
{
    public enum TypeOfPlant { wheat = 0, corn = 1, sunflower = 2, oat = 3 }

    /// <summary>Side of the square worked-area mask, in texels.</summary>
    public const int MaskSize = 1024;

    /// <summary>A stage is done once this share of the mask is worked.</summary>
    public const float StageDonePercent = 90f;

    /// <summary>Game seconds between read-backs while worked, and between growth steps.</summary>
    public const float ReadBackInterval = 10f;
    public const float GrowthStep = 10f;

    public const int LastStage = 3;

    public Sprite?[] stageSprites = Array.Empty<Sprite?>();
    public Texture?[] stagesImage = Array.Empty<Texture?>();
    public GameObject? gpsObject;
    public PlacementManager? placementManager;
    public GameObject? roadStraight;
    public bool unlocked;
    public int stage;
    public bool plantPlanted;
    public bool plantGrowed;
    public bool canContinue;
    public List<int> plantIndex = new();
    public List<int> plantStage = new();
    public TypeOfPlant typeOfPlant = TypeOfPlant.wheat;
    public float currentTimeGrowing;
    public float timeToGrow = 30f;
    public float harvestingPercentage;
    public float workingDone;
    public float maxPlants;
    public bool readyToWork;
    public bool working;
    public bool plantSelected;
    public int requiredPlug;
    public int pixelPaint;
    public int pixelCount;
    public float timer = ReadBackInterval;
    public float percentageDone;
    public Prefab?[] plantTemplates = Array.Empty<Prefab?>();
    public FarmData? farmData;
    public Texture2D? saveTex;
    public Material? material;
    public Shader? _shader;
    public RenderTexture? _splatMap;
    public Transform? referencePoint;
    public int[,]? grid;
    public int column;
    public int rows;
    public float distance = 5f;

    private CreatePlants? Grid => GetComponent<CreatePlants>();

    private void Start()
    {
        _splatMap = NewMask();
        LoadTerrainData();
        if (!PlayerPrefs.HasKey(SaveKeys.Lands) && unlocked)
            GameCurrencyManager.Lands = GameCurrencyManager.Lands + 1;
    }

    private void Update()
    {
        // The growth clock runs from sowing to ripeness (game time), so a restart can go on where it stood.
        if (plantPlanted && !plantGrowed) currentTimeGrowing += Time.deltaTime;
        if (Debug.isDebugBuild)
        {
            if (Input.GetKeyDown(KeyCode.N)) Grid?.CreateGrid(1);
            if (Input.GetKeyDown(KeyCode.G)) LoadPlants();
        }

        if (!unlocked || !readyToWork || !working) return;
        Debug.Log("Test");
        if (!(timer > 0f)) return;
        Debug.Log("Test2");
        timer -= Time.deltaTime;
        if (timer <= 0f)
        {
            Debug.Log("Test3");
            RefreshReadTexture();
            timer = ReadBackInterval;
        }
    }

    private static RenderTexture NewMask() => new(MaskSize, MaskSize, 0, RenderTextureFormat.ARGBFloat);

    public void RefreshReadTexture()
    {
        Debug.Log("Tes4");
        if (_splatMap is null) return;
        var tex = ReadableMirrorsMask() ? saveTex! : toReadableTexture(_splatMap);
        pixelPaint = CountPureRed(tex);
        pixelCount = tex.width * tex.height;
        GetPercentage();
    }

    /// <summary>Worked texels of an 8-bit image: exactly pure red (255, 0, 0, opaque).</summary>
    internal static int CountPureRed(Texture2D tex) => tex.CountPixels(PureRed);

    private static readonly Color32 PureRed = new(255, 0, 0, 255);

    private void GetPercentage()
    {
        percentageDone = pixelCount > 0 ? (float)pixelPaint / pixelCount * 100f : 0f;
        if (percentageDone >= StageDonePercent)
        {
            canContinue = true;
            int oldStage = stage;
            stage = oldStage + 1;
            if (oldStage == 2)
            {
                plantPlanted = true;
                currentTimeGrowing = 0f;
                FunctionTimer.Create(PlantPlants, GrowthStep);
            }
            if (stage > LastStage)
            {
                stage = 0;
                plantPlanted = false;
                plantGrowed = false;
                canContinue = true;
            }
            ResetFarm();
            working = false;
            percentageDone = 0f;
        }
        if (!CurrentVehicleCarriesTank() && PercentageOfCa.instance.IsAlive())
            PercentageOfCa.instance.FarmPercentage(percentageDone, 100);
    }

    /// <summary>A harvester or trailer keeps its load readout instead of the field's progress.</summary>
    private static bool CurrentVehicleCarriesTank()
    {
        var current = ChangeVehicle.instance.IsAlive() ? ChangeVehicle.instance.currentVehicle : null;
        return current.IsAlive() && current.GetComponent<FillAmount>() is not null;
    }

    // Growth chain: plants at 10 s, second look at 20 s, ripe at 30 s of game time.

    private void PlantPlants()
    {
        if (!this.IsAlive()) return;
        if (maxPlants != 0f) return;
        harvestingPercentage = 0f;
        Debug.Log("Test7");
        switch (typeOfPlant)
        {
            case TypeOfPlant.wheat: Grid?.CreateGrid(0); break;
            case TypeOfPlant.corn: Grid?.CreateGrid(1); break;
            case TypeOfPlant.sunflower: Grid?.CreateGrid(2); break;
            // Oat has no plants: the field ripens with nothing to harvest.
        }
        FunctionTimer.Create(ChangePlantsStage, GrowthStep);
    }

    private void ChangePlantsStage()
    {
        if (!this.IsAlive()) return;
        foreach (var p in PlantsOfGrid()) p.ChangeStage(1);
        FunctionTimer.Create(GrowCompleted, GrowthStep);
    }

    private void GrowCompleted()
    {
        if (!this.IsAlive()) return;
        foreach (var p in PlantsOfGrid())
        {
            p.ChangeStage(PlantManager.Ripe);
            p.isReadyToCollect = true;
        }
        Debug.Log("Test10");
        plantGrowed = true;
        canContinue = true;
        stage = LastStage;
    }

    /// <summary>
    /// After a load: a crop sown but not ripe goes on growing from its clock (the step it stood in, with the time
    /// left of it), instead of waiting for a timer that the quit ended.
    /// </summary>
    internal void ResumeGrowth()
    {
        if (!plantPlanted || plantGrowed) return;
        float t = Math.Max(0f, currentTimeGrowing);
        if (t < GrowthStep) FunctionTimer.Create(PlantPlants, GrowthStep - t);
        else if (t < 2f * GrowthStep) FunctionTimer.Create(ChangePlantsStage, 2f * GrowthStep - t);
        else FunctionTimer.Create(GrowCompleted, Math.Max(0.05f, 3f * GrowthStep - t));
    }

    private IEnumerable<PlantManager> PlantsOfGrid()
    {
        var grid = Grid;
        if (grid is null) yield break;
        foreach (var go in grid.plants.ToArray())
        {
            var p = go.IsAlive() ? go.GetComponent<PlantManager>() : null;
            if (p is not null) yield return p;
        }
    }

    /// <summary>Recounts the plants under the reference point and the harvested share.</summary>
    internal void CountPlants()
    {
        maxPlants = referencePoint.IsAlive() ? referencePoint.childCount : 0;
        // With no plants the share is 0, not NaN: NaN would read as "all harvested" below.
        workingDone = maxPlants > 0f ? harvestingPercentage / maxPlants * 100f : 0f;
    }

    public void CheckHarvesting()
    {
        if (!(workingDone >= 100f)) return;
        Debug.Log("Test11");
        workingDone = 0f;
        if (referencePoint.IsAlive())
        {
            int n = Math.Min((int)maxPlants, referencePoint.childCount);
            for (int i = 0; i < n; i++) Destroy(referencePoint.GetChild(i).gameObject);
        }
        stage = 0;
        plantPlanted = false;
        plantGrowed = false;
        working = false;
        canContinue = true;
        harvestingPercentage = 0f;
        var grid = Grid;
        if (grid is not null) grid.plants = new List<GameObject>();
        ResetFarm();
    }

    /// <summary>Map icon and ground textures of the current stage.</summary>
    private void SetStageTexture()
    {
        switch (stage)
        {
            case 0: ApplyLook(1, 0, 1); break;
            case 1: ApplyLook(2, 1, 2); break;
            case 2: ApplyLook(3, 2, 1); break;
            case 3: SetMarkerIcon(Sprite(4)); break;
        }
        if (!unlocked) SetMarkerIcon(Sprite(0));
        if (stage == LastStage) SetMarkerIcon(Sprite(4));
    }

    private void ApplyLook(int icon, int ground, int newGround)
    {
        SetMarkerIcon(Sprite(icon));
        if (material.IsAlive())
        {
            material.SetTexture("_GroundTex", Image(ground));
            material.SetTexture("_NewGroundTex", Image(newGround));
        }
    }

    private Sprite? Sprite(int i) => i < stageSprites.Length ? stageSprites[i] : null;
    private Texture? Image(int i) => i < stagesImage.Length ? stagesImage[i] : null;

    private void SetMarkerIcon(Sprite? icon)
    {
        var marker = gpsObject.IsAlive() ? gpsObject.GetComponent<MapMarker>() : null;
        marker?.SetIcon(icon);
    }

    /// <summary>
    /// Reads the mask back into an 8-bit RGB readable texture. The last one is reused when it fits: a new 3 MiB
    /// texture every ten seconds of work would only feed the collector.
    /// </summary>
    private Texture2D toReadableTexture(RenderTexture renderTexture)
    {
        var tex = saveTex;
        if (tex is null || !tex.IsAlive() || tex.width != renderTexture.width || tex.height != renderTexture.height || tex.format != TextureFormat.RGB24)
            tex = new Texture2D(renderTexture.width, renderTexture.height, TextureFormat.RGB24, false);
        var previous = RenderTexture.active;
        RenderTexture.active = renderTexture;
        tex.ReadPixels(new Rect(0, 0, renderTexture.width, renderTexture.height), 0, 0);
        tex.Apply();
        RenderTexture.active = previous;
        saveTex = tex;
        RememberReadableOf(renderTexture);
        return tex;
    }

    private bool _badInputReported;

    /// <summary>Bad saved data is reported once per field and load, never thrown.</summary>
    internal void ReportBadInput(string what)
    {
        if (_badInputReported) return;
        _badInputReported = true;
        Debug.LogWarning($"Field '{name}': {what}; using defaults");
    }
}
