using Broadside.Engine;

namespace Broadside.Game;

public static class StatConst
{
    public const int SKILL_MIN = 0;
    public const int SKILL_MAX = 1000;
    public const int MAX_DISTANCE = 100;
}

/// <summary>One ship stat: an authored base value and clamp range, and the current value consumers read.</summary>
public class Stat : ICloneable
{
    [NotSerialized] public StatContainer? Container;
    public float base_v;
    public float calc_v;
    public float min_value;
    public float max_value;

    public StatController? Controller => Container is { } c && c.controller ? c.controller : null;

    object ICloneable.Clone() => Clone();

    /// <summary>Current value from the base value; the crew-skill term of each stat class comes with the stat owner.</summary>
    public virtual void ReCalcSkill() => calc_v = base_v;

    public void ClamCalcValue()
    {
        if (calc_v < min_value) calc_v = min_value;
        else if (calc_v > max_value) calc_v = max_value;
    }

    /// <summary>A new stat of the same class with base and range copied; its current value is 0 and it has no sheet.</summary>
    public virtual Stat Clone()
    {
        var s = (Stat)Activator.CreateInstance(GetType())!;
        s.base_v = base_v;
        s.min_value = min_value;
        s.max_value = max_value;
        return s;
    }
}

public class StatMaxHP : Stat { }
public class StatSpeed : Stat { }
public class StatSpeedRotation : Stat { }
public class StatCooldownTime : Stat { }
public class StatSideAngle : Stat { }
public class StatDamageBase : Stat { }
public class StatDamageSail : Stat { }
public class StatDamageCrew : Stat { }
public class StatChanceCrete : Stat { }
public class StatSpreadRadius : Stat { }
public class StatMaxRange : Stat { }
public class StatResistance : Stat { }
public class StatMaxCatRange : Stat { }
public class StatMaxCatRopeWidth : Stat { }
public class StatBoardingDamageBonus : Stat { }

/// <summary>The cannon stats of one ship side; its own four numbers are not read.</summary>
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
}
