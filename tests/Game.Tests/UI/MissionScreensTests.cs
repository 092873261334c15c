/*
 * Plays the mission's interface in the real scenes: pause, leaving, the result window, the sound
 * switch and the ship's bars. Most tests start with LeaveTheTutorialByClicks, which launches the
 * game and returns to the lobby, and then enter Mission 1 through BattleFromTheLobby, which also
 * waits until the interface has the player's ship. Stage and mission endings are triggered by
 * direct calls or posted events instead of being fought out. The static PlayerData carries coins,
 * rewards and settings across the scene changes, so starting balances are read just before the
 * step they are compared with.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.UI;

/// <summary>The mission's screens in the real scenes, driven by clicks through the widget layer.</summary>
public sealed class MissionScreensTests : GameFixture
{
    /// <summary>
    /// Texts such as "Game over" are compared in English. The variable belongs to the whole
    /// process, so Dispose clears it again for the tests that follow.
    /// </summary>
    public MissionScreensTests() => Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "en_US");

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        base.Dispose();
    }

    private string ActiveScene => SceneManager.ActiveScene?.Name ?? "";

    /// <summary>
    /// The name alone is not enough: the scene counts as reached only when no load is pending, and
    /// the wait gives up at its limit and returns false.
    /// </summary>
    private bool WaitForScene(string name) => Host.RunUntil(() => ActiveScene == name && !Host.Runtime.Scenes.HasPendingLoads, 400);

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Waits until the mission interface has its player's ship (a second after the scene loaded).</summary>
    private UI_Game_MainManager WaitForHud()
    {
        Assert.True(Host.RunUntil(() => UI_Game_MainManager.Instance?.player is not null, 200), "the interface got no player ship");
        // An open booster window would lie over the interface and catch the clicks of the test, so
        // it is dealt with first.
        if (UI_Game_MainManager.Instance!.boosterSelectWindow is { IsOpen: true }) Missions.GameLaunch.TakeTheBooster(Host);
        return UI_Game_MainManager.Instance!;
    }

    /// <summary>A fresh launch into the tutorial, left by the pause window: the lobby opens with the tutorial done.</summary>
    private void LeaveTheTutorialByClicks()
    {
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        Assert.True(WaitForScene("Mission_Tutorial"));
        WaitForHud();
        LeaveByClicks();
        Assert.True(PlayerData.IsTutorialMissionFinished);
    }

    /// <summary>
    /// Leaving takes two windows, the pause and then its confirmation, and the scene is awaited
    /// because the lobby loads only after the second click.
    /// </summary>
    private void LeaveByClicks()
    {
        UiTestDriver.Click("Canvas/HUD/PauseButton");
        Assert.True(Shown("Canvas/PauseWindow"), "the pause window did not open");
        UiTestDriver.Click("Canvas/PauseWindow/Panel/HomeButton");
        UiTestDriver.Click("Canvas/ConfirmExitWindow/Panel/ConfirmButton");
        Assert.True(WaitForScene("S_Scene"), $"not back in the lobby but in {ActiveScene}");
    }

    private void BattleFromTheLobby()
    {
        Missions.GameLaunch.BattleFromMap(Host, "Mission 1");
        Assert.True(WaitForScene("Mission_Mission_1"));
        WaitForHud();
    }

    [Fact]
    public void TheMainRoadByClicks_LobbyBattlePauseLeaveConfirm_AndALostMissionsResultWindow()
    {
        LeaveTheTutorialByClicks();
        Host.Step();
        Assert.Equal(UI_Manager.FormatMoney(PlayerData.CoinsLobbyAmount), UiTestDriver.Find<Text>("Canvas/Wallet/Coins/Amount").text);

        // Pause, resume, pause again; leave, think again, leave for good.
        BattleFromTheLobby();
        int lobbyCoins = PlayerData.CoinsLobbyAmount;
        PlayerData.CoinsRuntimeAmount = 40; // the coins of a stage already won in this run
        PlayerData.DiamondsRuntimeAmount = 3;
        UiTestDriver.Click("Canvas/HUD/PauseButton");
        // The frozen clock is checked over thirty host steps, since a scale of zero alone would
        // not show that game time really stands still.
        Assert.Equal(0f, Time.TimeScale);
        double frozenAt = Time.GameTimeExact;
        Host.Step(30);
        Assert.Equal(frozenAt, Time.GameTimeExact);
        UiTestDriver.Click("Canvas/PauseWindow/Panel/PlayButton");
        Assert.False(Shown("Canvas/PauseWindow"));
        Assert.Equal(1f, Time.TimeScale);
        UiTestDriver.Click("Canvas/HUD/PauseButton");
        UiTestDriver.Click("Canvas/PauseWindow/Panel/HomeButton");
        UiTestDriver.Click("Canvas/ConfirmExitWindow/Panel/CancelButton");
        Assert.True(Shown("Canvas/PauseWindow") && !Shown("Canvas/ConfirmExitWindow"), "cancelling the leave keeps the pause open");
        // Cancelling closes only the confirmation. The pause below it still holds the stop, so
        // time must not run again yet.
        Assert.Equal(0f, Time.TimeScale);
        UiTestDriver.Click("Canvas/PauseWindow/Panel/HomeButton");
        UiTestDriver.Click("Canvas/ConfirmExitWindow/Panel/ConfirmButton");
        Assert.True(WaitForScene("S_Scene"));
        Assert.Equal(1f, Time.TimeScale);
        // Leaving a run pays its coins into the lobby wallet: the 40 set above are added to the
        // balance read after the battle began.
        Assert.Equal(lobbyCoins + 40, PlayerData.CoinsLobbyAmount);
        Assert.False(PlayerData.RuntimeMissionData.IsCurrentlyActive, "a left run is not offered again");
        Host.Step();
        Assert.Equal(UI_Manager.FormatMoney(lobbyCoins + 40), UiTestDriver.Find<Text>("Canvas/Wallet/Coins/Amount").text);

        // A lost stage shows the result; its close pays the run's coins as a lost mission does.
        BattleFromTheLobby();
        lobbyCoins = PlayerData.CoinsLobbyAmount;
        PlayerData.CoinsRuntimeAmount = 25;
        MissionController.ActiveLevel!.OnLevelFail();
        Assert.True(Shown("Canvas/EndMissionWindow"));
        Assert.Equal("Game over", UiTestDriver.Find<Text>("Canvas/EndMissionWindow/Panel/TitleBand/Title").text);
        var lost = EngineObject.FindFirstObjectByType<UI_EndMissionWindowController>()!;
        // Coins are the only reward this run has, so exactly one tile is expected, and the notice
        // for an empty result stays hidden.
        Assert.Equal("25", Assert.Single(lost.Tiles).Value!.text);
        Assert.False(Shown("Canvas/EndMissionWindow/Panel/NoRewards"));
        UiTestDriver.Click("Canvas/EndMissionWindow/Panel/Buttons/CloseButton");
        Assert.True(WaitForScene("S_Scene"));
        Assert.Equal(lobbyCoins + 25, PlayerData.CoinsLobbyAmount);
    }

    [Fact]
    public void LeavingDuringTheLastSecondsOfAWonMissionKeepsWhatItWon()
    {
        LeaveTheTutorialByClicks();
        BattleFromTheLobby();
        // Wins the three stages by hand. The finish event is posted directly after each win, so
        // the test does not wait for the ship to sail out; the few frames let each change of stage
        // take effect.
        for (int stage = 0; stage < 3; stage++)
        {
            var level = MissionController.ActiveLevel!;
            level.OnLevelWin();
            Host.Step(3);
            EventManager.Instance!.PostNotification(EventType.LEVEL_FINISHED, level);
            Host.Step(3);
        }
        // Proves that the test is still inside the waiting time; if the win were already recorded,
        // leaving would have nothing left to rescue.
        Assert.False(PlayerData.Missions.ContainsKey("Mission 1"), "the win is committed only after the finish's three seconds");
        PlayerData.DiamondsRuntimeAmount = 2; // the gems the run gathered
        // The heads-up display is gone while the ship sails out; Escape still pauses.
        Host.Platform.Input.Tap(Key.Escape);
        Host.Step();
        UiTestDriver.Click("Canvas/PauseWindow/Panel/HomeButton");
        UiTestDriver.Click("Canvas/ConfirmExitWindow/Panel/ConfirmButton");
        Assert.True(WaitForScene("S_Scene"));
        // Leaving through the pause has to commit the pending win, including the two gems, instead
        // of treating the run as given up.
        Assert.True(PlayerData.Missions.TryGetValue("Mission 1", out var record), "the won mission is recorded");
        Assert.Equal(2, record!.CollectedDiamonds);
        Assert.True(PlayerData.IsFirstMissionFinished, "the first won mission grants the starting fleet");
    }

    [Fact]
    public void EscapePausesAndResumes_AndNoClickPassesThroughAWindowToTheSea()
    {
        LeaveTheTutorialByClicks();
        BattleFromTheLobby();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.False(EventSystem.IsPointerOverUI(centre), "the middle of the sea is free of the interface");
        Assert.True(EventSystem.IsPointerOverUI(UiTestDriver.CenterOf("Canvas/HUD/PlayerBars")), "a click on the bars does not reach the sea");
        Host.Platform.Input.Tap(Key.Escape);
        Host.Step();
        Assert.True(Shown("Canvas/PauseWindow"));
        // Vector2.One lies right at the corner of the screen, so this checks that the window's
        // cover reaches the edges as well as the middle.
        Assert.True(EventSystem.IsPointerOverUI(centre) && EventSystem.IsPointerOverUI(Vector2.One), "an open window catches every click");
        Host.Step();
        Host.Platform.Input.Tap(Key.Escape);
        Host.Step();
        Assert.False(Shown("Canvas/PauseWindow"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PauseWaitsForTheShip_AndAPauseOverAPauseTakesNoSecondStop()
    {
        LeaveTheTutorialByClicks();
        // Enters the mission without BattleFromTheLobby, because that helper waits for the
        // player's ship and the refusal below is only seen before it arrives.
        Missions.GameLaunch.BattleFromMap(Host, "Mission 1");
        Assert.True(WaitForScene("Mission_Mission_1"));
        var pause = UI_Game_MainManager.Instance!.pauseWindow!;
        pause.OpenWindow();
        Assert.False(pause.IsOpen, "no pause before the interface has the player's ship");
        WaitForHud();
        pause.OpenWindow();
        pause.OpenWindow();
        // Stops are counted, and one press of play takes back one. A second stop from the repeated
        // opening would leave the game frozen after the window closed.
        Assert.Equal(1, TimeManager.Instance!.fullStopCallCount);
        pause.Click_Play();
        Assert.Equal((0, 1f), (TimeManager.Instance.fullStopCallCount, Time.TimeScale));
    }

    [Fact]
    public void TheSoundSwitchIsKeptAcrossScenes()
    {
        LeaveTheTutorialByClicks();
        // The starting value is kept and the checks are relative to it, so they hold for either
        // setting. If sound was on, the first click gives m_Sound false, AudioListener.Pause true
        // and the SoundOff sign shown.
        bool before = PlayerData.m_Sound;
        BattleFromTheLobby();
        UiTestDriver.Click("Canvas/HUD/PauseButton");
        UiTestDriver.Click("Canvas/PauseWindow/Panel/SoundButton");
        Assert.Equal((!before, before), (PlayerData.m_Sound, AudioListener.Pause));
        Assert.Equal(before, Shown("Canvas/PauseWindow/Panel/SoundButton/SoundOff"));
        UiTestDriver.Click("Canvas/PauseWindow/Panel/HomeButton");
        UiTestDriver.Click("Canvas/ConfirmExitWindow/Panel/ConfirmButton");
        Assert.True(WaitForScene("S_Scene"));
        Assert.Equal((!before, before), (PlayerData.m_Sound, AudioListener.Pause));
        BattleFromTheLobby();
        UiTestDriver.Click("Canvas/HUD/PauseButton");
        Assert.Equal(before, Shown("Canvas/PauseWindow/Panel/SoundButton/SoundOff"));
        // The second click, in another scene, has to bring back the starting state, so the switch
        // is tested in both directions.
        UiTestDriver.Click("Canvas/PauseWindow/Panel/SoundButton");
        Assert.Equal((before, !before), (PlayerData.m_Sound, AudioListener.Pause));
    }

    [Fact]
    public void TheHullAndCrewBarsFollowTheShip()
    {
        LeaveTheTutorialByClicks();
        BattleFromTheLobby();
        var ship = UI_Game_MainManager.Instance!.player!.GetComponent<ShipController>()!;
        var crew = ship.GetComponent<CrewController>()!;
        var hull = UiTestDriver.Find<Slider>("Canvas/HUD/PlayerBars/ShipHPSlider");
        var crewBar = UiTestDriver.Find<Slider>("Canvas/HUD/PlayerBars/CrewHPSlider");
        Assert.Equal((ship.MaxHealth.BaseHealth, ship.CurrentBaseHealth), (hull.MaxValue, hull.Value));
        Assert.Equal((crew.TotalMaxHP(), crew.TotalHP()), (crewBar.MaxValue, crewBar.Value));
        // Two empty bars would satisfy the comparison above, so the crew must have hit points for
        // it to mean anything.
        Assert.True(crewBar.Value > 0f, $"the crew bar is empty: {crewBar.Value}/{crewBar.MaxValue}, crew {crew.TotalHP()}");
        // A positive first argument takes hull health away. The bar is read one frame later, when
        // the interface has caught up.
        ship.ChangeHealth(40f, 0f);
        Host.Step();
        Assert.Equal(ship.CurrentBaseHealth, hull.Value);
        Assert.True(hull.Value < hull.MaxValue, "the hull bar went down with the hull");
        Assert.StartsWith("Level", UiTestDriver.Find<Text>("Canvas/HUD/PlayerBars/LevelSlider/Label").text);
    }

    /// <summary>
    /// The values are whether a video is ready, whether the first mission was done before, and
    /// whether doubling is offered. The offer needs both conditions, and the last two rows each
    /// take one away.
    /// </summary>
    public static TheoryData<bool, bool, bool> VideoCases => new()
    {
        { true, true, true },
        { true, false, false },
        { false, true, false },
    };

    [Theory]
    [MemberData(nameof(VideoCases))]
    public void TheResultOfAWonMissionShowsItsRewards_AndDoublesCoinsOnlyWithAVideoAfterTheFirstMission(bool videoReady, bool firstDone, bool offered)
    {
        LeaveTheTutorialByClicks();
        // Set before the battle starts, so the mission runs with the intended history whatever
        // leaving the tutorial left in the profile.
        PlayerData.IsFirstMissionFinished = firstDone;
        BattleFromTheLobby();
        if (!videoReady) AdService.Reset();
        PlayerData.CoinsRuntimeAmount = 30;
        PlayerData.DiamondsRuntimeAmount = 2;
        PlayerData.MapPartsRuntimeAmount = 1;
        var captive = Resources.Load<Officer>("Crew/Officers/Old Tobiah")!.CloneNamed<Officer>();
        captive.isCapture = true;
        PlayerData.OfficerAwardRuntimeAmount.Add(captive);
        int lobbyCoins = PlayerData.CoinsLobbyAmount;

        // Posting the event opens the result at once from the amounts set above, without playing
        // the stages.
        EventManager.Instance!.PostNotification(EventType.MISSION_FINISHED, MissionController.ActiveLevel);
        var end = EngineObject.FindFirstObjectByType<UI_EndMissionWindowController>()!;
        Assert.Equal("Mission complete!", end.GameOverLabile!.text);
        Assert.Equal("Mission 1", end.MissionName!.text);
        Assert.Equal(MissionController.ActiveLevel!.Name, end.StageNumber!.text);
        var tiles = end.Tiles;
        // The tiles come in a fixed order of coins, gems, map parts and officers. The officer tile
        // has no number, and it is the one whose second icon is on.
        Assert.Equal(new[] { UiIconKind.Coin, UiIconKind.Gem, UiIconKind.MapPart, UiIconKind.Officer }, tiles.Select(t => t.IconImage!.kind));
        Assert.Equal(new[] { "30", "2", "1", "" }, tiles.Select(t => t.Value!.text));
        Assert.Equal(new[] { false, false, false, true }, tiles.Select(t => t.Icon2!.SceneObject.ActiveSelf));
        Assert.Equal(offered, Shown("Canvas/EndMissionWindow/Panel/Buttons/DoubleGoldButton"));
        if (!offered) return;

        UiTestDriver.Click("Canvas/EndMissionWindow/Panel/Buttons/DoubleGoldButton");
        Assert.True(WaitForScene("S_Scene"), "a finished video closes the window and ends the mission");
        // The finished video turns the run's 30 coins into 60, and the window needs no further
        // click to pay them and return to the lobby.
        Assert.Equal(lobbyCoins + 60, PlayerData.CoinsLobbyAmount);
        Assert.Contains(File.ReadAllLines(AnalyticsLog.FilePath), l => l.Contains("\"event\":\"rv_double_coins\""));
    }
}
