using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>
/// The registry's targets by team with their positions, and each team's targets in square cells of the sea plane, so
/// that a broadside scan looks at the targets within its reach rather than at every target of the battle. It is made
/// again whenever a target was added or removed, any target moved or any target's life changed since it was made (the
/// registry's versions, <see cref="Transform.WatchedPoseVersion"/> and <see cref="TargetController.LifeVersion"/>), so it
/// always holds the positions and lives a walk of the registry would read.
/// </summary>
public sealed class TargetGrid
{
    /// <summary>The side of a cell: about a frigate's broadside range, so a scan looks at a few cells.</summary>
    public const float CellSize = 40f;

    /// <summary>One target as the scan sees it: its place in the registry's walk counts for ties.</summary>
    public struct Entry
    {
        public TargetController Target;
        public Vector3 Position;
        public int Order;
    }

    /// <summary>
    /// One team's targets in registry order, and their indices grouped by cell. <see cref="Xs"/>, <see cref="Zs"/> and
    /// <see cref="Live"/> hold the same targets' sea-plane coordinates and lives (-1 live, 0 not) one array a field,
    /// padded with dead entries to a whole number of vectors.
    /// </summary>
    public sealed class Team
    {
        public TargetController.Team Id;
        public Entry[] Entries = Array.Empty<Entry>();
        public int Count;
        public float[] Xs = Array.Empty<float>();
        public float[] Zs = Array.Empty<float>();
        public int[] Live = Array.Empty<int>();
        internal readonly Dictionary<long, (int start, int count)> Cells = new();
        internal int[] ByCell = Array.Empty<int>();
        internal long[] Keys = Array.Empty<long>();

        // Entries that may still hold a target: those past Count are cleared at the next build, so that the grid
        // never keeps a target (and the scene around it) that the registry let go.
        internal int Filled;

        /// <summary>Cells that hold targets.</summary>
        internal int CellCount;

        // The same runs in a dense block of cells over the team's extent (x major), while the block is not much
        // bigger than the team: a look-up is an index rather than a hash. A run of count 0 is an empty cell.
        internal bool Dense;
        internal int MinX, MinZ, SpanX, SpanZ;
        internal (int start, int count)[] Block = Array.Empty<(int, int)>();
    }

    private static TargetGrid? s_current;

    private readonly List<Team> _teams = new();
    private int _teamCount;
    private OrderedDictionary<TargetController.Team, TargetList>? _registry;
    private readonly List<int> _versions = new();
    private long _poseVersion = -1;
    private long _lifeVersion = -1;

    /// <summary>The teams in the registry's order, up to date with it.</summary>
    public static TargetGrid Current()
    {
        var grid = s_current ??= new TargetGrid();
        if (!grid.Fresh()) grid.Build();
        return grid;
    }

    /// <summary>
    /// Lets go of the grid and every target it holds: the registry was emptied or reset, and nothing may keep the
    /// battle's objects alive after it (the next scan builds a new grid).
    /// </summary>
    public static void Release()
    {
        if (s_current is not { } grid) return;
        s_current = null;
        grid._teamCount = 0;
        grid.ClearUnused();
    }

    /// <summary>Targets the grid's arrays still hold (none past each team's count).</summary>
    internal static int HeldTargets()
    {
        int held = 0;
        if (s_current is null) return 0;
        foreach (var team in s_current._teams)
            foreach (var e in team.Entries)
                if (e.Target is not null) held++;
        return held;
    }

    public int TeamCount => _teamCount;

    public Team TeamAt(int i) => _teams[i];

    private bool Fresh()
    {
        var registry = TargetController.m_TargetObjects;
        if (!ReferenceEquals(registry, _registry) || _poseVersion != Transform.WatchedPoseVersion
            || _lifeVersion != TargetController.LifeVersion) return false;
        if (registry is null) return true;
        if (registry.Count != _teamCount) return false;
        int i = 0;
        foreach (var (_, list) in registry)
            if (list.Version != _versions[i++]) return false;
        return true;
    }

    private void Build()
    {
        var registry = TargetController.m_TargetObjects;
        _registry = registry;
        _poseVersion = Transform.WatchedPoseVersion;
        _lifeVersion = TargetController.LifeVersion;
        _versions.Clear();
        _teamCount = 0;
        if (registry is null)
        {
            ClearUnused();
            return;
        }
        foreach (var (id, list) in registry)
        {
            if (_teams.Count == _teamCount) _teams.Add(new Team());
            var team = _teams[_teamCount++];
            _versions.Add(list.Version);
            team.Id = id;
            team.Count = list.Count;
            if (team.Entries.Length < team.Count)
            {
                int size = Math.Max(16, team.Count * 2);
                team.Entries = new Entry[size];
                team.ByCell = new int[size];
                team.Keys = new long[size];
            }
            int padded = (team.Count + Lanes - 1) / Lanes * Lanes;
            if (team.Xs.Length < padded)
            {
                int size = Math.Max(Lanes, (team.Count * 2 + Lanes - 1) / Lanes * Lanes);
                team.Xs = new float[size];
                team.Zs = new float[size];
                team.Live = new int[size];
            }
            for (int i = 0; i < team.Count; i++)
            {
                var target = list[i];
                var p = target.Transform.Position;
                team.Entries[i] = new Entry { Target = target, Position = p, Order = i };
                team.Xs[i] = p.X;
                team.Zs[i] = p.Z;
                team.Live[i] = target.IsAlive ? -1 : 0;
                team.Keys[i] = Key(Cell(p.X), Cell(p.Z));
                team.ByCell[i] = i;
            }
            Array.Clear(team.Live, team.Count, team.Live.Length - team.Count);
            Array.Sort(team.Keys, team.ByCell, 0, team.Count);
            FileCells(team);
        }
        ClearUnused();
        // The same counters after the build: reading positions and lives changes neither.
        _poseVersion = Transform.WatchedPoseVersion;
        _lifeVersion = TargetController.LifeVersion;
    }

