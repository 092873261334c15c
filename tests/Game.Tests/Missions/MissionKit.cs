/*
 * Builds small mission scenes in code and plays them for the tests derived from it. A test calls
 * StartKitMission, which registers a scene with Build as its loader, starts a MissionController,
 * loads the scene and steps the host. Build fills Stages and the LevelsContainer in the same
 * order, so an index names the same stage in both. Kill, PassGateAndExit and WinAndLeave take that
 * index and drive the stage. Driver, MissionAsset and Stages describe the mission started last, so
 * StartKitMission has to run before the helpers that use them.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Missions;

/// <summary>
/// Small mission scenes made in code: a camera, a grid and a row of stages along +z, each with its tagged children,
/// a barrier with gate, field and exit, and a few stand-in enemy targets.
/// </summary>
public abstract class MissionFixture : GameFixture
{
    public const float StagePitch = 300f;

    /// <summary>
    /// Static state outlives a test instance, so the active level, the container, the prices and
    /// the mission reward are cleared before the new PlayerData is made. The services are discarded
    /// here because tests reach them through statics such as EventManager.Instance.
    /// </summary>
    protected MissionFixture()
    {
        _ = new EventManager();
        _ = new TimeManager();
        _ = new ObjectPool();
        _ = new FleetController();
        _ = new BaseGO();
        SocialSdk.Init(null, null);
        PriceList.Reset();
        MissionController.ActiveLevel = null;
        LevelsContainer.Instance = null;
        PlayerData.ClearMissionReward();
        _ = new PlayerData(Resources.Load<StartLoadout>(StartLoadout.ResourcePath)!);
    }

    public override void Dispose()
    {
        PriceList.Reset();
        base.Dispose();
    }

    /// <summary>What one stage of a test mission holds.</summary>
    protected sealed record StageLayout(int Enemies = 1, int EasierEnemies = 0, Action<WinLossController>? Judge = null);

    /// <summary>
    /// One list serves the whole test: another StartKitMission clears and refills it, so a stage of
    /// an earlier mission must be kept in a local if it is still needed.
    /// </summary>
    protected List<LevelController> Stages { get; } = new();

    protected MissionController Driver { get; private set; } = null!;

    protected Mission MissionAsset { get; private set; } = null!;

    /// <summary>
    /// Reads the static on each call, so it follows the current ship and is null until a stage has
    /// set one.
    /// </summary>
    protected SceneObject PlayerShip => LevelController.player!;

    /// <summary>Registers and starts a mission of the given stages at stage <paramref name="first"/>; the first activation has run on return.</summary>
    protected MissionController StartKitMission(int first, bool resume, params StageLayout[] stages)
    {
        // Each call gets its own scene name, so a test may start several missions without
        // registering one name twice. MissionName stays "Kit", which lets results of successive
        // runs meet under one key in PlayerData.Missions.
        var sceneName = "KitMission" + Guid.NewGuid().ToString("N")[..6];
        Host.Runtime.Scenes.Register(sceneName, _ => Build(stages));
        MissionAsset = new Mission { ScenePath = sceneName, MissionName = "Kit", maxCountDiamomds = 3, maxCountMapParts = 1, table_exp = new TableExp() };
        Driver = new MissionController(MissionAsset);
        // The controller is started before the load, so it is already in place when Build creates
        // the stages.
        Driver.StartMission(first, resume);
        SceneManager.LoadScene(sceneName);
        Host.Step();
        return Driver;
    }

    private void Build(StageLayout[] layouts)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 36f, -34f);
        cam.Transform.Rotation = MathEx.FromEuler(55f, 0f, 0f);
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraController>().mainYCam = 36f;
        var grid = new SceneObject("NavigationGrid").AddComponent<NavigationGrid>();
        grid.scanOnStart = false;
        var container = new SceneObject("LevelsContainer").AddComponent<LevelsContainer>();
        Stages.Clear();
        for (int i = 0; i < layouts.Length; i++)
        {
            var stage = BuildStage(i, layouts[i]);
            Stages.Add(stage);
            container.Levels.Add(stage);
        }
    }

    /// <summary>
    /// The position is set after parenting and is local, so offsets add up: the gates at 4 under a
    /// barrier at 240 in stage 1 (root at 300) stand at world z 544.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, string tag = "Untagged", float z = 0f)
    {
        var so = new SceneObject(name) { Tag = tag };
        so.Transform.SetParent(parent.Transform, false);
        so.Transform.LocalPosition = new Vector3(0f, 0f, z);
        return so;
    }

    private static LevelController BuildStage(int index, StageLayout layout)
    {
        float z0 = index * StagePitch;
        var root = new SceneObject("Stage_" + index);
        // The root is off while components are added and filled, and is returned still off. The
        // fields set below are therefore in place before the mission switches the stage on.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 0f, z0);
        var stage = root.AddComponent<LevelController>();
        stage.Name = "Stage " + index;
        // These bounds are in world units, unlike the children's local positions. Stage 0 ends at
        // 260 and stage 1 begins at 300 - 40 = 260, so neighbouring perimeters meet without
        // overlapping.
        stage.MapPerimeter = new Perimeter { left = -80f, right = 80f, down = z0 - 40f, up = z0 + 260f };
        root.AddComponent<PatrolController>();
        var judge = root.AddComponent<WinLossController>();
        judge.DefaultLossTrigger = new KillSpecific { killPlayer = true };
        // A custom Judge replaces the kill-all win rule, so it must add its own win triggers. It
        // runs after the loss trigger is set and may replace that too.
        if (layout.Judge is not null) layout.Judge(judge);
        else judge.listTriggersWin.Add(new ListWLTriggers { triggers = { new KillAll() } });

        Child(root, "Ground", "GroundObjects");
        Child(root, "Environment", "EnvironmentObjects");
        var active = Child(root, "Active", "ActiveObjects");
        for (int e = 0; e < layout.Enemies + layout.EasierEnemies; e++)
        {
            var enemy = Child(active, "Enemy " + e, z: 120f);
            // Spreads the targets along x by 15 from -30, so three of them stand at -30, -15 and
            // 0.
            enemy.Transform.LocalPosition = new Vector3(-30f + 15f * e, 0f, 120f);
            enemy.AddComponent<BoxCollider>();
            var target = enemy.AddComponent<TargetController>();
            // The first Enemies indices are full enemies and the rest easier ones: with 2 and 1,
            // targets 0 and 1 are Enemy and target 2 is Enemy_Easier.
            target.TeamID = e < layout.Enemies ? TargetController.Team.Enemy : TargetController.Team.Enemy_Easier;
            target.Tags.Add(TargetController.Tag.Ship);
        }
        var finish = Child(active, "Finish", z: 150f);
        finish.AddComponent<FinishPointController>().layer = 8;
        Child(root, "Spawn", "PlayerSpawnPoint", 0f);

        var barrierObject = Child(root, "Barrier", "Barrier", 240f);
        barrierObject.AddComponent<BoxCollider>().Size = new Vector3(160f, 10f, 1f);
        var barrier = barrierObject.AddComponent<BarrierController>();
        var gates = Child(barrierObject, "Gates", z: 4f);
        var gateAnim = gates.AddComponent<GateAnimController>();
        var star = Child(gates, "OpenState");
        star.SetActive(false);
        gateAnim.OpenState = star;
        var fieldObject = Child(gates, "ForceField");
        var fieldBox = fieldObject.AddComponent<BoxCollider>();
        fieldBox.Size = new Vector3(20f, 10f, 6f);
        fieldBox.IsTrigger = true;
        fieldObject.AddComponent<PhysicalForceField>();
        gateAnim.ForceField = fieldObject;
        // The wall is solid and shares its centre with the field, which is a trigger. The field is
        // 6 deep against the wall's 1, so it reaches 2.5 units further on either side and a ship
        // meets it first.
        var wall = Child(barrierObject, "GateWall", z: 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 1f);
        // At 240 + 20 = 260 from the stage root, the exit is centred on the upper edge of the
        // stage's perimeter.
        var exitObject = Child(barrierObject, "Exit", z: 20f);
        var exitBox = exitObject.AddComponent<BoxCollider>();
        exitBox.Size = new Vector3(160f, 10f, 4f);
        exitBox.IsTrigger = true;
        exitObject.AddComponent<ExitBarrier>();
        barrier.Gates = gates;
        barrier.gateBarrier = wall;
        return stage;
    }

    /// <summary>Destroys every stand-in target of the team in the stage.</summary>
    protected void Kill(int stage, TargetController.Team team = TargetController.Team.Enemy)
    {
        // Inactive targets are included, while those of other teams stay: the default call leaves
        // Enemy_Easier targets afloat.
        foreach (var t in Stages[stage].GetComponentsInChildren<TargetController>(true).Where(t => t.TeamID == team)) EngineObject.Destroy(t.SceneObject);
        Host.Step();
    }

    /// <summary>
    /// Searches inactive children too, because the field may be switched off when a test asks for
    /// it.
    /// </summary>
    protected PhysicalForceField Field(int stage) => Stages[stage].GetComponentInChildren<PhysicalForceField>(true)!;

    protected ExitBarrier Exit(int stage) => Stages[stage].GetComponentInChildren<ExitBarrier>(true)!;

    /// <summary>The player's ship sails into the open gate and out of the exit of a stage.</summary>
    protected void PassGateAndExit(int stage)
    {
        // Calls the trigger handlers directly, so the ship is not moved and no physics contact is
        // needed. The gate has to come before the exit, as in a real passage.
        Field(stage).Enter(PlayerShip);
        Exit(stage).Leave(PlayerShip);
        Host.Step();
    }

    /// <summary>Wins a stage by its judge (its enemies sunk) and sails through its exit.</summary>
    protected void WinAndLeave(int stage)
    {
        // Sinks Team.Enemy only, so the stage must be winnable by that alone; otherwise the wait
        // below runs out and the assertion names the stage.
        Kill(stage);
        Assert.True(Host.RunUntil(() => Stages[stage].LevelState == LevelState.Finished, 200), $"stage {stage} was not won");
        PassGateAndExit(stage);
    }

    /// <summary>
    /// Gives the raw log lines that contain both fragments, matched as exact text, so spacing in
    /// the JSON matters. A log file not yet written counts as no events.
    /// </summary>
    protected List<string> Events(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"")).ToList() : new List<string>();
}
