/*
 * Grows a point set outward from the middle of the rectangle: each round picks a random spawn
 * point, tries candidates around it, and either keeps the first that fits, which then spawns too,
 * or retires the spawn point. The grid maps cells to points, so IsValid compares a candidate only
 * with near neighbours.
 */
using System.Numerics;

/// <summary>
/// Scatter points in a rectangle, no two closer than a radius (Poisson-disc sampling on a background grid whose
/// cells hold at most one point each).
/// </summary>
public static class PoissonDiscSample
{
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeRejection = 30)
        => GeneratePoints(radius, sampleRegionSize, numSamplesBeforeRejection, Random.Shared);

    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeRejection, Random random)
    {
        var points = new List<Vector2>();
        // Bad sizes give no points rather than a grid of nonsense dimensions.
        if (numSamplesBeforeRejection <= 0 || !(radius > 0f) || !float.IsFinite(radius)
            || !(sampleRegionSize.X > 0f) || !(sampleRegionSize.Y > 0f)
            || !float.IsFinite(sampleRegionSize.X) || !float.IsFinite(sampleRegionSize.Y))
            return points;
        // The cell's diagonal equals the radius, so two points in one cell would be too close:
        // radius 2 gives cells of about 1.414.
        float cellSize = radius / 1.4142135f;
        int gw = (int)MathF.Ceiling(sampleRegionSize.X / cellSize), gh = (int)MathF.Ceiling(sampleRegionSize.Y / cellSize);
        var grid = new int[gw, gh];
        // The centre only seeds the search and is not added to the result; a 1 by 1 region with
        // radius 1 yields no points, as its corners lie about 0.71 from the centre.
        var spawnPoints = new List<Vector2> { sampleRegionSize / 2f };
        while (spawnPoints.Count > 0)
        {
            int spawnIndex = random.Next(spawnPoints.Count);
            var spawnCentre = spawnPoints[spawnIndex];
            bool accepted = false;
            for (int i = 0; i < numSamplesBeforeRejection; i++)
            {
                float angle = (float)(random.NextDouble() * MathF.PI * 2f);
                var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                float dist = radius + (float)random.NextDouble() * radius;
                var candidate = spawnCentre + dir * dist;
                if (!IsValid(candidate, sampleRegionSize, cellSize, radius, points, grid)) continue;
                points.Add(candidate);
                spawnPoints.Add(candidate);
                // Stores the point's index plus one, because 0 marks an empty cell; IsValid
                // subtracts the one again.
                grid[Cell(candidate.X, cellSize, gw), Cell(candidate.Y, cellSize, gh)] = points.Count;
                accepted = true;
                break;
            }
            if (!accepted) spawnPoints.RemoveAt(spawnIndex);
        }
        return points;
    }

    /// <summary>A coordinate just below the edge can round onto the cell past the grid.</summary>
    private static int Cell(float v, float cellSize, int cells) => Math.Min((int)(v / cellSize), cells - 1);

    private static bool IsValid(Vector2 candidate, Vector2 size, float cellSize, float radius, List<Vector2> points, int[,] grid)
    {
        if (!(candidate.X >= 0f && candidate.X < size.X && candidate.Y >= 0f && candidate.Y < size.Y)) return false;
        int cx = Cell(candidate.X, cellSize, grid.GetLength(0)), cy = Cell(candidate.Y, cellSize, grid.GetLength(1));
        // Two cells each way are enough: a point three cells off is at least two cell widths,
        // about 1.41 radii, away.
        int x0 = Math.Max(0, cx - 2), x1 = Math.Min(cx + 2, grid.GetLength(0) - 1);
        int y0 = Math.Max(0, cy - 2), y1 = Math.Min(cy + 2, grid.GetLength(1) - 1);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            int i = grid[x, y] - 1;
            if (i >= 0 && (candidate - points[i]).LengthSquared() < radius * radius) return false;
        }
        return true;
    }
}
