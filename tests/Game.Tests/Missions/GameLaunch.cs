using Broadside.Engine;

namespace Broadside.Game.Tests.Missions;

/// <summary>Launches of the game in a headless host, as a player starts it.</summary>
public static class GameLaunch
{
    public static string ActiveScene => SceneManager.ActiveScene?.Name ?? "";

    public static bool WaitForScene(HeadlessHost host, string name) =>
        host.RunUntil(() => ActiveScene == name && !host.Runtime.Scenes.HasPendingLoads, 400);

    /// <summary>
    /// The booster choice a fresh mission opens once the interface has the player's ship: the first booster is taken
    /// by clicks and the game goes on.
    /// </summary>
    public static void TakeTheBooster(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => UI_Game_MainManager.Instance?.boosterSelectWindow is { IsOpen: true }, 200), "the booster choice did not open");
        Broadside.Engine.UI.UiTestDriver.Click("Canvas/BoosterWindow/Panel/Slot1/ChoiceButton");
        Broadside.Engine.UI.UiTestDriver.Click("Canvas/BoosterWindow/Panel/ContinueButton");
        Assert.False(UI_Game_MainManager.Instance!.boosterSelectWindow!.IsOpen, "the booster choice stayed open");
    }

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
}
