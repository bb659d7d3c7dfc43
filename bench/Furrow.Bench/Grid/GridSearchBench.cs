/*
 * Compares two grid searches, LiteralAStar as baseline and GridSearch, on an open grid and on
 * mazes of two sizes. Setup builds the grid and end points for the current Case, then runs both
 * searches once and refuses to go on unless they agree. The timed methods repeat those searches
 * and return the path length.
 */
using BenchmarkDotNet.Attributes;
using Furrow.Game.Tests.Grid;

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
            // The size comes from the name's ending. Maze201 gets 201 * 201 / 50 = 808 extra gaps,
            // a Perfect case none.
            int size = Case.EndsWith("401", StringComparison.Ordinal) ? 401 : 201;
            // Knocking walls through adds loops, so that equal paths exist.
            _grid = MazeFixture.Build(size, size, seed: 11, extraGaps: Case.StartsWith("Perfect", StringComparison.Ordinal) ? 0 : size * size / 50);
            _start = new Point(1, 1);
            _end = new Point(size - 2, size - 2);
        }
        // Joining the points compares whole paths, not just lengths; an empty path also fails, as
        // there would be no route to time.
        var a = string.Join(" ", LiteralAStar.Search(_grid, _start, _end, false));
        var b = string.Join(" ", GridSearch.AStarSearch(_grid, _start, _end, false));
        if (a != b || a.Length == 0) throw new InvalidOperationException("the two searches disagree on " + Case);
    }

    [Benchmark(Baseline = true)]
    public int ListScan() => LiteralAStar.Search(_grid, _start, _end, false).Count;

    [Benchmark]
    public int Lines() => GridSearch.AStarSearch(_grid, _start, _end, false).Count;
}
