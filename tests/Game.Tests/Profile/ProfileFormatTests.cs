/*
 * Pins the JSON text that PlayerData keeps under the "playerData" preference: the order of its
 * keys, the values of a new profile, the number form of dates, and what comes back after a
 * restart. The tests drive the static state of PlayerData through Start and Restart of the base
 * class, then compare the stored text, the text of ToJson or the loaded members. Start creates and
 * stores a profile when the store has none and loads the stored one otherwise, so whatever a test
 * puts in the store or the clock has to be there before that call. Text comparisons catch a
 * renamed or moved key, and member comparisons catch a value that is never written at all.
 */
using System.Globalization;
using System.Text.Json;
using Broadside.Engine;
using Broadside.Game.DevTools;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Profile;

public sealed class ProfileFormatTests : ProfileTestBase
{
    /// <summary>
    /// Half past ten lies well before the late-evening switch of the daily offer, so a profile made
    /// at this time gets the same day's date, not the next one. The kind is Local because the
    /// expected numbers and dates are built from local times.
    /// </summary>
    private static readonly DateTime Morning = new(2025, 3, 14, 10, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// EnumerateObject yields the properties in the order of the text, so comparing this array with
    /// an expected one checks the order of the keys as well as their names.
    /// </summary>
    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Walks the stored text of a first launch from top to bottom, then loads and saves it once
    /// more to show that reading a new profile changes nothing in it. A key added to the profile,
    /// removed or moved makes one of the array or raw text comparisons fail.
    /// </summary>
    [Fact]
    public void A_new_profile_is_written_key_by_key_from_the_start_loadout()
    {
        // The clock has to be fixed before Start, because two of the dates checked below are taken
        // from it while the profile is created.
        ProfileDates.Now = () => Morning;
        Start();
        Assert.Equal(PlayerData.ApplicationVersion, Prefs.GetString("buildVersion"));
        // No SaveData call comes before this: creating a new profile already puts its text in the
        // store.
        using var doc = JsonDocument.Parse(Prefs.GetString("playerData"));
        var root = doc.RootElement;

        Assert.Equal(new[]
        {
            "Sound", "Coins", "Crystals", "MapParts", "OfficersAward", "LastTimeOfAdsCoins", "LastTimeChangingDailyOffer",
            "IndexOfDayOffer", "DateLastReceiptAward", "IndexLastAward", "CaptainData", "OfficerDataList", "PlayerCrew",
            "ShipDataList", "CompletedMissions", "OpenBonusMissions", "RuntimeMissionData", "IsTutorialFinished",
            "IsFirstFinished", "NeedHelpingHand",
        }, Keys(root));
        Assert.True(root.GetProperty("Sound").GetBoolean(), "a new profile starts with the sound on");
        Assert.Equal(Loadout.Coins, root.GetProperty("Coins").GetInt32());
        Assert.Equal(Loadout.Diamonds, root.GetProperty("Crystals").GetInt32());
        Assert.Equal(0, root.GetProperty("MapParts").GetInt32());
        Assert.Equal(0, root.GetProperty("OfficersAward").GetArrayLength());
        Assert.Equal(0L, root.GetProperty("LastTimeOfAdsCoins").GetInt64());
        // Only the day counts, so 10:30 becomes midnight. The expected number is computed and not
        // written out because ToBinary of a local time depends on the time zone of the machine.
        Assert.Equal(new DateTime(2025, 3, 14, 0, 0, 0, DateTimeKind.Local).ToBinary(), root.GetProperty("LastTimeChangingDailyOffer").GetInt64());
        Assert.Equal(0, root.GetProperty("IndexOfDayOffer").GetInt32());
        // Unlike the other dates, this one is stored as text, in the short date pattern of the
        // current culture.
        Assert.Equal(Morning.ToString("d", CultureInfo.CurrentCulture), root.GetProperty("DateLastReceiptAward").GetString());
        // The index is that of the last daily reward taken, so -1 makes row 0 of the reward table
        // the next one.
        Assert.Equal(-1, root.GetProperty("IndexLastAward").GetInt32());

        var captain = root.GetProperty("CaptainData");
        Assert.Equal(new[] { "CaptainName", "Skills", "CurrentHP", "CaptainPerkDataList", "PerkDataList", "PurchasedPerks" }, Keys(captain));
        Assert.Equal("Captain Marlow", captain.GetProperty("CaptainName").GetString());
        Assert.Equal(new[] { "skill_navigation", "skill_shooting", "skill_lead", "skill_boarding" }, Keys(captain.GetProperty("Skills")));
        Assert.All(captain.GetProperty("Skills").EnumerateObject(), p => Assert.Equal(0, p.Value.GetInt32()));
        Assert.Equal(0f, captain.GetProperty("CurrentHP").GetSingle());
        // Raw text also pins the shape of each list: this one holds objects with a PerkName, while
        // PurchasedPerks below holds the same two names as plain strings.
        Assert.Equal("[{\"PerkName\":\"preFPS\"},{\"PerkName\":\"Grappling\"}]", captain.GetProperty("CaptainPerkDataList").GetRawText());
        Assert.Equal("[]", captain.GetProperty("PerkDataList").GetRawText());
        Assert.Equal("[\"preFPS\",\"Grappling\"]", captain.GetProperty("PurchasedPerks").GetRawText());

        Assert.Equal("[]", root.GetProperty("OfficerDataList").GetRawText());
        Assert.Equal("[]", root.GetProperty("PlayerCrew").GetRawText());
        // Assert.Single returns the only element, so this line both checks that the fleet has one
        // ship and hands that ship to the checks that follow.
        var ship = Assert.Single(root.GetProperty("ShipDataList").EnumerateArray());
        Assert.Equal(new[]
        {
            "ShipTextName", "ShipId", "ShipIcon", "ShipHP", "CurrentBaseHp", "CurrentSailHp", "ShipSpeed", "ShipBaseDamage",
            "CooldownTime", "Cannons", "SailLevel", "ShipCaptain", "ShipTemplateName",
        }, Keys(ship));
        Assert.Equal("ship_Brig", ship.GetProperty("ShipTextName").GetString());
        // The id is the text name followed by one to six digits. The digits are matched by pattern
        // only, so no check here relies on a certain number.
        Assert.Matches("^ship_Brig[0-9]{1,6}$", ship.GetProperty("ShipId").GetString());
        Assert.Equal("Icons/Ships/Brig", ship.GetProperty("ShipIcon").GetString());
        // One tuple compares five numbers at once, in the order hit points, base, sails, speed,
        // damage. The ship has 600 hit points while both current values are written as 0.
        Assert.Equal((600, 0, 0, 6, 20), (ship.GetProperty("ShipHP").GetInt32(), ship.GetProperty("CurrentBaseHp").GetInt32(),
            ship.GetProperty("CurrentSailHp").GetInt32(), ship.GetProperty("ShipSpeed").GetInt32(), ship.GetProperty("ShipBaseDamage").GetInt32()));
        Assert.Equal(4f, ship.GetProperty("CooldownTime").GetSingle());
        // Sides are written as the numbers 0 to 3, not as names, and in that order: two sides of 4
        // cannons and two of 1.
        Assert.Equal("[{\"SideName\":0,\"CannonLevel\":0,\"CannonsAmount\":4},{\"SideName\":1,\"CannonLevel\":0,\"CannonsAmount\":4},"
            + "{\"SideName\":2,\"CannonLevel\":0,\"CannonsAmount\":1},{\"SideName\":3,\"CannonLevel\":0,\"CannonsAmount\":1}]",
            ship.GetProperty("Cannons").GetRawText());
        Assert.Equal(0, ship.GetProperty("SailLevel").GetInt32());
        Assert.Equal("Captain Marlow", ship.GetProperty("ShipCaptain").GetString());
        Assert.Equal("Brig_player", ship.GetProperty("ShipTemplateName").GetString());

        Assert.Equal("[]", root.GetProperty("CompletedMissions").GetRawText());
        Assert.Equal("[]", root.GetProperty("OpenBonusMissions").GetRawText());
        // With no mission under way the snapshot is still written in full, with an empty name,
        // zeros and empty lists. UiLevel is a float, and its zero is written as 0, not 0.0.
        Assert.Equal("{\"MissionName\":\"\",\"LastCompletedLevel\":0,\"LevelExperience\":0,\"UiLevel\":0,\"CoinsAmount\":0,\"GemsAmount\":0,"
            + "\"GemsAmount_UpWindow\":0,\"MapPartsAmount\":0,\"OfficersAwardAmount\":[],\"IsResurrectActivated\":false,\"Ships\":[],"
            + "\"IsCurrentlyActive\":false}", root.GetProperty("RuntimeMissionData").GetRawText());
        Assert.False(root.GetProperty("IsTutorialFinished").GetBoolean());
        Assert.False(root.GetProperty("IsFirstFinished").GetBoolean());
        Assert.True(root.GetProperty("NeedHelpingHand").GetBoolean());

        var first = Prefs.GetString("playerData");
        // This Start finds a stored profile and loads it. The clock still stands at the same
        // morning, so any difference in the text would come from reading and writing alone.
        Start().SaveData();
        Assert.Equal(first, Prefs.GetString("playerData"));
    }

    /// <summary>
    /// The cases place the switch after 21:59 and no later than 22:30. At 22:30 on 30 June the
    /// expected date is 1 July, which also crosses the end of a month; at 0:00 the day has just
    /// begun and stays 30 June.
    /// </summary>
    [Theory]
    [InlineData(22, 30, 1)]
    [InlineData(23, 59, 1)]
    [InlineData(21, 59, 0)]
    [InlineData(0, 0, 0)]
    public void The_daily_offer_date_of_a_new_profile_moves_to_tomorrow_late_in_the_evening(int hour, int minute, int days)
    {
        ProfileDates.Now = () => new DateTime(2025, 6, 30, hour, minute, 0, DateTimeKind.Local);
        Start();
        Assert.Equal(new DateTime(2025, 6, 30, 0, 0, 0, DateTimeKind.Local).AddDays(days), PlayerData.LastTimeChangingDailyOffer);
        // Comparing two DateTime values looks at the ticks and ignores the kind, so the kind needs
        // its own check.
        Assert.Equal(DateTimeKind.Local, PlayerData.LastTimeChangingDailyOffer.Kind);
    }

    /// <summary>
    /// Takes the number form of a local time apart bit by bit, then sends the same time through the
    /// store. The extra ticks of 100 nanoseconds show that fractions of a second survive: 9999999
    /// of them is one tick short of a full second.
    /// </summary>
    [Theory]
    [InlineData(2025, 1, 1, 0, 0, 0, 0L)]
    [InlineData(1999, 12, 31, 23, 59, 59, 1234567L)]
    [InlineData(2040, 7, 4, 12, 0, 0, 9999999L)]
    public void Date_time_numbers_are_local_times_as_utc_ticks_with_the_top_bit_set_and_survive_a_restart_exactly(
        int y, int mo, int d, int h, int mi, int s, long extraTicks)
    {
        var local = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local).AddTicks(extraTicks);
        long n = ProfileDates.ToNumber(local);
        // A set top bit makes a signed 64-bit number negative.
        Assert.True(n < 0);
        // The shift keeps the sign, so top bits 10 arrive as -2, and the mask with 3 turns that
        // into 2, the mark of a local time.
        Assert.Equal(2L, (n >> 62) & 3);
        // The mask drops the two kind bits and leaves the 62 bits that hold the UTC ticks.
        Assert.Equal(local.ToUniversalTime().Ticks, n & 0x3FFF_FFFF_FFFF_FFFFL);

        var data = Start();
        PlayerData.LastTimeOfAdsCoins = local;
        data.SaveData();
        // The comma after the number makes sure that the whole number is matched and not just its
        // first digits.
        Assert.Contains("\"LastTimeOfAdsCoins\":" + n.ToString(CultureInfo.InvariantCulture) + ",", Prefs.GetString("playerData"));
        Restart();
        Assert.Equal(local, PlayerData.LastTimeOfAdsCoins);
        Assert.Equal(DateTimeKind.Local, PlayerData.LastTimeOfAdsCoins.Kind);
        // Zero, which a new profile stores for LastTimeOfAdsCoins, reads as the smallest date.
        Assert.Equal(DateTime.MinValue, ProfileDates.FromNumber(0));
    }

