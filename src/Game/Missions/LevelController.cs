using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

public enum LevelState
{
    Loaded = 0,
    Active = 1,
    Finished = 2,
    DisposeQueued = 3,
}

/// <summary>The four tagged children of a stage.</summary>
public struct LevelDescription
{
    public SceneObject? GroundObjects;
    public SceneObject? EnvironmentObjects;
    public SceneObject? ActiveObjects;
    public Transform? PlayerSpawnPoint;
}

/// <summary>
/// One stage of a mission scene: finds its parts among its direct children by tag and runs the four-state machine
/// that the mission driver steps (shown, fought, won, switched off).
/// </summary>
public partial class LevelController : Component
{
    public const string NoPlayerMessage = "Не указан игрок в LevelController -> MissionController.OnFirstSceneLoaded() !";
    public const string NoStatsMessage = "Не найден StatController у игрока!";

    /// <summary>The stage's own name (the object's name is <see cref="Component.Name"/> of the base).</summary>
    public new string Name = "";
    public string keyTask = "";
    public List<Awards> m_Awards = new();
    public SceneObject? template_Lootbox;
    public SceneObject? template_Final;

    /// <summary>The stage's map limits on the sea plane, which the battle camera keeps its view inside.</summary>
    public Perimeter MapPerimeter = new();

    /// <summary>The player's ship, shared by every stage; a destroyed ship counts as none.</summary>
    public static SceneObject? player;

    [NotSerialized] public PatrolController? PatrolController;

    /// <summary>Where a sinking ship's broken look, effects and broken-off parts are kept for the rest of the stage.</summary>
    [NotSerialized] public Transform? ShipPartsParent;

    [NotSerialized] public LevelDescription m_LevelDescription;
    [NotSerialized] public WinLossController? m_WlController;
    [NotSerialized] public BarrierController? m_Barrier;
    private LevelState m_levelState;
    private Routine? m_StartingPerks;

    public LevelState LevelState
    {
        get => m_levelState;
        set
        {
            m_levelState = value;
            OnLevelStateChanged();
        }
    }

    public Transform? PlayerSpawnPoint => m_LevelDescription.PlayerSpawnPoint;

    public string LevelName => Name;

    public System.Numerics.Vector3 GatesSpawnPoint => m_Barrier?.GatesCenter ?? Transform.Position;

    /// <summary>The player's ship when it still exists.</summary>
    public static SceneObject? Player => IsAlive(player) ? player : null;

    protected override void Awake()
    {
        SceneObject? barrier = null;
        var d = new LevelDescription();
        foreach (var child in Transform.Children)
        {
            var so = child.SceneObject;
            switch (so.Tag)
            {
                case "GroundObjects": d.GroundObjects = so; break;
                case "EnvironmentObjects": d.EnvironmentObjects = so; break;
                case "ActiveObjects": d.ActiveObjects = so; break;
                case "PlayerSpawnPoint": d.PlayerSpawnPoint = child; break;
                case "Barrier": barrier = so; break;
            }
        }
        if (barrier is not null)
        {
            m_Barrier = barrier.GetComponent<BarrierController>();
            if (m_Barrier is not null) m_Barrier.level = this;
        }
        m_LevelDescription = d;
        m_WlController = GetComponent<WinLossController>();
        PatrolController = GetComponent<PatrolController>();
        if (PatrolController is null) Log.Info("На уровне " + SceneObject.Name + " отсутсвует PatrolController");
        LevelState = LevelState.Loaded;
        var parts = new SceneObject("Ship parts");
        parts.Transform.SetParent(Transform, false);
        ShipPartsParent = parts.Transform;
    }

    private void OnLevelStateChanged()
    {
        var d = m_LevelDescription;
        switch (m_levelState)
        {
            case LevelState.Loaded:
                d.GroundObjects?.SetActive(true);
                d.EnvironmentObjects?.SetActive(true);
                d.ActiveObjects?.SetActive(false);
                break;
            case LevelState.Active:
                EnableActiveObjects();
                m_WlController?.OnLevelStarted();
                LootController.templateLootbox = template_Lootbox;
                LootController.templateFinal = template_Final;
                DistributionAwards();
                if (m_Barrier is not null)
                {
                    m_Barrier.SetActivateBarrier(true);
                    m_Barrier.ActivateGates();
                }
                EventManager.Instance?.PostNotification(EventType.LEVEL_START, this);
                if (Player is not null) m_StartingPerks = StartRoutine(StartingPerks());
                else Log.Info(NoPlayerMessage);
                break;
            case LevelState.Finished:
                if (m_Barrier is not null)
                {
                    m_Barrier.DeactivateGates();
                    m_Barrier.IsLevelFinished = true;
                }
                if (Player is { } ship)
                {
                    if (ship.GetComponent<StatController>() is { } stats)
                    {
                        stats.StopChangeAuras();
                        stats.ActivateFinishPerks();
                    }
                    else
                    {
                        Log.Info(NoStatsMessage);
                    }
                }
                else
                {
                    Log.Info(NoPlayerMessage);
                }
                break;
            case LevelState.DisposeQueued:
                SceneObject.SetActive(false);
                break;
        }
    }

