using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>A saved perk: its catalogue name.</summary>
public sealed class PerkData
{
    public string PerkName = "";

    public PerkData() { }

    public PerkData(string perkName) => PerkName = perkName ?? "";

    internal static List<PerkData> Of(IEnumerable<Perk> perks) => perks.Where(p => p is not null).Select(p => new PerkData(p.Name)).ToList();

    /// <summary>The catalogue perks of the saved names; a missing name is logged and skipped.</summary>
    internal static List<Perk> Resolve(List<PerkData> saved, string missingPrefix)
    {
        var list = new List<Perk>();
        foreach (var pd in saved)
        {
            if (BaseGO.m_Perks.TryGetValue(pd.PerkName ?? "", out var perk)) list.Add(perk);
            else Log.Error(missingPrefix + ",  перк - " + pd.PerkName);
        }
        return list;
    }
}

/// <summary>The player's captain, saved by name with skills, health and perks.</summary>
public sealed class CaptainData
{
    public string CaptainName = "";
    public SkillInfo Skills;
    public float CurrentHP;
    public List<PerkData> CaptainPerkDataList = new();
    public List<PerkData> PerkDataList = new();
    public List<string> PurchasedPerks = new();

    /// <summary>Writes the saved values into the catalogue captain of the name; none when the catalogue lacks it.</summary>
    public Captain? LoadPrepare()
    {
        if (!BaseGO.m_Captains.TryGetValue(CaptainName, out var captain))
        {
            Log.Error("Капитан не найден - " + CaptainName);
            return null;
        }
        captain.SetSkills(Skills);
        captain.captainPerks = PerkData.Resolve(CaptainPerkDataList, "Перк не найден, капитан - " + captain.Name);
        captain.perks = PerkData.Resolve(PerkDataList, "Перк не найден, капитан - " + captain.Name);
        captain.purchasedPerks = new List<string>(PurchasedPerks);
        captain.SetCurrentHP(CurrentHP);
        return captain;
    }

    public void SavePrepare(Captain captain)
    {
        CaptainName = captain.Name;
        Skills = captain.skills;
        CaptainPerkDataList = PerkData.Of(captain.captainPerks);
        PerkDataList = PerkData.Of(captain.perks);
        PurchasedPerks = new List<string>(captain.purchasedPerks);
        CurrentHP = captain.currentHP;
    }
}

/// <summary>One owned officer, saved by name with level, health, captured flag and perks.</summary>
public sealed class OfficerData
{
    public string OfficerName = "";
    public int Level;
    public float CurrentHP;
    public bool IsCapture;
    public List<PerkData> PerkDataList = new();

    public Officer? LoadPrepare()
    {
        if (!BaseGO.m_Officers.TryGetValue(OfficerName, out var officer))
        {
            Log.Error("Офицер не найден - " + OfficerName);
            return null;
        }
        officer.isCapture = IsCapture;
        officer.officerLevel = Level;
        officer.perks = PerkData.Resolve(PerkDataList, "Перк не найден, офицер - " + officer.Name);
        officer.SetCurrentHP(CurrentHP);
        return officer;
    }

    public void SavePrepare(Officer officer)
    {
        OfficerName = officer.Name;
        Level = officer.officerLevel;
        IsCapture = officer.isCapture;
        PerkDataList = PerkData.Of(officer.perks);
        CurrentHP = officer.currentHP;
    }
}

/// <summary>The best amounts a completed mission has paid out; two records are equal when their names are.</summary>
public sealed class MissionData : IEquatable<MissionData>
{
    public string MissionName = "";
    public int CollectedDiamonds;
    public int CollectedMapParts;
    public List<Officer> CollectedOfficers = new();

    public MissionData() { }

    public MissionData(string missionName, int collectedDiamonds, int collectedMapParts, List<Officer>? collectedOfficers)
    {
        MissionName = missionName ?? "";
        CollectedDiamonds = collectedDiamonds;
        CollectedMapParts = collectedMapParts;
        CollectedOfficers = collectedOfficers is null ? new List<Officer>() : new List<Officer>(collectedOfficers);
    }

    public bool Equals(MissionData? other) => other is not null && string.Equals(MissionName, other.MissionName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is MissionData m && Equals(m);

    public override int GetHashCode() => string.IsNullOrEmpty(MissionName) ? 0 : MissionName.GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(MissionData? a, MissionData? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(MissionData? a, MissionData? b) => !(a == b);
}

/// <summary>The resume snapshot of an unfinished mission.</summary>
public sealed class RuntimeMissionData
{
    public string MissionName = "";
    public int LastCompletedLevel;
    public int LevelExperience;
    public float UiLevel;
    public int CoinsAmount;
    public int GemsAmount;
    public int GemsAmount_UpWindow;
    public int MapPartsAmount;
    public List<Officer> OfficersAwardAmount = new();
    public bool IsResurrectActivated;
    public List<ShipData> Ships = new();
    public bool IsCurrentlyActive;

    /// <summary>
    /// Empties what the run banked. An inactive snapshot is never resumed, and its amounts were either
    /// committed already or belong to a run that cannot continue; keeping them would pay them again after a restart.
    /// </summary>
    public void ClearRunAmounts()
    {
        LevelExperience = 0;
        UiLevel = 0f;
        CoinsAmount = 0;
        GemsAmount = 0;
        GemsAmount_UpWindow = 0;
        MapPartsAmount = 0;
        OfficersAwardAmount = new List<Officer>();
        IsResurrectActivated = false;
        Ships = new List<ShipData>();
    }
}
