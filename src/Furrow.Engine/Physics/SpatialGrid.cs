using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A uniform grid over the ground plane (XZ), hashed into a fixed number of buckets so it never grows with the
/// world. A collider sits in every bucket its world box covers; very large ones (fields, ground meshes) sit in a
/// separate list that every query scans. Height is not hashed: queries test it on the candidates.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 4f;
    private const int BucketCount = 4096; // power of two
    private const int MaxCellsPerCollider = 64;
    private const int CellLimit = 1 << 24;

    private readonly List<Collider>?[] _buckets = new List<Collider>?[BucketCount];
    private readonly List<Collider> _oversized = new();

    /// <summary>Cells ever occupied (ray walks stay inside them).</summary>
    public int minCellX = int.MaxValue, minCellZ = int.MaxValue, maxCellX = int.MinValue, maxCellZ = int.MinValue;

    public List<Collider> Oversized => _oversized;

    public static int Cell(float v)
    {
        float c = MathF.Floor(v / CellSize);
        if (!(c > -CellLimit)) return -CellLimit; // also catches NaN
        if (c > CellLimit) return CellLimit;
        return (int)c;
    }

    public static int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & (BucketCount - 1);

    public List<Collider>? BucketAt(int cx, int cz) => _buckets[Bucket(cx, cz)];

    /// <summary>Places or moves a collider after its box changed; cheap when it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        int x0 = Cell(c.aabbMin.X), z0 = Cell(c.aabbMin.Z), x1 = Cell(c.aabbMax.X), z1 = Cell(c.aabbMax.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        bool big = cells > MaxCellsPerCollider;
        if (c.inGrid)
        {
            if (big && c.oversized) return;
            if (!big && !c.oversized && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return;
            Remove(c);
        }
        c.inGrid = true;
        c.oversized = big;
        c.cellX0 = x0; c.cellZ0 = z0; c.cellX1 = x1; c.cellZ1 = z1;
        if (big)
        {
            _oversized.Add(c);
            return;
        }
        if (x0 < minCellX) minCellX = x0;
        if (z0 < minCellZ) minCellZ = z0;
        if (x1 > maxCellX) maxCellX = x1;
        if (z1 > maxCellZ) maxCellZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int b = Bucket(x, z);
                var list = _buckets[b] ??= new List<Collider>(8);
                // Two cells of one collider may share a bucket: keep one entry.
                if (!ContainsRef(list, c)) list.Add(c);
            }
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.oversized)
        {
            RemoveRef(_oversized, c);
            return;
        }
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                var list = _buckets[Bucket(x, z)];
                if (list is not null) RemoveRef(list, c);
            }
    }

    private static bool ContainsRef(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return true;
        return false;
    }

    private static void RemoveRef(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], c)) continue;
            int last = list.Count - 1;
            list[i] = list[last];
            list.RemoveAt(last);
            return;
        }
    }

    /// <summary>Adds to <paramref name="into"/> every collider whose box may overlap [min, max] (each once, by stamp).</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> into, List<Collider> all)
    {
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > all.Count || cells > 1024)
        {
            // A query wider than the grid is worth: scan everything.
            for (int i = 0; i < all.Count; i++) Consider(all[i], min, max, stamp, into);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var list = _buckets[Bucket(x, z)];
                if (list is null) continue;
                for (int i = 0; i < list.Count; i++) Consider(list[i], min, max, stamp, into);
            }
        for (int i = 0; i < _oversized.Count; i++) Consider(_oversized[i], min, max, stamp, into);
    }

    private static void Consider(Collider c, Vector3 min, Vector3 max, int stamp, List<Collider> into)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if (c.aabbMin.X > max.X || c.aabbMax.X < min.X || c.aabbMin.Y > max.Y || c.aabbMax.Y < min.Y
            || c.aabbMin.Z > max.Z || c.aabbMax.Z < min.Z) return;
        into.Add(c);
    }
}
