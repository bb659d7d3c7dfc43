namespace Orvanta.NewFarmSystem;

/// <summary>The paint-kit farms' key in the settings store (one stage for all of them).</summary>
public static class SaveFarmKeys
{
    public static string Stage = "FarmStage";
}
