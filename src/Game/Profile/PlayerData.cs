using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>
/// The one place where the player's progress lives: a static facade over the saved record and the in-memory
/// counters of the mission being played. This file loads and saves the record; behind the facade the fleet
/// (<see cref="ProfileFleet"/>), the crew (<see cref="ProfileCrew"/>), the missions (<see cref="ProfileMissions"/>),
/// the daily reward (<see cref="ProfileDailyReward"/>) and the mission's currencies (<see cref="MissionPurse"/>:
/// the stage being played and the run, below the lobby's saved balance) each keep their own rules.
/// </summary>
public sealed class PlayerData
{
    public const string DataKey = "playerData";
    public const string BuildVersionKey = "buildVersion";
    /// <summary>Where the text of a profile that could not be read is kept.</summary>
    public const string CorruptDataKey = "playerData_corrupt";

    private readonly string _dataKey = DataKey;
    private readonly string _buildVersionKey = BuildVersionKey;

    public static PlayerDataStruct m_PlayerDataStruct = new();

    /// <summary>True while an interrupted mission run is being continued; the root object connects its flag here.</summary>
    public static Func<bool> IsContinue { get; set; } = () => false;

    /// <summary>The application's version text, written under "buildVersion" when a profile is created.</summary>
    public static string ApplicationVersion { get; set; } =
        typeof(PlayerData).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    private static string? s_startCaptainName;

    /// <summary>The currencies of the mission being played, in memory only.</summary>
    public static MissionPurse Purse { get; } = new();

    // ---- the run layer ----
    public static int CoinsRuntimeAmount { get => Purse.Run.Coins; set => Purse.Run.Coins = value; }
    public static int DiamondsRuntimeAmount { get => Purse.Run.Diamonds; set => Purse.Run.Diamonds = value; }
    public static int DiamondsRuntimeAmount_UpWindow { get => Purse.Run.Diamonds_UpWindow; set => Purse.Run.Diamonds_UpWindow = value; }
    public static int MapPartsRuntimeAmount { get => Purse.Run.MapParts; set => Purse.Run.MapParts = value; }
    public static List<Officer> OfficerAwardRuntimeAmount { get => Purse.Run.Officers; set => Purse.Run.Officers = value; }
    public static int runtimeLevelExperience { get => Purse.Run.LevelExperience; set => Purse.Run.LevelExperience = value; }
    public static float runtimeUIexp { get => Purse.Run.UIexp; set => Purse.Run.UIexp = value; }

    // ---- the stage layer ----
    public static int DiamondsStageAmount { get => Purse.Stage.Diamonds; set => Purse.Stage.Diamonds = value; }
    public static int DiamondsStageAmount_UpWindow { get => Purse.Stage.Diamonds_UpWindow; set => Purse.Stage.Diamonds_UpWindow = value; }
    public static int MapPartsStageAmount { get => Purse.Stage.MapParts; set => Purse.Stage.MapParts = value; }
    public static List<Officer> OfficersAwardStageAmount { get => Purse.Stage.Officers; set => Purse.Stage.Officers = value; }
    public static int stageLevelExperience { get => Purse.Stage.LevelExperience; set => Purse.Stage.LevelExperience = value; }
    public static float stageUIexp { get => Purse.Stage.UIexp; set => Purse.Stage.UIexp = value; }
    public static int stageCountLevelUp { get => Purse.CountLevelUp; set => Purse.CountLevelUp = value; }

    /// <summary>
    /// Loads the saved profile, or creates one from the start loadout when none is saved. A profile text that
    /// cannot be read is kept under its own key and the backup store's profile is tried before a new one starts;
    /// a backup is never replaced by a new profile.
    /// </summary>
    public PlayerData(Captain? captain, List<Officer>? officers, int coins, int diamonds, List<Perk>? captainPerks, SceneObject? initialShip, bool test = false)
    {
        s_startCaptainName = captain?.Name;
        string? text = Prefs.HasKey(_dataKey) ? Prefs.GetString(_dataKey) : null;
        if (text is not null)
        {
            if (TryLoad(text, $"under \"{_dataKey}\"", out var error)) return;
            var key = KeepAside(text);
            // The store on disk now holds a worse profile than its backup may: it must not become the backup.
            Prefs.KeepBackupOnNextSave();
            Log.Error($"Profile under \"{_dataKey}\" cannot be read ({error}); its text is kept under \"{key}\"");
        }
        if (Prefs.TryGetBackupString(_dataKey, out var backup) && backup != text)
        {
            Prefs.KeepBackupOnNextSave();
            if (TryLoad(backup, $"in the backup \"{Prefs.BackupPath}\"", out var backupError))
            {
                Log.Warning($"Profile read from the backup \"{Prefs.BackupPath}\"");
                Prefs.SetString(_dataKey, backup);
                return;
            }
            Log.Error($"Profile in the backup \"{Prefs.BackupPath}\" cannot be read either ({backupError}); its text is kept under \"{KeepAside(backup)}\" and a new profile is started");
        }
        else if (text is not null)
        {
            Log.Error("No readable profile in the backup; a new profile is started");
        }
        // A profile filled from defaults in place of one that was there never becomes the backup in this session.
        if (text is not null || Prefs.HasBackup) Prefs.KeepBackupThisSession();
        CreateData(captain, officers, coins, diamonds, captainPerks, initialShip, test);
    }

