using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Lobby;

namespace Broadside.MissionShots;

/// <summary>
/// The lobby's officer pictures: the officer shop with an affordable officer selected (the dearest dimmed), and the
/// captain screen with a captain partway up his skills and a perk on sale selected, and the guidance's greeting and its
/// hand in the officer garage.
/// </summary>
public static class OfficerShots
{
    public const int SettleFrames = 30;

    private static bool s_reloaded;

    /// <summary>Called each lobby frame from the first one; true once the picture's frame has come.</summary>
    public static bool Step(string mode, int frame)
    {
        if (mode is "story" or "crewhand") return Story(mode, frame);
        if (frame == SettleFrames)
        {
            PlayerData.CoinsLobbyAmount = 1600;
            PlayerData.DiamondsLobbyAmount = 12;
            if (mode == "captain")
            {
                // A captain partway up his skills who has not bought the extra shot yet.
                var captain = PlayerData.m_Captain!;
                captain.SetSkills(new SkillInfo(100, 250, 400, 0));
                captain.captainPerks.RemoveAll(p => p.Name == "1_AdditionalBullets");
                captain.purchasedPerks.Remove("1_AdditionalBullets");
            }
            UiTestDriver.Click("Canvas/StartScreen/" + (mode == "captain" ? CaptainScreenLayout.OpenButtonName : OfficerShopLayout.OpenButtonName));
        }
        if (frame == SettleFrames + 2)
        {
            // The captain's last tile is a perk on sale: its price and Buy button show.
            var screen = SceneObject.Find($"Canvas/{CharacterInfoWindow.ScreenName}")?.GetComponent<CharacterInfoWindow>();
            UiTestDriver.Click(mode == "captain" ? $"Canvas/{CharacterInfoWindow.ScreenName}/PerksPanel/Perks/Perk{screen!.Tiles.Count - 1}" : $"Canvas/{OfficerShopLayout.ScreenName}/GridPanel/Grid/Tile1");
        }
        return frame >= SettleFrames + 20;
    }

    /// <summary>The lobby loaded again for a guided player back from the first mission: the greeting, the map hand shown.</summary>
    /// <summary>With "crewhand" the greeting is read through and the officer garage opened, its hand at the middle officer.</summary>
    private static bool Story(string mode, int frame)
    {
        if (!s_reloaded)
        {
            s_reloaded = true;
            PlayerData.Missions[GameManager.FirstMissionName] = new MissionData(GameManager.FirstMissionName, 0, 0, null);
            PlayerData.IsFirstMissionFinished = true;
            PlayerData.NeedHelpingHand = true;
            // The officer the first mission's final chest brings.
            if (mode == "crewhand" && BaseGO.m_Officers.TryGetValue("Rezi Cannonball", out var won)) PlayerData.m_Officers.TryAdd(won.Name, won);
            SceneManager.LoadScene(GameManager.LobbyScene);
            return false;
        }
        if (mode == "crewhand" && frame is SettleFrames or SettleFrames + 2) UiTestDriver.Click("Canvas/MessageBoxWindow/Panel/GreenButton");
        if (mode == "crewhand" && frame == SettleFrames + 4) UiTestDriver.Click("Canvas/StartScreen/" + OfficerGarageLayout.OpenButtonName);
        return frame >= SettleFrames + 20;
    }
}
