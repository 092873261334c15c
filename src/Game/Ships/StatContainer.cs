/*
 * Turns the authored numbers of a ship type into the current values a ship plays with. Reflection
 * over the public fields drives cloning, the stat list and the CSV table alike, so a new public
 * Stat field joins all three. Initialize fills the stat list and side map, and Clone runs it on
 * each copy. Upgrades and CSV loading change only base values and limits; recalc must follow
 * before calc_v shows them.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Broadside.Engine;
using Broadside.Game.Profile;

namespace Broadside.Game.Ships;

/// <summary>
/// A ship type's stat sheet. The authored asset is never changed: every ship's stat owner works on its own clone.
/// Field order is the order of the stat list and of the authoring table's columns.
/// </summary>
public class StatContainer : DataAsset, ICloneable
{
    /// <summary>
    /// Clone copies this reference with the other public fields, so whoever takes a clone must set
    /// the new owner before recalc. Without a live owner no skill, perk or effect counts.
    /// </summary>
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

    /// <summary>
    /// GetFields promises no order; sorting by metadata token restores declaration order. This must
    /// stand above s_statFields, which reads it, since static initialisers run in textual order.
    /// </summary>
    private static readonly FieldInfo[] s_publicFields = typeof(StatContainer).GetFields(BindingFlags.Instance | BindingFlags.Public)
        .OrderBy(f => f.MetadataToken).ToArray();

    private static readonly FieldInfo[] s_statFields = s_publicFields.Where(f => typeof(Stat).IsAssignableFrom(f.FieldType)).ToArray();

    /// <summary>Every stat entry of the sheet, in declaration order (empty until <see cref="Initialize"/>).</summary>
    public IReadOnlyList<Stat> Stats => stats;

    /// <summary>Lists every stat entry and points it at this sheet; builds the side map. Runs once per sheet.</summary>
    public void Initialize()
    {
        foreach (var f in s_statFields)
        {
            if (f.GetValue(this) is Stat s)
            {
                stats.Add(s);
                // A CannonStat gets the link but its three inner stats do not, so they find no
                // owner and ReCalcSkill sets them to their plain base.
                s.Container = this;
            }
        }
        // A new map rather than a refill, because after the copying in Clone the field still
        // refers to the source sheet's map.
        Sides = new Dictionary<ShipSideName, CannonStat>
        {
            [ShipSideName.LeftSide] = stat_LeftSide,
            [ShipSideName.RightSide] = stat_RightSide,
            [ShipSideName.BackSide] = stat_BackSide,
            [ShipSideName.FrontSide] = stat_FrontSide,
        };
    }

    object ICloneable.Clone() => Clone();

    /// <summary>A new sheet with a clone of every stat and the other fields copied; it is initialised at once.</summary>
    public StatContainer Clone()
    {
        var copy = (StatContainer)Activator.CreateInstance(GetType())!;
        foreach (var f in s_publicFields)
        {
            var v = f.GetValue(this);
            f.SetValue(copy, v is Stat s ? s.Clone() : v);
        }
        copy.Name = Name;
        // Runs after the loop, since it lists the stat objects held now; earlier it would list the
        // constructor's defaults, which the loop replaces.
        copy.Initialize();
        return copy;
    }

    /// <summary>Rebuilds every current value: base and skill term, perk shares in list order, effect shares, clamp.</summary>
    public void recalc()
    {
        // Starting again from base_v keeps shares added to calc_v from piling up between calls.
        // The clamp comes last: speed with base 10, navigation 500 and maximum 12 gets 10 + 10 *
        // 0.5 = 15, then 12.
        foreach (var s in stats) s.ReCalcSkill();
        var owner = EngineObject.IsAlive(controller) ? controller : null;
        if (owner is not null)
        {
            foreach (var p in owner.perks) p.ReCalcStat();
            foreach (var e in owner.effects) e.ReCalcStat();
        }
        foreach (var s in stats) s.ClamCalcValue();
    }

    /// <summary>Raises base and maximum values by the sail level and each side's cannon level.</summary>
    public void ApplyUpgradeModifiers(int sailsLevel, IEnumerable<Cannon> cannonsLevel)
    {
        // Level 5 gives s = 0.5: a speed base of 10 becomes 10 + 0.5 * 10 * 0.4 = 12, and a
        // maximum of 20 grows by that whole new base to 32. Another call builds on these results.
        float s = sailsLevel / 10f;
        speed.base_v += s * speed.base_v * 0.4f;
        speed.max_value += speed.base_v;
        speedRotation.base_v += s * speedRotation.base_v;
        speedRotation.max_value += speedRotation.base_v;
        if (Sides.Count == 0) Initialize();
        foreach (var cannon in cannonsLevel)
        {
            float c = cannon.CannonLevel / 10f;
            if (!Sides.TryGetValue(cannon.SideName, out var side)) continue;
            foreach (var inner in new Stat[] { side.MaxRange, side.damageBase, side.damageSail })
            {
                // Level 3 takes a base of 100 to 130; a second level 3 cannon on the same side
                // starts from there and reaches 169.
                inner.base_v += inner.base_v * c;
                inner.max_value += inner.base_v;
            }
        }
    }

    // ---- authoring table ----

    private static readonly string[] s_members = { "base_v", "min_value", "max_value" };
    /// <summary>
    /// SetValuesFromCsv pairs these names by index with its array of inner stats, and
    /// CannonStat.ToCsvString writes in the same order; change all three together.
    /// </summary>
    private static readonly string[] s_inner = { "MaxRange", "damageBase", "damageSail" };

    /// <summary>
    /// Columns read like speed_base_v or stat_LeftSide_MaxRange_base_v. SetValuesFromCsv builds the
    /// same names as keys, so renaming a stat field also renames its columns.
    /// </summary>
    public static string CsvHeaders()
    {
        var sb = new StringBuilder("ContainerName, ");
        foreach (var f in s_statFields)
        {
            if (f.FieldType == typeof(CannonStat))
            {
                foreach (var inner in s_inner)
                    foreach (var m in s_members) sb.Append(f.Name).Append('_').Append(inner).Append('_').Append(m).Append(", ");
            }
            else
            {
                foreach (var m in s_members) sb.Append(f.Name).Append('_').Append(m).Append(", ");
            }
        }
        sb.Length -= 2;
        return sb.Append('\n').ToString();
    }

    public string ToCsvString()
    {
        if (stats.Count == 0) Initialize();
        var sb = new StringBuilder();
        foreach (var s in stats) sb.Append(s.ToCsvString());
        if (sb.Length >= 2) sb.Length -= 2;
        return sb.ToString();
    }

    public void SetValuesFromCsv(IReadOnlyDictionary<string, string> rawData)
    {
        if (stats.Count == 0) Initialize();
        foreach (var f in s_statFields)
        {
            if (f.GetValue(this) is not Stat s) continue;
            if (s is CannonStat side)
            {
                var inners = new Stat[] { side.MaxRange, side.damageBase, side.damageSail };
                for (int i = 0; i < inners.Length; i++) SetMembers(inners[i], $"{f.Name}_{s_inner[i]}_", rawData);
            }
            else
            {
                SetMembers(s, f.Name + "_", rawData);
            }
        }
    }

    /// <summary>
    /// A column missing from the row leaves its member as it was. Text that is not a number makes
    /// float.Parse throw, with the members read before it already changed.
    /// </summary>
    private static void SetMembers(Stat s, string prefix, IReadOnlyDictionary<string, string> raw)
    {
        if (raw.TryGetValue(prefix + "base_v", out var b)) s.base_v = float.Parse(b, CultureInfo.InvariantCulture);
        if (raw.TryGetValue(prefix + "min_value", out var mn)) s.min_value = float.Parse(mn, CultureInfo.InvariantCulture);
        if (raw.TryGetValue(prefix + "max_value", out var mx)) s.max_value = float.Parse(mx, CultureInfo.InvariantCulture);
    }
}
