using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// The scene's path finder: owns the grid graph of the sea, scans it, and answers path and node queries.
/// One scene holds one; path agents find it through <see cref="Active"/>.
/// </summary>
public sealed class NavigationGrid : Component
{
    private static readonly List<NavigationGrid> s_enabled = new();

    /// <summary>Centre of the grid on the sea plane (world point).</summary>
    public Vector3 center;

    /// <summary>Columns along x.</summary>
    public int width = 100;

    /// <summary>Rows along z.</summary>
    public int depth = 100;

    /// <summary>Side of one cell in world units.</summary>
    public float nodeSize = 2f;

    /// <summary>Height of the box tested per cell against the obstacles.</summary>
    public float scanHeight = 10f;

    /// <summary>Scan the whole grid when the component starts.</summary>
    public bool scanOnStart = true;

    private GridGraph? _graph;

    /// <summary>The most recently enabled grid that is still live and enabled; none when the scene has none.</summary>
    public static NavigationGrid? Active
    {
        get
        {
            for (int i = s_enabled.Count - 1; i >= 0; i--)
            {
                var g = s_enabled[i];
                if (g.IsActiveAndEnabled) return g;
                if (g.IsDestroyed) s_enabled.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>The graph, made from the editor fields on first use; later changes go through the graph itself.</summary>
    public GridGraph Graph => _graph ??= new GridGraph(center, width, depth, nodeSize) { ScanHeight = scanHeight };

    /// <summary>True once a scan has completed.</summary>
    public bool IsScanned => Graph.Version > 0;

    protected override void OnEnable()
    {
        s_enabled.Remove(this);
        s_enabled.Add(this);
        if (s_enabled.Count(g => g.IsActiveAndEnabled) > 1)
            Log.Warning($"More than one navigation grid is enabled; \"{Name}\" now answers path requests");
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroy() => s_enabled.Remove(this);

    protected override void Start()
    {
        if (scanOnStart) Scan();
    }

    public void Scan() => Graph.Scan();

    /// <summary>A scan spread over steps that yields its progress, 0 to 1; see <see cref="GridGraph.ScanAsync"/>.</summary>
    public IEnumerable<float> ScanAsync(int rowsPerStep = 16) => Graph.ScanAsync(rowsPerStep);

    public PathResult FindPath(Vector3 start, Vector3 end) => Graph.FindPath(start, end);

    /// <summary>The walkable node nearest to a point; none when nothing is walkable.</summary>
    public GridNode? GetNearest(Vector3 point) => Graph.NearestWalkable(point);

    /// <summary>A random point inside a node's cell.</summary>
    public Vector3 RandomPointOnNode(GridNode node) => Graph.RandomPointOnNode(node);

    /// <summary>A random point on a random walkable node; none when nothing is walkable.</summary>
    public Vector3? RandomWalkablePoint() => Graph.RandomWalkablePoint();
}
