using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The automatic broadside of a ship or fortress cannon. Every 0.1 s a scan finds, per side, the nearest live
/// hostile target inside the side's sector and range (<see cref="BroadsideScan"/>); a fire pass lets every reloaded
/// side fire one ball per cannon, each after its own random delay of up to 0.4 s (<see cref="BroadsideVolley"/>).
/// The player's ship also keeps the side its ship view looks out from (<see cref="BroadsideViewSide"/>).
/// </summary>
public class ShootController : AbstractShootController, ITacticalAttacker, IFetchAhead
{
    /// <summary>A side's sector and current target.</summary>
    public struct SectorInfo
    {
        // The sector's angles go to radians by this factor in double precision. It is not MathEx.Deg2Rad widened to
        // double (0.0174532923847...): that product differs in the last bits, enough to move a cosine near 90 degrees.
        private const double DegreesToRadians = 0.017453292;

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
            angleCos = (float)Math.Cos(statC.stat.sideAngle.calc_v * DegreesToRadians);
            float a = AxisAngle(sector.SideName);
            directionalView = MathEx.FromEuler(0f, -a, 0f);
            m_DirectionAngleCos = (float)Math.Cos(a * DegreesToRadians);
            m_DirectionAngleSin = (float)Math.Sin(a * DegreesToRadians);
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
    private readonly BroadsideScan m_Scan;
    private readonly BroadsideVolley m_Volley;
    private readonly BroadsideViewSide m_View;
    private readonly Subscriptions _subs = new();

    public ShootController()
    {
        m_Scan = new BroadsideScan(this);
        m_Volley = new BroadsideVolley(this);
        m_View = new BroadsideViewSide(this);
    }

    /// <summary>The index of the side the ship view looks out from.</summary>
    public int m_ActiveSide => m_View.ActiveSide;

    /// <summary>The view point of that side, as last chosen.</summary>
    public Transform? m_ShipViewPoint => m_View.ViewPoint;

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
                if (TeamId == TargetController.Team.Player) m_View.SetUp(side);
            }
        }
        m_ShipEffects = Transform;
        foreach (var child in Transform.Children)
            if (child.SceneObject.Tag == Tags.ShipEffects) m_ShipEffects = child;
        if (!_subs.Any)
        {
            var bus = EventManager.Instance;
            _subs.Listen(bus, EventType.SHIP_DEAD, OnShipDead);
            _subs.Listen(bus, OnCameraEvent, EventType.SHIP_VIEW_SETUP, EventType.GLOBAL_VIEW_SETUP, EventType.CAMERA_VIEW_CHANGED);
        }
        float cooldown = StatController?.stat.cooldownTime.calc_v ?? 0f;
        foreach (var side in ShipSides) side.m_Time = cooldown;
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        // The ball's template is shared by every ship that fires it: once this one is gone, the template must not keep
        // it (and the scene around it) alive.
        if (m_bullet?.GetComponent<BulletController>() is { } ball && ReferenceEquals(ball.Parent, SceneObject)) ball.Parent = null;
    }

    void IFetchAhead.FetchAhead() => MemoryHint.Fetch(ShipSides);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var sides = ShipSides;
        for (int i = 0; i < sides.Count; i++) sides[i].m_Time += dt;
    }

    /// <summary>Whether the target lies in the side's wedge of half-angle sideAngle (no distance limit).</summary>
    public bool IsTargetInsideSector(Transform target, ShipSide side) => m_Scan.IsTargetInsideSector(target, side);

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

    /// <summary>One pass of the target scan: per side, the enemies in its sector and the nearest in range.</summary>
    public void ScanOnce() => m_Scan.ScanOnce();

    /// <summary>The scan as a walk of every hostile target of the registry: what <see cref="ScanOnce"/> must find.</summary>
    internal void ScanEveryTarget() => m_Scan.ScanEveryTarget();

    private IEnumerator<Wait> FirePass()
    {
        while (true)
        {
            m_Volley.FireOnce();
            yield return Wait.Seconds(m_CheckFrequency);
        }
    }

    /// <summary>A roll of one unit about the ship's length, away from the side that fired.</summary>
    public void ShootRecoil(Vector3 targetPosition) => BroadsideRecoil.Roll(Transform, targetPosition);

    public SceneObject? InstantiateActiveBullet(Vector3 cannonPosition) => m_Volley.InstantiateActiveBullet(cannonPosition);

    /// <summary>The side with the most enemies in its sector becomes the view side; the first of equal sides wins.</summary>
    public Transform? ShipViewPoint
    {
        get => m_View.PickBusiestSide();
        set => m_View.ViewPoint = value;
    }

    public ShipSide ActiveShipSide => m_View.Active;

    public Quaternion GetAnotherSideView() => m_View.Next();

    public Vector3 GetActiveSidePosition() => m_View.ActivePosition;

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
