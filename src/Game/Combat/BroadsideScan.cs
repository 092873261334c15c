using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// The broadside's target scan: per side, how many live hostile targets lie in its sector and which is the nearest
/// of them within the side's range. A fortress cannon turns towards the nearest hostile target first.
/// </summary>
internal sealed class BroadsideScan
{
    private readonly ShootController _shooter;

    [ThreadStatic] private static List<(int start, int count)>? s_runs;

    public BroadsideScan(ShootController shooter) => _shooter = shooter;

    private List<ShipSide> Sides => _shooter.ShipSides;

    /// <summary>Whether the target lies in the side's wedge of half-angle sideAngle (no distance limit).</summary>
    public bool IsTargetInsideSector(Transform target, ShipSide side)
    {
        var pos = _shooter.Transform.Position;
        var tp = target.Position;
        var dir = MathEx.SafeNormalize(new Vector2(tp.X - pos.X, tp.Z - pos.Z));
        var axis = side.m_SectorInfo.SectorAxis(_shooter.Transform.Forward);
        return InSector(side, dir, axis);
    }

    // The boundary belongs to the sector; the small margin keeps it there despite float rounding.
    internal static bool InSector(float angleCos, Vector2 dir, Vector2 axis) => angleCos <= Vector2.Dot(dir, axis) + 1e-6f;

    private static bool InSector(ShipSide side, Vector2 dir, Vector2 axis) => InSector(side.m_SectorInfo.angleCos, dir, axis);

    // The squared distance on the sea plane and the unit direction from one point to another.
    private static (float sqr, Vector2 dir) Flat(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        return (dx * dx + dz * dz, MathEx.SafeNormalize(new Vector2(to.X - from.X, to.Z - from.Z)));
    }

