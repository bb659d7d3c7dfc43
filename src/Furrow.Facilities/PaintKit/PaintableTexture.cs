using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.PaintKit;

/// <summary>
/// A surface that can be painted: a flat rectangle in its object's local XZ plane (a plane primitive is
/// 10 × 10), uv (0, 0) at the local −X/−Z corner. It draws into its own copy of the renderer's main texture and
/// remembers, per texel, which blend texture painted it last, so counters can tell how much is done.
/// </summary>
public sealed class PaintableTexture : Behaviour
{
    public int resolution = 256;
    public Vector2 size = new(10f, 10f);

    private Texture2D? _canvas;
    private byte[] _ids = Array.Empty<byte>();
    private readonly int[] _countById = new int[256];

    public Texture2D? canvas => _canvas;
    public int TexelCount => _ids.Length;

    private void Awake()
    {
        PaintKit.Registry.Paintables.Add(this);
        Prepare();
    }

    private void OnDestroy() => PaintKit.Registry.Paintables.Remove(this);

    /// <summary>Makes the paint canvas from the renderer's main texture (or white) and shows it.</summary>
    public void Prepare()
    {
        int n = Math.Clamp(resolution, 8, 2048);
        var renderer = GetComponent<MeshRenderer>();
        var source = renderer?.sharedMaterial?.mainTexture as Texture2D;
        _canvas = new Texture2D(n, n) { name = gameObject.name + " paint" };
        var px = _canvas.GetPixelData<Color32>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                px[y * n + x] = source is null ? new Color32(255, 255, 255, 255) : (Color32)source.GetPixelBilinear((x + 0.5f) / n, (y + 0.5f) / n);
        _canvas.Apply();
        _ids = new byte[n * n];
        Array.Clear(_countById);
        _countById[0] = _ids.Length;
        if (renderer is not null) renderer.material!.mainTexture = _canvas;
    }

    public int Count(byte id) => _countById[id];

    /// <summary>The surface point's uv, or null when the point lies off the rectangle.</summary>
    public Vector2? UvAt(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        float u = local.X / size.X + 0.5f, v = local.Z / size.Y + 0.5f;
        if (u < 0f || u > 1f || v < 0f || v > 1f) return null;
        return new Vector2(u, v);
    }

    /// <summary>Paints a disc of a world radius around a world point with the blend texture (sampled at the same uv).</summary>
    public int PaintAt(Vector3 world, float worldRadius, Texture2D blend)
    {
        if (_canvas is null || !Mathf.IsFinite(world) || !(worldRadius > 0f)) return 0;
        var local = transform.InverseTransformPoint(world);
        int n = _canvas.width;
        float cx = (local.X / size.X + 0.5f) * n, cy = (local.Z / size.Y + 0.5f) * n;
        var s = transform.lossyScale;
        float rx = worldRadius / MathF.Max(1e-6f, MathF.Abs(size.X * s.X)) * n;
        float ry = worldRadius / MathF.Max(1e-6f, MathF.Abs(size.Y * s.Z)) * n;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(n - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(n - 1, (int)MathF.Ceiling(cy + ry));
        if (x0 > x1 || y0 > y1) return 0;
        byte id = PaintKit.IdOf(blend);
        var px = _canvas.GetPixelData<Color32>();
        int changed = 0;
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f - cy) / ry;
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                if (dx * dx + dy * dy > 1f) continue;
                int i = y * n + x;
                if (_ids[i] != id)
                {
                    _countById[_ids[i]]--;
                    _countById[id]++;
                    _ids[i] = id;
                    changed++;
                }
                px[i] = blend.GetPixelBilinear((x + 0.5f) / n, (y + 0.5f) / n);
            }
        }
        if (changed > 0)
        {
            _canvas.MarkDirty(RectInt.FromMinMax(x0, y0, x1 + 1, y1 + 1));
            _canvas.Apply();
        }
        return changed;
    }

    /// <summary>Paints everything with one texture (tools, tests).</summary>
    public void PaintAll(Texture2D blend)
    {
        if (_canvas is null) return;
        int n = _canvas.width;
        byte id = PaintKit.IdOf(blend);
        var px = _canvas.GetPixelData<Color32>();
        for (int i = 0; i < _ids.Length; i++) px[i] = blend.GetPixelBilinear((i % n + 0.5f) / n, (i / n + 0.5f) / n);
        Array.Fill(_ids, id);
        Array.Clear(_countById);
        _countById[id] = _ids.Length;
        _canvas.Apply();
    }

    /// <summary>Distance in the ground plane from a point to the rectangle (0 inside).</summary>
    internal float FlatDistance(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var s = transform.lossyScale;
        float ox = MathF.Max(0f, MathF.Abs(local.X) - size.X / 2f) * MathF.Abs(s.X);
        float oz = MathF.Max(0f, MathF.Abs(local.Z) - size.Y / 2f) * MathF.Abs(s.Z);
        return MathF.Sqrt(ox * ox + oz * oz);
    }
}
