using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using EngineCamera = Furrow.Engine.Camera;
using EngineMaterial = Furrow.Engine.Material;
using RlMaterial = Raylib_cs.Material;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws the world as one camera sees it into the current target: the sky, meshes with their materials (the field
/// ground through its blend shader), one sun with its shadow and ambient light, fog, then particles.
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
    private readonly ShadowMap _shadows = new();
    private RlMaterial _lit, _ground, _instanced, _depth, _depthInstanced;
    private Raylib_cs.Texture2D _detail;
    private Vector3 _sunDir;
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
        _depth = Raylib.LoadMaterialDefault();
        _depth.Shader = _shaders.Depth;
        _depthInstanced = Raylib.LoadMaterialDefault();
        _depthInstanced.Shader = _shaders.DepthInstanced;
        _detail = GroundDetail.Create();
        foreach (var m in new[] { _lit, _ground, _instanced }) m.Maps[(int)Shaders.DetailSlot].Texture = _detail;
        _loaded = true;
    }

    public void DrawCamera(EngineCamera cam, int width, int height)
    {
        EnsureLoaded();
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                if (!RenderEffects.Sky) { Raylib.ClearBackground(RaylibSpace.Color(WithAlpha(RenderSettings.skyColor))); break; }
                Atmosphere.DrawSky(cam, width, height);
                break;
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(RaylibSpace.Color(WithAlpha(cam.backgroundColor))); break;
            case CameraClearFlags.Depth: Rlgl.ClearScreenBuffers(); break;
        }

        var t = cam.transform;
        var eye = RaylibSpace.Point(t.position);
        var target = RaylibSpace.Point(t.position + t.forward);
        var up = RaylibSpace.Point(t.up);
        float aspect = width / (float)Math.Max(1, height);
        // The quality level's draw distance shortens the far plane: the frustum culls what lies past it. It is a
        // distance over the ground, so a camera high above it (the top-down view) adds its height.
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.1f, MathF.Min(cam.farClipPlane, ViewReach(cam)));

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

        // The fog is whole before the far plane: what it cuts off never shows.
        _frustum = new Frustum(FrustumMatrix(cam, aspect, near, far));
        SetViewUniforms(eye, far);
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
    public void BeginFrame(EngineCamera? shadowView)
    {
        EnsureLoaded();
        _batcher.Collect();
        SetLighting();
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
        _shadows.Draw(shadowView, _sunDir, _batcher, _meshes, _shaders, new RlMaterialPair(_depth, _depthInstanced), _stats);
        var depth = _shadows.Active ? _shadows.DepthTexture : default;
        _lit.Maps[(int)Shaders.ShadowSlot].Texture = depth;
        _ground.Maps[(int)Shaders.ShadowSlot].Texture = depth;
        _instanced.Maps[(int)Shaders.ShadowSlot].Texture = depth;
        foreach (var (s, loc) in _shaders.Shading)
        {
            Raylib.SetShaderValue(s, loc.ShadowInfo, _shadows.Active ? _shadows.Info : Vector4.Zero, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, loc.ShadowSoft, _shadows.Soft ? 1f : 0f, ShaderUniformDataType.Float);
            if (_shadows.Active) Raylib.SetShaderValueMatrix(s, loc.LightVP, _shadows.LightViewProjection);
        }
    }

    /// <summary>What depends on the camera: where it stands (fog, the ground's extent) in raylib's frame.</summary>
    /// <summary>How far the camera sees: the draw distance over the ground plus its height above it.</summary>
    internal static float ViewReach(EngineCamera cam) => QualitySettings.drawDistance + MathF.Max(0f, cam.transform.position.Y);

    private void SetViewUniforms(Vector3 eye, float far)
    {
        var fog = Atmosphere.Horizon();
        var e = _batcher.SurfaceExtent;
        // z is mirrored into raylib's frame: the extent's z bounds swap.
        var rect = new Vector4(e.X, -e.W, e.Z, -e.Y);
        float furthest = Atmosphere.FurthestFogEnd(far, eye.Y);
        var range = RenderEffects.Fog ? new Vector3(Atmosphere.FogStartShare, MathF.Min(Atmosphere.NearestFogEnd, furthest), furthest) : Vector3.Zero;
        foreach (var (s, loc) in _shaders.Shading)
        {
            Raylib.SetShaderValue(s, loc.ViewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.FogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.FogRect, rect, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, loc.FogRange, range, ShaderUniformDataType.Vec3);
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

    /// <summary>Once a frame: the sun and ambient light (the shadow pass needs the sun's direction first).</summary>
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
        _sunDir = dir;
        foreach (var (s, loc) in _shaders.Shading)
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
            SetUv(_shaders.Lit, _shaders.LitLoc, c.Look.MainUv, c.Look.Lit, c.Surface, vertexColours: true);
            Raylib.DrawMesh(c.Merged, _lit, Matrix4x4.Identity);
            _stats.RecordDraw(c.Merged.TriangleCount);
            return;
        }
        Batcher.Group(c);
        foreach (var ((mesh, state), members) in c.Groups)
            if (members.Count > 0) DrawGroup(mesh, state, members, c.Surface);
    }

    private void DrawGroup(Engine.Mesh mesh, MaterialState state, List<Batcher.Entry> members, bool surface)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        int n = 0;
        if (_instanceBuffer.Length < members.Count) _instanceBuffer = new Matrix4x4[Math.Max(members.Count, _instanceBuffer.Length * 2)];
        foreach (var e in members)
            if (_frustum.Intersects(e.Min, e.Max)) _instanceBuffer[n++] = e.Model;
        if (n == 0) return;
        if (n == 1)
        {
            BindLit(_lit, _shaders.Lit, _shaders.LitLoc, state, surface);
            Raylib.DrawMesh(gpu, _lit, _instanceBuffer[0]);
            _stats.RecordDraw(gpu.TriangleCount);
            return;
        }
        // Instance matrices go up in raylib's layout, as for a single draw.
        BindLit(_instanced, _shaders.Instanced, _shaders.InstancedLoc, state, surface);
        fixed (Matrix4x4* p = _instanceBuffer) Raylib.DrawMeshInstanced(gpu, _instanced, p, n);
        _stats.RecordDraw(gpu.TriangleCount, n);
    }

    private void BindLit(RlMaterial target, Raylib_cs.Shader shader, Shaders.Locations loc, MaterialState m, bool surface)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.Main);
        target.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Colour);
        SetUv(shader, loc, m.MainUv, m.Lit, surface);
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
            SetUv(_shaders.Ground, _shaders.GroundLoc, m.GroundUv, lit: true, e.Surface);
            Raylib.DrawMesh(gpu, _ground, e.Model);
        }
        else
        {
            BindLit(_lit, _shaders.Lit, _shaders.LitLoc, m, e.Surface);
            Raylib.DrawMesh(gpu, _lit, e.Model);
        }
        _stats.RecordDraw(gpu.TriangleCount);
    }

    private static void SetUv(Raylib_cs.Shader s, Shaders.Locations loc, Vector4 uv, bool lit, bool surface, bool vertexColours = false)
    {
        Raylib.SetShaderValue(s, loc.Surface, surface && RenderEffects.Detail ? 1f : 0f, ShaderUniformDataType.Float);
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
        Raylib.MemFree(_depth.Maps);
        Raylib.MemFree(_depthInstanced.Maps);
        Raylib.UnloadTexture(_detail);
        _shadows.Dispose();
        _shaders.Dispose();
        _loaded = false;
    }
}
