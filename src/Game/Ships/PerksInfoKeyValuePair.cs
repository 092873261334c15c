using Broadside.Game.Perks;

namespace Broadside.Game.Ships;

/// <summary>One row of an officer's perk table: the perks granted at one officer level.</summary>
public sealed class PerksInfoKeyValuePair
{
    public int lvl;
    public List<Perk> perks = new();
    public OfficerRank OfficerRank;
}
