/*
 * Builds a seeded grid of random rectangular islands, draws all start and goal pairs up front,
 * then times the path search and a hand-written breadth-first search over those same pairs. The
 * graph must be scanned before anything else uses it, because RandomOpen asks it for open cells
 * and BreadthFirst copies its walkability once, on construction. Both searches are warmed up
 * together before either is timed.
 */
using System.Diagnostics;
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Bench;

/// <summary>
/// 1,000 A* searches between random open points of a 300 x 300 grid strewn with islands; the time as a ratio to a
/// plain breadth-first search over the same grid and the same pairs (same neighbours, stopping at the goal).
/// </summary>
public sealed class PathfindingBenchmark : IBenchmark
{
    private const int Size = 300;
    private const int Searches = 1000;

    public string Name => "pathfinding";

    public void Run()
    {
        var rng = new Random(20261218);
        var blocked = new bool[Size * Size];
        for (int i = 0; i < 260; i++)
        {
            // Sides run from 2 to 15 cells. The exclusive upper bound keeps every island inside
            // the grid: one 15 wide starts at 284 at most and ends at 298. Islands may overlap.
            int w = rng.Next(2, 16), d = rng.Next(2, 16), x0 = rng.Next(0, Size - w), z0 = rng.Next(0, Size - d);
            for (int z = z0; z < z0 + d; z++)
                for (int x = x0; x < x0 + w; x++) blocked[z * Size + x] = true;
        }

        var graph = new GridGraph(new Vector3(Size * 0.5f, 0f, Size * 0.5f), Size, Size, 1f)
        {
            ObstacleQuery = (c, half) => blocked[(int)c.Z * Size + (int)c.X],
        };
        graph.Scan();

        var pairs = new (GridNode From, GridNode To)[Searches];
        // A pair may have no route between its ends, so the number found can be lower than the
        // number of searches.
        for (int i = 0; i < Searches; i++) pairs[i] = (RandomOpen(graph, rng), RandomOpen(graph, rng));

        var search = new GridPathSearch(graph);
        var bfs = new BreadthFirst(graph);
        var nodes = new List<GridNode>();

        // Warm up both, and give the tiered compiler time to finish its optimised code.
        var warm = WarmUp.UntilStable(() =>
        {
            var round = Stopwatch.StartNew();
            for (int i = 0; i < 200; i++)
            {
                search.FindNodes(pairs[i].From, pairs[i].To, nodes);
                bfs.Search(pairs[i].From, pairs[i].To);
            }
            return round.Elapsed.TotalMilliseconds;
        });
        Console.WriteLine(WarmUp.Describe("200 searches of each", warm, "ms"));

        long expandedA = 0, expandedB = 0;
        int found = 0;
        var sw = Stopwatch.StartNew();
        foreach (var (from, to) in pairs)
        {
            if (search.FindNodes(from, to, nodes)) found++;
            expandedA += search.LastExpanded;
        }
        double astarMs = sw.Elapsed.TotalMilliseconds;

        int foundB = 0;
        sw.Restart();
        foreach (var (from, to) in pairs)
        {
            if (bfs.Search(from, to)) foundB++;
            expandedB += bfs.LastExpanded;
        }
        double bfsMs = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"grid {Size} x {Size}, {graph.WalkableCount} open nodes; {Searches} searches, {found} found (breadth-first {foundB})");
        Console.WriteLine($"A*: {astarMs:F1} ms ({astarMs * 1000 / Searches:F1} us a search, {expandedA / Searches} nodes expanded); " +
                          $"breadth-first: {bfsMs:F1} ms ({bfsMs * 1000 / Searches:F1} us a search, {expandedB / Searches} nodes expanded)");
        // Below 1 means A* was faster: 50 ms against 200 ms gives 0.25.
        Console.WriteLine($"pathfinding: {astarMs / bfsMs:F2}");
    }

    private static GridNode RandomOpen(GridGraph g, Random rng)
    {
        // Ends only if some cell is open; 260 islands of at most 225 cells mark no more than
        // 58,500 of the 90,000.
        while (true)
        {
            var n = new GridNode(rng.Next(Size), rng.Next(Size));
            if (g.IsWalkable(n)) return n;
        }
    }

    /// <summary>Breadth-first search with the same moves as the path search: eight neighbours, no corner cutting.</summary>
    private sealed class BreadthFirst
    {
        /// <summary>
        /// The four straight moves come first and the four diagonals last; the corner test in
        /// Search depends on that order.
        /// </summary>
        private static readonly int[] s_dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
        private static readonly int[] s_dz = { 0, 1, 0, -1, 1, 1, -1, -1 };
        /// <summary>
        /// A cell counts as reached when its entry equals the current stamp, so raising the stamp
        /// starts a new search without clearing the array.
        /// </summary>
        private readonly int[] _seen = new int[Size * Size];
        private readonly int[] _parent = new int[Size * Size];
        /// <summary>
        /// One slot per cell is enough, since a cell is stamped when queued and so enters at most
        /// once per search.
        /// </summary>
        private readonly int[] _queue = new int[Size * Size];
        private readonly bool[] _open = new bool[Size * Size];
        private int _stamp;

        public BreadthFirst(GridGraph graph)
        {
            for (int z = 0; z < Size; z++)
                for (int x = 0; x < Size; x++) _open[z * Size + x] = graph.IsWalkable(x, z);
        }

        public int LastExpanded { get; private set; }

        public bool Search(GridNode from, GridNode to)
        {
            _stamp++;
            // Cells are packed as z * Size + x: x 5, z 2 becomes 605, and 605 % 300 and 605 / 300
            // give them back.
            int head = 0, tail = 0, goal = to.Z * Size + to.X, start = from.Z * Size + from.X;
            _queue[tail++] = start;
            _seen[start] = _stamp;
            _parent[start] = -1;
            while (head < tail)
            {
                int c = _queue[head++];
                // The goal has already left the queue here, so it is included in LastExpanded; a
                // search from a cell to itself reports 1.
                if (c == goal) break;
                int cx = c % Size, cz = c / Size;
                for (int k = 0; k < 8; k++)
                {
                    int nx = cx + s_dx[k], nz = cz + s_dz[k];
                    // A coordinate of -1 becomes a huge unsigned number, so one comparison rejects
                    // both edges.
                    if ((uint)nx >= Size || (uint)nz >= Size) continue;
                    int ni = nz * Size + nx;
                    if (_seen[ni] == _stamp || !_open[ni]) continue;
                    // A diagonal step needs both straight cells beside it open.
                    if (k >= 4 && (!_open[cz * Size + nx] || !_open[nz * Size + cx])) continue;
                    _seen[ni] = _stamp;
                    _parent[ni] = c;
                    _queue[tail++] = ni;
                }
            }
            LastExpanded = head;
            if (_seen[goal] != _stamp) return false;
            int length = 0;
            // Follows parents back to the start, whose parent is -1, so walking the route is part
            // of the timed work.
            for (int i = goal; i != -1; i = _parent[i]) length++;
            return length > 0;
        }
    }
}
