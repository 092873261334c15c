/*
 * Holds a mission's level experience with its coin and hard-currency settings and writes them as
 * comma-separated text, CsvHeader giving the column line and ToCsvString one row.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Broadside.Engine;

namespace Broadside.Game.Profile;

/// <summary>A mission's experience table: the experience needed to leave each in-mission level.</summary>
public class TableExp : DataAsset
{
    public List<int> countExperience = new();
    public int percentForCoins = 50;
    public int chanceHardCurrency;

    /// <summary>The highest level index with an entry (-1 for an empty table).</summary>
    public int MaxLevel => countExperience.Count - 1;

    public static string CsvHeader()
    {
        var sb = new StringBuilder("MissionName, ");
        // Token order puts percentForCoins before chanceHardCurrency; the row writes its values by
        // hand, so a new public field needs a matching append there.
        foreach (var f in typeof(TableExp).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            if (f.Name != nameof(countExperience)) sb.Append(f.Name).Append(", ");
        sb.Append("countExperience, ").Append('\n');
        return sb.ToString();
    }

    public string ToCsvString()
    {
        var sb = new StringBuilder();
        sb.Append(percentForCoins.ToString(CultureInfo.InvariantCulture)).Append(", ");
        sb.Append(chanceHardCurrency.ToString(CultureInfo.InvariantCulture)).Append(", ");
        foreach (var e in countExperience) sb.Append(e.ToString(CultureInfo.InvariantCulture)).Append(", ");
        // Cuts the last separator: default settings with entries 10 and 20 give "50, 0, 10, 20",
        // without mission name or line break.
        return sb.ToString(0, sb.Length - 2);
    }
}
