using System.Globalization;
using Broadside.Engine;

namespace Broadside.Game.Profile;

/// <summary>One day's reward: coins and gems, and optionally an officer, a ship and a captain perk.</summary>
public sealed class DailyReward
{
    public int coins;
    public int gems;
    public string officer_name = "";
    public string ship_name = "";
    public string perk_name = "";

    public DailyReward() { }

    public DailyReward(int coins, int gems, string officerName, string shipName, string perkName)
    {
        this.coins = coins;
        this.gems = gems;
        officer_name = officerName ?? "";
        ship_name = shipName ?? "";
        perk_name = perkName ?? "";
    }

    /// <summary>Fills the reward from a table row; a row of fewer than five cells leaves it as it is.</summary>
    public void ReadDailyReward(string[] row)
    {
        if (row.Length < 5) return;
        coins = int.Parse(row[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        gems = int.Parse(row[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        officer_name = row[2];
        ship_name = row[3];
        perk_name = row[4];
    }

    public void WriteDebug() =>
        Log.Info("DailyReward : " + coins + ", : " + gems + ", : " + officer_name + ", : " + ship_name + ", : " + perk_name + ".");

    /// <summary>Grants the reward to the profile; names that match no catalogue entry grant nothing. The caller saves.</summary>
    public void AcceptReward()
    {
        var record = PlayerData.m_PlayerDataStruct;
        if (coins != 0) record.Coins += coins;
        if (gems != 0) record.Crystals += gems;
        if (BaseGO.m_Officers.TryGetValue(officer_name, out var officer)) record.Officers.TryAdd(officer.Name, officer);
        if (BaseGO.m_Ships.TryGetValue(ship_name, out var template))
        {
            var ship = new ShipData();
            ship.InitByGO(template);
            record.Ships[ship.ShipId] = ship;
        }
        if (BaseGO.m_Perks.TryGetValue(perk_name, out var perk) && record.Captain is { } captain)
        {
            captain.captainPerks.Add(perk);
            captain.purchasedPerks.Add(perk.Name);
        }
    }
}
