using System.Numerics;

namespace Broadside.Engine;

public enum PathStatus
{
    Found,
    NoPath,
}

/// <summary>The outcome of a path search: the waypoints from the start to the end, or the reason there are none.</summary>
public sealed class PathResult
{
    private PathResult(PathStatus status, List<Vector3> waypoints, string error)
    {
        Status = status;
        Waypoints = waypoints;
        Error = error;
        for (int i = 1; i < waypoints.Count; i++) Length += Vector3.Distance(waypoints[i - 1], waypoints[i]);
    }

    public PathStatus Status { get; }

    public bool Found => Status == PathStatus.Found;

    /// <summary>World points from the start point to the end point; empty without a path.</summary>
    public List<Vector3> Waypoints { get; }

    /// <summary>Length of the polyline through the waypoints at the time of the search.</summary>
    public float Length { get; }

    /// <summary>Why there is no path; empty when one was found.</summary>
    public string Error { get; }

    public static PathResult Success(List<Vector3> waypoints) => new(PathStatus.Found, waypoints, "");

    public static PathResult Fail(string error) => new(PathStatus.NoPath, new List<Vector3>(), error);
}

/// <summary>
/// A* over a grid graph: eight neighbours, a diagonal step only when both cells beside it are open (no cutting of
/// corners), the octile distance as the estimate. Among equal estimates the node nearer the goal is taken first,
/// and the open list is visited in a fixed neighbour order, so the same grid always gives the same path.
/// </summary>
public sealed class GridPathSearch
{
    private const int Straight = 10;
    private const int Diagonal = 14;

    private static readonly int[] s_dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    private static readonly int[] s_dz = { 0, 1, 0, -1, 1, 1, -1, -1 };

    private readonly GridGraph _graph;
    private readonly MinHeap _open = new();
    private int[] _g = Array.Empty<int>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;

    public GridPathSearch(GridGraph graph) => _graph = graph;

    /// <summary>Number of nodes taken off the open list by the last search (for measurements).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// A path between two world points. Each end is moved to its nearest open node when its own cell is blocked or
    /// it lies off the grid; the path then ends on that node's centre instead of the exact point.
    /// </summary>
    public PathResult FindPath(Vector3 start, Vector3 end)
    {
        if (!MathEx.IsFinite(start) || !MathEx.IsFinite(end)) return PathResult.Fail("the start or the end of the path is not a finite point");
        if (_graph.NearestWalkable(start) is not GridNode from) return PathResult.Fail("the navigation grid has no open node");
        var to = _graph.NearestWalkable(end)!.Value;
        var nodes = new List<GridNode>();
        if (!FindNodes(from, to, nodes)) return PathResult.Fail($"no path from {start} to {end}");

        var points = new List<Vector3>(nodes.Count + 2);
        foreach (var n in nodes) points.Add(_graph.NodePosition(n));
        bool startExact = _graph.IsInside(start) && _graph.NodeAt(start) == from;
        bool endExact = _graph.IsInside(end) && _graph.NodeAt(end) == to;
        if (startExact) points[0] = start; else points.Insert(0, start);
        if (endExact)
        {
            if (points.Count == 1) points.Add(end);
            else points[^1] = end;
        }
        return PathResult.Success(points);
    }

    /// <summary>Fills the nodes of the cheapest path from one node to another (both ends included); false when there is none.</summary>
    public bool FindNodes(GridNode from, GridNode to, List<GridNode> result)
    {
        result.Clear();
        LastExpanded = 0;
        if (!_graph.IsWalkable(from) || !_graph.IsWalkable(to)) return false;
        var layout = _graph.Grid;
        var cells = _graph.Cells;
        int w = layout.Width, d = layout.Depth;
        Prepare(cells.Length);

        int start = _graph.Index(from), goal = _graph.Index(to);
        _open.Clear();
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _open.Push(start, Key(0, Heuristic(from.X, from.Z, to.X, to.Z)));

        while (_open.TryPop(out int current))
        {
            if (_closed[current] == _stamp) continue;
            _closed[current] = _stamp;
            LastExpanded++;
            if (current == goal) break;
            int cx = current % w, cz = current / w;
            int gCurrent = _g[current];
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + s_dx[k], nz = cz + s_dz[k];
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue;
                int ni = nz * w + nx;
                if (!cells[ni] || _closed[ni] == _stamp) continue;
                if (k >= 4 && (!cells[cz * w + nx] || !cells[nz * w + cx])) continue;
                int g = gCurrent + (k >= 4 ? Diagonal : Straight);
                if (_seen[ni] == _stamp && g >= _g[ni]) continue;
                _seen[ni] = _stamp;
                _g[ni] = g;
                _parent[ni] = current;
                int h = Heuristic(nx, nz, to.X, to.Z);
                _open.Push(ni, Key(g + h, h));
            }
        }

        if (_closed[goal] != _stamp) return false;
        for (int i = goal; i != -1; i = _parent[i]) result.Add(new GridNode(i % w, i / w));
        result.Reverse();
        return true;
    }

    private void Prepare(int count)
    {
        if (_g.Length != count)
        {
            _g = new int[count];
            _parent = new int[count];
            _seen = new int[count];
            _closed = new int[count];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
    }

    private static int Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        return Straight * (dx + dz) + (Diagonal - 2 * Straight) * Math.Min(dx, dz);
    }

    // Lower total first, then the lower estimate (the node nearer the goal).
    private static long Key(int f, int h) => ((long)f << 32) | (uint)h;

    // A binary heap of (key, node); a node improved later is pushed again and its stale entry skipped when popped.
    private sealed class MinHeap
    {
        private long[] _keys = new long[256];
        private int[] _items = new int[256];
        private int _count;

        public void Clear() => _count = 0;

        public void Push(int item, long key)
        {
            if (_count == _keys.Length)
            {
                Array.Resize(ref _keys, _count * 2);
                Array.Resize(ref _items, _count * 2);
            }
            int i = _count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (_keys[parent] <= key) break;
                _keys[i] = _keys[parent];
                _items[i] = _items[parent];
                i = parent;
            }
            _keys[i] = key;
            _items[i] = item;
        }

        public bool TryPop(out int item)
        {
            if (_count == 0) { item = -1; return false; }
            item = _items[0];
            int n = --_count;
            if (n == 0) return true;
            long key = _keys[n];
            int moving = _items[n];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= n) break;
                if (child + 1 < n && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= key) break;
                _keys[i] = _keys[child];
                _items[i] = _items[child];
                i = child;
            }
            _keys[i] = key;
            _items[i] = moving;
            return true;
        }
    }
}
