/*
 * Checks what a player keeps when a write fails, when stored text is damaged, or when saved names
 * are gone from the catalogue. The usual path is Start(), a change to PlayerData, SaveData(),
 * sometimes an edit of the saved text, then Restart(), which reads the store file again. Edited
 * text therefore needs Prefs.Save() before Restart(), or the edit is lost. PlayerData and Prefs
 * are static, so the checks after a restart read them directly.
 */
using Broadside.Engine;
using Broadside.Game.DevTools;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Profile;

public sealed class ProfileFaultTests : ProfileTestBase
{
    [Fact]
    public void A_profile_writer_killed_in_the_middle_of_a_write_leaves_the_last_good_profile()
    {
        var data = Start();
        PlayerData.CoinsLobbyAmount = 700;
        data.SaveData();
        // These changes must not survive: if any part of the failed save were loaded, the coins
        // would read 9999 or the ship would be missing.
        PlayerData.CoinsLobbyAmount = 9999;
        PlayerData.m_PlayerDataStruct.ShipDataList.Clear();
        // The stream gives out after 64, part of the way through the profile. SaveData() has to
        // log the failure and return without throwing.
        Prefs.OpenWriteOverride = path => new FailingStream(File.Create(path), failAfter: 64);
        using (var log = Log.Capture())
        {
            data.SaveData();
            Assert.True(log.Contains("could not be written", LogLevel.Error));
        }
        // Removed before the restart so that later writes reach the disk again.
        Prefs.OpenWriteOverride = null;

        Restart();
        Assert.Equal(700, PlayerData.CoinsLobbyAmount);
        Assert.Single(PlayerData.m_Ships);
    }

