using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>A perk that adds a percentage of one or more stats' base values in every rebuild of the sheet.</summary>
public abstract class StatPerk : Perk
{
    public float statPercent;

    protected float Share(Stat stat) => statPercent / 100f * stat.base_v;

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (statPercent == 0f) yield return "statPercent is 0, so the perk changes nothing";
    }
}

/// <summary>A positive percentage shortens the reload.</summary>
public class StatCooldownTimePerk : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.cooldownTime.calc_v -= Share(controller.stat.cooldownTime);
    }
}

/// <summary>Lengthens the reach of every side's cannons.</summary>
public class StatMaxRangePerk : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        foreach (var side in controller.stat.Sides.Values) side.MaxRange.calc_v += Share(side.MaxRange);
    }
}

public class StatSideAnglePerk : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.sideAngle.calc_v += Share(controller.stat.sideAngle);
    }
}

public class StatSpeedPerk : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.speed.calc_v += Share(controller.stat.speed);
    }
}

public class StatSpeedRotationPerk : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.speedRotation.calc_v += Share(controller.stat.speedRotation);
    }
}

/// <summary>A negative percentage narrows the spread of the balls.</summary>
public class BonusAccuracy : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.spreadRadius.calc_v += Share(controller.stat.spreadRadius);
    }
}

/// <summary>Raises hull, crew, sail and boarding damage, each by its own base.</summary>
public class BonusDamage : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        var s = controller.stat;
        s.damageBase.calc_v += Share(s.damageBase);
        s.damageCrew.calc_v += Share(s.damageCrew);
        s.damageSail.calc_v += Share(s.damageSail);
        s.boardingDamageBonus.calc_v += Share(s.boardingDamageBonus);
    }
}

public class BonusMaxHP : StatPerk
{
    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.maxBaseHP.calc_v += Share(controller.stat.maxBaseHP);
        controller.stat.maxSailHP.calc_v += Share(controller.stat.maxSailHP);
    }
}

public class TmpUpCriticalDamageChance : Perk
{
    public float percent;

    public override void ReCalcStat()
    {
        if (controller is null) return;
        var chance = controller.stat.criticalDamageChance;
        chance.calc_v += percent / 100f * chance.base_v;
    }
}

/// <summary>An active perk whose speed share counts while it is linked; switching it on changes no stat.</summary>
public class TmpUpSpeed : ActivePerk
{
    public float percent;

    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.speed.calc_v += percent / 100f * controller.stat.speed.base_v;
    }
}

/// <summary>Like <see cref="TmpUpSpeed"/> for the turn speed, but its percentage is a fraction: 0.2 is +20 %.</summary>
public class TmpUpSpeedRotation : ActivePerk
{
    public float percent;

    public override void ReCalcStat()
    {
        if (controller is null) return;
        controller.stat.speedRotation.calc_v += percent * controller.stat.speedRotation.base_v;
    }
}

/// <summary>Raises the five resistances by percentages of their maximum, not of their base.</summary>
public class ResistPerk : Perk
{
    public float resistBasePercent;
    public float resistSailPercent;
    public float resistCrewPercent;
    public float resistBoardingPercent;
    public float resistRamPercent;

    public override void ReCalcStat()
    {
        if (controller is null) return;
        var s = controller.stat;
        Add(s.resistBase, resistBasePercent);
        Add(s.resistSail, resistSailPercent);
        Add(s.resistCrew, resistCrewPercent);
        Add(s.resistBoarding, resistBoardingPercent);
        Add(s.resistRam, resistRamPercent);
    }

    private static void Add(Stat stat, float percent) => stat.calc_v += percent / 100f * stat.max_value;
}
