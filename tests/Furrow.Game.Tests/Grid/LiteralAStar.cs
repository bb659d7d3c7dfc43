namespace Furrow.Game.Tests.Grid;

/// <summary>
/// The search written the slow, obvious way: a plain open list scanned whole at every step. It is the
/// oracle the fast search must match path for path.
/// </summary>
internal static class LiteralAStar
{
    /// <summary>How many times a cell already in the open list was reached more cheaply (tells a fixture exercises that case).</summary>
    public static int Improvements;

    public static List<Point> Search(global::Grid grid, Point start, Point end, bool isAgent)
    {
        var open = new List<Point>();
        var g = new Dictionary<Point, float>();
        var f = new Dictionary<Point, float>();
        var parent = new Dictionary<Point, Point?>();

        open.Add(start);
        g[start] = 0f;
        f[start] = 0f;
        parent[start] = null;

        while (open.Count > 0)
        {
            var current = GridSearch.GetClosestVertex(open, f);
            open.Remove(current);
            if (current.Equals(end)) return GridSearch.GeneratePath(parent, current);

            foreach (var n in grid.GetAdjacentCells(current, isAgent))
            {
                float newCost = g[current] + grid.GetCostOfEnteringCell(n);
                bool known = g.TryGetValue(n, out var old);
                if (!known || newCost < old)
                {
                    if (known) Improvements++;
                    g[n] = newCost;
                    open.Add(n);
                    f[n] = newCost + GridSearch.ManhattanDiscance(end, n);
                    parent[n] = current;
                }
            }
        }
        return new List<Point>();
    }
}
