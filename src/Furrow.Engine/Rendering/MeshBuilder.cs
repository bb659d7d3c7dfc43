/*
 * Generates the vertices, normals, texture coordinates and triangle indices of each primitive
 * shape. Build makes a fresh builder, runs one shape method that appends to the shared lists, then
 * passes the arrays to Mesh.SetData. Shape methods may emit triangles in either winding, because
 * FacedTriangles turns them at the end by comparing each with its vertex normals.
 * Mesh.GetPrimitive calls Build under its lock, then caches the result and marks it read-only,
 * which has to come after SetData since that refuses a read-only mesh.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Builds the primitive meshes. Every triangle is turned to face along its vertex normals.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The three vertex lists grow together through Vertex, so one index addresses a position, its
    /// normal and its texture coordinate.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public static Mesh Build(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            // Each face gets its own four vertices, 24 in all, because a corner shared by three
            // faces could hold only one normal and the edges would shade as rounded.
            case PrimitiveType.Cube:
                b.Quad(new(-0.5f, -0.5f, -0.5f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
                b.Quad(new(0.5f, -0.5f, 0.5f), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
                b.Quad(new(0.5f, -0.5f, -0.5f), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
                b.Quad(new(-0.5f, -0.5f, 0.5f), -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
                b.Quad(new(-0.5f, 0.5f, -0.5f), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
                b.Quad(new(-0.5f, -0.5f, 0.5f), Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY);
                break;
            case PrimitiveType.Quad:
                b.Quad(new(-0.5f, -0.5f, 0f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
                break;
            case PrimitiveType.Plane:
                b.Grid(10f, 10);
                break;
            case PrimitiveType.Sphere:
                b.Sphere(0.5f, 24, 16, 0f);
                break;
            case PrimitiveType.Capsule:
                // The same sphere with its halves moved 0.5 up and down: radius 0.5 plus 0.5 puts
                // the poles at y = 1 and y = -1, a total height of 2.
                b.Sphere(0.5f, 24, 16, 0.5f);
                break;
            case PrimitiveType.Cylinder:
                b.Cylinder(0.5f, 1f, 24);
                break;
        }
        var m = new Mesh(type.ToString());
        // An enum value without a case above reaches this point with empty lists and yields an
        // empty mesh.
        m.SetData(b._v.ToArray(), b._n.ToArray(), b._uv.ToArray(), b.FacedTriangles());
        return m;
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _uv.Add(uv);
        return _v.Count - 1;
    }

    private void Tri(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>
    /// The edges eu and ev span the face from corner, with u along eu and v along ev. The normal is
    /// passed in, not computed, and it decides the final winding.
    /// </summary>
    private void Quad(Vector3 corner, Vector3 eu, Vector3 ev, Vector3 normal)
    {
        int a = Vertex(corner, normal, new(0, 0));
        int b = Vertex(corner + eu, normal, new(1, 0));
        int c = Vertex(corner + ev, normal, new(0, 1));
        int d = Vertex(corner + eu + ev, normal, new(1, 1));
        Tri(a, c, d); Tri(a, d, b);
    }

    /// <summary>A flat square in XZ facing +Y; uv (0, 0) at the −X −Z corner, u along +X, v along +Z.</summary>
    private void Grid(float size, int cells)
    {
        // There is one more vertex than cells along each side: 10 cells need 11 x 11 = 121
        // vertices. Taking first from the current count keeps the indices right if the lists
        // already hold vertices.
        int row = cells + 1, first = _v.Count;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float u = (float)i / cells, v = (float)j / cells;
                Vertex(new((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new(u, v));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = first + j * row + i;
                Tri(a, a + row, a + row + 1); Tri(a, a + row + 1, a + 1);
            }
    }

    /// <summary>A UV sphere; with <paramref name="stretch"/> above 0 the halves move apart into a capsule.</summary>
    private void Sphere(float r, int slices, int stacks, float stretch)
    {
        int first = _v.Count;
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            // The last column repeats the position of the first so that u can end at 1; sharing
            // the vertices would squeeze the whole texture backwards into the final slice.
            for (int i = 0; i <= slices; i++)
            {
                float th = 2f * MathF.PI * i / slices;
                var n = new Vector3(ring * MathF.Cos(th), y, ring * MathF.Sin(th));
                // Doubling j avoids integer halving. With 16 stacks, rows 0 to 7 move up, row 8
                // stays at y = 0 and rows 9 to 16 move down. The normals ignore the shift.
                var p = n * r + new Vector3(0, j * 2 < stacks ? stretch : j * 2 > stacks ? -stretch : 0f, 0);
                Vertex(p, n, new((float)i / slices, 1f - (float)j / stacks));
            }
        }
        int rowLen = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = first + j * rowLen + i, b = a + rowLen;
                // All vertices of a pole row coincide, so one triangle of each cell there would
                // have no area. The two tests drop it, leaving 24 * 15 * 2 = 720 triangles for 24
                // slices and 16 stacks.
                if (j > 0) Tri(a, a + 1, b + 1);
                if (j < stacks - 1) Tri(a, b + 1, b);
            }
    }

    private void Cylinder(float r, float halfHeight, int slices)
    {
        int first = _v.Count;
        for (int i = 0; i <= slices; i++)
        {
            float th = 2f * MathF.PI * i / slices;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            Vertex(n * r + new Vector3(0, -halfHeight, 0), n, new((float)i / slices, 0));
            Vertex(n * r + new Vector3(0, halfHeight, 0), n, new((float)i / slices, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            // Vertices alternate bottom and top, so a and a + 1 are one column and a + 2 and a + 3
            // the next.
            int a = first + i * 2;
            Tri(a, a + 1, a + 3); Tri(a, a + 3, a + 2);
        }
        // The caps repeat the rim positions with vertical normals, since the side's vertices point
        // outwards; this keeps the rim a hard edge.
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = Vertex(new(0, side * halfHeight, 0), n, new(0.5f, 0.5f));
            int ringStart = _v.Count;
            for (int i = 0; i <= slices; i++)
            {
                float th = 2f * MathF.PI * i / slices;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                Vertex(new(c * r, side * halfHeight, s * r), n, new(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            // Both caps use the same order, which faces -Y. It already suits the bottom cap, and
            // FacedTriangles swaps the top one.
            for (int i = 0; i < slices; i++) Tri(centre, ringStart + i, ringStart + i + 1);
        }
    }

    /// <summary>Orders each triangle clockwise seen from the side its normals point to.</summary>
    private int[] FacedTriangles()
    {
        var t = _t.ToArray();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = _v[t[i]], b = _v[t[i + 1]], c = _v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var want = _n[t[i]] + _n[t[i + 1]] + _n[t[i + 2]];
            // Only the sign matters, so neither vector is normalised. For a top cap triangle, face
            // points to -Y and want to +Y, the dot product is negative, and swapping two corners
            // reverses the winding. A zero product leaves the order alone.
            if (Vector3.Dot(face, want) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        return t;
    }
}
