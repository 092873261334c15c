using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>
/// The profile's people: the player's captain, the owned officers, the crew of the player's ship and who captains
/// which fleet ship, with the healing after a mission.
/// </summary>
public static class ProfileCrew
{
    public static string CaptainName(PlayerDataStruct profile) => profile.Captain?.Name ?? profile.CaptainData.CaptainName;

    /// <summary>Makes the named officer, or the player's captain, captain of a ship.</summary>
    public static void SetOfficerAsCaptain(PlayerDataStruct profile, string name, string shipId)
    {
        bool isCaptain = name == CaptainName(profile);
        if (!isCaptain && !profile.Officers.ContainsKey(name))
        {
            Log.Error("Неизвестный оффицер - " + name);
            return;
        }
        // The ship is checked for the captain too: an unknown id must not crash the garage.
        if (!profile.Ships.TryGetValue(shipId, out var ship))
        {
            Log.Error("Неизвестный корабль - " + shipId);
            return;
        }
        if (!isCaptain)
        {
            profile.PlayerCrew.Remove(name);
            RemoveCaptainFromShips(profile, name);
        }
        ship.ShipCaptain = name;
    }

    /// <summary>Every fleet ship captained by that name loses its captain.</summary>
    public static void RemoveCaptainFromShips(PlayerDataStruct profile, string name)
    {
        foreach (var ship in profile.Ships.Values) if (ship.ShipCaptain == name) ship.ShipCaptain = "";
    }

    /// <summary>The main ship loses its captain.</summary>
    public static void RemoveCaptainFromMainShip(PlayerDataStruct profile)
    {
        var id = ProfileFleet.MainShip(profile);
        if (!profile.Ships.TryGetValue(id, out var ship))
        {
            Log.Error("Неизвестный корабль - " + id);
            return;
        }
        ship.ShipCaptain = "";
    }

    /// <summary>Puts an owned officer into the crew of the player's ship (never twice), releasing any ship it commands.</summary>
    public static void SetOfficerInCrew(PlayerDataStruct profile, string name)
    {
        if (!profile.Officers.ContainsKey(name))
        {
            Log.Error("Неизвестный оффицер - " + name);
            return;
        }
        RemoveCaptainFromShips(profile, name);
        if (!profile.PlayerCrew.Contains(name)) profile.PlayerCrew.Add(name);
    }

    public static void RemoveOfficerFromCrew(PlayerDataStruct profile, string name)
    {
        if (!profile.Officers.ContainsKey(name))
        {
            Log.Error("Неизвестный оффицер - " + name);
            return;
        }
        profile.PlayerCrew.Remove(name);
    }

    public static List<Officer> OfficersOnShips(PlayerDataStruct profile)
    {
        var captains = profile.Ships.Values.Select(s => s.ShipCaptain).ToHashSet(StringComparer.Ordinal);
        return profile.Officers.Values.Where(o => captains.Contains(o.Name)).ToList();
    }

    public static List<Officer> IdleOfficers(PlayerDataStruct profile)
    {
        var captains = profile.Ships.Values.Select(s => s.ShipCaptain).ToHashSet(StringComparer.Ordinal);
        return profile.Officers.Values.Where(o => !captains.Contains(o.Name)).ToList();
    }

    /// <summary>The owned officers named in the crew, in crew order; a name that is not owned is logged and skipped.</summary>
    public static List<Officer> OfficersInCrew(PlayerDataStruct profile)
    {
        var list = new List<Officer>();
        foreach (var name in profile.PlayerCrew)
        {
            if (profile.Officers.TryGetValue(name, out var officer)) list.Add(officer);
            else Log.Error("Неизвестный оффицер - " + name);
        }
        return list;
    }

    /// <summary>Healing after a mission: the captain to full, living crew and ship captains to full, fallen ones stay at 0.</summary>
    public static void PostBattleHPRepair(PlayerDataStruct profile)
    {
        profile.Captain?.FullHeal();
        foreach (var officer in OfficersInCrew(profile)) HealOrKeepFallen(officer);
        var captainName = CaptainName(profile);
        foreach (var ship in profile.Ships.Values)
        {
            if (string.IsNullOrEmpty(ship.ShipCaptain) || ship.ShipCaptain == captainName) continue;
            if (profile.Officers.TryGetValue(ship.ShipCaptain, out var officer)) HealOrKeepFallen(officer);
            else Log.Error($"Profile: the ship \"{ship.ShipId}\" is captained by \"{ship.ShipCaptain}\", who is not owned");
        }
    }

    private static void HealOrKeepFallen(OfficerBase officer) => officer.SetCurrentHP(officer.currentHP > 0f ? officer.maxHP : 0f);
}