    private IEnumerator<Wait> StartingPerks()
    {
        while (TargetController.m_TargetObjects is null) yield return Wait.Seconds(0.1);
        var stats = Player?.GetComponent<StatController>();
        if (stats is null)
        {
            Log.Info(NoStatsMessage);
            yield break;
        }
        while (IsAlive(stats) && stats.GetInitPerksStatus() != InitPerksStatus.end_init) yield return Wait.Seconds(0.1);
        if (!IsAlive(stats)) yield break;
        stats.StartChangeAuras();
        stats.ActivateStartingPerks();
    }

    public void OnLevelWin() => EventManager.Instance?.PostNotification(EventType.LEVEL_WIN, this);

    public void OnLevelFail() => EventManager.Instance?.PostNotification(EventType.LEVEL_FAIL, this);

    public void EnableActiveObjects() => m_LevelDescription.ActiveObjects?.SetActive(true);

    public void DisableActiveObjects() => m_LevelDescription.ActiveObjects?.SetActive(false);

    public void EnableStageComponents() => SetStageComponents(true);

    public void DisableStageComponents() => SetStageComponents(false);

    /// <summary>Starts or stops what makes the stage's ships live: their control, their target entries, guns and stats.</summary>
    private void SetStageComponents(bool enabled)
    {
        var root = m_LevelDescription.ActiveObjects;
        if (root is null) return;
        var found = new List<Component>();
        found.AddRange(root.GetComponentsInChildren<Broadside.Engine.BehaviourTrees.BehaviorTree>());
        // A tree switcher of a frozen ship must not switch its tree back on.
        found.AddRange(root.GetComponentsInChildren<IStageSwitched>().OfType<Component>());
        found.AddRange(root.GetComponentsInChildren<EnemyController>());
        found.AddRange(root.GetComponentsInChildren<LootController>());
        found.AddRange(root.GetComponentsInChildren<TargetController>());
        found.AddRange(root.GetComponentsInChildren<ShootController>());
        found.AddRange(root.GetComponentsInChildren<StatController>());
        foreach (var c in found) c.Enabled = enabled;
    }

    public void DisableWinLooseController()
    {
        if (m_WlController is not null) m_WlController.Enabled = false;
    }

    public void DisableBarrier()
    {
        if (m_Barrier is null) return;
        m_Barrier.SetActivateBarrier(false);
        m_Barrier.DeactivateGates();
    }

    public void StopTracking()
    {
        if (m_Barrier is not null) m_Barrier.IsTrackingEnabled = false;
    }

    /// <summary>Hides the wreckage the stage's fights left behind.</summary>
    public void DeactivateShipParts()
    {
        if (ShipPartsParent is null) return;
        foreach (var child in ShipPartsParent.Children.ToArray()) child.SceneObject.SetActive(false);
    }

    public const string NoLootHoldersMessage = "Нет лутаемых объектов!";

    /// <summary>
    /// Splits the stage's loot pool over the enabled loot holders in registry order: each gets the whole share,
    /// and the first ones one more each for the remainder (7 over 3 gives 3, 2, 2).
    /// </summary>
    public void DistributionAwards()
    {
        var holders = LootController.m_LootObjects;
        if (holders.Count == 0)
        {
            Log.Info(NoLootHoldersMessage);
            return;
        }
        int n = holders.Count;
        foreach (var entry in m_Awards)
        {
            int q = entry.count / n, r = entry.count % n;
            if (q > 0)
                foreach (var holder in holders) holder.AddPartAward(new Awards(entry.award, q));
            for (int i = r - 1; i >= 0; i--) holders[i].AddPartAward(new Awards(entry.award, 1));
        }
    }

    /// <summary>Runs the stage's activation steps again.</summary>
    public virtual void Activate() => LevelState = LevelState.Active;
}