    /// <summary>
    /// Gives values that differ from a new profile to the wallet, captain, officers, fleet,
    /// missions and running mission, saves, restarts and compares. Equal texts alone would not
    /// reveal a value that is missing from both, so the members are checked one by one afterwards.
    /// </summary>
    [Fact]
    public void A_full_profile_survives_a_restart_unchanged()
    {
        var data = Start();
        PlayerData.CoinsLobbyAmount = 12345;
        PlayerData.DiamondsLobbyAmount = 67;
        PlayerData.m_Sound = true;
        PlayerData.IsTutorialMissionFinished = true;
        PlayerData.NeedHelpingHand = false;
        PlayerData.IndexOfDailyOffer = 3;
        var captain = PlayerData.m_Captain!;
        captain.SetSkills(new SkillInfo(100, 250, 333, 1000));
        captain.captainPerks.Add(BaseGO.m_Perks["5_Bombing"]);
        captain.perks.Add(BaseGO.m_Perks["1-FirstPersonShooting"]);
        captain.purchasedPerks.Add("5_Bombing");
        // 123.25 has an exact binary form, while 77.7 and 0.1 further down have none, so the
        // floats also test that the written digits lead back to the same value.
        captain.SetCurrentHP(123.25f);
        // The officers put in the profile are the catalogue's own objects, so the changes made
        // through Officer(name) below reach the profile too.
        foreach (var name in new[] { "Rezi Cannonball", "Ines Gunwale", "Old Tobiah" }) PlayerData.m_Officers[name] = Officer(name);
        Officer("Rezi Cannonball").officerLevel = 3;
        Officer("Rezi Cannonball").perks = new List<Perk> { BaseGO.m_Perks["1_AdditionalBullets"] };
        Officer("Rezi Cannonball").SetCurrentHP(77.7f);
        Officer("Old Tobiah").isCapture = true;
        PlayerData.SetOfficerInCrew("Rezi Cannonball");
        var frigate = new ShipData();
        frigate.InitByGO(BaseGO.m_Ships["Frigate"]);
        frigate.RiseCannonLevel(ShipSideName.RightSide);
        frigate.RiseSailLevel();
        PlayerData.m_Ships[frigate.ShipId] = frigate;
        PlayerData.SetOfficerAsCaptain("Ines Gunwale", frigate.ShipId);
        PlayerData.Missions["Mission 1"] = new MissionData("Mission 1", 7, 2, new List<Officer> { Officer("Rezi Cannonball") });
        PlayerData.AddOpenBonusMissions(MissionAsset("Bonus 1"));
        // The members set through this reference are part of what SaveData writes; after the
        // restart most of them are read back through the runtime members of PlayerData.
        var snap = PlayerData.RuntimeMissionData;
        snap.MissionName = "Mission 2";
        snap.IsCurrentlyActive = true;
        snap.IsResurrectActivated = true;
        snap.LastCompletedLevel = 2;
        snap.LevelExperience = 3;
        snap.UiLevel = 0.1f;
        snap.CoinsAmount = 40;
        snap.GemsAmount = 2;
        snap.GemsAmount_UpWindow = 1;
        snap.MapPartsAmount = 1;
        snap.OfficersAwardAmount.Add(Officer("Bosun Kettle"));
        // 512 and 99 are set on the clone that goes into the snapshot, not on the frigate variable
        // that was put in the fleet.
        var resumed = frigate.Clone();
        resumed.CurrentBaseHp = 512;
        resumed.CurrentSailHp = 99;
        snap.Ships.Add(resumed);
        PlayerData.LastTimeOfAdsCoins = new DateTime(2025, 2, 2, 8, 0, 0, DateTimeKind.Local);
        data.SaveData();
        var before = Prefs.GetString("playerData");

        Restart();
        // ToJson is built from the loaded state, so equality with the text saved before means that
        // no written value was lost, changed or reordered.
        Assert.Equal(before, PlayerData.ToJson());
        Assert.Equal(12345, PlayerData.CoinsLobbyAmount);
        Assert.Equal(new SkillInfo(100, 250, 333, 1000), PlayerData.m_Captain!.skills);
        Assert.Equal(123.25f, PlayerData.m_Captain.currentHP);
        // The two perks of the start loadout come first and the added one last: the order of the
        // list is kept.
        Assert.Equal(new[] { "preFPS", "Grappling", "5_Bombing" }, PlayerData.m_Captain.captainPerks.Select(p => p.Name));
        Assert.Equal(3, Officer("Rezi Cannonball").officerLevel);
        Assert.Equal(77.7f, Officer("Rezi Cannonball").currentHP);
        Assert.True(Officer("Old Tobiah").isCapture);
        Assert.Equal(new[] { "Rezi Cannonball" }, PlayerData.m_PlayerCrew);
        Assert.Equal("Ines Gunwale", PlayerData.m_Ships[frigate.ShipId].ShipCaptain);
        // Assert.Same asks for the very object of the catalogue. A loaded mission must refer to
        // the officer and not hold a second one with the same name.
        Assert.Same(Officer("Rezi Cannonball"), Assert.Single(PlayerData.Missions["Mission 1"].CollectedOfficers));
        Assert.True(PlayerData.IsOpenBonusMission(MissionAsset("Bonus 1")));
        Assert.Equal((40, 2, 1, 1, 3, 0.1f), (PlayerData.CoinsRuntimeAmount, PlayerData.DiamondsRuntimeAmount,
            PlayerData.DiamondsRuntimeAmount_UpWindow, PlayerData.MapPartsRuntimeAmount, PlayerData.stageLevelExperience, PlayerData.stageUIexp));
        Assert.Same(Officer("Bosun Kettle"), Assert.Single(PlayerData.OfficerAwardRuntimeAmount));
        Assert.True(PlayerData.RuntimeMissionData.IsResurrectActivated);
        Assert.Equal(512, PlayerData.RuntimeMissionData.Ships[0].CurrentBaseHp);
    }

