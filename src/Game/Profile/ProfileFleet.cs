using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>
/// The profile's fleet: which ship is the player's, and the mission's ship objects built and equipped from the
/// fleet records (or from a resumed run's snapshot).
/// </summary>
public static class ProfileFleet
{
    /// <summary>The id of the first fleet ship, in fleet order, captained by the player's captain; empty when there is none.</summary>
    public static string MainShip(PlayerDataStruct profile)
    {
        var captainName = ProfileCrew.CaptainName(profile);
        foreach (var (id, ship) in profile.Ships) if (ship.ShipCaptain == captainName) return id;
        Log.Error("Profile: no fleet ship is captained by the player's captain");
        return "";
    }

    /// <summary>
    /// Builds the fleet objects of a mission: on a resumed run every ship of the snapshot, else every fleet ship with
    /// a captain. The player ship is the last one made that the player's captain commands.
    /// </summary>
    public static List<SceneObject> InstantiateActiveShips(PlayerDataStruct profile, out SceneObject? playerShip, out Dictionary<SceneObject, ShipData> shipMap, bool isResumption)
    {
        var result = new List<SceneObject>();
        playerShip = null;
        shipMap = new Dictionary<SceneObject, ShipData>();
        var records = isResumption
            ? profile.RuntimeMissionData.Ships.ToList()
            : profile.Ships.Values.Where(s => !string.IsNullOrEmpty(s.ShipCaptain)).ToList();
        foreach (var data in records)
        {
            if (!BaseGO.m_Ships.TryGetValue(data.ShipTemplateName, out var template))
            {
                Log.Error($"Profile: the ship \"{data.ShipId}\" names the template \"{data.ShipTemplateName}\", which is not in the catalogue; it stays in port");
                continue;
            }
            var ship = EngineObject.Instantiate(template);
            // Made switched off: the crew is put aboard before the mission switches the ship on, so that the crew's
            // start (its skills and, half a second later, its perks) sees it.
            ship.SetActive(false);
            InitializeShip(profile, ship, data, null, isResumption);
            result.Add(ship);
            shipMap[ship] = data;
            if (data.ShipCaptain == ProfileCrew.CaptainName(profile)) playerShip = ship;
        }
        return result;
    }

    /// <summary>Equips a created ship from its record: the player's ship gets the player's crew and controls, an ally its officer.</summary>
    public static SceneObject InitializeShip(PlayerDataStruct profile, SceneObject ship, ShipData data, List<Officer>? officers, bool isResumption)
    {
        var crew = ship.GetComponent<CrewController>();
        if (crew is not null) crew.isTemplate = false;
        var stats = ship.GetComponent<StatController>();
        if (data.ShipCaptain == ProfileCrew.CaptainName(profile))
        {
            ship.Name = data.VisibleName;
            if (ship.GetComponent<PlayerController>() is null) ship.AddComponent<PlayerController>();
            var canvas = ship.GetComponentInChildren<IShipBars>(includeInactive: true);
            if (canvas is not null) canvas.Enabled = false;
            officers ??= ProfileCrew.OfficersInCrew(profile);
            if (crew is not null)
            {
                crew.captain = profile.Captain;
                crew.officers = officers.Cast<OfficerBase>().ToList();
            }
            // Draws the chests' pickup particles to the player's ship.
            if (ship.GetComponent<ParticleForceField>() is null)
            {
                var field = ship.AddComponent<ParticleForceField>();
                field.endRange = 300f;
                field.gravity = 20f;
            }
            if (stats is not null)
            {
                ship.AddComponent<ThingsShootController>().StatController = stats;
                ship.AddComponent<FirstPersonShootController>().StatController = stats;
            }
            ship.AddComponent<JointConnector>();
        }
        else if (crew is not null)
        {
            if (profile.Officers.TryGetValue(data.ShipCaptain, out var officer)) crew.captain = officer;
            else Log.Error($"Profile: the ship \"{data.ShipId}\" is captained by \"{data.ShipCaptain}\", who is not owned; it keeps its template captain");
        }
        if (ship.GetComponent<ShootController>() is { } shooter) shooter.TeamId = TargetController.Team.Player;
        if (ship.GetComponent<TargetController>() is { } target) target.TeamID = TargetController.Team.Player;
        if (isResumption && ship.GetComponent<ShipController>() is { } hull)
        {
            hull.CurrentBaseHealth = data.CurrentBaseHp;
            hull.CurrentSailHealth = data.CurrentSailHp;
        }
        if (stats?.stat is { } sheet)
        {
            var clone = sheet.Clone();
            clone.controller = stats;
            stats.stat = clone;
            clone.recalc();
            clone.ApplyUpgradeModifiers(data.SailLevel, data.Cannons);
        }
        return ship;
    }
}