    /// <summary>
    /// One pass of the scan. Every live hostile target in a side's sector counts in its
    /// <see cref="ShootController.SectorInfo.EnemiesAmount"/> (at any distance, so every one is looked at, from the
    /// grid's copy of the positions); the nearest in range is looked for only among those in the cells within the
    /// longest side's range. Ties go to the target the registry lists later, as a walk of the whole registry would have it.
    /// </summary>
    public void ScanOnce()
    {
        var sideList = Sides;
        if (BeginPass() is not { } registry) return;
        var pos = _shooter.Transform.Position;
        var turret = Turret();
        // The same sums as IsTargetInsideSector, with what is fixed during one scan worked out once.
        int sides = sideList.Count;
        Span<Vector2> axes = sides <= 8 ? stackalloc Vector2[sides] : new Vector2[sides];
        Span<int> bestOrder = sides <= 8 ? stackalloc int[sides] : new int[sides];
        Span<int> counts = sides <= 8 ? stackalloc int[sides] : new int[sides];
        Span<float> cosines = sides <= 8 ? stackalloc float[sides] : new float[sides];
        // The nearest so far of each side, kept here during a team's walk and handed to the side after it.
        Span<float> rangeSqr = sides <= 8 ? stackalloc float[sides] : new float[sides];
        Span<float> bestSqr = sides <= 8 ? stackalloc float[sides] : new float[sides];
        if (_best.Length < sides) _best = new TargetController?[sides];
        var bestTarget = _best;
        float reach = 0f;
        // A target farther than every side's range changes no side (a range that is not a number keeps every one).
        float farthest = 0f;
        for (int s = 0; s < sides; s++)
        {
            ref var info = ref sideList[s].m_SectorInfo;
            cosines[s] = info.angleCos;
            float range = info.MaxRange;
            rangeSqr[s] = range * range;
            reach = MathF.Max(reach, range);
            farthest = MathF.Max(farthest, rangeSqr[s]);
        }
        var runs = s_runs ??= new List<(int start, int count)>();
        int teamIndex = -1;
        foreach (var (team, list) in registry)
        {
            teamIndex++;
            if (!HostileTo(team)) continue;
            if (turret is not null && list.Count > 0) TurnTurret(turret, list);
            // A turret turns the sectors with it, so their axes are taken after it turned.
            var forward = _shooter.Transform.Forward;
            for (int s = 0; s < sides; s++) axes[s] = sideList[s].m_SectorInfo.SectorAxis(forward);
            // Made after the turret turned: the positions are those the walk would read now.
            var grid = TargetGrid.Current();
            if (teamIndex >= grid.TeamCount) continue;
            var entries = grid.TeamAt(teamIndex);
            // The count looks at every target of the team, from the grid's arrays a field.
            CountInSectors(entries, pos, cosines, axes, counts);
            for (int s = 0; s < sides; s++) sideList[s].m_SectorInfo.EnemiesAmount += counts[s];
            bestOrder.Fill(-1);
            for (int s = 0; s < sides; s++)
            {
                ref var info = ref sideList[s].m_SectorInfo;
                bestTarget[s] = info.currentTarget;
                bestSqr[s] = info.currentTargetSqrDist;
            }
            TargetGrid.CellsNear(entries, pos, reach, runs);
            var byCell = entries.ByCell;
            var lives = entries.Live;
            foreach (var (start, count) in runs)
            {
                for (int k = start; k < start + count; k++)
                {
                    int index = byCell[k];
                    if (lives[index] == 0) continue;
                    ref var e = ref entries.Entries[index];
                    var tp = e.Position;
                    float dx = tp.X - pos.X, dz = tp.Z - pos.Z;
                    if (dx * dx + dz * dz > farthest) continue;
                    var (sqr, dir) = Flat(pos, tp);
                    for (int s = 0; s < sides; s++)
                    {
                        if (!InSector(cosines[s], dir, axes[s])) continue;
                        if (!(sqr <= rangeSqr[s])) continue;
                        float best = bestSqr[s];
                        if (sqr < best || (sqr == best && e.Order > bestOrder[s]))
                        {
                            bestTarget[s] = e.Target;
                            bestSqr[s] = sqr;
                            bestOrder[s] = e.Order;
                        }
                    }
                }
            }
            for (int s = 0; s < sides; s++)
            {
                ref var info = ref sideList[s].m_SectorInfo;
                info.currentTarget = bestTarget[s];
                info.currentTargetSqrDist = bestSqr[s];
                bestTarget[s] = null;
            }
        }
    }

    private TargetController?[] _best = Array.Empty<TargetController?>();

    /// <summary>
    /// The number of the team's live targets in each side's sector (cosine and axis), at any distance: the sums of
    /// <see cref="InSector(float, Vector2, Vector2)"/> after <see cref="MathEx.SafeNormalize(Vector2)"/>, worked out a vector of targets at a
    /// time with the same single-precision operations in the same order, so that every target is decided alike.
    /// </summary>
    internal static void CountInSectors(TargetGrid.Team team, Vector3 pos, ReadOnlySpan<float> cosines, ReadOnlySpan<Vector2> axes, Span<int> counts)
    {
        int sides = counts.Length;
        Span<Vector<int>> found = sides <= 8 ? stackalloc Vector<int>[sides] : new Vector<int>[sides];
        found.Clear();
        var px = new Vector<float>(pos.X);
        var pz = new Vector<float>(pos.Z);
        // SafeNormalize's smallest length and InSector's margin happen to be the same number.
        var tiny = new Vector<float>(1e-6f);
        var infinity = new Vector<float>(float.PositiveInfinity);
        var xs = team.Xs;
        var zs = team.Zs;
        var live = team.Live;
        for (int i = 0; i < team.Count; i += Vector<float>.Count)
        {
            var dx = new Vector<float>(xs, i) - px;
            var dz = new Vector<float>(zs, i) - pz;
            var len = Vector.SquareRoot(dx * dx + dz * dz);
            // Too short or not finite: SafeNormalize gives the zero vector.
            var normal = Vector.GreaterThan(len, tiny) & Vector.LessThan(len, infinity);
            var nx = Vector.ConditionalSelect(normal, dx / len, Vector<float>.Zero);
            var nz = Vector.ConditionalSelect(normal, dz / len, Vector<float>.Zero);
            var alive = new Vector<int>(live, i);
            for (int s = 0; s < sides; s++)
            {
                var dot = nx * new Vector<float>(axes[s].X) + nz * new Vector<float>(axes[s].Y);
                found[s] -= Vector.LessThanOrEqual(new Vector<float>(cosines[s]), dot + tiny) & alive;
            }
        }
        for (int s = 0; s < sides; s++) counts[s] = Vector.Sum(found[s]);
    }

