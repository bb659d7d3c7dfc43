using System.Numerics;
using Furrow.Engine;

namespace Orvanta.FarmData;

/// <summary>
/// The crop plants' looks, made from code: wheat, corn and sunflower each have a small look, a second look, a ripe
/// look and a harvested look (the plant's children 0 to 3). Every look is one to three parts, and every part of a
/// kind shares one mesh and one material, so a field of plants draws as a few instanced batches.
/// </summary>
public static class PlantLooks
{
    /// <summary>
    /// One piece of a look: a prism on a square base, <see cref="Bottom"/> wide at the ground and <see cref="Top"/>
    /// wide at <see cref="Height"/>, standing at <see cref="Base"/>, flattened along Z by <see cref="Depth"/> (1: square),
    /// leaning by <see cref="Tilt"/> degrees about X. Its lower half shows <see cref="Low"/>, its upper half
    /// <see cref="High"/>. Eight shared corners a piece: a field of 1,600 plants stays near 13,000 vertices, which
    /// is what keeps it cheap on a software rasteriser.
    /// </summary>
    private readonly record struct Piece(Color Low, Color High, float Height, float Bottom, float Top,
        Vector3 Base = default, float Depth = 1f, float Tilt = 0f);

    private static readonly Color Leaf = new(0.27f, 0.55f, 0.17f, 1f);
    private static readonly Color YoungLeaf = new(0.42f, 0.7f, 0.24f, 1f);
    private static readonly Color Straw = new(0.86f, 0.72f, 0.36f, 1f);
    private static readonly Color Ear = new(0.74f, 0.56f, 0.22f, 1f);
    private static readonly Color Stubble = new(0.78f, 0.68f, 0.45f, 1f);
    private static readonly Color DryStalk = new(0.62f, 0.55f, 0.3f, 1f);
    private static readonly Color Cob = new(0.95f, 0.8f, 0.25f, 1f);
    private static readonly Color Petal = new(1f, 0.82f, 0.1f, 1f);
    private static readonly Color Seeds = new(0.3f, 0.18f, 0.08f, 1f);

    /// <summary>Palette order: a piece's two colours must sit next to each other (straw and ear).</summary>
    private static readonly Color[] Palette = { YoungLeaf, Leaf, Straw, Ear, Stubble, DryStalk, Cob, Petal, Seeds };

    private static Piece[][] LooksOf(PlantManager.PlantType crop) => crop switch
    {
        PlantManager.PlantType.wheat => new[]
        {
            new[] { new Piece(YoungLeaf, YoungLeaf, 0.2f, 0.2f, 0.5f) },
            new[] { new Piece(Leaf, Leaf, 0.55f, 0.35f, 0.85f) },
            new[] { new Piece(Straw, Ear, 0.9f, 0.55f, 0.98f) },
            new[] { new Piece(Stubble, Stubble, 0.12f, 0.8f, 0.8f) },
        },
        PlantManager.PlantType.corn => new[]
        {
            new[] { new Piece(YoungLeaf, YoungLeaf, 0.35f, 0.05f, 0.35f, Depth: 0.3f) },
            new[] { new Piece(Leaf, Leaf, 1.2f, 0.12f, 0.02f), new Piece(Leaf, Leaf, 0.7f, 0.05f, 0.8f, new Vector3(0f, 0.3f, 0f), 0.15f) },
            new[] { new Piece(DryStalk, DryStalk, 2.0f, 0.14f, 0.03f), new Piece(DryStalk, DryStalk, 0.9f, 0.05f, 0.9f, new Vector3(0f, 0.5f, 0f), 0.15f) },
            new[] { new Piece(DryStalk, DryStalk, 0.3f, 0.1f, 0.08f) },
        },
        _ => new[]
        {
            new[] { new Piece(YoungLeaf, YoungLeaf, 0.3f, 0.05f, 0.3f, Depth: 0.3f) },
            new[] { new Piece(Leaf, Leaf, 1.1f, 0.1f, 0.05f), new Piece(Leaf, Leaf, 0.2f, 0.18f, 0.18f, new Vector3(0f, 1.0f, 0.05f), 0.6f) },
            new[] { new Piece(Leaf, Leaf, 1.7f, 0.12f, 0.06f), new Piece(Petal, Petal, 0.6f, 0.6f, 0.6f, new Vector3(0f, 1.3f, 0.08f), 0.12f) },
            new[] { new Piece(DryStalk, DryStalk, 0.4f, 0.1f, 0.08f) },
        },
    };

