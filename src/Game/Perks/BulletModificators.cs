using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// A modifier on a ball (or a ball template): takes its settings from a perk or from a like modifier, and reacts to
/// the ball's contacts and hits. The pool copies the template, so every ball carries its own modifiers.
/// </summary>
public abstract class BulletModificator_Base : Component
{
    /// <summary>Whether the modifier passes on to the sub-bullets (clusters, fragments) of its ball.</summary>
    public abstract bool IsInherited { get; }

    /// <summary>Takes the settings of a like modifier and switches on.</summary>
    public virtual void OnModificator(BulletModificator_Base other) { }

    /// <summary>Takes the settings of a perk of the matching class and switches on.</summary>
    public virtual void OnModificator(BulletModificatorPerk perk) { }

    public virtual void OffModificator() => Enabled = false;

    /// <summary>The ball touched another collider (after its arming delay, never its own ship).</summary>
    public virtual void OnBallContact(BulletController ball, SceneObject other) { }

    /// <summary>The ball dealt its computed damage to a live hostile object.</summary>
    public virtual void OnBallHit(BulletController ball, SceneObject struck) { }

    protected BulletController? Ball => GetComponent<BulletController>();

    /// <summary>
    /// A switched-off copy of a sub-bullet template for this ball: it carries the ball's switched-on inherited
    /// modifiers, damage scaled by the multiplier and the ball's shooter.
    /// </summary>
    protected SceneObject PrepareSubBullet(SceneObject template, float multiplier)
    {
        var inherited = GetComponents<BulletModificator_Base>().Where(m => m.IsInherited && m.Enabled && !m.IsDestroyed).ToList();
        var sub = Instantiate(template);
        sub.SetActive(false);
        foreach (var m in inherited)
        {
            var copy = (BulletModificator_Base)sub.AddComponent(m.GetType());
            copy.OnModificator(m);
        }
        if (sub.GetComponent<BulletController>() is { } subBall && Ball is { } ball)
        {
            subBall.BaseDamage = ball.BaseDamage * multiplier;
            subBall.SailDamage = ball.SailDamage * multiplier;
            subBall.CrewDamage = ball.CrewDamage * multiplier;
            subBall.Parent = ball.Parent;
        }
        return sub;
    }

    /// <summary>A sub-bullet fresh from the pool belongs to this ball's shooter (the pool does not copy the shooter over).</summary>
    protected void Adopt(SceneObject spawned)
    {
        if (spawned.GetComponent<BulletController>() is { } sub && Ball is { } ball) sub.Parent = ball.Parent;
    }

    /// <summary>The ball's shooter's team, when the shooter has a target component.</summary>
    protected static TargetController? ShooterTarget(BulletController ball) =>
        ball.Parent is { } p && IsAlive(p) ? p.GetComponent<TargetController>() : null;

    /// <summary>The fortress behind an object: its own, or the one a fortress part belongs to.</summary>
    protected static FortressController? FortressOf(SceneObject obj) =>
        obj.GetComponent<FortressController>()
        ?? (obj.GetComponent<FortressPartController>()?.parentFortress is { } f && IsAlive(f) ? f.GetComponent<FortressController>() : null);
}

/// <summary>Splits its ball after a delay into clusters that fly on around it.</summary>
public class BM_ClusterBomb : BulletModificator_Base
{
    public int countClusters;
    public float spacing = 1f;
    public float multiplier = 0.5f;
    public SceneObject? explosionEffect;
    public SceneObject? clusterTemplate;
    [NotSerialized] public SceneObject? clone_cluster;

    public override bool IsInherited => false;

    public override void OnModificator(BulletModificatorPerk perk)
    {
        if (perk is not PM_ClusterBomb p) return;
        Take(p.countClusters, p.spacing, p.multiplier, p.explosionEffect, p.clusterTemplate);
    }

    public override void OnModificator(BulletModificator_Base other)
    {
        if (other is not BM_ClusterBomb o) return;
        Take(o.countClusters, o.spacing, o.multiplier, o.explosionEffect, o.clusterTemplate);
    }

    private void Take(int count, float space, float mult, SceneObject? explosion, SceneObject? cluster)
    {
        (countClusters, spacing, multiplier, explosionEffect, clusterTemplate) = (count, space, mult, explosion, cluster);
        Enabled = true;
    }

    /// <summary>Seconds from the ball's spawn to its split: the pooled ball's last recorded aim distance × 0.01, or 0.2.</summary>
    public static float SplitDelay(float distance) => distance * 0.01f is var d && d == 0f ? 0.2f : d;

