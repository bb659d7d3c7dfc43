using Furrow.Engine;

/// <summary>Places houses and special structures next to roads, picking each model by weight.</summary>
public class StructureManager : Behaviour
{
    public StructureTemplateWeighted[] houseTemplates = Array.Empty<StructureTemplateWeighted>();
    public StructureTemplateWeighted[] specialTemplates = Array.Empty<StructureTemplateWeighted>();
    public PlacementManager? placementManager;

    private float[] houseWeights = Array.Empty<float>();
    private float[] specialWeights = Array.Empty<float>();

    /// <summary>Hears every refusal with the line that was logged (the town shows it on screen).</summary>
    public Action<string>? onPlacementRefused;

    /// <summary>Hears every placement: the cell, its type and the index of the template chosen (the town saves them).</summary>
    public Action<Vector3Int, CellType, int>? onPlaced;

    /// <summary>A number in the closed range [min, max]; tests pin it.</summary>
    internal Func<float, float, float> randomRange = ClosedRandom.Range;

    private void Start()
    {
        houseWeights = houseTemplates.Select(template => template.weight).ToArray();
        specialWeights = specialTemplates.Select(template => template.weight).ToArray();
    }

    public void PlaceHouse(Vector3Int position) => Place(position, houseTemplates, houseWeights, CellType.Structure);

    public void PlaceSpecial(Vector3Int position) => Place(position, specialTemplates, specialWeights, CellType.SpecialStructure);

    private void Place(Vector3Int position, StructureTemplateWeighted[] templates, float[] weights, CellType type)
    {
        if (!CheckPositionBeforePlacement(position)) return;
        if (templates.Length == 0 || !placementManager.IsAlive()) return;
        int index = GetRandomWeightedIndex(weights);
        placementManager.PlaceObjectOnTheMap(position, templates[index].modelTemplate, type);
        if (AudioPlayer.instance.IsAlive()) AudioPlayer.instance.PlayPlacementSound();
        onPlaced?.Invoke(position, type, index);
    }

    /// <summary>Puts back a saved house or special with the template it had; false when the cell or index no longer fits.</summary>
    public bool Restore(Vector3Int position, CellType type, int index)
    {
        var templates = type == CellType.SpecialStructure ? specialTemplates : type == CellType.Structure ? houseTemplates : null;
        if (templates is null || index < 0 || index >= templates.Length || !placementManager.IsAlive()) return false;
        if (!placementManager.CheckIfPositionInBound(position) || !placementManager.CheckIfPositionIsFree(position)) return false;
        placementManager.PlaceObjectOnTheMap(position, templates[index].modelTemplate, type);
        return true;
    }

    internal bool CheckPositionBeforePlacement(Vector3Int position)
    {
        string? why = WhyNotPlaceable(position);
        return why is null || Refuse(why);
    }

    /// <summary>Why a house or special cannot go here, or null when it can (nothing is logged).</summary>
    public string? WhyNotPlaceable(Vector3Int position)
    {
        if (!placementManager.IsAlive()) return "No placement area";
        if (!placementManager.CheckIfPositionInBound(position)) return "This position is out of bounds";
        if (!placementManager.CheckIfPositionIsFree(position)) return "This position is not EMPTY";
        if (placementManager.GetNeighboursOfTypeFor(position, CellType.Road).Count <= 0) return "Must be placed near a road";
        return null;
    }

    private bool Refuse(string reason)
    {
        Debug.Log(reason);
        onPlacementRefused?.Invoke(reason);
        return false;
    }

    internal int GetRandomWeightedIndex(float[] weights)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++) sum += weights[i];
        return IndexForRoll(weights, randomRange(0f, sum));
    }

    /// <summary>The first index whose span [s, s + weight) holds the roll; 0 when none does (a roll of exactly the total).</summary>
    internal static int IndexForRoll(float[] weights, float randomValue)
    {
        float tempSum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (randomValue >= tempSum && randomValue < tempSum + weights[i]) return i;
            tempSum += weights[i];
        }
        return 0;
    }
}

/// <summary>Uniform numbers with both ends reachable, as placement weights expect.</summary>
internal static class ClosedRandom
{
    private const int Steps = 1 << 24;

    public static float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps from min to max inclusive.
        float t = Random.Shared.Next(Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }
}
