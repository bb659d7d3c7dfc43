using System.Runtime.CompilerServices;

/// <summary>
/// A* over a <see cref="Grid"/> with unit steps and the Manhattan distance as the estimate.
/// </summary>
/// <remarks>
/// The search picks, among open cells of lowest f, the one that has waited longest in the open list, and a
/// cell that is reached again more cheaply keeps its old place in that line while its f drops. That order
/// decides which of several equally short paths comes out, so every open cell here is ordered by
/// (f, oldest queue entry), and each cell keeps its queue entries in arrival order. There is no closed set:
/// a cell that is popped while it still has a later entry waits on under that entry.
/// </remarks>
public class GridSearch
{
    public struct SearchResult
    {
        public List<Point> Path { get; set; }
    }

    /// <summary>Path from <paramref name="endPosition"/> back to <paramref name="startPosition"/>, both included; empty when there is none.</summary>
    public static List<Point> AStarSearch(Grid grid, Point startPosition, Point endPosition, bool isAgent = false)
    {
        if (startPosition.Equals(endPosition)) return new List<Point> { new(startPosition.X, startPosition.Y) };
        int w = grid.Width, h = grid.Height;
        // Cells off the grid cannot be walked from or into; the caller gets "no path" rather than a crash.
        if (!Inside(startPosition, w, h) || !Inside(endPosition, w, h)) return new List<Point>();

        return Scratch.For(w * h).Run(grid, startPosition.X, startPosition.Y, endPosition.X, endPosition.Y, isAgent);
    }

    private static bool Inside(Point p, int w, int h) => p.X >= 0 && p.X < w && p.Y >= 0 && p.Y < h;

    /// <summary>The entry with the smallest value; the earliest entry wins a tie.</summary>
    public static Point GetClosestVertex(List<Point> list, Dictionary<Point, float> distanceMap)
    {
        var candidate = list[0];
        foreach (var vertex in list)
        {
            if (distanceMap[vertex] < distanceMap[candidate]) candidate = vertex;
        }
        return candidate;
    }

    public static float ManhattanDiscance(Point endPos, Point point) => Math.Abs(endPos.X - point.X) + Math.Abs(endPos.Y - point.Y);

    /// <summary>Walks parents from the end cell until the start (whose parent is absent).</summary>
    public static List<Point> GeneratePath(Dictionary<Point, Point?> parentMap, Point endState)
    {
        var path = new List<Point>();
        Point? parent = endState;
        while (parent is not null && parentMap.TryGetValue(parent, out var next))
        {
            path.Add(parent);
            parent = next;
        }
        return path;
    }

    /// <summary>
    /// Per-thread working arrays, reused between searches; a stamp marks which cells this search has seen.
    /// Open cells wait in lines by f (whole numbers on a unit grid, so the float converts exactly and in
    /// order); inside a line they stand by the number of their oldest queue entry. A line item carries the
    /// cell's g and parent side as they were when it joined, so that choosing a cell does not have to visit
    /// its state; once any waiting cell has been reached again more cheaply, the state is read instead.
    /// </summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? t_scratch;

        private const int SideBits = 3;      // the side the parent lies on: 0 left, 1 right, 2 below, 3 above
        private const int StampShift = 2;

        /// <summary>What the search keeps about a cell: 8 bytes, so that a maze's cells stay in cache. f is g plus the estimate, recomputed.</summary>
        private struct CellState
        {
            public int Mark;     // generation << 2 | parent side
            public float G;
        }

        /// <summary>A place in a line: the cell, its column and parent side, its g, and the entry it stands under.</summary>
        private struct Item
        {
            public int Cell;
            public int XSide;    // column << 2 | parent side
            public int Entry;
            public float G;
        }

        /// <summary>The cells waiting with one f, in entry order; items before Head have been taken.</summary>
        private struct Line
        {
            public Item[] Items;
            public int Head;
            public int Count;
        }

        private CellState[] _cell = Array.Empty<CellState>();
        private Line[] _line = new Line[1024];   // indexed by f; grows to the highest f a search reaches
        private readonly Stack<Item[]> _spareItems = new();
        private int _entryCount;
        private int _lowLine, _highLine, _firstLine;
        private int _generation;
        private int _h, _endX, _endY;
        private bool _reReached;

