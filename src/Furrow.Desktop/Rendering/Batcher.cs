using System.Numerics;
using Furrow.Engine;
using EngineMesh = Furrow.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Sorts the world's renderers into what one frame draws, once per frame for every camera: opaque things by
/// (look of the material, layer, 12 m square of the ground) into <see cref="Chunk"/>s, grounds, and
/// see-through things. A chunk whose members have held still for a few frames is merged into one world-space
/// mesh; one whose members move draws instanced. A change in one square (a new furrow, a moved crate) re-merges
/// that square only. Nothing here allocates in a frame where nothing was added.
/// </summary>
internal sealed class Batcher : IDisposable
{
    /// <summary>One renderer as last seen: its material's state, world matrix and bounds, and the chunk it falls in.</summary>
    internal sealed class Entry
    {
        public Renderer R = null!;
        public Batcher Owner = null!;
        public int Id;
        public int TransformVersion = int.MinValue;
        /// <summary>Bumps whenever anything the merged mesh holds of it changes (place, mesh, colour).</summary>
        public int Stamp;
        public EngineMesh? Mesh;
        public int MeshVersion = int.MinValue;
        public Material? Material;
        public int MaterialVersion = int.MinValue;
        public MaterialState State = null!;
        public int Layer;
        public Matrix4x4 World, Model;
        public Vector3 Min, Max;
        /// <summary>Wide and flat (a ground, a road, a field's soil): drawn with the ground's detail, casts no shadow.</summary>
        public bool Surface;
        public Chunk? Chunk;
    }

    /// <summary>
    /// The opaque things of one look in one square of the ground: drawn as one merged mesh (colour per vertex)
    /// once they hold still, else in groups of equal mesh and material, instanced or alone.
    /// </summary>
    internal sealed class Chunk
    {
        public MaterialState.Look Look = null!;
        public int Layer, X, Z;
        public bool Surface;
        public readonly List<Entry> Members = new();
        /// <summary>The members by mesh and material, filled only for a frame the chunk is not merged.</summary>
        public readonly Dictionary<(EngineMesh, MaterialState), List<Entry>> Groups = new();
        public int Frame;
        public long Signature;
        public long LastSignature = long.MinValue, MergedSignature = long.MinValue;
        public int StableFrames, MergeDelay = FramesBeforeMerge;
        public RlMesh Merged;
        public Vector3 MergedMin, MergedMax;

        public bool HasMerged => Merged.VaoId != 0 && MergedSignature == Signature;
    }

    private readonly record struct ChunkKey(MaterialState.Look Look, int Layer, int X, int Z, bool Surface);

    public const float ChunkSize = 12f;
    /// <summary>A square merges once it holds this many members that stay put for <see cref="FramesBeforeMerge"/> frames.</summary>
    public const int MergeThreshold = 4;
    private const int FramesBeforeMerge = 3;
    /// <summary>A square that keeps changing after it merged waits longer each time, up to this many frames.</summary>
    private const int MaxMergeDelay = 240;
    private const int UnusedFrames = 300;

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<ChunkKey, Chunk> _chunks = new();
    private readonly MaterialState.Table _states = new();

    /// <summary>This frame's opaque squares, grounds and see-through renderers.</summary>
    public readonly List<Chunk> Active = new();
    public readonly List<Entry> Grounds = new();
    public readonly List<Entry> SeeThrough = new();
    public int Pass { get; private set; }

    /// <summary>
    /// The extent of this frame's wide flat things in engine x / z (min x, min z, max x, max z), where the fog is
    /// whole; very large when there are none.
    /// </summary>
    public Vector4 SurfaceExtent { get; private set; }

    /// <summary>Flat: at most this tall, and at least <see cref="SurfaceSide"/> on both sides.</summary>
    public const float SurfaceHeight = 0.25f, SurfaceSide = 3f;

    /// <summary>Squares merged in the last <see cref="Collect"/> (a steady frame merges none).</summary>
    public int Merges { get; private set; }

    public int ChunkCount => _chunks.Count;
    public int StateCount => _states.Count;

    /// <summary>States drawn with in the last frame (their textures are brought up to date first).</summary>
    public IEnumerable<MaterialState> States => _states.All;

