using System.Numerics;

namespace Furrow.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// Triangles with positions, normals and texture coordinates, clockwise seen from outside (the left-handed
/// convention; the back end's axis flip makes them counter-clockwise for the GPU). <see cref="Version"/> bumps when the arrays are replaced.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public int Version { get; private set; }

    /// <summary>Set on the shared primitives: editing them would change every object that draws one.</summary>
    public bool isReadOnly { get; internal set; }

    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 boundsCenter => (boundsMin + boundsMax) * 0.5f;
    public Vector3 boundsSize => boundsMax - boundsMin;

    public Mesh(string name = "Mesh") { this.name = name; }

    public Vector3[] vertices
    {
        get => _vertices;
        set { Guard(); _vertices = value ?? []; RecalculateBounds(); Version++; }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { Guard(); _normals = value ?? []; Version++; }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { Guard(); _uv = value ?? []; Version++; }
    }

    public int[] triangles
    {
        get => _triangles;
        set
        {
            Guard();
            value ??= [];
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {_vertices.Length} vertices");
            _triangles = value;
            Version++;
        }
    }

    public int vertexCount => _vertices.Length;

    private void Guard()
    {
        if (isReadOnly) throw new InvalidOperationException($"mesh '{name}' is a shared primitive; copy it before editing");
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        Vector3 mn = _vertices[0], mx = _vertices[0];
        foreach (var v in _vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn; boundsMax = mx;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise-from-outside winding in a left-handed frame: this cross product points outwards.
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        normals = n;
    }

    /// <summary>A writable copy (of a shared primitive, say).</summary>
    public Mesh Clone(string? newName = null)
    {
        var m = new Mesh(newName ?? name);
        m._vertices = (Vector3[])_vertices.Clone();
        m._normals = (Vector3[])_normals.Clone();
        m._uv = (Vector2[])_uv.Clone();
        m._triangles = (int[])_triangles.Clone();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Sets all arrays at once (no per-array checks in between).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        Guard();
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        this.triangles = triangles;
        RecalculateBounds();
    }

    // Primitives -------------------------------------------------------------------------------

    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();

    /// <summary>The shared, read-only mesh of a primitive. Sizes: cube 1, plane 10 × 10 (XZ, facing +Y), quad 1 × 1 (XY, facing −Z), sphere diameter 1, cylinder diameter 1 and height 2, capsule diameter 1 and height 2.</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (s_primitives)
        {
            if (s_primitives.TryGetValue(type, out var m)) return m;
            m = MeshBuilder.Build(type);
            m.isReadOnly = true;
            s_primitives[type] = m;
            return m;
        }
    }
}
