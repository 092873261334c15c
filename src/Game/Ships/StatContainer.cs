using System.Reflection;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>A ship type's stat sheet; every ship works on its own copy.</summary>
public class StatContainer : DataAsset
{
    [NotSerialized] public StatController? controller;
    public StatMaxHP maxBaseHP = new();
    public StatMaxHP maxSailHP = new();
    public StatSpeed speed = new();
    public StatSpeedRotation speedRotation = new();
    public StatSpeedRotation sideRollValue = new();
    public CannonStat stat_LeftSide = new();
    public CannonStat stat_RightSide = new();
    public CannonStat stat_FrontSide = new();
    public CannonStat stat_BackSide = new();
    public StatCooldownTime cooldownTime = new();
    public StatSideAngle sideAngle = new();
    public StatDamageBase damageBase = new();
    public StatDamageSail damageSail = new();
    public StatDamageCrew damageCrew = new();
    public Stat criticalDamage = new();
    public StatChanceCrete criticalDamageChance = new();
    public StatChanceCrete ownCriticalDamageChance = new();
    public StatSpreadRadius spreadRadius = new();
    public StatResistance resistBase = new();
    public StatResistance resistSail = new();
    public StatResistance resistCrew = new();
    public StatResistance resistBoarding = new();
    public StatResistance resistRam = new();
    public StatMaxRange stat_fpMaxRange = new();
    public StatMaxCatRange stat_catMaxRange = new();
    public StatMaxCatRopeWidth stat_catRopeMaxWidth = new();
    public StatBoardingDamageBonus boardingDamageBonus = new();
    public string ShipIcon = "";
    public string ShipName = "";
    public string ShipDescription = "";
    [NotSerialized] public Dictionary<ShipSideName, CannonStat> Sides = new();
    private readonly List<Stat> stats = new();

    private static readonly FieldInfo[] s_statFields = typeof(StatContainer)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => typeof(Stat).IsAssignableFrom(f.FieldType))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    public IReadOnlyList<Stat> Stats => stats;

    /// <summary>Lists every stat entry in declaration order and builds the side map; runs once per sheet.</summary>
    public void Initialize()
    {
        foreach (var f in s_statFields)
        {
            if (f.GetValue(this) is not Stat s) continue;
            s.Container = this;
            stats.Add(s);
        }
        Sides = new Dictionary<ShipSideName, CannonStat>
        {
            [ShipSideName.LeftSide] = stat_LeftSide,
            [ShipSideName.RightSide] = stat_RightSide,
            [ShipSideName.BackSide] = stat_BackSide,
            [ShipSideName.FrontSide] = stat_FrontSide,
        };
    }

    /// <summary>A new sheet with every stat cloned (base and range) and the texts copied.</summary>
    public StatContainer Clone()
    {
        var c = (StatContainer)Activator.CreateInstance(GetType())!;
        c.Name = Name;
        foreach (var f in s_statFields) f.SetValue(c, (f.GetValue(this) as Stat)?.Clone());
        c.controller = controller;
        c.ShipIcon = ShipIcon;
        c.ShipName = ShipName;
        c.ShipDescription = ShipDescription;
        c.Initialize();
        return c;
    }

    /// <summary>Rebuilds the current values from the base values and clamps them; the stat owner adds skills, perks and effects.</summary>
    public virtual void recalc()
    {
        if (stats.Count == 0) Initialize();
        foreach (var s in stats) s.ReCalcSkill();
        foreach (var s in stats) s.ClamCalcValue();
    }

    /// <summary>Raises base and maximum values by the sail level and each side's cannon level.</summary>
    public void ApplyUpgradeModifiers(int sailsLevel, IEnumerable<Cannon> cannonsLevel)
    {
        if (Sides.Count == 0) Initialize();
        float s = sailsLevel / 10f;
        speed.base_v += s * speed.base_v * 0.4f;
        speed.max_value += speed.base_v;
        speedRotation.base_v += s * speedRotation.base_v;
        speedRotation.max_value += speedRotation.base_v;
        foreach (var cannon in cannonsLevel)
        {
            if (!Sides.TryGetValue(cannon.SideName, out var side)) continue;
            float c = cannon.CannonLevel / 10f;
            foreach (var stat in new Stat[] { side.MaxRange, side.damageBase, side.damageSail })
            {
                stat.base_v += stat.base_v * c;
                stat.max_value += stat.base_v;
            }
        }
    }
}
