/*
 * Keeps the player's profile in two forms: plain lists for saving, and live objects in name-keyed
 * maps for play. InitPrepare fills the lists of a new profile from the start loadout and ends in
 * LoadPrepare, which turns the lists into the captain, the officers, the ships and the mission
 * maps and hands the run amounts to the static PlayerData. SavePrepare goes the other way and must
 * run before the profile is written, or entries added to or removed from the maps are missing from
 * the lists. PlayerCrew and RuntimeMissionData have no map and are used directly.
 */
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>
/// The whole saved profile. The saved lists are what the JSON holds; the maps are what the game reads and changes,
/// rebuilt from the lists at load and written back into them at save.
/// </summary>
public sealed class PlayerDataStruct
{
    public bool Sound;
    public int Coins;
    public int Crystals;
    public int MapParts;
    public List<Officer> OfficersAward = new();
    public long LastTimeOfAdsCoins;
    public long LastTimeChangingDailyOffer;
    public int IndexOfDayOffer;
    /// <summary>
    /// Short date text from which ProfileDailyReward.Due counts 24 hours once a reward has been
    /// taken. Empty text makes LoadPrepare stamp the current day and restart the rewards.
    /// </summary>
    public string DateLastReceiptAward = "";
    /// <summary>
    /// Index in BaseGO.m_DailyRewards of the last reward taken. At -1 none was taken: Due skips the
    /// 24-hour wait and offers index -1 + 1 = 0.
    /// </summary>
    public int IndexLastAward;
    public CaptainData CaptainData = new();
    public List<OfficerData> OfficerDataList = new();
    /// <summary>
    /// Officer names in crew order. Each must be a key of Officers; LoadPrepare removes those that
    /// are not.
    /// </summary>
    public List<string> PlayerCrew = new();
    public List<ShipData> ShipDataList = new();
    public List<MissionData> CompletedMissions = new();
    public List<MissionData> OpenBonusMissions = new();
    public RuntimeMissionData RuntimeMissionData = new();
    public bool IsTutorialFinished;
    public bool IsFirstFinished;
    public bool NeedHelpingHand;

    /// <summary>
    /// Null when the saved captain could not be resolved; SavePrepare then leaves CaptainData
    /// untouched.
    /// </summary>
    public Captain? Captain;
    public OrderedDictionary<string, Officer> Officers = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by ShipId. After a load the values are the same objects as in ShipDataList, so a
    /// changed ship shows in both, but an added or removed one reaches the list only through
    /// SavePrepare.
    /// </summary>
    public OrderedDictionary<string, ShipData> Ships = new(StringComparer.Ordinal);
    public OrderedDictionary<string, MissionData> CompletedMissionsData = new(StringComparer.Ordinal);
    public OrderedDictionary<string, MissionData> OpenBonusMissionsData = new(StringComparer.Ordinal);

