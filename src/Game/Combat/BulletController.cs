using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The cannonball: launched by the solver, handed out by the pool, and on contact it settles the damage from its own
/// numbers and the shooter's stats, hitting every object within its radius once, then vanishes with an effect.
/// </summary>
public class BulletController : Component, IPoolingObject, IBangInitiator, IBullet
{
    public float Radius = 2f;
    public float Power = 10f;
    public float BaseDamage;
    public float SailDamage;
    public float CrewDamage;
    public List<SceneObject> ExplosionEffects = new();
    public List<SceneObject> ExplosionWaterEffects = new();
    public float GravityModifier = 1f;
    [NotSerialized] public Dictionary<int, SceneObject> targets = new();
    [NotSerialized] public float BaseDamageMod;
    [NotSerialized] public float SailDamageMod;
    public float CrewDamageMod;
    [NotSerialized] public float distance;
    [NotSerialized] public float baseDmgValue;
    [NotSerialized] public float sailDmgValue;
    [NotSerialized] public float crewDmgValue;
    [NotSerialized] public bool Critical;
    [NotSerialized] public bool m_IsFree;
    [NotSerialized] public SceneObject? Parent;
    [NotSerialized] public bool startDropTest = true;
    public float startDropDelay = 0.15f;

    /// <summary>Told when the ball vanishes (the trail clears itself here).</summary>
    public event Action? Vanished;

    protected override void Start()
    {
        if (GravityModifier != 1f) PhysicsBridge.SetGravityScale(SceneObject, GravityModifier);
    }

    public bool IsFree => m_IsFree;

    public void OnObjectSpawn()
    {
        startDropTest = true;
        m_IsFree = false;
        // Per-shot fields start clean, so a shooter that sets none of them never inherits a previous volley's.
        Critical = false;
        BaseDamageMod = 0f;
        SailDamageMod = 0f;
        targets.Clear();
        // The arming delay counts game time, so it stretches under slow motion and waits out a full stop. Every shot
        // arms its ball: the arming routine and its body are made once (a second one only while the first still runs).
        if (m_Arming is { IsDone: false }) StartRoutine(new WaitThenCall(Armed).Begin(startDropDelay));
        else m_Arming = RestartRoutine(m_Arming, (m_Arm ??= new WaitThenCall(Armed)).Begin(startDropDelay));
    }

    private Routine? m_Arming;
    private WaitThenCall? m_Arm;

    private void Armed() => startDropTest = false;

    public void OffObject() => m_IsFree = true;

    // ---- the bang record ----
    public float baseDmg => baseDmgValue;
    public float sailDmg => sailDmgValue;
    public float crewDmg => crewDmgValue;
    public float bang_force => Power;
    public Vector3 bang_position => Transform.Position;
    public float bang_radius => Radius;
    public float bang_modifier => 3f;
    public bool IsCritical => Critical;

    // ---- the solver's view ----
    public float Distance
    {
        get => distance;
        set => distance = value;
    }

    public Vector3 Velocity
    {
        get => PhysicsBridge.VelocityOf(SceneObject);
        set => PhysicsBridge.SetVelocity(SceneObject, value);
    }

    public float GravityMod => GravityModifier;

    public void Normalize(SceneObject? parent)
    {
        if (parent is not null) Parent = parent;
        var v = Velocity;
        if (v != Vector3.Zero) Transform.Rotation = MathEx.LookRotation(v, Vector3.UnitY);
    }

    public void ApplyDamageModifiers(CannonStat cannonStat)
    {
        BaseDamageMod = cannonStat.damageBase.calc_v;
        SailDamageMod = cannonStat.damageSail.calc_v;
    }

    /// <summary>Vanishes with an explosion.</summary>
    public void OffBullet()
    {
        BulletDeactivate();
        SpawnRandom(ExplosionEffects);
    }

    /// <summary>Vanishes without effect.</summary>
    public void BulletDeactivate()
    {
        SceneObject.SetActive(false);
        Vanished?.Invoke();
        m_IsFree = true;
    }

