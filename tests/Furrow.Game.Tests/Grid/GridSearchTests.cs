/*
 * Checks GridSearch in two ways: on small grids with known answers, and against LiteralAStar, a
 * slow search used as the oracle. Parse turns text rows into a grid, and Cells turns a path into a
 * string, so one string comparison covers length, order and the choice among equally short paths.
 * Paths read from the end back to the start. The oracle itself calls GetClosestVertex,
 * GeneratePath and ManhattanDiscance from GridSearch, so the tests that pin down those helpers
 * also underpin the comparisons.
 */
namespace Furrow.Game.Tests.Grid;

public class GridSearchTests
{
    private static string Cells(IEnumerable<Point> points) => string.Join(" ", points);

    /// <summary>Rows are read top to bottom as y = h−1 .. 0; '.' empty, 'r' road, '#' structure, '*' special.</summary>
    private static global::Grid Parse(params string[] rows)
    {
        // The first row sets the width, so no later row may be shorter; characters beyond that
        // width are ignored.
        int h = rows.Length, w = rows[0].Length;
        var grid = new global::Grid(w, h);
        for (int row = 0; row < h; row++)
        {
            for (int x = 0; x < w; x++)
            {
                // Flips the rows: with four of them, row 0 fills y = 3 and row 3 fills y = 0.
                grid[x, h - 1 - row] = rows[row][x] switch
                {
                    'r' => CellType.Road,
                    '#' => CellType.Structure,
                    '*' => CellType.SpecialStructure,
                    _ => CellType.Empty,
                };
            }
        }
        return grid;
    }

    [Fact]
    public void Equal_paths_go_along_x_first_then_y()
    {
        var path = GridSearch.AStarSearch(new global::Grid(3, 3), new Point(0, 0), new Point(2, 2), false);
        // Six paths tie at four steps. Read from the start, this one goes to (1, 0) and (2, 0) and
        // only then up.
        Assert.Equal("P(2, 2) P(2, 1) P(2, 0) P(1, 0) P(0, 0)", Cells(path));
    }

    [Fact]
    public void Start_equal_to_end_is_a_one_cell_path()
    {
        var grid = Parse("#");
        // The only cell is a structure and the search is for an agent, yet a path comes back: the
        // start is not tested for walkability, and no other cell is entered.
        Assert.Equal("P(0, 0)", Cells(GridSearch.AStarSearch(grid, new Point(0, 0), new Point(0, 0), true)));
    }

    [Fact]
    public void A_walled_off_end_has_no_path()
    {
        var grid = Parse(
            "...#.",
            "...#.",
            "####.",
            ".....");
        // The three left columns of the top two rows are sealed in. From (0, 0) the way leads
        // along the bottom and up column 4; from (0, 3) nothing leads out, and (3, 3) is itself a
        // wall.
        Assert.NotEmpty(GridSearch.AStarSearch(grid, new Point(0, 0), new Point(4, 3), false));
        Assert.Empty(GridSearch.AStarSearch(grid, new Point(0, 3), new Point(4, 3), false));
        Assert.Empty(GridSearch.AStarSearch(grid, new Point(0, 3), new Point(3, 3), false));
    }

    [Fact]
    public void Walkers_avoid_buildings_and_agents_keep_to_roads()
    {
        var grid = Parse(
            "rrrrr",
            "r.#.r",
            "r.#.r",
            "#.*.r");
        // Walkers cross empty ground round the wall; agents take the long way on the road.
        Assert.Equal("P(3, 0) P(3, 1) P(3, 2) P(3, 3) P(2, 3) P(1, 3) P(1, 2) P(1, 1) P(1, 0)",
            Cells(GridSearch.AStarSearch(grid, new Point(1, 0), new Point(3, 0), false)));
        Assert.Equal("P(4, 0) P(4, 1) P(4, 2) P(4, 3) P(3, 3) P(2, 3) P(1, 3) P(0, 3) P(0, 2) P(0, 1)",
            Cells(GridSearch.AStarSearch(grid, new Point(0, 1), new Point(4, 0), true)));
        // The start of an agent's path need not be a road; the cells it enters must.
        Assert.Equal("P(0, 2) P(1, 2) P(1, 1)", Cells(GridSearch.AStarSearch(Parse("rr", "..", ".."), new Point(1, 1), new Point(0, 2), true)));
        // Both ends are roads, but the empty cell between them stops an agent.
        Assert.Empty(GridSearch.AStarSearch(Parse("r.r"), new Point(0, 0), new Point(2, 0), true));
    }

    [Fact]
    public void Ends_off_the_grid_give_no_path()
    {
        var grid = new global::Grid(3, 3);
        Assert.Empty(GridSearch.AStarSearch(grid, new Point(0, 0), new Point(5, 1), false));
        Assert.Empty(GridSearch.AStarSearch(grid, new Point(-1, 0), new Point(1, 1), false));
    }

