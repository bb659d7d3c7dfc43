using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using EngineCamera = Furrow.Engine.Camera;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The sun's shadow: one depth map drawn from the sun each frame, fitted round the part of the main camera's view
/// within the shadow distance, and read by every colour program. Follows <see cref="QualitySettings.shadows"/>
/// (off, hard: a 1024² map read once, all: a 2048² map read through a 2 × 2 filter) and
/// <see cref="QualitySettings.shadowDistance"/>; a sun with <see cref="LightShadows.None"/> casts none.
/// Wide flat things (grounds, roads) receive but do not cast.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>The furthest the map reaches from the camera: beyond it a single map's texels grow too coarse.</summary>
    public const float MaxReach = 80f;

    /// <summary>Room above the fitted area for casters taller than what is in view (trees, buildings).</summary>
    private const float Headroom = 60f;

    private RenderTexture2D _target;
    private int _size;
    private bool _failed;
    private Frustum _frustum;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _frame;

    /// <summary>
    /// The map is drawn every this many frames and read as it is in between: the casters' vertex work is most of
    /// the shadow's cost under a software rasteriser, and a moving shadow one frame late does not show.
    /// </summary>
    public const int FramesPerDraw = 2;

    public bool Active { get; private set; }
    public bool Soft { get; private set; }
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>x = on, y = normal offset (m), z = depth bias, w = one texel of the map (uv).</summary>
    public Vector4 Info { get; private set; }

    public Raylib_cs.Texture2D DepthTexture => _target.Depth;

    /// <summary>The map's size for a quality (0 when shadows are off there).</summary>
    public static int SizeFor(ShadowQuality q) => q switch { ShadowQuality.HardOnly => 1024, ShadowQuality.All => 2048, _ => 0 };

    /// <summary>Draws the map for this frame, or turns shadows off for it (quality, no camera, a sun that casts none).</summary>
    public void Draw(EngineCamera? view, Vector3 sunDirection, Batcher batcher, MeshCache meshes, Shaders shaders,
        RlMaterialPair materials, RenderStats stats)
    {
        var sun = RenderSettings.sun;
        int size = SizeFor(QualitySettings.shadows);
        if (view is null || size == 0 || _failed || !RenderEffects.Shadows || (sun is not null && (sun.shadows == LightShadows.None || sun.shadowStrength <= 0f)))
        {
            Active = false;
            return;
        }
        bool fresh = _target.Id == 0 || _size != size;
        if (!Ensure(size)) return;
        if (!fresh && Active && ++_frame % FramesPerDraw != 0) return;

        // Fit: a sphere round the view's slice up to the shadow distance, in whole metres so the texel size stays
        // put, its centre snapped to whole texels so the edges do not crawl as the camera moves.
        float reach = MathF.Min(MathF.Min(QualitySettings.shadowDistance, MaxReach), Math.Max(1f, view.farClipPlane));
        Slice(view, reach, out var centre, out float radius);
        radius = MathF.Ceiling(radius);
        var d = Vector3.Normalize(new Vector3(sunDirection.X, sunDirection.Y, -sunDirection.Z));
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, d));
        var lightUp = Vector3.Cross(d, right);
        float texel = 2f * radius / size;
        float x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, y = MathF.Round(Vector3.Dot(centre, lightUp) / texel) * texel;
        centre = right * x + lightUp * y + d * Vector3.Dot(centre, d);
        float depth = 2f * (radius + Headroom);
        var eye = centre - d * (radius + Headroom);

        // Culling in the engine's frame; drawing in raylib's (z mirrored).
        var viewE = Matrix4x4.CreateLookAt(eye, centre, lightUp);
        _frustum = new Frustum(viewE * Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 0.05f, depth));

        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-radius, radius, -radius, radius, 0.05, depth);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var viewR = Matrix4x4.CreateLookAt(RaylibSpace.Point(eye), RaylibSpace.Point(centre), RaylibSpace.Point(lightUp));
        Rlgl.MultMatrixf(&viewR.M11);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableDepthTest();
        // Both faces: planes and open parts cast too; the receivers' offsets keep the lit side clean.
        Rlgl.DisableBackfaceCulling();
        DrawCasters(view.cullingMask, batcher, meshes, materials, stats);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Soft = QualitySettings.shadows == ShadowQuality.All;
        Info = new Vector4(1f, texel * 1.5f, (texel + 0.03f) / depth, 1f / size);
        Active = true;
    }

    private void DrawCasters(int mask, Batcher batcher, MeshCache meshes, RlMaterialPair m, RenderStats stats)
    {
        foreach (var c in batcher.Active)
        {
            if (c.Surface || (mask & (1 << c.Layer)) == 0) continue;
            if (c.HasMerged)
            {
                if (!_frustum.Intersects(c.MergedMin, c.MergedMax)) continue;
                Raylib.DrawMesh(c.Merged, m.Single, Matrix4x4.Identity);
                stats.RecordDraw(c.Merged.TriangleCount);
                continue;
            }
            Batcher.Group(c);
            foreach (var ((mesh, _), members) in c.Groups)
            {
                if (members.Count == 0 || !meshes.TryGet(mesh, out var gpu)) continue;
                if (_instances.Length < members.Count) _instances = new Matrix4x4[Math.Max(members.Count, _instances.Length * 2)];
                int n = 0;
                foreach (var e in members) if (_frustum.Intersects(e.Min, e.Max)) _instances[n++] = e.Model;
                if (n == 0) continue;
                if (n == 1) Raylib.DrawMesh(gpu, m.Single, _instances[0]);
                else fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(gpu, m.Instanced, p, n);
                stats.RecordDraw(gpu.TriangleCount, n);
            }
        }
    }

    /// <summary>The bounding sphere of the camera's view from its near plane to <paramref name="reach"/> (engine frame).</summary>
    private static void Slice(EngineCamera cam, float reach, out Vector3 centre, out float radius)
    {
        var t = cam.transform;
        Vector3 p = t.position, f = t.forward, r = t.right, u = t.up;
        float aspect = Math.Max(0.1f, cam.aspect);
        float tanV = cam.orthographic ? 0f : MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        Span<Vector3> corners = stackalloc Vector3[8];
        int k = 0;
        foreach (float dist in (ReadOnlySpan<float>)[MathF.Max(0.01f, cam.nearClipPlane), reach])
        {
            float h = cam.orthographic ? cam.orthographicSize : dist * tanV, w = h * aspect;
            for (int i = 0; i < 4; i++)
                corners[k++] = p + f * dist + r * ((i & 1) == 0 ? -w : w) + u * ((i & 2) == 0 ? -h : h);
        }
        centre = Vector3.Zero;
        foreach (var c in corners) centre += c / 8f;
        radius = 1f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
    }

    private bool Ensure(int size)
    {
        if (_target.Id != 0 && _size == size) return true;
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Fail("no framebuffer");
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var tex = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        _target = new RenderTexture2D { Id = fbo, Texture = new Raylib_cs.Texture2D { Width = size, Height = size }, Depth = tex };
        _size = size;
        if (!Rlgl.FramebufferComplete(fbo)) return Fail("the depth-only framebuffer is incomplete");
        return true;
    }

    private bool Fail(string why)
    {
        Debug.LogWarning($"Shadows off: {why}");
        Release();
        _failed = true;
        return false;
    }

    private void Release()
    {
        if (_target.Depth.Id != 0) Rlgl.UnloadTexture(_target.Depth.Id);
        if (_target.Id != 0) Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
        _size = 0;
    }

    public void Dispose() => Release();
}

/// <summary>The two raylib materials of a pass: one for single draws, one for instanced ones.</summary>
internal readonly record struct RlMaterialPair(Raylib_cs.Material Single, Raylib_cs.Material Instanced);
