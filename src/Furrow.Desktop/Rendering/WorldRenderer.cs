using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using EngineCamera = Furrow.Engine.Camera;
using EngineMaterial = Furrow.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws the world as one camera sees it into the current target: meshes with their materials (the field ground
/// through its blend shader), one sun and ambient light, then particles.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private const int CullFront = 0, CullBack = 1;

    private readonly Shaders _shaders = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly RenderStats _stats;
    private readonly List<(Batcher.Entry E, float Distance)> _late = new();
    private readonly Batcher _batcher = new();
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private Frustum _frustum;
    private readonly (Raylib_cs.Shader Shader, Shaders.LitLocations Loc)[] _lightingTargets = new (Raylib_cs.Shader, Shaders.LitLocations)[3];
    private RlMaterial _lit, _ground, _instanced;
    private bool _loaded;

    public WorldRenderer(TextureCache textures, RenderStats stats)
    {
        _textures = textures;
        _stats = stats;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _shaders.Load();
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = _shaders.Lit;
        _ground = Raylib.LoadMaterialDefault();
        _ground.Shader = _shaders.Ground;
        _instanced = Raylib.LoadMaterialDefault();
        _instanced.Shader = _shaders.Instanced;
        _loaded = true;
    }

    public void DrawCamera(EngineCamera cam, int width, int height)
    {
        EnsureLoaded();
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox: Raylib.ClearBackground(RaylibSpace.Color(WithAlpha(RenderSettings.skyColor))); break;
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(RaylibSpace.Color(WithAlpha(cam.backgroundColor))); break;
            case CameraClearFlags.Depth: Rlgl.ClearScreenBuffers(); break;
        }

        var t = cam.transform;
        var eye = RaylibSpace.Point(t.position);
        var target = RaylibSpace.Point(t.position + t.forward);
        var up = RaylibSpace.Point(t.up);
        float aspect = width / (float)Math.Max(1, height);
        // The quality level's draw distance shortens the far plane: the frustum culls what lies past it.
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.1f, MathF.Min(cam.farClipPlane, QualitySettings.drawDistance));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        if (cam.orthographic)
        {
            double top = cam.orthographicSize, right = top * aspect;
            Rlgl.Ortho(-right, right, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * Math.PI / 360.0), right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // System.Numerics stores row vectors, which is the column layout OpenGL reads: no transpose here.
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();

        _frustum = new Frustum(FrustumMatrix(cam, aspect, near, far));
        SetLighting();
        // Engine meshes wind clockwise seen from outside; the mirror into raylib's frame keeps the on-screen
        // winding, so the front faces are the clockwise ones here.
        Rlgl.SetCullFace(CullFront);
        DrawRenderers(cam, t.position);
        Rlgl.SetCullFace(CullBack);
        DrawParticles(new Camera3D(eye, target, up, cam.fieldOfView, CameraProjection.Perspective));
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Once a frame, before anything is drawn: sorts the renderers into batches (for every camera of the frame)
    /// and sends changed textures up (an update to a texture the GPU is still drawing with waits for it).
    /// </summary>
    public void BeginFrame()
    {
        EnsureLoaded();
        _batcher.Collect();
        _stats.Merges += _batcher.Merges;
        int pass = _batcher.Pass;
        foreach (var m in _batcher.States)
        {
            if (m.LastUsed != pass) continue;
            if (m.IsGround)
            {
                _textures.Get(m.Splat, TextureForm.RedMask);
                _textures.Get(m.GroundTex);
                _textures.Get(m.Worked);
            }
            else if (m.Main is not null) _textures.Get(m.Main);
        }
    }

    private void DrawRenderers(EngineCamera cam, Vector3 camPos)
    {
        int mask = cam.cullingMask;
        foreach (var c in _batcher.Active)
            if ((mask & (1 << c.Layer)) != 0) DrawChunk(c);
        foreach (var g in _batcher.Grounds)
            if ((mask & (1 << g.Layer)) != 0) DrawSingle(g);
        // See-through things last, far to near, so they blend over what is behind them.
        _late.Clear();
        foreach (var e in _batcher.SeeThrough)
            if ((mask & (1 << e.Layer)) != 0) _late.Add((e, Vector3.DistanceSquared(camPos, e.World.Translation)));
        if (_late.Count == 0) return;
        _late.Sort(static (a, b) =>
        {
            int qa = a.E.Material?.renderQueue ?? 2000, qb = b.E.Material?.renderQueue ?? 2000;
            return qa != qb ? qa.CompareTo(qb) : b.Distance.CompareTo(a.Distance);
        });
        foreach (var (e, _) in _late) DrawSingle(e);
    }

    /// <summary>World to clip in the engine's frame, with the aspect of the target actually drawn.</summary>
    private static Matrix4x4 FrustumMatrix(EngineCamera cam, float aspect, float near, float far)
    {
        var proj = cam.orthographic
            ? Matrix4x4.CreateOrthographic(2f * cam.orthographicSize * aspect, 2f * cam.orthographicSize, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, near, far);
        return cam.worldToCameraMatrix * proj;
    }

    private static Engine.Color WithAlpha(Engine.Color c) => new(c.r, c.g, c.b, 1f);

    private void SetLighting()
    {
        var sun = RenderSettings.sun;
        Vector3 dir = DefaultSunDirection, colour = new(0.85f);
        if (sun is not null)
        {
            dir = Vector3.Normalize(RaylibSpace.Point(sun.direction));
            colour = RaylibSpace.Rgb(sun.color) * sun.intensity;
        }
        var ambient = RaylibSpace.Rgb(RenderSettings.ambientLight);
        _lightingTargets[0] = (_shaders.Lit, _shaders.LitLoc);
        _lightingTargets[1] = (_shaders.Ground, _shaders.GroundLoc);
        _lightingTargets[2] = (_shaders.Instanced, _shaders.InstancedLoc);
        foreach (var (s, loc) in _lightingTargets)
        {
            Raylib.SetShaderValue(s, loc.SunDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.SunColor, colour, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.Ambient, ambient, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>One square's opaque things: its merged mesh when it has one, else each group instanced or alone.</summary>
    private void DrawChunk(Batcher.Chunk c)
    {
        if (c.HasMerged)
        {
            if (!_frustum.Intersects(c.MergedMin, c.MergedMax)) return;
            // The paint is in the vertex colours: the material's colour is white here.
            _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(c.Look.Main);
            _lit.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            SetUv(_shaders.Lit, _shaders.LitLoc, c.Look.MainUv, c.Look.Lit, vertexColours: true);
            Raylib.DrawMesh(c.Merged, _lit, Matrix4x4.Identity);
            _stats.RecordDraw(c.Merged.TriangleCount);
            return;
        }
        Batcher.Group(c);
        foreach (var ((mesh, state), members) in c.Groups)
            if (members.Count > 0) DrawGroup(mesh, state, members);
    }

    private void DrawGroup(Engine.Mesh mesh, MaterialState state, List<Batcher.Entry> members)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        int n = 0;
        if (_instanceBuffer.Length < members.Count) _instanceBuffer = new Matrix4x4[Math.Max(members.Count, _instanceBuffer.Length * 2)];
        foreach (var e in members)
            if (_frustum.Intersects(e.Min, e.Max)) _instanceBuffer[n++] = e.Model;
        if (n == 0) return;
        if (n == 1)
        {
            BindLit(_lit, _shaders.Lit, _shaders.LitLoc, state);
            Raylib.DrawMesh(gpu, _lit, _instanceBuffer[0]);
            _stats.RecordDraw(gpu.TriangleCount);
            return;
        }
        // Instance matrices go up in raylib's layout, as for a single draw.
        BindLit(_instanced, _shaders.Instanced, _shaders.InstancedLoc, state);
        fixed (Matrix4x4* p = _instanceBuffer) Raylib.DrawMeshInstanced(gpu, _instanced, p, n);
        _stats.RecordDraw(gpu.TriangleCount, n);
    }

    private void BindLit(RlMaterial target, Raylib_cs.Shader shader, Shaders.LitLocations loc, MaterialState m)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.Main);
        target.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Colour);
        SetUv(shader, loc, m.MainUv, m.Lit);
    }

    /// <summary>One renderer on its own (a ground, or something see-through), skipped when out of view.</summary>
    private void DrawSingle(Batcher.Entry e)
    {
        if (!_frustum.Intersects(e.Min, e.Max) || !_meshes.TryGet(e.Mesh!, out var gpu)) return;
        var m = e.State;
        if (m.IsGround)
        {
            _ground.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.GroundTex);
            _ground.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.GroundColour);
            _ground.Maps[(int)MaterialMapIndex.Metalness].Texture = _textures.Get(m.Worked);
            _ground.Maps[(int)MaterialMapIndex.Normal].Texture = _textures.Get(m.Splat, TextureForm.RedMask);
            SetUv(_shaders.Ground, _shaders.GroundLoc, m.GroundUv, lit: true);
            Raylib.DrawMesh(gpu, _ground, e.Model);
        }
        else
        {
            BindLit(_lit, _shaders.Lit, _shaders.LitLoc, m);
            Raylib.DrawMesh(gpu, _lit, e.Model);
        }
        _stats.RecordDraw(gpu.TriangleCount);
    }

    private static void SetUv(Raylib_cs.Shader s, Shaders.LitLocations loc, Vector4 uv, bool lit, bool vertexColours = false)
    {
        if (loc.VertexColours >= 0) Raylib.SetShaderValue(s, loc.VertexColours, vertexColours ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, loc.UvTransform, uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, loc.LitFlag, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void DrawParticles(Camera3D cam)
    {
        var systems = RenderRegistry.Current.ParticleSystems.AsSpan();
        if (systems.Length == 0) return;
        var white = _textures.White;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < systems.Length; i++)
        {
            var ps = systems[i];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            var local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
            var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            foreach (ref readonly var p in ps.GetParticles())
            {
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                Raylib.DrawBillboard(cam, white, RaylibSpace.Point(pos), p.size, RaylibSpace.Color(p.color));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Sweep()
    {
        _batcher.Sweep();
        _meshes.Sweep();
        _textures.Sweep();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _batcher.Dispose();
        if (!_loaded) return;
        // The maps array is ours; the textures in it belong to the texture cache, so UnloadMaterial is not used.
        Raylib.MemFree(_lit.Maps);
        Raylib.MemFree(_ground.Maps);
        Raylib.MemFree(_instanced.Maps);
        _shaders.Dispose();
        _loaded = false;
    }
}