    /// <summary>
    /// The saved fixture may be laid out with white space, so it is parsed and written compactly
    /// before the comparison; key order and values must then match to the last character.
    /// </summary>
    [Fact]
    public void A_profile_saved_before_is_written_back_byte_for_byte()
    {
        var saved = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Profile", "Fixtures", "profile-good.json"));
        Prefs.SetString("playerData", saved);
        // Restart reloads the store, so the text has to be saved first or it would not be there to
        // read.
        Prefs.Save();

        Restart();
        var compact = System.Text.Json.Nodes.JsonNode.Parse(saved)!.ToJsonString(
            new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Assert.Equal(compact, PlayerData.ToJson());
    }

    [Fact]
    public void Missing_keys_read_as_defaults_and_unknown_keys_are_ignored()
    {
        // The keys that carry the player's progress are there; everything else may be missing.
        Prefs.SetString("playerData", "{\"Coins\":5,\"Crystals\":0,\"OfficerDataList\":[],\"CompletedMissions\":[],\"OpenBonusMissions\":[],"
            + "\"IsTutorialFinished\":false,\"IsFirstFinished\":false,\"Extra\":{\"x\":[1,2]},\"CaptainData\":{\"CaptainName\":\"Captain Marlow\"},"
            + "\"RuntimeMissionData\":{\"IsCurrentlyActive\":false,\"IsResurrectActivated\":true,\"CoinsAmount\":9},\"DateLastReceiptAward\":\"\","
            + "\"IndexLastAward\":4,\"ShipDataList\":[{\"ShipId\":\"a\",\"ShipPrefabName\":\"Frigate\",\"ShipCaptain\":\"Captain Marlow\"},"
            + "{\"ShipId\":\"a\",\"ShipTemplateName\":\"Galleon\",\"ShipCaptain\":\"Captain Marlow\"}]}");
        ProfileDates.Now = () => Morning;
        Start();
        Assert.Equal(5, PlayerData.CoinsLobbyAmount);
        // A missing key reads as the plain default false, although a new profile starts with true.
        Assert.False(PlayerData.NeedHelpingHand);
        // The stored flag is true, but the mission is not active, so it is dropped on loading; the
        // 9 coins of the same snapshot stay.
        Assert.False(PlayerData.RuntimeMissionData.IsResurrectActivated);
        Assert.Equal(9, PlayerData.CoinsRuntimeAmount);
        // The stored index is 4, but the date beside it is empty. Loading then starts the rewards
        // over at -1 and sets the date to today.
        Assert.Equal(-1, PlayerData.m_IndexLastAward);
        Assert.Equal(Morning.Date, PlayerData.m_DateLastReceiptAward);
        // Both entries have the id "a". One ship remains, with the template of the second entry.
        Assert.Equal("Galleon", Assert.Single(PlayerData.m_Ships.Values).ShipTemplateName);

        // A text without them is damage, not a profile of defaults: it is kept aside and a new profile starts.
        Prefs.SetString("playerData", "{}");
        Start();
        Assert.Equal("{}", Prefs.GetString(PlayerData.CorruptDataKey));
        // The earlier load left 9 runtime coins in the static state; starting the new profile has
        // to clear them.
        Assert.Equal(0, PlayerData.CoinsRuntimeAmount);
        Assert.False(PlayerData.RuntimeMissionData.IsCurrentlyActive);
    }
}