    protected override void OnEnable()
    {
        if (clusterTemplate is null || Ball is not { } ball) return;
        clone_cluster ??= PrepareSubBullet(clusterTemplate, multiplier);
        // Read now: the shooter records the new shot's distance only after the ball is switched on.
        StartRoutine(Split(SplitDelay(ball.distance)));
    }

    protected override void OnDisable() => StopAllRoutines();

    protected override void OnDestroy()
    {
        if (clone_cluster is not null && IsAlive(clone_cluster))
        {
            ObjectPool.Instance?.RemovePool(clone_cluster);
            Destroy(clone_cluster);
        }
    }

    private IEnumerator<Wait> Split(float delay)
    {
        yield return Wait.Seconds(delay);
        var pool = ObjectPool.Instance;
        if (pool is null) yield break;
        var velocity = PhysicsBridge.VelocityOf(SceneObject);
        if (explosionEffect is not null && pool.SpawnFromPool(explosionEffect, Transform.Position) is { } boom && boom.GetComponent<Rigidbody>() is not null)
            PhysicsBridge.SetVelocity(boom, velocity);
        for (int i = 0; i < countClusters; i++)
        {
            if (clone_cluster is null || !IsAlive(clone_cluster)) yield break;
            var v = PhysicsBridge.VelocityOf(SceneObject);
            var spawned = pool.SpawnFromPool(clone_cluster, Transform.Position);
            if (spawned is not null)
            {
                Adopt(spawned);
                PhysicsBridge.SetVelocity(spawned, v + new Vector3(
                    GameRandom.Range(-spacing, spacing), GameRandom.Range(-spacing, spacing), GameRandom.Range(-spacing, spacing)));
                spawned.GetComponent<BulletController>()?.Normalize(null);
            }
            yield return Wait.FixedStep;
        }
    }
}

/// <summary>Links its status effects to the hostile ship or the fortress its ball touches.</summary>
public class BM_EffectMaker : BulletModificator_Base
{
    public List<Effect> effects = new();
    public SceneObject? effectForBullet;
    public List<SceneObject> listEffectsForBullet = new();
    /// <summary>The looks made on this ball (children of it), destroyed with it.</summary>
    public List<SceneObject> clones = new();

    public override bool IsInherited => true;

    public override void OnModificator(BulletModificatorPerk perk)
    {
        if (perk is not PM_EffectMaker p) return;
        TakeLooks(p.effectForBullet, p.listEffectsForBullet);
        if (p.effect is not null) effects.Add(p.effect);
        effects.AddRange(p.listEffects.Where(e => e is not null));
        Enabled = true;
    }

    public override void OnModificator(BulletModificator_Base other)
    {
        if (other is not BM_EffectMaker o) return;
        TakeLooks(o.effectForBullet, o.listEffectsForBullet);
        effects.AddRange(o.effects);
        Enabled = true;
    }

    private void TakeLooks(SceneObject? main, List<SceneObject> more)
    {
        if (main is not null)
        {
            effectForBullet = main;
            clones.Add(Look(main));
        }
        foreach (var look in more)
        {
            if (look is null) continue;
            listEffectsForBullet.Add(look);
            clones.Add(Look(look));
        }
    }

    private SceneObject Look(SceneObject template) =>
        Instantiate(template, Transform.Position, Transform.Rotation, Transform);

    public override void OnBallContact(BulletController ball, SceneObject other)
    {
        if (!Enabled) return;
        if (other.Tag == Tags.Ship)
        {
            var mine = ShooterTarget(ball);
            var theirs = other.GetComponent<TargetController>() ?? other.Transform.Parent?.SceneObject.GetComponent<TargetController>();
            if (mine is not null && theirs is not null && mine.TeamID == theirs.TeamID) return;
            if (other.GetComponent<StatController>() is { } stats)
                foreach (var e in effects) Instantiate(e).LinkController(stats);
            return;
        }
        if (FortressOf(other) is { } fortress)
            foreach (var e in effects) Instantiate(e).LinkController(fortress);
    }

    protected override void OnDestroy()
    {
        foreach (var c in clones)
            if (c is not null && IsAlive(c)) Destroy(c);
        clones.Clear();
    }
}

/// <summary>Throws fragments back from whatever ship or fortress its ball strikes.</summary>
public class BM_FragmentationBomb : BulletModificator_Base
{
    public int countFragments;
    public float multiplier = 0.5f;
    public SceneObject? fragmentTemplate;
    [NotSerialized] public SceneObject? clone_fragment;

