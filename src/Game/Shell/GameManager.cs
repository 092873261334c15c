using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Shell;

/// <summary>
/// The root object: made with the first scene and kept across every load. Builds the process-wide services in a
/// fixed order, loads or creates the profile, chooses between the tutorial and the lobby, starts and ends missions
/// through the transit scene, and decides when the profile is written.
/// </summary>
public class GameManager : SingletonParent
{
    public const string LobbyScene = "S_Scene";
    public const string TransitScene = "MissionLoadScene";
    public const string LogoScene = "LogoScene";
    public const string FirstMissionName = "Mission 1";
    public const string MissionLoadFailedKey = "MissionLoadFailed";

    private static readonly string[] s_tutorialPerks = { "5_Bombing", "2_PM_Fire_EffectMaker", "AntiBulletRocket 2", "1-FirstPersonShooting", "1_AdditionalBullets" };

    public bool isTestMode;
    public bool showSpeed;
    public Captain? Captain;
    public List<Officer> Officers = new();
    public int Coins;
    public int Diamonds;
    public List<Perk> CaptainPerks = new();
    public SceneObject? InitialShip;
    public SceneObject? GotoEffect;
    public SceneObject? BoardingEffect;
    public SceneObject? StartShipEffect;
    public SceneObject? CollisionShipEffect;
    public SceneObject? BlowEffect;
    [NotSerialized] public LocalizationManager? localizationManager;
    private static GameManager? instance;
    public Mission? TutorialMission;
    [NotSerialized] public EventManager? eventManager;
    [NotSerialized] public ObjectPool? objectPooler;
    [NotSerialized] public TimeManager? timeManager;
    [NotSerialized] public FleetController? fleetController;
    [NotSerialized] public AdvertisementManager? m_AdvertisementManager;
    public static MissionController? m_MissionController;
    public static BaseGO? baseGO;
    public static PlayerData? playerData;
    private NotificationsAP? _notificationsManager;
    [NotSerialized] public bool IsContinue;
    [NotSerialized] public int indexPage;
    private bool _inert;
    private readonly Subscriptions _subs = new();
    private const int OutsideClientCount = 3;
    private int _outsideClientsStarted;

    public static GameManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary>True once the launch decision (lobby or tutorial) was acted on, so that it is taken once.</summary>
    public static bool LaunchDecided { get; private set; }

    public MissionController? CurrentMissionController => m_MissionController;

    public static int LevelsCount => m_MissionController?.LevelsCount ?? 0;

    public static int GetIndexOfCurrentMission => m_MissionController?.LoadedLevel ?? 0;

    public static void ActivateLevel() => m_MissionController?.ActivateLevel();

    protected override void Awake()
    {
        if (Instance is not null)
        {
            // A later root object stays in its scene, inert: the first one and its services keep working.
            _inert = true;
            return;
        }
        instance = _Awake(instance);
        SceneObject.AddComponent<SaveFailureNotice>();
        PlayerData.IsContinue = () => Instance?.IsContinue ?? false;

        StartRoutine(AfterDelay(SocialSdkInitAsync));
        StartRoutine(AfterDelay(ProductAnalyticsInitAsync));
        StartRoutine(AfterDelay(AttributionInitAsync));

        try
        {
            baseGO = new BaseGO();
            fleetController = new FleetController();
            eventManager = new EventManager();
            m_AdvertisementManager = new AdvertisementManager();
            timeManager = new TimeManager();
            objectPooler = new ObjectPool();
            ShipNavigation.Install();

            if (!isTestMode)
            {
                playerData = new PlayerData(Captain, Officers, Coins, Diamonds, CaptainPerks, InitialShip);
                PriceList.Initialize();
                PlayerData.ClampToPriceTables();
                DontDestroyOnLoad(SceneObject);
            }
        }
        catch (Exception ex) when (ContentException.Find(ex) is { } error)
        {
            // Content the game cannot run without: the start stops here, before any launch, and nothing more is written.
            _inert = true;
            instance = null;
            EngineRuntime.Current.Fail(error);
            return;
        }
        _subs.ListenSceneLoadFailed(OnSceneLoadFailed);
        localizationManager = GetComponent<LocalizationManager>();
        if (localizationManager is not null)
        {
            Localized.NameLookup = key => key.LocalizedName();
            Localized.DescriptionLookup = key => key.LocalizedDescription();
        }

        // The logo scene's loader takes the launch decision itself when it is there, showing its progress bar.
        if (FindFirstObjectByType<LogoSceneLoadProgress>(includeInactive: true) is null) DecideLaunch();
    }

    internal static void MarkLaunchDecided() => LaunchDecided = true;

