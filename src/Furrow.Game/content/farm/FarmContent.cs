using Furrow.Engine;
using Furrow.Game.Content.Farm.Art;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// The farm's world: what the gameplay scene holds (fields, fleet, point sites) and the two map scenes added to
/// it ("Map0": terrain, roads and farmyard; "Map0_B": scenery). Positions come from <see cref="FarmLayout"/>.
/// </summary>
public static class FarmContent
{
    public const string MapName = "Map0";
    public const string SceneryName = "Map0_B";

    /// <summary>Builds the gameplay scene's world objects into <paramref name="world"/>, yielding progress.</summary>
    public static IEnumerable<float> BuildGameplayWorld(FarmWorld world)
    {
        var icons = FarmFields.StageIcons();
        Texture?[] looks = [GroundArt.Meadow(), GroundArt.Ploughed(), GroundArt.Cultivated()];
        Prefab?[] plants = PlantArt.Templates();
        yield return 0.1f;
        for (int i = 0; i < FarmLayout.Fields.Length; i++)
        {
            world.Fields.Add(FarmFields.Build(FarmLayout.Fields[i], icons, looks, plants));
            yield return 0.1f + 0.4f * (i + 1) / FarmLayout.Fields.Length;
        }
        FarmFleet.Build(world);
        yield return 0.8f;
        FarmSites.Build(world);
        yield return 1f;
    }

    private static bool s_registered;

    /// <summary>Registers the two map scenes that the gameplay scene adds (once per process).</summary>
    public static void RegisterMaps()
    {
        if (s_registered) return;
        s_registered = true;
        SceneManager.Register(MapName, FarmMaps.BuildMap);
        SceneManager.Register(SceneryName, FarmMaps.BuildScenery);
    }
}
