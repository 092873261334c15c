/*
 * Checks what linking a stat perk adds to a ship's sheet and that unlinking takes it off again.
 * The sheet and the perks are written as JSON in the test, so the expected values follow from the
 * numbers shown here and not from authored assets. A table drives the main test: a clone of the
 * perk is linked, one stat is read, and after unlinking the whole sheet is compared with a
 * snapshot. Two further tests cover equal perks from two crew members and the switching on of a
 * timed speed perk.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Perks;

/// <summary>The stat perks' shares on a sheet whose maxima stay out of the way.</summary>
public sealed class StatPerkTests : GameFixture
{
    /// <summary>
    /// The maxima lie well above the raised values, so no share is cut off: speed goes from 10 to
    /// 12 at most against a maximum of 100. The resistances have differing maxima because their
    /// shares are taken from those.
    /// </summary>
    private static StatContainer Sheet() => PerkKit.Asset<StatContainer>("""
        {
          "type": "StatContainer",
          "maxBaseHP": { "base_v": 100, "max_value": 10000 },
          "maxSailHP": { "base_v": 50, "max_value": 10000 },
          "speed": { "base_v": 10, "max_value": 100 },
          "speedRotation": { "base_v": 30, "max_value": 100 },
          "cooldownTime": { "base_v": 4, "min_value": 0.5, "max_value": 20 },
          "sideAngle": { "base_v": 40, "max_value": 180 },
          "spreadRadius": { "base_v": 2, "max_value": 10 },
          "damageBase": { "base_v": 2, "max_value": 10 },
          "damageCrew": { "base_v": 3, "max_value": 10 },
          "damageSail": { "base_v": 4, "max_value": 10 },
          "boardingDamageBonus": { "base_v": 0.5, "max_value": 5 },
          "criticalDamageChance": { "base_v": 0.2, "max_value": 1 },
          "resistBase": { "base_v": 0.3, "max_value": 1 },
          "resistSail": { "base_v": 0.1, "max_value": 0.5 },
          "resistCrew": { "base_v": 0, "max_value": 0.8 },
          "resistBoarding": { "base_v": 0, "max_value": 1 },
          "resistRam": { "base_v": 0, "max_value": 2 },
          "stat_LeftSide": { "MaxRange": { "base_v": 60 } },
          "stat_RightSide": { "MaxRange": { "base_v": 50 } }
        }
        """, "Sheet");

    /// <summary>
    /// Copies the calculated values into a new array, so the snapshot stays put while perks change
    /// the sheet. The ranges of the two sides are appended because they are read from Sides and not
    /// from Stats.
    /// </summary>
    private static float[] Values(StatContainer s) =>
        s.Stats.Select(x => x.calc_v).Concat(s.Sides.Values.Select(x => x.MaxRange.calc_v)).ToArray();

    /// <summary>
    /// Most shares are taken from the base: a cooldown of 4 at 25 percent falls by 1 to 3, and a
    /// spread of 2 at -20 falls to 1.6. A resistance instead adds a share of its maximum:
    /// resistSail is 0.1 + 10% of 0.5 = 0.15. TmpUpSpeedRotation takes its percent as a fraction,
    /// so 0.2 turns 30 into 36.
    /// </summary>
    public static TheoryData<string, string, float> Cases => new()
    {
        // the perk as authored, the stat read, its value with the perk
        { """{ "type": "StatCooldownTimePerk", "statPercent": 25 }""", "cooldownTime", 3f },
        { """{ "type": "StatMaxRangePerk", "statPercent": 20 }""", "MaxRange left", 72f },
        { """{ "type": "StatMaxRangePerk", "statPercent": 20 }""", "MaxRange right", 60f },
        { """{ "type": "StatSideAnglePerk", "statPercent": 10 }""", "sideAngle", 44f },
        { """{ "type": "StatSpeedPerk", "statPercent": 10 }""", "speed", 11f },
        { """{ "type": "StatSpeedRotationPerk", "statPercent": 10 }""", "speedRotation", 33f },
        { """{ "type": "BonusAccuracy", "statPercent": -20 }""", "spreadRadius", 1.6f },
        { """{ "type": "BonusDamage", "statPercent": 10 }""", "damageBase", 2.2f },
        { """{ "type": "BonusDamage", "statPercent": 10 }""", "damageCrew", 3.3f },
        { """{ "type": "BonusDamage", "statPercent": 10 }""", "damageSail", 4.4f },
        { """{ "type": "BonusDamage", "statPercent": 10 }""", "boardingDamageBonus", 0.55f },
        { """{ "type": "BonusMaxHP", "statPercent": 10 }""", "maxBaseHP", 110f },
        { """{ "type": "BonusMaxHP", "statPercent": 10 }""", "maxSailHP", 55f },
        { """{ "type": "TmpUpCriticalDamageChance", "percent": 50 }""", "criticalDamageChance", 0.3f },
        { """{ "type": "TmpUpSpeed", "percent": 20 }""", "speed", 12f },
        { """{ "type": "TmpUpSpeedRotation", "percent": 0.2 }""", "speedRotation", 36f },
        // resistances count from their maximum, whatever the base
        { """{ "type": "ResistPerk", "resistBasePercent": 10 }""", "resistBase", 0.4f },
        { """{ "type": "ResistPerk", "resistSailPercent": 10 }""", "resistSail", 0.15f },
        { """{ "type": "ResistPerk", "resistCrewPercent": 10 }""", "resistCrew", 0.08f },
        { """{ "type": "ResistPerk", "resistBoardingPercent": 10 }""", "resistBoarding", 0.1f },
        { """{ "type": "ResistPerk", "resistRamPercent": 10 }""", "resistRam", 0.2f },
    };

    /// <summary>
    /// The two ranges sit inside the side stats and need names of their own. Any other name must be
    /// that of a public Stat field of StatContainer, since it is looked up by reflection; a
    /// misspelt one throws.
    /// </summary>
    private static float Read(StatContainer s, string stat) => stat switch
    {
        "MaxRange left" => s.stat_LeftSide.MaxRange.calc_v,
        "MaxRange right" => s.stat_RightSide.MaxRange.calc_v,
        _ => ((Stat)typeof(StatContainer).GetField(stat)!.GetValue(s)!).calc_v,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPerkAddsItsShare_AndUnlinkingRestoresEveryStatExactly(string json, string stat, float expected)
    {
        var stats = PerkKit.Ship(Sheet());
        var before = Values(stats.stat);
        var perk = PerkKit.Asset<Perk>(json).Clone();
        perk.LinkController(stats);
        Assert.Equal(expected, Read(stats.stat, stat), 4);
        perk.UnLinkController();
        // Compared without a tolerance and over the whole sheet, so neither a rounding remainder
        // nor a change to a stat outside the row gets through.
        Assert.Equal(before, Values(stats.stat));
    }

    [Fact]
    public void StatPerksNeverMerge_TwoTenPercentDamagePerksGiveTwentyPercent()
    {
        var asset = PerkKit.Asset<Perk>("""{ "type": "BonusDamage", "statPercent": 10 }""");
        var officer = Ships.ShipKit.Officer("A");
        var captain = Ships.ShipKit.Captain();
        var stats = Ships.ShipKit.Ship(Sheet(), captain, officer).GetComponent<StatController>()!;
        // Officer and captain get separate clones of one asset, and the lists are filled after the
        // ship is built, so ReInitAllPerks has to gather them.
        officer.perks = new List<Perk> { asset.Clone() };
        captain.perks = new List<Perk> { asset.Clone() };
        stats.ReInitAllPerks();
        Assert.Equal(2, stats.perks.Count);
        // Both shares count from the base of 2: 2 + 0.2 + 0.2 = 2.4. Merged perks would give 2.2
        // and compounded ones 2.42, and four decimals tell these apart.
        Assert.Equal(2.4f, stats.stat.damageBase.calc_v, 4);
    }

    [Fact]
    public void SwitchingOnASpeedPerkChangesNoStat()
    {
        var stats = PerkKit.Ship(Sheet());
        var perk = PerkKit.Asset<TmpUpSpeed>("""{ "type": "TmpUpSpeed", "percent": 20, "activeTime": 5 }""").Clone();
        perk.LinkController(stats);
        ((ActivePerk)perk).Activate();
        Assert.True(((ActivePerk)perk).isActive);
        // The 12 is already there from linking, 10 + 20%. Activation marks the perk active and
        // lists it in active_Perks but must not add the share a second time.
        Assert.Equal(12f, stats.stat.speed.calc_v, 4);
        Assert.Contains(perk, stats.active_Perks);
    }
}