    /// <summary>The scan as a walk of every hostile target of the registry: what <see cref="ScanOnce"/> must find.</summary>
    public void ScanEveryTarget()
    {
        var sideList = Sides;
        if (BeginPass() is not { } registry) return;
        var pos = _shooter.Transform.Position;
        int sides = sideList.Count;
        var axes = new Vector2[sides];
        foreach (var (team, list) in registry)
        {
            if (!HostileTo(team)) continue;
            var forward = _shooter.Transform.Forward;
            for (int s = 0; s < sides; s++) axes[s] = sideList[s].m_SectorInfo.SectorAxis(forward);
            foreach (var target in list)
            {
                if (!target.IsAlive) continue;
                var tp = target.Transform.Position;
                var (sqr, dir) = Flat(pos, tp);
                for (int s = 0; s < sides; s++)
                {
                    var side = sideList[s];
                    if (!InSector(side, dir, axes[s])) continue;
                    side.m_SectorInfo.EnemiesAmount++;
                    float range = side.m_SectorInfo.MaxRange;
                    if (sqr <= range * range && sqr <= side.m_SectorInfo.currentTargetSqrDist)
                    {
                        side.m_SectorInfo.currentTarget = target;
                        side.m_SectorInfo.currentTargetSqrDist = sqr;
                    }
                }
            }
        }
    }

    private ComponentLookup<FortressCannonController> _turret;

    // The shooter's turret, if any, looked up again only once its components changed (a scan runs ten times a second).
    private FortressCannonController? Turret() => _turret.Get(_shooter.SceneObject);

    // Every pass starts with no targets; a dead shooter or an empty registry finds none.
    private OrderedDictionary<TargetController.Team, TargetList>? BeginPass()
    {
        foreach (var side in Sides) side.m_SectorInfo.DropTarget();
        var registry = TargetController.m_TargetObjects;
        return _shooter.IsAlive ? registry : null;
    }

    // A player's shooter fires at every other team; any other at every team but the enemies' (they never fire at each other).
    private bool HostileTo(TargetController.Team team) => _shooter.TeamId == TargetController.Team.Player
        ? team != TargetController.Team.Player
        : team != TargetController.Team.Enemy && team != TargetController.Team.Enemy_Easier;

    private void TurnTurret(FortressCannonController turret, TargetList list)
    {
        var t = _shooter.Transform;
        var pos = t.Position;
        static float Sqr(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);
        // Start from the first live entry, so that a dead one never stays the aim.
        TargetController? best = null;
        float bestSqr = float.PositiveInfinity;
        foreach (var candidate in list)
        {
            if (!candidate.IsAlive) continue;
            float d = Sqr(candidate.Transform.Position, pos);
            if (best is null || d < bestSqr)
            {
                best = candidate;
                bestSqr = d;
            }
        }
        if (best is null) return;
        var bp = best.Transform.Position;
        var o = new Vector2(bp.X - pos.X, bp.Z - pos.Z);
        var f = t.Forward.ToVector2();
        float angle = MathEx.Angle(new Vector3(f.X, 0, f.Y), new Vector3(o.X, 0, o.Y));
        if (angle <= 1f) return;
        var r = t.Right.ToVector2();
        turret.RotateCannon(Vector2.Dot(r, o - r) > 0f ? angle : -angle);
    }
}
