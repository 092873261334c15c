/*
 * Plays a seeded run of the mission from its first stage and samples the game after each frame,
 * because chests, stage coins and fortress parts are gone or reset by the end. The assertions then
 * compare those samples with the final state and the lobby's coins.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

/// <summary>"Mission 1" played headless by the scripted player, watching what its chests and its fortress do.</summary>
public sealed class MissionLootRunTests : GameFixture
{
    private readonly ScriptedCaptain m_Captain = new();

    [Fact]
    public void SunkShipsDropChestsThatPayTheStage_TheFortressIsShotToPieces_AndTheRunCommitsWhatTheStagesPaid()
    {
        GameRandom.SetSeed(7);
        GameLaunch.IntoLobby(Host);
        int finished = 0;
        EventManager.Instance!.AddListener(EventType.MISSION_FINISHED, (t, s, p) => finished++);
        // Read before the mission starts, so the final difference covers the run's gain alone.
        int lobbyBefore = PlayerData.CoinsLobbyAmount;
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));

        var stagePaid = new List<int>();
        // A set counts each chest once, though the same chest is found again on many frames.
        var chestsSeen = new HashSet<LootboxController>();
        var expRose = new bool[3];
        FortressController? fortress = null;
        int lastCoins = 0, pieces = 0;
        for (int f = 0; f < 60_000 && finished == 0; f++)
        {
            Host.Step();
            m_Captain.Step();
            foreach (var chest in EngineObject.FindObjectsByType<LootboxController>()) chestsSeen.Add(chest);
            int coins = PlayerData.CoinsStageAmount;
            // The exit moves the stage's takings into the run and starts the stage's counters again.
            if (coins < lastCoins) stagePaid.Add(lastCoins);
            // Updated after the comparison: readings of 40, 90, 0 record 90, the last value before
            // the fall.
            lastCoins = coins;
            int stage = GameManager.m_MissionController?.ActiveLevelIndex ?? -1;
            // The range check keeps the index inside the three flags; stage is -1 while there is
            // no mission controller.
            if (stage is >= 0 and < 3 && PlayerData.stageUIexp + PlayerData.stageLevelExperience > 0) expRose[stage] = true;
            fortress ??= EngineObject.FindFirstObjectByType<FortressController>();
            // Sampling stops once the fortress object is dead, so pieces keeps its last reading:
            // 10 parts at most with 7 live gives 3.
            if (fortress is not null && EngineObject.IsAlive(fortress)) pieces = fortress.max_count_DP - fortress.m_LiveDestructibleParts.Count;
        }

        Assert.True(finished > 0, $"the mission did not finish; stage {GameManager.m_MissionController?.ActiveLevelIndex}");
        Assert.True(chestsSeen.Count >= 4, $"only {chestsSeen.Count} chests dropped");
        // The loop ends with the frame that raises the finish, so the last stage's coins must have
        // dropped by then to be counted.
        Assert.Equal(3, stagePaid.Count);
        Assert.All(stagePaid, paid => Assert.True(paid > 0, "every stage paid coins"));
        Assert.All(expRose, Assert.True);
        Assert.NotNull(fortress);
        Assert.True(fortress!.modelSwitched && !fortress.IsAlive, "the fortress fell");
        Assert.True(pieces > 0, "pieces broke off the fortress");
        Assert.Equal(stagePaid.Sum(), PlayerData.CoinsLobbyAmount - lobbyBefore);
        Assert.True(m_Captain.LevelUpChoices.Count > 0, "the level-up offer opened at a gate once the chests had paid");
    }
}
