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
    /// <summary>One coloured piece of a look: thin boxes merged into one mesh.</summary>
    private sealed record Part(string Name, Color Colour, Box[] Boxes);

    /// <summary>
    /// A box of the given size whose base sits at <see cref="Base"/>: rolled about the forward axis, leant by
    /// tilt, then turned by yaw (degrees).
    /// </summary>
    private readonly record struct Box(Vector3 Base, Vector3 Size, float Yaw = 0f, float Tilt = 0f, float Roll = 0f);

    private static readonly Color Leaf = new(0.27f, 0.55f, 0.17f, 1f);
    private static readonly Color YoungLeaf = new(0.42f, 0.7f, 0.24f, 1f);
    private static readonly Color Straw = new(0.86f, 0.72f, 0.36f, 1f);
    private static readonly Color Ear = new(0.74f, 0.56f, 0.22f, 1f);
    private static readonly Color Stubble = new(0.78f, 0.68f, 0.45f, 1f);
    private static readonly Color DryStalk = new(0.62f, 0.55f, 0.3f, 1f);
    private static readonly Color Cob = new(0.95f, 0.8f, 0.25f, 1f);
    private static readonly Color Petal = new(1f, 0.82f, 0.1f, 1f);
    private static readonly Color Seeds = new(0.3f, 0.18f, 0.08f, 1f);

    private static Part[][] LooksOf(PlantManager.PlantType crop) => crop switch
    {
        PlantManager.PlantType.wheat => new[]
        {
            new[] { new Part("blades", YoungLeaf, Tuft(5, 0.22f, 0.04f, 0.12f, 18f)) },
            new[] { new Part("blades", Leaf, Tuft(7, 0.5f, 0.05f, 0.18f, 14f)) },
            new[] { new Part("stalks", Straw, Tuft(7, 0.85f, 0.035f, 0.2f, 8f)), new Part("ears", Ear, Ears(7, 0.85f, 0.2f, 8f)) },
            new[] { new Part("stubble", Stubble, Tuft(9, 0.1f, 0.04f, 0.22f, 4f)) },
        },
        PlantManager.PlantType.corn => new[]
        {
            new[] { new Part("shoot", YoungLeaf, Stalk(0.3f, 0.05f, 2, 0.2f)) },
            new[] { new Part("plant", Leaf, Stalk(1.2f, 0.07f, 4, 0.5f)) },
            new[] { new Part("plant", DryStalk, Stalk(2.0f, 0.08f, 6, 0.6f)), new Part("cobs", Cob, Cobs()) },
            new[] { new Part("stump", DryStalk, new[] { new Box(Vector3.Zero, new Vector3(0.09f, 0.3f, 0.09f)) }) },
        },
        _ => new[]
        {
            new[] { new Part("shoot", YoungLeaf, Stalk(0.3f, 0.05f, 2, 0.18f)) },
            new[] { new Part("plant", Leaf, Stalk(1.1f, 0.07f, 4, 0.4f)), new Part("bud", Leaf, Head(1.1f, 0.12f)) },
            new[] { new Part("plant", Leaf, Stalk(1.7f, 0.08f, 4, 0.45f)), new Part("petals", Petal, Petals(1.7f)), new Part("seeds", Seeds, Head(1.7f, 0.22f)) },
            new[] { new Part("stump", DryStalk, new[] { new Box(Vector3.Zero, new Vector3(0.1f, 0.4f, 0.1f)) }) },
        },
    };

    // Shapes. Angles spread by a fixed rule, so every plant of a kind shares one mesh.

    private static Box[] Tuft(int n, float height, float width, float spread, float lean)
    {
        var boxes = new Box[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 137.5f;
            float r = spread * (0.3f + 0.7f * ((i * 7) % n) / n);
            var at = new Vector3(MathF.Sin(a * Mathf.Deg2Rad) * r, 0f, MathF.Cos(a * Mathf.Deg2Rad) * r);
            boxes[i] = new Box(at, new Vector3(width, height * (0.8f + 0.2f * (i % 3) / 2f), width * 0.5f), a, lean);
        }
        return boxes;
    }

    private static Box[] Ears(int n, float height, float spread, float lean)
    {
        var boxes = new Box[n];
        var stalks = Tuft(n, height, 0.035f, spread, lean);
        for (int i = 0; i < n; i++)
        {
            var s = stalks[i];
            // The ear sits on top of its leaning stalk.
            var top = s.Base + Vector3.Transform(new Vector3(0f, s.Size.Y, 0f), Turn(s));
            boxes[i] = new Box(top - new Vector3(0f, 0.02f, 0f), new Vector3(0.07f, 0.16f, 0.05f), s.Yaw, s.Tilt);
        }
        return boxes;
    }

    private static Box[] Stalk(float height, float thickness, int leaves, float leafLength)
    {
        var boxes = new List<Box> { new(Vector3.Zero, new Vector3(thickness, height, thickness)) };
        for (int i = 0; i < leaves; i++)
        {
            float y = height * (0.15f + 0.7f * i / Math.Max(1, leaves));
            boxes.Add(new Box(new Vector3(0f, y, 0f), new Vector3(0.08f, leafLength, 0.015f), i * 160f, 55f));
        }
        return boxes.ToArray();
    }

    private static Box[] Cobs() => new[]
    {
        new Box(new Vector3(0.06f, 0.9f, 0f), new Vector3(0.09f, 0.28f, 0.09f), 90f, 20f),
        new Box(new Vector3(-0.06f, 1.25f, 0f), new Vector3(0.09f, 0.25f, 0.09f), 270f, 20f),
    };

    /// <summary>The flower head faces +Z (towards whoever it looks at): a flat square just in front of the stalk top.</summary>
    private static Box[] Head(float height, float size)
        => new[] { new Box(new Vector3(0f, height - size * 0.5f, 0.06f), new Vector3(size, size, 0.06f)) };

    /// <summary>Eight petals round the head, each a flat box in the head's plane leaning out from the centre.</summary>
    private static Box[] Petals(float height)
    {
        var boxes = new Box[8];
        var centre = new Vector3(0f, height - 0.11f, 0.05f);
        for (int i = 0; i < 8; i++)
        {
            boxes[i] = new Box(centre, new Vector3(0.1f, 0.2f, 0.03f), Roll: i * 45f);
        }
        return boxes;
    }

    private static Quaternion Turn(Box b) => Quaternion.CreateFromYawPitchRoll(b.Yaw * Mathf.Deg2Rad, b.Tilt * Mathf.Deg2Rad, b.Roll * Mathf.Deg2Rad);

    // Building: one mesh per part, from the unit cube's faces (so the winding and normals are the engine's own).

    private static Mesh Build(string name, Box[] boxes)
    {
        var cube = Mesh.GetPrimitive(PrimitiveType.Cube);
        var cv = cube.vertices;
        var cn = cube.normals;
        var cu = cube.uv;
        var ct = cube.triangles;
        var v = new Vector3[cv.Length * boxes.Length];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var t = new int[ct.Length * boxes.Length];
        for (int b = 0; b < boxes.Length; b++)
        {
            var box = boxes[b];
            var rot = Turn(box);
            int o = b * cv.Length;
            for (int i = 0; i < cv.Length; i++)
            {
                // The cube spans -0.5..0.5: lift it so its base is at the box's base.
                var local = (cv[i] + new Vector3(0f, 0.5f, 0f)) * box.Size;
                v[o + i] = box.Base + Vector3.Transform(local, rot);
                n[o + i] = Vector3.Normalize(Vector3.Transform(cn[i], rot));
                uv[o + i] = cu[i];
            }
            for (int i = 0; i < ct.Length; i++) t[b * ct.Length + i] = o + ct[i];
        }
        var mesh = new Mesh(name);
        mesh.SetData(v, n, uv, t);
        return mesh;
    }

    /// <summary>Meshes and materials of every look, made once per world and shared by every plant.</summary>
    private sealed class Shared
    {
        public readonly Dictionary<(PlantManager.PlantType, int, int), (Mesh Mesh, Material Material)> parts = new();
    }

    private static Shared Cache => World.Current.GetService(static () => new Shared());

    private static (Mesh, Material) PartOf(PlantManager.PlantType crop, int look, int part)
    {
        var cache = Cache.parts;
        if (cache.TryGetValue((crop, look, part), out var got)) return got;
        var p = LooksOf(crop)[look][part];
        var made = (Build(crop + " " + p.Name + look, p.Boxes), new Material(Shader.Find("Standard")) { name = crop + " " + p.Name + look, color = p.Colour });
        cache[(crop, look, part)] = made;
        return made;
    }

    /// <summary>Gives a plant object its four looks as children 0 to 3, the first one shown.</summary>
    public static void AddLooks(GameObject plant, PlantManager.PlantType crop)
    {
        var looks = LooksOf(crop);
        for (int s = 0; s < looks.Length; s++)
        {
            var look = new GameObject("look" + s);
            look.transform.SetParent(plant.transform, false);
            for (int p = 0; p < looks[s].Length; p++)
            {
                var (mesh, material) = PartOf(crop, s, p);
                var part = new GameObject(looks[s][p].Name);
                part.transform.SetParent(look.transform, false);
                part.AddComponent<MeshFilter>().sharedMesh = mesh;
                part.AddComponent<MeshRenderer>().sharedMaterial = material;
            }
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
