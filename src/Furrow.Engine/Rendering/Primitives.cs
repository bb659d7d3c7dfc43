namespace Furrow.Engine;

/// <summary>Builds simple objects: a mesh filter with a primitive mesh and a renderer with the default material.</summary>
public static class Primitives
{
    private static Material? s_default;

    /// <summary>The white "Standard" material new primitives share.</summary>
    public static Material DefaultMaterial => s_default.IsAlive() ? s_default : s_default = new Material(Shader.Find("Standard")) { name = "Default-Material" };

    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null, bool withCollider = true)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? DefaultMaterial;
        if (withCollider) PhysicsSetup.AddPrimitiveCollider(go, type);
        return go;
    }
}
