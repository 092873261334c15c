/*
 * Banks the takings of a won mission into the profile and tracks which bonus missions are open,
 * both in dictionaries keyed by mission name. AcceptWin caps the run's amounts, pays only what
 * exceeds the stored record, raises that record and then empties the run. The bonus methods use a
 * separate dictionary, so opening a bonus mission leaves the win records alone.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>The profile's missions: the best takings of each won mission, and the bonus missions opened.</summary>
public static class ProfileMissions
{
    /// <summary>Commits a won mission: diamonds, map parts and officers beyond the mission's best, under its caps.</summary>
    public static void AcceptWin(PlayerDataStruct profile, TakingsLayer run, Mission mission)
    {
        var missions = profile.CompletedMissionsData;
        var name = mission.MissionName;
        if (!missions.TryGetValue(name, out var record))
        {
            record = new MissionData(name, 0, 0, null);
            missions[name] = record;
        }
        if (run.Diamonds > mission.maxCountDiamomds)
        {
            Log.Info("Собранных кристаллов больше чем максимум : " + mission);
            run.Diamonds = mission.maxCountDiamomds;
        }
        // Only the gain over the best is paid: with a best of 3, a cap of 4 and 5 collected, the
        // run is cut to 4, 1 crystal is added and the best becomes 4.
        if (record.CollectedDiamonds < run.Diamonds)
        {
            profile.Crystals += run.Diamonds - record.CollectedDiamonds;
            record.CollectedDiamonds = run.Diamonds;
        }
        if (run.MapParts > mission.maxCountMapParts)
        {
            Log.Info("Собранных кусков карт больше чем максимум : " + mission);
            run.MapParts = mission.maxCountMapParts;
        }
        if (record.CollectedMapParts < run.MapParts) record.CollectedMapParts = run.MapParts;
        if (run.Officers.Count > mission.officersAward.Count)
        {
            Log.Info("Полученных офицеров больше чем максимум : " + mission);
            // ConvertAll builds a new list, so the Clear at the end empties that one and not the
            // mission's own award list.
            run.Officers = mission.officersAward.ConvertAll(o => o is null ? o! : BaseGO.CatalogueCopy(o));
        }
        record.CollectedOfficers ??= new List<Officer>();
        if (record.CollectedOfficers.Count < run.Officers.Count)
        {
            foreach (var officer in run.Officers)
            {
                if (officer is null || record.CollectedOfficers.Contains(officer)) continue;
                record.CollectedOfficers.Add(officer);
                profile.Officers.TryAdd(officer.Name, officer);
            }
        }
        missions[name] = record;
        // These diamonds are added in full on each win, outside the cap and the record.
        profile.Crystals += run.Diamonds_UpWindow;
        // Emptying the run keeps a second call with it from paying again.
        run.MapParts = 0;
        run.Diamonds = 0;
        run.Diamonds_UpWindow = 0;
        run.Officers.Clear();
    }

    public static int CollectedMapParts(PlayerDataStruct profile, string missionName) =>
        profile.CompletedMissionsData.TryGetValue(missionName, out var record) ? record.CollectedMapParts : 0;

    public static void OpenBonus(PlayerDataStruct profile, Mission mission) =>
        profile.OpenBonusMissionsData.TryAdd(mission.MissionName, new MissionData(mission.MissionName, 0, 0, new List<Officer>()));

    public static bool IsOpenBonus(PlayerDataStruct profile, Mission mission) => profile.OpenBonusMissionsData.ContainsKey(mission.MissionName);
}
