/*
 * Puts a good profile in the store and its backup, damages one or both, restarts the game and
 * compares what was loaded, logged and written back. The table in Cases feeds one theory, which
 * does the damage in one of three ways: it overwrites the store file, replaces the profile text
 * inside a sound store, or makes reading the store fail. The other tests do their damage by hand.
 * Order matters throughout, because a normal save moves the previous store into the backup, so
 * each save during setup changes both files.
 */
using Broadside.Engine;
using Broadside.Game.DevTools;
using Broadside.Game.Profile;

namespace Broadside.Game.Tests.Profile;

/// <summary>
/// Broken stores and profiles as they could lie on a player's disk, each over a store whose backup holds a good
/// profile with 4321 coins: what the game keeps, what it logs, and what it writes back.
/// </summary>
public sealed class ProfileFixtureTests : ProfileTestBase
{
    /// <summary>
    /// Differs from the 2500 coins of the good fixture, so the sum alone tells which copy was
    /// loaded. The theory relies on this: it takes a row with this value to mean that the backup
    /// was used.
    /// </summary>
    private const int BackupCoins = 4321;
    /// <summary>
    /// Stands in the fixture column but is no file name. It selects the branch where no bytes are
    /// read and the store refuses to open.
    /// </summary>
    private const string Unreadable = "(permission denied)";

