using System.Numerics;
using Broadside.Engine;
using Broadside.Game.AI;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

public partial class MissionController
{
    /// <summary>The fleet the player's computer-steered ships join, so that stage switches can bring them along.</summary>
    public const int AlliedFleet = 1;

    private const float FinishSeconds = 3f;

    /// <summary>Places the player's ships at the active stage's start and sails the player's ship in.</summary>
    public void InitializePlayerAndFleet()
    {
        var ships = PlayerData.InstantiateActiveShips(out var playerShip, out var map, m_IsResumption);
        m_ShipsData = map;
        var spawn = ActiveLevel?.PlayerSpawnPoint is { } sp && EngineObject.IsAlive(sp) ? sp.Position : Vector3.Zero;
        if (playerShip is null)
        {
            Log.Error(NoPlayerShipMessage);
            return;
        }
        var camera = CameraController.Instance;
        if (playerShip.GetComponent<PlayerController>() is { } steering) steering.lock_GOTO = true;
        if (camera is not null) camera.lock_trecking_z_down = true;
        LevelController.player = playerShip;

        var p = playerShip.Transform.Position;
        playerShip.Transform.Position = new Vector3(spawn.X, p.Y, spawn.Z);
        camera?.SetPlayer(playerShip.Transform);
        float down = camera is not null ? camera.perimeterPoints(camera.Transform).down : spawn.Z;
        var points = SpecPoints(playerShip);
        var front = points is not null ? T_SpecPoint(points, "Front") : null;
        var rear = points is not null ? T_SpecPoint(points, "Rear") : null;
        float bow = front?.Position.Z ?? playerShip.Transform.Position.Z;
        float stern = rear?.Position.Z ?? playerShip.Transform.Position.Z;
        camera?.Offset(Vector3.UnitZ * (bow - down));

        playerShip.SetActive(true);
        var destination = playerShip.Transform.Position + Vector3.UnitZ * (bow - stern + 5f);
        var fleet = FleetController.Instance;
        foreach (var ship in ships)
        {
            if (ReferenceEquals(ship, playerShip)) continue;
            var player = playerShip.Transform.Position;
            int dx = GameRandom.RangeInclusive(-5, 9);
            int dz = GameRandom.RangeInclusive(-15, -1);
            ship.Transform.Position = new Vector3(player.X + dx, spawn.Y + ship.Transform.Position.Y, spawn.Z + dz);
            ship.SetActive(true);
            JoinAlliedFleet(ship, fleet);
        }
        playerShip.GetComponent<PlayerController>()?.MoveTo(playerShip, destination);
        if (rear is not null) RoutineHost.StartRoutine(Unlock_Joy_GOTO(rear, down + 5f));
    }

    /// <summary>The player's other ships sail with the player's fleet, which stage switches bring along, under the ally tree.</summary>
    public static void JoinAlliedFleet(SceneObject ship, FleetController? fleet)
    {
        AllyTree.Follow(ship);
        if (fleet is null) return;
        var ai = ship.GetComponent<EnemyController>() ?? ship.AddComponent<EnemyController>();
        ai.fleetNumber = AlliedFleet;
        ai.team = TargetController.Team.Player;
        if (!fleet.GetFleet(AlliedFleet).Contains(ai)) fleet.Add(ai);
    }

    /// <summary>The ship's point set tagged "SpecialPoints": its own transform or the first descendant, depth first.</summary>
    public static Transform? SpecPoints(SceneObject ship)
    {
        var found = ship.FindWithTagInChildren(Tags.SpecialPoints);
        if (found is null) Log.Info(NoSpecPointsMessage);
        return found?.Transform;
    }

    public static Vector3 SpecPoint(Transform points, string name) => T_SpecPoint(points, name)?.Position ?? points.Position;

    public static Transform? T_SpecPoint(Transform points, string name) => points.Children.FirstOrDefault(c => c.SceneObject.Name == name);

    /// <summary>Keeps the steering locked until the ship's stern has sailed past the line.</summary>
    private static IEnumerator<Wait> Unlock_Joy_GOTO(Transform back_point, float down_line_offset)
    {
        while (EngineObject.IsAlive(back_point) && back_point.Position.Z < down_line_offset) yield return Wait.Seconds(0.5);
        if (FollowedPlayer()?.GetComponent<PlayerController>() is { } steering) steering.lock_GOTO = false;
    }

    /// <summary>The ship the battle camera follows, when it still exists.</summary>
    private static SceneObject? FollowedPlayer() =>
        CameraController.Instance?.player is { } t && EngineObject.IsAlive(t) ? t.SceneObject : null;

