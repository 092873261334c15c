using Broadside.Engine;

namespace Broadside.Game;

public sealed partial class PlayerData
{
    private static string CaptainName => m_Captain?.Name ?? m_PlayerDataStruct.CaptainData.CaptainName;

    /// <summary>The id of the first fleet ship, in fleet order, captained by the player's captain; empty when there is none.</summary>
    public static string MainShip
    {
        get
        {
            foreach (var (id, ship) in m_Ships) if (ship.ShipCaptain == CaptainName) return id;
            Log.Error("Profile: no fleet ship is captained by the player's captain");
            return "";
        }
    }

    /// <summary>Makes the named officer, or the player's captain, captain of a ship.</summary>
    public static void SetOfficerAsCaptain(string name, string shipId)
    {
        bool isCaptain = name == CaptainName;
        if (!isCaptain && !m_Officers.ContainsKey(name))
        {
            Log.Error("Неизвестный оффицер - " + name);
            return;
        }
        // The ship is checked for the captain too: an unknown id must not crash the garage.
        if (!m_Ships.TryGetValue(shipId, out var ship))
        {
            Log.Error("Неизвестный корабль - " + shipId);
            return;
        }
        if (!isCaptain)
        {
            m_PlayerCrew.Remove(name);
            RemoveCaptainFromShip(name);
        }
        ship.ShipCaptain = name;
    }

    /// <summary>Every fleet ship captained by that name loses its captain.</summary>
    public static void RemoveCaptainFromShip(string name)
    {
        foreach (var ship in m_Ships.Values) if (ship.ShipCaptain == name) ship.ShipCaptain = "";
    }

    /// <summary>The main ship loses its captain.</summary>
    public static void RemoveCaptainFromShip()
    {
        var id = MainShip;
        if (!m_Ships.TryGetValue(id, out var ship))
        {
            Log.Error("Неизвестный корабль - " + id);
            return;
        }
        ship.ShipCaptain = "";
    }

    /// <summary>Puts an owned officer into the crew of the player's ship (never twice), releasing any ship it commands.</summary>
    public static void SetOfficerInCrew(string name)
    {
        if (!m_Officers.ContainsKey(name))
        {
            Log.Error("Неизвестный оффицер - " + name);
            return;
        }
        RemoveCaptainFromShip(name);
        if (!m_PlayerCrew.Contains(name)) m_PlayerCrew.Add(name);
    }

    public static void RemoveOfficerFromCrew(string name)
    {
        if (!m_Officers.ContainsKey(name))
        {
            Log.Error("Неизвестный оффицер - " + name);
            return;
        }
        m_PlayerCrew.Remove(name);
    }

    public static List<Officer> GetOfficersOnShips()
    {
        var captains = m_Ships.Values.Select(s => s.ShipCaptain).ToHashSet(StringComparer.Ordinal);
        return m_Officers.Values.Where(o => captains.Contains(o.Name)).ToList();
    }

    public static List<Officer> GetIdleOfficers()
    {
        var captains = m_Ships.Values.Select(s => s.ShipCaptain).ToHashSet(StringComparer.Ordinal);
        return m_Officers.Values.Where(o => !captains.Contains(o.Name)).ToList();
    }

    /// <summary>The owned officers named in the crew, in crew order; a name that is not owned is logged and skipped.</summary>
    public static List<Officer> GetOfficersInCrew()
    {
        var list = new List<Officer>();
        foreach (var name in m_PlayerCrew)
        {
            if (m_Officers.TryGetValue(name, out var officer)) list.Add(officer);
            else Log.Error("Неизвестный оффицер - " + name);
        }
        return list;
    }

    /// <summary>Healing after a mission: the captain to full, living crew and ship captains to full, fallen ones stay at 0.</summary>
    public void PostBattleHPRepair()
    {
        m_Captain?.FullHeal();
        foreach (var officer in GetOfficersInCrew()) HealOrKeepFallen(officer);
        foreach (var ship in m_Ships.Values)
        {
            if (string.IsNullOrEmpty(ship.ShipCaptain) || ship.ShipCaptain == CaptainName) continue;
            if (m_Officers.TryGetValue(ship.ShipCaptain, out var officer)) HealOrKeepFallen(officer);
            else Log.Error($"Profile: the ship \"{ship.ShipId}\" is captained by \"{ship.ShipCaptain}\", who is not owned");
        }
    }

    private static void HealOrKeepFallen(OfficerBase officer) => officer.SetCurrentHP(officer.currentHP > 0f ? officer.maxHP : 0f);

    /// <summary>
    /// Builds the fleet objects of a mission: on a resumed run every ship of the snapshot, else every fleet ship with
    /// a captain. The player ship is the last one made that the player's captain commands.
    /// </summary>
    public static List<SceneObject> InstantiateActiveShips(out SceneObject? playerShip, out Dictionary<SceneObject, ShipData> shipMap, bool isResumption)
    {
        var result = new List<SceneObject>();
        playerShip = null;
        shipMap = new Dictionary<SceneObject, ShipData>();
        var records = isResumption
            ? RuntimeMissionData.Ships.ToList()
            : m_Ships.Values.Where(s => !string.IsNullOrEmpty(s.ShipCaptain)).ToList();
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
            InitializeShip(ship, data, null, isResumption);
            result.Add(ship);
            shipMap[ship] = data;
            if (data.ShipCaptain == CaptainName) playerShip = ship;
        }
        return result;
    }

    /// <summary>Equips a created ship from its record: the player's ship gets the player's crew and controls, an ally its officer.</summary>
    public static SceneObject InitializeShip(SceneObject ship, ShipData data, List<Officer>? officers, bool isResumption)
    {
        var crew = ship.GetComponent<CrewController>();
        if (crew is not null) crew.isTemplate = false;
        var stats = ship.GetComponent<StatController>();
        if (data.ShipCaptain == CaptainName)
        {
            ship.Name = data.VisibleName;
            if (ship.GetComponent<PlayerController>() is null) ship.AddComponent<PlayerController>();
            var canvas = ship.GetComponentInChildren<IShipBars>(includeInactive: true);
            if (canvas is not null) canvas.Enabled = false;
            officers ??= GetOfficersInCrew();
            if (crew is not null)
            {
                crew.captain = m_Captain;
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
            if (m_Officers.TryGetValue(data.ShipCaptain, out var officer)) crew.captain = officer;
            else Log.Error($"Profile: the ship \"{data.ShipId}\" is captained by \"{data.ShipCaptain}\", who is not owned; it keeps its template captain");
        }
        if (ship.GetComponent<ShootController>() is { } shooter) shooter.TeamId = TargetController.Team.Player;
        if (ship.GetComponent<TargetController>() is { } target) target.TeamID = TargetController.Team.Player;
        if (isResumption && ship.GetComponent<ShipController>() is { } hull) {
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
