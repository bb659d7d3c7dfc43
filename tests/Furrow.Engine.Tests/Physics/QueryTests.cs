/*
 * Checks rays, box overlaps and box sweeps against colliders, and the layer table that filters
 * them. Each query test opens an EngineHost, places colliders through Make, GroundMesh or
 * Primitives and queries without a step, so queries have to work from the current transforms and
 * layers. Expected values are worked out by hand, except in the random test, which compares with a
 * loop over the boxes. Layer names are set through static calls, so slot 20 should carry the same
 * name in each test that defines it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.PhysicsTests;

public class QueryTests
{
    private static readonly int Ground = LayerMask.GetMask("Ground");

    /// <summary>
    /// Position and yaw sit on the parent and scale on the child, so a query must go through the
    /// whole transform chain to get back to the mesh's own space.
    /// </summary>
    private static MeshCollider GroundMesh(Vector3 position, float yaw, Vector3 scale, Vector2 size)
    {
        var field = new GameObject("field");
        field.transform.position = position;
        field.transform.rotation = Mathf.Euler(0, yaw, 0);
        var go = new GameObject("ground") { layer = LayerMask.NameToLayer("Ground") };
        go.transform.SetParent(field.transform, false);
        go.transform.localScale = scale;
        var mesh = go.AddComponent<MeshCollider>();
        mesh.size = size;
        return mesh;
    }

    // Local corners (in units of the mesh's half size) and the uv expected there: (0,0) at local -X/-Z.
    [Theory]
    [InlineData(0f, 1f, 1f, -1f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, -1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, -1f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f, 0.5f, -0.5f, 0.75f, 0.25f)]
    [InlineData(90f, 1f, 1f, -1f, -1f, 0f, 0f)]
    [InlineData(90f, 1f, 1f, 1f, -1f, 1f, 0f)]
    [InlineData(30f, 2f, 3f, -1f, 1f, 0f, 1f)]
    [InlineData(30f, 2f, 3f, 0.5f, 0.5f, 0.75f, 0.75f)]
    [InlineData(-135f, 0.5f, 4f, 1f, 1f, 1f, 1f)]
    [InlineData(-135f, 0.5f, 4f, 0f, 0f, 0.5f, 0.5f)]
    public void Downward_ray_reads_the_texture_coordinate_of_the_ground(float yaw, float sx, float sz, float fx, float fz, float u, float v)
    {
        using var host = new EngineHost();
        var offset = new Vector3(40, 2, -17);
        // Half sizes are 5 and 3. For fx = 0.5 and fz = -0.5 the local point is about (2.5, 0,
        // -1.5), giving u = 2.5 / 10 + 0.5 = 0.75 and v = -1.5 / 6 + 0.5 = 0.25. Yaw and scale
        // move the world point but must not change the uv.
        var mesh = GroundMesh(offset, yaw, new Vector3(sx, 1, sz), new Vector2(10, 6));
        // Stay a hair inside the rectangle at the corners.
        var local = new Vector3(fx * 5f * 0.9999f, 0, fz * 3f * 0.9999f);
        var world = mesh.transform.TransformPoint(local);

        Assert.True(Physics.Raycast(world + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 1f, Ground));
        Assert.Same(mesh, hit.collider);
        Assert.Same(mesh.transform, hit.transform);
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
        Assert.Equal(0.5f, hit.distance, 4);
        Assert.Equal(world.Y, hit.point.Y, 4);
        Assert.Equal(1f, hit.normal.Y, 4);
    }

    [Fact]
    public void A_plane_primitive_gets_a_ground_collider_whose_uv_matches_the_drawn_mesh()
    {
        using var host = new EngineHost();
        var plane = Primitives.Create(PrimitiveType.Plane, "ground");
        plane.layer = LayerMask.NameToLayer("Ground");
        plane.transform.position = new Vector3(3, 0, 4);
        plane.transform.rotation = Mathf.Euler(0, 70, 0);
        plane.transform.localScale = new Vector3(2, 1, 0.5f);
        var mesh = plane.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotNull(plane.GetComponent<MeshCollider>());
        for (int i = 0; i < mesh.vertices.Length; i += 7)
        {
            // Nudge towards the centre so edge vertices fall inside.
            var world = plane.transform.TransformPoint(mesh.vertices[i] * 0.9999f);
            Assert.True(Physics.Raycast(world + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 1f, Ground));
            // The uv is pulled towards its centre by the same factor as the vertex, so 1 becomes
            // 0.99995 and the two stay matched.
            var uv = (mesh.uv[i] - new Vector2(0.5f)) * 0.9999f + new Vector2(0.5f);
            Assert.Equal(uv.X, hit.textureCoord.X, 3);
            Assert.Equal(uv.Y, hit.textureCoord.Y, 3);
        }
        Assert.IsType<BoxCollider>(Primitives.Create(PrimitiveType.Cube).GetComponent<Collider>());
        Assert.Null(Primitives.Create(PrimitiveType.Cube, withCollider: false).GetComponent<Collider>());
    }

    [Fact]
    public void Ground_ray_misses_when_too_high_outside_the_mesh_from_below_or_on_another_layer()
    {
        using var host = new EngineHost();
        var mesh = GroundMesh(Vector3.Zero, 0, Vector3.One, new Vector2(10, 10));
        Assert.False(Physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitY, out _, 1f, Ground));
        Assert.False(Physics.Raycast(new Vector3(5.2f, 0.5f, 0), -Vector3.UnitY, out _, 1f, Ground));
        // The ground is one-sided: a ray coming up from beneath passes through.
        Assert.False(Physics.Raycast(new Vector3(0, -0.5f, 0), Vector3.UnitY, out _, 1f, Ground));
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitY, out _, 1f, LayerMask.GetMask("Water")));
        // The layer is read at query time: once moved to layer 0 the mesh drops out of the Ground
        // mask but is still found with the default one.
        mesh.gameObject.layer = 0;
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitY, out _, 1f, Ground));
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), -Vector3.UnitY, out _, 1f));
    }

    [Fact]
    public void Layer_table_has_the_default_names_and_takes_new_ones()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal("Ground", LayerMask.LayerToName(LayerMask.NameToLayer("Ground")));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal("", LayerMask.LayerToName(40));
        // The unknown name adds no bit, so the mask is 1 + 16 = 17.
        Assert.Equal((1 << 0) | (1 << 4), LayerMask.GetMask("Default", "Water", "NoSuchLayer"));

        Assert.True(LayerMask.Define(20, "Nature"));
        // Giving a slot the name it already has succeeds again, which lets another test define
        // slot 20 as well. A name used elsewhere, a slot already named otherwise and an index
        // beyond 31 are refused, and slot 4 keeps its name.
        Assert.True(LayerMask.Define(20, "Nature"));
        Assert.Equal(20, LayerMask.NameToLayer("Nature"));
        Assert.False(LayerMask.Define(21, "Nature"));
        Assert.False(LayerMask.Define(4, "Lava"));
        Assert.False(LayerMask.Define(32, "Beyond"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_skips_ignore_raycast_and_honours_trigger_choice()
    {
        using var host = new EngineHost();
        var near = Make.Box("near", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var mid = Make.Box("mid", new Vector3(0, 0, 10), Vector3.One);
        mid.gameObject.layer = 2; // Ignore Raycast
        var far = Make.Box("far", new Vector3(0, 0, 15), Vector3.One);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(-1f, hit.normal.Z, 4);

        // Ignoring triggers removes near, and the default layers leave out mid on layer 2, so far
        // is hit at 14.5; that is also why the limit of 14 below finds nothing.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.collider);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 14f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

        // All layers bring mid back, and the names are compared in order, so hits must come
        // nearest first.
        var all = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, Physics.AllLayers);
        Assert.Equal(new[] { "near", "mid", "far" }, all.Select(h => h.collider!.name));

        // Starting inside a box skips it; moving it is seen by the next query without a step.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 15), Vector3.UnitZ, out _) == false);
        far.transform.position = new Vector3(0, 0, 30);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 20), Vector3.UnitZ), out hit));
        Assert.Same(far, hit.collider);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Grid_walk_finds_the_same_nearest_hit_as_testing_every_box(int seed)
    {
        using var host = new EngineHost();
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            var b = Make.Box("b" + i, new Vector3(R(-60, 60), R(-2, 2), R(-60, 60)), new Vector3(R(0.1f, 6), R(0.1f, 3), R(0.1f, 6)));
            b.transform.rotation = Mathf.Euler(R(-30, 30), R(0, 360), R(-30, 30));
            boxes.Add(b);
        }
        // One slab far wider than the others, so a search split up by place has to find it from
        // wherever a ray starts.
        boxes.Add(Make.Box("wide", new Vector3(0, -5, 0), new Vector3(200, 1, 200)));
        for (int r = 0; r < 300; r++)
        {
            var origin = new Vector3(R(-80, 80), R(-6, 8), R(-80, 80));
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            float max = R(1, 150);
            bool got = Physics.Raycast(origin, dir, out var hit, max);
            Collider? expect = null;
            // best doubles as the length limit: each hit shortens it, so a later box counts only
            // if it is nearer, and the loop ends with the nearest of them.
            float best = max;
            foreach (var b in boxes)
                if (b.Raycast(new Ray(origin, dir), out var h, best)) { best = h.distance; expect = b; }
            Assert.Equal(expect is not null, got);
            // Distances are compared, not colliders, so two boxes hit at almost the same distance
            // cannot fail the test.
            if (got) Assert.Equal(best, hit.distance, 3);
        }
    }

    [Fact]
    public void OverlapBox_and_BoxCastAll_clear_what_lies_on_a_cell()
    {
        using var host = new EngineHost();
        LayerMask.Define(20, "Nature");
        int nature = LayerMask.GetMask("Nature");
        var tree = Make.Box("tree", new Vector3(3, 1, 4), new Vector3(0.6f, 2, 0.6f));
        tree.gameObject.layer = 20;
        var rockNextDoor = Make.Box("rock", new Vector3(4.2f, 0.3f, 4), new Vector3(0.3f, 0.6f, 0.3f));
        rockNextDoor.gameObject.layer = 20;
        // Stands where the tree stands but on the default layer, so only the mask keeps it out of
        // the results.
        var house = Make.Box("house", new Vector3(3, 1, 4), Vector3.One);

        var over = Physics.OverlapBox(new Vector3(3, 0.5f, 4), new Vector3(0.5f), Quaternion.Identity, nature);
        Assert.Equal(new[] { "tree" }, over.Select(c => c.name));

        var swept = Physics.BoxCastAll(new Vector3(3, 0.5f, 4), new Vector3(0.5f), Vector3.UnitY, Quaternion.Identity, 1f, nature);
        Assert.Equal(new[] { "tree" }, swept.Select(h => h.collider!.name));
        // The sweep starts already overlapping the tree, which counts as a hit at distance zero.
        Assert.Equal(0f, swept[0].distance);

        // A box swept sideways meets the rock after the gap between them.
        var side = Physics.BoxCastAll(new Vector3(3, 0.5f, 4), new Vector3(0.25f), Vector3.UnitX, Quaternion.Identity, 5f, nature, QueryTriggerInteraction.Ignore);
        // The probe's right face is at 3.25 and the rock's left face at 4.05, so the gap is 0.8.
        // The filter is needed because the tree may be among the hits too.
        var rock = Assert.Single(side, h => h.collider == rockNextDoor);
        Assert.Equal(4.2f - 0.15f - 3.25f, rock.distance, 3);
        Assert.Equal(-1f, rock.normal.X, 3);

        // Turned 45°, a cube's corner reaches further.
        var turned = Physics.OverlapBox(new Vector3(3.55f, 0.3f, 4), new Vector3(0.4f), Mathf.Euler(0, 45, 0), nature);
        // The turned half diagonal is 0.4 * 1.414 = 0.57, reaching x = 4.12, past the rock's face
        // at 4.05; unturned, the probe ends at 3.95.
        Assert.Contains(rockNextDoor, turned);
        var straight = Physics.OverlapBox(new Vector3(3.55f, 0.3f, 4), new Vector3(0.4f), Quaternion.Identity, nature);
        Assert.DoesNotContain(rockNextDoor, straight);
        _ = house;
    }

    [Fact]
    public void Bad_query_input_is_harmless()
    {
        using var host = new EngineHost();
        var zero = Make.Box("zero", Vector3.Zero, Vector3.Zero);
        Make.Box("unit", new Vector3(0, 0, 5), Vector3.One);
        float nan = float.NaN;
        // A NaN origin, a zero direction and a NaN or negative length must give no hit and no
        // exception.
        Assert.False(Physics.Raycast(new Vector3(nan, 0, 0), Vector3.UnitZ, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, nan));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        Assert.Empty(Physics.OverlapBox(new Vector3(nan), Vector3.One, Quaternion.Identity));
        Assert.Empty(Physics.BoxCastAll(Vector3.Zero, Vector3.One, new Vector3(float.PositiveInfinity, 0, 0)));
        // A zero-size box is a point: it is hit only when the probe reaches its centre.
        Assert.Contains(zero, Physics.OverlapBox(new Vector3(0.5f, 0, 0), new Vector3(0.5f), Quaternion.Identity));
        // Touching counts: a probe at 0.5 with half size 0.5 just reaches x = 0, while one at 0.6
        // stops 0.1 short.
        Assert.DoesNotContain(zero, Physics.OverlapBox(new Vector3(0.6f, 0, 0), new Vector3(0.5f), Quaternion.Identity));
        // A ray can hit the point box too, at distance 1, ahead of the unit box whose near face is
        // at z = 4.5.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out var hit));
        Assert.Equal(1f, hit.distance, 4);
    }
}