    [Fact]
    public void Closest_vertex_prefers_the_earliest_on_a_tie()
    {
        var a = new Point(0, 0);
        var b = new Point(1, 0);
        var c = new Point(2, 0);
        var map = new Dictionary<Point, float> { [a] = 3f, [b] = 2f, [c] = 2f };
        // b and c share the lowest value 2, so their position in the list decides, and swapping
        // them swaps the answer. The search relies on this to settle ties.
        Assert.Same(b, GridSearch.GetClosestVertex(new List<Point> { a, b, c }, map));
        Assert.Same(c, GridSearch.GetClosestVertex(new List<Point> { a, c, b }, map));
        // |-2 - 1| + |3 - (-1)| = 3 + 4 = 7.
        Assert.Equal(7f, GridSearch.ManhattanDiscance(new Point(-2, 3), new Point(1, -1)));
    }

    [Fact]
    public void Generated_paths_run_from_the_end_to_the_parentless_start()
    {
        var parents = new Dictionary<Point, Point?>
        {
            [new Point(0, 0)] = null,
            [new Point(1, 0)] = new Point(0, 0),
            [new Point(1, 1)] = new Point(1, 0),
        };
        Assert.Equal("P(1, 1) P(1, 0) P(0, 0)", Cells(GridSearch.GeneratePath(parents, new Point(1, 1))));
        // A point with no entry in the map gives an empty path, not an exception.
        Assert.Empty(GridSearch.GeneratePath(parents, new Point(5, 5)));
    }

    /// <summary>
    /// The search must hand back exactly the path the plain list scan finds, ties included, on grids with
    /// walls, roads, dead ends and unreachable ends, for walkers and agents.
    /// </summary>
    [Fact]
    public void Matches_the_list_scan_on_random_grids()
    {
        var rng = new Random(20261222);
        // The counter is static and other searches can raise it, so it starts from zero here;
        // otherwise the check after the loop could pass on their account.
        LiteralAStar.Improvements = 0;
        int found = 0, empty = 0;
        for (int trial = 0; trial < 400; trial++)
        {
            int w = rng.Next(1, 60), h = rng.Next(1, 60);
            var grid = new global::Grid(w, h);
            double walls = rng.NextDouble() * 0.45;
            double roads = rng.NextDouble();
            for (int x = 0; x < w; x++)
            {
                for (int y = 0; y < h; y++)
                {
                    double u = rng.NextDouble();
                    // The first roll makes a wall of either kind, with a chance below 45 %. A
                    // second roll turns some of the remaining cells into roads, and the others
                    // keep the grid's initial Empty.
                    if (u < walls) grid[x, y] = rng.Next(2) == 0 ? CellType.Structure : CellType.SpecialStructure;
                    else if (rng.NextDouble() < roads) grid[x, y] = CellType.Road;
                }
            }
            for (int q = 0; q < 6; q++)
            {
                var start = new Point(rng.Next(w), rng.Next(h));
                // The sixth query repeats the start as a new Point object, so the end has to be
                // recognised by value. Odd queries are for agents, which gives three of each kind
                // per grid.
                var end = q == 5 ? new Point(start.X, start.Y) : new Point(rng.Next(w), rng.Next(h));
                bool agent = (q & 1) == 1;
                var expected = LiteralAStar.Search(grid, start, end, agent);
                var actual = GridSearch.AStarSearch(grid, start, end, agent);
                Assert.True(Cells(expected) == Cells(actual), $"trial {trial} {w}x{h} {start}->{end} agent={agent}\nexpected {Cells(expected)}\nactual   {Cells(actual)}");
                if (expected.Count > 0) found++; else empty++;
            }
        }
        // The corpus must really reach the delicate cases: re-reached open cells, unreachable ends.
        Assert.True(LiteralAStar.Improvements > 0, "no open cell was ever reached more cheaply");
        Assert.True(found > 300 && empty > 100, $"found {found}, empty {empty}");
    }

    [Fact]
    public void Matches_the_list_scan_on_a_maze()
    {
        var grid = MazeFixture.Build(41, 41, seed: 7);
        // All these coordinates are odd, where the maze carves its rooms, so a path must exist.
        // The NotEmpty check keeps two empty results from passing as a match.
        foreach (var (s, e) in new[] { ((1, 1), (39, 39)), ((39, 1), (1, 39)), ((1, 1), (1, 1)), ((21, 21), (1, 39)) })
        {
            var start = new Point(s.Item1, s.Item2);
            var end = new Point(e.Item1, e.Item2);
            var expected = LiteralAStar.Search(grid, start, end, false);
            Assert.NotEmpty(expected);
            Assert.Equal(Cells(expected), Cells(GridSearch.AStarSearch(grid, start, end, false)));
        }
    }
}
