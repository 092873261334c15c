using System.Text;

namespace Broadside.Game.Missions;

// The stage-award table of the level tools: one row a stage, the sums of its loot pool by award kind.
public partial class LevelController
{
    private static readonly string[] s_awardKinds = { "Coin", "Diamond", "HealingAward", "PartMap", "RepairAward", "OfficerAward" };

    public static string CsvHeader() =>
        "LevelController, Name, keyTask, m_Awards_Coin, m_Awards_Diamond, m_Awards_HealingAward, m_Awards_PartMap, m_Awards_RepairAward, "[..^2] + "\n";

    /// <summary>The pool's counts summed under "m_Awards_" and the award's class name; every kind is present.</summary>
    public Dictionary<string, int> CollectAwards()
    {
        var sums = s_awardKinds.ToDictionary(k => "m_Awards_" + k, _ => 0, StringComparer.Ordinal);
        foreach (var entry in m_Awards)
        {
            if (entry.award is null) continue;
            var key = "m_Awards_" + entry.award.GetType().Name;
            sums[key] = sums.GetValueOrDefault(key) + entry.count;
        }
        return sums;
    }

    /// <summary>The stage's row without its first cell (the tool writing the table supplies it); officers are not written.</summary>
    public string ToCsvString()
    {
        var a = CollectAwards();
        var sb = new StringBuilder();
        sb.Append(Name).Append(", ").Append(keyTask).Append(", ");
        sb.Append(a["m_Awards_Coin"]).Append(", ").Append(a["m_Awards_Diamond"]).Append(", ");
        sb.Append(a["m_Awards_HealingAward"]).Append(',');
        sb.Append(a["m_Awards_PartMap"]).Append(", ").Append(a["m_Awards_RepairAward"]).Append(", ");
        return sb.ToString(0, sb.Length - 2);
    }

    /// <summary>Replaces the pool by the given entries, leaving out those with no count.</summary>
    public void SetAwardsFromCsv(List<Awards> list)
    {
        m_Awards = new List<Awards>();
        foreach (var entry in list)
            if (entry.count > 0) m_Awards.Add_Awards(entry);
    }
}
