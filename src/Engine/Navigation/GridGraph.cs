using System.Numerics;

namespace Broadside.Engine;

/// <summary>Answers whether a box (centre, half extents, axis aligned) touches anything that blocks navigation.</summary>
public delegate bool ObstacleQuery(Vector3 centre, Vector3 halfExtents);

/// <summary>Answers whether the straight line between two world points is blocked.</summary>
public delegate bool LineBlockedQuery(Vector3 from, Vector3 to);

/// <summary>Process-wide hooks the navigation layer asks about the world; the physics layer plugs in here.</summary>
public static class NavigationWorld
{
    /// <summary>The obstacle test a scan uses when its graph has none of its own; none means open water everywhere.</summary>
    public static ObstacleQuery? ObstacleQuery { get; set; }

    /// <summary>An optional physics line test for path smoothing, used when a smoother asks for one.</summary>
    public static LineBlockedQuery? LineBlocked { get; set; }
}

/// <summary>One cell of a grid graph, by column (x) and row (z).</summary>
public readonly record struct GridNode(int X, int Z);

/// <summary>
/// A rectangular grid of square cells on the sea plane (x-z), centred on <see cref="Center"/>.
/// The layout fields may be changed at any time; they take effect at the next scan, so queries always see a
/// consistent grid (the one last scanned), also while a stepped scan is under way.
/// </summary>
public sealed class GridGraph
{
    private const int MaxNodes = 16_000_000;

    private Layout _layout;
    private bool[] _walkable;
    // The cells of the grid before the last scan, reused by the next scan of the same size (a scan writes every cell).
    private bool[]? _spare;
    private int _walkableCount;

    public GridGraph(Vector3 center, int width, int depth, float nodeSize)
    {
        Center = center;
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
        _layout = MakeLayout();
        _walkable = new bool[_layout.Width * _layout.Depth];
        Array.Fill(_walkable, true);
        _walkableCount = _walkable.Length;
    }

    /// <summary>Centre of the grid on the sea plane; its y is the height at which cells are tested and nodes lie.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Number of columns (along x).</summary>
    public int Width { get; set; }

    /// <summary>Number of rows (along z).</summary>
    public int Depth { get; set; }

    /// <summary>Side of one square cell in world units.</summary>
    public float NodeSize { get; set; }

    /// <summary>Height of the box tested per cell, centred on the grid's plane.</summary>
    public float ScanHeight { get; set; } = 10f;

    /// <summary>The obstacle test of this graph; when none, <see cref="NavigationWorld.ObstacleQuery"/> is used.</summary>
    public ObstacleQuery? ObstacleQuery { get; set; }

    /// <summary>Columns of the scanned grid.</summary>
    public int ScannedWidth => _layout.Width;

    /// <summary>Rows of the scanned grid.</summary>
    public int ScannedDepth => _layout.Depth;

    public float ScannedNodeSize => _layout.NodeSize;

    public Vector3 ScannedCenter => _layout.Center;

    public int NodeCount => _walkable.Length;

    public int WalkableCount => _walkableCount;

    /// <summary>Bumped after every completed scan; searches use it to notice a changed grid.</summary>
    public int Version { get; private set; }

    // ---- scanning ----

    /// <summary>Tests every cell against the obstacle query at once.</summary>
    public void Scan()
    {
        foreach (var _ in ScanAsync(int.MaxValue)) { }
    }