    private void SpawnRandom(List<SceneObject> effects)
    {
        var effect = effects.GetRandomItem();
        if (effect is not null) ObjectPool.Instance?.SpawnFromPool(effect, Transform.Position);
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other.SceneObject);

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision.Collider.SceneObject);

    /// <summary>The ball's trigger touched another collider.</summary>
    public void OnContact(SceneObject other)
    {
        if (startDropTest || m_IsFree || !IsAlive(other)) return;
        if (ReferenceEquals(other, Parent) || other.Tag == Tags.Bullet) return;
        TellModifiers(other, hit: false);

        var struck = other.GetComponent<TargetController>()
            ?? other.GetComponent<FortressPartController>()?.parentFortress?.GetComponent<TargetController>();
        if (struck is not null && !struck.Enabled)
        {
            OffBullet();
            return;
        }

        // The shooter is the same for every contact of a shot: its lookups are kept until its components change.
        var shooter = Parent is not null && IsAlive(Parent) ? Parent : null;
        var shooterStats = shooter is not null ? m_ShooterGuns.Get(shooter)?.StatController : null;
        ComputeDamage(shooterStats);

        bool hit = false, water = false, ground = false;
        var parentTarget = shooter is not null ? m_ShooterTarget.Get(shooter) : null;
        // The ball's own list (a new one should a hit bring the ball here again while it is in use).
        var touching = m_Touching.Count == 0 ? m_Touching : new List<SceneObject>();
        PhysicsBridge.OverlapSphere(Transform.Position, Radius, touching);
        try
        {
            if (HitTouching(touching, parentTarget, ref hit, ref water, ref ground)) return;
        }
        finally
        {
            touching.Clear();
        }
        if (!hit && !water && !ground) return;
        BulletDeactivate();
        SpawnRandom(!hit && water ? ExplosionWaterEffects : ExplosionEffects);
    }

    private readonly List<SceneObject> m_Touching = new();
    private ComponentLookup<ShootController> m_ShooterGuns;
    private ComponentLookup<TargetController> m_ShooterTarget;

    /// <summary>Hits what the ball touches; true when it met a friend and was put away.</summary>
    private bool HitTouching(List<SceneObject> touching, TargetController? parentTarget, ref bool hit, ref bool water, ref bool ground)
    {
        foreach (var obj in touching)
        {
            if (!IsAlive(obj) || obj.Tag == Tags.Bullet) continue;
            if (obj.Tag == Tags.Water)
            {
                water = true;
                continue;
            }
            if (obj.Tag == Tags.GroundObjects || obj.Layer == GameLayers.Ground)
            {
                ground = true;
                continue;
            }
            if (targets.ContainsKey(obj.InstanceId)) continue;
            var objTarget = obj.GetComponent<TargetController>();
            if (parentTarget is not null && objTarget is not null && parentTarget.TeamID == objTarget.TeamID)
            {
                BulletDeactivate();
                return true;
            }
            targets[obj.InstanceId] = obj;
            HitAll(obj);
            TellModifiers(obj, hit: true);
            hit = true;
        }
        return false;
    }

    private ComponentsLookup<BulletModificator_Base> m_Modifiers;

    /// <summary>The ball's modifiers hear of a contact, or of damage dealt to a live hostile object.</summary>
    private void TellModifiers(SceneObject other, bool hit)
    {
        // Looked up again only once the ball's components changed (every contact asks); the walk is over that copy.
        var modifiers = m_Modifiers.Get(SceneObject);
        if (modifiers.Length == 0) return;
        foreach (var m in modifiers)
        {
            if (m.IsDestroyed) continue;
            if (hit) m.OnBallHit(this, other);
            else m.OnBallContact(this, other);
        }
    }

    /// <summary>Every receiver of the object takes the hit; a receiver may add or remove components, so the walk is over a copy.</summary>
    private void HitAll(SceneObject obj)
    {
        var comps = obj.Components;
        int n = comps.Count;
        // The ball's own buffer (a new one should a hit bring the ball here again while it is in use).
        bool own = !m_ReceiversInUse;
        var copy = own && m_Receivers.Length >= n ? m_Receivers : new Receiver[Math.Max(n, 4)];
        if (own) m_Receivers = copy;
        int k = 0;
        for (int i = 0; i < n; i++)
            if (comps[i] is IHittable h && !comps[i].IsDestroyed) copy[k++].Hittable = h;
        if (own) m_ReceiversInUse = true;
        try
        {
            for (int i = 0; i < k; i++) copy[i].Hittable!.Hit(this);
        }
        finally
        {
            Array.Clear(copy, 0, k);
            if (own) m_ReceiversInUse = false;
        }
    }

    // A receiver in a struct: stored and called without the checks an array of an interface type makes.
    private struct Receiver
    {
        public IHittable? Hittable;
    }

    private Receiver[] m_Receivers = new Receiver[4];
    private bool m_ReceiversInUse;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<StatController, object> s_critLogged = new();

    /// <summary>The damage of this contact from the ball's numbers and, when known, the shooter's stats.</summary>
    public void ComputeDamage(StatController? shooterStats)
    {
        baseDmgValue = BaseDamage;
        sailDmgValue = SailDamage;
        crewDmgValue = CrewDamage;
        if (shooterStats is null) return;
        var s = shooterStats.stat;
        baseDmgValue = BaseDamage * (s.damageBase.calc_v + BaseDamageMod);
        if (Critical)
        {
            float mod = s.criticalDamage.calc_v;
            // Once for each shooting ship: a line per critical hit drowned the log.
            if (s_critLogged.TryAdd(shooterStats, true))
                Log.Info("crit mod: " + mod.ToDotString() + "crit dmg: " + (baseDmgValue * mod).ToDotString());
            baseDmgValue += baseDmgValue * mod;
        }
        sailDmgValue = SailDamage * (s.damageSail.calc_v + SailDamageMod);
        crewDmgValue = CrewDamage * (s.damageCrew.calc_v + CrewDamageMod);
    }
}