    /// <summary>Centres the scene's grid on the active stage and rescans it, one step a frame.</summary>
    public static void ScanNavigationGrid()
    {
        var grid = NavigationGrid.Active ?? EngineObject.FindFirstObjectByType<NavigationGrid>();
        if (grid is null || ActiveLevel is null) return;
        var centre = new Vector3(0f, 0f, ActiveLevel.Transform.Position.Z + 150f);
        grid.center = centre;
        grid.Graph.Center = centre;
        grid.Transform.Position = centre;
        RoutineHost.StartRoutine(Scan(grid));
    }

    private static IEnumerator<Wait> Scan(NavigationGrid grid)
    {
        foreach (var _ in grid.ScanAsync())
        {
            yield return Wait.EndOfFrame;
            if (!EngineObject.IsAlive(grid)) yield break;
        }
    }

    /// <summary>Allied ships left out of view are brought up close to the player.</summary>
    private static void CatchUpAllies()
    {
        if (FleetController.Instance is not { } fleet || FollowedPlayer() is not { } player) return;
        foreach (var ai in fleet.GetFleet(AlliedFleet).ToArray())
        {
            if (!EngineObject.IsAlive(ai) || ai.GetComponent<TargetController>() is not { } target) continue;
            if (TrackingNavigationSystem.IsObjectOnScreen(target)) continue;
            var at = player.Transform.Position;
            int dx = GameRandom.RangeInclusive(-3, 2);
            int dz = GameRandom.RangeInclusive(-3, 2);
            var own = ai.Transform.Position;
            ai.Transform.Position = new Vector3(at.X + dx, own.Y + 1f, at.Z + dz);
        }
    }

    private void FinishMission()
    {
        Log.Info("Mission complete");
        // Nothing is left to resume: a record left active here would send the next start past the last stage.
        m_RuntimeMissionData.IsCurrentlyActive = false;
        MetricKeys.PostAnalyticsEvent(MetricKeys.mcMissionComplete, new Dictionary<string, object?> { ["missionName"] = m_Mission.MissionName });
        MetricKeys.PostAttributionEvent("Progress", new Dictionary<string, string> { ["Level"] = m_Mission.MissionName, ["Status"] = "win" });
        CameraController.Instance?.VisualEffects?.PlayVictoryFireWork(true);
        BeautifulExit();
        m_RewardsPending = true;
        // The run is no longer resumable from here on, so a game closed before the commit commits on its way out.
        MissionRoutineHost.Get().OnQuit = CommitRewards;
        RoutineHost.StartRoutine(FinishAfterDelay());
    }

    private IEnumerator<Wait> FinishAfterDelay()
    {
        yield return Wait.Seconds(FinishSeconds);
        if (FollowedPlayer()?.GetComponent<PlayerController>() is { } steering) steering.lock_GOTO = false;
        CameraController.Instance?.VisualEffects?.PlayVictoryFireWork(false);
        EventManager.Instance?.PostNotification(EventType.MISSION_FINISHED, ActiveLevel is { } level && EngineObject.IsAlive(level) ? level : null);
        CommitRewards();
        GameManager.Instance?.SavePlayer(inBackground: true);
    }

    /// <summary>The won mission's rewards go to the profile, once.</summary>
    internal void CommitRewards()
    {
        if (!m_RewardsPending) return;
        m_RewardsPending = false;
        PlayerData.AcceptCoinsMissionReward();
        PlayerData.AcceptWinMissionReward(m_Mission);
        PlayerData.ClearMissionReward();
    }

    /// <summary>The player's ship sails straight on and out of the top of the view.</summary>
    public void BeautifulExit()
    {
        if (FollowedPlayer() is not { } ship) return;
        if (ship.GetComponent<PlayerController>() is { } steering) steering.lock_GOTO = true;
        var camera = CameraController.Instance!;
        camera.lock_x_trecking = true;
        if (MissionHud.Current is { } ui)
        {
            foreach (var child in ui.SceneObject.Transform.Children)
                if (child.SceneObject.Name is "ShipCanvasHolder" or "HUD") child.SceneObject.SetActive(false);
        }
        var p = ship.Transform.Position;
        float top = camera.perimeterPoints(camera.Transform).up;
        ship.GetComponent<PlayerController>()?.MoveTo(ship, new Vector3(p.X, p.Y, top + 20f));
    }

