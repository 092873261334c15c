using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.DevTools;

/// <summary>
/// The mission test harness: a developer's start scene carries it to play one mission from a chosen stage with an
/// authored captain, crew and fleet, without the logo scene, the lobby or the player's saved profile. Its profile
/// lives in a store file of its own, deleted when the harness goes.
/// </summary>
public class SceneTesting : SingletonParent
{
    public const string CountWarning = "The number of officers is not comparable to the number of ships.";
    public const string NoOfficersWarning = "Officers list is empty.";
    private const float CameraPollSeconds = 0.5f;

    public Mission? Mission;
    public Captain? Captain;
    public List<Officer> Officers = new();
    public List<Perk> CaptainPerks = new();
    public SceneObject? InitialShip;
    public List<SceneObject> Fleet = new();
    public int FirstLevel;
    public Perimeter MapPerimeter = new();
    public bool CameraTestMode;

    private static SceneTesting? s_instance;
    private readonly Subscriptions _subs = new();

    public static SceneTesting? Instance => IsAlive(s_instance) ? s_instance : null;

    /// <summary>The mission driver the harness made.</summary>
    public static MissionController? missionController { get; private set; }

    protected override void Awake()
    {
        var kept = _Awake(Instance);
        if (!ReferenceEquals(kept, this)) return;
        s_instance = this;
        if (CameraTestMode) StartRoutine(HandPerimeterToCamera());

        // The harness's profile never touches the player's: the store is pointed at the test file first.
        Prefs.UseFile(PlayerData.TestDataFolder, PlayerData.TestDataFile);
        GameManager.playerData = new PlayerData(Captain, Officers, 0, 0, CaptainPerks, InitialShip, test: true);
        if (Mission is null)
        {
            Log.Error("SceneTesting: no mission is set");
            return;
        }
        missionController = new MissionController(Mission);
        GameManager.m_MissionController = missionController;
        _subs.ListenSceneLoaded(OnSceneLoaded);

        // Without an editor the start scene cannot open the mission's scene beside itself: the harness asks for it.
        if (SceneManager.GetSceneByName(Mission.ScenePath) is null) SceneManager.LoadSceneAsync(Mission.ScenePath, LoadSceneMode.Additive);
    }

    private IEnumerator<Wait> HandPerimeterToCamera()
    {
        // A camera of a scene already gone does not count.
        while (!IsAlive(CameraController.Instance)) yield return Wait.Seconds(CameraPollSeconds);
        CameraController.Instance!.SetMapPerimeter(MapPerimeter);
    }

    /// <summary>For the developer's eyes (BROADSIDE_DEV=1): the running stage's map limits on the water.</summary>
    protected override void Update()
    {
        if (DevOverlay.Enabled) MissionController.ActiveLevel?.MapPerimeter.DrawLines();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (Mission is null || missionController is null || scene.Name != Mission.ScenePath) return;
        missionController.StartTestMission(FirstLevel);
        AddFleet();
        missionController.InitializePlayerAndFleet();
        missionController.ActivateLevel();
    }

    /// <summary>Officer k captains fleet ship k; ships without an officer stay ashore.</summary>
    internal void AddFleet()
    {
        if (Officers.Count == 0)
        {
            Log.Warning(NoOfficersWarning);
            return;
        }
        int pairs = Math.Min(Officers.Count, Fleet.Count);
        for (int k = 0; k < pairs; k++)
        {
            if (Fleet[k] is not { } template || Officers[k] is not { } officer) continue;
            var record = new ShipData();
            record.InitByGO(template);
            record.ShipCaptain = officer.Name;
            PlayerData.m_Ships[record.ShipId] = record;
        }
        if (Fleet.Count > Officers.Count) Log.Warning(CountWarning);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        _subs.Dispose();
        s_instance = null;
        missionController = null;
        PlayerData.ClearTestData();
        Prefs.UseFolder(null);
    }
}
