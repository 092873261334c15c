/*
 * Derives an officer's skills, heal prices and mission perks from its level and rank. Skills are
 * worked out on each read, so a level change shows at once, whereas perks change only when
 * Initialize rebuilds them from the table through PerksForLevel.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Profile;

namespace Broadside.Game.Ships;

/// <summary>A hireable officer: skills and perks grow with its level.</summary>
public class Officer : OfficerBase, ICloneable
{
    public int officerLevel;
    [Serialized] private int maxOfficerLevel = 1;
    [Serialized] private OfficerRank officerRank;
    [Serialized] private SkillInfo minSkills;
    [Serialized] private SkillInfo maxSkills;
    [Serialized] private List<PerksInfoKeyValuePair> perksTable = new();

    public int MaxOfficerLevel => maxOfficerLevel;

    public OfficerRank Rank => officerRank;

    /// <summary>Each skill interpolated between the level-0 and top-level skills, truncated.</summary>
    public override SkillInfo skills
    {
        get
        {
            // A top level of 0 counts as fully grown, which avoids dividing by zero. With skills
            // 10 to 15 at level 1 of 2, t is 0.5 and 12.5 becomes 12.
            float t = maxOfficerLevel == 0 ? 1f : Math.Clamp(officerLevel / (float)maxOfficerLevel, 0f, 1f);
            static int Lerp(int a, int b, float t) => (int)(a + (b - a) * t);
            return new SkillInfo(
                Lerp(minSkills.skill_navigation, maxSkills.skill_navigation, t),
                Lerp(minSkills.skill_shooting, maxSkills.skill_shooting, t),
                Lerp(minSkills.skill_lead, maxSkills.skill_lead, t),
                Lerp(minSkills.skill_boarding, maxSkills.skill_boarding, t));
        }
    }

    public void UpgradeLevel() => officerLevel = Math.Min(officerLevel + 1, maxOfficerLevel);

    public List<PerksInfoKeyValuePair> GetPerksTable() => perksTable;

    /// <summary>The heal price of this officer's rank and level.</summary>
    public int HealPriceCoins() => PriceList.HealPriceCoins((int)officerRank, officerLevel);

    public int HealPriceGems() => PriceList.HealPriceGems((int)officerRank, officerLevel);

    public List<Perk> GetPerksFromAllLevels() => perksTable.SelectMany(r => r.perks).ToList();

    /// <summary>
    /// A shallow copy: the perk list and the perk table are shared with the source officer.
    /// </summary>
    object ICloneable.Clone() => MemberwiseClone();

    public override void Initialize()
    {
        var byLevel = new Dictionary<int, List<Perk>>();
        // If two rows have the same level, the later one wins.
        foreach (var row in perksTable) byLevel[row.lvl] = row.perks;
        // On a continued run an officer owned by the profile keeps its present perks; others get
        // fresh copies. Both are linked to this officer below.
        if (!(PlayerData.IsContinue() && PlayerData.OwnsOfficerObject(this)))
            perks = PerksForLevel(officerLevel, byLevel);
        foreach (var p in perks)
            if (p is not null) p.officer = this;
    }

    private List<Perk> PerksForLevel(int level, Dictionary<int, List<Perk>> byLevel)
    {
        var result = new List<Perk>();
        for (int l = level; l >= 0; l--)
        {
            if (!byLevel.TryGetValue(l, out var row)) continue;
            foreach (var perk in row)
            {
                if (perk is null)
                {
                    Log.Error("Не задан перк у офицера " + Name);
                    continue;
                }
                // Copies are handed out because Initialize writes the officer into each perk,
                // which would otherwise mark the table's own entries.
                result.Add(perk.CloneNamed<Perk>());
            }
            // Stops before row 0, which therefore serves level 0 alone: level 3 collects rows 3, 2
            // and 1.
            if (l == 1) break;
        }
        return result;
    }
}