    /// <summary>Opens the lobby when the tutorial is done, else starts the tutorial; acted on once per process.</summary>
    internal void DecideLaunch()
    {
        if (LaunchDecided) return;
        LaunchDecided = true;
        if (PlayerData.IsTutorialMissionFinished) SceneManager.LoadScene(LobbyScene);
        else LaunchTutorial();
    }

    private IEnumerator<Wait> AfterDelay(Action step)
    {
        yield return Wait.Seconds(0.1);
        try
        {
            step();
        }
        finally
        {
            _outsideClientsStarted++;
        }
    }

    /// <summary>True once the three outside clients have had their start-up (0.1 s after the launch).</summary>
    public bool OutsideClientsStarted => _outsideClientsStarted >= OutsideClientCount;

    /// <summary>
    /// Starts the tutorial of the launch decision. Its mission-start event goes to the outside clients, so it waits
    /// for their start-up instead of posting to a social SDK that is not initialised yet.
    /// </summary>
    internal void LaunchTutorial()
    {
        if (TutorialMission is null)
        {
            Log.Error("GameManager: no tutorial mission is set");
            return;
        }
        if (OutsideClientsStarted) StartMission(TutorialMission, 0, false);
        else StartRoutine(TutorialAfterOutsideClients(TutorialMission));
    }

    private IEnumerator<Wait> TutorialAfterOutsideClients(Mission tutorial)
    {
        yield return Wait.Until(() => OutsideClientsStarted);
        StartMission(tutorial, 0, false);
    }

