using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.MissionShots;

/// <summary>
/// The lobby's mission map for its picture: the lobby loaded again with the tutorial and "Mission 1" won (one map part
/// of two found), then the map opened from the start screen.
/// </summary>
internal static class MapShot
{
    private static bool s_reloaded;
    private static int s_frames;

    /// <summary>One frame in the lobby; true when the map is ready for its picture.</summary>
    public static bool Step()
    {
        if (!s_reloaded)
        {
            s_reloaded = true;
            foreach (var name in new[] { "Tutorial", GameManager.FirstMissionName })
                PlayerData.Missions[name] = new MissionData(name, 0, Resources.Load<Mission>("Missions/" + name)!.maxCountMapParts, null);
            PlayerData.IsFirstMissionFinished = true;
            SceneManager.LoadScene(GameManager.LobbyScene);
            return false;
        }
        s_frames++;
        // The new player's guidance greets a player back from the first mission with two messages.
        if (s_frames is 10 or 12 && SceneObject.Find("Canvas/MessageBoxWindow") is { ActiveSelf: true })
            UiTestDriver.Click("Canvas/MessageBoxWindow/Panel/GreenButton");
        if (s_frames == 20) UiTestDriver.Click("Canvas/StartScreen/MapButton");
        return s_frames == 50;
    }
}