    /// <summary>Loads a text; values it had to replace are logged with their paths, and then the text as it was is kept aside.</summary>
    private bool TryLoad(string text, string where, out string error)
    {
        IReadOnlyList<string> problems;
        try
        {
            problems = LoadText(text);
        }
        catch (ProfileFormatException ex)
        {
            error = ex.Message;
            return false;
        }
        error = "";
        if (problems.Count == 0) return true;
        // The text as read was not whole: the backup may be the better copy, so no save of this session replaces it.
        Prefs.KeepBackupThisSession();
        foreach (var p in problems) Log.Warning($"Profile {where}: {p}");
        Log.Warning($"Profile {where}: {problems.Count} value(s) replaced; the text as it was is kept under \"{KeepAside(text)}\"");
        return true;
    }

    private static string KeepAside(string text)
    {
        var key = FreeBackupKey();
        Prefs.SetString(key, text);
        return key;
    }

    public PlayerData(StartLoadout loadout, bool test = false)
        : this(loadout.Captain, loadout.Officers, loadout.Coins, loadout.Diamonds, loadout.CaptainPerks, loadout.InitialShip, test) { }

    /// <summary>Parses the text into a new record and prepares it; a text that is not a profile throws and changes nothing.</summary>
    public void LoadData(string json) => LoadText(json);

    /// <summary>LoadData that also gives what had to be replaced or clamped, each with its JSON path.</summary>
    private static IReadOnlyList<string> LoadText(string json)
    {
        var record = ProfileJson.Read(json, out var problems);
        m_PlayerDataStruct = record;
        record.LoadPrepare(s_startCaptainName);
        var all = problems.Concat(ProfileLimits.ClampToTemplates(record)).Concat(ProfileLimits.ClampToPriceTables(record)).ToList();
        return all;
    }

    /// <summary>
    /// Brings upgrade levels above the price tables down to the highest level they list; the tables are read after
    /// the profile at start-up, so the root object calls this once they are in.
    /// </summary>
    public static void ClampToPriceTables()
    {
        foreach (var p in ProfileLimits.ClampToPriceTables(m_PlayerDataStruct)) Log.Warning("Profile: " + p);
    }

    public void CreateData(Captain? captain, List<Officer>? officers, int coins, int diamonds, List<Perk>? captainPerks, SceneObject? initialShip, bool test = false)
    {
        Prefs.SetString(_buildVersionKey, ApplicationVersion);
        var record = new PlayerDataStruct();
        m_PlayerDataStruct = record;
        record.InitPrepare(captain, officers, coins, diamonds, captainPerks, initialShip);
        SaveData(test);
    }

    public void SaveData(bool test = false)
    {
        PutInStore();
        Prefs.Save();
    }

    /// <summary>Writes the profile as <see cref="SaveData"/> does, the disk's part on the store's writer thread (a save in play).</summary>
    public void SaveDataInBackground()
    {
        PutInStore();
        Prefs.SaveInBackground();
    }

    private void PutInStore()
    {
        m_PlayerDataStruct.SavePrepare();
        Prefs.SetString(_dataKey, ProfileJson.Write(m_PlayerDataStruct));
    }

    /// <summary>The profile text as the next save would write it.</summary>
    public static string ToJson()
    {
        m_PlayerDataStruct.SavePrepare();
        return ProfileJson.Write(m_PlayerDataStruct);
    }

    private static string FreeBackupKey()
    {
        if (!Prefs.HasKey(CorruptDataKey)) return CorruptDataKey;
        for (int i = 1; ; i++)
        {
            var key = $"{CorruptDataKey}_{i}";
            if (!Prefs.HasKey(key)) return key;
        }
    }

    // ---- record-backed accessors ----

    public static int CoinsLobbyAmount
    {
        get => m_PlayerDataStruct.Coins;
        set => m_PlayerDataStruct.Coins = value;
    }

