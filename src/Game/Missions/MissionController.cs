using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Missions;

/// <summary>
/// The driver of one mission, from the loading of its scene to the return to the lobby: keeps one stage active and
/// the next one loaded and frozen, switches stages at their exits, places the player's ships, re-centres the
/// navigation grid per stage, plays the finish and commits the rewards. Its timed steps run on the root object, so
/// they outlive the mission scene's objects.
/// </summary>
public partial class MissionController
{
    public const string NoContainerMessage = "Обнаружено зацикливание при поиске контейнера уровней! Убедитесь в наличии LevelsContainer на сцене. : ";
    public const string NoPerimeterMessage = "Не установлен периметр карты уровня !";
    public const string NoPlayerShipMessage = "Корабль игрока не установлен";
    public const string NoSpecPointsMessage = "Не найдены точки для спец стрельбы";

    /// <summary>The sound table's source that loops under a mission: the open sea.</summary>
    public const string SeaAmbientSound = "seaAmbient";

    /// <summary>The running mission's name.</summary>
    public static string MissionName = "";

    /// <summary>The running mission.</summary>
    public static Mission? mission;

    /// <summary>The running mission's experience table; none when no mission runs.</summary>
    public static TableExp? table_experience;

    /// <summary>The running stage of the current mission.</summary>
    public static LevelController? ActiveLevel;

    private readonly Mission m_Mission;
    private LevelsContainer? m_Levels;
    private Queue<LevelController> m_LoadedLevels = new();
    private readonly Queue<LevelController> m_DisposeQueue = new();
    private LevelController? m_NextLevel;
    private int m_ActiveLevelIndex;
    private int m_LoadedLevelIndex;
    private TrackingNavigationSystem? m_TrackingNavigationSystem;
    private RuntimeMissionData m_RuntimeMissionData = new();
    private RuntimeMissionData? m_ReplacedRuntimeMissionData;
    private bool m_IsResumption;
    private Dictionary<SceneObject, ShipData> m_ShipsData = new();
    private readonly Subscriptions m_SceneHooks = new();
    private readonly Subscriptions m_BusListeners = new();
    private IDisposable? m_SceneLoadedHook;
    private IDisposable? m_FirstSceneLoadedHook;
    private bool m_TestStart;
    private bool m_RewardsPending;

    public MissionController(Mission mission)
    {
        m_Mission = mission;
        MissionController.mission = mission;
        table_experience = mission.table_exp;
        // A ship of an earlier mission is no player here.
        LevelController.player = null;
        ActiveLevel = null;
        var bus = EventManager.Instance;
        m_BusListeners.Listen(bus, OnLevelEndEvent, EventType.LEVEL_WIN, EventType.LEVEL_FAIL, EventType.LEVEL_FINISHED);
        m_BusListeners.Listen(bus, EventType.SHIP_DEAD, OnShipDie);
        MissionName = mission.MissionName;
    }

    public Mission Mission => m_Mission;

    /// <summary>The number of stages of the mission scene.</summary>
    public int LevelsCount => m_Levels?.Levels.Count ?? 0;

    /// <summary>The index of the stage brought in last.</summary>
    public int LoadedLevel => m_LoadedLevelIndex;

    /// <summary>The index of the stage being played.</summary>
    public int ActiveLevelIndex => m_ActiveLevelIndex;

    /// <summary>The stages in play, the active one first.</summary>
    public IReadOnlyCollection<LevelController> LoadedLevels => m_LoadedLevels;

    /// <summary>The stages left behind that wait to be switched off.</summary>
    public IReadOnlyCollection<LevelController> DisposeQueue => m_DisposeQueue;

    public LevelController? NextLevel => m_NextLevel;

    public static PatrolController? CurrentLevelPatrolController => ActiveLevel?.PatrolController;

    public bool IsFirstLevel() => m_ActiveLevelIndex == 0;

    /// <summary>Where the driver's timed steps run: the root object, or a kept object of its own without one.</summary>
    private static Component RoutineHost => GameManager.Instance is { } gm ? gm : MissionRoutineHost.Get();

