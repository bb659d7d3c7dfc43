using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Vehicles;

/// <summary>
/// The pieces every procedural model is made of: shared paints (one material per colour, so the renderer draws
/// equal parts together), parts placed on a parent, wheels, and flat slabs on the ground.
/// </summary>
public static class ModelParts
{
    private static readonly Dictionary<Color, Material> s_paints = new();

    static ModelParts()
    {
        World.WorldReset += _ => { lock (s_paints) s_paints.Clear(); };
    }

    /// <summary>
    /// The shared material of this colour (made again when destroyed). Never change it: a part that changes
    /// colour or texture at run time takes a material of its own.
    /// </summary>
    public static Material Paint(Color c)
    {
        lock (s_paints)
        {
            if (s_paints.TryGetValue(c, out var m) && m.IsAlive()) return m;
            return s_paints[c] = new Material(Shader.Find("Standard")) { name = $"Paint {c.r:0.00} {c.g:0.00} {c.b:0.00}", color = c };
        }
    }

    /// <summary>A primitive without collider on <paramref name="parent"/>, at a local place, size and turn.</summary>
    public static GameObject Part(Transform parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material m, Vector3? euler = null)
    {
        var go = Primitives.Create(type, name, m, withCollider: false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        if (euler is { } e) go.transform.localRotation = Mathf.Euler(e);
        return go;
    }

    /// <summary>A wheel: a cylinder on its side across the vehicle.</summary>
    public static GameObject Wheel(Transform parent, string name, Vector3 at, float diameter, float width, Material tyre)
        => Part(parent, name, PrimitiveType.Cylinder, at, new Vector3(diameter, width * 0.5f, diameter), tyre, new Vector3(0f, 0f, 90f));

    /// <summary>A flat box standing free in the world (a road, a pad, a field's ground).</summary>
    public static GameObject Flat(string name, Vector3 at, Vector3 size, Material m)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, m, withCollider: false);
        go.transform.position = at;
        go.transform.localScale = size;
        return go;
    }
}