    [Fact]
    public void A_store_file_of_random_bytes_starts_a_new_profile_and_keeps_the_bad_file()
    {
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Prefs.FilePath, bytes);
        using var log = Log.Capture();
        Restart();
        Assert.True(log.Contains("does not parse", LogLevel.Error));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.bad-*"))));
        Assert.Equal("Captain Marlow", PlayerData.m_Captain!.Name);
        // Reading the file again shows that the new profile was already written during the
        // restart, with no SaveData() call from the test.
        Prefs.Reload();
        Assert.True(Prefs.HasKey("playerData"));
    }

    /// <summary>
    /// Three texts are not JSON at all (garbage, empty, cut short); the fourth is valid JSON with
    /// an array where the profile object belongs.
    /// </summary>
    [Theory]
    [InlineData("\u0001\u0002 garbage }{", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"Coins\":12,\"Ships", "not valid JSON")]
    [InlineData("[1,2,3]", "expected an object")]
    public void A_profile_text_that_cannot_be_read_is_kept_and_a_new_profile_starts(string bad, string reason)
    {
        Prefs.SetString("playerData", bad);
        // The first key for kept texts is already taken, so the new bad text has to go under
        // "playerData_corrupt_1" and leave the older one as it was.
        Prefs.SetString("playerData_corrupt", "an older bad text");
        using var log = Log.Capture();
        Start();
        Assert.True(log.Contains(reason, LogLevel.Error));
        Assert.Equal(bad, Prefs.GetString("playerData_corrupt_1"));
        Assert.Equal("an older bad text", Prefs.GetString("playerData_corrupt"));
        Assert.Equal("Captain Marlow", PlayerData.m_Captain!.Name);
        Prefs.Reload();
        Assert.Equal(bad, Prefs.GetString("playerData_corrupt_1"));
        Assert.Contains("\"CaptainName\":\"Captain Marlow\"", Prefs.GetString("playerData"));
    }

    [Fact]
    public void Officer_references_are_saved_by_name_and_read_back_as_the_same_officers()
    {
        var data = Start();
        var rezi = Officer("Rezi Cannonball");
        PlayerData.Missions["Mission 1"] = new MissionData("Mission 1", 0, 0, new List<Officer> { rezi });
        PlayerData.RuntimeMissionData.OfficersAwardAmount.Add(rezi);
        PlayerData.RuntimeMissionData.IsCurrentlyActive = true;
        data.SaveData();
        var text = Prefs.GetString("playerData");
        // These checks also guard the Replace further down, which finds its place by this exact
        // text.
        Assert.Contains("\"CollectedOfficers\":[\"Rezi Cannonball\"]", text);
        Assert.Contains("\"OfficersAwardAmount\":[\"Rezi Cannonball\"]", text);

        Restart();
        Assert.Same(Officer("Rezi Cannonball"), Assert.Single(PlayerData.Missions["Mission 1"].CollectedOfficers));

        // An identity number of an older text or a name the catalogue lost reads as no officer.
        Prefs.SetString("playerData", text.Replace("\"CollectedOfficers\":[\"Rezi Cannonball\"]", "\"CollectedOfficers\":[12345,{\"instanceID\":3},\"Lost One\"]"));
        Prefs.Save();
        using var log = Log.Capture();
        Restart();
        // All three entries are dropped: the number, the object and the unknown name. None of them
        // stops the rest of the mission from loading.
        Assert.Empty(PlayerData.Missions["Mission 1"].CollectedOfficers);
        Assert.True(log.Contains("\"Lost One\"", LogLevel.Warning));
    }

    [Fact]
    public void Run_amounts_of_a_finished_or_declined_run_are_never_paid_twice()
    {
        var data = Start();
        PlayerData.CoinsLobbyAmount = 100;
        var snap = PlayerData.RuntimeMissionData;
        snap.MissionName = "Mission 1";
        snap.IsCurrentlyActive = true;
        snap.CoinsAmount = 40;
        snap.GemsAmount = 3;
        data.SaveData();

        // The old data object belongs to the state before the restart, so the later save goes
        // through the new one.
        data = Restart();
        Assert.Equal(40, PlayerData.CoinsRuntimeAmount);
        // The lobby declines the resume offer.
        PlayerData.AcceptCoinsMissionReward();
        // Clearing must be saved together with the payment. The sum goes from 100 to 140 here; if
        // the 40 stayed in the snapshot, the accept after the next restart would make it 180.
        PlayerData.ClearMissionReward();
        PlayerData.RuntimeMissionData.IsCurrentlyActive = false;
        PlayerData.RuntimeMissionData.IsResurrectActivated = false;
        data.SaveData();
        Assert.Equal(140, PlayerData.CoinsLobbyAmount);

        data = Restart();
        Assert.Equal((0, 0), (PlayerData.CoinsRuntimeAmount, PlayerData.DiamondsRuntimeAmount));
        PlayerData.AcceptCoinsMissionReward();
        Assert.Equal(140, PlayerData.CoinsLobbyAmount);
    }

    [Fact]
    public void Names_the_catalogue_lost_are_logged_and_skipped_at_load()
    {
        var data = Start();
        PlayerData.m_Officers["Rezi Cannonball"] = Officer("Rezi Cannonball");
        PlayerData.SetOfficerInCrew("Rezi Cannonball");
        data.SaveData();
        // Each replacement breaks one kind of name: an owned officer, the captain wherever the
        // name is saved, and one extra perk. Both new names begin with "Renamed", so the single
        // check at the end covers the two.
        var text = Prefs.GetString("playerData")
            .Replace("\"OfficerName\":\"Rezi Cannonball\"", "\"OfficerName\":\"Renamed Officer\"")
            .Replace("Captain Marlow", "Renamed Captain")
            .Replace("{\"PerkName\":\"preFPS\"}", "{\"PerkName\":\"preFPS\"},{\"PerkName\":\"Lost Perk\"}");
        Prefs.SetString("playerData", text);
        Prefs.Save();

        using var log = Log.Capture();
        data = Restart();
        Assert.True(log.Contains("Офицер не найден - Renamed Officer", LogLevel.Error));
        Assert.True(log.Contains("Капитан не найден - Renamed Captain", LogLevel.Error));
        Assert.True(log.Contains("Перк не найден, капитан - Captain Marlow,  перк - Lost Perk", LogLevel.Error));
        Assert.Empty(PlayerData.m_Officers);
        Assert.Empty(PlayerData.m_PlayerCrew);
        // The captain falls back to one from the catalogue, and the main ship's captain follows.
        // The perk message already names the fallback, and the known perks are still applied.
        Assert.Equal("Captain Marlow", PlayerData.m_Captain!.Name);
        Assert.Equal(new[] { "preFPS", "Grappling" }, PlayerData.m_Captain.captainPerks.Select(p => p.Name));
        Assert.Equal("Captain Marlow", PlayerData.m_Ships[PlayerData.MainShip].ShipCaptain);
        // Healing, building a fleet and saving have to work on the repaired profile, and the save
        // drops the lost names.
        data.PostBattleHPRepair();
        Assert.Single(PlayerData.InstantiateActiveShips(out var player, out _, false));
        Assert.NotNull(player);
        data.SaveData();
        Assert.DoesNotContain("Renamed", Prefs.GetString("playerData"));
    }

    [Fact]
    public void A_start_captain_missing_from_the_catalogue_is_replaced_by_a_catalogue_captain()
    {
        // Capture starts first because the constructor itself logs the missing captain. The
        // replacement must also be written to the main ship, not only to m_Captain.
        using var log = Log.Capture();
        _ = new PlayerData(new Captain { Name = "Stranger" }, null, 5, 1, null, BaseGO.m_Ships["Brig_player"]);
        Assert.True(log.Contains("\"Stranger\" is not in the catalogue", LogLevel.Error));
        Assert.Equal("Captain Marlow", PlayerData.m_Captain!.Name);
        Assert.Equal("Captain Marlow", PlayerData.m_Ships[PlayerData.MainShip].ShipCaptain);
    }
}
