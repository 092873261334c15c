using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// The weapon on a mounted sector object: the perk that mounted it (damages, team, effect), the side's yaw relative
/// to the ship (0 front, 180 rear, 90 right, −90 left) and its reach.
/// </summary>
public abstract class SpecialShooting_Base : Component
{
    [NotSerialized] public MountedGunsPerk? parentPerk;
    public float angle;
    public float range;

    public void Init(MountedGunsPerk _parent, float _angle, float _range) => (parentPerk, angle, range) = (_parent, _angle, _range);

    /// <summary>Points straight out of its board side, level with the sea, whatever the ship's heel.</summary>
    public void Orient()
    {
        if (Transform.Parent is not { } ship) return;
        var f = ship.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
        Transform.Rotation = MathEx.FromEuler(0f, yaw + angle, 0f);
    }

    /// <summary>Keeps the object's own yaw and drops its pitch and roll.</summary>
    public static void Level(Transform t)
    {
        var f = t.Forward;
        t.Rotation = MathEx.FromEuler(0f, MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg, 0f);
    }

    /// <summary>The ship the weapon rides on, whose own colliders its rays pass through.</summary>
    protected SceneObject? OwnShip => parentPerk?.ShipObject ?? Transform.Parent?.SceneObject;

    /// <summary>The object a ray or particle struck: the object of its rigid body, else of its collider.</summary>
    public static SceneObject StruckObject(Collider collider) => collider.AttachedRigidbody?.SceneObject ?? collider.SceneObject;

    /// <summary>The struck object behind a particle's hit on one of an object's colliders.</summary>
    public static SceneObject StruckObject(SceneObject other) =>
        other.GetComponent<Collider>() is { } c ? StruckObject(c) : other;

    /// <summary>Whether a target of the registry is fair game for the given team: live and hostile by the registry's rule.</summary>
    public static bool IsLiveFoe(TargetController target, TargetController.Team team) =>
        target.Enabled && target.IsAlive && TargetController.AreHostile(target.TeamID, team);

    /// <summary>
    /// The damage of the perk, <paramref name="n"/> times over, to a struck object: a live hostile ship in hull, sails
    /// and crew, a fortress in fire points; a fortress part passes it to its live fortress whatever its team.
    /// </summary>
    public static void DamageStep(MountedGunsPerk? perk, SceneObject struck, int n = 1)
    {
        if (perk is null || n <= 0 || !IsAlive(struck)) return;
        if (struck.GetComponent<TargetController>() is { } target)
        {
            if (!IsLiveFoe(target, perk.team)) return;
            struck.GetComponent<ShipController>()?.ChangeHealth(perk.damageBase * n, perk.damageSail * n);
            struck.GetComponent<CrewController>()?.DamageCrewOnSea(perk.damageCrew * n);
            struck.GetComponent<FortressController>()?.DamageByFire(perk.damageFortress * n);
            return;
        }
        if (struck.GetComponent<FortressPartController>()?.parentFortress is { } f && IsAlive(f)
            && f.GetComponent<TargetController>() is { Enabled: true, IsAlive: true } && f.GetComponent<FortressController>() is { } fortress)
            fortress.DamageByFire(perk.damageFortress * n);
    }

    /// <summary>The hits of a ray along the weapon's forward, nearest first, passing through its own ship.</summary>
    protected IEnumerable<RaycastHit> HitsAhead(int layerMask, QueryTriggerInteraction triggers)
    {
        var own = OwnShip;
        foreach (var hit in Physics.RaycastAll(Transform.Position, Transform.Forward, range, layerMask, triggers))
        {
            if (own is not null && (ReferenceEquals(StruckObject(hit.Collider), own) || hit.Collider.Transform.IsChildOf(own.Transform))) continue;
            yield return hit;
        }
    }
}

/// <summary>The machine gun and the shotgun: bursts of particles that hurt what they strike, by the number that struck.</summary>
public class ShootPS_Controller : SpecialShooting_Base
{
    [NotSerialized] public ParticleEmitter? part;
    [NotSerialized] public List<(SceneObject other, int count)> collisionEvents = new();

    private readonly Subscriptions _subs = new();

    protected override void Awake()
    {
        part = GetComponent<ParticleEmitter>();
        if (part is { } emitter) _subs.Add(() => emitter.Collided += OnParticleCollision, () => emitter.Collided -= OnParticleCollision);
    }

    protected override void OnDestroy() => _subs.Dispose();

    protected override void Update() => Orient();

    public void OnParticleCollision(SceneObject other, int n)
    {
        collisionEvents.Clear();
        collisionEvents.Add((other, n));
        DamageStep(parentPerk, StruckObject(other), n);
    }
}

