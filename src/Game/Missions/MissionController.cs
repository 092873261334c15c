using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// The driver of one mission, from the loading of its scene to the return to the lobby. It keeps the run's resume
/// record and takes over once the mission's scene reports loaded.
/// </summary>
public partial class MissionController
{
    /// <summary>The running mission.</summary>
    public static Mission? mission;

    /// <summary>The running mission's experience table; none when no mission runs.</summary>
    public static TableExp? table_experience;

    /// <summary>The running stage of the current mission.</summary>
    public static LevelController? ActiveLevel;

    private readonly RuntimeMissionData _runtime = new();
    private readonly List<SceneObject> _missionShips = new();
    private int _startLevel;
    private bool _isResumption;
    private int _loadedLevel;

    public MissionController(Mission mission)
    {
        MissionController.mission = mission;
        table_experience = mission.table_exp;
        _runtime.MissionName = mission.MissionName;
        var bus = EventManager.Instance;
        if (bus is not null)
        {
            bus.AddListener(EventType.LEVEL_WIN, OnLevelWin);
            bus.AddListener(EventType.LEVEL_FAIL, OnLevelFail);
            bus.AddListener(EventType.LEVEL_FINISHED, OnLevelFinished);
            bus.AddListener(EventType.SHIP_DEAD, OnShipDead);
        }
    }

    public Mission Mission => mission!;

    /// <summary>The number of stages of the mission scene.</summary>
    public int LevelsCount { get; private set; }

    /// <summary>The index of the last stage this controller loaded.</summary>
    public int LoadedLevel => _loadedLevel;

    /// <summary>Remembers where the run starts and takes over when the mission's scene has loaded.</summary>
    public void StartMission(int firstLevel, bool isResumption)
    {
        if (firstLevel == 0)
            MetricKeys.PostAnalyticsEvent(MetricKeys.mcMissionStart, new Dictionary<string, object?> { ["missionName"] = Mission.MissionName });
        _startLevel = firstLevel;
        _isResumption = isResumption;
        _loadedLevel = firstLevel;
        _runtime.IsCurrentlyActive = Mission.MissionName != GameManager.Instance?.TutorialMission?.MissionName;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != Mission.ScenePath) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        TakeOver(scene);
    }

    /// <summary>The mission's scene is there: place the player's fleet.</summary>
    protected virtual void TakeOver(Scene scene)
    {
        var stages = EngineObject.FindObjectsByType<LevelController>(true);
        LevelsCount = Math.Max(1, stages.Count);
        ActiveLevel = stages.Count > 0 ? stages[Math.Clamp(_startLevel, 0, stages.Count - 1)] : null;
        try
        {
            _missionShips.AddRange(PlayerData.InstantiateActiveShips(out var player, out _, _isResumption));
            var camera = CameraController.Instance;
            if (camera is not null && player is not null)
            {
                if (ActiveLevel is not null) camera.SetMapPerimeter(ActiveLevel.MapPerimeter);
                camera.SetPlayer(player.Transform);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"placing the fleet in \"{scene.Name}\"");
        }
    }

    /// <summary>Ends the run: the mission's scene goes with all its objects.</summary>
    public void EndMission(bool isFinished)
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (SceneManager.GetSceneByName(Mission.ScenePath) is not null) SceneManager.UnloadSceneAsync(Mission.ScenePath);
        _runtime.IsCurrentlyActive = !isFinished;
        if (isFinished) _runtime.IsResurrectActivated = false;
        var bus = EventManager.Instance;
        if (bus is not null)
        {
            bus.RemoveListener(EventType.LEVEL_WIN, OnLevelWin);
            bus.RemoveListener(EventType.LEVEL_FAIL, OnLevelFail);
            bus.RemoveListener(EventType.LEVEL_FINISHED, OnLevelFinished);
            bus.RemoveListener(EventType.SHIP_DEAD, OnShipDead);
        }
    }

    /// <summary>The controller's own resume record, refreshed from the run layer and the mission's ships.</summary>
    public RuntimeMissionData GetRuntimeMissionData()
    {
        _runtime.LevelExperience = PlayerData.runtimeLevelExperience;
        _runtime.UiLevel = PlayerData.runtimeUIexp;
        _runtime.CoinsAmount = PlayerData.CoinsRuntimeAmount;
        _runtime.GemsAmount = PlayerData.DiamondsRuntimeAmount;
        _runtime.GemsAmount_UpWindow = PlayerData.DiamondsRuntimeAmount_UpWindow;
        _runtime.MapPartsAmount = PlayerData.MapPartsRuntimeAmount;
        _runtime.LastCompletedLevel = Math.Max(_runtime.LastCompletedLevel, _startLevel);
        var ships = new List<ShipData>();
        foreach (var ship in _missionShips)
        {
            if (!EngineObject.IsAlive(ship)) continue;
            var record = PlayerData.m_Ships.Values.FirstOrDefault(d => ship.Name == d.VisibleName || ship.Name == d.ShipId);
            if (record is null) continue;
            var copy = (ShipData)record.Clone();
            if (ship.GetComponent<ShipController>() is { } hull)
            {
                copy.CurrentBaseHp = (int)MathF.Round(hull.CurrentBaseHealth);
                copy.CurrentSailHp = (int)MathF.Round(hull.CurrentSailHealth);
            }
            ships.Add(copy);
        }
        _runtime.Ships = ships.Count > 0 ? ships : PlayerData.RuntimeMissionData.Ships;
        if (!_runtime.IsCurrentlyActive) _runtime.IsResurrectActivated = false;
        return _runtime;
    }

    /// <summary>Sets the active stage active again, so that it re-runs its activation.</summary>
    public void ActivateLevel() => ActiveLevel?.Activate();

    protected virtual void OnLevelWin(EventType t, Component? sender, object? p) { }

    protected virtual void OnLevelFail(EventType t, Component? sender, object? p) { }

    protected virtual void OnLevelFinished(EventType t, Component? sender, object? p) => _runtime.LastCompletedLevel = _loadedLevel;

    protected virtual void OnShipDead(EventType t, Component? sender, object? p) { }
}