    /// <summary>
    /// A scan spread over steps: each step tests a slice of rows and yields the progress (0 to 1, the last value
    /// exactly 1). The new grid replaces the old one only after the last slice, so paths keep working meanwhile.
    /// </summary>
    public IEnumerable<float> ScanAsync(int rowsPerStep = 16)
    {
        if (rowsPerStep < 1) rowsPerStep = 1;
        var layout = MakeLayout();
        int cells = layout.Width * layout.Depth;
        var walkable = _spare is { } spare && spare.Length == cells ? spare : new bool[cells];
        // Taken: a scan started meanwhile makes its own.
        if (ReferenceEquals(walkable, _spare)) _spare = null;
        var query = ObstacleQuery ?? NavigationWorld.ObstacleQuery;
        float h = layout.NodeSize * 0.5f;
        var half = new Vector3(h, MathF.Max(ScanHeight, 0f) * 0.5f, h);
        int count = 0;
        yield return 0f;
        for (int z0 = 0; z0 < layout.Depth; z0 += rowsPerStep)
        {
            int z1 = Math.Min(layout.Depth, z0 + Math.Min(rowsPerStep, layout.Depth));
            for (int z = z0; z < z1; z++)
            {
                for (int x = 0; x < layout.Width; x++)
                {
                    bool blocked = false;
                    if (query is not null)
                    {
                        try { blocked = query(layout.Position(x, z), half); }
                        catch (Exception ex)
                        {
                            // A faulty query must not stop the scan; the cell is treated as open water.
                            Log.Exception(ex, "navigation grid scan");
                            query = null;
                        }
                    }
                    bool open = !blocked;
                    walkable[z * layout.Width + x] = open;
                    if (open) count++;
                }
            }
            if (z1 < layout.Depth) yield return (float)z1 / layout.Depth;
        }
        _layout = layout;
        _spare = _walkable;
        _walkable = walkable;
        _walkableCount = count;
        Version++;
        yield return 1f;
    }

    /// <summary>Marks one cell blocked or open by hand (tests, run-time changes); a scan overwrites it.</summary>
    public void SetWalkable(GridNode node, bool walkable)
    {
        if (!Contains(node)) return;
        ref bool cell = ref _walkable[Index(node)];
        if (cell == walkable) return;
        cell = walkable;
        _walkableCount += walkable ? 1 : -1;
        Version++;
    }

    // ---- node queries ----

    public bool Contains(GridNode node) => (uint)node.X < (uint)_layout.Width && (uint)node.Z < (uint)_layout.Depth;

    public bool IsWalkable(GridNode node) => Contains(node) && _walkable[Index(node)];

    public bool IsWalkable(int x, int z) => IsWalkable(new GridNode(x, z));

    /// <summary>World position of a node's centre (on the grid's plane).</summary>
    public Vector3 NodePosition(GridNode node) => _layout.Position(node.X, node.Z);

    /// <summary>The cell under a world point, clamped to the grid's edge.</summary>
    public GridNode NodeAt(Vector3 point)
    {
        var (fx, fz) = _layout.Cell(point);
        return new GridNode(Math.Clamp((int)MathF.Floor(fx), 0, _layout.Width - 1), Math.Clamp((int)MathF.Floor(fz), 0, _layout.Depth - 1));
    }

    /// <summary>True when the point lies over the grid.</summary>
    public bool IsInside(Vector3 point)
    {
        var (fx, fz) = _layout.Cell(point);
        return fx >= 0f && fz >= 0f && fx < _layout.Width && fz < _layout.Depth;
    }

