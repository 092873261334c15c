using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The root of the mission interface: a screen manager that finds the mission windows among its children, hands
/// them and every heads-up part the player's ship a second after the mission scene loaded, and lets Escape pause.
/// </summary>
public class UI_Game_MainManager : UI_Manager, IMissionHud
{
    static UI_Game_MainManager() => MissionHud.Install(() => Instance);

    public static UI_Game_MainManager? Instance => IsAlive(s_instance) ? s_instance : null;

    private static UI_Game_MainManager? s_instance;

    public SceneObject? GO_Joystick;
    [NotSerialized] public UI_UpWindow? newLevelWindow;
    [NotSerialized] public BoosterSelectWindow? boosterSelectWindow;
    [NotSerialized] public UI_ResurrectWindow? resurrectWindow;
    [NotSerialized] public UI_PauseWindow? pauseWindow;
    [NotSerialized] public UI_PerksPanel? perksPanel;
    [NotSerialized] public string nameScene = "";

    /// <summary>The player's ship handed to the windows and heads-up parts (none until the connection step).</summary>
    [NotSerialized] public SceneObject? player;

    private readonly Subscriptions _subs = new();

    IRevivalOffer? IMissionHud.Revival => IsAlive(resurrectWindow) ? resurrectWindow : null;

    IOfficerChoice? IMissionHud.OfficerChoice =>
        modals.ContainsKey(typeof(UI_Game_OfficerSelectAfterBoarding)) ? GetModal<UI_Game_OfficerSelectAfterBoarding>() : null;

    void IMissionHud.ViewTimer(float remaining)
    {
        if (GetComponent<GameFloatingTextManager>() is { } texts && IsAlive(texts)) texts.ViewTimer(remaining);
    }

    protected override void Awake()
    {
        base.Awake();
        s_instance = this;
        nameScene = SceneObject.Scene?.Name ?? SceneManager.ActiveScene?.Name ?? "";
        _subs.ListenSceneLoaded(OnSceneLoaded);
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<UI_UpWindow>() is { } u) newLevelWindow = u;
            if (child.SceneObject.GetComponent<BoosterSelectWindow>() is { } b) boosterSelectWindow = b;
            if (child.SceneObject.GetComponent<UI_ResurrectWindow>() is { } r) resurrectWindow = r;
            if (child.SceneObject.GetComponent<UI_PauseWindow>() is { } p) pauseWindow = p;
        }
        if (GameManager.Instance is not { IsContinue: true }) OpenBoosterSelectWindow();
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == nameScene) StartRoutine(ConnectPlayer());
    }

    private IEnumerator<Wait> ConnectPlayer()
    {
        yield return Wait.RealSeconds(1);
        if (CameraController.Instance?.player is not { } t || !IsAlive(t)) yield break;
        ConnectPlayer(t.SceneObject);
    }

    /// <summary>Hands the ship to the windows found and to every active heads-up part below the root.</summary>
    public void ConnectPlayer(SceneObject ship)
    {
        player = ship;
        if (resurrectWindow is not null) resurrectWindow.m_player = ship;
        newLevelWindow?.SetPlayer(ship);
        boosterSelectWindow?.SetPlayer(ship);
        if (pauseWindow is not null) pauseWindow.m_player = ship;
        foreach (var part in GetComponentsInChildren<UI_GameManagerBase>()) part.SetPlayerShip(ship);
        UpdatePerksPanel();
    }

    /// <summary>Rebuilds the heads-up perk bar from the ship the battle camera follows (the perk bar hangs under "PerksPanel").</summary>
    public virtual void UpdatePerksPanel()
    {
        if (!IsAlive(perksPanel))
            perksPanel = GetComponentInChildren<UI_PerksPanel>(includeInactive: true)
                ?? (Transform.FindDeep(UI_PerksPanel.AnchorName) is { } anchor ? UI_PerksPanel.HangUnder(anchor.SceneObject) : null);
        if (perksPanel is null) return;
        var followed = CameraController.Instance?.player;
        perksPanel.UpdatePanel(followed is not null && IsAlive(followed) ? followed.SceneObject : null);
    }

    /// <summary>Folds the heads-up perk bar away (the first-person view needs the room).</summary>
    public void ClosePerksPanel() => perksPanel?.PanelMinimize();

    public void OpenPerksPanel() => perksPanel?.PanelMaximize();

    /// <summary>The first-person slot of the perk bar cannot be used while a grappling rope holds the player's ship.</summary>
    public void LockSlotFPS() => perksPanel?.LockSlotFPS();

    public void UnlockSlotFPS() => perksPanel?.UnlockSlotFPS();

    /// <summary>The booster choice, when the mission's pool offers more than one booster.</summary>
    public void OpenBoosterSelectWindow()
    {
        if (BoosterSelectWindow.Pool is { Count: > 1 }) boosterSelectWindow?.OpenWindow();
    }

    /// <summary>Developer button: 1000 hull and 1000 sail damage to the player's ship.</summary>
    public void KillPlayer()
    {
        if (CameraController.Instance?.player is { } t && IsAlive(t)) t.SceneObject.GetComponent<ShipController>()?.ChangeHealth(1000f, 1000f);
    }

    /// <summary>In a mission Escape closes the confirmation, else resumes an open pause, else leaves the side view, else pauses.</summary>
    protected override void OnEscape()
    {
        var confirm = modals.TryGetValue(typeof(ConfirmExitWindow), out var m) ? m : null;
        if (confirm is not null && confirm.SceneObject.ActiveInHierarchy) confirm.Hide();
        else if (pauseWindow is not null && pauseWindow.IsOpen) pauseWindow.Click_Play();
        else if (FindFirstObjectByType<UI_FirstPersonShootController>() is { } fps && fps.ExitByEscape()) return;
        else if (FindFirstObjectByType<UI_EndMissionWindowController>() is { IsOpen: true }) return;
        else pauseWindow?.OpenWindow();
    }
}
