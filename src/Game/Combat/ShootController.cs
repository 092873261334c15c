using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// The automatic broadside of a ship or fortress cannon. Every 0.1 s a scan finds, per side, the nearest live
/// hostile target inside the side's sector and range; a fire pass lets every reloaded side fire one ball per cannon,
/// each after its own random delay of up to 0.4 s.
/// </summary>
public class ShootController : AbstractShootController, ITacticalAttacker
{
    /// <summary>A side's sector and current target.</summary>
    public struct SectorInfo
    {
        public float angleCos;
        public Quaternion directionalView;
        public int EnemiesAmount { get; set; }
        public TargetController? currentTarget;
        public float currentTargetSqrDist;
        public float m_DirectionAngleCos;
        public float m_DirectionAngleSin;
        public CannonStat? m_CannonStat;

        public SectorInfo(ShipSide sector, StatController statC, CannonStat cannonStat)
        {
            angleCos = (float)Math.Cos(statC.stat.sideAngle.calc_v * (double)MathEx.Deg2Rad);
            float a = AxisAngle(sector.SideName);
            directionalView = MathEx.FromEuler(0f, -a, 0f);
            m_DirectionAngleCos = (float)Math.Cos(a * (double)MathEx.Deg2Rad);
            m_DirectionAngleSin = (float)Math.Sin(a * (double)MathEx.Deg2Rad);
            m_CannonStat = cannonStat;
            EnemiesAmount = 0;
            currentTarget = null;
            currentTargetSqrDist = float.PositiveInfinity;
        }

        public readonly float MaxRange => m_CannonStat?.MaxRange.calc_v ?? 0f;

        /// <summary>The side's unit axis on the sea plane: the ship's forward turned counter-clockwise by the axis angle.</summary>
        public readonly Vector2 SectorAxis(Vector3 forward)
        {
            float x = forward.X, z = forward.Z;
            return MathEx.SafeNormalize(new Vector2(x * m_DirectionAngleCos - z * m_DirectionAngleSin, x * m_DirectionAngleSin + z * m_DirectionAngleCos));
        }

        public void DropTarget()
        {
            EnemiesAmount = 0;
            currentTarget = null;
            currentTargetSqrDist = float.PositiveInfinity;
        }
    }

    public TargetController.Team TeamId;
    public List<ShipSide> ShipSides = new();
    public SceneObject? BulletTemplate;
    [NotSerialized] public SceneObject? m_bullet;
    public List<SceneObject> ShootEffectList = new();
    [NotSerialized] public new bool IsAlive = true;
    public float m_CheckFrequency = 0.1f;
    [NotSerialized] public Transform? m_ShipEffects;
    [NotSerialized] public int additionalBullets;
    [NotSerialized] public Dictionary<string, SceneObject> perkBullets = new();
    [NotSerialized] public int m_ActiveSide;
    [NotSerialized] public Transform? m_ShipViewPoint;
    private bool _subscribed;

    public static float AxisAngle(ShipSideName side) => side switch
    {
        ShipSideName.LeftSide => 90f,
        ShipSideName.RightSide => -90f,
        ShipSideName.FrontSide => 0f,
        ShipSideName.BackSide => 180f,
        _ => 0f,
    };

    protected override void OnEnable()
    {
        foreach (var side in ShipSides) side.m_SectorInfo.DropTarget();
        StartRoutine(Scan());
        StartRoutine(FirePass());
    }

    protected override void OnDisable() => StopAllRoutines();

    protected override void Start()
    {
        BaseStart();
        if (BulletTemplate is not null)
        {
            m_bullet = BulletTemplate;
            if (m_bullet.IsLive) m_bullet.SetActive(false);
            var ball = m_bullet.GetComponent<BulletController>();
            if (ball is not null) ball.Parent = SceneObject;
        }
        if (StatController is not null)
        {
            foreach (var side in ShipSides)
            {
                var cannonStat = StatController.stat.Sides.TryGetValue(side.SideName, out var cs) ? cs : new CannonStat();
                side.m_SectorInfo = new SectorInfo(side, StatController, cannonStat);
                if (TeamId == TargetController.Team.Player) SetUpViewPoint(side);
            }
        }
        m_ShipEffects = Transform;
        foreach (var child in Transform.Children)
            if (child.SceneObject.Tag == "ShipEffects") m_ShipEffects = child;
        var bus = EventManager.Instance;
        if (bus is not null && !_subscribed)
        {
            bus.AddListener(EventType.SHIP_DEAD, OnShipDead);
            bus.AddListener(EventType.SHIP_VIEW_SETUP, OnCameraEvent);
            bus.AddListener(EventType.GLOBAL_VIEW_SETUP, OnCameraEvent);
            bus.AddListener(EventType.CAMERA_VIEW_CHANGED, OnCameraEvent);
            _subscribed = true;
        }
        float cooldown = StatController?.stat.cooldownTime.calc_v ?? 0f;
        foreach (var side in ShipSides) side.m_Time = cooldown;
    }