    /// <summary>The run's resume record, refreshed from the run layer and the player's ships (always the same record).</summary>
    public RuntimeMissionData GetRuntimeMissionData()
    {
        var r = m_RuntimeMissionData;
        r.LevelExperience = PlayerData.runtimeLevelExperience;
        r.UiLevel = PlayerData.runtimeUIexp;
        r.CoinsAmount = PlayerData.CoinsRuntimeAmount;
        r.GemsAmount = PlayerData.DiamondsRuntimeAmount;
        r.GemsAmount_UpWindow = PlayerData.DiamondsRuntimeAmount_UpWindow;
        r.MapPartsAmount = PlayerData.MapPartsRuntimeAmount;
        r.OfficersAwardAmount = new List<Officer>(PlayerData.OfficerAwardRuntimeAmount);
        if (LevelController.Player is not null)
        {
            var ships = new List<ShipData>();
            foreach (var (ship, data) in m_ShipsData)
            {
                if (EngineObject.IsAlive(ship) && ship.GetComponent<ShipController>() is { } hull)
                {
                    data.CurrentBaseHp = (int)MathF.Round(hull.CurrentBaseHealth);
                    data.CurrentSailHp = (int)MathF.Round(hull.CurrentSailHealth);
                }
                ships.Add(data);
            }
            r.Ships = ships;
        }
        else if (!ReferenceEquals(r, PlayerData.RuntimeMissionData))
        {
            r.Ships = PlayerData.RuntimeMissionData.Ships;
        }
        if (!r.IsCurrentlyActive) r.IsResurrectActivated = false;
        return r;
    }

    /// <summary>Ends the run: the mission's scene goes with all its objects and the driver leaves the event bus.</summary>
    public void EndMission(bool isFinished)
    {
        if (FollowedPlayer()?.GetComponent<FirstPersonShootController>() is { Enabled: true })
            EngineObject.FindFirstObjectByType<IFirstPersonControls>()?.Leave();
        m_SceneHooks.Dispose();
        if (SceneManager.GetSceneByName(m_Mission.ScenePath) is not null)
        {
            SceneManager.UnloadSceneAsync(m_Mission.ScenePath);
            ForgetStageAndPlayerOnceUnloaded(m_Mission.ScenePath);
        }
        m_RuntimeMissionData.IsCurrentlyActive = !isFinished;
        if (isFinished) m_RuntimeMissionData.IsResurrectActivated = false;
        m_BusListeners.Dispose();
    }

    // The stage and the player's ship count as none once destroyed; once the mission's scene has gone they are let
    // go of as well, so that nothing static keeps the ended mission alive.
    private static void ForgetStageAndPlayerOnceUnloaded(string sceneName)
    {
        var scenes = EngineRuntime.Current.Scenes;
        void Gone(Scene scene)
        {
            if (scene.Name != sceneName) return;
            scenes.SceneUnloaded -= Gone;
            if (ActiveLevel is not null && !EngineObject.IsAlive(ActiveLevel)) ActiveLevel = null;
            if (LevelController.player is not null && !EngineObject.IsAlive(LevelController.player)) LevelController.player = null;
        }
        scenes.SceneUnloaded += Gone;
    }

    /// <summary>
    /// Ends a run whose scene never loaded: nothing of it was played, so the profile gets back the resume record it
    /// had before, and no unplayable run is left to resume.
    /// </summary>
    public void AbandonUnstartedRun()
    {
        EndMission(false);
        if (m_ReplacedRuntimeMissionData is not null && ReferenceEquals(PlayerData.RuntimeMissionData, m_RuntimeMissionData))
            PlayerData.RuntimeMissionData = m_ReplacedRuntimeMissionData;
    }

    /// <summary>Sets the active stage active again, so that it re-runs its activation.</summary>
    public void ActivateLevel()
    {
        if (ActiveLevel is not null) ActiveLevel.LevelState = LevelState.Active;
    }
}

/// <summary>
/// Hosts the mission driver's timed steps when the scene has no root object (test scenes, tools), and runs the
/// driver's last step when the game is closed in the middle of the mission's finish.
/// </summary>
public sealed class MissionRoutineHost : Component
{
    private static MissionRoutineHost? s_host;

    /// <summary>Run once when the game quits.</summary>
    [NotSerialized] public Action? OnQuit;

    protected override void OnApplicationQuit()
    {
        var step = OnQuit;
        OnQuit = null;
        step?.Invoke();
    }

    public static MissionRoutineHost Get()
    {
        if (EngineObject.IsAlive(s_host) && s_host!.SceneObject.ActiveInHierarchy) return s_host;
        var so = new SceneObject("MissionRoutines");
        DontDestroyOnLoad(so);
        s_host = so.AddComponent<MissionRoutineHost>();
        return s_host;
    }
}
