using System.Collections;
using Furrow.Engine;
using Furrow.SaveFiles;

namespace Orvanta.FarmData;

// The field's save data: one keyed file for its state and plants, one image for its worked-area mask.
// Every name is the field object's name joined to a fixed text, without separators.
public partial class Pamint
{
    public const float PlantLoadDelay = 0.3f;

    private string FarmFile => "Farm_" + name + ".es3";
    private string WorkedAreaFile => name + "workedArea.png";
    private string PlantsKey => "Farm_" + name + "Plants";
    private string ImageSumKey => "Worked Area Sum" + name;

    /// <summary>The checksum of the image on disk that goes with this field's keyed file (empty: none known).</summary>
    private string _imageSum = "";

    /// <summary>The mask and version the image holds (written or read by this field): an unchanged mask is not encoded again.</summary>
    private int _savedMaskVersion = -1;
    private RenderTexture? _savedMask;
    private long _savedStamp;

    public void SaveTerrainData()
    {
        Debug.Log("Test13");
        if (!unlocked) return;
        bool imageWritten = SaveWorkedArea();
        SavePlants();
        string n = name;
        string file = FarmFile;
        SaveFile.Save("Terrain Stage" + n, stage, file);
        SaveFile.Save("Terrain Plant" + n, typeOfPlant, file);
        SaveFile.Save("Planted Plant" + n, plantPlanted, file);
        SaveFile.Save("Growed Plant" + n, plantGrowed, file);
        SaveFile.Save("Time Grow" + n, currentTimeGrowing, file);
        SaveFile.Save("Harvesting Percentage" + n, harvestingPercentage, file);
        SaveFile.Save("PlantSelected" + n, plantSelected, file);
        // Last, and in the same frame's write as the values above: the image these values go with.
        if (_imageSum.Length > 0) SaveFile.Save(ImageSumKey, _imageSum, file);
        // A new image is followed at once by the file naming it, so no second image can come between the two.
        if (imageWritten) SaveFileStore.Current.Keyed(file)?.Flush(force: true);
    }

    /// <summary>Writes the mask's image if it changed; true when a new image was written.</summary>
    private bool SaveWorkedArea()
    {
        if (_splatMap is null) return false;
        if (MaskHoldsImage()) return false;
        saveTex = toReadableTexture(_splatMap);
        return WriteWorkedArea();
    }

    /// <summary>Writes <see cref="saveTex"/> as the image of the current mask; a failed write is tried again at the next save.</summary>
    private bool WriteWorkedArea()
    {
        var sum = saveTex is null ? null : WorkedAreaImage.Save(saveTex, WorkedAreaFile);
        if (sum is null)
        {
            _savedMask = null;
            return false;
        }
        _imageSum = sum;
        RememberImageOf(_splatMap);
        return true;
    }

    private void RememberImageOf(RenderTexture? mask)
    {
        _savedMask = mask;
        _savedMaskVersion = mask?.Version ?? -1;
        _savedStamp = WorkedAreaImage.Stamp(WorkedAreaFile);
    }

    public void SavePlants()
    {
        if (!unlocked) return;
        plantIndex = new List<int>();
        plantStage = new List<int>();
        var grid = Grid;
        var list = grid?.plants ?? new List<GameObject>();
        foreach (var go in list)
        {
            var p = go.IsAlive() ? go.GetComponent<PlantManager>() : null;
            // A plant lost its manager or object: keep positions aligned with the list anyway.
            plantIndex.Add(p?.index ?? 0);
            plantStage.Add(p?.stage ?? 0);
        }
        string file = FarmFile;
        string key = PlantsKey;
        for (int i = 0; i < plantIndex.Count; i++)
        {
            SaveFile.Save(key + " Index_" + i, plantIndex[i], file);
            SaveFile.Save(key + " Stage_" + i, plantStage[i], file);
        }
        if (list.Count > 0) SaveFile.Save(key + " List", list.Count, file);
        if (plantIndex.Count > 0) SaveFile.Save(key + " Index", plantIndex.Count, file);
        if (plantStage.Count > 0) SaveFile.Save(key + " Stage", plantStage.Count, file);
    }

