using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>
/// While active, puts a fresh copy of its effect every tick on the ships (and fortresses) of the opposing or of the
/// own side within its radius; a like effect already there absorbs the copy, so the effect lasts while the aura
/// reaches the ship. Its visual fades out over the last moments, while it still works.
/// </summary>
public class PerkAura : ActivePerk
{
    public SceneObject? auraTemplate;
    public Effect? effect;
    public bool IsCollapsable = true;
    public float radius = 20f;
    public bool isTargetEnemy = true;
    public float timeDestoryVisual = 1.5f;
    [NotSerialized] public TargetController.Team TeamID;
    [NotSerialized] public List<StatController> targetsSC = new();
    [NotSerialized] public List<FortressController> targetsFC = new();
    [NotSerialized] private Routine? m_Fade;
    [NotSerialized] private Component? m_FadeHost;

    public override void LinkController(StatController statController)
    {
        if (statController.GetComponent<ShootController>() is not { } shooter) return;
        TeamID = shooter.TeamId;
        base.LinkController(statController);
        auraTemplate = PerkVisual.Attach(auraTemplate, statController.SceneObject);
        // The base ends the aura the fade time early; the fade makes up the difference.
        activeTime -= timeDestoryVisual;
    }

    public override void UnLinkController()
    {
        // Nothing is left to fade on a ship the aura leaves: it ends at once.
        if (m_Fade is not null) m_FadeHost?.StopRoutine(m_Fade);
        m_Fade = null;
        if (isActive)
        {
            if (deactivateRoutine is not null) controller?.StopRoutine(deactivateRoutine);
            deactivateRoutine = null;
            base.DeActivate();
        }
        PerkVisual.Remove(auraTemplate);
        auraTemplate = null;
        base.UnLinkController();
    }

    public override void Activate()
    {
        if (!canActivate) return;
        base.Activate();
        if (isActive && auraTemplate is not null && IsAlive(auraTemplate)) auraTemplate.SetActive(true);
    }

    public override void DeActivate()
    {
        if (m_Fade is not null) return;
        m_FadeHost = IsAlive(controller) && controller!.Enabled && controller.SceneObject.ActiveInHierarchy
            ? controller
            : GameManager.Instance;
        if (m_FadeHost is null)
        {
            PerkVisual.Hide(auraTemplate);
            base.DeActivate();
            return;
        }
        m_Fade = m_FadeHost.StartRoutine(DeActivateAuraVisual());
    }

    private IEnumerator<Wait> DeActivateAuraVisual()
    {
        if (auraTemplate is not null && IsAlive(auraTemplate))
            foreach (var ps in auraTemplate.GetComponentsInChildren<ParticleEmitter>()) ps.Stop();
        yield return Wait.Seconds(timeDestoryVisual);
        m_Fade = null;
        PerkVisual.Hide(auraTemplate);
        base.DeActivate();
    }

    public override void ReApply()
    {
        if (!isActive || ShipObject is not { } ship) return;
        var centre = ship.Transform.Position;
        IEnumerable<TargetController> candidates = isTargetEnemy
            ? TargetController.FindTargetsExeptTeamId(TeamID)
            : TargetController.FindTargetsWithTeamId(TeamID);
        targetsSC.Clear();
        targetsFC.Clear();
        foreach (var t in candidates)
        {
            if (!IsAlive(t)) continue;
            if (t.GetComponent<StatController>() is { } stats)
            {
                if (!ReferenceEquals(stats, controller)) targetsSC.Add(stats);
            }
            else if (t.GetComponent<FortressController>() is { } fortress)
            {
                targetsFC.Add(fortress);
            }
        }
        if (effect is null) return;
        foreach (var s in targetsSC)
            if (System.Numerics.Vector3.DistanceSquared(s.Transform.Position, centre) <= radius * radius) Instantiate(effect).LinkController(s);
        foreach (var f in targetsFC)
            if (Extensions.IsInsideCircle(f.Transform.Position, centre, radius)) Instantiate(effect).LinkController(f);
    }

    public override Perk? Collapse(Perk p2) => IsCollapsable ? _CollapseByMaxLevel(p2) : null;

    public override string GetCollapseType() => IsCollapsable ? GetType().Name + (effect?.GetType().Name ?? "") : "";

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (effect is null) yield return "effect is empty: the aura gives nothing";
        if (activeTime <= timeDestoryVisual) yield return $"activeTime must be above timeDestoryVisual ({timeDestoryVisual}), or the aura never ends";
    }
}

/// <summary>An aura the ship's stat owner switches on in turn with the ship's other automatic auras.</summary>
public class AutomaticAura : PerkAura
{
    public override bool isPassive => true;

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        // An aura left unlinked (a ship without a shooter) would do nothing in the rotation, and no unlink would
        // ever take it out of the list again.
        if (isLinked) statController.auras.Add(this);
    }

    public override void UnLinkController()
    {
        controller?.auras.Remove(this);
        base.UnLinkController();
    }
}

/// <summary>While active, puts a fresh copy of its effect every tick on every ship of one team carrying all its tags.</summary>
public class PerkForAll : ActivePerk
{
    public Effect? effect;
    public SceneObject? ownEffectTemplate;
    public TargetController.Team team;
    public List<TargetController.Tag> tags = new();

    public override void LinkController(StatController statController)
    {
        base.LinkController(statController);
        ownEffectTemplate = PerkVisual.Attach(ownEffectTemplate, statController.SceneObject);
    }

    public override void Activate()
    {
        if (isLinked && canActivate && ownEffectTemplate is not null && IsAlive(ownEffectTemplate)) ownEffectTemplate.SetActive(true);
        base.Activate();
    }

    public override void ReApply()
    {
        if (!isActive || effect is null) return;
        var reached = TargetController.FindTargetsWithTeamId(team).WithAllTags(tags)
            .Select(t => t.GetComponent<StatController>())
            .Where(s => s is not null && !ReferenceEquals(s, controller))
            .ToList();
        foreach (var s in reached) Instantiate(effect).LinkController(s!);
    }

    public override void DeActivate()
    {
        base.DeActivate();
        if (ownEffectTemplate is null || !IsAlive(ownEffectTemplate)) return;
        if (IsAlive(controller)) controller!.StartRoutine(DeActivateOwnEffect());
        else PerkVisual.Hide(ownEffectTemplate);
    }

    private IEnumerator<Wait> DeActivateOwnEffect()
    {
        foreach (var ps in ownEffectTemplate!.GetComponentsInChildren<ParticleEmitter>()) ps.Stop();
        yield return Wait.Seconds(2);
        PerkVisual.Hide(ownEffectTemplate);
    }

    public override void UnLinkController()
    {
        base.UnLinkController();
        PerkVisual.Remove(ownEffectTemplate);
    }

    public override string GetCollapseType() => effect?.GetType().Name ?? "";

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (effect is null) yield return "effect is empty: the perk gives nothing";
    }
}

/// <summary>Gives the own ship one copy of its effect per activation, lasting the perk's active time.</summary>
public class PerkOwn : ActivePerk
{
    public Effect? effect;

    public override void Activate()
    {
        if (isLinked && canActivate && effect is not null)
        {
            var copy = Instantiate(effect);
            copy.activeTime = activeTime;
            copy.LinkController(controller!);
        }
        base.Activate();
    }

    public override string GetCollapseType() => effect?.GetType().Name ?? "";

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (effect is null) yield return "effect is empty: the perk only spends its uses";
        // An effect without an end would stay on and swallow every later one of its kind.
        if (activeTime <= 0f) yield return "activeTime must be above 0: it is the effect's duration";
    }
}