    private void SetUpViewPoint(ShipSide side)
    {
        if (side.Cannons.Count > 0 && side.Cannons[0] is { } first && first.Parent is { } holder)
        {
            foreach (var t in Descendants(holder))
            {
                if (t.SceneObject.Tag != "FPSViewPoint") continue;
                side.fps_view_point = t;
                t.LocalRotation = side.m_SectorInfo.directionalView;
            }
        }
        if (side.fps_view_point is null)
        {
            var point = new SceneObject("ShipViewPoint");
            point.Transform.SetParent(Transform, false);
            point.Transform.LocalPosition = new Vector3(0f, 3.3f, 0f);
            side.fps_view_point = point.Transform;
        }
        m_ShipViewPoint = side.fps_view_point;
    }

    private static IEnumerable<Transform> Descendants(Transform root)
    {
        if (!root.SceneObject.ActiveInHierarchy) yield break;
        yield return root;
        foreach (var c in root.Children)
            foreach (var d in Descendants(c)) yield return d;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        var bus = EventManager.Instance;
        bus?.RemoveListener(EventType.SHIP_DEAD, OnShipDead);
        bus?.RemoveListener(EventType.SHIP_VIEW_SETUP, OnCameraEvent);
        bus?.RemoveListener(EventType.GLOBAL_VIEW_SETUP, OnCameraEvent);
        bus?.RemoveListener(EventType.CAMERA_VIEW_CHANGED, OnCameraEvent);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var side in ShipSides) side.m_Time += dt;
    }

    /// <summary>Whether the target lies in the side's wedge of half-angle sideAngle (no distance limit).</summary>
    public bool IsTargetInsideSector(Transform target, ShipSide side)
    {
        var pos = Transform.Position;
        var tp = target.Position;
        var dir = MathEx.SafeNormalize(new Vector2(tp.X - pos.X, tp.Z - pos.Z));
        var axis = side.m_SectorInfo.SectorAxis(Transform.Forward);
        // The boundary belongs to the sector; the small margin keeps it there despite float rounding.
        return side.m_SectorInfo.angleCos <= Vector2.Dot(dir, axis) + 1e-6f;
    }

    private IEnumerator<Wait> Scan()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            if (StatController is null) yield return Wait.Seconds(m_CheckFrequency);
            ScanOnce();
            yield return Wait.Seconds(m_CheckFrequency);
        }
    }

    [ThreadStatic] private static List<(int start, int count)>? s_runs;

    /// <summary>
    /// One pass of the target scan. Every live hostile target in a side's sector counts in its
    /// <see cref="SectorInfo.EnemiesAmount"/> (at any distance, so every one is looked at, from the grid's copy of
    /// the positions); the nearest in range is looked for only among those in the cells within the longest side's range.
    /// Ties go to the target the registry lists later, as a walk of the whole registry would have it.
    /// </summary>
    public void ScanOnce()
    {
        foreach (var side in ShipSides) side.m_SectorInfo.DropTarget();
        var registry = TargetController.m_TargetObjects;
        if (!IsAlive || registry is null) return;
        var pos = Transform.Position;
        var turret = GetComponent<FortressCannonController>();
        // The same sums as IsTargetInsideSector, with what is fixed during one scan worked out once.
        int sides = ShipSides.Count;
        Span<Vector2> axes = sides <= 8 ? stackalloc Vector2[sides] : new Vector2[sides];
        Span<int> bestOrder = sides <= 8 ? stackalloc int[sides] : new int[sides];
        float reach = 0f;
        for (int s = 0; s < sides; s++) reach = MathF.Max(reach, ShipSides[s].m_SectorInfo.MaxRange);
        var runs = s_runs ??= new List<(int start, int count)>();
        int teamIndex = -1;
        foreach (var (team, list) in registry)
        {
            teamIndex++;
            if (!HostileTo(team)) continue;
            if (turret is not null && list.Count > 0) TurnTurret(turret, list);
            // A turret turns the sectors with it, so their axes are taken after it turned.
            var forward = Transform.Forward;
            for (int s = 0; s < sides; s++) axes[s] = ShipSides[s].m_SectorInfo.SectorAxis(forward);
            // Made after the turret turned: the positions are those the walk would read now.
            var grid = TargetGrid.Current();
            if (teamIndex >= grid.TeamCount) continue;
            var entries = grid.TeamAt(teamIndex);
            for (int i = 0; i < entries.Count; i++)
            {
                ref var e = ref entries.Entries[i];
                if (!e.Target.IsAlive) continue;
                var dir = MathEx.SafeNormalize(new Vector2(e.Position.X - pos.X, e.Position.Z - pos.Z));
                for (int s = 0; s < sides; s++)
                    if (ShipSides[s].m_SectorInfo.angleCos <= Vector2.Dot(dir, axes[s]) + 1e-6f) ShipSides[s].m_SectorInfo.EnemiesAmount++;
            }
            bestOrder.Fill(-1);
            TargetGrid.CellsNear(entries, pos, reach, runs);
            foreach (var (start, count) in runs)
            {
                for (int k = start; k < start + count; k++)
                {
                    ref var e = ref entries.Entries[entries.ByCell[k]];
                    if (!e.Target.IsAlive) continue;
                    var tp = e.Position;
                    float dx = tp.X - pos.X, dz = tp.Z - pos.Z;
                    float sqr = dx * dx + dz * dz;
                    var dir = MathEx.SafeNormalize(new Vector2(tp.X - pos.X, tp.Z - pos.Z));
                    for (int s = 0; s < sides; s++)
                    {
                        var side = ShipSides[s];
                        if (!(side.m_SectorInfo.angleCos <= Vector2.Dot(dir, axes[s]) + 1e-6f)) continue;
                        float range = side.m_SectorInfo.MaxRange;
                        if (!(sqr <= range * range)) continue;
                        float best = side.m_SectorInfo.currentTargetSqrDist;
                        if (sqr < best || (sqr == best && e.Order > bestOrder[s]))
                        {
                            side.m_SectorInfo.currentTarget = e.Target;
                            side.m_SectorInfo.currentTargetSqrDist = sqr;
                            bestOrder[s] = e.Order;
                        }
                    }
                }
            }
        }
    }

    // A player's shooter fires at every other team; any other at every team but the enemies' (they never fire at each other).
    private bool HostileTo(TargetController.Team team) => TeamId == TargetController.Team.Player
        ? team != TargetController.Team.Player
        : team != TargetController.Team.Enemy && team != TargetController.Team.Enemy_Easier;

    /// <summary>The scan as a walk of every hostile target of the registry: what <see cref="ScanOnce"/> must find.</summary>
    internal void ScanEveryTarget()
    {
        foreach (var side in ShipSides) side.m_SectorInfo.DropTarget();
        var registry = TargetController.m_TargetObjects;
        if (!IsAlive || registry is null) return;
        var pos = Transform.Position;
        int sides = ShipSides.Count;
        var axes = new Vector2[sides];
        foreach (var (team, list) in registry)
        {
            if (!HostileTo(team)) continue;
            var forward = Transform.Forward;
            for (int s = 0; s < sides; s++) axes[s] = ShipSides[s].m_SectorInfo.SectorAxis(forward);
            foreach (var target in list)
            {
                if (!target.IsAlive) continue;
                var tp = target.Transform.Position;
                float dx = tp.X - pos.X, dz = tp.Z - pos.Z;
                float sqr = dx * dx + dz * dz;
                var dir = MathEx.SafeNormalize(new Vector2(tp.X - pos.X, tp.Z - pos.Z));
                for (int s = 0; s < sides; s++)
                {
                    var side = ShipSides[s];
                    if (!(side.m_SectorInfo.angleCos <= Vector2.Dot(dir, axes[s]) + 1e-6f)) continue;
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

    private void TurnTurret(FortressCannonController turret, TargetList list)
    {
        var pos = Transform.Position;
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
        var f = Transform.Forward.ToVector2();
        float angle = MathEx.Angle(new Vector3(f.X, 0, f.Y), new Vector3(o.X, 0, o.Y));
        if (angle <= 1f) return;
        var r = Transform.Right.ToVector2();
        turret.RotateCannon(Vector2.Dot(r, o - r) > 0f ? angle : -angle);
    }

    private IEnumerator<Wait> FirePass()
    {
        while (true)
        {
            FireOnce();
            yield return Wait.Seconds(m_CheckFrequency);
        }
    }

    private void FireOnce()
    {
        float cooldown = StatController?.stat.cooldownTime.calc_v ?? 0f;
        for (int s = 0; s < ShipSides.Count; s++)
        {
            var side = ShipSides[s];
            if (side.m_SectorInfo.currentTarget is null || side.m_Time < cooldown) continue;
            int n = side.Cannons.Count;
            if (n > 0)
            {
                foreach (var cannon in side.Cannons) StartShot(side, cannon);
                for (int i = 0; i < additionalBullets; i++) StartShot(side, side.Cannons[i % n]);
                int k = 0;
                foreach (var perkBullet in perkBullets.Values) StartRoutine(PerkShot(side, side.Cannons[k++ % n], perkBullet));
            }
            side.m_Time = 0f;
        }
    }

    // A broadside starts a shot for every cannon: a shot that has finished is begun again on its routine and body.
    private void StartShot(ShipSide side, Transform cannon)
    {
        ShotRun? run = null;
        foreach (var r in m_Shots)
            if (r.Routine is not { IsDone: false })
            {
                run = r;
                break;
            }
        if (run is null) m_Shots.Add(run = new ShotRun(this));
        run.Begin(side, cannon);
        run.Routine = RestartRoutine(run.Routine, run);
    }

    private readonly List<ShotRun> m_Shots = new();

    /// <summary>A cannon's shot: waits up to 0.4 s, then fires at the side's target of that moment, if it still has one.</summary>
    private sealed class ShotRun : IEnumerator<Wait>
    {
        private readonly ShootController _owner;
        private ShipSide? _side;
        private Transform? _cannon;
        private int _step;

        public ShotRun(ShootController owner) => _owner = owner;

        public Routine? Routine;

        public void Begin(ShipSide side, Transform cannon)
        {
            (_side, _cannon) = (side, cannon);
            _step = 0;
        }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = Wait.Seconds(GameRandom.Range(0f, 0.4f));
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                var (side, cannon) = (_side!, _cannon!);
                (_side, _cannon) = (null, null);
                _owner.ShotFires(side, cannon);
            }
            return false;
        }

        public void Reset() => _step = 0;

        public void Dispose() { }
    }

    private void ShotFires(ShipSide side, Transform cannon)
    {
        var target = side.m_SectorInfo.currentTarget;
        if (target is null || !IsAlive(target)) return;
        var spawned = InstantiateActiveBullet(cannon.Position);
        var ball = spawned?.GetComponent<BulletController>();
        if (ball is null) return;
        Fire(side, cannon, target, ball, 1f);
    }

    private IEnumerator<Wait> PerkShot(ShipSide side, Transform cannon, SceneObject bullet)
    {
        yield return Wait.Seconds(GameRandom.Range(0f, 0.4f));
        var target = side.m_SectorInfo.currentTarget;
        if (target is null || !IsAlive(target) || !IsAlive(bullet) || bullet.ActiveSelf) yield break;
        bullet.SetActive(true);
        bullet.Transform.Position = cannon.Position;
        var ball = bullet.GetComponent<BulletController>();
        if (ball is null) yield break;
        ball.Parent = SceneObject;
        ball.OnObjectSpawn();
        Fire(side, cannon, target, ball, side.CannonsAmount == 0 ? 1f : 1f / side.CannonsAmount);
    }

    private void Fire(ShipSide side, Transform cannon, TargetController target, BulletController ball, float critScale)
    {
        ball.Parent = SceneObject;
        float own = target.GetComponent<ShootController>() is { StatController: { } ts } ? ts.stat.ownCriticalDamageChance.calc_v : 1f;
        float chance = own * (StatController?.stat.criticalDamageChance.calc_v ?? 0f) * critScale;
        ball.Critical = GameRandom.Value <= chance;
        if (side.m_SectorInfo.m_CannonStat is { } cs) ball.ApplyDamageModifiers(cs);
        MakeShot(ball, cannon.Position, target);
        ShootRecoil(target.Transform.Position);
        if (ShootEffectList.Count > 0)
        {
            var effect = ShootEffectList.GetRandomItem();
            var shown = effect is null ? null : ObjectPool.Instance?.SpawnFromPool(effect, cannon.Position, m_ShipEffects);
            if (shown is not null && ball.Velocity != Vector3.Zero) shown.Transform.Rotation = MathEx.LookRotation(ball.Velocity, Vector3.UnitY);
        }
    }

    /// <summary>A roll of one unit about the ship's length, away from the side that fired.</summary>
    public void ShootRecoil(Vector3 targetPosition)
    {
        var a = Transform.Position;
        var b = targetPosition;
        float s;
        if (MathEx.Angle(a, b) == 0f) s = 0f;
        else s = Vector3.Dot(-Transform.Forward, Vector3.Cross(a, b)) < 0f ? -1f : 1f;
        PhysicsBridge.AddRelativeTorqueImpulse(SceneObject, new Vector3(0f, 0f, s));
    }

    public SceneObject? InstantiateActiveBullet(Vector3 cannonPosition)
    {
        if (m_bullet is null) return null;
        var template = m_bullet.GetComponent<BulletController>();
        if (template is not null) template.Parent = SceneObject;
        return ObjectPool.Instance?.SpawnFromPool(m_bullet, cannonPosition);
    }

    /// <summary>The side with the most enemies in its sector becomes the view side; the first of equal sides wins.</summary>
    public Transform? ShipViewPoint
    {
        get
        {
            int best = 0;
            for (int i = 0; i < ShipSides.Count; i++)
            {
                var side = ShipSides[i];
                if (side.m_SectorInfo.EnemiesAmount <= best) continue;
                best = side.m_SectorInfo.EnemiesAmount;
                if (side.fps_view_point is not null) side.fps_view_point.LocalRotation = side.m_SectorInfo.directionalView;
                m_ShipViewPoint = side.fps_view_point;
                m_ActiveSide = i;
            }
            return m_ShipViewPoint;
        }
        set => m_ShipViewPoint = value;
    }

    public ShipSide ActiveShipSide => ShipSides[m_ActiveSide];

    public Quaternion GetAnotherSideView()
    {
        m_ActiveSide = ShipSides.Count == 0 ? 0 : (m_ActiveSide + 1) % ShipSides.Count;
        return ShipSides.Count == 0 ? Quaternion.Identity : ShipSides[m_ActiveSide].m_SectorInfo.directionalView;
    }

    public Vector3 GetActiveSidePosition() => ActiveShipSide.fps_view_point?.Position ?? Transform.Position;

    public Transform ShipEffectsTransform => m_ShipEffects ?? Transform;

    public TargetController.Team GetTeamId() => TeamId;

    public void SetTeam(TargetController.Team team) => TeamId = team;

    public float AttackDistance()
    {
        if (StatController is null || StatController.stat.Sides.Count == 0) return 0f;
        return StatController.stat.Sides.Values.Max(s => s.MaxRange.calc_v);
    }

    public bool CanAttack() => true;

    public float AttackAngle()
    {
        Log.Info("get angle");
        return 0f;
    }

    public void Attack(Vector3 target) => Log.Info("attack");

    private void OnShipDead(EventType t, Component? sender, object? p)
    {
        if (sender is not null && IsAlive(sender) && ReferenceEquals(sender.SceneObject, SceneObject)) StopAllRoutines();
    }

    private void OnCameraEvent(EventType t, Component? sender, object? p)
    {
        if (p is not SceneObject ship || !IsAlive(ship) || !ReferenceEquals(ship.GetComponent<ShootController>(), this)) return;
        Enabled = t == EventType.GLOBAL_VIEW_SETUP;
    }
}
