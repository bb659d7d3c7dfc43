using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>
/// Bakes many copies of still models (trees, bushes, rocks) into one mesh per material per square of the map,
/// so hundreds of trees cost a few dozen draws. Colliders stay separate: add them to the placements' own objects.
/// </summary>
internal sealed class StaticBatch
{
    private readonly float _tile;
    private readonly Dictionary<((int, int) Tile, Material Material), Parts> _parts = new();

    private sealed class Parts
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();
    }

    public StaticBatch(float tile) => _tile = tile;

    public int Placed { get; private set; }

    public void Add(Model model, Vector3 position, float yaw = 0f, float scale = 1f)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(position);
        var tile = ((int)MathF.Floor(position.X / _tile), (int)MathF.Floor(position.Z / _tile));
        foreach (var (mesh, material) in model.Parts)
        {
            if (!_parts.TryGetValue((tile, material), out var p)) _parts[(tile, material)] = p = new Parts();
            int first = p.V.Count;
            foreach (var v in mesh.vertices) p.V.Add(Vector3.Transform(v, m));
            foreach (var n in mesh.normals) p.N.Add(Vector3.Normalize(Vector3.TransformNormal(n, m)));
            p.Uv.AddRange(mesh.uv);
            foreach (var t in mesh.triangles) p.T.Add(first + t);
        }
        Placed++;
    }

    /// <summary>
    /// Adds a copy and returns an empty object standing where it was placed (named, for colliders and finds); its
    /// looks come with the bake.
    /// </summary>
    public GameObject Place(Model model, Transform parent, string name, Vector3 at, float yaw = 0f, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
        if (scale != 1f) go.transform.localScale = new Vector3(scale);
        Add(model, go.transform.position, yaw, scale);
        return go;
    }

    /// <summary>One object per square and material under <paramref name="parent"/>.</summary>
    public void Bake(Transform parent, string name)
    {
        foreach (var ((tile, material), p) in _parts)
        {
            var mesh = new Mesh($"{name} {tile.Item1},{tile.Item2} {material.name}");
            mesh.SetData(p.V.ToArray(), p.N.ToArray(), p.Uv.ToArray(), p.T.ToArray());
            var go = new GameObject(mesh.name);
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        _parts.Clear();
    }
}
