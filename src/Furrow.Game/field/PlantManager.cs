/*
 * Keeps a plant's visible child and its two harvest flags in step with its stage. Awake looks for
 * the field among the parents and applies the starting stage; after that the field's growth steps
 * and the harvest contact move the plant on through ChangeStage.
 */
using Furrow.Engine;

namespace Orvanta.FarmData;

/// <summary>One crop plant: its crop, its stage look (one child per stage) and whether it is ripe or harvested.</summary>
public partial class PlantManager : Behaviour
{
    public enum PlantType { wheat = 0, corn = 1, sunflower = 2 }

    /// <summary>Plant stages: 0 and 1 growing, 2 ripe, 3 harvested.</summary>
    public const int Ripe = 2;
    public const int Harvested = 3;

    public PlantType plantType;
    public int index;
    public Texture? mapTexure;
    public Pamint? farm;
    public bool isReadyToCollect;
    public bool collected;
    public int stage;
    public GameObject?[] stageTex = Array.Empty<GameObject?>();
    private GameObject? currentTex;

    private void Awake()
    {
        currentTex = stageTex.Length > 0 ? stageTex[0] : null;
        farm = GetComponentInParent<Pamint>();
        ChangeStage(stage);
    }

    /// <summary>
    /// Hides the children before showing one, so a stage without a child of that index leaves the
    /// plant invisible, and a value outside 0 to 3 leaves both flags as they were. Stage 2 shows
    /// the third child.
    /// </summary>
    public void ChangeStage(int newstage)
    {
        stage = newstage;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        if (newstage >= 0 && newstage < t.childCount) t.GetChild(newstage).gameObject.SetActive(true);
        switch (newstage)
        {
            case 0:
            case 1:
                isReadyToCollect = false;
                collected = false;
                break;
            case Ripe:
                isReadyToCollect = true;
                collected = false;
                break;
            case Harvested:
                isReadyToCollect = false;
                collected = true;
                break;
        }
    }
}