    public static int DiamondsLobbyAmount
    {
        get => m_PlayerDataStruct.Crystals;
        set => m_PlayerDataStruct.Crystals = value;
    }

    public static bool m_Sound
    {
        get => m_PlayerDataStruct.Sound;
        set => m_PlayerDataStruct.Sound = value;
    }

    public static bool IsTutorialMissionFinished
    {
        get => m_PlayerDataStruct.IsTutorialFinished;
        set => m_PlayerDataStruct.IsTutorialFinished = value;
    }

    public static bool IsFirstMissionFinished
    {
        get => m_PlayerDataStruct.IsFirstFinished;
        set => m_PlayerDataStruct.IsFirstFinished = value;
    }

    public static bool NeedHelpingHand
    {
        get => m_PlayerDataStruct.NeedHelpingHand;
        set => m_PlayerDataStruct.NeedHelpingHand = value;
    }

    public static DateTime LastTimeOfAdsCoins
    {
        get => ProfileDates.FromNumber(m_PlayerDataStruct.LastTimeOfAdsCoins);
        set => m_PlayerDataStruct.LastTimeOfAdsCoins = ProfileDates.ToNumber(AsLocal(value));
    }

    public static DateTime LastTimeChangingDailyOffer
    {
        get => ProfileDates.FromNumber(m_PlayerDataStruct.LastTimeChangingDailyOffer);
        set => m_PlayerDataStruct.LastTimeChangingDailyOffer = ProfileDates.ToNumber(AsLocal(value));
    }

    public static int IndexOfDailyOffer
    {
        get => m_PlayerDataStruct.IndexOfDayOffer;
        set => m_PlayerDataStruct.IndexOfDayOffer = value;
    }

    public static DateTime m_DateLastReceiptAward
    {
        get => ProfileDates.ParseShortDate(m_PlayerDataStruct.DateLastReceiptAward);
        set => m_PlayerDataStruct.DateLastReceiptAward = ProfileDates.ToShortDateText(value);
    }

    public static int m_IndexLastAward
    {
        get => m_PlayerDataStruct.IndexLastAward;
        set => m_PlayerDataStruct.IndexLastAward = value;
    }

    public static RuntimeMissionData RuntimeMissionData
    {
        get => m_PlayerDataStruct.RuntimeMissionData;
        set => m_PlayerDataStruct.RuntimeMissionData = value ?? new RuntimeMissionData();
    }

    public static Captain? m_Captain => m_PlayerDataStruct.Captain;

    public static OrderedDictionary<string, Officer> m_Officers => m_PlayerDataStruct.Officers;

    public static List<string> m_PlayerCrew => m_PlayerDataStruct.PlayerCrew;

    public static OrderedDictionary<string, ShipData> m_Ships => m_PlayerDataStruct.Ships;

    public static OrderedDictionary<string, MissionData> Missions => m_PlayerDataStruct.CompletedMissionsData;

    public static OrderedDictionary<string, MissionData> m_OpenBonusMissions => m_PlayerDataStruct.OpenBonusMissionsData;

    /// <summary>True when the officer object is one of the profile's owned officers.</summary>
    public static bool OwnsOfficerObject(Officer officer) =>
        m_Officers.TryGetValue(officer.Name, out var owned) && ReferenceEquals(owned, officer);

    private static DateTime AsLocal(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t.ToLocalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(t, DateTimeKind.Local),
        _ => t,
    };

    // ---- currencies and experience ----

    /// <summary>Coins picked up in the stage; every rise is also experience, with at most one level-up per rise.</summary>
    public static int CoinsStageAmount { get => Purse.StageCoins; set => Purse.StageCoins = value; }

    /// <summary>The experience needed to leave the current in-mission level (0 without a table).</summary>
    public static float CurrentMaxExperience() => Purse.CurrentMaxExperience();

    /// <summary>Stage exit: the stage layer moves into the run layer; the in-mission level carries on.</summary>
    public static void AcceptStageReward() => Purse.BankStage();

    /// <summary>The run's coins go to the lobby.</summary>
    public static void AcceptCoinsMissionReward() => Purse.BankRunCoins(m_PlayerDataStruct);

    public static void ClearMissionReward() => Purse.Clear();

    public static bool BuyViaCoins(int cost) => MissionPurse.Spend(ref m_PlayerDataStruct.Coins, cost, "coins");

    public static bool BuyViaCrystals(int cost) => MissionPurse.Spend(ref m_PlayerDataStruct.Crystals, cost, "crystals");

    // ---- missions ----

