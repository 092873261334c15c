using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

public sealed class MissionPlayThroughTests : GameFixture
{
    private const int MaxFrames = 60_000;
    private readonly ScriptedCaptain m_Captain = new();
    private int m_MissionFinished;

    private bool WaitForScene(string name) => GameLaunch.WaitForScene(Host, name);

    /// <summary>A launch of the game into the lobby, the tutorial already behind the player.</summary>
    private void LaunchIntoLobby()
    {
        GameLaunch.IntoLobby(Host);
        EventManager.Instance!.AddListener(EventType.MISSION_FINISHED, (t, s, p) => m_MissionFinished++);
    }

    /// <summary>A new process: the services and scenes of the old one are gone, the data folder stays.</summary>
    private void Relaunch()
    {
        GameLaunch.EndProcess(Host);
        LaunchIntoLobby();
    }

    /// <summary>Plays until the condition holds; false when the frame budget ran out.</summary>
    private bool PlayUntil(Func<bool> done)
    {
        for (int f = 0; f < MaxFrames; f++)
        {
            if (done()) return true;
            Host.Step();
            m_Captain.Step();
        }
        return done();
    }

    private int m_ErrorsBefore;

    /// <summary>Nothing went wrong since the lobby was reached.</summary>
    private void NoNewErrors()
    {
        var errors = Logs.Messages(LogLevel.Error).Skip(m_ErrorsBefore).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    private int ActiveIndex => GameManager.m_MissionController?.ActiveLevelIndex ?? -1;

    /// <summary>Plays to the finish; what the finish committed (before the lobby's own first-win grant), then back to the lobby.</summary>
    private (int coins, int diamonds, int bestDiamonds, int mapParts, int officers) FinishAndReturn()
    {
        Assert.True(PlayUntil(() => m_MissionFinished > 0), $"the mission did not finish; stage {ActiveIndex}, {MissionController.ActiveLevel?.LevelState}");
        Assert.True(PlayerData.Missions.TryGetValue("Mission 1", out var record), "the mission's record is committed");
        var committed = (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount, record!.CollectedDiamonds, record.CollectedMapParts, record.CollectedOfficers?.Count ?? 0);
        UiTestDriver.Click("Canvas/EndMissionWindow/Panel/Buttons/CloseButton");
        Assert.True(WaitForScene("S_Scene"));
        return committed;
    }

    private List<string> Engine(string name) =>
        File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"") && l.Contains("Mission 1")).ToList();

    [Fact]
    public void Mission1PlayedFromTheLobbyRunsEveryStageToTheFinish_AndAResumedRunCommitsTheSame()
    {
        GameRandom.SetSeed(5);
        LaunchIntoLobby();
        int coinsBefore = PlayerData.CoinsLobbyAmount, gemsBefore = PlayerData.DiamondsLobbyAmount;
        m_ErrorsBefore = Logs.Messages(LogLevel.Error).Count();
        GameLaunch.BattleFromMap(Host, "Mission 1");
        Assert.True(WaitForScene("Mission_Mission_1"));
        var whole = FinishAndReturn();
        Assert.True(m_Captain.BoostersTaken >= 1, "the fresh mission opened with its booster choice");
        AssertLevelUpsTaken();

        Assert.Single(Engine("mc_mission_start"));
        Assert.Equal(2, Engine("mc_mission_progress").Count);
        Assert.Single(Engine("mc_mission_complete"));
        Assert.Equal(1, m_MissionFinished);
        Assert.False(PlayerData.RuntimeMissionData.IsCurrentlyActive, "a finished run is not offered again");
        NoNewErrors();

        // The same run cut off (the process ends) once stage 1 is behind the player.
        m_MissionFinished = 0;
        PlayerData.Missions.Remove("Mission 1");
        PlayerData.CoinsLobbyAmount = coinsBefore;
        PlayerData.DiamondsLobbyAmount = gemsBefore;
        GameManager.playerData!.SaveData();
        GameLaunch.BattleFromMap(Host, "Mission 1");
        Assert.True(WaitForScene("Mission_Mission_1"));
        Assert.True(PlayUntil(() => ActiveIndex == 2), "stage 2 was not reached");
        Relaunch();
        m_ErrorsBefore = Logs.Messages(LogLevel.Error).Count();
        var record = PlayerData.RuntimeMissionData;
        Assert.True(record.IsCurrentlyActive, "the cut-off run is offered for resumption");
        Assert.Equal(("Mission 1", 2), (record.MissionName, record.LastCompletedLevel));

        var root = GameManager.Instance!;
        root.IsContinue = true;
        root.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, record.LastCompletedLevel, true);
        Assert.True(WaitForScene("Mission_Mission_1"));
        Assert.Equal(2, ActiveIndex);
        int boosters = m_Captain.BoostersTaken;
        var resumed = FinishAndReturn();
        Assert.True(boosters == m_Captain.BoostersTaken, "a resumed run offers no booster at its start");
        Assert.Equal(whole, resumed);
        NoNewErrors();
    }

    /// <summary>The level-up offer opened at a won gate and the clicked choices were applied as their captions said.</summary>
    private void AssertLevelUpsTaken()
    {
        Assert.NotEmpty(m_Captain.LevelUpChoices);
        for (int i = 0; i < m_Captain.LevelUpChoices.Count; i++)
        {
            var choice = m_Captain.LevelUpChoices[i];
            int paid = choice.StartsWith("coins:", StringComparison.Ordinal) ? int.Parse(choice["coins:".Length..]) : 0;
            Assert.True(paid == m_Captain.LevelUpCoins[i], $"{choice} paid {m_Captain.LevelUpCoins[i]} coins");
        }
        Assert.Equal(0, PlayerData.stageCountLevelUp);
    }

    // Seeds 1 and 10 of "Bonus 1": the galleon's risen phase comes up where the player's ship sails over its wreck,
    // and swings its length round into it.
    [Theory]
    [InlineData("Tutorial", 3, 3)]
    [InlineData("Mission 2", 3, 3)]
    [InlineData("Bonus 1", 1, 3)]
    [InlineData("Bonus 1", 1, 1)]
    [InlineData("Bonus 1", 1, 10)]
    public void EveryAuthoredMissionCanBePlayedToItsFinish(string name, int stages, int seed)
    {
        GameRandom.SetSeed(seed);
        LaunchIntoLobby();
        m_ErrorsBefore = Logs.Messages(LogLevel.Error).Count();
        var mission = Resources.Load<Mission>("Missions/" + name)!;
        GameManager.Instance!.StartMission(mission, 0, false);
        Assert.True(WaitForScene(mission.ScenePath));
        Assert.Equal(stages, GameManager.LevelsCount);
        Assert.True(name != "Tutorial" ^ !GameManager.m_MissionController!.GetRuntimeMissionData().IsCurrentlyActive, "only the tutorial is never offered for resumption");
        Assert.True(PlayUntil(() => m_MissionFinished > 0), $"{name} did not finish; stage {ActiveIndex}, {MissionController.ActiveLevel?.LevelState}");
        NoNewErrors();
    }
}
