using Broadside.Engine;

namespace Broadside.Game.Perks;

/// <summary>
/// Checks the perk assets of the catalogue for what their classes need. A lacking asset is reported once, naming its
/// file, and still loads: the perk does nothing where its class finds nothing to work with.
/// </summary>
public static class PerkContentCheck
{
    /// <summary>One line per problem: the asset's file, then what it lacks.</summary>
    public static List<string> Problems(Perk perk)
    {
        var where = perk.SourcePath is { } path ? Resources.FilePath(path) ?? path : perk.Name;
        return perk.ContentProblems().Select(p => $"{where}: {p}").ToList();
    }

    /// <summary>Logs the problems of every perk given and answers how many there were.</summary>
    public static int Report(IEnumerable<Perk> perks)
    {
        int count = 0;
        foreach (var perk in perks)
        {
            foreach (var line in Problems(perk))
            {
                Log.Error(line);
                count++;
            }
        }
        return count;
    }
}
