/*
 * Answers ray, box and sphere questions about the world's colliders, whether or not a physics step
 * is running. Each public query rejects unusable input, calls SyncIfNeeded so the cached world
 * boxes match the transforms, gathers candidates and then tests the exact shapes. Rays go through
 * Walk, which steps across the grid cell by cell, while overlaps and box casts take their
 * candidates from an axis-aligned region through Candidates. Both ways draw a fresh number from
 * the shared _stamp, so a collider listed in several cells is handled once. Results pass through
 * reused lists and are copied out before the query returns.
 */
using System.Numerics;

namespace Furrow.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Working lists reused by successive queries, so a query must be done with them before the
    /// next one starts; callers get copies only.
    /// </summary>
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _queryScratch = new();

    /// <summary>
    /// A setting other than Collide or UseGlobal leaves triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// The filter shared by all queries; a mask of 0 matches nothing.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool triggers)
        => c.IsAvailable && (layerMask & LayerMask.Bit(c.gameObject.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// Normalises the direction in place, so that distances along the ray are world units: (0, 0,
    /// 4) becomes (0, 0, 1), and a limit of 10 still means 10 units. A limit of zero or positive
    /// infinity passes; NaN and negative limits do not.
    /// </summary>
    private static bool ValidRay(ref Vector3 origin, ref Vector3 dir, ref float maxDistance)
    {
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(dir) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = dir.Length();
        // Written as a negated comparison so that a NaN length fails too.
        if (!(len > 1e-12f)) return false;
        dir /= len;
        return true;
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/>. Rays starting inside a box skip that box.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!ValidRay(ref origin, ref direction, ref maxDistance)) return false;
        SyncIfNeeded();
        return Walk(origin, direction, maxDistance, layerMask, HitsTriggers(q), nearestOnly: true, ref hit);
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!ValidRay(ref origin, ref direction, ref maxDistance)) return Array.Empty<RaycastHit>();
        SyncIfNeeded();
        _hits.Clear();
        RaycastHit dummy = default;
        Walk(origin, direction, maxDistance, layerMask, HitsTriggers(q), nearestOnly: false, ref dummy);
        return SortedHits();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer; returns how many were written (nearest first).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // A null or empty buffer gives 0 before any work is done.
        if (results is null || results.Length == 0 || !ValidRay(ref origin, ref direction, ref maxDistance)) return 0;
        SyncIfNeeded();
        _hits.Clear();
        RaycastHit dummy = default;
        Walk(origin, direction, maxDistance, layerMask, HitsTriggers(q), nearestOnly: false, ref dummy);
        _hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        // Sorting comes before the cut, so a short buffer loses the farthest hits: with 5 hits and
        // room for 3, the nearest 3 are written. Entries past the returned count keep their old
        // contents.
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    private RaycastHit[] SortedHits()
    {
        if (_hits.Count == 0) return Array.Empty<RaycastHit>();
        var arr = _hits.ToArray();
        // The sort is not stable, so hits at equal distance come in no particular order.
        Array.Sort(arr, static (x, y) => x.distance.CompareTo(y.distance));
        return arr;
    }

    private bool TestRay(Collider c, int stamp, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool triggers, out RaycastHit h)
    {
        h = default;
        // The stamp is set before the filter and the shape test, so a collider that was rejected
        // or missed is not tried again from another cell either. That holds for a nearest search
        // as well: its limit only shrinks, so an earlier miss stays a miss.
        if (c.queryStamp == stamp) return false;
        c.queryStamp = stamp;
        if (!Accepts(c, layerMask, triggers)) return false;
        return c.RaycastShape(c.box, origin, dir, maxDistance, out h);
    }

    /// <summary>
    /// Walks the grid cells under the ray in order (a 2D DDA over XZ), testing each cell's colliders once. With
    /// <paramref name="nearestOnly"/> it stops once the best hit lies before the next cell; otherwise it collects
    /// every hit into <see cref="_hits"/>.
    /// </summary>
    private bool Walk(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool triggers, bool nearestOnly, ref RaycastHit best)
    {
        int stamp = ++_stamp;
        bool found = false;
        float bestD = maxDistance;

        // Oversized colliders are tested first, because the early returns below look only at the
        // cells. A hit here also shortens the search through the grid.
        var big = _grid.Oversized;
        for (int i = 0; i < big.Count; i++)
            if (TestRay(big[i], stamp, origin, dir, nearestOnly ? bestD : maxDistance, layerMask, triggers, out var h))
                Offer(h, ref best, ref found, ref bestD, _hits, nearestOnly);

        // An empty cell range means there is nothing to walk.
        if (_grid.minCellX > _grid.maxCellX) return found;

        const float cs = SpatialGrid.CellSize;
        float minX = _grid.minCellX * cs, maxX = (_grid.maxCellX + 1) * cs;
        float minZ = _grid.minCellZ * cs, maxZ = (_grid.maxCellZ + 1) * cs;

        // Clip the ray to the occupied part of the grid.
        float t0 = 0f, t1 = maxDistance;
        if (!Clip(origin.X, dir.X, minX, maxX, ref t0, ref t1) || !Clip(origin.Z, dir.Z, minZ, maxZ, ref t0, ref t1)) return found;

        var p = origin + dir * t0;
        // Clamped because an entry point on the far border, or one rounded slightly outside, would
        // fall in a cell beyond the occupied range.
        int cx = Math.Clamp(SpatialGrid.Cell(p.X), _grid.minCellX, _grid.maxCellX);
        int cz = Math.Clamp(SpatialGrid.Cell(p.Z), _grid.minCellZ, _grid.maxCellZ);
        int stepX = dir.X > 1e-12f ? 1 : dir.X < -1e-12f ? -1 : 0;
        int stepZ = dir.Z > 1e-12f ? 1 : dir.Z < -1e-12f ? -1 : 0;
        // A walk never needs more steps than the occupied grid is wide and deep; the cap guards against odd floats.
        long guard = (long)(_grid.maxCellX - _grid.minCellX + 1) + (_grid.maxCellZ - _grid.minCellZ + 1) + 2;
        // Ray length needed to cross one whole cell on this axis: with dir.X = 0.5 it is two cell
        // sizes. An axis the ray does not move along gets infinity, so it never has the smaller
        // next crossing.
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
        // Distance from the ray's origin to the first cell border on X. From cell 2 that border is
        // at 3 * cs when moving up the axis and at 2 * cs when moving down; t0 is added because p
        // is already that far along.
        float tNextX = stepX != 0 ? t0 + ((cx + (stepX > 0 ? 1 : 0)) * cs - p.X) / dir.X : float.PositiveInfinity;
        float tNextZ = stepZ != 0 ? t0 + ((cz + (stepZ > 0 ? 1 : 0)) * cs - p.Z) / dir.Z : float.PositiveInfinity;

        while (true)
        {
            var list = _grid.BucketAt(cx, cz);
            if (list is not null)
            {
                for (int i = 0; i < list.Count; i++)
                    if (TestRay(list[i], stamp, origin, dir, nearestOnly ? bestD : maxDistance, layerMask, triggers, out var h))
                        Offer(h, ref best, ref found, ref bestD, _hits, nearestOnly);
            }
            float exit = MathF.Min(tNextX, tNextZ);
            // A hit alone is not enough to stop: a box spanning several cells may be hit far
            // beyond this one, with a nearer box still to come. Later cells start at exit, so only
            // a hit up to there is final.
            if (nearestOnly && found && bestD <= exit) break;
            // A vertical ray has no next border, so exit is infinite. With a finite limit it stops
            // after its one cell; with an infinite limit the comparison holds, and the guard ends
            // the loop if no hit does.
            if (!(exit <= t1) || --guard < 0) break;
            // On a tie Z goes first and X follows at the same distance, so a ray through a corner
            // passes through a side cell.
            if (tNextX < tNextZ) { cx += stepX; tNextX += tDeltaX; }
            else { cz += stepZ; tNextZ += tDeltaZ; }
            if (cx < _grid.minCellX || cx > _grid.maxCellX || cz < _grid.minCellZ || cz > _grid.maxCellZ) break;
        }
        return found;
    }

    private static void Offer(in RaycastHit h, ref RaycastHit best, ref bool found, ref float bestD, List<RaycastHit> hits, bool nearest)
    {
        if (nearest)
        {
            // A hit exactly at the limit counts, and of two equal distances the later one tested
            // wins.
            if (h.distance <= bestD) { best = h; bestD = h.distance; found = true; }
        }
        else
        {
            hits.Add(h);
            found = true;
        }
    }

    /// <summary>
    /// Narrows [t0, t1] to the stretch where one axis lies between lo and hi. For o = 30, d = -0.5
    /// and the range 0 to 20, the borders are met at 60 and 20, which are swapped to give 20 to 60.
    /// </summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the borders is inside for its whole length or not at all; dividing by
        // d would be meaningless.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // Boxes ----------------------------------------------------------------------------------------------

    private void Candidates(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        // Bounds that are infinite or NaN cannot be turned into cells, so the whole collider list
        // is returned and the caller's exact test does the sorting out.
        if (!Mathf.IsFinite(min) || !Mathf.IsFinite(max))
        {
            int s = ++_stamp;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.queryStamp == s) continue;
                c.queryStamp = s;
                into.Add(c);
            }
            return;
        }
        _grid.Query(min, max, ++_stamp, into, _colliders);
    }

    /// <summary>Colliders overlapping an oriented box (touching counts).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        if (!Mathf.IsFinite(center) || !Mathf.IsFinite(halfExtents) || !IsFinite(orientation)) return Array.Empty<Collider>();
        SyncIfNeeded();
        var probe = new Obb(center, halfExtents, SafeRotation(orientation));
        var e = probe.AabbExtents;
        Candidates(center - e, center + e, _queryScratch);
        bool triggers = HitsTriggers(q);
        var result = new List<Collider>();
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            // Candidates come from the probe's axis-aligned bounds, which are larger than a
            // rotated probe, so the oriented test decides.
            if (Accepts(c, layerMask, triggers) && Obb.Overlap(probe, c.box)) result.Add(c);
        }
        return result.ToArray();
    }

    /// <summary>Colliders within <paramref name="radius"/> of a point.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        // A radius of 0 is allowed and asks which colliders are at the point; the negated
        // comparison also turns away NaN.
        if (!Mathf.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return Array.Empty<Collider>();
        SyncIfNeeded();
        var e = new Vector3(radius);
        Candidates(center - e, center + e, _queryScratch);
        bool triggers = HitsTriggers(q);
        var result = new List<Collider>();
        float r2 = radius * radius;
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            // The slack is on the squared distance, so at radius 0 it reaches about 0.001 units.
            if (Accepts(c, layerMask, triggers) && Vector3.DistanceSquared(c.box.ClosestPoint(center), center) <= r2 + 1e-6f) result.Add(c);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Sweeps an oriented box along a direction and reports every collider it meets, nearest first. Colliders the
    /// box overlaps at its start are reported at distance 0.
    /// </summary>
    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!Mathf.IsFinite(halfExtents) || !IsFinite(orientation) || !ValidRay(ref center, ref direction, ref maxDistance))
            return Array.Empty<RaycastHit>();
        SyncIfNeeded();
        var probe = new Obb(center, halfExtents, SafeRotation(orientation));
        var e = probe.AabbExtents;
        var end = center + direction * (float.IsFinite(maxDistance) ? maxDistance : 0f);
        // Bounds of the whole sweep: both end positions of the centre, grown by the probe's
        // extents.
        var min = Vector3.Min(center, end) - e;
        var max = Vector3.Max(center, end) + e;
        // NaN is deliberate: it fails the finite check in Candidates, which then returns the full
        // list.
        if (float.IsPositiveInfinity(maxDistance)) min = max = new Vector3(float.NaN); // unbounded: every collider
        Candidates(min, max, _queryScratch);
        bool triggers = HitsTriggers(q);
        _hits.Clear();
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!Obb.Sweep(probe, direction, maxDistance, c.box, out float d, out var n)) continue;
            // Centre of the probe when it meets the collider. The reported point is the spot on
            // the collider's box nearest to this centre, which need not be where the surfaces
            // touch.
            var at = center + direction * d;
            _hits.Add(new RaycastHit
            {
                collider = c,
                distance = d,
                normal = n,
                point = d == 0f ? c.box.ClosestPoint(center) : c.box.ClosestPoint(at),
            });
        }
        return SortedHits();
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// A quaternion of length near zero, such as default(Quaternion), has no direction to normalise
    /// and would give NaN axes, so it counts as no rotation.
    /// </summary>
    private static Quaternion SafeRotation(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
}
