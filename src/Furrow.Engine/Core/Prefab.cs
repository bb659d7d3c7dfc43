using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A named template of an object tree. <see cref="Instantiate(Transform?)"/> builds a fresh copy, parents it
/// keeping the template's local placement, and only then wakes it (Awake/OnEnable in creation order).
/// </summary>
public sealed class Prefab : EngineObject
{
    private readonly Action<GameObject> _build;

    /// <param name="name">Name of the root of every copy.</param>
    /// <param name="build">Fills a fresh root object: components, children, placement.</param>
    public Prefab(string name, Action<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public GameObject Instantiate(Transform? parent = null) => Build(parent, null, null);

    public GameObject Instantiate(Transform? parent, Vector3 position, Quaternion rotation) => Build(parent, position, rotation);

    private GameObject Build(Transform? parent, Vector3? worldPosition, Quaternion? worldRotation)
    {
        var w = World.Current;
        var batch = new List<Component>();
        var outer = w.SwapBatch(batch);
        GameObject root;
        try
        {
            root = new GameObject(name);
            _build(root);
            if (parent is not null && parent.IsAlive()) root.transform.SetParent(parent, worldPositionStays: false);
            if (worldPosition is { } p) root.transform.position = p;
            if (worldRotation is { } r) root.transform.rotation = r;
            foreach (var go in Descendants(root)) go.InitHierarchyState();
        }
        finally
        {
            w.SwapBatch(outer);
        }
        // Inside a scene build or another template, the outer batch wakes everything together.
        if (outer is not null)
        {
            outer.AddRange(batch);
        }
        else
        {
            w.WakeAll(batch);
        }
        return root;
    }

    private static IEnumerable<GameObject> Descendants(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.transform.childCount; i++)
            foreach (var d in Descendants(go.transform.GetChild(i).gameObject)) yield return d;
    }
}
