/*
 * Checks Grid and Point, on which the path search and the placement code rest. The two neighbour
 * queries use different orders that callers must not mix up: cells come left, right, below, above,
 * leaving out those off the grid, while types fill four fixed slots left, up, right, down, with
 * None for a missing side. Writing through the indexer also maintains the lists of road and
 * special cells that the random picks draw from, so the tests look at both the cell and the list
 * after a series of writes.
 */
namespace Furrow.Game.Tests.Grid;

public class GridTests
{
    private static string Cells(IEnumerable<Point> points) => string.Join(" ", points);

    /// <summary>
    /// A corner yields two cells, an inner cell four and a 1 x 1 grid none. Changing this order
    /// would change which of several equally short paths a search returns.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 3, "P(0, 1) P(2, 1) P(1, 0) P(1, 2)")]
    [InlineData(0, 0, 3, 3, "P(1, 0) P(0, 1)")]
    [InlineData(2, 2, 3, 3, "P(1, 2) P(2, 1)")]
    [InlineData(0, 2, 3, 3, "P(1, 2) P(0, 1)")]
    [InlineData(0, 0, 1, 1, "")]
    [InlineData(1, 0, 3, 1, "P(0, 0) P(2, 0)")]
    public void Neighbours_come_left_right_below_above(int x, int y, int w, int h, string expected)
    {
        Assert.Equal(expected, Cells(new global::Grid(w, h).GetAllAdjacentCells(x, y)));
    }

    [Fact]
    public void Neighbour_types_fill_slots_left_up_right_down()
    {
        var grid = new global::Grid(3, 3);
        grid[0, 1] = CellType.Road;              // left of (1, 1)
        grid[1, 2] = CellType.Structure;         // above
        grid[2, 1] = CellType.SpecialStructure;  // right
        // below (1, 0) stays Empty
        Assert.Equal(new[] { CellType.Road, CellType.Structure, CellType.SpecialStructure, CellType.Empty }, grid.GetAllAdjacentCellTypes(1, 1));
        // Nothing lies left of or below (0, 0), so the first and last slots are None, while the
        // slot for up finds the road at (0, 1).
        Assert.Equal(new[] { CellType.None, CellType.Road, CellType.Empty, CellType.None }, grid.GetAllAdjacentCellTypes(0, 0));
        Assert.Equal(new[] { CellType.None, CellType.None, CellType.None, CellType.None }, new global::Grid(1, 1).GetAllAdjacentCellTypes(0, 0));
    }

    [Fact]
    public void Filtered_neighbours_keep_their_order()
    {
        var grid = new global::Grid(3, 3);
        grid[0, 1] = CellType.Road;
        grid[2, 1] = CellType.Structure;
        grid[1, 2] = CellType.Road;
        // A walker loses only the structure on the right; an agent also loses the empty cell
        // below.
        Assert.Equal("P(0, 1) P(1, 0) P(1, 2)", Cells(grid.GetWakableAdjacentCells(1, 1, isAgent: false)));
        Assert.Equal("P(0, 1) P(1, 2)", Cells(grid.GetWakableAdjacentCells(1, 1, isAgent: true)));
        Assert.Equal("P(0, 1) P(1, 2)", Cells(grid.GetAdjacentCellsOfType(1, 1, CellType.Road)));
        Assert.Equal("P(2, 1)", Cells(grid.GetAdjacentCellsOfType(1, 1, CellType.Structure)));
        Assert.Equal("P(0, 1) P(1, 0) P(1, 2)", Cells(grid.GetAdjacentCells(new Point(1, 1), false)));
    }

    [Theory]
    [InlineData(CellType.Empty, false, true)]
    [InlineData(CellType.Road, false, true)]
    [InlineData(CellType.Structure, false, false)]
    [InlineData(CellType.SpecialStructure, false, false)]
    [InlineData(CellType.Empty, true, false)]
    [InlineData(CellType.Road, true, true)]
    [InlineData(CellType.Structure, true, false)]
    [InlineData(CellType.SpecialStructure, true, false)]
    public void Walkability(CellType type, bool agent, bool walkable)
    {
        Assert.Equal(walkable, global::Grid.IsCellWakable(type, agent));
    }

