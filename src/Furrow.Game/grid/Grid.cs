/// <summary>
/// A rectangle of typed cells, indexed [x, y]. Keeps a list of road cells and of special structures so that
/// random picks among them are cheap; the road list counts writes, not cells.
/// </summary>
public class Grid
{
    private readonly CellType[,] _grid;
    private readonly int _width;
    private readonly int _height;
    private readonly List<Point> _roadList = new();
    private readonly List<Point> _specialStructure = new();

    // Per cell, which of its four neighbours can be entered: bits 0-3 for walkers, 4-7 for agents, in
    // neighbour order (left, right, below, above). Kept up to date on every write so the search never
    // has to look at the cells themselves.
    private readonly byte[] _entryMask;

    public int Width => _width;

    /// <summary>The raw cells for the path search, which reads them without building neighbour lists.</summary>
    internal CellType[,] Cells => _grid;
    public int Height => _height;

    public Grid(int width, int height)
    {
        _width = width;
        _height = height;
        _grid = new CellType[width, height];
        _entryMask = new byte[Math.Max(0, width) * Math.Max(0, height)];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                _entryMask[x * height + y] = (byte)WalkerMask(x, y);
    }

    /// <summary>Bits of the in-grid neighbours of (x, y), all of them empty at construction.</summary>
    private int WalkerMask(int x, int y)
        => (x > 0 ? 1 : 0) | (x < _width - 1 ? 2 : 0) | (y > 0 ? 4 : 0) | (y < _height - 1 ? 8 : 0);

    internal byte[] EntryMasks => _entryMask;

    private void UpdateEntryMasks(int i, int j, CellType value)
    {
        int walker = IsCellWakable(value, false) ? 1 : 0;
        int agent = IsCellWakable(value, true) ? 1 : 0;
        // (i, j) is the right-hand neighbour of (i-1, j), the left-hand one of (i+1, j), and so on.
        if (i > 0) SetBit((i - 1) * _height + j, 1, walker, agent);
        if (i < _width - 1) SetBit((i + 1) * _height + j, 0, walker, agent);
        if (j > 0) SetBit(i * _height + j - 1, 3, walker, agent);
        if (j < _height - 1) SetBit(i * _height + j + 1, 2, walker, agent);
    }

    private void SetBit(int cell, int slot, int walker, int agent)
    {
        int m = _entryMask[cell] & ~((1 << slot) | (1 << (slot + 4)));
        _entryMask[cell] = (byte)(m | (walker << slot) | (agent << (slot + 4)));
    }

    public CellType this[int i, int j]
    {
        get => _grid[i, j];
        set
        {
            // A write off the grid must fail before it touches the lists.
            if ((uint)i >= (uint)_width || (uint)j >= (uint)_height) throw new IndexOutOfRangeException();
            if (value == CellType.Road) _roadList.Add(new Point(i, j));
            else RemoveFirst(_roadList, i, j);

            if (value == CellType.SpecialStructure) _specialStructure.Add(new Point(i, j));
            else RemoveFirst(_specialStructure, i, j);

            _grid[i, j] = value;
            UpdateEntryMasks(i, j, value);
        }
    }

    private static void RemoveFirst(List<Point> list, int x, int y)
    {
        for (int k = 0; k < list.Count; k++)
        {
            if (list[k].X == x && list[k].Y == y)
            {
                list.RemoveAt(k);
                return;
            }
        }
    }

    /// <summary>Agents keep to roads; everyone else may also cross empty ground.</summary>
    public static bool IsCellWakable(CellType cellType, bool aiAgent)
    {
        if (aiAgent) return cellType == CellType.Road;
        return cellType == CellType.Empty || cellType == CellType.Road;
    }

    public Point? GetRandomRoadPoint() => PickRandom(_roadList);

    public Point? GetRandomSpecialStructurePoint() => PickRandom(_specialStructure);

    private static Point? PickRandom(List<Point> list)
    {
        if (list.Count == 0) return null;
        var rand = new Random(Environment.TickCount);
        return list[rand.Next(0, list.Count)];
    }

    public List<Point> GetAdjacentCells(Point cell, bool isAgent) => GetWakableAdjacentCells(cell.X, cell.Y, isAgent);

    public float GetCostOfEnteringCell(Point cell) => 1f;

    /// <summary>Left, right, below, above: the order every neighbour list (and so the path search) follows.</summary>
    public List<Point> GetAllAdjacentCells(int x, int y)
    {
        var adjacent = new List<Point>(4);
        if (x > 0) adjacent.Add(new Point(x - 1, y));
        if (x < _width - 1) adjacent.Add(new Point(x + 1, y));
        if (y > 0) adjacent.Add(new Point(x, y - 1));
        if (y < _height - 1) adjacent.Add(new Point(x, y + 1));
        return adjacent;
    }

    public List<Point> GetWakableAdjacentCells(int x, int y, bool isAgent)
    {
        var adjacent = GetAllAdjacentCells(x, y);
        adjacent.RemoveAll(p => !IsCellWakable(_grid[p.X, p.Y], isAgent));
        return adjacent;
    }

    public List<Point> GetAdjacentCellsOfType(int x, int y, CellType type)
    {
        var adjacent = GetAllAdjacentCells(x, y);
        adjacent.RemoveAll(p => _grid[p.X, p.Y] != type);
        return adjacent;
    }

    /// <summary>Slots are left, up, right, down (x−1, y+1, x+1, y−1); <see cref="CellType.None"/> past the edge.</summary>
    public CellType[] GetAllAdjacentCellTypes(int x, int y)
    {
        var neighbours = new[] { CellType.None, CellType.None, CellType.None, CellType.None };
        if (x > 0) neighbours[0] = _grid[x - 1, y];
        if (x < _width - 1) neighbours[2] = _grid[x + 1, y];
        if (y > 0) neighbours[3] = _grid[x, y - 1];
        if (y < _height - 1) neighbours[1] = _grid[x, y + 1];
        return neighbours;
    }
}