    // Clears the entries past each team's count, and every entry of the teams past the registry's.
    private void ClearUnused()
    {
        for (int i = 0; i < _teams.Count; i++)
        {
            var team = _teams[i];
            if (i >= _teamCount) team.Count = 0;
            if (team.Filled > team.Count) Array.Clear(team.Entries, team.Count, team.Filled - team.Count);
            team.Filled = team.Count;
        }
    }

    // The block may hold this many cells for each target (and a few more for a small team).
    private const int BlockPerTarget = 16;
    private const int BlockExtra = 256;

    private static void FileCells(Team team)
    {
        team.Cells.Clear();
        team.CellCount = 0;
        team.Dense = false;
        if (team.Count == 0) return;
        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        for (int i = 0; i < team.Count; i++)
        {
            var p = team.Entries[i].Position;
            int x = Cell(p.X), z = Cell(p.Z);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minZ = Math.Min(minZ, z);
            maxZ = Math.Max(maxZ, z);
        }
        long spanX = (long)maxX - minX + 1, spanZ = (long)maxZ - minZ + 1;
        team.Dense = spanX * spanZ <= (long)team.Count * BlockPerTarget + BlockExtra;
        if (team.Dense)
        {
            (team.MinX, team.MinZ, team.SpanX, team.SpanZ) = (minX, minZ, (int)spanX, (int)spanZ);
            int area = team.SpanX * team.SpanZ;
            if (team.Block.Length < area) team.Block = new (int, int)[Math.Max(area, team.Block.Length * 2)];
            else Array.Clear(team.Block, 0, area);
        }
        for (int i = 0; i < team.Count;)
        {
            int j = i;
            while (j < team.Count && team.Keys[j] == team.Keys[i]) j++;
            if (team.Dense)
            {
                var p = team.Entries[team.ByCell[i]].Position;
                team.Block[(Cell(p.X) - team.MinX) * team.SpanZ + Cell(p.Z) - team.MinZ] = (i, j - i);
            }
            else team.Cells[team.Keys[i]] = (i, j - i);
            team.CellCount++;
            i = j;
        }
    }

    /// <summary>The width of the machine's float vectors, which the per-field arrays are padded to.</summary>
    public static int Lanes => System.Numerics.Vector<float>.Count;

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>
    /// The runs of the team's <see cref="Team.ByCell"/> (start, count) of the cells that hold every target whose
    /// position lies within the square of the given half-side around the centre on the sea plane; some targets in
    /// them lie beyond it, and the caller tests the distance.
    /// </summary>
    public static void CellsNear(Team team, Vector3 centre, float reach, List<(int start, int count)> runs)
    {
        runs.Clear();
        if (team.Count == 0) return;
        // A cell's worth of margin: a target on the square's very edge is found whatever the rounding.
        int x0 = Cell(centre.X - reach) - 1, x1 = Cell(centre.X + reach) + 1;
        int z0 = Cell(centre.Z - reach) - 1, z1 = Cell(centre.Z + reach) + 1;
        if (!float.IsFinite(reach) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > team.CellCount)
        {
            // Reach wider than the fleet: every cell that holds targets.
            runs.Add((0, team.Count));
            return;
        }
        if (team.Dense)
        {
            // Only the part of the square that overlaps the block holds cells, in the same order.
            long ix0 = Math.Max(0, (long)x0 - team.MinX), ix1 = Math.Min(team.SpanX - 1, (long)x1 - team.MinX);
            long iz0 = Math.Max(0, (long)z0 - team.MinZ), iz1 = Math.Min(team.SpanZ - 1, (long)z1 - team.MinZ);
            if (ix0 > ix1 || iz0 > iz1) return;
            var block = team.Block;
            for (int ix = (int)ix0; ix <= ix1; ix++)
            {
                int row = ix * team.SpanZ;
                for (int iz = (int)iz0; iz <= iz1; iz++)
                    if (block[row + iz] is { count: > 0 } run) runs.Add(run);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (team.Cells.TryGetValue(Key(x, z), out var run)) runs.Add(run);
    }
}
