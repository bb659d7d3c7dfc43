/*
 * Turns engine meshes into raylib meshes by two separate routes. TryGet serves single meshes: it
 * calls Upload when the stored version differs from the mesh's, and the cache owns that copy until
 * Sweep, Dispose or a newer version unloads it. BuildMerged bakes a whole chunk into one mesh that
 * the cache never records; Batcher keeps the result and unloads it. Both routes use 16-bit indices
 * while the vertex count allows, and otherwise write one vertex per triangle corner.
 */
using System.Runtime.InteropServices;
using EngineMesh = Furrow.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>The GPU copy of each engine mesh, uploaded once and again when its version changes.</summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
    }

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get a copy each. The key
    /// keeps the engine mesh reachable until Sweep or Dispose removes it.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// False means there is nothing to draw. An empty result is stored with its version too, so it
    /// is not retried until the mesh changes. The returned struct shares its buffers with the entry
    /// and goes stale once a later call uploads a newer version.
    /// </summary>
    public bool TryGet(EngineMesh mesh, out RlMesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            if (e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
        }
        gpu = e.Gpu;
        return gpu.VaoId != 0 && (gpu.VertexCount > 0);
    }

    /// <summary>Vertices stay in the engine's local space: the model matrix carries the one flip into raylib's frame.</summary>
    private static unsafe RlMesh Upload(EngineMesh m)
    {
        var verts = m.vertices;
        var tris = m.triangles;
        // The default mesh has a VaoId of 0, which TryGet reports as false and every unload check
        // skips.
        if (verts.Length == 0 || tris.Length < 3) return default;
        var normals = m.normals;
        var uv = m.uv;
        bool indexed = verts.Length <= ushort.MaxValue;
        // Past 65,535 vertices a ushort cannot address them all, so triangles are unrolled: 70,000
        // vertices with 300,001 indices give n = 300,000, the odd index dropped, and 100,000
        // triangles.
        int n = indexed ? verts.Length : tris.Length - tris.Length % 3;
        // The arrays come from raylib's own allocator because UnloadMesh frees them with it.
        var g = new RlMesh
        {
            VertexCount = n,
            TriangleCount = indexed ? tris.Length / 3 : n / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
        };
        for (int i = 0; i < n; i++)
        {
            int s = indexed ? i : tris[i];
            var v = verts[s];
            g.Vertices[i * 3] = v.X; g.Vertices[i * 3 + 1] = v.Y; g.Vertices[i * 3 + 2] = v.Z;
            // Normals and texture coordinates may be missing or shorter than the vertices; the
            // gaps get straight up and (0, 0).
            var nn = s < normals.Length ? normals[s] : System.Numerics.Vector3.UnitY;
            g.Normals[i * 3] = nn.X; g.Normals[i * 3 + 1] = nn.Y; g.Normals[i * 3 + 2] = nn.Z;
            var t = s < uv.Length ? uv[s] : System.Numerics.Vector2.Zero;
            g.TexCoords[i * 2] = t.X; g.TexCoords[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            int count = tris.Length - tris.Length % 3;
            g.TriangleCount = count / 3;
            g.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int i = 0; i < count; i++) g.Indices[i] = (ushort)tris[i];
        }
        Raylib.UploadMesh(ref g, false);
        return g;
    }

    /// <summary>
    /// Members of a chunk baked into raylib's world frame, one after another, each part's colour in its vertex
    /// colours (indexed while the vertices fit in 16 bits).
    /// </summary>
    public static unsafe RlMesh BuildMerged(List<Batcher.Entry> members)
    {
        long vertsTotal = 0, indexTotal = 0;
        foreach (var e in members)
        {
            int per = e.Mesh!.triangles.Length - e.Mesh.triangles.Length % 3;
            vertsTotal += e.Mesh.vertices.Length;
            indexTotal += per;
        }
        bool indexed = vertsTotal <= ushort.MaxValue;
        long n = indexed ? vertsTotal : indexTotal;
        // The cap keeps the byte sizes and the int offsets below in range: 134,217,727 vertices at
        // 12 bytes each still fit a uint.
        if (indexTotal == 0 || n == 0 || n > int.MaxValue / 16) return default;
        var g = new RlMesh
        {
            VertexCount = (int)n,
            TriangleCount = (int)(indexTotal / 3),
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
        };
        if (indexed) g.Indices = (ushort*)Raylib.MemAlloc((uint)(indexTotal * sizeof(ushort)));
        int o = 0, k = 0;
        foreach (var member in members)
        {
            var m = member.Mesh!;
            var verts = m.vertices;
            var tris = m.triangles;
            var normals = m.normals;
            var uv = m.uv;
            int per = tris.Length - tris.Length % 3;
            int perVerts = indexed ? verts.Length : per;
            // World applies first, then the flip, so the merged mesh needs no matrix per member.
            var model = member.World * RaylibSpace.Flip;
            var c = RaylibSpace.Color(member.State.Colour);
            int baseVertex = o;
            for (int i = 0; i < perVerts; i++, o++)
            {
                int s = indexed ? i : tris[i];
                var p = System.Numerics.Vector3.Transform(verts[s], model);
                // Normalised again because scale in the matrix changes a normal's length.
                var nn = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.TransformNormal(s < normals.Length ? normals[s] : System.Numerics.Vector3.UnitY, model));
                var t = s < uv.Length ? uv[s] : System.Numerics.Vector2.Zero;
                g.Vertices[o * 3] = p.X; g.Vertices[o * 3 + 1] = p.Y; g.Vertices[o * 3 + 2] = p.Z;
                g.Normals[o * 3] = nn.X; g.Normals[o * 3 + 1] = nn.Y; g.Normals[o * 3 + 2] = nn.Z;
                g.TexCoords[o * 2] = t.X; g.TexCoords[o * 2 + 1] = t.Y;
                g.Colors[o * 4] = c.R; g.Colors[o * 4 + 1] = c.G; g.Colors[o * 4 + 2] = c.B; g.Colors[o * 4 + 3] = c.A;
            }
            // Indices count from the member's own first vertex, so they shift by what came before:
            // after a 24-vertex member, index 5 becomes 29.
            if (indexed) for (int i = 0; i < per; i++) g.Indices[k++] = (ushort)(baseVertex + tris[i]);
        }
        Raylib.UploadMesh(ref g, false);
        return g;
    }

    /// <summary>Lets go of meshes whose engine object is gone.</summary>
    public void Sweep()
    {
        List<EngineMesh>? dead = null;
        foreach (var (m, _) in _meshes) if (m.IsDestroyed) (dead ??= new()).Add(m);
        if (dead is null) return;
        foreach (var m in dead)
        {
            if (_meshes[m].Gpu.VaoId != 0) Raylib.UnloadMesh(_meshes[m].Gpu);
            _meshes.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
        _meshes.Clear();
    }
}
