/*
 * Concrete timed effects, each filling in the hooks of Effect with its own numbers. ReCalcStat
 * adds shares of base_v to calc_v during a rebuild, so shares from several effects sum in any
 * order, while ReApply acts on the hull, crew or fortress at each tick. Kinds that use
 * CollapseByTime let the one already running absorb a newcomer of the same type.
 * InvulnerabilityEffect differs in overwriting base values, which it must put back.
 */
using Broadside.Engine;

namespace Broadside.Game.Ships;

public class EffectBurning : Effect
{
    /// <summary>
    /// The field names are also the keys of the authoring table, which Effect reads and writes by
    /// reflection; renaming one breaks the match.
    /// </summary>
    [Serialized] private float dmgBase;
    [Serialized] private float dmgSail;
    [Serialized] private float dmgCrew;

    /// <summary>
    /// An absorbed newcomer is not linked, so its damage numbers are dropped and only its time can
    /// carry over. After 4 s, a newcomer of 5 s restarts the timer at 5 s and one of 3 s changes
    /// nothing.
    /// </summary>
    public override Effect? Collapse(Effect effect) => CollapseByTime(effect);

    public override void ReApply()
    {
        if (!isLinked || !isActive) return;
        if (IsAlive(controller))
        {
            var ship = controller!.GetComponent<ShipController>();
            ship?.ChangeHealth(dmgBase, dmgSail);
            controller.GetComponent<CrewController>()?.DamageCrewOnSea(dmgCrew);
        }
        else if (IsAlive(fortress))
        {
            // The cast drops the fraction: 2.9 burns for 2, and 0.9 for 0.
            fortress!.DamageByFire((int)dmgBase);
        }
    }
}

public class EffectFreezing : Effect
{
    [Serialized] private float percentSpeed;
    [Serialized] private float percentCooldownTime;

    public override Effect? Collapse(Effect effect) => CollapseByTime(effect);

    public override void ReCalcStat()
    {
        if (!ActsOnShip) return;
        var s = controller!.stat;
        // Whole percents: 30 on a base speed of 10 takes off 3.
        s.speed.calc_v += percentSpeed / -100f * s.speed.base_v;
        s.speedRotation.calc_v += percentSpeed / -100f * s.speedRotation.base_v;
        s.cooldownTime.calc_v += percentCooldownTime / 100f * s.cooldownTime.base_v;
    }
}

public class EffectHealing : Effect
{
    [Serialized] private float healCrew;

    public override Effect? Collapse(Effect effect) => CollapseByTime(effect);

    public override void ReApply()
    {
        // Healing is negative sea damage, so it is split among drawn members, scaled by crew
        // resistance and skipped during boarding.
        if (ActsOnShip) controller!.GetComponent<CrewController>()?.DamageCrewOnSea(-healCrew);
    }
}

public class EffectRepair : Effect
{
    [Serialized] private float HealBase;
    [Serialized] private float HealSail;

    public override Effect? Collapse(Effect effect) => CollapseByTime(effect);

    public override void ReApply()
    {
        if (ActsOnShip) controller!.GetComponent<ShipController>()?.ChangeHealth(HealBase, HealSail);
    }
}

/// <summary>Stuns add up: every one is linked. Its numbers are fractions of the base.</summary>
public class EffectStun : Effect
{
    [Serialized] private float percentSpeed;
    [Serialized] private float percentCooldownTime;
    [Serialized] private float percentCritResistReduction;

    public override void ReCalcStat()
    {
        if (!ActsOnShip) return;
        var s = controller!.stat;
        // Fractions, not percents: 0.3 takes off 30% of the base, and two such stuns take off 60%.
        s.speed.calc_v -= percentSpeed * s.speed.base_v;
        s.speedRotation.calc_v -= percentSpeed * s.speedRotation.base_v;
        s.cooldownTime.calc_v += percentCooldownTime * s.cooldownTime.base_v;
        s.ownCriticalDamageChance.calc_v += percentCritResistReduction * s.ownCriticalDamageChance.base_v;
    }
}

public class EffectToxin : Effect
{
    [Serialized] private float dmgCrew;
    [Serialized] private float percentAccuracy;

    public override Effect? Collapse(Effect effect) => CollapseByTime(effect);

    public override void ReCalcStat()
    {
        if (!ActsOnShip) return;
        var s = controller!.stat;
        // A wider spread means poorer aim: 20 on a base radius of 5 adds 1.
        s.spreadRadius.calc_v += percentAccuracy / 100f * s.spreadRadius.base_v;
    }

    public override void ReApply()
    {
        if (ActsOnShip) controller!.GetComponent<CrewController>()?.DamageCrewOnSea(dmgCrew);
    }
}

/// <summary>Makes the hull, sail and crew resistances whole while it lasts; restores their bases at its end.</summary>
public class InvulnerabilityEffect : Effect
{
    private float m_ResistBase;
    private float m_ResistSail;
    private float m_ResistCrew;

    public override Effect? Collapse(Effect effect) => CollapseByTime(effect);

    public override void Activate()
    {
        // Saved before the base call sets isActive. The canActivate check stops a repeated call
        // from saving the overwritten 1 as the base.
        if (IsAlive(controller) && canActivate)
        {
            var s = controller!.stat;
            m_ResistBase = s.resistBase.base_v;
            m_ResistSail = s.resistSail.base_v;
            m_ResistCrew = s.resistCrew.base_v;
        }
        base.Activate();
    }

    public override void ReCalcStat()
    {
        if (!ActsOnShip) return;
        var s = controller!.stat;
        foreach (var r in new Stat[] { s.resistBase, s.resistSail, s.resistCrew })
        {
            // At a resistance of 1, the crew's damage factor (1 - r) is 0.
            r.base_v = 1f;
            r.ReCalcSkill();
        }
    }

    public override void DeActivate()
    {
        if (IsAlive(controller))
        {
            // Restored before the base call, which unlinks the effect and clears controller; its
            // stat rebuild then starts from the true bases.
            var s = controller!.stat;
            s.resistBase.base_v = m_ResistBase;
            s.resistSail.base_v = m_ResistSail;
            s.resistCrew.base_v = m_ResistCrew;
            s.resistBase.ReCalcSkill();
            s.resistSail.ReCalcSkill();
            s.resistCrew.ReCalcSkill();
        }
        base.DeActivate();
    }
}
