using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// One officer of the officer column: the portrait with a ring of the officer's health, and a press that unfolds the
/// officer's perk buttons. One officer is open at a time, and any perk activation in the mission folds every officer.
/// </summary>
public class UI_OfficerButton : Component
{
    public const string StretchFlag = "stretch";

    public RectTransform? perksPanel;
    public Image? officerFace;
    public Image? backgroundImage;
    public Image? radialHP;
    [NotSerialized] public OfficerBase? curOfficer;
    [NotSerialized] public bool opened;
    [NotSerialized] public Animator? animator;

    private readonly Subscriptions _subs = new();

    // Bound on each copy: a listener added to a template would still call the template.
    protected override void Awake() =>
        Transform.Find(UI_Game_OfficersPanel.OfficerButtonName)?.SceneObject.GetComponent<Button>()?.onClick.AddListener(OnClick);

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (!_subs.Any && EventManager.Instance is { } events)
        {
            _subs.Listen(events, EventType.UI_OfficerPanelOpened, OnAnyOfficerPanelOpened);
            _subs.Listen(events, EventType.PERK_ACTIVATED, OnAnyPerkSelected);
        }
    }

    /// <summary>Shows the officer and makes a perk button for each of its perks that waits for a press.</summary>
    public void Setup(OfficerBase officer, UI_PerkButton perkTemplate, StatController? player)
    {
        Log.Info("Setup");
        curOfficer = officer;
        if (officerFace is not null) officerFace.sprite = officer.officerSmallIcon;
        foreach (var perk in officer.perks)
            if (perk is ActivePerk { actionType: ActionType.Base } active) CreatePerk(LiveCopy(active, officer, player), perkTemplate);
        if (perksPanel is null || perksPanel.Transform.Children.Count == 0)
        {
            // Nothing to unfold: the officer is shown dimmed.
            if (officerFace is not null) officerFace.color = officerFace.color with { A = 0.6f };
            if (backgroundImage is not null) backgroundImage.color = backgroundImage.color with { A = 0.6f };
        }
    }

    // The officer's list holds the perks as the profile keeps them; what acts in battle is the ship's own copy of each,
    // which keeps the asset's name and its officer (a copy merged into another officer's same perk is that one).
    private static ActivePerk LiveCopy(ActivePerk perk, OfficerBase officer, StatController? player)
    {
        if (player is null) return perk;
        ActivePerk? named = null;
        foreach (var p in player.active_Perks)
        {
            if (p is not ActivePerk live || live.Name != perk.Name) continue;
            if (ReferenceEquals(live.officer, officer)) return live;
            named ??= live;
        }
        return named ?? perk;
    }

    public void CreatePerk(ActivePerk perk, UI_PerkButton perkTemplate)
    {
        Log.Info("111");
        var parent = perksPanel?.Transform ?? Transform;
        var made = Instantiate(perkTemplate.SceneObject, parent);
        made.SetActive(true);
        made.Transform.LocalScale = System.Numerics.Vector3.One;
        var button = made.GetComponent<UI_PerkButton>()!;
        button.SetPerk(perk);
        if (perk is FirstPersonShootingPerk
            && FindFirstObjectByType<UI_FirstPersonShootController>(includeInactive: true) is { } controls)
        {
            Log.Info("222");
            // The perk bar's own first-person slot stays the control the first-person view presses to leave: a press
            // here does not pause a running perk.
            if (UI_Game_MainManager.Instance?.perksPanel?.slot_fps is null)
                controls.fpsPerkEnterButtonAction = () =>
                {
                    button.SceneObject.SetActive(true);
                    button.OnClick();
                };
        }
    }

    protected override void Update()
    {
        if (radialHP is not null && curOfficer is not null) radialHP.fillAmount = curOfficer.percentOfHP;
    }

    public OfficerBase? GetOfficer() => curOfficer;

    public void OnClick()
    {
        if (perksPanel is null || perksPanel.Transform.Children.Count == 0) return;
        if (opened) SetInactive();
        else SetActive();
    }

    public void SetActive()
    {
        EventManager.Instance?.PostNotification(EventType.UI_OfficerPanelOpened, this);
        opened = true;
        animator?.SetBool(StretchFlag, true);
    }

    public void SetInactive()
    {
        EventManager.Instance?.PostNotification(EventType.StopAim, this);
        opened = false;
        animator?.SetBool(StretchFlag, false);
    }

    private void OnAnyOfficerPanelOpened(EventType type, Component? sender, object? param)
    {
        if (!ReferenceEquals(sender, this)) SetInactive();
    }

    private void OnAnyPerkSelected(EventType type, Component? sender, object? param) => SetInactive();

    /// <summary>Takes the button and its perk buttons off the bus (also run when it is destroyed).</summary>
    public void Unsubscribe()
    {
        _subs.Dispose();
        if (perksPanel is null) return;
        foreach (var child in perksPanel.Transform.Children)
            child.SceneObject.GetComponent<UI_PerkButton>()?.Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();
}
