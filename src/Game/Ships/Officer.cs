using Broadside.Engine;

namespace Broadside.Game;

/// <summary>One row of an officer's perk table: the perks granted at a level.</summary>
public sealed class PerksInfoKeyValuePair
{
    public int lvl;
    public List<Perk> perks = new();
    public OfficerRank OfficerRank;
}

/// <summary>A hireable officer whose skills and perks grow with its level.</summary>
public class Officer : OfficerBase
{
    public int officerLevel;
    [Serialized] private int maxOfficerLevel = 1;
#pragma warning disable CS0649 // authored: filled from the content file
    [Serialized] private OfficerRank officerRank;
    [Serialized] private SkillInfo minSkills;
    [Serialized] private SkillInfo maxSkills;
#pragma warning restore CS0649
    [Serialized] private List<PerksInfoKeyValuePair> perksTable = new();

    public int MaxOfficerLevel => maxOfficerLevel;

    public OfficerRank Rank => officerRank;

    /// <summary>The skills between the level-0 and the top-level values, by level, truncated.</summary>
    public override SkillInfo skills
    {
        get
        {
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

    public int HealPriceCoins() => PriceList.HealPriceCoins((int)officerRank, officerLevel);

    public int HealPriceGems() => PriceList.HealPriceGems((int)officerRank, officerLevel);

    public override void Initialize()
    {
        var byLevel = new Dictionary<int, List<Perk>>();
        foreach (var row in perksTable) byLevel[row.lvl] = row.perks;
        // A continued run keeps the owned officers' saved perks.
        if (!(PlayerData.IsContinue() && PlayerData.OwnsOfficerObject(this))) perks = PerksForLevel(byLevel, officerLevel);
        foreach (var p in perks) if (p) p.officer = this;
    }

    private List<Perk> PerksForLevel(Dictionary<int, List<Perk>> byLevel, int level)
    {
        var result = new List<Perk>();
        for (int l = level; l >= 0; l--)
        {
            if (!byLevel.TryGetValue(l, out var row)) continue;
            foreach (var p in row)
            {
                if (!p)
                {
                    Log.Error("Не задан перк у офицера " + Name);
                    continue;
                }
                result.Add(p.CloneNamed<Perk>());
            }
            if (l == 1) break;
        }
        return result;
    }
}
