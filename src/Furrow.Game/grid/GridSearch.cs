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
    /// order); inside a line they stand by the number of their oldest queue entry.
    /// </summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? t_scratch;

        private const int SideBits = 3;      // the side the parent lies on: 0 left, 1 right, 2 below, 3 above
        private const int WaitingBit = 4;    // the cell has an entry in the open list
        private const int StampShift = 3;

        /// <summary>What the search keeps about a cell: 8 bytes, so that a maze's cells stay in cache. f is g plus the estimate, recomputed.</summary>
        private struct CellState
        {
            public int Mark;     // generation << 3 | waiting | parent side
            public float G;
        }

        /// <summary>A place in a line: the cell, its column (so popping needs no division) and the entry it stands under.</summary>
        private struct Item
        {
            public int Cell;
            public int X;
            public int Entry;
        }

        /// <summary>The cells waiting with one f, in entry order; items before Head have been taken.</summary>
        private struct Line
        {
            public Item[] Items;
            public int Head;
            public int Count;
        }

        private CellState[] _cell = Array.Empty<CellState>();
        private Line[] _line = Array.Empty<Line>();
        private readonly Stack<Item[]> _spareItems = new();
        private int _entryCount;
        private int _lowLine, _highLine, _firstLine;
        private int _generation;
        private int _poppedX;
        private int _h, _endX, _endY;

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
            // g stays below the cell count and the estimate below w + h, so f never passes this.
            long maxF = (long)w * h + w + h + 16;
            if (_line.Length < maxF) _line = new Line[maxF];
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

            // The start is chosen first (f = 0, alone in the list) and never again: nothing is cheaper than 0.
            _cell[start] = new CellState { Mark = gen, G = 0f };
            _entryCount = 1;
            int current = start, x = startX, y = startY;
            int open = (masks[start] >> shift) & 0xF;
            try
            {
                while (true)
                {
                    float newCost = _cell[current].G + 1f;
                    // Neighbour order: left, right, below, above; each records the side its parent lies on.
                    if ((open & 1) != 0) Relax(current - h, x - 1, y, 1, newCost, gen);
                    if ((open & 2) != 0) Relax(current + h, x + 1, y, 0, newCost, gen);
                    if ((open & 4) != 0) Relax(current - 1, x, y - 1, 3, newCost, gen);
                    if ((open & 8) != 0) Relax(current + 1, x, y + 1, 2, newCost, gen);

                    current = PopOldest();
                    if (current < 0) return new List<Point>();
                    if (current == end) return BuildPath(start, end, endX, endY, h);
                    x = _poppedX;
                    y = current - x * h;
                    open = (masks[current] >> shift) & 0xF;
                    // The parent is always cheaper than anything reached through this cell: skip its side.
                    open &= ~(1 << (_cell[current].Mark & SideBits));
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
            float estimate = Math.Abs(_endX - nx) + Math.Abs(_endY - ny);
            if ((n.Mark & ~(SideBits | WaitingBit)) != gen)
            {
                n.Mark = gen | WaitingBit | parentSide;
                n.G = newCost;
                AppendNewest((int)(newCost + estimate), next, nx);
                return;
            }
            if (!(newCost < n.G)) return;
            bool waiting = (n.Mark & WaitingBit) != 0;
            int oldLine = (int)(n.G + estimate);
            n.Mark = gen | (n.Mark & WaitingBit) | parentSide;
            n.G = newCost;
            int line = (int)(newCost + estimate);
            if (!waiting)
            {
                n.Mark |= WaitingBit;
                AppendNewest(line, next, nx);
                return;
            }
            // Reached again while waiting: a later entry, and the cell keeps its place, now in a lower line.
            int e = _entryCount++;
            if (!_later.TryGetValue(next, out var queue)) _later[next] = queue = new Queue<int>();
            queue.Enqueue(e);
            if (line != oldLine) InsertInOrder(line, new Item { Cell = next, X = nx, Entry = TakeFrom(oldLine, next) });
        }

        private void AppendNewest(int index, int cell, int x)
        {
            ref var line = ref Use(index);
            if (line.Count == line.Items.Length) Array.Resize(ref line.Items, line.Count * 2);
            line.Items[line.Count++] = new Item { Cell = cell, X = x, Entry = _entryCount++ };
        }

        /// <summary>The entry a waiting cell stands under in a line; that item goes stale by itself once the cell's f drops.</summary>
        private int TakeFrom(int index, int cell)
        {
            ref var line = ref _line[index];
            for (int i = line.Head; i < line.Count; i++)
                if (line.Items[i].Cell == cell) return line.Items[i].Entry;
            return _entryCount;   // not reached: a waiting cell has its item in its own line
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

        /// <summary>The cell with the best (f, oldest entry); consumes that entry. -1 when nothing waits.</summary>
        private int PopOldest()
        {
            int b = _lowLine;
            if (b > _highLine) return -1;
            while (true)
            {
                ref var line = ref _line[b];
                if (line.Head == line.Count)
                {
                    if (b >= _highLine)
                    {
                        _lowLine = b;
                        return -1;
                    }
                    b++;
                    continue;
                }
                var item = line.Items[line.Head++];
                ref var c = ref _cell[item.Cell];
                int y = item.Cell - item.X * _h;
                float f = c.G + (Math.Abs(_endX - item.X) + Math.Abs(_endY - y));
                // An item is stale once its cell moved to a lower line or has been chosen.
                if ((c.Mark & WaitingBit) == 0 || (int)f != b) continue;
                _lowLine = b;
                _poppedX = item.X;
                if (_later.Count == 0 || !_later.TryGetValue(item.Cell, out var queue))
                {
                    c.Mark &= ~WaitingBit;
                    return item.Cell;
                }
                int nextEntry = queue.Dequeue();
                if (queue.Count == 0) _later.Remove(item.Cell);
                InsertInOrder(b, new Item { Cell = item.Cell, X = item.X, Entry = nextEntry });
                return item.Cell;
            }
        }

        private ref Line Use(int index)
        {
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