    public override bool IsInherited => false;

    public override void OnModificator(BulletModificatorPerk perk)
    {
        if (perk is not PM_FragmentationBomb p) return;
        (countFragments, multiplier, fragmentTemplate) = (p.countFragments, p.multiplier, p.fragmentTemplate);
        Enabled = true;
    }

    public override void OnModificator(BulletModificator_Base other)
    {
        if (other is not BM_FragmentationBomb o) return;
        (countFragments, multiplier, fragmentTemplate) = (o.countFragments, o.multiplier, o.fragmentTemplate);
        Enabled = true;
    }

    protected override void Start()
    {
        if (fragmentTemplate is not null) clone_fragment ??= PrepareSubBullet(fragmentTemplate, multiplier);
    }

    protected override void OnDestroy()
    {
        if (clone_fragment is not null && IsAlive(clone_fragment))
        {
            ObjectPool.Instance?.RemovePool(clone_fragment);
            Destroy(clone_fragment);
        }
    }

    // Reacts while switched off too: the switch only keeps the modifier from passing on.
    public override void OnBallContact(BulletController ball, SceneObject other)
    {
        if (other.GetComponent<ShipController>() is null && other.GetComponent<FortressController>() is null && other.GetComponent<FortressPartController>() is null) return;
        if (clone_fragment is null && fragmentTemplate is not null) clone_fragment = PrepareSubBullet(fragmentTemplate, multiplier);
        if (clone_fragment is null || countFragments <= 0 || ObjectPool.Instance is not { } pool) return;
        var u = -PhysicsBridge.VelocityOf(SceneObject);
        for (int i = 0; i < countFragments; i++)
        {
            var spawned = pool.SpawnFromPool(clone_fragment, Transform.Position);
            if (spawned is null) continue;
            Adopt(spawned);
            PhysicsBridge.SetVelocity(spawned, FragmentVelocity(u, DrawAngle(), DrawAngle()));
            spawned.GetComponent<BulletController>()?.Normalize(null);
        }
    }

    /// <summary>Up to 90 degrees either way, in radians.</summary>
    public static float DrawAngle()
    {
        float r = GameRandom.Range(0f, 90f);
        if (r % 2f > 1f) r = -r;
        return r * MathEx.Deg2Rad;
    }

    /// <summary>The reversed ball velocity turned by a about the vertical and by b about the side axis.</summary>
    public static Vector3 FragmentVelocity(Vector3 u, float a, float b) => new(
        MathF.Cos(a) * u.X - MathF.Sin(a) * u.Z,
        MathF.Cos(b) * u.Y + MathF.Sin(b) * u.Z,
        MathF.Cos(b) * u.Z - MathF.Sin(b) * u.Y);
}

/// <summary>Repairs and heals the shooter by the damage its ball deals.</summary>
public class BM_Vampirism : BulletModificator_Base
{
    public float multiplier_hp = 1f;
    public SceneObject? effectForBullet;
    /// <summary>The look made on this ball (a child of it), destroyed with it.</summary>
    public SceneObject? clone;

    public override bool IsInherited => true;

    public override void OnModificator(BulletModificatorPerk perk)
    {
        if (perk is not PM_Vampirism p) return;
        multiplier_hp = p.multiplier_hp;
        TakeLook(p.effectForBullet);
        Enabled = true;
    }

    public override void OnModificator(BulletModificator_Base other)
    {
        if (other is not BM_Vampirism o) return;
        multiplier_hp = o.multiplier_hp;
        TakeLook(o.effectForBullet);
        Enabled = true;
    }

    private void TakeLook(SceneObject? look)
    {
        if (look is null) return;
        effectForBullet = look;
        clone = Instantiate(look, Transform.Position, Transform.Rotation, Transform);
    }

    // Heals by damage actually dealt: a ball that met a friend or a sinking ship dealt none.
    public override void OnBallHit(BulletController ball, SceneObject struck)
    {
        if (!Enabled || struck.Tag != "Ship" || struck.GetComponent<ShipController>() is null) return;
        if (ball.Parent is not { } shooter || !IsAlive(shooter)) return;
        shooter.GetComponent<ShipController>()?.ChangeHealth(-ball.baseDmgValue * multiplier_hp, -ball.sailDmgValue * multiplier_hp);
        shooter.GetComponent<CrewController>()?.DamageCrewOnSea(-ball.crewDmgValue * multiplier_hp);
    }

    protected override void OnDestroy()
    {
        if (clone is not null && IsAlive(clone)) Destroy(clone);
    }
}
