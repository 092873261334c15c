/*
 * Checks what PlayerData credits after a won mission and for the daily rewards, and how both deal
 * with limits, repeats and unreadable input. Mission tests go through Win, which fills the runtime
 * counters, has them accepted and clears them, while PlayerData.Missions keeps the best result
 * under the mission's name. Daily tests move a replaced clock and the index of the last reward
 * taken. All of it is static state, so each test calls Start before it sets any counter.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Game.DevTools;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Profile;

public sealed class RewardTests : ProfileTestBase
{
    /// <summary>
    /// Builds a mission in memory with the given limits. Both names are always "Capped", so every
    /// mission made here shares one record in PlayerData.Missions. The officers must exist in the
    /// catalogue, or the lookup throws.
    /// </summary>
    private static Mission Capped(int diamonds, int parts, params string[] officers)
    {
        var m = new Mission { Name = "Capped", MissionName = "Capped", maxCountDiamomds = diamonds, maxCountMapParts = parts };
        foreach (var o in officers) m.officersAward.Add(BaseGO.m_Officers[o]);
        return m;
    }

    /// <summary>
    /// Plays the end of a won mission in the order the counters need: set them, accept the coins,
    /// accept the win, then clear. Without the last step the counters of one win would still be
    /// there after it.
    /// </summary>
    private static void Win(Mission m, int diamonds, int parts = 0, int upWindow = 0, params string[] officers)
    {
        PlayerData.DiamondsRuntimeAmount = diamonds;
        PlayerData.MapPartsRuntimeAmount = parts;
        PlayerData.DiamondsRuntimeAmount_UpWindow = upWindow;
        PlayerData.OfficerAwardRuntimeAmount = officers.Select(o => BaseGO.m_Officers[o]).ToList();
        PlayerData.AcceptCoinsMissionReward();
        PlayerData.AcceptWinMissionReward(m);
        PlayerData.ClearMissionReward();
    }

    /// <summary>
    /// With limits of 10 diamonds and 3 map parts, 7 diamonds and 2 from the up-window pay 9. Then
    /// 5 does not beat 7, so only the 2 are added, giving 11. Then 12 is cut to 10 and pays the 3
    /// above the record, giving 14. Up-window diamonds are paid on each win and stay out of the
    /// record.
    /// </summary>
    [Fact]
    public void A_win_pays_only_what_beats_the_missions_best_under_its_caps()
    {
        Start();
        var m = Capped(10, 3);
        // Clears the diamonds of the start loadout so that the balance shows rewards alone.
        PlayerData.DiamondsLobbyAmount = 0;
        Win(m, 7, 1, upWindow: 2);
        Assert.Equal(9, PlayerData.DiamondsLobbyAmount);
        Assert.Equal((7, 1), (PlayerData.Missions["Capped"].CollectedDiamonds, PlayerData.GetCountCollectedMapParts("Capped")));
        Win(m, 5, 3, upWindow: 2);
        Assert.Equal(11, PlayerData.DiamondsLobbyAmount);
        Assert.Equal(3, PlayerData.GetCountCollectedMapParts("Capped"));
        using var log = Log.Capture();
        Win(m, 12, 2);
        Assert.Equal(1, log.Count("Собранных кристаллов больше чем максимум : Capped (Mission)"));
        Assert.Equal(14, PlayerData.DiamondsLobbyAmount);
        Assert.Equal((10, 3), (PlayerData.Missions["Capped"].CollectedDiamonds, PlayerData.GetCountCollectedMapParts("Capped")));
        // Nine parts are over the limit of 3, which the record already holds, so the excess is
        // only logged.
        Win(m, 0, 9);
        Assert.Equal(1, log.Count("Собранных кусков карт больше чем максимум : Capped (Mission)"));
        Assert.Equal(0, PlayerData.GetCountCollectedMapParts("never won"));
        Assert.Equal((0, 0, 0), (PlayerData.DiamondsRuntimeAmount, PlayerData.MapPartsRuntimeAmount, PlayerData.DiamondsRuntimeAmount_UpWindow));
    }

    [Fact]
    public void Awarded_officers_are_capped_by_the_mission_and_counted_against_the_record()
    {
        Start();
        // Two officers are on offer and three are handed in below. Over the limit, the record
        // becomes the mission's own list, so Bosun Kettle is in it though this win did not name
        // him, and Ines Gunwale is not granted.
        var m = Capped(0, 0, "Rezi Cannonball", "Bosun Kettle");
        PlayerData.m_Officers["Bosun Kettle"] = Officer("Bosun Kettle");
        using var log = Log.Capture();
        Win(m, 0, 0, 0, "Rezi Cannonball", "Ines Gunwale", "Old Tobiah");
        Assert.Equal(1, log.Count("Полученных офицеров больше чем максимум : Capped (Mission)"));
        Assert.Equal(new[] { "Rezi Cannonball", "Bosun Kettle" }, PlayerData.Missions["Capped"].CollectedOfficers.Select(o => o.Name));
        // Bosun Kettle was owned before and keeps his place; Rezi Cannonball is added behind him.
        Assert.Equal(new[] { "Bosun Kettle", "Rezi Cannonball" }, PlayerData.m_Officers.Keys);
        // Accepting the win must leave the mission's own list of officers untouched.
        Assert.Equal(2, m.officersAward.Count);

        // This mission shares the name "Capped", so its wins meet a record that already counts two
        // officers. A win with one officer does not beat that, and Ines Gunwale is not granted.
        var solo = Capped(0, 0, "Rezi Cannonball", "Ines Gunwale");
        Win(solo, 0, 0, 0, "Rezi Cannonball");
        Win(solo, 0, 0, 0, "Ines Gunwale");
        Assert.False(PlayerData.m_Officers.ContainsKey("Ines Gunwale"));
        Assert.Empty(PlayerData.OfficerAwardRuntimeAmount);
    }

    [Fact]
    public void Bonus_missions_stay_open_across_a_restart()
    {
        var data = Start();
        var bonus = MissionAsset("Bonus 1");
        Assert.False(PlayerData.IsOpenBonusMission(bonus));
        PlayerData.AddOpenBonusMissions(bonus);
        PlayerData.AddOpenBonusMissions(bonus);
        Assert.Single(PlayerData.m_OpenBonusMissions);
        data.SaveData();
        Restart();
        Assert.True(PlayerData.IsOpenBonusMission(bonus));
    }

    /// <summary>
    /// The index names the last reward taken, and accepting grants the row after it. Setting the
    /// index by hand jumps to rows of different kinds: 1 leads to an officer, 3 to a perk, 5 to a
    /// ship.
    /// </summary>
    [Fact]
    public void Daily_rewards_come_one_per_calendar_day_until_the_table_is_used_up()
    {
        var now = new DateTime(2025, 5, 1, 23, 0, 0, DateTimeKind.Local);
        // The lambda reads the variable at each call, so assigning to now later moves the clock of
        // the game.
        ProfileDates.Now = () => now;
        Start();
        PlayerData.CoinsLobbyAmount = 0;
        Assert.Same(BaseGO.m_DailyRewards[0], PlayerData.NowDayliReward());
        PlayerData.AcceptDailyReward();
        Assert.Equal(100, PlayerData.CoinsLobbyAmount);
        Assert.Null(PlayerData.NowDayliReward());
        // Only an hour and a second have passed since the first reward, but the calendar day is a
        // new one, and that is what counts.
        now = new DateTime(2025, 5, 2, 0, 0, 1, DateTimeKind.Local);
        Assert.Same(BaseGO.m_DailyRewards[1], PlayerData.NowDayliReward());

        PlayerData.m_IndexLastAward = 1;
        PlayerData.AcceptDailyReward();
        Assert.True(PlayerData.m_Officers.ContainsKey("Bosun Kettle"));
        PlayerData.m_IndexLastAward = 3;
        PlayerData.AcceptDailyReward();
        Assert.Equal("1_AdditionalBullets", PlayerData.m_Captain!.purchasedPerks.Last());
        PlayerData.m_IndexLastAward = 5;
        int fleet = PlayerData.m_Ships.Count;
        PlayerData.AcceptDailyReward();
        Assert.Equal(fleet + 1, PlayerData.m_Ships.Count);
        // A ship won as a reward joins the fleet without a captain, which is an empty name and not
        // null.
        Assert.Equal("", PlayerData.m_Ships.Values.Last().ShipCaptain);

        // Enough days have passed, so the null comes from the end of the table, and accepting
        // again leaves the index at 6.
        now = now.AddDays(5);
        Assert.Null(PlayerData.NowDayliReward());
        PlayerData.AcceptDailyReward();
        Assert.Equal(6, PlayerData.m_IndexLastAward);
    }

    [Fact]
    public void A_reward_row_reads_five_cells_and_grants_nothing_for_unknown_names()
    {
        Start();
        var r = new DailyReward();
        // A row with fewer than five cells leaves the reward at its defaults.
        r.ReadDailyReward(new[] { "1", "2" });
        Assert.Equal((0, 0, ""), (r.coins, r.gems, r.officer_name));
        // The cells are coins, gems, officer, ship and perk. The three names are unknown, so only
        // the 5 gems are granted.
        r.ReadDailyReward(new[] { "0", "5", "Nobody", "NoShip", "NoPerk" });
        int coins = PlayerData.CoinsLobbyAmount, gems = PlayerData.DiamondsLobbyAmount, ships = PlayerData.m_Ships.Count;
        r.AcceptReward();
        Assert.Equal((coins, gems + 5, ships, 0), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount, PlayerData.m_Ships.Count, PlayerData.m_Officers.Count));
        using var log = Log.Capture();
        r.WriteDebug();
        Assert.True(log.Contains("DailyReward : 0, : 5, : Nobody, : NoShip, : NoPerk.", LogLevel.Info));
    }

    [Fact]
    public void The_experience_table_exports_its_header_and_values()
    {
        var t = Table(100, 250);
        // The highest level is the number of entries less one: 1 for two entries and -1 for an
        // empty table.
        Assert.Equal(1, t.MaxLevel);
        Assert.Equal(-1, Table().MaxLevel);
        Assert.Equal("50, 0, 100, 250", t.ToCsvString());
        Assert.Equal("50, 0", Table().ToCsvString());
        Assert.Equal("MissionName, percentForCoins, chanceHardCurrency, countExperience, \n", TableExp.CsvHeader());
    }

    /// <summary>
    /// The same day is written as 03.08.2025 or 8/3/2025, which the current culture may read,
    /// misread or refuse. The test therefore accepts no date at all or any date without a time of
    /// day.
    /// </summary>
    [Theory]
    [InlineData("ru-RU")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void A_reward_date_written_under_other_regional_settings_never_breaks_the_reward_check(string writtenUnder)
    {
        var day = new DateTime(2025, 8, 3, 0, 0, 0, DateTimeKind.Local);
        var text = day.ToString("d", CultureInfo.GetCultureInfo(writtenUnder));
        Start();
        // The text is put straight into the stored structure, and the property parses it when it
        // is read.
        PlayerData.m_PlayerDataStruct.DateLastReceiptAward = text;
        PlayerData.m_IndexLastAward = 0;
        var parsed = PlayerData.m_DateLastReceiptAward;
        Assert.True(parsed == DateTime.MinValue || parsed.Date == parsed);
        PlayerData.m_PlayerDataStruct.DateLastReceiptAward = "not a date";
        using var log = Log.Capture();
        Assert.Equal(DateTime.MinValue, PlayerData.m_DateLastReceiptAward);
        // An unreadable date counts as the smallest one, so a day has surely passed and the row
        // after index 0 is on offer.
        Assert.Same(BaseGO.m_DailyRewards[1], PlayerData.NowDayliReward());
        Assert.True(log.Contains("not a date", LogLevel.Warning));
        PlayerData.m_PlayerDataStruct.DateLastReceiptAward = "2025-08-03";
        Assert.Equal(day.Date, PlayerData.m_DateLastReceiptAward);
    }
}
