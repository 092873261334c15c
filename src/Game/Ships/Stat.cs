using System.Text;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>The skill range and the longest distance the stats speak of.</summary>
public static class StatConst
{
    public const int SKILL_MIN = 0;
    public const int SKILL_MAX = 1000;
    public const int MAX_DISTANCE = 100;
}

/// <summary>
/// One number of a ship's stat sheet: an authored base value and clamp range, and the current value that the
/// ship's stat owner rebuilds. Consumers read only <see cref="calc_v"/>.
/// </summary>
public class Stat : ICloneable
{
    [Broadside.Engine.NotSerialized] public StatContainer? Container;
    public float base_v;
    [Broadside.Engine.NotSerialized] public float calc_v;
    public float min_value;
    public float max_value;

    /// <summary>The owner of the sheet that holds this stat; none without a sheet or when the owner is gone.</summary>
    public StatController? Controller
    {
        get
        {
            var c = Container?.controller;
            return Broadside.Engine.EngineObject.IsAlive(c) ? c : null;
        }
    }

    /// <summary>The skill that scales this stat, and the term per skill point; none for a plain stat.</summary>
    protected virtual float SkillTerm(SkillInfo skill) => 0f;

    /// <summary>Current value := base plus the crew-skill term of the stat's class.</summary>
    public virtual void ReCalcSkill()
    {
        calc_v = base_v;
        var owner = Controller;
        if (owner is not null) calc_v += base_v * SkillTerm(owner.skill);
    }

    public void ClamCalcValue()
    {
        if (calc_v < min_value) calc_v = min_value;
        else if (calc_v > max_value) calc_v = max_value;
    }

    object ICloneable.Clone() => Clone();

    /// <summary>A new stat of the same class with the base and the range; no current value and no sheet yet.</summary>
    public virtual Stat Clone()
    {
        var copy = (Stat)Activator.CreateInstance(GetType())!;
        copy.base_v = base_v;
        copy.min_value = min_value;
        copy.max_value = max_value;
        return copy;
    }

    public virtual string ToCsvString()
    {
        var sb = new StringBuilder();
        sb.Append(base_v.ToDotString()).Append(", ");
        sb.Append(min_value.ToDotString()).Append(", ");
        sb.Append(max_value.ToDotString()).Append(", ");
        return sb.ToString();
    }
}

public class StatMaxHP : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_lead / 1000f;
}

public class StatSpeed : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_navigation / 1000f;
}

public class StatSpeedRotation : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_navigation / 1000f;
}

public class StatCooldownTime : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting * -0.33f / 1000f;
}

public class StatSideAngle : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting / 1000f;
}

public class StatDamageBase : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting / 1000f;
}

public class StatDamageSail : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting / 1000f;
}

public class StatDamageCrew : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting / 1000f;
}

public class StatChanceCrete : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting / 1000f;
}

public class StatSpreadRadius : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting / -1000f;
}

public class StatMaxRange : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_shooting / 1000f;
}

public class StatResistance : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_lead / 1000f;
}

public class StatMaxCatRange : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_boarding / 1000f;
}

public class StatMaxCatRopeWidth : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_boarding / 1000f;
}

public class StatBoardingDamageBonus : Stat
{
    protected override float SkillTerm(SkillInfo s) => s.skill_boarding / 1000f;
}

/// <summary>The cannon stats of one ship side: range and the hull and sail damage modifiers (no skill term, no clamp).</summary>
public class CannonStat : Stat
{
    public StatMaxRange MaxRange = new();
    public StatDamageBase damageBase = new();
    public StatDamageSail damageSail = new();

    public override void ReCalcSkill()
    {
        MaxRange.ReCalcSkill();
        damageBase.ReCalcSkill();
        damageSail.ReCalcSkill();
    }

    public override Stat Clone() => new CannonStat
    {
        MaxRange = (StatMaxRange)MaxRange.Clone(),
        damageBase = (StatDamageBase)damageBase.Clone(),
        damageSail = (StatDamageSail)damageSail.Clone(),
    };

    public override string ToCsvString() => MaxRange.ToCsvString() + damageBase.ToCsvString() + damageSail.ToCsvString();
}