        // Later entries of cells reached again while still waiting: rare, so kept aside.
        private readonly Dictionary<int, Queue<int>> _later = new();

        public static Scratch For(int cells)
        {
            var s = t_scratch ??= new Scratch();
            if (s._cell.Length < cells)
            {
                s._cell = new CellState[cells];
                s._generation = 0;
            }
            if (++s._generation == int.MaxValue >> StampShift)
            {
                Array.Clear(s._cell);
                s._generation = 1;
            }
            s._entryCount = 0;
            return s;
        }

        public List<Point> Run(Grid grid, int startX, int startY, int endX, int endY, bool isAgent)
        {
            int h = grid.Height, w = grid.Width;
            byte[] masks = grid.EntryMasks;
            int shift = isAgent ? 4 : 0;
            int gen = _generation << StampShift;
            int start = startX * h + startY, end = endX * h + endY;
            _h = h;
            _endX = endX;
            _endY = endY;
            _lowLine = int.MaxValue;
            _highLine = -1;
            _firstLine = int.MaxValue;
            _reReached = false;

            // The start is chosen first (f = 0, alone in the list) and never again: nothing is cheaper than 0.
            _cell[start] = new CellState { Mark = gen, G = 0f };
            _entryCount = 1;
            int current = start, x = startX, y = startY;
            float g = 0f;
            int open = (masks[start] >> shift) & 0xF;
            try
            {
                while (true)
                {
                    float newCost = g + 1f;
                    // Neighbour order: left, right, below, above; each records the side its parent lies on.
                    if ((open & 1) != 0) Relax(current - h, x - 1, y, 1, newCost, gen);
                    if ((open & 2) != 0) Relax(current + h, x + 1, y, 0, newCost, gen);
                    if ((open & 4) != 0) Relax(current - 1, x, y - 1, 3, newCost, gen);
                    if ((open & 8) != 0) Relax(current + 1, x, y + 1, 2, newCost, gen);

                    if (!PopOldest(out var item)) return new List<Point>();
                    current = item.Cell;
                    if (current == end) return BuildPath(start, end, endX, endY, h);
                    x = item.XSide >> 2;
                    y = current - x * h;
                    g = item.G;
                    // The parent is always cheaper than anything reached through this cell: skip its side.
                    open = (masks[current] >> shift) & 0xF & ~(1 << (item.XSide & SideBits));
                }
            }
            finally
            {
                for (int b = _firstLine; b <= _highLine; b++) ReleaseLine(ref _line[b]);
                if (_later.Count > 0) _later.Clear();
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Relax(int next, int nx, int ny, int parentSide, float newCost, int gen)
        {
            ref var n = ref _cell[next];
            if ((n.Mark & ~SideBits) != gen)
            {
                n.Mark = gen | parentSide;
                n.G = newCost;
                float estimate = Math.Abs(_endX - nx) + Math.Abs(_endY - ny);
                AppendNewest((int)(newCost + estimate), new Item { Cell = next, XSide = nx << 2 | parentSide, G = newCost });
                return;
            }
            if (newCost < n.G) ReachAgain(ref n, next, nx, ny, parentSide, newCost, gen);
        }

        /// <summary>Rare: a seen cell is reached more cheaply.</summary>
        private void ReachAgain(ref CellState n, int next, int nx, int ny, int parentSide, float newCost, int gen)
        {
            float estimate = Math.Abs(_endX - nx) + Math.Abs(_endY - ny);
            int oldLine = (int)(n.G + estimate);
            int waitingEntry = EntryIn(oldLine, next);
            n.Mark = gen | parentSide;
            n.G = newCost;
            int line = (int)(newCost + estimate);
            var item = new Item { Cell = next, XSide = nx << 2 | parentSide, G = newCost };
            _reReached = true;
            if (waitingEntry < 0)
            {
                AppendNewest(line, item);
                return;
            }
            // Still waiting: a later entry, and the cell keeps its place in line, now a lower line.
            int e = _entryCount++;
            if (!_later.TryGetValue(next, out var queue)) _later[next] = queue = new Queue<int>();
            queue.Enqueue(e);
            if (line != oldLine)
            {
                item.Entry = waitingEntry;
                InsertInOrder(line, item);
            }
        }

        private void AppendNewest(int index, Item item)
        {
            ref var line = ref Use(index);
            if (line.Count == line.Items.Length) Array.Resize(ref line.Items, line.Count * 2);
            item.Entry = _entryCount++;
            line.Items[line.Count++] = item;
        }

        /// <summary>
        /// The entry a cell waits under in its own line, or -1 when it is not waiting (it has been chosen).
        /// Items of a cell only ever join lower lines, so one in its own line, not yet taken, is the live one.
        /// </summary>
        private int EntryIn(int index, int cell)
        {
            if ((uint)index >= (uint)_line.Length) return -1;
            ref var line = ref _line[index];
            for (int i = line.Head; i < line.Count; i++)
                if (line.Items[i].Cell == cell) return line.Items[i].Entry;
            return -1;
        }

        private List<Point> BuildPath(int start, int end, int x, int y, int h)
        {
            // g of the end is the number of steps, so the list is sized once.
            var path = new List<Point>((int)_cell[end].G + 1);
            int c = end;
            while (true)
            {
                path.Add(new Point(x, y));
                if (c == start) return path;
                switch (_cell[c].Mark & SideBits)
                {
                    case 0: c -= h; x--; break;
                    case 1: c += h; x++; break;
                    case 2: c--; y--; break;
                    default: c++; y++; break;
                }
            }
        }

        /// <summary>The cell with the best (f, oldest entry); consumes that entry. False when nothing waits.</summary>
        private bool PopOldest(out Item item)
        {
            int b = _lowLine;
            while (b <= _highLine)
            {
                ref var line = ref _line[b];
                if (line.Head == line.Count)
                {
                    b++;
                    continue;
                }
                item = line.Items[line.Head++];
                if (_reReached)
                {
                    // Items may be stale (their cell moved to a lower line) or carry an old g and parent.
                    ref var c = ref _cell[item.Cell];
                    int x = item.XSide >> 2, y = item.Cell - x * _h;
                    float f = c.G + (Math.Abs(_endX - x) + Math.Abs(_endY - y));
                    if ((int)f != b) continue;
                    item.G = c.G;
                    item.XSide = x << 2 | (c.Mark & SideBits);
                    if (_later.Count > 0 && _later.TryGetValue(item.Cell, out var queue))
                    {
                        var again = item;
                        again.Entry = queue.Dequeue();
                        if (queue.Count == 0) _later.Remove(item.Cell);
                        _lowLine = b;
                        InsertInOrder(b, again);
                    }
                }
                _lowLine = b;
                return true;
            }
            _lowLine = b;
            item = default;
            return false;
        }

        private ref Line Use(int index)
        {
            if (index >= _line.Length) Array.Resize(ref _line, Math.Max(index + 1, _line.Length * 2));
            ref var line = ref _line[index];
            if (line.Items is null) line.Items = _spareItems.Count > 0 ? _spareItems.Pop() : new Item[64];
            if (index < _lowLine) _lowLine = index;
            if (index < _firstLine) _firstLine = index;
            if (index > _highLine) _highLine = index;
            return ref line;
        }

        /// <summary>Rare: an old entry joins a line; it goes to its place by entry number.</summary>
        private void InsertInOrder(int index, Item item)
        {
            ref var line = ref Use(index);
            if (line.Count == line.Items.Length) Array.Resize(ref line.Items, line.Count * 2);
            int at = line.Count;
            while (at > line.Head && line.Items[at - 1].Entry > item.Entry) at--;
            Array.Copy(line.Items, at, line.Items, at + 1, line.Count - at);
            line.Items[at] = item;
            line.Count++;
        }

        private void ReleaseLine(ref Line line)
        {
            if (line.Items is not null) _spareItems.Push(line.Items);
            line = default;
        }
    }
}
