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
    private readonly List<(Renderer R, float Distance)> _late = new();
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

    /// <summary>The material of a field ground: one with a worked mask under "_Splat".</summary>
    public static bool IsGround(EngineMaterial m) => m.GetTexture("_Splat") is not null;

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
    /// Sends changed textures up before anything of this frame is drawn: an update to a texture the GPU is still
    /// drawing with waits for that drawing to finish.
    /// </summary>
    public void PrepareUploads()
    {
        var list = RenderRegistry.Current.Renderers.AsSpan();
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (!r.IsVisible || r.sharedMaterial is not { } m) continue;
            if (IsGround(m))
            {
                _textures.Get(m.GetTexture("_Splat"), TextureForm.RedMask);
                _textures.Get(m.GetTexture("_GroundTex"));
                _textures.Get(m.GetTexture("_NewGroundTex"));
            }
            else if (m.mainTexture is not null) _textures.Get(m.mainTexture);
        }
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
        foreach (var (s, loc) in new[] { (_shaders.Lit, _shaders.LitLoc), (_shaders.Ground, _shaders.GroundLoc), (_shaders.Instanced, _shaders.InstancedLoc) })
        {
            Raylib.SetShaderValue(s, loc.SunDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.SunColor, colour, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.Ambient, ambient, ShaderUniformDataType.Vec3);
        }
    }

    private sealed class Batch
    {
        public Engine.Mesh Mesh = null!;
        public EngineMaterial Material = null!;
        public Renderer First = null!;
        public readonly List<Matrix4x4> Models = new();
        public readonly List<Matrix4x4> WorldModels = new();
        public int Frame;
        public long Signature;
        public long MergedSignature = long.MinValue;
        public int StableFrames;
        public readonly List<MergedChunk> Chunks = new();
    }

    /// <summary>A piece of a merged batch: the members in one square of the ground, with their world bounds.</summary>
    private sealed class MergedChunk
    {
        public Raylib_cs.Mesh Mesh;
        public Vector3 Min, Max;
        public int Count;
    }

    private const float ChunkSize = 12f;
    private Frustum _frustum;

    /// <summary>Batches this large whose members stay put are merged into one mesh in world space: one draw, no per-instance work.</summary>
    private const int MergeThreshold = 32;
    private const int FramesBeforeMerge = 3;

    private readonly Dictionary<(Engine.Mesh, EngineMaterial), Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private readonly List<Renderer> _grounds = new();
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private int _pass;

    private void DrawRenderers(EngineCamera cam, Vector3 camPos)
    {
        int drawn = 0;
        _pass++;
        _late.Clear();
        _active.Clear();
        _grounds.Clear();
        var list = RenderRegistry.Current.Renderers.AsSpan();
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (!r.IsVisible || (cam.cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var m = r.sharedMaterial ?? Primitives.DefaultMaterial;
            if (m.renderQueue >= 2500 || m.color.a < 0.999f)
            {
                _late.Add((r, Vector3.DistanceSquared(camPos, r.transform.position)));
                continue;
            }
            // Grounds go after the other opaque things: what stands on them hides their costly pixels.
            if (IsGround(m)) { _grounds.Add(r); continue; }
            // Opaque things sharing a mesh and a material are drawn together, one instance each.
            if (r is not MeshRenderer mr || mr.Mesh is not { } mesh)
            {
                if (Draw(r)) drawn++;
                continue;
            }
            if (!_batches.TryGetValue((mesh, m), out var b)) _batches[(mesh, m)] = b = new Batch { Mesh = mesh, Material = m };
            if (b.Frame != _pass) { b.Frame = _pass; b.Models.Clear(); b.WorldModels.Clear(); b.Signature = 17; b.First = r; _active.Add(b); }
            var l2w = r.transform.localToWorldMatrix;
            b.WorldModels.Add(l2w);
            b.Models.Add(RaylibSpace.Model(l2w));
            b.Signature = b.Signature * 31 + r.InstanceId * 7919L + r.transform.Version;
        }
        foreach (var b in _active)
        {
            if (b.Models.Count == 1) { if (Draw(b.First)) drawn++; continue; }
            if (b.Models.Count >= MergeThreshold && DrawMerged(b)) { drawn += b.Models.Count; continue; }
            if (DrawInstanced(b)) drawn += b.Models.Count;
        }
        foreach (var g in _grounds) if (Draw(g)) drawn++;
        // See-through things last, far to near, so they blend over what is behind them.
        if (_late.Count > 0)
        {
            _late.Sort(static (a, b) =>
            {
                int qa = a.R.sharedMaterial?.renderQueue ?? 2000, qb = b.R.sharedMaterial?.renderQueue ?? 2000;
                return qa != qb ? qa.CompareTo(qb) : b.Distance.CompareTo(a.Distance);
            });
            foreach (var (r, _) in _late) if (Draw(r)) drawn++;
        }
        _stats.LastDrawCount = drawn;
        if (_batches.Count > 4096)
        {
            foreach (var b in _batches.Values) UnloadChunks(b);
            _batches.Clear();
            _lastSignature.Clear();
        }
    }

    private bool DrawMerged(Batch b)
    {
        if (b.Signature != b.MergedSignature)
        {
            // Wait until the batch holds still for a few frames: moving things stay instanced.
            if (b.Signature != _lastSignature.GetValueOrDefault(b)) { _lastSignature[b] = b.Signature; b.StableFrames = 0; return false; }
            if (++b.StableFrames < FramesBeforeMerge) return false;
            BuildChunks(b);
            b.MergedSignature = b.Signature;
        }
        if (b.Chunks.Count == 0) return false;
        var m = b.Material;
        _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.mainTexture);
        _lit.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.color);
        SetUv(_shaders.Lit, _shaders.LitLoc, m, "_MainTex", lit: !m.shader.name.StartsWith("Unlit", StringComparison.Ordinal));
        foreach (var c in b.Chunks)
            if (c.Mesh.VaoId != 0 && _frustum.Intersects(c.Min, c.Max)) Raylib.DrawMesh(c.Mesh, _lit, Matrix4x4.Identity);
        return true;
    }

    /// <summary>Splits the batch into squares of the ground, each merged into one mesh, so the camera can skip squares it does not see.</summary>
    private static void BuildChunks(Batch b)
    {
        foreach (var c in b.Chunks) if (c.Mesh.VaoId != 0) Raylib.UnloadMesh(c.Mesh);
        b.Chunks.Clear();
        var groups = new Dictionary<(int, int), List<Matrix4x4>>();
        foreach (var m in b.WorldModels)
        {
            var key = ((int)MathF.Floor(m.M41 / ChunkSize), (int)MathF.Floor(m.M43 / ChunkSize));
            if (!groups.TryGetValue(key, out var l)) groups[key] = l = new();
            l.Add(m);
        }
        var lo = b.Mesh.boundsMin;
        var hi = b.Mesh.boundsMax;
        foreach (var models in groups.Values)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var m in models)
                for (int i = 0; i < 8; i++)
                {
                    var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
                    min = Vector3.Min(min, corner);
                    max = Vector3.Max(max, corner);
                }
            b.Chunks.Add(new MergedChunk { Mesh = MeshCache.BuildMerged(b.Mesh, models), Min = min, Max = max, Count = models.Count });
        }
    }

    private static void UnloadChunks(Batch b)
    {
        foreach (var c in b.Chunks) if (c.Mesh.VaoId != 0) Raylib.UnloadMesh(c.Mesh);
        b.Chunks.Clear();
    }

    private readonly Dictionary<Batch, long> _lastSignature = new(ReferenceEqualityComparer.Instance);

    private bool DrawInstanced(Batch b)
    {
        if (!_meshes.TryGet(b.Mesh, out var gpu)) return false;
        var m = b.Material;
        int n = b.Models.Count;
        if (_instanceBuffer.Length < n) _instanceBuffer = new Matrix4x4[Math.Max(n, _instanceBuffer.Length * 2)];
        // Instance matrices go up in raylib's layout, as for a single draw.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Models).CopyTo(_instanceBuffer);
        _instanced.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.mainTexture);
        _instanced.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.color);
        SetUv(_shaders.Instanced, _shaders.InstancedLoc, m, "_MainTex", lit: !m.shader.name.StartsWith("Unlit", StringComparison.Ordinal));
        fixed (Matrix4x4* p = _instanceBuffer) Raylib.DrawMeshInstanced(gpu, _instanced, p, n);
        return true;
    }

    private bool Draw(Renderer r)
    {
        if (r is not MeshRenderer mr) return false;
        var mesh = mr.Mesh;
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu)) return false;
        var m = r.sharedMaterial ?? Primitives.DefaultMaterial;
        var model = RaylibSpace.Model(r.transform.localToWorldMatrix);
        if (IsGround(m))
        {
            var ground = _textures.Get(m.GetTexture("_GroundTex"));
            var worked = _textures.Get(m.GetTexture("_NewGroundTex"));
            var mask = _textures.Get(m.GetTexture("_Splat"), TextureForm.RedMask);
            _ground.Maps[(int)MaterialMapIndex.Albedo].Texture = ground;
            _ground.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.HasProperty("_Color") ? m.color : Engine.Color.white);
            _ground.Maps[(int)MaterialMapIndex.Metalness].Texture = worked;
            _ground.Maps[(int)MaterialMapIndex.Normal].Texture = mask;
            SetUv(_shaders.Ground, _shaders.GroundLoc, m, "_GroundTex", lit: true);
            Raylib.DrawMesh(gpu, _ground, model);
            return true;
        }
        _lit.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.mainTexture);
        _lit.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.color);
        SetUv(_shaders.Lit, _shaders.LitLoc, m, "_MainTex", lit: !m.shader.name.StartsWith("Unlit", StringComparison.Ordinal));
        Raylib.DrawMesh(gpu, _lit, model);
        return true;
    }

    private static void SetUv(Raylib_cs.Shader s, Shaders.LitLocations loc, EngineMaterial m, string texture, bool lit)
    {
        var scale = m.GetTextureScale(texture);
        var offset = m.GetTextureOffset(texture);
        Raylib.SetShaderValue(s, loc.UvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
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
        _meshes.Sweep();
        _textures.Sweep();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var b in _batches.Values) UnloadChunks(b);
        _batches.Clear();
        if (!_loaded) return;
        // The maps array is ours; the textures in it belong to the texture cache, so UnloadMaterial is not used.
        Raylib.MemFree(_lit.Maps);
        Raylib.MemFree(_ground.Maps);
        Raylib.MemFree(_instanced.Maps);
        _shaders.Dispose();
        _loaded = false;
    }
}
