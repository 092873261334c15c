/*
 * Lowers saved cannon counts, cannon levels and sail levels that exceed what the loaded content
 * allows. Both public methods walk the fleet and the run's snapshot through AllShips, change the
 * ship records in place and return one message per change. They do not depend on each other, but
 * one needs the ship catalogue and the other the price tables.
 */
using Broadside.Game.Combat;

namespace Broadside.Game.Profile;

/// <summary>
/// Limits of saved values that only the content knows: a side cannot carry more cannons than its ship type has,
/// and an upgrade level cannot pass the last level its price table lists.
/// </summary>
internal static class ProfileLimits
{
    /// <summary>
    /// Yields the records themselves, not copies, so callers' changes stick. An index is the
    /// position in the list, which can differ from the saved text where reading left entries out.
    /// </summary>
    private static IEnumerable<(string Path, ShipData Ship)> AllShips(PlayerDataStruct d) =>
        d.ShipDataList.Select((s, i) => ($"$.ShipDataList[{i}]", s))
            .Concat(d.RuntimeMissionData.Ships.Select((s, i) => ($"$.RuntimeMissionData.Ships[{i}]", s)));

    public static List<string> ClampToTemplates(PlayerDataStruct d)
    {
        var problems = new List<string>();
        foreach (var (path, ship) in AllShips(d))
        {
            // A ship whose template is unknown keeps its values, as there is nothing to measure
            // them against.
            if (!BaseGO.m_Ships.TryGetValue(ship.ShipTemplateName, out var template)) continue;
            var sides = template.GetComponent<ShootController>()?.ShipSides;
            if (sides is null) continue;
            for (int i = 0; i < ship.Cannons.Count; i++)
            {
                var c = ship.Cannons[i];
                var side = sides.FirstOrDefault(s => s.SideName == c.SideName);
                // A cannon on a side the template lacks is left alone. With 8 on the template's
                // side, a saved 12 becomes 8 and a saved 5 stays.
                if (side is null || c.CannonsAmount <= side.CannonsAmount) continue;
                problems.Add($"{path}.Cannons[{i}].CannonsAmount: {c.CannonsAmount} is more than the {side.CannonsAmount} of \"{ship.ShipTemplateName}\"; {side.CannonsAmount} is used");
                c.CannonsAmount = side.CannonsAmount;
            }
        }
        return problems;
    }

    /// <summary>Nothing while the tables are not loaded.</summary>
    public static List<string> ClampToPriceTables(PlayerDataStruct d)
    {
        var problems = new List<string>();
        if (PriceList.shipCannonsUpgradePrices is null || PriceList.shipSailsUpgradePrices is null) return problems;
        foreach (var (path, ship) in AllShips(d))
        {
            // The number of prices is itself the highest level allowed: with four prices, level 4
            // passes and level 6 becomes 4.
            int maxCannon = PriceList.UpgradeCannonPrice(ship).coinsPrices.Length;
            for (int i = 0; i < ship.Cannons.Count; i++)
            {
                var c = ship.Cannons[i];
                if (c.CannonLevel <= maxCannon) continue;
                problems.Add($"{path}.Cannons[{i}].CannonLevel: {c.CannonLevel} is past the last level of the cannon prices; {maxCannon} is used");
                c.CannonLevel = maxCannon;
            }
            int maxSail = PriceList.UpgradeSailPrice(ship).coinsPrices.Length;
            if (ship.SailLevel <= maxSail) continue;
            problems.Add($"{path}.SailLevel: {ship.SailLevel} is past the last level of the sail prices; {maxSail} is used");
            ship.SailLevel = maxSail;
        }
        return problems;
    }
}
