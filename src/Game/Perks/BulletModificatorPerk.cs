using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// A passive perk that changes every ball the ship's broadside fires: while linked, the broadside copies a modified,
/// switched-off clone of its plain ball that carries one modifier component per linked modifier perk.
/// </summary>
public abstract class BulletModificatorPerk : Perk
{
    public const string NoBulletMessage = "Активный снаряд == null, или непроинициализирован ShipHoldController";

    /// <summary>Adds this perk's modifier to a ball template.</summary>
    public virtual void OnModificator(SceneObject bullet) { }

    /// <summary>Takes this perk's modifier off a ball template.</summary>
    public virtual void OffModificator(SceneObject bullet) { }

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        RebuildTemplate(statController);
    }

    public override void UnLinkController()
    {
        var shooter = controller?.GetComponent<ShootController>();
        if (shooter?.m_bullet is not { } bullet)
        {
            Log.Error(NoBulletMessage);
        }
        else
        {
            OffModificator(bullet);
            if (!ReferenceEquals(bullet, shooter.BulletTemplate))
            {
                ObjectPool.Instance?.RemovePool(bullet);
                Destroy(bullet);
            }
            shooter.m_bullet = shooter.BulletTemplate;
        }
        base.UnLinkController();
    }

    public override Perk? Collapse(Perk p2) => _CollapseByMaxLevel(p2);

    // Each linked modifier perk finds the modifiers of the perks linked before it on the old clone and adds its own.
    private void RebuildTemplate(StatController statController)
    {
        var shooter = statController.GetComponent<ShootController>();
        if (shooter?.m_bullet is not { } current || shooter.BulletTemplate is null)
        {
            Log.Error(NoBulletMessage);
            return;
        }
        var ship = statController.SceneObject;
        var fresh = MakeTemplate(shooter.BulletTemplate, ship);
        shooter.m_bullet = fresh;
        // The modified ball is fired as often as the plain one: its pool is sized as the plain ball's was.
        if (ObjectPool.Instance is { } pool)
        {
            int capacity = Math.Max(pool.CapacityPool(shooter.BulletTemplate), pool.CapacityPool(current));
            if (capacity > 0) pool.SetPoolCapacity(fresh.InstanceId, capacity);
        }
        if (!ReferenceEquals(current, shooter.BulletTemplate))
        {
            ObjectPool.Instance?.RemovePool(current);
            foreach (var old in current.GetComponents<BulletModificator_Base>())
            {
                var copy = (BulletModificator_Base)fresh.AddComponent(old.GetType());
                copy.OnModificator(old);
            }
            Destroy(current);
        }
        OnModificator(fresh);
    }

    private static SceneObject MakeTemplate(SceneObject plain, SceneObject ship)
    {
        var fresh = Instantiate(plain);
        fresh.SetActive(false);
        if (fresh.GetComponent<BulletController>() is { } ball) ball.Parent = ship;
        return fresh;
    }

    /// <summary>Adds a modifier of the given class to the template and lets it take this perk's settings.</summary>
    protected void AddModifier<T>(SceneObject bullet) where T : BulletModificator_Base, new() =>
        bullet.AddComponent<T>().OnModificator(this);

    /// <summary>Destroys the template's first modifier of the given class.</summary>
    protected static void RemoveModifier<T>(SceneObject bullet) where T : BulletModificator_Base
    {
        if (bullet.GetComponent<T>() is { } m) Destroy(m);
    }
}

/// <summary>Balls that split into smaller balls in flight.</summary>
public class PM_ClusterBomb : BulletModificatorPerk
{
    public int countClusters;
    public float spacing = 3f;
    public float multiplier = 0.5f;
    public SceneObject? explosionEffect;
    public SceneObject? clusterTemplate;

    public override void OnModificator(SceneObject bullet)
    {
        if (clusterTemplate is not null) AddModifier<BM_ClusterBomb>(bullet);
    }

    public override void OffModificator(SceneObject bullet) => RemoveModifier<BM_ClusterBomb>(bullet);

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (clusterTemplate is null) yield return "clusterTemplate is not set: the balls never split";
        else if (clusterTemplate.GetComponent<BulletController>() is null) yield return "clusterTemplate carries no BulletController";
        if (countClusters <= 0) yield return "countClusters is 0 or less: a split makes no balls";
    }
}

/// <summary>Balls that hand status effects to what they strike.</summary>
public class PM_EffectMaker : BulletModificatorPerk
{
    public Effect? effect;
    public SceneObject? effectForBullet;
    public List<Effect> listEffects = new();
    public List<SceneObject> listEffectsForBullet = new();

    public override void OnModificator(SceneObject bullet) => AddModifier<BM_EffectMaker>(bullet);

    public override void OffModificator(SceneObject bullet) => RemoveModifier<BM_EffectMaker>(bullet);

    /// <summary>Several effect makers of one ship become one whose balls bring every effect and every distinct look.</summary>
    public override Perk? Collapse(Perk p2)
    {
        if (GetCollapseType() != p2.GetCollapseType() || p2 is not PM_EffectMaker other) return null;
        if (other.listEffects.Count == 0 && other.effect is not null) listEffects.Add(other.effect);
        else listEffects.AddRange(other.listEffects);
        if (other.listEffectsForBullet.Count == 0 && other.effectForBullet is not null && !listEffectsForBullet.Contains(other.effectForBullet))
            listEffectsForBullet.Add(other.effectForBullet);
        return this;
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (effect is null && listEffects.Count == 0) yield return "neither effect nor listEffects is set: the balls bring nothing";
        for (int i = 0; i < listEffects.Count; i++)
            if (listEffects[i] is null) yield return $"listEffects[{i}] is none";
    }
}

/// <summary>Balls that throw fragments back when they strike.</summary>
public class PM_FragmentationBomb : BulletModificatorPerk
{
    public int countFragments;
    public float multiplier = 0.5f;
    public SceneObject? fragmentTemplate;

    public override void OnModificator(SceneObject bullet)
    {
        if (fragmentTemplate is not null) AddModifier<BM_FragmentationBomb>(bullet);
    }

    public override void OffModificator(SceneObject bullet) => RemoveModifier<BM_FragmentationBomb>(bullet);

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (fragmentTemplate is null) yield return "fragmentTemplate is not set: the balls throw no fragments";
        else if (fragmentTemplate.GetComponent<BulletController>() is null) yield return "fragmentTemplate carries no BulletController";
        if (countFragments <= 0) yield return "countFragments is 0 or less: a strike throws no fragments";
    }
}

/// <summary>Balls whose damage repairs and heals the ship that fired them.</summary>
public class PM_Vampirism : BulletModificatorPerk
{
    public float multiplier_hp = 1f;
    public SceneObject? effectForBullet;

    public override void OnModificator(SceneObject bullet) => AddModifier<BM_Vampirism>(bullet);

    public override void OffModificator(SceneObject bullet) => RemoveModifier<BM_Vampirism>(bullet);

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (multiplier_hp <= 0f) yield return "multiplier_hp is 0 or less: the shooter is never healed";
    }
}
