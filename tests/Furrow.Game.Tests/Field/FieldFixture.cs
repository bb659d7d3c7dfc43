/*
 * Builds a field for the tests and gives them shortcuts to its mask, plants and files. Create puts
 * the objects together without waking them; Build does the same inside the host, so values set
 * through configure are in place before the field loads. Paint and Plants need a field that is
 * already awake, since they use the mask and plant list of the running field.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;
using Furrow.Facilities.Navigation;
using Orvanta.FarmData;

namespace Furrow.Game.Tests.Field;

/// <summary>A field object as the map scene lays it out, with plant templates whose looks are children 0 to 3.</summary>
internal static class FieldFixture
{
    /// <summary>
    /// All texels of the square mask. 90 % of them is 943,718.4, which rounds up to the constant
    /// below; one texel fewer would still be short.
    /// </summary>
    public const int Mask = Pamint.MaskSize * Pamint.MaskSize;

    /// <summary>Red texels needed for 90 %: 943,719 of 1,048,576.</summary>
    public const int NinetyPercent = 943_719;

    public static Prefab PlantTemplate(int index, PlantManager.PlantType kind) => new("plant" + index, root =>
    {
        var looks = new GameObject?[4];
        for (int s = 0; s < 4; s++)
        {
            var look = new GameObject("look" + s);
            look.transform.SetParent(root.transform, false);
            looks[s] = look;
        }
        root.transform.localPosition = new Vector3(1f, 0f, 2f);
        var pm = root.AddComponent<PlantManager>();
        pm.index = index;
        pm.plantType = kind;
        pm.stageTex = looks;
    });

    /// <summary>
    /// column times rows is the number of plants: the default 2 × 3 gives the 6 that the save tests
    /// count.
    /// </summary>
    public static Pamint Build(EngineHost host, string name = "Field1", bool unlocked = true, int stage = 0,
        int column = 2, int rows = 3, Action<Pamint>? configure = null)
        => host.Build(() => Create(name, unlocked, stage, column, rows, configure));

    /// <summary>The field's objects, not yet woken: for a scene builder, or inside <see cref="EngineHost.Build{T}"/>.</summary>
    public static Pamint Create(string name = "Field1", bool unlocked = true, int stage = 0,
        int column = 2, int rows = 3, Action<Pamint>? configure = null)
    {
        var go = new GameObject(name) { tag = "farm" };
        go.transform.position = new Vector3(100f, 0f, 50f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        go.AddComponent<CreatePlants>();
        var f = go.AddComponent<Pamint>();
        // Plants hang below this point, so its child count shows whether a reset has removed them.
        var reference = Child(go, "referencePoint");
        var gps = Child(go, "gps");
        gps.AddComponent<MapMarker>();
        Child(go, "ground");
        f.referencePoint = reference.transform;
        f.gpsObject = gps;
        f.unlocked = unlocked;
        f.readyToWork = true;
        // Only a starting value: a usable stage in the field's save file replaces it on load.
        f.stage = stage;
        f.column = column;
        f.rows = rows;
        f.stageSprites = Enumerable.Range(0, 5).Select(i => new Sprite("icon" + i)).ToArray<Sprite?>();
        f.stagesImage = Enumerable.Range(0, 3).Select(i => (Texture?)Texture2D.Solid("ground" + i, new Color32((byte)i, 0, 0, 255))).ToArray();
        f.material = new Material((Shader?)null);
        // A template's index must equal its place here, because that number is passed to
        // CreateGrid and saved for each plant: 1 gives corn, also after a restart.
        f.plantTemplates = new Prefab?[]
        {
            PlantTemplate(0, PlantManager.PlantType.wheat),
            PlantTemplate(1, PlantManager.PlantType.corn),
            PlantTemplate(2, PlantManager.PlantType.sunflower),
        };
        // Runs last, so a test can override anything set above.
        configure?.Invoke(f);
        return f;

        static GameObject Child(GameObject parent, string n)
        {
            var c = new GameObject(n);
            c.transform.SetParent(parent.transform, false);
            return c;
        }
    }

    /// <summary>Paints the first <paramref name="count"/> texels of the mask pure red, row by row from the bottom.</summary>
    public static void Paint(Pamint f, int count)
    {
        // For 943,719 texels and a width of 1024 this fills 921 full rows and 615 texels of the
        // next. Red is only added, so a smaller count later changes nothing. A count of the whole
        // mask leaves rest at 0, which skips a row outside it.
        var mask = f._splatMap!;
        int full = count / mask.width, rest = count % mask.width;
        if (full > 0) mask.Fill(new RectInt(0, 0, mask.width, full), new Color(1f, 0f, 0f, 1f));
        if (rest > 0) mask.Fill(new RectInt(0, full, rest, 1), new Color(1f, 0f, 0f, 1f));
    }

    /// <summary>
    /// Entries that are no longer alive are dropped before their component is read. List order is
    /// kept, as tests compare plants by position.
    /// </summary>
    public static List<PlantManager> Plants(Pamint f)
        => f.GetComponent<CreatePlants>()!.plants.Where(p => p.IsAlive()).Select(p => p.GetComponent<PlantManager>()!).ToList();

    /// <summary>A copy of the data folder's files (the lock left out) in a new folder, added to <paramref name="folders"/> for clean-up.</summary>
    public static string CopyOfFolder(string from, List<string> folders)
    {
        var keep = Path.Combine(Path.GetTempPath(), "furrow-field-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(keep);
        // Listed before the copying starts, so the folder is cleaned up even if a copy fails.
        folders.Add(keep);
        foreach (var f in Directory.GetFiles(from))
            if (!f.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)));
        return keep;
    }
}
