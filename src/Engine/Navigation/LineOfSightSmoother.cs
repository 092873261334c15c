using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// Straightens a path by line of sight: from each kept point, the following waypoints are dropped for as long as
/// the straight line to the next one stays clear. Grid paths zigzag in steps of 45 degrees on open water; this turns
/// them into straight runs and keeps only the turns that go round obstacles.
/// </summary>
public static class PathSmoothing
{
    /// <summary>The points kept from a path (first and last always), tested on the grid and, when given, by a physics line.</summary>
    public static List<Vector3> Simplify(IReadOnlyList<Vector3> points, GridGraph? grid, LineBlockedQuery? lineBlocked = null)
    {
        var result = new List<Vector3>(points.Count);
        if (points.Count == 0) return result;
        result.Add(points[0]);
        int kept = 0;
        while (kept < points.Count - 1)
        {
            int next = kept + 1;
            while (next + 1 < points.Count && IsClear(points[kept], points[next + 1], grid, lineBlocked)) next++;
            result.Add(points[next]);
            kept = next;
        }
        return result;
    }

    private static bool IsClear(Vector3 a, Vector3 b, GridGraph? grid, LineBlockedQuery? lineBlocked)
    {
        if (grid is not null && !grid.IsLineClear(a, b)) return false;
        if (lineBlocked is null) return true;
        try { return !lineBlocked(a, b); }
        catch (Exception ex)
        {
            Log.Exception(ex, "path smoothing line test");
            return false;
        }
    }
}

/// <summary>
/// Put next to a path agent to straighten its paths by line of sight. The grid test needs no physics; the physics
/// line test (<see cref="NavigationWorld.LineBlocked"/> unless set here) also sees obstacles smaller than a cell.
/// </summary>
public sealed class LineOfSightSmoother : Component
{
    public bool useGridCheck = true;

    public bool usePhysicsRay;

    /// <summary>The physics line test of this smoother; when none, the world's is used.</summary>
    [NotSerialized] public LineBlockedQuery? LineBlocked;

    public List<Vector3> Apply(IReadOnlyList<Vector3> points, GridGraph? grid)
    {
        var ray = usePhysicsRay ? LineBlocked ?? NavigationWorld.LineBlocked : null;
        if (!useGridCheck && ray is null) return new List<Vector3>(points);
        return PathSmoothing.Simplify(points, useGridCheck ? grid : null, ray);
    }
}
