using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.UI.Framework;

/// <summary>Builds a scene's screens and windows under its manager (once: a copy keeps what was built).</summary>
public interface IScreenLayout
{
    void Build(UI_Manager manager);
}

/// <summary>
/// The screen manager of a scene's interface: registers the screens and modal windows below it, switches screens
/// through a history of names, finds modal windows by their exact class, and keeps the wallet bar.
/// </summary>
public class UI_Manager : Component
{
    [NotSerialized] public Dictionary<string, UI_State> allStates = new(StringComparer.Ordinal);
    [NotSerialized] public Dictionary<Type, ModalWindow> modals = new();
    [NotSerialized] public UI_State? currentState;
    [NotSerialized] public Stack<string> statesHistory = new();

    public Text? versionText;
    public List<Button> ButtonsBlockedByTutorial = new();
    public SceneObject? adminCanvas;
    public Text? coinsText;
    public Text? diamondsText;
    public SceneObject? moneyCanvas;
    public HelpingHandController? helpingHand;
    public PagesController? pagesController;

    /// <summary>The version text the version label shows.</summary>
    public static string VersionText => "v" + (typeof(UI_Manager).Assembly.GetName().Version?.ToString(3) ?? "1.0.0");

    /// <summary>A build for developers: the admin panel shows (set BROADSIDE_DEV=1).</summary>
    public static bool IsDevelopmentBuild => Environment.GetEnvironmentVariable("BROADSIDE_DEV") == "1";

    private int _shownCoins = int.MinValue;
    private int _shownDiamonds = int.MinValue;

    /// <summary>Builds the screens a layout component on the same object describes, before anything looks for them.</summary>
    protected override void Awake()
    {
        foreach (var layout in GetComponents<IScreenLayout>()) layout.Build(this);
    }

    protected override void Start()
    {
        if (allStates.Count == 0) Initialize();
        HideMoney();
        if (versionText is not null) versionText.text = VersionText;
        AudioListener.Pause = !PlayerData.m_Sound;
        adminCanvas?.SetActive(IsDevelopmentBuild);
        ShowMoney();
    }

    /// <summary>Registers every screen and modal window below the manager (inactive ones too), shows the first screen.</summary>
    public void Initialize()
    {
        var states = GetComponentsInChildren<UI_State>(includeInactive: true);
        for (int i = 0; i < states.Count; i++)
        {
            Add(states[i]);
            states[i].SceneObject.SetActive(false);
            states[i].ConnectState(this);
        }
        if (states.Count > 0)
        {
            currentState = states[0];
            currentState.Show();
        }
        foreach (var modal in GetComponentsInChildren<ModalWindow>(includeInactive: true))
        {
            var type = modal.GetType();
            if (!modals.TryAdd(type, modal)) throw new UiLookupException($"{SceneObject.Name}: a second modal window of class {type.Name}");
            modal.SceneObject.SetActive(false);
            modal.ConnectState(this);
        }
        if (!PlayerData.IsFirstMissionFinished)
            foreach (var b in ButtonsBlockedByTutorial) b.interactable = false;
        EventManager.Instance?.PostNotification(EventType.UI_Initilized, this);
    }

    public void Add(UI_State state)
    {
        if (!allStates.TryAdd(state.SceneObject.Name, state))
            throw new UiLookupException($"{SceneObject.Name}: a second screen named \"{state.SceneObject.Name}\"");
    }

    public UI_State Get(string name) =>
        allStates.TryGetValue(name, out var s) ? s : throw new UiLookupException($"{SceneObject.Name}: no screen named \"{name}\"");

    public void GoToState(UI_State state) => GoToState(state.SceneObject.Name, true);

    public void MultistateSelect(UI_State state) => GoToState(state.SceneObject.Name, false);

    /// <summary>
    /// Switches to the named screen, recording the one left when asked. The name is looked up first, so an unknown
    /// name leaves the current screen shown and the history as it was.
    /// </summary>
    public void GoToState(string stateName, bool needReturn)
    {
        var next = Get(stateName);
        if (needReturn && currentState is not null) statesHistory.Push(currentState.SceneObject.Name);
        currentState?.Hide();
        currentState = next;
        next.Show();
    }

    /// <summary>
    /// Goes back one screen. The way back is not recorded, so backs in a row walk the history down to its first
    /// screen rather than alternating between the last two.
    /// </summary>
    public void GoToPreviousState()
    {
        if (statesHistory.Count == 0) return;
        GoToState(statesHistory.Pop(), false);
    }

    public void OpenModalWindow(ModalWindow window)
    {
        if (modals.Count == 0) Initialize();
        Modal(window.GetType()).Show();
    }

    public T GetModal<T>() where T : ModalWindow
    {
        if (modals.Count == 0) Initialize();
        return (T)Modal(typeof(T));
    }

    private ModalWindow Modal(Type type) =>
        modals.TryGetValue(type, out var m) ? m : throw new UiLookupException($"{SceneObject.Name}: no modal window of class {type.Name}");

    public T GetUIState<T>(string stateName) where T : UI_State =>
        Get(stateName) as T ?? throw new InvalidCastException($"the screen \"{stateName}\" is not a {typeof(T).Name}");

    // ---- wallet ----

    public void ShowMoney()
    {
        moneyCanvas?.SetActive(true);
        UpdateCoins();
        UpdateDiamonds();
    }

    /// <summary>Leaves the wallet bar visible with its texts as they are.</summary>
    public void HideMoney() => moneyCanvas?.SetActive(true);

    public void UpdateCoins()
    {
        _shownCoins = PlayerData.CoinsLobbyAmount;
        if (coinsText is not null) coinsText.text = FormatMoney(_shownCoins);
    }

    public void UpdateDiamonds()
    {
        _shownDiamonds = PlayerData.DiamondsLobbyAmount;
        if (diamondsText is not null) diamondsText.text = FormatCrystals(_shownDiamonds);
    }

    public static string FormatMoney(int num)
    {
        if (num < 100000) return num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (num < 1000000) return FormatMoney(num / 1000) + "K";
        return FormatMoney(num / 1000000) + "M";
    }

    public static string FormatCrystals(int num)
    {
        if (num < 1000) return num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (num < 1000000) return FormatCrystals(num / 1000) + "K";
        return FormatCrystals(num / 1000000) + "M";
    }

    // ---- developer buttons ----

    public void DeleteSave()
    {
        Prefs.DeleteKey("playerData");
        // The bundles bought once are kept beside the profile; a deleted save forgets them too.
        Prefs.DeleteKey(PurchaseLot.PurchasedLotsKey);
        Prefs.Save();
    }

    public void GiveMoneyButton()
    {
        PlayerData.CoinsLobbyAmount += 5000;
        PlayerData.DiamondsLobbyAmount += 300;
        ShowMoney();
    }

    protected override void Update()
    {
        // The wallet follows every change of the balance, whoever made it.
        if (coinsText is not null && _shownCoins != PlayerData.CoinsLobbyAmount) UpdateCoins();
        if (diamondsText is not null && _shownDiamonds != PlayerData.DiamondsLobbyAmount) UpdateDiamonds();
        if (Input.GetKeyDown(Key.Escape)) OnEscape();
    }

    /// <summary>Escape closes the window on top: the last open modal window, else goes back one screen.</summary>
    protected virtual void OnEscape()
    {
        ModalWindow? top = null;
        foreach (var m in GetComponentsInChildren<ModalWindow>()) if (m.SceneObject.ActiveInHierarchy) top = m;
        if (top is not null) top.Hide();
        else GoToPreviousState();
    }
}
