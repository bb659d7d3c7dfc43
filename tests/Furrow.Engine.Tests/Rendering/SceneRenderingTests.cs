/*
 * Checks the engine's scene side against worked values: the component registry, materials,
 * primitive meshes, camera projection, quality levels and sprite clipping. xUnit builds a new
 * instance of the class for each test, so _host is created before the test body and disposed after
 * it. The tests then work through static entry points such as RenderRegistry.Current, Screen and
 * QualitySettings, without passing the host along. Where a test makes several changes in a row,
 * each assertion depends on the state left by the lines above it, so the order of the statements
 * matters.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

public sealed class SceneRenderingTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Registry_lists_live_components_and_drops_destroyed_ones()
    {
        var reg = RenderRegistry.Current;
        var a = Primitives.Create(PrimitiveType.Cube, "a");
        var b = Primitives.Create(PrimitiveType.Sphere, "b");
        var c = Primitives.Create(PrimitiveType.Plane, "c");
        var cam = new GameObject("cam").AddComponent<Camera>();
        var src = new GameObject("snd").AddComponent<AudioSource>();
        Assert.Equal(3, reg.Renderers.Count);
        Assert.Single(reg.Cameras.AsSpan().ToArray());
        Assert.Equal(1, reg.AudioSources.Count);

        // Destroy is checked only after a Step, while the DestroyImmediate calls below must show
        // in the registry with no Step between.
        EngineObject.Destroy(a);
        _host.Step();
        Assert.Equal(2, reg.Renderers.Count);
        Assert.DoesNotContain(a.GetComponent<MeshRenderer>(), reg.Renderers.AsSpan().ToArray());
        EngineObject.DestroyImmediate(c.GetComponent<MeshRenderer>());
        // Of the three renderers only b's is left: a went with its object, c lost just the
        // component while its GameObject stayed.
        Assert.Same(b.GetComponent<MeshRenderer>(), Assert.Single(reg.Renderers.AsSpan().ToArray()));

        b.SetActive(false);
        Assert.False(b.GetComponent<MeshRenderer>()!.IsVisible); // listed, but not drawn
        EngineObject.DestroyImmediate(cam.gameObject);
        EngineObject.DestroyImmediate(src);
        Assert.Equal(0, reg.Cameras.Count);
        Assert.Equal(0, reg.AudioSources.Count);
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_and_shared_material_is_shared()
    {
        var shared = new Material(Shader.Find("Standard"));
        var r1 = Primitives.Create(PrimitiveType.Cube, "one", shared).GetComponent<MeshRenderer>()!;
        var r2 = Primitives.Create(PrimitiveType.Cube, "two", shared).GetComponent<MeshRenderer>()!;
        // Reading material gives r1 its own copy, so the red must not reach the material that r2
        // still uses. The blue written through r2.sharedMaterial further down does change the
        // shared one.
        r1.material!.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, r2.sharedMaterial);
        Assert.Same(r1.material, r1.material);       // copied once
        r2.sharedMaterial!.color = Color.blue;
        Assert.Equal(Color.blue, shared.color);
        Assert.Equal(PrimitiveType.Cube.ToString(), r1.Mesh!.name);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitive_meshes_have_their_size_and_faces_turned_outwards(PrimitiveType type, float sx, float sy, float sz)
    {
        var m = Mesh.GetPrimitive(type);
        // The plane has no height and the quad no depth, so their bounds must be zero on that
        // axis. The tolerance absorbs rounding in the curved shapes.
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), m.boundsSize) < 1e-3f);
        Assert.Equal(m.vertexCount, m.uv.Length);
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the corners wind, and
            // it must agree with the normal of the triangle's first vertex. Swapping two indices
            // of a triangle flips the sign and fails here.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            Assert.True(Vector3.Dot(face, m.normals[t[i]]) > 0, $"{type} triangle {i / 3} faces inwards");
        }
        // Writing to a mesh obtained from GetPrimitive must throw.
        Assert.Throws<InvalidOperationException>(() => m.vertices = []);
    }

    [Fact]
    public void Plane_texture_coordinates_run_from_the_south_west_corner()
    {
        var m = Mesh.GetPrimitive(PrimitiveType.Plane);
        for (int i = 0; i < m.vertexCount; i++)
        {
            // The plane is 10 units wide around the origin, so x = -5 maps to 0, x = 0 to 0.5 and
            // x = 5 to 1. Z drives the second coordinate the same way.
            Assert.Equal(m.vertices[i].X / 10f + 0.5f, m.uv[i].X, 4);
            Assert.Equal(m.vertices[i].Z / 10f + 0.5f, m.uv[i].Y, 4);
        }
    }

    [Fact]
    public void World_to_screen_has_its_origin_bottom_left_and_inverts()
    {
        Screen.SetSize(800, 600);
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.transform.position = new Vector3(0, 0, -10);
        // The world origin lies on the view axis, hence the middle of 800x600, and z is the
        // distance ahead of the camera: 10.
        Assert.Equal(new Vector3(400, 300, 10), cam.WorldToScreenPoint(Vector3.Zero));
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(upRight.X > 400 && upRight.Y > 300);
        // An off-centre point with different x and y shows a swapped or mirrored axis that the
        // centre would hide.
        var world = cam.ScreenToWorldPoint(new Vector3(123, 456, 7));
        var back = cam.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(new Vector3(123, 456, 7), back) < 1e-2f);

        // A yaw of 90 turns the view to +X.
        go.transform.rotation = Mathf.Euler(0, 90, 0);
        go.transform.position = Vector3.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.Equal(400f, s.X, 2);
        Assert.Equal(5f, s.Z, 3);

        cam.orthographic = true;
        cam.orthographicSize = 5f;
        // orthographicSize is half the height of the view, so y = 5 with a size of 5 falls on the
        // top edge, 600.
        Assert.Equal(600f, cam.WorldToScreenPoint(new Vector3(5, 5, 0)).Y, 2);

        var mirror = new GameObject("mirror").AddComponent<Camera>();
        mirror.targetTexture = new RenderTexture(256, 128);
        mirror.depth = -1;
        Assert.Equal(256, mirror.pixelWidth);
        Assert.Equal(2f, mirror.aspect);
        // The mirror camera was created last but is listed first, because its depth of -1 is below
        // cam's.
        Assert.Equal(new[] { mirror, cam }, Camera.allCameras);
        mirror.enabled = false;
        Assert.Equal(new[] { cam }, Camera.allCameras);
    }

    [Fact]
    public void Quality_levels_have_names_set_their_switches_and_later_changes_win()
    {
        Assert.Equal(new[] { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" }, QualitySettings.names);
        QualitySettings.SetQualityLevel(0, true);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.antiAliasing);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        QualitySettings.antiAliasing = 2;                 // the mirrors switch
        Assert.Equal(2, QualitySettings.antiAliasing);
        QualitySettings.antiAliasing = 3;
        Assert.Equal(2, QualitySettings.antiAliasing);    // rounds down to a valid count
        // Levels outside the six names are clamped: 9 becomes 5, the last index, and -1 becomes 0.
        QualitySettings.SetQualityLevel(9);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(-1);
        Assert.Equal(0, QualitySettings.GetQualityLevel());

        // The level stands at 0 here, and creating a new host must bring back the default.
        using var fresh = new EngineHost();
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Sprite_create_clips_to_the_texture()
    {
        var tex = new Texture2D(64, 32);
        var s = Sprite.Create(tex, new Rect(16, 8, 100, 100), new Vector2(0.5f, 0.5f));
        // From (16, 8) a 64x32 texture has only 48x24 texels left. As fractions of the texture
        // that is 16/64 and 8/32 for the corner, 48/64 and 24/32 for the size.
        Assert.Equal(new Rect(16, 8, 48, 24), s.rect);
        Assert.Equal(new Rect(0.25f, 0.25f, 0.75f, 0.75f), s.textureRectUV);
    }
}