    [Fact]
    public void Road_list_counts_writes_and_each_other_write_removes_one()
    {
        var grid = new global::Grid(4, 4);
        // The list holds one entry after the first write, two after the second, one after Empty
        // and none after Structure.
        grid[1, 1] = CellType.Road;
        grid[1, 1] = CellType.Road;
        grid[1, 1] = CellType.Empty;
        Assert.Equal(CellType.Empty, grid[1, 1]);
        // One entry is left for the cell even though it now reads Empty.
        Assert.Equal(new Point(1, 1), grid.GetRandomRoadPoint());
        grid[1, 1] = CellType.Structure;
        Assert.Null(grid.GetRandomRoadPoint());
        // Removing from an empty list is harmless.
        grid[1, 1] = CellType.Empty;
        Assert.Null(grid.GetRandomRoadPoint());
    }

    [Fact]
    public void Special_structures_are_listed_and_unlisted()
    {
        var grid = new global::Grid(4, 4);
        Assert.Null(grid.GetRandomSpecialStructurePoint());
        grid[2, 3] = CellType.SpecialStructure;
        Assert.Equal(new Point(2, 3), grid.GetRandomSpecialStructurePoint());
        Assert.Null(grid.GetRandomRoadPoint());
        // One write has to update both lists: the cell leaves the special list and joins the
        // roads.
        grid[2, 3] = CellType.Road;
        Assert.Null(grid.GetRandomSpecialStructurePoint());
        Assert.Equal(new Point(2, 3), grid.GetRandomRoadPoint());
    }

    [Fact]
    public void Random_road_points_come_from_the_list()
    {
        var grid = new global::Grid(5, 5);
        var roads = new[] { new Point(0, 0), new Point(4, 4), new Point(2, 1) };
        foreach (var p in roads) grid[p.X, p.Y] = CellType.Road;
        // The grid was given only integers, so the points it returns are its own objects, and
        // Contains matches them by value.
        for (int i = 0; i < 20; i++) Assert.Contains(grid.GetRandomRoadPoint(), roads);
    }

    [Fact]
    public void Points_compare_by_value()
    {
        var a = new Point(1, 2);
        Assert.True(a.Equals(new Point(1, 2)));
        Assert.Equal(a.GetHashCode(), new Point(1, 2).GetHashCode());
        Assert.False(a.Equals(new Point(2, 1)));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals("P(1, 2)"));
        // A subclass with the same coordinates counts as equal, so Equals must not demand the
        // exact type.
        Assert.True(a.Equals(new DerivedPoint(1, 2)));
        Assert.Equal("P(1, 2)", a.ToString());
        Assert.Equal("P(3, -1)", new Point(3, -1).ToString());
    }

    [Theory]
    [InlineData(0, 0, 664293005)]
    [InlineData(1, 2, 664300914)]
    [InlineData(int.MaxValue, int.MinValue, 664285098)]
    public void Point_hash_is_the_two_field_hash_with_wrap_around(int x, int y, int expected)
    {
        Assert.Equal(expected, new Point(x, y).GetHashCode());
        // For (0, 0), 6949 * 7907 = 54945743, and times 7907 that is 434455989901, which wraps
        // modulo 2^32 to 664293005. Each step in x adds 7907 and each step in y adds 1, so (1, 2)
        // comes out 7909 higher. The unchecked keeps the overflow from throwing even where
        // arithmetic is checked by default.
        int classic = unchecked((6949 * 7907 + x) * 7907 + y);
        Assert.Equal(classic, new Point(x, y).GetHashCode());
    }

    private sealed class DerivedPoint(int x, int y) : Point(x, y);
}
