using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>A baked model: one mesh per material. Every copy placed shares the same meshes and materials.</summary>
internal sealed class Model
{
    public readonly string Name;
    public readonly (Mesh Mesh, Material Material)[] Parts;

    public Model(string name, (Mesh, Material)[] parts)
    {
        Name = name;
        Parts = parts;
    }

    /// <summary>Places a copy under <paramref name="parent"/> (or at the root) at a local position and heading.</summary>
    public GameObject Place(Transform? parent, string name, Vector3 position, float yaw = 0f, float scale = 1f)
    {
        var root = new GameObject(name);
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        root.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
        if (scale != 1f) root.transform.localScale = new Vector3(scale);
        AddTo(root);
        return root;
    }

    /// <summary>Adds the model's meshes to an existing object: on the object itself when there is one part, else one child per part.</summary>
    public void AddTo(GameObject go)
    {
        if (Parts.Length == 1)
        {
            Draw(go, Parts[0]);
            return;
        }
        foreach (var part in Parts)
        {
            var child = new GameObject(part.Material.name);
            child.transform.SetParent(go.transform, false);
            Draw(child, part);
        }
    }

    private static void Draw(GameObject go, (Mesh Mesh, Material Material) part)
    {
        go.AddComponent<MeshFilter>().sharedMesh = part.Mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = part.Material;
    }
}

internal static class ModelBounds
{
    /// <summary>Gives <paramref name="go"/> a solid box around the model's meshes (buildings, trunks stand in the way).</summary>
    public static BoxCollider Solid(this Model model, GameObject go, float shrink = 1f)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, _) in model.Parts)
        {
            min = Vector3.Min(min, mesh.boundsMin);
            max = Vector3.Max(max, mesh.boundsMax);
        }
        var box = go.AddComponent<BoxCollider>();
        box.center = (min + max) / 2f;
        box.size = (max - min) * shrink;
        return box;
    }
}