    /// <summary>
    /// A required key that is missing or null sends the load to the backup, while a value of the
    /// wrong type or out of range is repaired in place and the rest is kept. So "Coins" renamed
    /// gives 4321, but "Coins" as the text "12345" gives 0 with the crystals still 40. The expected
    /// lines are matched as parts of messages, which is why some stop in the middle of a bracket.
    /// </summary>
    public static TheoryData<string, int, int, string> Cases => new()
    {
        // fixture, coins kept, crystals kept, what is logged ('|' between lines)
        { "store-truncated.json", BackupCoins, 40, "does not parse|Preference store read from the backup" },
        { "store-empty.json", BackupCoins, 40, "does not parse|Preference store read from the backup" },
        { "store-binary.bin", BackupCoins, 40, "does not parse|Preference store read from the backup" },
        { "store-non-text-value.json", 2500, 40, "the value of \"volume\" is number, not a text; kept as it is" },
        { "store-invalid-utf8.bin", BackupCoins, 40, "does not parse (byte 26: not UTF-8 text)|Preference store read from the backup" },
        { "store-lone-surrogate.json", BackupCoins, 40, "does not parse (a value holds a lone surrogate escape|Preference store read from the backup" },
        { "profile-lone-surrogate.json", BackupCoins, 40, "cannot be read (a text holds a lone surrogate escape|Profile read from the backup" },
        { "profile-empty-object.json", BackupCoins, 40, "cannot be read ($: \"Coins\", \"Crystals\", \"CaptainData\", \"OfficerDataList\", \"ShipDataList\"|Profile read from the backup" },
        { "profile-no-ships.json", BackupCoins, 40, "cannot be read ($: \"ShipDataList\" missing or null; every saved profile has it)|Profile read from the backup" },
        { "profile-null-ships.json", BackupCoins, 40, "cannot be read ($: \"ShipDataList\" missing or null|Profile read from the backup" },
        { "profile-renamed-coins.json", BackupCoins, 40, "cannot be read ($: \"Coins\" missing or null|Profile read from the backup" },
        { Unreadable, BackupCoins, 40, "cannot be read (permission denied|Preference store read from the backup" },
        { "profile-truncated.json", BackupCoins, 40, "cannot be read (not valid JSON|Profile read from the backup" },
        { "profile-coins-as-text.json", 0, 40, "$.Coins: expected a whole number, found the text \"12345\"; 0 is used" },
        { "profile-array-for-object.json", 2500, 40, "$.RuntimeMissionData: expected an object, found array; a record of defaults is used" },
        { "profile-nan-as-text.json", 2500, 40, "$.CaptainData.CurrentHP: expected a number, found the text \"NaN\"; 0 is used" },
        { "profile-huge-number.json", int.MaxValue, 40, "$.Coins: 1e308 is out of range; 2147483647 is used" },
        { "profile-int-overflow.json", 2500, int.MaxValue, "$.Crystals: 2147483648 is out of range; 2147483647 is used" },
        { "profile-unknown-side.json", 2500, 40, "$.ShipDataList[0].Cannons[3].SideName: 9 is no ship side (0 to 3); the cannon record is left out" },
        { "profile-hull-above-max.json", 2500, 40, "$.ShipDataList[0].CurrentBaseHp: 90000 is out of range; 600 is used" },
        {
            "profile-out-of-range.json", 0, 0,
            "$.Coins: -50 is out of range; 0 is used|$.Crystals: -3 is out of range; 0 is used"
            + "|$.ShipDataList[0].CurrentBaseHp: -10 is out of range; 0 is used|$.ShipDataList[0].CurrentSailHp: -1 is out of range; 0 is used"
            + "|$.ShipDataList[0].SailLevel: -2 is out of range; 0 is used"
            + "|$.ShipDataList[0].Cannons[0].CannonsAmount: 1000000 is more than the 4 of \"Brig_player\"; 4 is used"
            + "|$.ShipDataList[0].Cannons[1].CannonLevel: 99 is past the last level of the cannon prices; 5 is used"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_store_or_profile_keeps_all_it_can_and_logs_each_fault_once(string fixture, int coins, int crystals, string logged)
    {
        SaveGoodProfileWithBackup();
        // Taken before the damage, to show later that the files were left alone byte for byte.
        var backupBefore = File.ReadAllBytes(Prefs.BackupPath);
        var mainBefore = File.ReadAllBytes(Prefs.FilePath);
        byte[]? fixtureBytes = fixture == Unreadable ? null : File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Profile", "Fixtures", fixture));
        bool isStore = fixture.StartsWith("store-", StringComparison.Ordinal);
        if (fixtureBytes is null)
        {
            // Only the store's own path is refused; the backup goes through the real read, so the
            // game can still fall back to it.
            var main = Prefs.FilePath;
            Prefs.ReadOverride = path => path == main ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : File.ReadAllBytes(path);
        }
        else if (isStore)
        {
            // Written past Prefs, so the backup is not touched and still holds the good profile.
            File.WriteAllBytes(Prefs.FilePath, fixtureBytes);
        }
        else
        {
            Prefs.SetString("playerData", System.Text.Encoding.UTF8.GetString(fixtureBytes));
            Prefs.Save();
            // Prefs.Save() has just moved the good store into the backup, so its bytes are read
            // again; the earlier copy is out of date.
            backupBefore = File.ReadAllBytes(Prefs.BackupPath);
        }

        // Capture begins after the setup, so that only messages from the restart and the clamping
        // are counted.
        using var log = Log.Capture();
        var data = Restart();
        // The root object does this once the price tables are read.
        PriceList.Initialize();
        // The last row needs this step: its cannon level of 99 is brought down to 5 only against
        // the price tables.
        PlayerData.ClampToPriceTables();
        var messages = string.Join("\n", log.Messages());
        foreach (var line in logged.Split('|'))
            Assert.True(log.Count(line) == 1, $"expected once in the log: {line}\nlog:\n{messages}");
        // This is how a line of a .NET stack trace starts. A broken file should give a plain
        // message, not a dumped exception.
        Assert.DoesNotContain("   at ", messages);

        Assert.Equal((coins, crystals), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.True(PlayerData.IsTutorialMissionFinished, "the rest of the profile is kept");
        Assert.True(PlayerData.Missions.ContainsKey("Mission 1"), "the rest of the profile is kept");
        Assert.Equal("Captain Marlow", PlayerData.m_Ships[PlayerData.MainShip].ShipCaptain);

        data.SaveData();
        if (fixtureBytes is null)
        {
            // The file that could not be read may be good: it is never replaced, and the player is told.
            Assert.Equal(mainBefore, File.ReadAllBytes(Prefs.FilePath));
            Assert.NotNull(Prefs.LastSaveError);
            return;
        }
        Prefs.ReadOverride = null;
        Prefs.Reload();
        // The repaired values must be what was saved: reading the new text gives no problems, so
        // the next start will not report the same faults again.
        var written = ProfileJson.Read(Prefs.GetString("playerData"), out var problems);
        Assert.Empty(problems);
        Assert.Equal((coins, crystals), (written.Coins, written.Crystals));
        // A store that did not parse is kept whole in a file beside it. The store with a number
        // for "volume" does parse, so it is not set aside and skips both branches.
        if (isStore && coins == BackupCoins)
        {
            Assert.Equal(fixtureBytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.bad-*"))));
        }
        else if (!isStore)
        {
            // The profile text is kept even when only one value in it was repaired, so nothing of
            // the player's is lost by the repair.
            Assert.Equal(System.Text.Encoding.UTF8.GetString(fixtureBytes), Prefs.GetString(PlayerData.CorruptDataKey));
        }
        // After a load from the backup, the usual move would put the broken store over the only
        // good copy, so the save has to leave the backup as it is.
        if (coins == BackupCoins)
            Assert.Equal(backupBefore, File.ReadAllBytes(Prefs.BackupPath));
        // The value is still a number in the rewritten file, not turned into text or dropped.
        if (fixture == "store-non-text-value.json")
            Assert.Contains("\"volume\": 7", File.ReadAllText(Prefs.FilePath));
    }

    [Fact]
    public void A_good_profile_loads_without_a_word_and_is_not_kept_aside()
    {
        SaveGoodProfileWithBackup();
        Prefs.SetString("playerData", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Profile", "Fixtures", "profile-good.json")));
        Prefs.Save();
        using var log = Log.Capture();
        Restart();
        Assert.Empty(log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)));
        Assert.Equal(2500, PlayerData.CoinsLobbyAmount);
        Assert.False(Prefs.HasKey(PlayerData.CorruptDataKey));
    }

    [Fact]
    public void When_the_profile_and_its_backup_are_both_unreadable_both_texts_are_kept_and_a_new_profile_starts()
    {
        SaveGoodProfileWithBackup();
        // Two saves are needed to spoil both copies. The first moves the good store into the
        // backup; the second moves this text there and leaves "{\"Coins\":1," in the store.
        Prefs.SetString("playerData", "{\"Coins\":");
        Prefs.Save();
        Prefs.SetString("playerData", "{\"Coins\":1,");
        Prefs.Save();

        using var log = Log.Capture();
        var data = Restart();
        Assert.True(log.Contains("cannot be read either", LogLevel.Error), string.Join("\n", log.Messages()));
        Assert.Equal(Loadout.Coins, PlayerData.CoinsLobbyAmount);
        // The kept texts have to outlast repeated saves. The store's text is under the plain key
        // and the backup's under the one ending in "_1".
        data.SaveData();
        data.SaveData();
        Prefs.Reload();
        Assert.Equal("{\"Coins\":1,", Prefs.GetString(PlayerData.CorruptDataKey));
        Assert.Equal("{\"Coins\":", Prefs.GetString(PlayerData.CorruptDataKey + "_1"));
    }

    [Fact]
    public void A_profile_filled_from_defaults_never_replaces_the_backup_however_often_it_is_saved()
    {
        SaveGoodProfileWithBackup();
        // The backup's profile lacks its keys too: nothing can be read, and a new profile starts.
        var backupStore = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(Prefs.BackupPath))!.AsObject();
        backupStore["playerData"] = "{\"Coins\":4321}";
        File.WriteAllText(Prefs.BackupPath, backupStore.ToJsonString());
        var backupBefore = File.ReadAllBytes(Prefs.BackupPath);
        Prefs.SetString("playerData", "{}");
        Prefs.Save();
        // The save above replaced the prepared backup with the previous store, so the prepared
        // bytes are put back before the restart.
        File.WriteAllBytes(Prefs.BackupPath, backupBefore);

        var data = Restart();
        Assert.Equal(Loadout.Coins, PlayerData.CoinsLobbyAmount);
        // With the usual move, the second save would already put the default profile into the
        // backup, so one save alone would not show the rule holding.
        for (int i = 0; i < 3; i++) data.SaveData();
        Assert.Equal(backupBefore, File.ReadAllBytes(Prefs.BackupPath));
        Prefs.Reload();
        Assert.Equal("{}", Prefs.GetString(PlayerData.CorruptDataKey));
        Assert.Equal("{\"Coins\":4321}", Prefs.GetString(PlayerData.CorruptDataKey + "_1"));
    }

    [Fact]
    public void A_huge_value_in_the_profile_reaches_the_log_cut_short()
    {
        var good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Profile", "Fixtures", "profile-good.json"));
        var huge = new string('9', 20_000_000);
        // Both replacements look for the fixture's exact text, including the space after the
        // colon, so a reformatted fixture needs these strings changed too.
        Prefs.SetString("playerData", good.Replace("\"DateLastReceiptAward\": \"12/18/2026\"", $"\"DateLastReceiptAward\": \"{huge}\"")
            .Replace("\"CaptainName\": \"Captain Marlow\"", $"\"CaptainName\": \"{huge}\""));
        Prefs.Save();
        using var log = Log.Capture();
        Restart();
        Assert.True(log.Contains("Капитан не найден - 9999", LogLevel.Error));
        // The two values hold 40 million characters between them, yet the whole log must stay
        // within 64,000. The lower bound of 1 makes sure something was logged.
        Assert.InRange(log.Messages().Sum(m => m.Length), 1, 64_000);
    }

    /// <summary>A good profile with 4321 coins in both the store and its backup.</summary>
    private void SaveGoodProfileWithBackup()
    {
        var data = Start();
        PlayerData.CoinsLobbyAmount = BackupCoins;
        PlayerData.DiamondsLobbyAmount = 40;
        PlayerData.IsTutorialMissionFinished = true;
        PlayerData.Missions["Mission 1"] = new MissionData("Mission 1", 3, 1, null);
        data.SaveData();
        // The second save moves the first one into the backup, so that both files hold this
        // profile.
        data.SaveData();
    }
}
