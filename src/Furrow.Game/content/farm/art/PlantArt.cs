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

    // Looks are rows of boxes across the cell (a cell is 5 m of a drilled field): few vertices per plant, since a
    // full field is hundreds of plants and every vertex is processed each frame.

    /// <summary>Rows along Z, <paramref name="rows"/> of them evenly across the cell.</summary>
    private static ModelBuilder Rows(ModelBuilder m, Color c, int rows, float width, float height, float lift = 0f, float length = Cell)
    {
        float step = Cell / rows;
        for (int i = 0; i < rows; i++)
            m.Box(c, new(-Cell / 2f + step * (i + 0.5f), lift + height / 2f, 0f), new(width, height, length));
        return m;
    }

    private static Model Sprouts() => FarmPalette.Current.Model("Plant sprouts", m => Rows(m, Sprout, 5, 0.35f, 0.25f));

    private static Model Stubble() => FarmPalette.Current.Model("Plant stubble", m =>
        Rows(m.Box(FarmPalette.Stubble, new(0f, 0.05f, 0f), new(Cell, 0.1f, Cell)), new Color(0.62f, 0.55f, 0.32f, 1f), 5, 0.3f, 0.25f));

    /// <summary>Wheat: a dense stand; stage 1 green and knee high, stage 2 golden with lighter ears on top.</summary>
    private static Model Wheat(int stage) => FarmPalette.Current.Model("Wheat " + stage, m =>
    {
        bool ripe = stage == 2;
        float h = ripe ? 1.0f : 0.6f;
        m.Box(ripe ? FarmPalette.Wheat : Stalk, new(0f, h / 2f, 0f), new(Cell, h, Cell));
        return Rows(m, ripe ? new Color(0.96f, 0.85f, 0.48f, 1f) : Sprout, 5, 0.45f, 0.12f, h);
    });

    /// <summary>Corn: three tall rows of stalks with leaves; ripe ones dry, with a band of cobs and tassels.</summary>
    private static Model Corn(bool ripe) => FarmPalette.Current.Model(ripe ? "Corn ripe" : "Corn young", m =>
    {
        float h = ripe ? 2.6f : 1.4f;
        var leaf = ripe ? new Color(0.72f, 0.66f, 0.34f, 1f) : Sprout;
        Rows(m, Stalk, 3, 0.5f, h);
        Rows(m, leaf, 3, 1.1f, h * 0.35f, h * 0.45f, Cell * 0.96f);
        if (ripe) Rows(Rows(m, FarmPalette.Corn, 3, 0.7f, 0.3f, h * 0.55f, Cell * 0.9f), leaf, 3, 0.25f, 0.35f, h);
        return m;
    });

    /// <summary>Sunflowers: three rows of stalks; ripe rows carry a band of golden heads with dark middles facing south.</summary>
    private static Model Sunflower(bool ripe) => FarmPalette.Current.Model(ripe ? "Sunflower ripe" : "Sunflower young", m =>
    {
        float h = ripe ? 2.1f : 1.1f;
        Rows(m, Stalk, 3, 0.25f, h);
        Rows(m, ripe ? Stalk : Sprout, 3, 0.9f, 0.4f, h * 0.4f, Cell * 0.96f);
        if (ripe)
        {
            Rows(m, Petal, 3, 0.9f, 0.9f, h - 0.45f, Cell * 0.98f);
            // The dark seed middles, seen from above as a band on top of the petals, broken into heads.
            float step = Cell / 3f;
            for (int i = 0; i < 3; i++)
                for (int k = 0; k < 3; k++)
                    m.Box(SunflowerSeed, new(-Cell / 2f + step * (i + 0.5f), h + 0.47f, -Cell / 3f + k * Cell / 3f), new(0.5f, 0.06f, 0.9f));
        }
        return m;
    });
}
