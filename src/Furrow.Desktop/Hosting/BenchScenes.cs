using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Town;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Scenes only the benchmark visits: the town filled to the edges, and a field of 20,000 still boxes of which
/// about 2,000 are in view (with its twin holding only those 2,000, to show what the others cost).
/// </summary>
internal static class BenchScenes
{
    public const string TownBuilt = "TownBuilt";
    public const string StaticField = "BenchStatic20k";
    public const string StaticInView = "BenchStatic2k";

    private const int Columns = 200, Rows = 100;
    private const float Spacing = 2.4f;
    private const float CameraHeight = 69f;
    // What a 60° camera at that height sees of the ground at 16:9, around the middle of the field.
    private const float ViewHalfX = 71f, ViewHalfZ = 40f;

    public static void Register()
    {
        SceneManager.Register(StaticField, () => BuildField(onlyInView: false));
        SceneManager.Register(StaticInView, () => BuildField(onlyInView: true));
    }

    public static bool IsBenchOnly(string name) => name == TownBuilt;

    /// <summary>The registered scene a bench scene loads (the filled town is the town, filled once it is up).</summary>
    public static string Loaded(string benchScene) => benchScene == TownBuilt ? TownScene.Name : benchScene;

    /// <summary>Work a bench scene does once its own start-up is over; false (and why) when it could not.</summary>
    public static bool Prepare(string benchScene, out string? problem)
    {
        problem = null;
        if (benchScene != TownBuilt) return true;
        var placement = EngineObject.FindObjectOfType<global::PlacementManager>();
        var structures = EngineObject.FindObjectOfType<global::StructureManager>();
        if (placement is null || structures is null) { problem = "the town has no placement area"; return false; }
        FillTown(placement, structures);
        return true;
    }

    /// <summary>A road along every third row, a house on every other free cell (each one next to a road).</summary>
    private static void FillTown(global::PlacementManager placement, global::StructureManager structures)
    {
        var across = Mathf.Euler(0f, 90f, 0f);
        for (int z = 0; z < placement.height; z++)
            for (int x = 0; x < placement.width; x++)
            {
                var p = new Vector3Int(x, 0, z);
                if (!placement.CheckIfPositionIsFree(p)) continue;
                if (z % 3 == 1)
                {
                    placement.PlaceObjectOnTheMap(p, TownModels.RoadStraight, global::CellType.Road);
                    placement.ModifyStructureModel(p, TownModels.RoadStraight, across);
                }
            }
        for (int z = 0; z < placement.height; z++)
            for (int x = 0; x < placement.width; x++)
            {
                var p = new Vector3Int(x, 0, z);
                if (placement.CheckIfPositionIsFree(p)) structures.PlaceHouse(p);
            }
    }

    private static IEnumerable<float> BuildField(bool onlyInView)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 500f;
        cam.transform.position = new Vector3(0f, CameraHeight, 0f);
        cam.transform.rotation = Mathf.Euler(90f, 0f, 0f);
        yield return 0.2f;

        // Eight paints, a material of its own for each box: batching has to see through the copies.
        Color[] colours =
        [
            new(0.8f, 0.4f, 0.4f, 1f), new(0.8f, 0.6f, 0.4f, 1f), new(0.8f, 0.8f, 0.4f, 1f), new(0.4f, 0.8f, 0.4f, 1f),
            new(0.4f, 0.8f, 0.8f, 1f), new(0.4f, 0.4f, 0.8f, 1f), new(0.6f, 0.4f, 0.8f, 1f), new(0.8f, 0.4f, 0.8f, 1f),
        ];
        var root = new GameObject("Field");
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                float x = (c - Columns / 2f + 0.5f) * Spacing, z = (r - Rows / 2f + 0.5f) * Spacing;
                if (onlyInView && (MathF.Abs(x) > ViewHalfX || MathF.Abs(z) > ViewHalfZ)) continue;
                var material = new Material(Shader.Find("Standard")) { color = colours[(r * 7 + c * 3) % colours.Length] };
                var box = Primitives.Create(PrimitiveType.Cube, "Box", material, withCollider: false);
                box.transform.SetParent(root.transform, false);
                box.transform.localPosition = new Vector3(x, 0.5f, z);
                box.transform.localScale = new Vector3(1.2f, 1f + (r + c) % 3 * 0.5f, 1.2f);
            }
            if (r % 10 == 9) yield return 0.2f + 0.8f * r / Rows;
        }
        yield return 1f;
    }
}
