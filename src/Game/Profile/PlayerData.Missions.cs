/*
 * Settles a won mission against the profile and keeps the list of opened bonus missions. The run
 * counters are first cut to the mission's caps, then compared with the best result stored under
 * the mission's name, and only the excess is paid out. The counters are reset last, because each
 * earlier step reads them. Changes stay in memory; nothing here writes the store.
 */
using Broadside.Engine;

namespace Broadside.Game;

public sealed partial class PlayerData
{
    /// <summary>Commits a won mission: diamonds, map parts and officers beyond the mission's best, under its caps.</summary>
    public static void AcceptWinMissionReward(Mission mission)
    {
        var name = mission.MissionName;
        if (!Missions.TryGetValue(name, out var record))
        {
            record = new MissionData(name, 0, 0, null);
            Missions[name] = record;
        }
        if (DiamondsRuntimeAmount > mission.maxCountDiamomds)
        {
            Log.Info("Собранных кристаллов больше чем максимум : " + mission);
            DiamondsRuntimeAmount = mission.maxCountDiamomds;
        }
        // Pays only the improvement on the best result: with a cap of 5, 3 recorded and 7
        // collected, the run counts as 5, adds 2 crystals and records 5; a later run of 4 adds
        // none.
        if (record.CollectedDiamonds < DiamondsRuntimeAmount)
        {
            m_PlayerDataStruct.Crystals += DiamondsRuntimeAmount - record.CollectedDiamonds;
            record.CollectedDiamonds = DiamondsRuntimeAmount;
        }
        if (MapPartsRuntimeAmount > mission.maxCountMapParts)
        {
            Log.Info("Собранных кусков карт больше чем максимум : " + mission);
            MapPartsRuntimeAmount = mission.maxCountMapParts;
        }
        if (record.CollectedMapParts < MapPartsRuntimeAmount) record.CollectedMapParts = MapPartsRuntimeAmount;
        if (OfficerAwardRuntimeAmount.Count > mission.officersAward.Count)
        {
            Log.Info("Полученных офицеров больше чем максимум : " + mission);
            // ConvertAll builds a new list, so the Clear at the end does not empty the mission's
            // own award list.
            OfficerAwardRuntimeAmount = mission.officersAward.ConvertAll(o => o is null ? o! : BaseGO.CatalogueCopy(o));
        }
        record.CollectedOfficers ??= new List<Officer>();
        if (record.CollectedOfficers.Count < OfficerAwardRuntimeAmount.Count)
        {
            foreach (var officer in OfficerAwardRuntimeAmount)
            {
                if (officer is null || record.CollectedOfficers.Contains(officer)) continue;
                record.CollectedOfficers.Add(officer);
                // An officer already owned under this name keeps its existing object.
                m_Officers.TryAdd(officer.Name, officer);
            }
        }
        Missions[name] = record;
        // Added in full, outside the cap and the recorded best, so each win pays it again.
        m_PlayerDataStruct.Crystals += DiamondsRuntimeAmount_UpWindow;
        MapPartsRuntimeAmount = 0;
        DiamondsRuntimeAmount = 0;
        DiamondsRuntimeAmount_UpWindow = 0;
        OfficerAwardRuntimeAmount.Clear();
    }

    public static int GetCountCollectedMapParts(string missionName) =>
        Missions.TryGetValue(missionName, out var record) ? record.CollectedMapParts : 0;

    public static void AddOpenBonusMissions(Mission mission) =>
        m_OpenBonusMissions.TryAdd(mission.MissionName, new MissionData(mission.MissionName, 0, 0, new List<Officer>()));

    public static bool IsOpenBonusMission(Mission mission) => m_OpenBonusMissions.ContainsKey(mission.MissionName);
}
