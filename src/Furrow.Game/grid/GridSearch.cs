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

        /// <summary>What the search keeps about a cell, 16 bytes so that four fit a cache line.</summary>
        private struct CellState
        {
            public int Mark;     // generation << 2 | the side the parent lies on (0 left, 1 right, 2 below, 3 above)
            public float G;
            public float F;
            public int Head;     // oldest queue entry of the cell, -1 when it has none
        }

        private struct Node
        {
            public int Cell;
            public int Entry;
            public int Next;
        }

        private struct Line
        {
            public int Head;
            public int Tail;
        }

        private CellState[] _cell = Array.Empty<CellState>();
        private Node[] _node = new Node[1024];
        private Line[] _line = Array.Empty<Line>();
        private int _nodeCount;
        private int _entryCount;
        private int _lowLine, _highLine;
        private int _generation;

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
            if (++s._generation == int.MaxValue >> 2)
            {
                Array.Clear(s._cell);
                s._generation = 1;
            }
            s._entryCount = 0;
            s._nodeCount = 0;
            return s;
        }

        public List<Point> Run(Grid grid, int startX, int startY, int endX, int endY, bool isAgent)
        {
            int h = grid.Height, w = grid.Width;
            // g stays below the cell count and the estimate below w + h, so f never passes this.
            long maxF = (long)w * h + w + h + 16;
            if (_line.Length < maxF)
            {
                _line = new Line[maxF];
                for (int i = 0; i < _line.Length; i++) _line[i].Head = -1;
            }
            byte[] masks = grid.EntryMasks;
            int shift = isAgent ? 4 : 0;
            int gen = _generation << 2;
            int start = startX * h + startY, end = endX * h + endY;

            _lowLine = 0;
            _highLine = 0;
            _cell[start] = new CellState { Mark = gen, G = 0f, F = 0f, Head = -1 };
            Append(start, -1);

            try
            {
                while (true)
                {
                    int current = PopOldest();
                    if (current < 0) return new List<Point>();
                    if (current == end) return BuildPath(start, end, h);

                    int x = current / h, y = current - x * h;
                    float newCost = _cell[current].G + 1f;
                    int open = (masks[current] >> shift) & 0xF;
                    // Neighbour order: left, right, below, above; the parent side is the opposite one.
                    if ((open & 1) != 0) Relax(current, current - h, x - 1, y, 1, newCost, endX, endY, gen);
                    if ((open & 2) != 0) Relax(current, current + h, x + 1, y, 0, newCost, endX, endY, gen);
                    if ((open & 4) != 0) Relax(current, current - 1, x, y - 1, 3, newCost, endX, endY, gen);
                    if ((open & 8) != 0) Relax(current, current + 1, x, y + 1, 2, newCost, endX, endY, gen);
                }
            }
            finally
            {
                for (int b = _lowLine; b <= _highLine; b++) _line[b].Head = -1;
                if (_later.Count > 0) _later.Clear();
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Relax(int current, int next, int nx, int ny, int parentSide, float newCost, int endX, int endY, int gen)
        {
            int oldLine = -1;
            ref var n = ref _cell[next];
            if ((n.Mark & ~3) == gen)
            {
                if (!(newCost < n.G)) return;
                if (n.Head >= 0) oldLine = (int)n.F;
            }
            else
            {
                n.Head = -1;
            }
            n.Mark = gen | parentSide;
            n.G = newCost;
            n.F = newCost + (float)(Math.Abs(endX - nx) + Math.Abs(endY - ny));
            Append(next, oldLine);
        }

        private List<Point> BuildPath(int start, int end, int h)
        {
            var path = new List<Point>();
            int c = end;
            while (true)
            {
                int x = c / h;
                path.Add(new Point(x, c - x * h));
                if (c == start) return path;
                c = (_cell[c].Mark & 3) switch
                {
                    0 => c - h,
                    1 => c + h,
                    2 => c - 1,
                    _ => c + 1,
                };
            }
        }

        /// <summary>Adds a queue entry for a cell whose f was just set. <paramref name="oldLine"/> is its line while it was already waiting, else -1.</summary>
        private void Append(int cell, int oldLine)
        {
            int e = _entryCount++;
            ref var c = ref _cell[cell];
            int line = (int)c.F;
            if (c.Head < 0)
            {
                c.Head = e;
                // The newest entry of all: it goes to the back of its line.
                AddNode(line, cell, e, atBack: true);
                return;
            }
            // Already waiting under an older entry: it keeps that place, now in a lower line.
            if (!_later.TryGetValue(cell, out var queue)) _later[cell] = queue = new Queue<int>();
            queue.Enqueue(e);
            if (line != oldLine) AddNode(line, cell, c.Head, atBack: false);
        }

        /// <summary>The cell with the best (f, oldest entry); consumes that entry. -1 when nothing waits.</summary>
        private int PopOldest()
        {
            for (int b = _lowLine; b <= _highLine; b++)
            {
                ref var line = ref _line[b];
                while (line.Head >= 0)
                {
                    ref var node = ref _node[line.Head];
                    int cell = node.Cell, entry = node.Entry;
                    line.Head = node.Next;
                    ref var c = ref _cell[cell];
                    // A node is stale once its cell moved to a lower line or used that entry up.
                    if (c.Head != entry || (int)c.F != b) continue;
                    _lowLine = b;
                    if (_later.Count == 0 || !_later.TryGetValue(cell, out var queue))
                    {
                        c.Head = -1;
                        return cell;
                    }
                    c.Head = queue.Dequeue();
                    if (queue.Count == 0) _later.Remove(cell);
                    AddNode(b, cell, c.Head, atBack: false);
                    return cell;
                }
            }
            _lowLine = _highLine;
            return -1;
        }

        private void AddNode(int lineIndex, int cell, int entry, bool atBack)
        {
            int n = _nodeCount++;
            if (n == _node.Length) Array.Resize(ref _node, n * 2);
            ref var node = ref _node[n];
            node.Cell = cell;
            node.Entry = entry;
            node.Next = -1;
            if (lineIndex < _lowLine) _lowLine = lineIndex;
            if (lineIndex > _highLine) _highLine = lineIndex;

            ref var line = ref _line[lineIndex];
            if (line.Head < 0)
            {
                line.Head = n;
                line.Tail = n;
                return;
            }
            if (atBack || _node[line.Tail].Entry < entry)
            {
                _node[line.Tail].Next = n;
                line.Tail = n;
                return;
            }
            // Rare: an old entry joins a line; walk to its place by entry number.
            if (entry < _node[line.Head].Entry)
            {
                node.Next = line.Head;
                line.Head = n;
                return;
            }
            int prev = line.Head;
            while (_node[prev].Next >= 0 && _node[_node[prev].Next].Entry < entry) prev = _node[prev].Next;
            node.Next = _node[prev].Next;
            _node[prev].Next = n;
        }
    }
}
