using BenchmarkDotNet.Attributes;

namespace Furrow.Bench.Grid;

/// <summary>The line-based search against the list-scan baseline on the same grids; the setup checks both give the same path.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GridSearchBench
{
    [Params("Open200", "Maze201", "PerfectMaze201", "Maze401", "PerfectMaze401")]
    public string Case = "Open200";

    private global::Grid _grid = null!;
    private Point _start = null!, _end = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (Case == "Open200")
        {
            _grid = new global::Grid(200, 200);
            _start = new Point(0, 0);
            _end = new Point(199, 199);
        }
        else
        {
            int size = Case.EndsWith("401", StringComparison.Ordinal) ? 401 : 201;
            _grid = Maze(size, size, seed: 11, knockThrough: !Case.StartsWith("Perfect", StringComparison.Ordinal));
            _start = new Point(1, 1);
            _end = new Point(size - 2, size - 2);
        }
        var a = string.Join(" ", LiteralGridSearch.Search(_grid, _start, _end, false));
        var b = string.Join(" ", GridSearch.AStarSearch(_grid, _start, _end, false));
        if (a != b || a.Length == 0) throw new InvalidOperationException("the two searches disagree on " + Case);
    }

    [Benchmark(Baseline = true)]
    public int ListScan() => LiteralGridSearch.Search(_grid, _start, _end, false).Count;

    [Benchmark]
    public int Lines() => GridSearch.AStarSearch(_grid, _start, _end, false).Count;

    /// <summary>A perfect maze carved on odd cells; knocking walls through adds loops, so that equal paths exist.</summary>
    internal static global::Grid Maze(int w, int h, int seed, bool knockThrough)
    {
        var grid = new global::Grid(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                grid[x, y] = CellType.Structure;
        var rng = new Random(seed);
        var stack = new Stack<(int X, int Y)>();
        grid[1, 1] = CellType.Empty;
        stack.Push((1, 1));
        Span<(int, int)> options = stackalloc (int, int)[4];
        while (stack.Count > 0)
        {
            var (cx, cy) = stack.Peek();
            int n = 0;
            foreach (var (dx, dy) in new[] { (2, 0), (-2, 0), (0, 2), (0, -2) })
            {
                int nx = cx + dx, ny = cy + dy;
                if (nx > 0 && nx < w - 1 && ny > 0 && ny < h - 1 && grid[nx, ny] == CellType.Structure) options[n++] = (dx, dy);
            }
            if (n == 0) { stack.Pop(); continue; }
            var (ox, oy) = options[rng.Next(n)];
            grid[cx + ox / 2, cy + oy / 2] = CellType.Empty;
            grid[cx + ox, cy + oy] = CellType.Empty;
            stack.Push((cx + ox, cy + oy));
        }
        if (knockThrough)
            for (int i = 0; i < w * h / 50; i++)     grid[1 + rng.Next(w - 2), 1 + rng.Next(h - 2)] = CellType.Empty;
        return grid;
    }
}