    private static void SocialSdkInitAsync()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            return;
        }
        SocialSdk.Init(SocialSdkInitCallback, SocialSdkHideCallback);
    }

    private static void SocialSdkInitCallback()
    {
        if (SocialSdk.IsInitialized)
        {
            Log.Info("Social SDK initialised");
            SocialSdk.ActivateApp();
        }
        else
        {
            Log.Info("Social SDK failed to initialise");
        }
    }

    private static void SocialSdkHideCallback(bool isShown) { }

    private static void ProductAnalyticsInitAsync()
    {
        ProductAnalytics.SetLogging(true);
        ProductAnalytics.Initialize(ServiceSettings.ProductAnalyticsKey);
    }

    private static void AttributionInitAsync()
    {
        Attribution.Init(ServiceSettings.AttributionKey, "");
        Attribution.Start();
    }

    /// <summary>Loads the transit scene, then the mission's scene; the new mission controller takes over there.</summary>
    public void StartMission(Mission mission, int firstLevel, bool isResumption)
    {
        if (isTestMode) return;
        LaunchDecided = true;
        SceneManager.LoadSceneAsync(TransitScene);
        StartRoutine(LoadAndWait(mission.ScenePath));
        m_MissionController = new MissionController(mission);
        m_MissionController.StartMission(firstLevel, isResumption);
    }

    private static IEnumerator<Wait> LoadAndWait(string scene)
    {
        var op = SceneManager.LoadSceneAsync(scene);
        while (!op.IsDone) yield return Wait.NextFrame;
    }

    private static IEnumerator<Wait> LoadAndWait(int buildIndex)
    {
        var op = SceneManager.LoadSceneAsync(buildIndex);
        while (!op.IsDone) yield return Wait.NextFrame;
    }

    /// <summary>Ends the running mission: pays the run, heals, grants the first-run rewards, saves and returns to the lobby.</summary>
    public void EndCurrentMission()
    {
        IsContinue = false;
        if (isTestMode) return;
        var mc = m_MissionController;
        // A won mission left during its last seconds keeps what it won: its commit comes before the run is cleared.
        mc?.CommitRewards();
        PlayerData.AcceptCoinsMissionReward();
        PlayerData.ClearMissionReward();
        playerData?.PostBattleHPRepair();

        var ended = mc?.Mission ?? MissionController.mission;
        if (ended is not null && TutorialMission is not null && ended.MissionName == TutorialMission.MissionName)
        {
            if (!PlayerData.IsTutorialMissionFinished) GrantTutorialPerks();
            PlayerData.IsTutorialMissionFinished = true;
        }
        if (!PlayerData.IsFirstMissionFinished && ended?.MissionName == FirstMissionName)
        {
            PlayerData.IsFirstMissionFinished = PlayerData.Missions.ContainsKey(FirstMissionName);
            if (PlayerData.IsFirstMissionFinished) GrantStartingFleet();
        }

        mc?.EndMission(true);
        SavePlayer();
        m_MissionController = null;
        SceneManager.LoadSceneAsync(TransitScene);
        StartRoutine(LoadAndWait(1));
    }

    private static void GrantTutorialPerks()
    {
        var captain = PlayerData.m_Captain;
        if (captain is null) return;
        int pre = captain.captainPerks.FindIndex(p => p is not null && p.Name == "preFPS");
        if (pre >= 0) captain.captainPerks.RemoveAt(pre);
        foreach (var name in s_tutorialPerks) GivePerk(captain, name);
    }

    private static void GivePerk(Captain captain, string name)
    {
        if (BaseGO.m_Perks.TryGetValue(name, out var perk))
        {
            captain.captainPerks.Add(perk);
            captain.purchasedPerks.Add(perk.Name);
        }
        else
        {
            Log.Error("!!! Не найден перк:" + name + "!!!");
        }
    }

    private static void GrantStartingFleet()
    {
        PlayerData.CoinsLobbyAmount = 600;
        PlayerData.DiamondsLobbyAmount = 5;
        var captain = PlayerData.m_Captain;
        if (captain is not null)
        {
            captain.captainPerks.Clear();
            captain.purchasedPerks.Clear();
            if (BaseGO.m_Perks.TryGetValue("1-FirstPersonShooting", out var fps))
            {
                captain.captainPerks.Add(fps);
                captain.purchasedPerks.Add(fps.Name);
            }
            else
            {
                Log.Error("!!! Не найден перк: 1-FirstPersonShooting!!!");
            }
        }
        if (BaseGO.m_Officers.TryGetValue("Rezi Cannonball", out var rezi))
        {
            if (!PlayerData.m_Officers.ContainsKey("Rezi Cannonball")) PlayerData.m_Officers["Rezi Cannonball"] = rezi;
        }
        else
        {
            Log.Error("!!! Не найден офицер: Rezi Cannonball!!!");
        }
        if (BaseGO.m_Ships.TryGetValue("Brig_player", out var brig))
        {
            var record = new ShipData();
            record.InitByGO(brig);
            record.ShipCaptain = captain?.Name ?? "";
            PlayerData.m_Ships.Clear();
            PlayerData.m_Ships[record.ShipId] = record;
        }
        else
        {
            Log.Error("!!! Не найден корабль: Brig_player!!!");
        }
    }

    /// <summary>Refreshes the resume record from the running mission and writes the profile (in play, the disk's part in the background).</summary>
    public void SavePlayer(bool inBackground = false)
    {
        if (isTestMode || playerData is null) return;
        if (m_MissionController is not null) PlayerData.RuntimeMissionData = m_MissionController.GetRuntimeMissionData();
        if (inBackground) playerData.SaveDataInBackground();
        else playerData.SaveData();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (_inert || !ReferenceEquals(instance, this)) return;
        _notificationsManager = NotificationManager.Instance.notificationManager;
        if (!hasFocus)
        {
            if (_notificationsManager is not null && _notificationsManager.IsInitialized())
                _notificationsManager.SendNotification(Localized.Name("QuitGame"), DateTime.Now.AddHours(23));
            SavePlayer();
        }
        else if (_notificationsManager is not null && _notificationsManager.IsInitialized())
        {
            _notificationsManager.ClearAllNotifations();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_inert || !ReferenceEquals(instance, this)) return;
        if (m_MissionController is not null) PlayerData.RuntimeMissionData = m_MissionController.GetRuntimeMissionData();
    }

    /// <summary>
    /// A mission whose scene cannot be read ends at once: the player goes back to the lobby and is told, and the
    /// profile is saved as it was before the mission (the failed run leaves no resume record behind).
    /// </summary>
    private void OnSceneLoadFailed(SceneLoadFailure failure)
    {
        if (_inert || !ReferenceEquals(instance, this)) return;
        if (failure.SceneName == TransitScene)
        {
            // The transit scene only covers the wait: the scene asked for after it still follows.
            failure.Handled = true;
            return;
        }
        var mc = m_MissionController;
        if (mc is null || failure.SceneName != mc.Mission.ScenePath || failure.SceneName == LobbyScene) return;
        failure.Handled = true;
        Log.Error($"The mission \"{mc.Mission.MissionName}\" cannot be played: its scene \"{failure.SceneName}\" failed to load; back to the lobby");
        m_MissionController = null;
        mc.AbandonUnstartedRun();
        IsContinue = false;
        playerData?.SaveData();
        SceneManager.LoadScene(LobbyScene);
        ScreenNotice.Show(Localized.Name(MissionLoadFailedKey));
    }

    protected override void OnDestroy()
    {
        if (_inert || !ReferenceEquals(instance, this)) return;
        _subs.Dispose();
        if (!isTestMode) playerData?.SaveData();
    }

    /// <summary>Forgets the process-wide root (a new game in the same process, and tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        LaunchDecided = false;
        m_MissionController = null;
        playerData = null;
        baseGO = null;
    }
}
