using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// What follows a boarding won by the player's ship: the officer choice, and then either the prize — a fresh ship of
/// the beaten ship's reward type under the chosen officer, entered into the fleet and sailing with the player — or,
/// on a refusal, the beaten ship's boarding award dropped in its chest.
/// </summary>
public static class BoardingCapture
{
    /// <summary>The catalogue name of the prize the beaten ship offers, or empty when it offers none.</summary>
    public static string GetValidShipName(SceneObject hooked)
    {
        var template = hooked.GetComponent<LootController>()?.boardingRewardShip;
        if (template is null) return "";
        var name = StripSuffix(template.Name);
        return BaseGO.m_Ships.ContainsKey(name) ? name : "";
    }

    /// <summary>
    /// "Galleon (Clone)" names the type "Galleon": from the blank before the first "(" through the first ")" after
    /// it. A name with its bracket at the very start, or without a closing bracket after it, stays as it is.
    /// </summary>
    public static string StripSuffix(string name)
    {
        int open = name.IndexOf('(');
        if (open < 2) return name;
        int close = name.IndexOf(')', open);
        if (close < 0) return name;
        return name.Remove(open - 1, close - open + 2);
    }

    /// <summary>Opens the officer choice for the beaten ship; without a prize type the ship simply goes down.</summary>
    public static void Offer(JointConnector connector, ShipController hooked)
    {
        var ship = hooked.SceneObject;
        var prize = GetValidShipName(ship);
        if (prize.Length == 0)
        {
            Log.Warning("Не найден кораблик награды за абордаж! " + ship.Name);
            hooked.Sink();
            return;
        }
        var window = MissionHud.Current?.OfficerChoice;
        if (window is null)
        {
            Log.Error("The mission interface has no officer choice window; the boarded ship sinks");
            Refuse(hooked);
            return;
        }
        window.Show();
        window.OnCancelButtonClick = () => Refuse(hooked);
        window.OnSelectButtonClick = () => Capture(connector, hooked, prize, window.selectedOfficer);
    }

    private static void Refuse(ShipController hooked)
    {
        if (!EngineObject.IsAlive(hooked)) return;
        hooked.GetComponent<LootController>()?.AddBoarding();
        hooked.Sink();
    }

    /// <summary>The prize under the chosen officer, who leaves the player's crew; the player stays aboard the own ship.</summary>
    public static SceneObject? Capture(JointConnector connector, ShipController hooked, string prize, OfficerBase? chosen)
    {
        if (!EngineObject.IsAlive(hooked) || !EngineObject.IsAlive(connector)) return null;
        if (chosen is not Officer officer || !PlayerData.m_Officers.TryGetValue(officer.Name, out var owned))
        {
            // Only an officer of the crew can command the prize: without one the ship goes down with its award.
            Log.Error("The boarded ship's captain must be an officer of the player's crew; the ship sinks");
            Refuse(hooked);
            return null;
        }
        var ship = hooked.SceneObject;
        var own = connector.SceneObject;
        if (CameraController.Instance?.player is { } followed && ReferenceEquals(followed.SceneObject, own))
            ship.GetComponent<LootController>()?.AddingBoardingAwards(own);

        var template = BaseGO.m_Ships[prize];
        var copy = EngineObject.Instantiate(template);
        // Switched off until the officer is aboard, so that the crew's start sees its captain.
        copy.SetActive(false);
        copy.GetComponentInChildren<ISailChanger>(includeInactive: true)?.ChangeSails(SailType.PlayerSail);
        copy.Transform.Position = ship.Transform.Position + Vector3.UnitY * 3f;

        string name = owned.NoVisibleName;
        var record = new ShipData();
        record.InitByGO(template);
        PlayerData.m_Ships[record.ShipId] = record;
        PlayerData.SetOfficerAsCaptain(name, record.ShipId);
        var crew = own.GetComponent<CrewController>();
        crew?.officers.Remove(owned);
        var officers = crew?.officers.OfType<Officer>().ToList();
        PlayerData.InitializeShip(copy, record, officers, false);
        copy.SetActive(true);
        MissionController.JoinAlliedFleet(copy, FleetController.Instance);

        EngineObject.Destroy(ship);
        EventManager.Instance?.PostNotification(EventType.ShipCaptured, connector, name);
        return copy;
    }
}
