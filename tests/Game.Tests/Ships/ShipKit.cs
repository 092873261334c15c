/*
 * Supplies the ship tests with assets and ships that need no content files. Sheet, Captain and
 * Officer fill JSON text with their arguments and hand it to Asset, which parses and binds it like
 * any content asset. Ship then wires a sheet and an optional crew into an inactive SceneObject and
 * activates it last. The perks at the end are probes: each makes one visible change when the stat
 * rebuild or the tick reaches it, so a test can tell from speed or a counter what ran and in which
 * order.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

/// <summary>Builds assets from JSON text and ships from code, for the ship tests.</summary>
public static class ShipKit
{
    /// <summary>
    /// The binder picks the class from the "type" field in the JSON, so T must agree with it or the
    /// cast throws.
    /// </summary>
    public static T Asset<T>(string json, string name = "Test") where T : DataAsset =>
        (T)ContentBinder.ReadAsset(JsonText.Parse(name + ".json", json), name, "Tests/" + name);

    /// <summary>
    /// Doubled braces are the holes and single braces are plain JSON, because the raw string starts
    /// with two dollar signs. Only the left side is given any values, which lets a test compare it
    /// with an untouched side.
    /// </summary>
    public static StatContainer Sheet(float speed = 10f, float resistCrew = 0f, float resistBase = 0.1f, float maxResist = 1f) => Asset<StatContainer>($$"""
        {
          "type": "StatContainer",
          "maxBaseHP": { "base_v": 100, "min_value": 0, "max_value": 10000 },
          "maxSailHP": { "base_v": 50, "min_value": 0, "max_value": 10000 },
          "speed": { "base_v": {{speed}}, "min_value": 0, "max_value": 100 },
          "speedRotation": { "base_v": 30, "min_value": 0, "max_value": 100 },
          "cooldownTime": { "base_v": 4, "min_value": 0.5, "max_value": 20 },
          "spreadRadius": { "base_v": 2, "min_value": 0, "max_value": 10 },
          "resistBase": { "base_v": {{resistBase}}, "min_value": 0, "max_value": {{maxResist}} },
          "resistSail": { "base_v": 0.1, "min_value": 0, "max_value": {{maxResist}} },
          "resistCrew": { "base_v": {{resistCrew}}, "min_value": 0, "max_value": {{maxResist}} },
          "resistBoarding": { "base_v": 0, "min_value": 0, "max_value": 1 },
          "boardingDamageBonus": { "base_v": 0.5, "min_value": 0, "max_value": 5 },
          "ownCriticalDamageChance": { "base_v": 1, "min_value": 0, "max_value": 5 },
          "stat_LeftSide": { "MaxRange": { "base_v": 60 }, "damageBase": { "base_v": 1 }, "damageSail": { "base_v": 1 } }
        }
        """, "Sheet");

    /// <summary>
    /// The four skills go in as whole points; with the default sheet, nav 1000 brings speed from 10
    /// to 20 after a rebuild.
    /// </summary>
    public static Captain Captain(int nav = 0, int shoot = 0, int lead = 0, int board = 0, float hp = 10f, float dmg = 10f) => Asset<Captain>($$"""
        { "type": "Captain", "captainSkills": { "skill_navigation": {{nav}}, "skill_shooting": {{shoot}}, "skill_lead": {{lead}}, "skill_boarding": {{board}} },
          "hpBase": {{hp}}, "damageBase": {{dmg}} }
        """, "Captain");

    /// <summary>
    /// Only shooting gets a minimum and a maximum here; the other skills are left out of the JSON.
    /// </summary>
    public static Officer Officer(string name = "Officer", int shootMin = 0, int shootMax = 0, int level = 0, int maxLevel = 1, float hp = 10f, float dmg = 10f) => Asset<Officer>($$"""
        { "type": "Officer", "officerLevel": {{level}}, "maxOfficerLevel": {{maxLevel}},
          "minSkills": { "skill_shooting": {{shootMin}} }, "maxSkills": { "skill_shooting": {{shootMax}} }, "hpBase": {{hp}}, "damageBase": {{dmg}} }
        """, name);

    /// <summary>A live ship: stat owner with the sheet, and a crew of the given members (live objects, not templates).</summary>
    public static SceneObject Ship(StatContainer? sheet = null, OfficerBase? captain = null, params OfficerBase[] officers)
    {
        // The object stays inactive until the sheet and the crew are assigned, so that activation
        // finds both in place.
        var so = new SceneObject("Ship");
        so.SetActive(false);
        var stats = so.AddComponent<StatController>();
        stats.stat = sheet ?? Sheet();
        // Without a captain no crew controller is added, and any officers passed in are ignored.
        if (captain is not null)
        {
            var crew = so.AddComponent<CrewController>();
            crew.isTemplate = false;
            crew.captain = captain;
            crew.officers = officers.ToList();
            // Healing comes after the crew is assigned and before activation, so the members start
            // at full health.
            captain.FullHeal();
            foreach (var o in officers) o.FullHeal();
        }
        so.SetActive(true);
        return so;
    }
}

/// <summary>A perk that adds a fixed fraction of the speed base, and merges with its own kind by summing.</summary>
public sealed class SpeedShare : Perk
{
    public float fraction;
    public bool merges;

    public override void ReCalcStat()
    {
        if (controller is null) return;
        // The share is taken from base_v and not from the running calc_v, so shares add up and do
        // not compound: with base 10, fraction 0.1 adds 1 wherever it stands in the list.
        controller.stat.speed.calc_v += fraction * controller.stat.speed.base_v;
    }

    public override Perk? Collapse(Perk p2)
    {
        // Null tells the caller that nothing was merged. Otherwise this perk absorbs the other
        // fraction and returns itself, so 0.1 and 0.2 become one share of 0.3, while the other
        // perk is left unchanged.
        if (!merges || p2 is not SpeedShare other) return null;
        fraction += other.fraction;
        return this;
    }
}

/// <summary>A perk that counts its ticks.</summary>
public sealed class TickCounter : Perk
{
    public int ticks;
    public override void ReApply() => ticks++;
}

/// <summary>A perk whose share sets the speed outright (to show the order of shares).</summary>
public sealed class SpeedSetter : Perk
{
    public float value;

    public override void ReCalcStat()
    {
        // Overwrites whatever earlier shares have added, while shares that run later still add on
        // top.
        if (controller is not null) controller.stat.speed.calc_v = value;
    }
}