/// <summary>A continuous beam out of its board side that hurts the first thing it rests on, every physics step.</summary>
public class LaserController : SpecialShooting_Base
{
    public Transform? ray;
    private readonly List<LineRenderer> m_Lines = new();

    protected override void OnEnable() => StartRoutine(Beam());

    protected override void OnDisable() => StopAllRoutines();

    protected override void Update() => Orient();

    private IEnumerator<Wait> Beam()
    {
        while (true)
        {
            BeamStep();
            yield return Wait.FixedStep;
        }
    }

    /// <summary>One pass of the beam: draw it to what it meets (or its full reach) and hurt that.</summary>
    public void BeamStep()
    {
        Orient();
        m_Lines.Clear();
        SceneObject.GetComponentsInChildren(true, m_Lines);
        var sparks = SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        RaycastHit? first = null;
        foreach (var hit in HitsAhead(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
        {
            first = hit;
            break;
        }
        if (first is { } h)
        {
            foreach (var line in m_Lines) SetEnd(line, line.Transform.InverseTransformPoint(h.Point));
            if (sparks is not null)
            {
                sparks.Transform.Position = h.Point;
                sparks.Play();
            }
            DamageStep(parentPerk, StruckObject(h.Collider));
        }
        else
        {
            foreach (var line in m_Lines) SetEnd(line, new Vector3(range, 0f, 0f));
            sparks?.Stop();
        }
    }

    private static void SetEnd(LineRenderer line, Vector3 local)
    {
        if (line.PositionCount < 2) line.PositionCount = 2;
        line.SetPosition(1, local);
    }
}

/// <summary>A beam shot that hurts every live foe along its line once, bursting on each trigger it passes.</summary>
public class RailGunController : SpecialShooting_Base
{
    public ParticleEmitter? PSBeam;
    public ParticleEmitter? PSBoom;

    /// <summary>One shot; the perk runs it on the game manager, so that it ends even when the sector switches off.</summary>
    public IEnumerator<Wait> Fire()
    {
        if (!IsAlive(this)) yield break;
        if (PSBeam is not null)
        {
            PSBeam.Stop(clear: true);
            PSBeam.Play();
        }
        var hits = HitsAhead(Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal).ToList();
        // A ship made of several colliders is one target: each struck object is hurt once per shot.
        var struck = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var hit in hits)
        {
            if (!IsAlive(this)) yield break;
            if (hit.Collider is not { } c || !IsAlive(c)) continue;
            if (c.IsTrigger && PSBoom is not null)
            {
                PSBoom.Transform.Position = hit.Point;
                PSBoom.Stop(clear: true);
                PSBoom.Play();
                yield return Wait.FixedStep;
                if (!IsAlive(this)) yield break;
            }
            var obj = StruckObject(c);
            if (struck.Add(obj)) DamageStep(parentPerk, obj);
        }
    }
}

/// <summary>Flames out of its board side that set the live foes they strike on fire, one effect per strike.</summary>
public class FlamethrowerController : SpecialShooting_Base
{
    [NotSerialized] public Effect? effect;
    [NotSerialized] private ParticleEmitter? m_Flames;
    private readonly Subscriptions _subs = new();
    private float m_BaseSpeed;
    private float m_BaseStart;
    private float m_BaseEnd;

    protected override void Awake()
    {
        m_Flames = SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        if (m_Flames is null) return;
        (m_BaseSpeed, m_BaseStart, m_BaseEnd) = (m_Flames.speed, m_Flames.startSize, m_Flames.endSize);
        var flames = m_Flames;
        _subs.Add(() => flames.Collided += OnParticleCollision, () => flames.Collided -= OnParticleCollision);
    }

    protected override void OnDestroy() => _subs.Dispose();

    // The particles do not scale with their object, so the device carries its scale over to their speed and size.
    protected override void Update()
    {
        Orient();
        if (m_Flames is null) return;
        float s = Transform.LossyScale.X;
        m_Flames.speed = m_BaseSpeed * s;
        m_Flames.startSize = m_BaseStart * MathF.Sqrt(s);
        m_Flames.endSize = m_BaseEnd * MathF.Sqrt(s);
    }

    public void OnParticleCollision(SceneObject other, int n)
    {
        if (parentPerk is null || effect is null) return;
        other = StruckObject(other);
        if (other.GetComponent<TargetController>() is not { } target) return;
        if (!TargetController.AreHostile(target.TeamID, parentPerk.team)) return;
        if (other.GetComponent<StatController>() is { } stats) Instantiate(effect).LinkController(stats);
        if (other.GetComponent<FortressController>() is { } fortress) Instantiate(effect).LinkController(fortress);
    }
}
