using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// The chain lightning of a lightning satellite: a bolt leaps to the nearest foe, from there to the nearest foe not
/// yet struck, and so on, one bolt per leap; each struck target takes the satellite's damage.
/// </summary>
public class LightningController : Component
{
    /// <summary>The farthest a leap reaches: a target this far away or farther is never chosen.</summary>
    public const float MaxLeap = 10000f;

    [NotSerialized] public SO_Satellit_Lightning? parentPerk;
    [NotSerialized] public List<LightningBolt> LSectors = new();
    [NotSerialized] public List<TargetController> hit_targets = new();

    /// <summary>One hidden bolt per possible leap, as children of the parent.</summary>
    public void CreateLightnings(SceneObject? effectLightning, int countTargets, SceneObject parent)
    {
        if (effectLightning is null) return;
        for (int i = 0; i < countTargets; i++)
        {
            var copy = Instantiate(effectLightning, parent.Transform.Position, parent.Transform.Rotation, parent.Transform);
            copy.SetActive(false);
            if (copy.GetComponent<LightningBolt>() is { } bolt) LSectors.Add(bolt);
        }
    }

    /// <summary>The registered foe of the team nearest to the current target, not yet struck in this chain.</summary>
    public TargetController? NewTarget(TargetController.Team team_exept, TargetController current)
    {
        var candidates = TargetController.FindTargetsExeptTeamId(team_exept);
        TargetController? best = null;
        float bestDistance = MaxLeap;
        var from = current.Transform.Position;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, current) || hit_targets.Contains(c) || !IsAlive(c)) continue;
            float d = System.Numerics.Vector3.Distance(c.Transform.Position, from);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Draws and strikes one chain of at most as many leaps as there are bolts, each target once.</summary>
    public void LightningBolt(Transform posStartLightning, TargetController firstTarget, TargetController.Team team)
    {
        var target = firstTarget;
        var from = posStartLightning;
        try
        {
            for (int i = 0; i < LSectors.Count; i++)
            {
                var bolt = LSectors[i];
                if (bolt is not null && IsAlive(bolt))
                {
                    bolt.SetEnds(from, target.Transform);
                    bolt.Show();
                }
                Hit(target);
                hit_targets.Add(target);
                from = target.Transform;
                var next = NewTarget(team, target);
                if (next is null) break;
                target = next;
            }
        }
        finally
        {
            hit_targets.Clear();
        }
    }

    public void Hit(TargetController target)
    {
        if (parentPerk is null) return;
        Strike(target.SceneObject, parentPerk.damageBase, parentPerk.damageSail, parentPerk.damageCrew, parentPerk.damageFortress);
    }

    /// <summary>Lightning damage: hull, sails and crew of a ship, or fire points of a fortress.</summary>
    public static void Strike(SceneObject target, float hull, float sail, float crew, int fortressDamage)
    {
        if (!IsAlive(target)) return;
        if (target.GetComponent<ShipController>() is { } ship)
        {
            ship.ChangeHealth(hull, sail);
            target.GetComponent<CrewController>()?.DamageCrewOnSea(crew);
        }
        else if (target.GetComponent<FortressController>() is { } fortress)
        {
            fortress.DamageByFire(fortressDamage);
        }
    }

    public void HideBolts()
    {
        foreach (var b in LSectors)
            if (b is not null && IsAlive(b)) b.Hide();
    }

    protected override void OnDestroy()
    {
        foreach (var b in LSectors)
            if (b is not null && IsAlive(b)) Destroy(b.SceneObject);
        LSectors.Clear();
        hit_targets.Clear();
    }
}

/// <summary>Strikes random foes anywhere on the map with lightning from the sky, spread over the perk's active time.</summary>
public class WrathHeaven : ActivePerk
{
    public SceneObject? lightningTemplate;
    public int countTargets = 1;
    public float damageBase = 5f;
    public float damageSail = 5f;
    public float damageCrew = 5f;
    public int damageFortress = 5;
    public float maxTimeEffect = 0.5f;
    public float timeWaiting = 0.5f;
    [NotSerialized] public LightningBolt? lightning;
    [NotSerialized] public TargetController.Team team;
    [NotSerialized] public int counter;
    [NotSerialized] public SceneObject? start;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        if (lightningTemplate is null) return;
        lightningTemplate = Instantiate(lightningTemplate);
        lightningTemplate.SetActive(false);
        team = statController.GetComponent<TargetController>() is { } t ? t.TeamID : TargetController.Team.Player;
        lightning = lightningTemplate.GetComponent<LightningBolt>();
        counter = countTargets;
        start = new SceneObject("WrathHeavenStart");
    }

    public override void UnLinkController()
    {
        if (lightningTemplate is not null && IsAlive(lightningTemplate) && lightningTemplate.IsLive) Destroy(lightningTemplate);
        if (start is not null && IsAlive(start)) Destroy(start);
        lightning = null;
        base.UnLinkController();
    }

    public override void Activate()
    {
        if (!canActivate || !isLinked) return;
        counter = countTargets;
        controller!.StartRoutine(CreateLightning());
        base.Activate();
    }

    public override void ReApply()
    {
        if (!isActive && actionType == ActionType.Starting && counter == countTargets && isLinked) controller!.StartRoutine(CreateLightning());
    }

    public override Perk? Collapse(Perk p2) => _CollapseByMaxLevel(p2);

    /// <summary>Seconds each bolt stays: the active time shared out after the pauses, at most <see cref="maxTimeEffect"/>.</summary>
    public float Step => countTargets <= 0 ? 0f : Math.Min((activeTime - timeWaiting * countTargets) / countTargets, maxTimeEffect);

    public IEnumerator<Wait> CreateLightning()
    {
        if (lightning is null || !IsAlive(lightning)) yield break;
        float step = Step;
        var candidates = TargetController.FindTargetsExeptTeamId(team);
        for (int i = 0; i < countTargets; i++)
        {
            candidates.RemoveAll(c => !IsAlive(c));
            if (candidates.Count == 0) yield break;
            var victim = candidates[GameRandom.Range(0, candidates.Count)];
            if (start is null || !IsAlive(start)) yield break;
            start.Transform.Position = victim.Transform.Position + System.Numerics.Vector3.UnitY * 80f;
            lightning.SetEnds(start.Transform, victim.Transform);
            lightning.Show();
            counter -= 1;
            LightningController.Strike(victim.SceneObject, damageBase, damageSail, damageCrew, damageFortress);
            if (step > 0f) yield return Wait.Seconds(step);
            if (lightning is null || !IsAlive(lightning)) yield break;
            lightning.Hide();
            yield return Wait.Seconds(timeWaiting);
        }
        counter = 0;
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (lightningTemplate is null) yield return "lightningTemplate is not set: the perk never strikes";
        else if (lightningTemplate.GetComponent<LightningBolt>() is null) yield return "lightningTemplate carries no LightningBolt: the perk never strikes";
        if (countTargets <= 0) yield return "countTargets is 0 or less: an activation strikes nothing";
    }
}
