/*
 * Tests grid navigation on small maps drawn as text: path search, nearest and random walkable
 * cells, full and stepped scans, smoothing and line of sight. Maps turns the rows into an obstacle
 * query and a scanned graph, and gives the centre of a cell as a world point. A graph takes up new
 * obstacles or a new layout when it is scanned, so tests that change either one scan again before
 * they expect a difference.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Navigation;

/// <summary>Builds grids from text maps: row i is z = i, column j is x = j, '#' is an obstacle, one unit per cell.</summary>
internal static class Maps
{
    public static GridGraph Build(params string[] rows)
    {
        int w = rows[0].Length, d = rows.Length;
        // Centring the grid at half its size puts its corner on the world origin, so a world
        // coordinate floors straight to its column or row. The 10 by 7 wall map is centred at (5,
        // 0, 3.5).
        var graph = new GridGraph(new Vector3(w * 0.5f, 0f, d * 0.5f), w, d, 1f) { ObstacleQuery = Query(rows) };
        graph.Scan();
        return graph;
    }

    /// <summary>
    /// Looks up the character under the cell's centre and ignores the half size; points off the map
    /// count as open. Floor matters below zero: -0.3 becomes column -1, where a plain cast would
    /// give column 0.
    /// </summary>
    public static ObstacleQuery Query(string[] rows) => (c, half) =>
    {
        int x = (int)MathF.Floor(c.X), z = (int)MathF.Floor(c.Z);
        return z >= 0 && z < rows.Length && x >= 0 && x < rows[z].Length && rows[z][x] == '#';
    };

    public static Vector3 Cell(int x, int z) => new(x + 0.5f, 0f, z + 0.5f);
}

public sealed class GridGraphTests
{
    /// <summary>
    /// The wall fills column 4 from row 1 to row 5, so the only ways past it are rows 0 and 6.
    /// </summary>
    private static readonly string[] Wall =
    {
        "..........",
        "....#.....",
        "....#.....",
        "....#.....",
        "....#.....",
        "....#.....",
        "..........",
    };

    [Fact]
    public void PathGoesRoundAWall_InValidSteps_AndTheSameEveryTime()
    {
        var g = Maps.Build(Wall);
        var result = g.FindPath(Maps.Cell(1, 3), Maps.Cell(8, 3));
        Assert.True(result.Found, result.Error);
        var pts = result.Waypoints;
        Assert.Equal(Maps.Cell(1, 3), pts[0]);
        Assert.Equal(Maps.Cell(8, 3), pts[^1]);
        Assert.Contains(pts, p => p.Z < 1f || p.Z > 6f); // went round an end of the wall
        for (int i = 1; i < pts.Count; i++)
        {
            GridNode a = g.NodeAt(pts[i - 1]), b = g.NodeAt(pts[i]);
            Assert.True(g.IsWalkable(b));
            Assert.True(Math.Abs(a.X - b.X) <= 1 && Math.Abs(a.Z - b.Z) <= 1, $"step {a} -> {b}");
            // A diagonal step changes both indices, and then both cells beside it must be open.
            // From (3, 1) to (4, 0) those are (3, 0) and (4, 1), and the wall at (4, 1) forbids
            // it.
            if (a.X != b.X && a.Z != b.Z)
                Assert.True(g.IsWalkable(a.X, b.Z) && g.IsWalkable(b.X, a.Z), $"corner cut at {a} -> {b}");
        }
        // Round the top end: 3 rows up and down plus 7 across, with diagonals where the wall allows.
        Assert.InRange(result.Length, 7f, 11.5f);
        Assert.Equal(pts, g.FindPath(Maps.Cell(1, 3), Maps.Cell(8, 3)).Waypoints);
    }

    [Theory]
    [InlineData(new[] { ".....", ".###.", ".#.#.", ".###.", "....." }, 0, 0, 2, 2)] // a closed pocket
    [InlineData(new[] { ".#", "#." }, 0, 0, 1, 1)]                                   // only a diagonal through a corner
    public void NoPathIntoASealedArea(string[] rows, int sx, int sz, int tx, int tz)
    {
        // In the second map the open cells (0, 0) and (1, 1) touch only at a corner, with (1, 0)
        // and (0, 1) both blocked, so that diagonal must not count as a way through.
        var result = Maps.Build(rows).FindPath(Maps.Cell(sx, sz), Maps.Cell(tx, tz));
        Assert.Equal(PathStatus.NoPath, result.Status);
        Assert.False(result.Found);
        Assert.Empty(result.Waypoints);
        Assert.Contains("no path", result.Error);
    }

    [Fact]
    public void NearestWalkableNode_FromInsideAnObstacleAndFromOffTheGrid()
    {
        var g = Maps.Build(
            ".......",
            ".#####.",
            ".#####.",
            ".#####.",
            ".#####.",
            ".#####.",
            ".......");
        // From (2.5, 3.2) the centre of (0, 3) is about 2.02 away, while the nearest open centre
        // in row 0 is 2.7 away and the one in row 6 is 3.3 away.
        Assert.Equal(new GridNode(0, 3), g.NearestWalkable(new Vector3(2.5f, 0f, 3.2f)));
        Assert.Equal(new GridNode(0, 3), g.NearestWalkable(new Vector3(-30f, 0f, 3.5f)));
        Assert.Equal(new GridNode(3, 6), g.NearestWalkable(new Vector3(3.4f, 0f, 5.9f)));

        // A target inside the block is reached at the nearest open cell.
        var path = g.FindPath(Maps.Cell(0, 0), new Vector3(2.5f, 0f, 3.2f));
        Assert.True(path.Found);
        Assert.Equal(g.NodePosition(new GridNode(0, 3)), path.Waypoints[^1]);

        var closed = Maps.Build("##", "##");
        // With no open cell at all the lookups return null, and the path search reports failure
        // instead of throwing.
        Assert.Null(closed.NearestWalkable(Vector3.Zero));
        Assert.Null(closed.RandomWalkablePoint());
        Assert.False(closed.FindPath(Vector3.Zero, Vector3.One).Found);
    }

    [Fact]
    public void RandomPointsLieOnWalkableNodes_AndCoverThem()
    {
        // The fixed seed makes the draws repeatable. With three open cells, 200 draws are ample to
        // hit each one, so the set comparison below can ask for full coverage.
        GameRandom.SetSeed(7);
        var g = Maps.Build("#.#", "###", "..#");
        var seen = new HashSet<GridNode>();
        for (int i = 0; i < 200; i++)
        {
            var p = g.RandomWalkablePoint()!.Value;
            Assert.True(g.IsInside(p));
            var n = g.NodeAt(p);
            Assert.True(g.IsWalkable(n), $"{p} is on blocked {n}");
            seen.Add(n);
        }
        Assert.Equal(new[] { new GridNode(1, 0), new GridNode(0, 2), new GridNode(1, 2) }.ToHashSet(), seen);
    }

    [Fact]
    public void SteppedScan_ReachesOne_KeepsTheOldGridMeanwhile_AndMatchesTheFullScan()
    {
        var full = Maps.Build(Wall);
        var stepped = new GridGraph(full.ScannedCenter, 10, 7, 1f);
        stepped.ObstacleQuery = Maps.Query(Wall);
        var progress = new List<float>();
        // Seven rows at two a step take four steps (2, 2, 2, 1). The reported progress must never
        // fall, and must end on exactly 1.
        foreach (var p in stepped.ScanAsync(rowsPerStep: 2))
        {
            progress.Add(p);
            // Cell (4, 3) lies in the wall, so it may turn blocked only when the finished scan
            // replaces the grid.
            if (p < 1f) Assert.True(stepped.IsWalkable(4, 3)); // the unscanned grid is still in use
        }
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count >= 5, string.Join(", ", progress));
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(full.WalkableCount, stepped.WalkableCount);
        for (int z = 0; z < 7; z++)
            for (int x = 0; x < 10; x++)
                Assert.Equal(full.IsWalkable(x, z), stepped.IsWalkable(x, z));
    }

    [Fact]
    public void RescansOfTheSameSize_EachKeepTheGridBeforeThemMeanwhile_AndEndOnWhatTheyFound()
    {
        string[] open = Wall.Select(r => r.Replace('#', '.')).ToArray();
        var g = Maps.Build(Wall);
        // Alternating the maps flips cell (4, 3) on every rescan. A scan that wrote into the grid
        // in use, or kept cells from an earlier scan, would show up in one of the passes.
        var maps = new[] { open, Wall, open, Wall };
        var before = Wall;
        foreach (var map in maps)
        {
            g.ObstacleQuery = Maps.Query(map);
            foreach (var p in g.ScanAsync(rowsPerStep: 2))
                if (p < 1f) Assert.Equal(before[3][4] != '#', g.IsWalkable(4, 3));
            for (int z = 0; z < 7; z++)
                for (int x = 0; x < 10; x++)
                    Assert.Equal(map[z][x] != '#', g.IsWalkable(x, z));
            before = map;
        }
    }

    [Fact]
    public void ScanUsesTheWorldQuery_WhenTheGraphHasNone_AndMovesWithItsCentre()
    {
        // The world query is static and shared, so it is put back in the finally block even when
        // an assertion fails.
        var old = NavigationWorld.ObstacleQuery;
        try
        {
            // An island of radius 3 round the origin.
            NavigationWorld.ObstacleQuery = (c, half) => new Vector2(c.X, c.Z).Length() < 3f;
            var g = new GridGraph(Vector3.Zero, 20, 20, 1f);
            g.Scan();
            Assert.False(g.IsWalkable(g.NodeAt(Vector3.Zero)));
            Assert.True(g.IsWalkable(g.NodeAt(new Vector3(5f, 0f, 0f))));

            g.Center = new Vector3(0f, 0f, 100f);
            Assert.False(g.IsWalkable(g.NodeAt(Vector3.Zero))); // layout changes wait for a scan
            g.Scan();
            Assert.False(g.IsInside(Vector3.Zero));
            // After the move the grid covers z from 90 to 110, far from the island, so every node
            // is open.
            Assert.Equal(g.NodeCount, g.WalkableCount);
        }
        finally
        {
            NavigationWorld.ObstacleQuery = old;
        }
    }

    [Fact]
    public void BadLayoutsAreLoggedAndMadeSafe()
    {
        // Capture starts before the graph is made, because the constructor itself logs the
        // corrections: the width is capped at 4000 and the node size of 0 becomes 1.
        using var log = Log.Capture();
        var g = new GridGraph(Vector3.Zero, 5000, 5000, 0f);
        Assert.Equal(4000, g.ScannedWidth);
        Assert.Equal(1f, g.ScannedNodeSize);
        Assert.True(log.Contains("larger than"));
        Assert.True(log.Contains("node size 0 is not a positive number"));
    }

    [Fact]
    public void Smoothing_StraightensOpenWater_AndKeepsTheTurnAtAWall()
    {
        var open = Maps.Build("..........", "..........", "..........", "..........", "..........");
        var raw = open.FindPath(Maps.Cell(0, 0), Maps.Cell(9, 3)).Waypoints;
        Assert.True(raw.Count > 3);
        Assert.Equal(new[] { Maps.Cell(0, 0), Maps.Cell(9, 3) }, PathSmoothing.Simplify(raw, open));
        // A physics line test that sees something everywhere keeps every point.
        Assert.Equal(raw, PathSmoothing.Simplify(raw, open, (a, b) => true));

        var walled = Maps.Build(Wall);
        var around = walled.FindPath(Maps.Cell(1, 3), Maps.Cell(8, 3)).Waypoints;
        var smooth = PathSmoothing.Simplify(around, walled);
        // At least three points must remain, since the straight line from start to end crosses the
        // wall, as the check on the two ends below confirms.
        Assert.InRange(smooth.Count, 3, around.Count - 1);
        for (int i = 1; i < smooth.Count; i++) Assert.True(walled.IsLineClear(smooth[i - 1], smooth[i]));
        Assert.False(walled.IsLineClear(smooth[0], smooth[^1]));
        Assert.Contains(smooth, p => p.Z < 1f || p.Z > 6f); // the turn round an end of the wall
    }

    [Theory]
    [InlineData(0.5f, 1.5f, 1.5f, 2.5f, false)] // through a corner between two blocked cells
    [InlineData(1.5f, 0.5f, 2.5f, 1.5f, false)] // through a corner with one blocked side, as a path step would not
    [InlineData(0.5f, 0.5f, 2.5f, 2.5f, false)] // across the blocked centre
    [InlineData(2.5f, 2.5f, 5.5f, 2.5f, false)] // off the grid
    [InlineData(2.5f, 0.5f, 2.5f, 2.5f, true)]
    [InlineData(0.2f, 0.2f, 2.8f, 0.9f, true)]
    public void LineOfSightOnTheGrid(float ax, float az, float bx, float bz, bool clear)
    {
        // Cells (1, 1) and (0, 2) are blocked. The line from (1.5, 0.5) to (2.5, 1.5) passes the
        // corner between open (2, 0) and blocked (1, 1), and one blocked side is enough to stop
        // it.
        var g = Maps.Build("...", ".#.", "#..");
        Assert.Equal(clear, g.IsLineClear(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz)));
        // The answer must not depend on which end the line starts from.
        Assert.Equal(clear, g.IsLineClear(new Vector3(bx, 0f, bz), new Vector3(ax, 0f, az)));
    }
}
