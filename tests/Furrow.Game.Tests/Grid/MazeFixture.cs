/*
 * Carves a maze by depth-first search with backtracking: the grid starts as solid wall, rooms lie
 * two apart on odd coordinates, and random openings are added at the end. The outer border stays
 * wall, and a given seed and size repeat the same maze.
 */
namespace Furrow.Game.Tests.Grid;

/// <summary>A perfect maze (one path between any two open cells) with a few extra gaps so that ties exist.</summary>
internal static class MazeFixture
{
    public static global::Grid Build(int w, int h, int seed, int extraGaps = 20)
    {
        var grid = new global::Grid(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                grid[x, y] = CellType.Structure;
        var rng = new Random(seed);
        var stack = new Stack<(int X, int Y)>();
        grid[1, 1] = CellType.Empty;
        stack.Push((1, 1));
        var dirs = new[] { (2, 0), (-2, 0), (0, 2), (0, -2) };
        while (stack.Count > 0)
        {
            var (cx, cy) = stack.Peek();
            // A room still marked Structure has not been visited yet; the bounds keep rooms off
            // the border.
            var options = dirs.Where(d => cx + d.Item1 > 0 && cx + d.Item1 < w - 1 && cy + d.Item2 > 0 && cy + d.Item2 < h - 1
                && grid[cx + d.Item1, cy + d.Item2] == CellType.Structure).ToArray();
            if (options.Length == 0) { stack.Pop(); continue; }
            var (dx, dy) = options[rng.Next(options.Length)];
            // Half the step is the wall in between: going (2, 0) from (1, 1) opens (2, 1) and then
            // (3, 1).
            grid[cx + dx / 2, cy + dy / 2] = CellType.Empty;
            grid[cx + dx, cy + dy] = CellType.Empty;
            stack.Push((cx + dx, cy + dy));
        }
        for (int i = 0; i < extraGaps; i++)
        {
            // The picks run from 1 to w - 2 and may hit an open cell, so extraGaps is an upper
            // limit.
            int x = 1 + rng.Next(w - 2), y = 1 + rng.Next(h - 2);
            grid[x, y] = CellType.Empty;
        }
        return grid;
    }
}
