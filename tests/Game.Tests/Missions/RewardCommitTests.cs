/*
 * Plays kit missions to their finish and checks what reaches the player's profile, and when. The
 * tests start a mission, put stage amounts into PlayerData and then call WinAndLeave; the amounts
 * are committed after a delay in game time, or earlier if the game quits. Run wraps that cycle and
 * destroys the scene afterwards, so one test can repeat it against the same profile. Stage amounts
 * have to be set between StartKitMission and WinAndLeave.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

public sealed class RewardCommitTests : MissionFixture
{
    private int m_MissionFinished;
    /// <summary>
    /// Keeps the listener to one per test. Added anew on each Run, it would count 1 + 2 + 3 = 6
    /// finishes over three runs instead of 3.
    /// </summary>
    private bool m_Listening;

    /// <summary>One run of a one-stage mission won with the given diamonds; gives the lobby diamonds gained.</summary>
    private int Run(int diamonds, Officer? officer = null)
    {
        int before = PlayerData.DiamondsLobbyAmount;
        StartKitMission(0, false, new StageLayout());
        // Raises the kit's cap of 3 before the win, so that 7 diamonds count in full and 12 are
        // cut to 10.
        MissionAsset.maxCountDiamomds = 10;
        if (officer is not null) MissionAsset.officersAward.Add(officer);
        if (!m_Listening) EventManager.Instance!.AddListener(EventType.MISSION_FINISHED, (t, s, p) => m_MissionFinished++);
        m_Listening = true;
        PlayerData.DiamondsStageAmount = diamonds;
        PlayerData.CoinsStageAmount = 25;
        if (officer is not null) PlayerData.OfficersAwardStageAmount.Add(officer);
        WinAndLeave(0);
        Assert.Equal(before, PlayerData.DiamondsLobbyAmount);
        // The two waits close in on the commit: nothing is paid at 2.9 seconds, and the further
        // 0.2 carries the run past 3.
        Host.RunFor(2.9);
        Assert.Equal(before, PlayerData.DiamondsLobbyAmount);
        Host.RunFor(0.2);
        Driver.EndMission(true);
        // Clears this run's stages, so the next Run begins without them.
        Host.Runtime.Scenes.DestroyAllForTests();
        return PlayerData.DiamondsLobbyAmount - before;
    }

    [Fact]
    public void TheFinishCommitsThreeSecondsLater_DiamondsCappedAndPaidOnlyAboveTheBest()
    {
        int coins = PlayerData.CoinsLobbyAmount;
        // The first run sets the best at 7 and pays 7. Five is below it and pays nothing; 12 is
        // capped to 10 and pays 10 - 7 = 3.
        Assert.Equal(7, Run(7));
        Assert.Equal(0, Run(5));
        Assert.Equal(3, Run(12));
        Assert.True(Logs.Contains("Собранных кристаллов больше чем максимум : "));
        Assert.Equal(10, PlayerData.Missions["Kit"].CollectedDiamonds);
        // Coins have no such best: each of the three runs pays its full 25.
        Assert.Equal(coins + 75, PlayerData.CoinsLobbyAmount);
        Assert.Equal(3, m_MissionFinished);
        Assert.Equal(0, PlayerData.CoinsRuntimeAmount);
    }

    [Fact]
    public void AnAwardedOfficerAlreadyOwnedIsRecordedWithoutASecondCopy()
    {
        var owned = BaseGO.m_Officers.Values.First();
        // Puts the officer in the profile before the run, so that the award meets a name already
        // present and the count must not grow.
        PlayerData.m_Officers[owned.Name] = owned;
        int count = PlayerData.m_Officers.Count;
        Run(0, owned);
        Assert.Equal(count, PlayerData.m_Officers.Count);
        Assert.Contains(owned, PlayerData.Missions["Kit"].CollectedOfficers!);
    }

    [Fact]
    public void TheResumeRecordKeepsTheRunsOfficers_AndEndingTheMissionLeavesNoListener()
    {
        // The listener counts are taken before the mission exists, since other services may
        // already listen; the end of the test compares with these and not with zero.
        int win = EventManager.Instance!.ListenerCount(EventType.LEVEL_WIN);
        int dead = EventManager.Instance.ListenerCount(EventType.SHIP_DEAD);
        // Two stages, so that winning the first leaves the mission unfinished and resumable.
        StartKitMission(0, false, new StageLayout(), new StageLayout());
        var officer = BaseGO.m_Officers.Values.First();
        PlayerData.OfficersAwardStageAmount.Add(officer);
        WinAndLeave(0);
        var record = Driver.GetRuntimeMissionData();
        Assert.Same(record, PlayerData.RuntimeMissionData);
        Assert.Equal(new[] { officer }, record.OfficersAwardAmount);
        // LastCompletedLevel is 1 after stage index 0 is won, so it is not the index of the won
        // stage.
        Assert.Equal((1, true, "Kit"), (record.LastCompletedLevel, record.IsCurrentlyActive, record.MissionName));
        Assert.Contains(PlayerData.MainShip, record.Ships.Select(s => s.ShipId));

        Driver.EndMission(false);
        Assert.True(record.IsCurrentlyActive, "a mission left unfinished stays resumable");
        Host.Step(5);
        Assert.Equal(win, EventManager.Instance.ListenerCount(EventType.LEVEL_WIN));
        Assert.Equal(dead, EventManager.Instance.ListenerCount(EventType.SHIP_DEAD));
    }

    [Fact]
    public void ASceneWithoutAContainerIsReportedOnce_AndAStageOfAnEarlierMissionIsNotHandedToTheCamera()
    {
        StartKitMission(0, false, new StageLayout());
        // Keeps a stage whose scene is about to be destroyed and puts it back as the active level,
        // so the next mission starts with a dead leftover. The container is nulled as well,
        // leaving the new driver nothing to find.
        var stale = MissionController.ActiveLevel;
        Driver.EndMission(true);
        Host.Runtime.Scenes.DestroyAllForTests();
        LevelsContainer.Instance = null;
        MissionController.ActiveLevel = stale;

        Host.Runtime.Scenes.Register("Empty mission", _ => new SceneObject("Main Camera").AddComponent<Camera>());
        var driver = new MissionController(new Mission { ScenePath = "Empty mission", MissionName = "Empty" });
        driver.StartMission(0, false);
        SceneManager.LoadScene("Empty mission");
        // Two seconds cover many frames, so a message repeated on each of them would break the
        // count of 1.
        Host.RunFor(2);
        Assert.Equal(1, Logs.Count(MissionController.NoContainerMessage));
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }

    [Fact]
    public void AGameClosedDuringTheFinishStillCommitsTheRun_Once()
    {
        int coins = PlayerData.CoinsLobbyAmount;
        StartKitMission(0, false, new StageLayout());
        PlayerData.CoinsStageAmount = 30;
        WinAndLeave(0);
        // One second is well inside the three-second delay, so the coins are still unpaid and only
        // Quit can commit them.
        Host.RunFor(1);
        Assert.Equal(coins, PlayerData.CoinsLobbyAmount);
        Host.Runtime.Quit();
        // Exactly 30 more also shows that the run was not paid twice.
        Assert.Equal(coins + 30, PlayerData.CoinsLobbyAmount);
        Assert.True(PlayerData.Missions.ContainsKey("Kit"));
    }
}