    public void Collect()
    {
        Pass++;
        Merges = 0;
        Active.Clear();
        Grounds.Clear();
        SeeThrough.Clear();
        var extent = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var list = RenderRegistry.Current.Renderers.AsSpan();
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (!r.IsVisible || r is not MeshRenderer mr) continue;
            var e = Refresh(mr);
            if (e.Mesh is null) continue;
            e.State.LastUsed = Pass;
            if (e.Surface) extent = new Vector4(MathF.Min(extent.X, e.Min.X), MathF.Min(extent.Y, e.Min.Z), MathF.Max(extent.Z, e.Max.X), MathF.Max(extent.W, e.Max.Z));
            if (e.State.SeeThrough || (e.Material?.renderQueue ?? 2000) >= 2500) { SeeThrough.Add(e); continue; }
            // Grounds go after the other opaque things: what stands on them hides their costly pixels.
            if (e.State.IsGround) { Grounds.Add(e); continue; }
            var c = e.Chunk!;
            if (c.Frame != Pass)
            {
                c.Frame = Pass;
                c.Members.Clear();
                c.Signature = 17;
                Active.Add(c);
            }
            c.Members.Add(e);
            c.Signature = c.Signature * 31 + e.Id * 7919L + e.Stamp;
        }
        foreach (var c in Active) if (Settle(c)) Merges++;
        SurfaceExtent = extent.X <= extent.Z ? extent : new Vector4(-1e7f, -1e7f, 1e7f, 1e7f);
    }

    /// <summary>Wide and flat, by its world bounds.</summary>
    public static bool IsSurface(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return size.Y <= SurfaceHeight && size.X >= SurfaceSide && size.Z >= SurfaceSide;
    }

    private Entry Refresh(MeshRenderer r)
    {
        if (r.BackEndSlot is not Entry e || e.Owner != this)
        {
            e = new Entry { R = r, Id = r.InstanceId, Owner = this };
            r.BackEndSlot = e;
            _entries.Add(e);
        }
        var material = r.sharedMaterial ?? Primitives.DefaultMaterial;
        bool moved = false;
        if (!ReferenceEquals(material, e.Material) || material.Version != e.MaterialVersion)
        {
            var state = _states.For(material);
            moved |= !ReferenceEquals(state, e.State);
            e.State = state;
            e.Material = material;
            e.MaterialVersion = material.Version;
        }
        var mesh = r.Mesh;
        if (!ReferenceEquals(mesh, e.Mesh) || (mesh is not null && mesh.Version != e.MeshVersion))
        {
            e.Mesh = mesh;
            e.MeshVersion = mesh?.Version ?? 0;
            e.TransformVersion = int.MinValue;
            moved = true;
        }
        var t = r.transform;
        if (t.Version != e.TransformVersion)
        {
            e.TransformVersion = t.Version;
            e.World = t.localToWorldMatrix;
            e.Model = RaylibSpace.Model(e.World);
            if (e.Mesh is not null) Bounds(e.Mesh, e.World, out e.Min, out e.Max);
            e.Surface = e.Mesh is not null && IsSurface(e.Min, e.Max);
            moved = true;
        }
        int layer = r.gameObject.layer & 31;
        if (layer != e.Layer) { e.Layer = layer; moved = true; }
        if (moved) e.Stamp++;
        if ((moved || e.Chunk is null) && e.Mesh is not null)
        {
            var key = new ChunkKey(e.State.SharedLook, e.Layer, (int)MathF.Floor(e.World.M41 / ChunkSize), (int)MathF.Floor(e.World.M43 / ChunkSize), e.Surface);
            if (e.Chunk is null || !Matches(e.Chunk, key))
            {
                if (!_chunks.TryGetValue(key, out var c))
                    _chunks[key] = c = new Chunk { Look = key.Look, Layer = e.Layer, X = key.X, Z = key.Z, Surface = key.Surface };
                e.Chunk = c;
            }
        }
        return e;
    }

    private static bool Matches(Chunk c, in ChunkKey k)
        => ReferenceEquals(c.Look, k.Look) && c.Layer == k.Layer && c.X == k.X && c.Z == k.Z && c.Surface == k.Surface;

    /// <summary>World bounds of a mesh under a matrix (its eight corners transformed).</summary>
    public static void Bounds(EngineMesh mesh, in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        var lo = mesh.boundsMin;
        var hi = mesh.boundsMax;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
    }

    /// <summary>Merges a square that has held still long enough; drops the merged mesh of one that changed.</summary>
    private static bool Settle(Chunk c)
    {
        if (c.Signature == c.MergedSignature && c.Merged.VaoId != 0) return false;
        if (c.Merged.VaoId != 0)
        {
            // It changed after merging: stays instanced until it holds still again, a little longer each time.
            Raylib_cs.Raylib.UnloadMesh(c.Merged);
            c.Merged = default;
            c.MergedSignature = long.MinValue;
            c.MergeDelay = Math.Min(MaxMergeDelay, c.MergeDelay * 2);
        }
        if (c.Members.Count < MergeThreshold) return false;
        if (c.Signature != c.LastSignature) { c.LastSignature = c.Signature; c.StableFrames = 0; return false; }
        if (++c.StableFrames < c.MergeDelay) return false;
        c.Merged = MeshCache.BuildMerged(c.Members);
        c.MergedSignature = c.Signature;
        c.MergedMin = new Vector3(float.MaxValue);
        c.MergedMax = new Vector3(float.MinValue);
        foreach (var e in c.Members)
        {
            c.MergedMin = Vector3.Min(c.MergedMin, e.Min);
            c.MergedMax = Vector3.Max(c.MergedMax, e.Max);
        }
        return true;
    }

    /// <summary>Sorts an unmerged chunk's members into groups of equal mesh and material (lists kept between frames).</summary>
    public static void Group(Chunk c)
    {
        foreach (var l in c.Groups.Values) l.Clear();
        foreach (var e in c.Members)
        {
            if (!c.Groups.TryGetValue((e.Mesh!, e.State), out var l)) c.Groups[(e.Mesh!, e.State)] = l = new List<Entry>();
            l.Add(e);
        }
    }

    /// <summary>Lets go of destroyed renderers and of squares nothing has drawn into for a while.</summary>
    public void Sweep()
    {
        _entries.RemoveAll(static e => e.R.IsDestroyed);
        List<ChunkKey>? old = null;
        foreach (var (k, c) in _chunks) if (Pass - c.Frame > UnusedFrames) (old ??= new()).Add(k);
        if (old is not null)
        {
            foreach (var k in old)
            {
                var c = _chunks[k];
                if (c.Merged.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(c.Merged);
                _chunks.Remove(k);
            }
            // Entries may still point at a square let go: they find theirs again on their next visit.
            foreach (var e in _entries) if (e.Chunk is { } c && Pass - c.Frame > UnusedFrames) e.Chunk = null;
        }
        // A state let go is found (or made) again from the material: every entry asks once more.
        if (_states.Sweep(Pass, UnusedFrames)) foreach (var e in _entries) e.MaterialVersion = int.MinValue;
    }

    public void Dispose()
    {
        foreach (var c in _chunks.Values) if (c.Merged.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(c.Merged);
        _chunks.Clear();
        foreach (var e in _entries) e.R.BackEndSlot = null;
        _entries.Clear();
    }
}