    /// <summary>Fills a new profile from the start loadout, then prepares it as after a load.</summary>
    public void InitPrepare(Captain? captain, IEnumerable<Officer>? officers, int coins, int diamonds, IEnumerable<Perk>? captainPerks, SceneObject? initialShip)
    {
        var now = ProfileDates.Now();
        // A new player hears the game: the sound is switched off only from the pause window.
        Sound = true;
        Coins = coins;
        Crystals = diamonds;
        MapParts = 0;
        OfficersAward = new List<Officer>();
        DateLastReceiptAward = ProfileDates.ToShortDateText(now);
        IndexLastAward = -1;

        var loadoutPerks = (captainPerks ?? Enumerable.Empty<Perk>()).Where(p => p is not null).ToList();
        // Only the name of the loadout captain counts; the object used from here on is the
        // catalogue's.
        var catalogueCaptain = captain is not null && BaseGO.m_Captains.TryGetValue(captain.Name, out var found) ? found : null;
        if (catalogueCaptain is null)
        {
            // Without the loadout captain the profile would have no main ship; the first catalogue captain stands in.
            catalogueCaptain = BaseGO.m_Captains.Count > 0 ? BaseGO.m_Captains.GetAt(0).Value : null;
            Log.Error($"Profile: the start captain \"{captain?.Name}\" is not in the catalogue; "
                + (catalogueCaptain is null ? "the catalogue has no captain" : $"\"{catalogueCaptain.Name}\" is used"));
        }
        // With an empty catalogue the loadout name is still kept, so CaptainData and the first
        // ship agree on one name.
        var captainName = catalogueCaptain?.Name ?? captain?.Name ?? "";
        CaptainData = new CaptainData
        {
            CaptainName = captainName,
            Skills = default,
            CurrentHP = 0f,
            PurchasedPerks = loadoutPerks.Select(p => p.Name).ToList(),
            CaptainPerkDataList = PerkData.Of(loadoutPerks),
            PerkDataList = new List<PerkData>(),
        };
        if (catalogueCaptain is not null)
        {
            // The captain's own perks follow the loadout perks in both lists, so they too count as
            // purchased from the start.
            foreach (var p in catalogueCaptain.captainPerks.Where(p => p is not null))
            {
                CaptainData.CaptainPerkDataList.Add(new PerkData(p.Name));
                CaptainData.PurchasedPerks.Add(p.Name);
            }
        }

        OfficerDataList = new List<OfficerData>();
        foreach (var o in officers ?? Enumerable.Empty<Officer>())
        {
            if (o is null) continue;
            OfficerDataList.Add(new OfficerData { OfficerName = o.Name, CurrentHP = o.maxHP, IsCapture = o.isCapture });
        }

        PlayerCrew = new List<string>();
        ShipDataList = new List<ShipData>();
        if (initialShip is not null)
        {
            var ship = new ShipData();
            ship.InitByGO(initialShip);
            // Ships refer to their captain by name; this must equal CaptainData.CaptainName for
            // the ship to count as the player's own.
            ship.ShipCaptain = captainName;
            ShipDataList.Add(ship);
        }
        else
        {
            Log.Error("Profile: the start loadout names no initial ship; the fleet starts empty");
        }
        NeedHelpingHand = true;
        var day = now.Date;
        // From 22:00 on, the stamp is the coming midnight instead of the past one: 21:59 still
        // gives today, 22:00 gives tomorrow. SpecifyKind only labels the value as local time and
        // shifts nothing.
        if (now.Hour > 21) day = day.AddDays(1);
        LastTimeChangingDailyOffer = ProfileDates.ToNumber(DateTime.SpecifyKind(day, DateTimeKind.Local));
        CompletedMissions = new List<MissionData>();
        OpenBonusMissions = new List<MissionData>();
        RuntimeMissionData = new RuntimeMissionData();
        // Runs last because it builds the maps from the lists filled above. No fallback is passed,
        // as the captain was already matched against the catalogue.
        LoadPrepare(null);
    }

