using System.Globalization;
using Broadside.Engine;
using Broadside.Game.Profile;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// One priced step of a captain skill: a step always ends at the table's next threshold, and a step begun partway
/// costs its share of the full step's price, rounded up.
/// </summary>
public readonly record struct CaptainSkillStep(int Next, int Points, int Coins, int Gems)
{
    public const int MaxSkill = 1000;

    /// <summary>
    /// The step from <paramref name="value"/>, or none at the top or when the table cannot price it (logged): its
    /// thresholds must be whole numbers rising strictly from above 0 to 1000.
    /// </summary>
    public static CaptainSkillStep? From(IReadOnlyDictionary<string, PriceInfo>? table, int value, string tableName)
    {
        if (value >= MaxSkill) return null;
        if (table is null || table.Count == 0)
        {
            Log.Error($"Captain skill: the table \"{tableName}\" is not loaded or empty");
            return null;
        }
        var thresholds = new List<(int at, PriceInfo price)>(table.Count);
        foreach (var (key, price) in table)
        {
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) || t <= 0 || thresholds.Count > 0 && t <= thresholds[^1].at)
            {
                Log.Error($"Captain skill: the table \"{tableName}\" has the threshold \"{key}\"; thresholds rise from above 0");
                return null;
            }
            thresholds.Add((t, price));
        }
        if (thresholds[^1].at != MaxSkill)
        {
            Log.Error($"Captain skill: the table \"{tableName}\" ends at {thresholds[^1].at}, not at {MaxSkill}");
            return null;
        }
        int next = thresholds[0].at, previous = 0;
        var row = thresholds[0].price;
        for (int b = thresholds.Count - 1; b >= 0; b--)
        {
            if (thresholds[b].at > value) continue;
            (previous, next, row) = (thresholds[b].at, thresholds[b + 1].at, thresholds[b + 1].price);
            break;
        }
        // Kept in single precision as the prices were authored: a product a rounding error above a whole number costs one more.
        float share = (float)(next - value) / (float)(next - previous);
        float coins = share * row.coinsPrice;
        float gems = share * row.crystalsPrice;
        return new CaptainSkillStep(next, next - value, (int)MathF.Ceiling(coins), (int)MathF.Ceiling(gems));
    }
}