    /// <summary>The walkable node nearest to a point (by distance between node centres and the point); none when no node is walkable.</summary>
    public GridNode? NearestWalkable(Vector3 point)
    {
        if (_walkableCount == 0) return null;
        var start = NodeAt(point);
        if (IsWalkable(start) && IsInside(point)) return start;
        float px = point.X, pz = point.Z;
        GridNode? best = null;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(_layout.Width, _layout.Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Nothing on this ring or beyond can beat a node found nearer than the ring's inner edge.
            float ringInner = (ring - 1) * _layout.NodeSize;
            if (best is not null && ringInner > 0f && ringInner * ringInner > bestD) break;
            int x0 = start.X - ring, x1 = start.X + ring, z0 = start.Z - ring, z1 = start.Z + ring;
            for (int z = z0; z <= z1; z++)
            {
                if ((uint)z >= (uint)_layout.Depth) continue;
                bool edgeRow = z == z0 || z == z1;
                for (int x = x0; x <= x1; x += edgeRow ? 1 : Math.Max(1, x1 - x0))
                {
                    if ((uint)x >= (uint)_layout.Width || !_walkable[z * _layout.Width + x]) continue;
                    var p = _layout.Position(x, z);
                    float dx = p.X - px, dz = p.Z - pz;
                    float d = dx * dx + dz * dz;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = new GridNode(x, z);
                    }
                }
            }
        }
        return best;
    }

    /// <summary>A uniformly random walkable node (through the game's random source); none when no node is walkable.</summary>
    public GridNode? RandomWalkableNode()
    {
        if (_walkableCount == 0) return null;
        int k = GameRandom.Range(0, _walkableCount);
        for (int i = 0; i < _walkable.Length; i++)
        {
            if (!_walkable[i]) continue;
            if (k-- == 0) return new GridNode(i % _layout.Width, i / _layout.Width);
        }
        return null;
    }

    /// <summary>A random point inside a node's cell (on the grid's plane).</summary>
    public Vector3 RandomPointOnNode(GridNode node)
    {
        float h = _layout.NodeSize * 0.5f;
        return NodePosition(node) + new Vector3(GameRandom.Range(-h, h), 0f, GameRandom.Range(-h, h));
    }

    /// <summary>A random point on a random walkable node; none when no node is walkable.</summary>
    public Vector3? RandomWalkablePoint() => RandomWalkableNode() is GridNode n ? RandomPointOnNode(n) : null;

    // ---- paths ----

    private GridPathSearch? _search;

    /// <summary>An A* path between two world points on this grid (see <see cref="GridPathSearch.FindPath"/>).</summary>
    public PathResult FindPath(Vector3 start, Vector3 end) => (_search ??= new GridPathSearch(this)).FindPath(start, end);

    /// <summary>
    /// True when the straight line between two points on the plane crosses only open cells. A line through the
    /// exact corner of two cells needs both cells beside the corner open, as a path step does; off the grid counts
    /// as blocked.
    /// </summary>
    public bool IsLineClear(Vector3 from, Vector3 to)
    {
        var (ax, az) = _layout.Cell(from);
        var (bx, bz) = _layout.Cell(to);
        if (!float.IsFinite(ax) || !float.IsFinite(az) || !float.IsFinite(bx) || !float.IsFinite(bz)) return false;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int tx = (int)MathF.Floor(bx), tz = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(tx - x) + Math.Abs(tz - z) + 2;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            const float tie = 1e-5f;
            if (MathF.Abs(tmx - tmz) < tie)
            {
                if (tmx > 1f) break;
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
            }
            else if (tmx < tmz)
            {
                if (tmx > 1f) break;
                x += sx;
                tmx += tdx;
            }
            else
            {
                if (tmz > 1f) break;
                z += sz;
                tmz += tdz;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    // ---- for the search ----

    internal int Index(GridNode node) => node.Z * _layout.Width + node.X;

    internal bool[] Cells => _walkable;

    internal Layout Grid => _layout;

    private Layout MakeLayout()
    {
        int w = Math.Max(1, Width), d = Math.Max(1, Depth);
        if ((long)w * d > MaxNodes)
        {
            int side = (int)Math.Sqrt(MaxNodes);
            Log.Error($"Navigation grid of {w} x {d} nodes is larger than {MaxNodes} nodes; it is cut to {Math.Min(w, side)} x {Math.Min(d, side)}");
            w = Math.Min(w, side);
            d = Math.Min(d, side);
        }
        float size = NodeSize;
        if (!(size > 0f) || !float.IsFinite(size))
        {
            Log.Error($"Navigation grid node size {NodeSize} is not a positive number; 1 is used");
            size = 1f;
        }
        return new Layout(MathEx.Sanitize(Center), w, d, size);
    }

    internal readonly record struct Layout(Vector3 Center, int Width, int Depth, float NodeSize)
    {
        public float MinX => Center.X - Width * NodeSize * 0.5f;

        public float MinZ => Center.Z - Depth * NodeSize * 0.5f;

        public Vector3 Position(int x, int z) => new(MinX + (x + 0.5f) * NodeSize, Center.Y, MinZ + (z + 0.5f) * NodeSize);

        /// <summary>A point in cell units (0 at the grid's lower corner).</summary>
        public (float X, float Z) Cell(Vector3 p) => ((p.X - MinX) / NodeSize, (p.Z - MinZ) / NodeSize);
    }
}
