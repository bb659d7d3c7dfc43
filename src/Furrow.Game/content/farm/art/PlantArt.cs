using System.Numerics;
using Furrow.Engine;
using Orvanta.FarmData;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>
/// Crop plant templates by crop index (0 wheat, 1 corn, 2 sunflower). A plant covers one grid cell and has one
/// child per plant stage: sprouts, young plants, ripe crop, stubble. Every look is a shared model, so a full
/// field of plants draws as a few merged batches.
/// </summary>
internal static class PlantArt
{
    /// <summary>Side of the ground one plant covers, metres (the field's grid spacing).</summary>
    public const float Cell = 5f;

    public static Prefab[] Templates()
    {
        return
        [
            Template("Wheat plant", PlantManager.PlantType.wheat, 0, Wheat(1), Wheat(2)),
            Template("Corn plant", PlantManager.PlantType.corn, 1, Corn(false), Corn(true)),
            Template("Sunflower plant", PlantManager.PlantType.sunflower, 2, Sunflower(false), Sunflower(true)),
        ];
    }

    private static Prefab Template(string name, PlantManager.PlantType type, int index, Model young, Model ripe)
    {
        return new Prefab(name, root =>
        {
            // Centred in its cell: the grid places cells from the field's south-west corner.
            var looks = new[] { Sprouts(), young, ripe, Stubble() };
            var children = new GameObject?[looks.Length];
            for (int i = 0; i < looks.Length; i++)
                children[i] = looks[i].Place(root.transform, "Stage" + i, Vector3.Zero);
            var box = root.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, 1f, 0f);
            box.size = new Vector3(Cell * 0.8f, 2f, Cell * 0.8f);
            var plant = root.AddComponent<PlantManager>();
            plant.plantType = type;
            plant.index = index;
            plant.stageTex = children;
        });
    }

    /// <summary>Tufts on a 3 × 3 pattern inside the cell, jittered so neighbouring cells do not line up.</summary>
    private static IEnumerable<Vector3> Spots(int n, int seed)
    {
        var rng = new Random(seed);
        float step = Cell / n;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                yield return new Vector3(-Cell / 2f + step * (i + 0.5f) + ((float)rng.NextDouble() - 0.5f) * step * 0.4f, 0f,
                    -Cell / 2f + step * (j + 0.5f) + ((float)rng.NextDouble() - 0.5f) * step * 0.4f);
    }

    private static Model Sprouts() => FarmPalette.Current.Model("Plant sprouts", m =>
    {
        foreach (var p in Spots(4, 1)) m.Cone(Sprout, p, 0.45f, 0.35f, slices: 4);
        return m;
    });

    private static Model Stubble() => FarmPalette.Current.Model("Plant stubble", m =>
    {
        m.Box(FarmPalette.Stubble, new(0f, 0.06f, 0f), new(Cell * 0.96f, 0.12f, Cell * 0.96f));
        foreach (var p in Spots(3, 2)) m.Box(FarmPalette.Stubble, p + new Vector3(0f, 0.15f, 0f), new(0.9f, 0.3f, 0.3f));
        return m;
    });

    /// <summary>Wheat: a dense stand; stage 1 green and knee high, stage 2 golden with ears.</summary>
    private static Model Wheat(int stage) => FarmPalette.Current.Model("Wheat " + stage, m =>
    {
        bool ripe = stage == 2;
        float h = ripe ? 1.0f : 0.6f;
        var c = ripe ? FarmPalette.Wheat : Stalk;
        m.Box(c, new(0f, h / 2f, 0f), new(Cell * 0.98f, h, Cell * 0.98f));
        foreach (var p in Spots(4, 3 + stage))
            m.Ball(ripe ? new Color(0.95f, 0.82f, 0.42f, 1f) : Sprout, p + new Vector3(0f, h, 0f), new(1.1f, 0.35f, 1.1f), slices: 6, stacks: 3);
        return m;
    });

    /// <summary>Corn: tall stalks with leaves; ripe ones dry and carry cobs.</summary>
    private static Model Corn(bool ripe) => FarmPalette.Current.Model(ripe ? "Corn ripe" : "Corn young", m =>
    {
        float h = ripe ? 2.6f : 1.4f;
        var leaf = ripe ? new Color(0.72f, 0.66f, 0.34f, 1f) : Sprout;
        foreach (var p in Spots(3, 5))
        {
            m.Box(Stalk, p + new Vector3(0f, h / 2f, 0f), new(0.12f, h, 0.12f))
             .Box(leaf, p + new Vector3(0f, h * 0.55f, 0f), new(1.3f, 0.05f, 0.3f), new(0f, 30f, 20f))
             .Box(leaf, p + new Vector3(0f, h * 0.8f, 0f), new(0.3f, 0.05f, 1.2f), new(15f, -20f, 0f))
             .Cone(leaf, p + new Vector3(0f, h, 0f), 0.3f, 0.5f, slices: 4);
            if (ripe) m.Cylinder(FarmPalette.Corn, p + new Vector3(0.14f, h * 0.62f, 0f), 0.16f, 0.45f, new(0f, 0f, -20f), slices: 6);
        }
        return m;
    });

    /// <summary>Sunflowers: stalks with leaves; ripe heads face the south with golden petals.</summary>
    private static Model Sunflower(bool ripe) => FarmPalette.Current.Model(ripe ? "Sunflower ripe" : "Sunflower young", m =>
    {
        float h = ripe ? 2.1f : 1.1f;
        foreach (var p in Spots(3, 7))
        {
            m.Box(Stalk, p + new Vector3(0f, h / 2f, 0f), new(0.12f, h, 0.12f))
             .Box(Sprout, p + new Vector3(0f, h * 0.5f, 0f), new(0.9f, 0.05f, 0.5f), new(0f, 40f, 10f));
            if (ripe)
                m.Cylinder(Petal, p + new Vector3(0f, h, -0.1f), 0.95f, 0.08f, new(-70f, 0f, 0f), slices: 10)
                 .Cylinder(SunflowerSeed, p + new Vector3(0f, h, -0.15f), 0.55f, 0.1f, new(-70f, 0f, 0f), slices: 8);
            else
                m.Ball(Sprout, p + new Vector3(0f, h, 0f), new(0.35f, 0.3f, 0.35f), slices: 5, stacks: 3);
        }
        return m;
    });
}