    /// <summary>Resolves names to catalogue objects, rebuilds the maps and restores the run layer.</summary>
    /// <param name="fallbackCaptain">The start captain, taken when the saved captain is no longer in the catalogue.</param>
    public void LoadPrepare(string? fallbackCaptain)
    {
        Captain = CaptainData.LoadPrepare();
        // The fallback must differ from the saved name, which has just failed, and must exist in
        // the catalogue; otherwise Captain stays null.
        if (Captain is null && !string.IsNullOrEmpty(fallbackCaptain) && fallbackCaptain != CaptainData.CaptainName
            && BaseGO.m_Captains.ContainsKey(fallbackCaptain))
        {
            // Keep the player's main ship and progress: the saved values go to the start captain instead.
            var lost = CaptainData.CaptainName;
            Log.Error($"Profile: the captain \"{lost}\" is gone from the catalogue; the start captain \"{fallbackCaptain}\" takes over");
            CaptainData.CaptainName = fallbackCaptain;
            Captain = CaptainData.LoadPrepare();
            // Ships hold the captain's name, not the object, so the fleet and the ships of the
            // saved run are both renamed; a ship left with the lost name would have a captain
            // nobody owns.
            foreach (var ship in ShipDataList) if (ship.ShipCaptain == lost) ship.ShipCaptain = fallbackCaptain;
            foreach (var ship in RuntimeMissionData.Ships) if (ship.ShipCaptain == lost) ship.ShipCaptain = fallbackCaptain;
        }

        Officers = new OrderedDictionary<string, Officer>(StringComparer.Ordinal);
        foreach (var od in OfficerDataList)
        {
            var officer = od.LoadPrepare();
            // An entry that resolves to null stays out of the map, and the next SavePrepare then
            // leaves it out of the list too. For a repeated name the later entry wins.
            if (officer is not null) Officers[officer.Name] = officer;
        }
        // A crew name without an owned officer would break every later crew lookup.
        for (int i = PlayerCrew.Count - 1; i >= 0; i--)
        {
            if (Officers.ContainsKey(PlayerCrew[i])) continue;
            Log.Error($"Profile: the crew officer \"{PlayerCrew[i]}\" is not owned; removed from the crew");
            // The loop runs backwards so that a removal does not shift the names still to be
            // checked.
            PlayerCrew.RemoveAt(i);
        }

        Ships = new OrderedDictionary<string, ShipData>(StringComparer.Ordinal);
        foreach (var s in ShipDataList) Ships[s.ShipId] = s;
        CompletedMissionsData = new OrderedDictionary<string, MissionData>(StringComparer.Ordinal);
        foreach (var m in CompletedMissions) CompletedMissionsData[m.MissionName] = m;
        OpenBonusMissionsData = new OrderedDictionary<string, MissionData>(StringComparer.Ordinal);
        foreach (var m in OpenBonusMissions) OpenBonusMissionsData[m.MissionName] = m;

        var snap = RuntimeMissionData;
        // The runtime and stage counters both start from the snapshot, so they are equal right
        // after a load.
        PlayerData.runtimeLevelExperience = PlayerData.stageLevelExperience = snap.LevelExperience;
        PlayerData.runtimeUIexp = PlayerData.stageUIexp = snap.UiLevel;
        PlayerData.MapPartsRuntimeAmount = snap.MapPartsAmount;
        // A copy, so that officers won later in the run do not change the snapshot's own list.
        PlayerData.OfficerAwardRuntimeAmount = new List<Officer>(snap.OfficersAwardAmount);
        PlayerData.DiamondsRuntimeAmount = snap.GemsAmount;
        PlayerData.CoinsRuntimeAmount = snap.CoinsAmount;
        PlayerData.DiamondsRuntimeAmount_UpWindow = snap.GemsAmount_UpWindow;
        // The resurrect flag belongs to one run and must not carry over into the next.
        if (!snap.IsCurrentlyActive) snap.IsResurrectActivated = false;

        if (string.IsNullOrEmpty(DateLastReceiptAward))
        {
            DateLastReceiptAward = ProfileDates.ToShortDateText(ProfileDates.Now());
            IndexLastAward = -1;
        }
    }

    /// <summary>Rebuilds the saved lists from the live captain, officers and maps.</summary>
    public void SavePrepare()
    {
        if (Captain is not null) CaptainData.SavePrepare(Captain);
        // Built anew from the map, so an officer removed from Officers also leaves the save.
        OfficerDataList = new List<OfficerData>();
        foreach (var (_, officer) in Officers)
        {
            var od = new OfficerData();
            od.SavePrepare(officer);
            OfficerDataList.Add(od);
        }
        ShipDataList = Ships.Values.ToList();
        CompletedMissions = CompletedMissionsData.Values.ToList();
        OpenBonusMissions = OpenBonusMissionsData.Values.ToList();
        // A run in progress keeps its amounts, because the next LoadPrepare restores PlayerData
        // from them.
        if (!RuntimeMissionData.IsCurrentlyActive) RuntimeMissionData.ClearRunAmounts();
    }
}