    /// <summary>Commits a won mission: diamonds, map parts and officers beyond the mission's best, under its caps.</summary>
    public static void AcceptWinMissionReward(Mission mission) => ProfileMissions.AcceptWin(m_PlayerDataStruct, Purse.Run, mission);

    public static int GetCountCollectedMapParts(string missionName) => ProfileMissions.CollectedMapParts(m_PlayerDataStruct, missionName);

    public static void AddOpenBonusMissions(Mission mission) => ProfileMissions.OpenBonus(m_PlayerDataStruct, mission);

    public static bool IsOpenBonusMission(Mission mission) => ProfileMissions.IsOpenBonus(m_PlayerDataStruct, mission);

    // ---- daily reward ----

    /// <summary>The daily reward due now: the first at once, each later one from the calendar day after the last was taken.</summary>
    public static DailyReward? NowDayliReward() => ProfileDailyReward.Due(m_PlayerDataStruct);

    /// <summary>Takes the next reward of the table; the caller saves.</summary>
    public static void AcceptDailyReward() => ProfileDailyReward.Accept(m_PlayerDataStruct);

    // ---- crew ----

    /// <summary>Makes the named officer, or the player's captain, captain of a ship.</summary>
    public static void SetOfficerAsCaptain(string name, string shipId) => ProfileCrew.SetOfficerAsCaptain(m_PlayerDataStruct, name, shipId);

    /// <summary>Every fleet ship captained by that name loses its captain.</summary>
    public static void RemoveCaptainFromShip(string name) => ProfileCrew.RemoveCaptainFromShips(m_PlayerDataStruct, name);

    /// <summary>The main ship loses its captain.</summary>
    public static void RemoveCaptainFromShip() => ProfileCrew.RemoveCaptainFromMainShip(m_PlayerDataStruct);

    /// <summary>Puts an owned officer into the crew of the player's ship (never twice), releasing any ship it commands.</summary>
    public static void SetOfficerInCrew(string name) => ProfileCrew.SetOfficerInCrew(m_PlayerDataStruct, name);

    public static void RemoveOfficerFromCrew(string name) => ProfileCrew.RemoveOfficerFromCrew(m_PlayerDataStruct, name);

    public static List<Officer> GetOfficersOnShips() => ProfileCrew.OfficersOnShips(m_PlayerDataStruct);

    public static List<Officer> GetIdleOfficers() => ProfileCrew.IdleOfficers(m_PlayerDataStruct);

    /// <summary>The owned officers named in the crew, in crew order; a name that is not owned is logged and skipped.</summary>
    public static List<Officer> GetOfficersInCrew() => ProfileCrew.OfficersInCrew(m_PlayerDataStruct);

    /// <summary>Healing after a mission: the captain to full, living crew and ship captains to full, fallen ones stay at 0.</summary>
    public void PostBattleHPRepair() => ProfileCrew.PostBattleHPRepair(m_PlayerDataStruct);

    // ---- fleet ----

    /// <summary>The id of the first fleet ship, in fleet order, captained by the player's captain; empty when there is none.</summary>
    public static string MainShip => ProfileFleet.MainShip(m_PlayerDataStruct);

    /// <summary>
    /// Builds the fleet objects of a mission: on a resumed run every ship of the snapshot, else every fleet ship with
    /// a captain. The player ship is the last one made that the player's captain commands.
    /// </summary>
    public static List<SceneObject> InstantiateActiveShips(out SceneObject? playerShip, out Dictionary<SceneObject, ShipData> shipMap, bool isResumption) =>
        ProfileFleet.InstantiateActiveShips(m_PlayerDataStruct, out playerShip, out shipMap, isResumption);

    /// <summary>Equips a created ship from its record: the player's ship gets the player's crew and controls, an ally its officer.</summary>
    public static SceneObject InitializeShip(SceneObject ship, ShipData data, List<Officer>? officers, bool isResumption) =>
        ProfileFleet.InitializeShip(m_PlayerDataStruct, ship, data, officers, isResumption);

    /// <summary>The developer harness's own profile store: a file apart from the player's, never the player's store.</summary>
    public const string TestDataFile = "dataPlayerTest.json";

    public static string TestDataFolder => Path.Combine(AppPaths.DataDir, "Resources", "data");

    /// <summary>Deletes the test harness's profile file (and its backup) under the data folder, when it exists.</summary>
    public static void ClearTestData()
    {
        var path = Path.Combine(TestDataFolder, TestDataFile);
        foreach (var file in new[] { path, path + ".bak" })
        {
            try
            {
                if (File.Exists(file)) File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not delete \"{file}\": {ex.Message}");
            }
        }
    }
}