    /// <summary>Remembers where the run starts and takes over when the mission's scene has loaded.</summary>
    public void StartMission(int firstLevel, bool isResumption)
    {
        if (firstLevel == 0) MetricKeys.PostAnalyticsEvent(MetricKeys.mcMissionStart, new Dictionary<string, object?> { ["missionName"] = m_Mission.MissionName });
        m_IsResumption = isResumption;
        m_ActiveLevelIndex = firstLevel;
        // One resume record for the whole run: a resumed run carries on in the profile's own record (with its used
        // revival); a new run's record is the profile's from the start, so no save can put an empty one in its place.
        var saved = PlayerData.RuntimeMissionData;
        if (isResumption && saved.MissionName == m_Mission.MissionName) m_RuntimeMissionData = saved;
        else if (!saved.IsCurrentlyActive)
        {
            m_ReplacedRuntimeMissionData = saved;
            PlayerData.RuntimeMissionData = m_RuntimeMissionData;
        }
        m_SceneLoadedHook = m_SceneHooks.ListenSceneLoaded(OnSceneLoaded);
        m_FirstSceneLoadedHook = m_SceneHooks.ListenSceneLoaded(OnFirstSceneLoaded);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != m_Mission.ScenePath) return;
        var routine = WaitLevelsContainerInit();
        // The first step runs at once, so an existing container is taken over inside this call.
        if (routine.MoveNext()) RoutineHost.StartRoutine(Continue(routine));
    }

    private static IEnumerator<Wait> Continue(IEnumerator<Wait> started)
    {
        yield return started.Current;
        while (started.MoveNext()) yield return started.Current;
    }

    private void OnFirstSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != m_Mission.ScenePath) return;
        m_FirstSceneLoadedHook?.Dispose();
        // Only a stage of this mission's container counts: before the container is found the static may still
        // name a stage of an earlier mission.
        if (ActiveLevel is { } level && EngineObject.IsAlive(level) && m_Levels is not null && m_Levels.Levels.Contains(level))
            CameraController.Instance?.SetMapPerimeter(level.MapPerimeter);
        else if (ActiveLevel is not null) Log.Info(NoPerimeterMessage);
    }

    private IEnumerator<Wait> WaitLevelsContainerInit()
    {
        int waits = 0;
        while (!EngineObject.IsAlive(LevelsContainer.Instance))
        {
            waits++;
            if (waits == 50)
            {
                Log.Error(NoContainerMessage);
                yield break;
            }
            yield return Wait.FixedStep;
        }
        FirstActivation(LevelsContainer.Instance!);
    }

    private void FirstActivation(LevelsContainer container)
    {
        m_Levels = container;
        m_LoadedLevels = new Queue<LevelController>();
        var levels = container.Levels;
        if (m_ActiveLevelIndex >= levels.Count)
        {
            Log.Error($"Mission \"{m_Mission.MissionName}\": start stage {m_ActiveLevelIndex} is beyond its {levels.Count} stages");
            m_ActiveLevelIndex = Math.Max(0, levels.Count - 1);
            if (levels.Count == 0) return;
        }
        ActiveLevel = levels[m_ActiveLevelIndex];
        ActiveLevel.SceneObject.SetActive(true);
        if (m_ActiveLevelIndex > 0)
        {
            var behind = levels[m_ActiveLevelIndex - 1];
            behind.SceneObject.SetActive(true);
            behind.DisableWinLooseController();
            behind.DisableActiveObjects();
            behind.DisableBarrier();
            behind.LevelState = LevelState.Finished;
            m_DisposeQueue.Enqueue(behind);
        }
        PopulatePool(container);
        m_LoadedLevels.Enqueue(ActiveLevel);
        if (m_ActiveLevelIndex + 1 < levels.Count)
        {
            m_NextLevel = levels[m_ActiveLevelIndex + 1];
            Preload(m_NextLevel);
            m_LoadedLevelIndex = m_ActiveLevelIndex + 1;
        }
        else
        {
            m_NextLevel = null;
            m_LoadedLevelIndex = m_ActiveLevelIndex;
        }
        m_RuntimeMissionData.MissionName = m_Mission.MissionName;
        m_RuntimeMissionData.IsCurrentlyActive = m_Mission.MissionName != GameManager.Instance?.TutorialMission?.MissionName;
        m_RuntimeMissionData.LastCompletedLevel = m_ActiveLevelIndex;
        var markers = new SceneObject("TargetNavigationSystem");
        m_TrackingNavigationSystem = markers.AddComponent<TrackingNavigationSystem>();
        CameraController.Instance?.SetMapPerimeter(ActiveLevel.MapPerimeter);
        AudioManager.Instance?.PlayLoop(SeaAmbientSound, false);
        // A test start leaves the ships and the stage's activation to the harness, which fills the fleet first.
        if (!m_TestStart)
        {
            InitializePlayerAndFleet();
            ActiveLevel.LevelState = LevelState.Active;
            ActiveLevel.EnableActiveObjects();
        }
        m_SceneLoadedHook?.Dispose();
        ScanNavigationGrid();
    }

    /// <summary>
    /// The developer test start: the stages of the scene's container are brought in as in a run (so later stages
    /// load and switch as in a run); the harness then places the fleet and activates the stage.
    /// </summary>
    public void StartTestMission(int firstLevel)
    {
        if (!EngineObject.IsAlive(LevelsContainer.Instance))
        {
            Log.Error(NoContainerMessage);
            return;
        }
        m_TestStart = true;
        m_ActiveLevelIndex = firstLevel;
        FirstActivation(LevelsContainer.Instance!);
    }

    private void Preload(LevelController stage)
    {
        stage.SceneObject.SetActive(true);
        m_LoadedLevels.Enqueue(stage);
        stage.EnableActiveObjects();
        stage.DisableStageComponents();
    }

    public static void PopulatePool(LevelsContainer container)
    {
        var pool = ObjectPool.Instance;
        if (pool is null) return;
        foreach (var node in container.poolNodes)
            if (node.template is not null && node.count > 0) pool.PopulatePool(node.template, node.count);
    }

    /// <summary>A stage event of the active stage: a win opens its gate and preloads further, a finish switches on.</summary>
    private void OnLevelEndEvent(EventType eventType, Component? sender, object? parameter)
    {
        if (m_LoadedLevels.Count == 0 || sender is null || !ReferenceEquals(sender, m_LoadedLevels.Peek())) return;
        switch (eventType)
        {
            case EventType.LEVEL_FINISHED:
                m_RuntimeMissionData.LastCompletedLevel = m_ActiveLevelIndex;
                ActiveLevel?.DeactivateShipParts();
                StartNextLevel();
                break;
            case EventType.LEVEL_WIN:
                if (ActiveLevel is not null) ActiveLevel.LevelState = LevelState.Finished;
                LoadNextLevel();
                break;
        }
    }

    private void OnShipDie(EventType eventType, Component? sender, object? parameter)
    {
        if (sender is not null && EngineObject.IsAlive(sender)) m_ShipsData.Remove(sender.SceneObject);
    }

    private void LoadNextLevel()
    {
        m_LoadedLevelIndex++;
        if (m_Levels is not null && m_LoadedLevelIndex < m_Levels.Levels.Count)
        {
            m_NextLevel = m_Levels.Levels[m_LoadedLevelIndex];
            Preload(m_NextLevel);
        }
        else
        {
            m_NextLevel = null;
            Log.Info("Loading completed");
        }
    }

    private void StartNextLevel()
    {
        if (m_ActiveLevelIndex - 1 >= 0 && m_DisposeQueue.Count > 0) m_DisposeQueue.Dequeue().LevelState = LevelState.DisposeQueued;
        ActiveLevel?.DisableWinLooseController();
        m_ActiveLevelIndex++;
        m_RuntimeMissionData.LastCompletedLevel = m_ActiveLevelIndex;
        if (m_Levels is not null && m_ActiveLevelIndex < m_Levels.Levels.Count)
        {
            MetricKeys.PostAnalyticsEvent(MetricKeys.mcMissionProgress, new Dictionary<string, object?>
            {
                ["missionName"] = m_Mission.MissionName,
                ["stageNumber"] = m_ActiveLevelIndex,
            });
            var left = m_LoadedLevels.Dequeue();
            m_DisposeQueue.Enqueue(left);
            left.StopTracking();
            ActiveLevel = m_LoadedLevels.Peek();
            ActiveLevel.EnableStageComponents();
            ActiveLevel.LevelState = LevelState.Active;
            if (HasMapArea(ActiveLevel.MapPerimeter)) CameraController.Instance?.SetMapPerimeter(ActiveLevel.MapPerimeter);
            else Log.Info(NoPerimeterMessage);
            CatchUpAllies();
            ScanNavigationGrid();
            // The record now names the new stage: keep it, so that a run cut off here resumes there.
            GameManager.Instance?.SavePlayer(inBackground: true);
            return;
        }
        FinishMission();
    }

    private static bool HasMapArea(Perimeter p) => p.left != 0f || p.right != 0f || p.up != 0f || p.down != 0f;
}
