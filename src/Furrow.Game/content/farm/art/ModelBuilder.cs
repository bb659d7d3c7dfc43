using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>
/// Gathers the parts of one model (boxes, cylinders, cones, balls, roof prisms) and bakes them into one mesh per
/// material. A tractor body is then four meshes, not forty objects; copies of a model share its meshes, so the
/// renderer draws them instanced or merged.
/// </summary>
internal sealed class ModelBuilder
{
    private sealed class Buffer
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> T = new();
    }

    private readonly Dictionary<Material, Buffer> _parts = new();
    private readonly List<Material> _order = new();
    private readonly FarmPalette _palette = FarmPalette.Current;

    public ModelBuilder Box(Color c, Vector3 centre, Vector3 size, Vector3? euler = null)
        => Box(_palette.Paint(c), centre, size, euler);

    /// <summary>A box in a given material (sign faces: every face shows the whole picture).</summary>
    public ModelBuilder Box(Material mat, Vector3 centre, Vector3 size, Vector3? euler = null)
    {
        var m = Place(centre, size, euler);
        var b = Target(mat);
        Face(b, m, new(-0.5f, -0.5f, -0.5f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(b, m, new(0.5f, -0.5f, 0.5f), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, m, new(0.5f, -0.5f, -0.5f), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(b, m, new(-0.5f, -0.5f, 0.5f), -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        Face(b, m, new(-0.5f, 0.5f, -0.5f), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, m, new(-0.5f, -0.5f, 0.5f), Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY);
        return this;
    }

    /// <summary>A cylinder along local Y of the given diameter and length, turned by <paramref name="euler"/>.</summary>
    public ModelBuilder Cylinder(Color c, Vector3 centre, float diameter, float length, Vector3? euler = null, int slices = 12)
        => Lathe(c, centre, new Vector3(diameter, length, diameter), euler, slices, topRadius: 0.5f);

    /// <summary>A cylinder lying along local X (wheels, rollers, logs across).</summary>
    public ModelBuilder CylinderX(Color c, Vector3 centre, float diameter, float length, int slices = 12)
        => Cylinder(c, centre, diameter, length, new Vector3(0f, 0f, 90f), slices);

    /// <summary>A cylinder lying along local Z (pipes, logs along).</summary>
    public ModelBuilder CylinderZ(Color c, Vector3 centre, float diameter, float length, int slices = 12)
        => Cylinder(c, centre, diameter, length, new Vector3(90f, 0f, 0f), slices);

    /// <summary>A cone standing on its base centre.</summary>
    public ModelBuilder Cone(Color c, Vector3 baseCentre, float diameter, float height, int slices = 8, Vector3? euler = null)
        => Lathe(c, baseCentre + new Vector3(0f, height / 2f, 0f), new Vector3(diameter, height, diameter), euler, slices, topRadius: 0f);

    /// <summary>A low ball (crowns, bushes, heaps) of the given size.</summary>
    public ModelBuilder Ball(Color c, Vector3 centre, Vector3 size, int slices = 10, int stacks = 6)
    {
        var m = Place(centre, size, null);
        var b = Target(c);
        int first = b.V.Count;
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks;
            for (int i = 0; i <= slices; i++)
            {
                float th = 2f * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Vertex(b, m, n * 0.5f, n, new((float)i / slices, (float)j / stacks));
            }
        }
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = first + j * row + i;
                Tri(b, a, a + 1, a + row + 1);
                Tri(b, a, a + row + 1, a + row);
            }
        return this;
    }

    /// <summary>A roof prism: triangle across X (width) and Y (height), running along Z (length), base at the centre's Y.</summary>
    public ModelBuilder Prism(Color c, Vector3 baseCentre, Vector3 size, Vector3? euler = null)
    {
        var m = Place(baseCentre, size, euler);
        var b = Target(c);
        var l = new Vector3(-0.5f, 0f, 0f);
        var r = new Vector3(0.5f, 0f, 0f);
        var top = new Vector3(0f, 1f, 0f);
        var back = new Vector3(0f, 0f, -0.5f);
        var front = new Vector3(0f, 0f, 0.5f);
        // Slopes (normals from the scaled shape so they light right on flat and steep roofs alike).
        Quad(b, m, l + back, top + back, top + front, l + front);
        Quad(b, m, r + back, r + front, top + front, top + back);
        Quad(b, m, l + back, l + front, r + front, r + back);
        Triangle(b, m, l + back, r + back, top + back);
        Triangle(b, m, l + front, top + front, r + front);
        return this;
    }

    /// <summary>Bakes the gathered parts: one mesh per material, in the order the materials were first used.</summary>
    public Model Build(string name)
    {
        var parts = new List<(Mesh, Material)>();
        foreach (var mat in _order)
        {
            var b = _parts[mat];
            var mesh = new Mesh(name + " " + mat.name);
            mesh.SetData(b.V.ToArray(), b.N.ToArray(), b.Uv.ToArray(), Faced(b));
            parts.Add((mesh, mat));
        }
        return new Model(name, parts.ToArray());
    }

    // -------------------------------------------------------------------------------------------------

    private Buffer Target(Color c) => Target(_palette.Paint(c));

    private Buffer Target(Material mat)
    {
        if (!_parts.TryGetValue(mat, out var b))
        {
            _parts[mat] = b = new Buffer();
            _order.Add(mat);
        }
        return b;
    }

    private static Matrix4x4 Place(Vector3 centre, Vector3 size, Vector3? euler)
    {
        var rot = euler is { } e ? Matrix4x4.CreateFromQuaternion(Mathf.Euler(e)) : Matrix4x4.Identity;
        return Matrix4x4.CreateScale(size) * rot * Matrix4x4.CreateTranslation(centre);
    }

    private static void Vertex(Buffer b, Matrix4x4 m, Vector3 p, Vector3 n, Vector2 uv)
    {
        b.V.Add(Vector3.Transform(p, m));
        // Normals go through the inverse transpose so that squashed shapes still light correctly.
        Matrix4x4.Invert(m, out var inv);
        var wn = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
        b.N.Add(wn.LengthSquared() > 0f ? Vector3.Normalize(wn) : Vector3.UnitY);
        b.Uv.Add(uv);
    }

    private static void Tri(Buffer b, int i, int j, int k) { b.T.Add(i); b.T.Add(j); b.T.Add(k); }

    private static void Face(Buffer b, Matrix4x4 m, Vector3 corner, Vector3 eu, Vector3 ev, Vector3 normal)
    {
        int a = b.V.Count;
        Vertex(b, m, corner, normal, new(0, 0));
        Vertex(b, m, corner + eu, normal, new(1, 0));
        Vertex(b, m, corner + ev, normal, new(0, 1));
        Vertex(b, m, corner + eu + ev, normal, new(1, 1));
        Tri(b, a, a + 2, a + 3);
        Tri(b, a, a + 3, a + 1);
    }

    /// <summary>A flat quad given by four corners in order; its normal comes from the transformed corners.</summary>
    private static void Quad(Buffer b, Matrix4x4 m, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var w0 = Vector3.Transform(p0, m); var w1 = Vector3.Transform(p1, m); var w2 = Vector3.Transform(p2, m); var w3 = Vector3.Transform(p3, m);
        var n = Outward(Vector3.Normalize(Vector3.Cross(w1 - w0, w2 - w0)), (w0 + w2) * 0.5f, m);
        int a = b.V.Count;
        foreach (var (w, uv) in new[] { (w0, new Vector2(0, 0)), (w1, new Vector2(1, 0)), (w2, new Vector2(1, 1)), (w3, new Vector2(0, 1)) })
        {
            b.V.Add(w); b.N.Add(n); b.Uv.Add(uv);
        }
        Tri(b, a, a + 1, a + 2);
        Tri(b, a, a + 2, a + 3);
    }

    private static void Triangle(Buffer b, Matrix4x4 m, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var w0 = Vector3.Transform(p0, m); var w1 = Vector3.Transform(p1, m); var w2 = Vector3.Transform(p2, m);
        var n = Outward(Vector3.Normalize(Vector3.Cross(w1 - w0, w2 - w0)), (w0 + w1 + w2) / 3f, m);
        int a = b.V.Count;
        b.V.Add(w0); b.V.Add(w1); b.V.Add(w2);
        b.N.Add(n); b.N.Add(n); b.N.Add(n);
        b.Uv.Add(new(0, 0)); b.Uv.Add(new(1, 0)); b.Uv.Add(new(0.5f, 1));
        Tri(b, a, a + 1, a + 2);
    }

    /// <summary>Turns a face normal to point away from the shape's middle (the prism's centroid).</summary>
    private static Vector3 Outward(Vector3 n, Vector3 faceCentre, Matrix4x4 m)
    {
        var middle = Vector3.Transform(new Vector3(0f, 1f / 3f, 0f), m);
        return Vector3.Dot(n, faceCentre - middle) < 0f ? -n : n;
    }

    /// <summary>A solid of revolution about local Y, unit height, radius 0.5 at the bottom and <paramref name="topRadius"/> at the top.</summary>
    private ModelBuilder Lathe(Color c, Vector3 centre, Vector3 size, Vector3? euler, int slices, float topRadius)
    {
        var m = Place(centre, size, euler);
        var b = Target(c);
        int first = b.V.Count;
        float slope = 0.5f - topRadius; // outward lean of the side per unit height
        for (int i = 0; i <= slices; i++)
        {
            float th = 2f * MathF.PI * i / slices;
            var dir = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            Vertex(b, m, dir * 0.5f + new Vector3(0f, -0.5f, 0f), n, new((float)i / slices, 0));
            Vertex(b, m, dir * topRadius + new Vector3(0f, 0.5f, 0f), n, new((float)i / slices, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            int a = first + i * 2;
            Tri(b, a, a + 1, a + 3);
            Tri(b, a, a + 3, a + 2);
        }
        foreach (float side in topRadius > 0f ? new[] { -1f, 1f } : new[] { -1f })
        {
            float r = side > 0f ? topRadius : 0.5f;
            var n = new Vector3(0f, side, 0f);
            int centreIndex = b.V.Count;
            Vertex(b, m, new(0f, side * 0.5f, 0f), n, new(0.5f, 0.5f));
            for (int i = 0; i <= slices; i++)
            {
                float th = 2f * MathF.PI * i / slices;
                Vertex(b, m, new(MathF.Cos(th) * r, side * 0.5f, MathF.Sin(th) * r), n, new(0.5f, 0.5f));
            }
            for (int i = 0; i < slices; i++) Tri(b, centreIndex, centreIndex + 1 + i, centreIndex + 2 + i);
        }
        return this;
    }

    /// <summary>Orders each triangle clockwise seen from the side its normals point to, as the engine's meshes are.</summary>
    private static int[] Faced(Buffer b)
    {
        var t = b.T.ToArray();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 p = b.V[t[i]], q = b.V[t[i + 1]], r = b.V[t[i + 2]];
            var face = Vector3.Cross(q - p, r - p);
            var want = b.N[t[i]] + b.N[t[i + 1]] + b.N[t[i + 2]];
            if (Vector3.Dot(face, want) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        return t;
    }
}
