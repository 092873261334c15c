using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.UI.Lobby;

namespace Broadside.MissionShots;

/// <summary>
/// The lobby's crew pictures: the officer garage with an officer in the crew and another carried over the crew panel
/// on the drag icon, and the officer level-up window over the garage.
/// </summary>
public static class CrewShots
{
    public const int SettleFrames = 30;

    public static bool Step(string mode, int lobbyFrame)
    {
        if (lobbyFrame == SettleFrames) Open();
        var garage = SceneObject.Find("Canvas/" + OfficerGarageLayout.ScreenName)?.GetComponent<UI_Menu_OfficerGarage>();
        if (garage is null || lobbyFrame < SettleFrames + 40) return false;
        if (mode == "crew")
        {
            // Held in the air between the carousel and the second slot, as a pointer carrying it would.
            if (lobbyFrame == SettleFrames + 40)
            {
                garage.SwitchOfficer();
                garage.draggable!.SetImage(garage.selectedOfficer!.officerSmallIcon);
                garage.draggable.SceneObject.SetActive(true);
            }
            var slot = UiTestDriver.CenterOf(garage.officerSlots[1].SceneObject);
            garage.draggable!.Place(slot + new Vector2(30f, -60f));
        }
        else if (lobbyFrame == SettleFrames + 40)
        {
            UiTestDriver.Click("Canvas/" + OfficerGarageLayout.ScreenName + "/OfficerPanel/Buttons/UpgradeButton");
        }
        return lobbyFrame >= SettleFrames + 50;
    }

    private static void Open()
    {
        PlayerData.CoinsLobbyAmount = 900;
        PlayerData.DiamondsLobbyAmount = 12;
        foreach (var officer in BaseGO.m_Officers.Values)
        {
            PlayerData.m_Officers.TryAdd(officer.Name, officer);
            officer.FullHeal();
        }
        var captain = PlayerData.m_Captain!;
        captain.SetSkills(captain.skills with { skill_lead = 400 });
        PlayerData.m_Officers.Values.First().officerLevel = 2;
        PlayerData.SetOfficerInCrew(PlayerData.m_Officers.Values.Last().Name);
        UiTestDriver.Click("Canvas/StartScreen/" + OfficerGarageLayout.OpenButtonName);
    }
}