    internal void LoadTerrainData()
    {
        Debug.Log("Test14");
        _badInputReported = false;
        if (_splatMap is null) _splatMap = NewMask();
        // The worked-area image, when there is one, is decoded into this texture.
        if (saveTex is null || !saveTex.IsAlive()) saveTex = new Texture2D(_splatMap.width, _splatMap.height, TextureFormat.RGB24, false);
        string n = name;
        string file = FarmFile;

        // A reset has just written the image of this very mask: decoding it again would change nothing.
        if (MaskHoldsImage())
        {
            if (material.IsAlive()) material.SetTexture("_Splat", _splatMap);
        }
        else if (WorkedAreaImage.Exists(WorkedAreaFile))
        {
            var loadedSum = WorkedAreaImage.TryLoad(WorkedAreaFile, saveTex, SaveFile.Load(ImageSumKey, "", file));
            if (loadedSum is not null)
            {
                _imageSum = loadedSum;
                // Straight into the mask: a temporary of the image's size would keep another 16 MiB in the pool
                // for a copy that changes nothing (the blit resamples when the sizes differ).
                Graphics.Blit(saveTex, _splatMap);
                RememberReadableOf(_splatMap);
                if (material.IsAlive()) material.SetTexture("_Splat", _splatMap);
                RememberImageOf(_splatMap);
            }
            else
            {
                ReportBadInput($"worked-area image '{WorkedAreaFile}' could not be read");
            }
        }

        int loadedStage = SaveFile.Load("Terrain Stage" + n, stage, file);
        if (loadedStage < 0 || loadedStage > LastStage)
        {
            // Past the last stage the field wraps to 0, as a 90 % pass at stage 3 does; no tool could work stage 7.
            ReportBadInput($"stage {loadedStage} is outside 0-{LastStage}, read as 0");
            loadedStage = 0;
        }
        stage = loadedStage;
        plantPlanted = SaveFile.Load("Planted Plant" + n, plantPlanted, file);
        var crop = SaveFile.Load("Terrain Plant" + n, typeOfPlant, file);
        if (!Enum.IsDefined(crop))
        {
            ReportBadInput($"crop {(int)crop} is unknown, kept {typeOfPlant}");
            crop = typeOfPlant;
        }
        typeOfPlant = crop;
        plantGrowed = SaveFile.Load("Growed Plant" + n, plantGrowed, file);
        currentTimeGrowing = SaveFile.LoadAmount("Time Grow" + n, currentTimeGrowing, file);
        plantSelected = SaveFile.Load("PlantSelected" + n, plantSelected, file);

        StartCoroutine(LoadPlantss());
        CompleteLoad();
    }

    private IEnumerator LoadPlantss()
    {
        yield return new WaitForSecondsRealtime(PlantLoadDelay);
        LoadPlants();
        ResumeGrowth();
    }

    /// <summary>The last steps of every load: plant colliders, whether work may go on, the mask on the ground, the looks.</summary>
    private void CompleteLoad()
    {
        var grid = Grid;
        if (grid is not null)
        {
            foreach (var go in grid.plants)
            {
                if (!go.IsAlive()) continue;
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                // A plant that already has its manager keeps one: two would harvest it twice.
                if (go.GetComponent<PlantManager>() is null) go.AddComponent<PlantManager>();
            }
        }
        if (stage != 2) canContinue = true;
        else if (plantPlanted && plantGrowed) canContinue = true;
        else if (plantPlanted) canContinue = false;
        if (material.IsAlive()) material.SetTexture("_Splat", _splatMap);
        requiredPlug = stage;
        RefreshReadTexture();
        SetStageTexture();
    }

    public void LoadPlants()
    {
        plantIndex = new List<int>();
        plantStage = new List<int>();
        string file = FarmFile;
        string key = PlantsKey;
        var grid = Grid;
        if (grid is not null && SaveFile.KeyExists(key + " Index_" + 0, file))
            grid.CreateGrid(SaveFile.Load(key + " Index_" + 0, 0, file));
        if (grid is not null)
        {
            for (int i = 0; i < grid.plants.Count; i++)
            {
                int s = SaveFile.Load(key + " Stage_" + i, 0, file);
                if (s < 0 || s > PlantManager.Harvested)
                {
                    // Beyond harvested reads as harvested (it can't pay twice); below 0 as just sown.
                    ReportBadInput($"plant {i} stage {s} is outside 0-3, clamped");
                    s = Math.Clamp(s, 0, PlantManager.Harvested);
                }
                var go = grid.plants[i];
                var p = go.IsAlive() ? go.GetComponent<PlantManager>() : null;
                p?.ChangeStage(s);
            }
        }
        harvestingPercentage = SaveFile.LoadAmount("Harvesting Percentage" + name, harvestingPercentage, file);
        CountPlants();
    }

    public void ResetFarm()
    {
        Debug.Log("Test12");
        if (!unlocked) return;
        plantSelected = false;
        ReplaceMask();
        ClearReadable();
        WriteWorkedArea();

        if (referencePoint.IsAlive())
            for (int i = 0; i < referencePoint.childCount; i++) Destroy(referencePoint.GetChild(i).gameObject);
        var grid = Grid;
        if (grid is not null) grid.plants = new List<GameObject>();
        plantIndex = new List<int>();
        plantStage = new List<int>();

        SaveFile.DeleteFile(FarmFile);
        SaveTerrainData();
        LoadTerrainData();
        RetestTools();
    }

    private void OnApplicationQuit()
    {
        SaveTerrainData();
        SavePlants();
    }
}