    // Building: one mesh per look, eight shared corners per piece.

    /// <summary>The texture coordinate of a colour's texel in the palette.</summary>
    private static float PaletteU(Color c) => (Array.IndexOf(Palette, c) + 0.5f) / Palette.Length;

    /// <summary>Corner i: bit 0 +X, bit 1 top, bit 2 +Z. Faces wound clockwise seen from outside.</summary>
    private static readonly int[] Faces =
    {
        0, 2, 3, 0, 3, 1, // -Z
        4, 5, 7, 4, 7, 6, // +Z
        0, 4, 6, 0, 6, 2, // -X
        1, 3, 7, 1, 7, 5, // +X
        2, 6, 7, 2, 7, 3, // top
        0, 1, 5, 0, 5, 4, // bottom
    };

    private static Mesh Build(string name, Piece[] pieces)
    {
        var v = new Vector3[8 * pieces.Length];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var t = new int[Faces.Length * pieces.Length];
        for (int p = 0; p < pieces.Length; p++)
        {
            var piece = pieces[p];
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, piece.Tilt * Mathf.Deg2Rad);
            for (int i = 0; i < 8; i++)
            {
                bool top = (i & 2) != 0;
                float half = (top ? piece.Top : piece.Bottom) * 0.5f;
                var corner = new Vector3((i & 1) != 0 ? half : -half, top ? piece.Height : 0f, ((i & 4) != 0 ? half : -half) * piece.Depth);
                v[p * 8 + i] = piece.Base + Vector3.Transform(corner, lean);
                // Mostly sideways: thin upright shapes read best lit from the side.
                var dir = new Vector3((i & 1) != 0 ? 1f : -1f, top ? 0.5f : -0.2f, (i & 4) != 0 ? 1f : -1f);
                n[p * 8 + i] = Vector3.Normalize(Vector3.Transform(dir, lean));
                // Low colour below the middle, high colour above (point sampling splits the palette step).
                float u0 = PaletteU(piece.Low), u1 = PaletteU(piece.High);
                uv[p * 8 + i] = new Vector2(top ? u1 : u0, 0.5f);
            }
            for (int i = 0; i < Faces.Length; i++) t[p * Faces.Length + i] = p * 8 + Faces[i];
        }
        var mesh = new Mesh(name);
        mesh.SetData(v, n, uv, t);
        return mesh;
    }

    /// <summary>The meshes of every look and the one plant material, made once per world and shared by every plant.</summary>
    private sealed class Shared
    {
        public readonly Dictionary<(PlantManager.PlantType, int), Mesh> meshes = new();
        public readonly Material material = PaletteMaterial();
    }

    private static Material PaletteMaterial()
    {
        var tex = new Texture2D(Palette.Length, 1, TextureFormat.RGB24, false) { name = "plant palette", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        for (int i = 0; i < Palette.Length; i++) tex.SetPixel(i, 0, Palette[i]);
        tex.Apply();
        return new Material(Shader.Find("Standard")) { name = "plants", mainTexture = tex, color = Color.white };
    }

    private static Shared Cache => World.Current.GetService(static () => new Shared());

    internal static Mesh MeshOf(PlantManager.PlantType crop, int look)
    {
        var meshes = Cache.meshes;
        if (meshes.TryGetValue((crop, look), out var got)) return got;
        var made = Build(crop + " look" + look, LooksOf(crop)[look]);
        meshes[(crop, look)] = made;
        return made;
    }

    /// <summary>Gives a plant object its four looks as children 0 to 3, the first one shown.</summary>
    public static void AddLooks(GameObject plant, PlantManager.PlantType crop)
    {
        var material = Cache.material;
        for (int s = 0; s < 4; s++)
        {
            var look = new GameObject("look" + s);
            look.transform.SetParent(plant.transform, false);
            look.AddComponent<MeshFilter>().sharedMesh = MeshOf(crop, s);
            look.AddComponent<MeshRenderer>().sharedMaterial = material;
            look.SetActive(s == 0);
        }
    }

    /// <summary>A plant template for the field's grid: looks, the plant's manager, its trigger; sunflowers turn to the camera.</summary>
    public static Prefab Template(PlantManager.PlantType crop) => new(crop.ToString(), root =>
    {
        AddLooks(root, crop);
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(0.8f, 1f, 0.8f);
        var pm = root.AddComponent<PlantManager>();
        pm.plantType = crop;
        pm.index = (int)crop;
        if (crop == PlantManager.PlantType.sunflower) root.AddComponent<LookAtCamera>().isPlant = true;
    });
}
