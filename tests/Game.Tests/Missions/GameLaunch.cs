using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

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
        // A heal-and-repair in the first slot is taken at once and closes the offer; a booster asks to go on.
        if (UI_Game_MainManager.Instance!.boosterSelectWindow!.IsOpen) Broadside.Engine.UI.UiTestDriver.Click("Canvas/BoosterWindow/Panel/ContinueButton");
        Assert.False(UI_Game_MainManager.Instance!.boosterSelectWindow!.IsOpen, "the booster choice stayed open");
    }

    /// <summary>
    /// From the lobby into "Mission 1" by the map, the opening booster taken, until the first stage is fought and
    /// the player steers; the player's ship.
    /// </summary>
    public static SceneObject SteeringInMission1(HeadlessHost host)
    {
        BattleFromMap(host, "Mission 1");
        Assert.True(WaitForScene(host, "Mission_Mission_1"));
        TakeTheBooster(host);
        Assert.True(host.RunUntil(() => LevelController.Player?.GetComponent<PlayerController>() is { lock_GOTO: false }
            && UI_Game_MainManager.Instance?.player is not null && MissionController.ActiveLevel?.LevelState == LevelState.Active, 2000));
        return LevelController.Player!;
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

    /// <summary>A new process launched into the lobby: the services and scenes of the old one are gone, the data folder stays.</summary>
    public static void Relaunch(HeadlessHost host)
    {
        EndProcess(host);
        IntoLobby(host);
    }

    public const string MapPage = "Canvas/MapScreen/Viewport/Pages/Page 1";

    /// <summary>
    /// From the lobby's start screen: opens the map, picks the mission's mark and presses the battle button, confirming
    /// the warning about an empty crew when it comes.
    /// </summary>
    public static void BattleFromMap(HeadlessHost host, string mission)
    {
        UiTestDriver.Click("Canvas/StartScreen/MapButton");
        host.Step();
        UiTestDriver.Click($"{MapPage}/MapMarks/{mission}/Seal");
        UiTestDriver.Click("Canvas/MapScreen/BattleButton");
        if (SceneObject.Find("Canvas/MessageBoxWindow") is { ActiveInHierarchy: true }) UiTestDriver.Click("Canvas/MessageBoxWindow/Panel/GreenButton");
    }
}
