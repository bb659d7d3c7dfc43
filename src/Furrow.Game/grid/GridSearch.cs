using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// A* over a <see cref="Grid"/> with unit steps and the Manhattan distance as the estimate.
/// </summary>
/// <remarks>
/// The search picks, among open cells of lowest f, the one that has waited longest in the open list, and a
/// cell that is reached again more cheaply keeps its old place in that line while its f drops. That order
/// decides which of several equally short paths comes out, so the heap below keys every open cell by
/// (f, oldest queue entry) and keeps each cell's queue entries in arrival order. There is no closed set:
/// a cell that is popped while it still has a later entry stays in the heap under that entry.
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

        var s = Scratch.For(w * h);
        return s.Run(grid, startPosition.X * h + startPosition.Y, endPosition.X * h + endPosition.Y, endPosition.X, endPosition.Y, isAgent);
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

    /// <summary>Per-thread working arrays, reused between searches; a stamp marks which cells this search has seen.</summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? t_scratch;

        private int[] _stamp = Array.Empty<int>();
        private float[] _g = Array.Empty<float>();
        private float[] _f = Array.Empty<float>();
        private int[] _parent = Array.Empty<int>();
        private int[] _heapPos = Array.Empty<int>();
        private int[] _head = Array.Empty<int>();   // oldest open-list entry of a cell, -1 when it has none
        private int[] _tail = Array.Empty<int>();
        private int[] _heap = Array.Empty<int>();
        private int[] _nextEntry = new int[256];   // entry -> next entry of the same cell
        private int _heapCount;
        private int _entryCount;
        private int _generation;

        public static Scratch For(int cells)
        {
            var s = t_scratch ??= new Scratch();
            if (s._stamp.Length < cells) s.Grow(cells);
            if (++s._generation == int.MaxValue)
            {
                Array.Clear(s._stamp);
                s._generation = 1;
            }
            s._heapCount = 0;
            s._entryCount = 0;
            return s;
        }

        private void Grow(int cells)
        {
            _stamp = new int[cells];
            _g = new float[cells];
            _f = new float[cells];
            _parent = new int[cells];
            _heapPos = new int[cells];
            _head = new int[cells];
            _tail = new int[cells];
            _heap = new int[cells];
            _generation = 0;
        }

        public List<Point> Run(Grid grid, int start, int end, int endX, int endY, bool isAgent)
        {
            int h = grid.Height, w = grid.Width;
            ref CellType cells = ref Unsafe.As<byte, CellType>(ref MemoryMarshal.GetArrayDataReference(grid.Cells));
            int gen = _generation;

            _stamp[start] = gen;
            _g[start] = 0f;
            _f[start] = 0f;
            _parent[start] = -1;
            _head[start] = -1;
            Append(start);

            Span<int> around = stackalloc int[4];
            while (_heapCount > 0)
            {
                int current = PopOldestEntry();
                if (current == end) return BuildPath(end, h);

                int x = current / h, y = current - x * h;
                int n = 0;
                if (x > 0) around[n++] = current - h;
                if (x < w - 1) around[n++] = current + h;
                if (y > 0) around[n++] = current - 1;
                if (y < h - 1) around[n++] = current + 1;

                float newCost = _g[current] + 1f;
                for (int k = 0; k < n; k++)
                {
                    int next = around[k];
                    var type = Unsafe.Add(ref cells, next);
                    bool walkable = isAgent ? type == CellType.Road : type is CellType.Empty or CellType.Road;
                    if (!walkable) continue;
                    bool seen = _stamp[next] == gen;
                    if (seen && !(newCost < _g[next])) continue;
                    if (!seen)
                    {
                        _stamp[next] = gen;
                        _head[next] = -1;
                    }
                    _g[next] = newCost;
                    int nx = next / h, ny = next - nx * h;
                    _f[next] = newCost + (float)(Math.Abs(endX - nx) + Math.Abs(endY - ny));
                    _parent[next] = current;
                    Append(next);
                }
            }
            return new List<Point>();
        }

        private List<Point> BuildPath(int end, int h)
        {
            var path = new List<Point>();
            for (int c = end; c >= 0; c = _parent[c]) path.Add(new Point(c / h, c % h));
            return path;
        }

        /// <summary>Adds a queue entry for a cell whose f was just set (never raised).</summary>
        private void Append(int cell)
        {
            int e = _entryCount++;
            if (e == _nextEntry.Length) Array.Resize(ref _nextEntry, e * 2);
            _nextEntry[e] = -1;
            if (_head[cell] < 0)
            {
                _head[cell] = e;
                _tail[cell] = e;
                int i = _heapCount++;
                _heap[i] = cell;
                _heapPos[cell] = i;
                SiftUp(i);
            }
            else
            {
                // Still waiting under an older entry: same place in line, lower f.
                _nextEntry[_tail[cell]] = e;
                _tail[cell] = e;
                SiftUp(_heapPos[cell]);
            }
        }

        /// <summary>Removes the oldest entry of the best cell; the cell stays queued under its next entry, if any.</summary>
        private int PopOldestEntry()
        {
            int cell = _heap[0];
            int next = _nextEntry[_head[cell]];
            _head[cell] = next;
            if (next >= 0)
            {
                SiftDown(0);
                return cell;
            }
            int last = _heap[--_heapCount];
            if (_heapCount > 0)
            {
                _heap[0] = last;
                _heapPos[last] = 0;
                SiftDown(0);
            }
            return cell;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Before(int a, int b)
        {
            float fa = _f[a], fb = _f[b];
            return fa < fb || (fa == fb && _head[a] < _head[b]);
        }

        private void SiftUp(int i)
        {
            int cell = _heap[i];
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                int pc = _heap[p];
                if (!Before(cell, pc)) break;
                _heap[i] = pc;
                _heapPos[pc] = i;
                i = p;
            }
            _heap[i] = cell;
            _heapPos[cell] = i;
        }

        private void SiftDown(int i)
        {
            int cell = _heap[i];
            int count = _heapCount;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= count) break;
                int r = l + 1;
                int best = r < count && Before(_heap[r], _heap[l]) ? r : l;
                if (!Before(_heap[best], cell)) break;
                _heap[i] = _heap[best];
                _heapPos[_heap[i]] = i;
                i = best;
            }
            _heap[i] = cell;
            _heapPos[cell] = i;
        }
    }
}
