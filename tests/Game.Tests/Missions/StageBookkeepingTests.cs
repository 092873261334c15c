/*
 * Runs small missions built from kit stages and checks how the mission driver moves its window
 * along them: which stages are loaded, active, finished, frozen, queued for disposal or switched
 * off. The fixture starts the mission and offers the stages, the driver, the logs and the
 * analytics events; a test then wins stages and passes gates and reads the result back. Further
 * tests cover a resumed start, a single stage, a test start, the sail-in and the allied fleet.
 * Stages are named by zero-based index throughout.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

public sealed class StageBookkeepingTests : MissionFixture
{
    /// <summary>
    /// Writes the driver's list as stage indexes in the driver's own order, such as "0,1", so order
    /// is compared along with content.
    /// </summary>
    private string Loaded => string.Join(",", Driver.LoadedLevels.Select(s => Stages.IndexOf(s)));
    private string Disposed => string.Join(",", Driver.DisposeQueue.Select(s => Stages.IndexOf(s)));

    /// <summary>
    /// One word a stage. "off" needs both an inactive object and the state Loaded, so a stage that
    /// was played and then switched off still shows its state, such as DisposeQueued. An active
    /// Loaded stage reads "frozen" only if IsFrozen holds, otherwise plain "Loaded".
    /// </summary>
    private string States => string.Join(",", Stages.Select(s => !s.SceneObject.ActiveSelf && s.LevelState == LevelState.Loaded ? "off"
        : s.LevelState == LevelState.Loaded && IsFrozen(s) ? "frozen" : s.LevelState.ToString()));

    /// <summary>
    /// Frozen means the stage's content is switched on while its targets are disabled. A stage in
    /// which no targets are found passes the second half as well.
    /// </summary>
    private static bool IsFrozen(LevelController s) =>
        s.m_LevelDescription.ActiveObjects!.ActiveSelf && s.GetComponentsInChildren<TargetController>().All(t => !t.Enabled);

    [Fact]
    public void AFreshThreeStageRunKeepsOneActive_TheNextFrozen_AndSwitchesOffTheStageTwoBehind()
    {
        StartKitMission(0, false, new StageLayout(), new StageLayout(), new StageLayout());
        Assert.True(Logs.Contains("Нет лутаемых объектов!"), "a stage without loot holders says so at activation");
        // Each row acts on the state the row before it left, so rows can't be reordered or dropped
        // alone. The loaded index rises with each win even when no stage is left to load: it
        // reaches 3 and 4 although the last stage is 2. A stage just left enters the dispose queue
        // still Finished and turns DisposeQueued at the next switch, as stage 0 does between "S0
        // left" and "S1 left".
        var steps = new (string step, Action act, int active, string loaded, string disposed, int loadedIndex, string states)[]
        {
            ("first activation", () => { }, 0, "0,1", "", 1, "Active,frozen,off"),
            ("S0 won", () => Stages[0].m_WlController!.Winning(), 0, "0,1,2", "", 2, "Finished,frozen,frozen"),
            ("S0 left", () => PassGateAndExit(0), 1, "1,2", "0", 2, "Finished,Active,frozen"),
            ("S1 won", () => Stages[1].m_WlController!.Winning(), 1, "1,2", "0", 3, "Finished,Finished,frozen"),
            ("S1 left", () => PassGateAndExit(1), 2, "2", "1", 3, "DisposeQueued,Finished,Active"),
            ("S2 won", () => Stages[2].m_WlController!.Winning(), 2, "2", "1", 4, "DisposeQueued,Finished,Finished"),
            ("S2 left", () => PassGateAndExit(2), 2, "2", "", 4, "DisposeQueued,DisposeQueued,Finished"),
        };
        var grid = EngineObject.FindFirstObjectByType<NavigationGrid>()!;
        foreach (var s in steps)
        {
            s.act();
            Assert.True(MissionController.ActiveLevel == Stages[s.active], $"{s.step}: active stage");
            // The navigation grid has to follow the active stage, centred 150 units past its
            // origin along Z: a stage at Z 300 puts the centre at 450.
            Assert.Equal(Stages[s.active].Transform.Position.Z + 150f, grid.Graph.Center.Z);
            Assert.Same(Stages[s.active].MapPerimeter, CameraController.Instance!.mapPerimeter);
            // The step's name stands in both tuples, so it never causes a mismatch itself but
            // names the row in the failure message.
            Assert.Equal((s.step, s.loaded, s.disposed, s.loadedIndex, s.states), (s.step, Loaded, Disposed, Driver.LoadedLevel, States));
        }
        Assert.False(Stages[0].SceneObject.ActiveSelf, "the stage two behind is switched off");
        Assert.True(2 == Logs.Count("Loading completed"), string.Join("\n", Logs.Messages()));
        Assert.True(Logs.Contains("Mission complete"));
        // Three stages have two switches between them, hence two progress events; leaving the last
        // stage reports the completion instead.
        var progress = Events("mc_mission_progress");
        Assert.Equal(2, progress.Count);
        Assert.Contains("\"stageNumber\":1", progress[0]);
        Assert.Contains("\"stageNumber\":2", progress[1]);
        Assert.Single(Events("mc_mission_start"));
        Assert.Single(Events("mc_mission_complete"));
    }

    [Fact]
    public void StageEventsOfAPreloadedOrALeftStageChangeNothing()
    {
        StartKitMission(0, false, new StageLayout(), new StageLayout(), new StageLayout());
        // A win can arrive by direct call or by a posted event, so both ways are tried, first on
        // the preloaded stage 1 and later on stage 0 after it was left.
        Stages[1].OnLevelWin();
        EventManager.Instance!.PostNotification(EventType.LEVEL_FINISHED, Stages[1]);
        Assert.Equal((1, LevelState.Loaded), (Driver.LoadedLevel, Stages[1].LevelState));
        // This win counts, since stage 0 is active: it raises the loaded index from 1 to 2, and
        // the exit makes stage 1 active. The repeats below must leave that pair as it is.
        Stages[0].OnLevelWin();
        PassGateAndExit(0);
        Stages[0].OnLevelWin();
        EventManager.Instance.PostNotification(EventType.LEVEL_FINISHED, Stages[0]);
        Assert.Equal((1, 2), (Driver.ActiveLevelIndex, Driver.LoadedLevel));
    }

    [Fact]
    public void AResumedStartAtStageTwoShowsStageOneWon_FreezesStageThree_AndSwitchesStageOneOffAtTheFirstSwitch()
    {
        // The saved run has to be in place before the mission starts, because the start is to take
        // up this very object, as the Assert.Same below checks, with its ships and its used
        // revival.
        PlayerData.RuntimeMissionData = new RuntimeMissionData { MissionName = "Kit", LastCompletedLevel = 2, IsCurrentlyActive = true, IsResurrectActivated = true };
        PlayerData.RuntimeMissionData.Ships.AddRange(PlayerData.m_Ships.Values);
        StartKitMission(2, true, new StageLayout(), new StageLayout(), new StageLayout(), new StageLayout());

        // The stage directly behind the start stays visible but is set up as already won, while
        // stage 0, two behind, is off from the beginning.
        var behind = Stages[1];
        Assert.Equal(LevelState.Finished, behind.LevelState);
        Assert.True(behind.SceneObject.ActiveSelf);
        Assert.False(behind.GetComponent<WinLossController>()!.Enabled, "the judge of the stage behind is off");
        Assert.False(behind.m_LevelDescription.ActiveObjects!.ActiveSelf, "no fighting content behind the start");
        Assert.False(behind.m_Barrier!.GetComponent<Collider>()!.IsTrigger, "the barrier behind the start is a wall");
        Assert.False(behind.m_Barrier.gateBarrier!.ActiveSelf, "its gate is open");
        Assert.Equal(LevelState.Active, Stages[2].LevelState);
        Assert.True(IsFrozen(Stages[3]));
        Assert.False(Stages[0].SceneObject.ActiveSelf);
        Assert.Empty(Events("mc_mission_start"));
        Assert.NotNull(LevelController.player);
        Assert.Same(PlayerData.RuntimeMissionData, Driver.GetRuntimeMissionData());
        Assert.True(Driver.GetRuntimeMissionData().IsResurrectActivated, "a revival used before the interruption stays used");

        // Leaving stage 2 makes stage 3 active, which puts stage 1 two behind and so switches it
        // off; the saved progress moves from 2 to 3.
        WinAndLeave(2);
        Assert.Equal(LevelState.DisposeQueued, behind.LevelState);
        Assert.False(behind.SceneObject.ActiveSelf);
        Assert.Equal(3, PlayerData.RuntimeMissionData.LastCompletedLevel);
    }

    [Fact]
    public void AOneStageMissionPreloadsNothing_AndItsExitRunsTheFinishAtOnce()
    {
        StartKitMission(0, false, new StageLayout());
        // With no stage to follow, the loaded index stays at 0, the index of the only stage.
        Assert.Null(Driver.NextLevel);
        Assert.Equal(0, Driver.LoadedLevel);
        WinAndLeave(0);
        Assert.True(Logs.Contains("Loading completed"));
        Assert.True(Logs.Contains("Mission complete"));
        Assert.Empty(Events("mc_mission_progress"));
        Assert.False(Driver.GetRuntimeMissionData().IsCurrentlyActive, "a finished run is not offered for resumption");
    }

    [Fact]
    public void ATestStartBringsTheStagesInAsARunAndLeavesTheShipsAndTheActivationToTheCaller()
    {
        var sceneName = "KitTest";
        var mission = new Mission { ScenePath = sceneName, MissionName = "Kit" };
        Host.Runtime.Scenes.Register(sceneName, _ =>
        {
            var container = new SceneObject("LevelsContainer").AddComponent<LevelsContainer>();
            for (int i = 0; i < 3; i++)
            {
                var stage = new SceneObject("Stage_" + i);
                // Switched off before the controller is added, so the stages enter the container
                // inactive and bringing them in is left to the driver.
                stage.SetActive(false);
                container.Levels.Add(stage.AddComponent<LevelController>());
            }
        });
        SceneManager.LoadScene(sceneName);
        Host.Step();
        var driver = new MissionController(mission);
        // Starting at index 1 marks stage 0 as won and preloads stage 2. Stage 1 is already the
        // ActiveLevel but keeps the state Loaded, and there is no player ship, until the caller
        // makes the two calls below.
        driver.StartTestMission(1);
        var levels = LevelsContainer.Instance!.Levels;
        Assert.Equal(LevelState.Finished, levels[0].LevelState);
        Assert.Equal(LevelState.Loaded, levels[1].LevelState);
        Assert.True(MissionController.ActiveLevel == levels[1]);
        Assert.Equal(2, driver.LoadedLevel);
        Assert.Null(LevelController.player);
        driver.InitializePlayerAndFleet();
        driver.ActivateLevel();
        Assert.Equal(LevelState.Active, levels[1].LevelState);
        Assert.NotNull(LevelController.Player);
    }

    [Fact]
    public void TheSailInSendsTheShipOneLengthAndFiveUnitsOn_AndHandsTheSteeringOverOnceTheSternIsPastTheLine()
    {
        StartKitMission(0, false, new StageLayout());
        var points = MissionController.SpecPoints(PlayerShip)!;
        // The ship's length is the distance along Z between two of its marked points: Front at 12
        // and Rear at -8 give 20, so the destination must lie 25 ahead of the ship.
        float length = MissionController.SpecPoint(points, "Front").Z - MissionController.SpecPoint(points, "Rear").Z;
        var mover = PlayerShip.GetComponent<ShipMoveController>()!;
        Assert.True(mover.canMove, "the ship sails in by itself");
        Assert.Equal(PlayerShip.Transform.Position.Z + length + 5f, mover.destination.Z, 2);
        Assert.Equal(Stages[0].PlayerSpawnPoint!.Position.X, PlayerShip.Transform.Position.X, 3);
        Assert.True(Host.RunUntil(() => !PlayerShip.GetComponent<PlayerController>()!.lock_GOTO, 100), "the steering was never handed over");
    }

    [Fact]
    public void ThePlayersOtherShipsSailInFleetOne_AndOneLeftOutOfViewIsBroughtUpAtAStageSwitch()
    {
        // Officer and ship are entered in the player's data before the mission starts, since the
        // allied fleet is made up from it at the start; the captain is linked by name.
        var officer = BaseGO.m_Officers.Values.First();
        PlayerData.m_Officers[officer.Name] = officer;
        var ally = new ShipData();
        ally.InitByGO(BaseGO.m_Ships["Frigate"]);
        ally.ShipCaptain = officer.Name;
        PlayerData.m_Ships[ally.ShipId] = ally;
        StartKitMission(0, false, new StageLayout(), new StageLayout());

        // Exactly one entry is expected: the allied fleet holds the escort, and the player's own
        // ship is not part of it.
        var fleet = FleetController.Instance!.GetFleet(MissionController.AlliedFleet);
        var escort = Assert.Single(fleet).SceneObject;
        Assert.NotSame(PlayerShip, escort);
        // Far to the side and behind, so that only being brought up at the switch can put the
        // escort within a few units of the player.
        escort.Transform.Position = new System.Numerics.Vector3(400f, 0f, -400f);
        Host.Step();
        PassGateAndExit(0);
        var p = PlayerShip.Transform.Position;
        var e = escort.Transform.Position;
        // Placed within -3..2 m of the player on each axis; both may have drifted a little since.
        Assert.InRange(e.X - p.X, -4f, 3f);
        Assert.InRange(e.Z - p.Z, -4f, 3f);
        Assert.Equal(1f, e.Y, 2);
    }
}
