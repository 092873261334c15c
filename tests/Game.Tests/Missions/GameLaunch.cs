using Broadside.Engine;

namespace Broadside.Game.Tests.Missions;

/// <summary>Launches of the game in a headless host, as a player starts it.</summary>
public static class GameLaunch
{
    public static string ActiveScene => SceneManager.ActiveScene?.Name ?? "";

    public static bool WaitForScene(HeadlessHost host, string name) =>
        host.RunUntil(() => ActiveScene == name && !host.Runtime.Scenes.HasPendingLoads, 400);

    /// <summary>A launch of the game into the lobby, the tutorial already behind the player.</summary>
    public static void IntoLobby(HeadlessHost host)
    {
        SceneManager.LoadScene("LogoScene");
        host.Step();
        if (!PlayerData.IsTutorialMissionFinished)
        {
            Assert.True(WaitForScene(host, "Mission_Tutorial"));
            PlayerData.IsTutorialMissionFinished = true;
            GameManager.Instance!.EndCurrentMission();
        }
        Assert.True(WaitForScene(host, "S_Scene"), $"not in the lobby but in {ActiveScene}");
    }

    /// <summary>The end of the game's process: its services and scenes are gone, the data folder stays.</summary>
    public static void EndProcess(HeadlessHost host)
    {
        GameManager.ResetForTests();
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        FleetController.ResetInstance();
        TargetController.ResetRegistry();
        host.Runtime.Scenes.DestroyAllForTests();
        Prefs.Reload();
        PlayerData.ClearMissionReward();
    }
}
