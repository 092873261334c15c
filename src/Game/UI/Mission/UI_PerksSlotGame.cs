/*
 * Runs one slot of the perk bar and keeps its look and gauges in step with an ActivePerk. Init or
 * SetPerk binds the perk and subscribes to the shared events; a press then goes through OnClick,
 * which acts on the perk and posts notifications. Those events come back to this slot and to the
 * others, so selecting one slot greys the rest, and a deselection or an activation readies them
 * again. The gauges are per-frame routines on unscaled time that write through Show, and
 * CreateTemplate builds the object tree they drive.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Color = Broadside.Engine.Color;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// One slot of the heads-up perk bar: the perk's icon and its officer's badge, a press that selects and switches
/// the perk on or pauses a running gauge, and a radial fill with a seconds text for the active time and the
/// cooldown. Looks: ready, greyed out while another slot is selected, selected.
/// </summary>
public class UI_PerksSlotGame : Component, IPerkSlot
{
    public const string EnabledFlag = PerkLooks.EnabledFlag;

    public Text? cooldownText;
    public Image? coolDownImage;
    public Image? radialHP;
    public Image? background;
    public Image? activeBackground;
    public Image? inactiveImave;
    public Image? iconPerk;
    public Image? iconOfficer;
    public Button? btnPerk;
    public SceneObject? slotOfficer;
    [NotSerialized] public ActivePerk? perk;

    ActivePerk? IPerkSlot.perk => perk;
    [NotSerialized] public Animator? anim;

    /// <summary>
    /// The gauge routine last started by a pause or by an accumulative perk's activation, kept so
    /// that the next one can stop it first.
    /// </summary>
    private Routine? m_Display;
    private readonly Subscriptions _subs = new();

    protected override void Awake() => btnPerk?.onClick.AddListener(OnClick);

    /// <summary>
    /// Binds the perk and its officer. The badge is hidden when there is no officer or when the
    /// officer is the player's captain; without a player ship the captain cannot be recognised and
    /// the badge stays. SetPerk must run before SetActive, which reads the perk to tell whether its
    /// uses are gone.
    /// </summary>
    public void Init(ActivePerk activePerk, OfficerBase? officer)
    {
        var ship = CameraController.Instance?.player;
        var crew = ship is not null && IsAlive(ship) ? ship.SceneObject.GetComponent<CrewController>() : null;
        if (slotOfficer is not null && (officer is null || (crew is not null && ReferenceEquals(crew.captain, officer))))
            slotOfficer.SetActive(false);
        if (iconOfficer is not null)
        {
            iconOfficer.sprite = officer?.officerSmallIcon ?? "";
            iconOfficer.Enabled = iconOfficer.sprite.Length > 0; // no portrait: the badge's frame alone
        }
        SetPerk(activePerk);
        SetActive();
    }

    public void SetPerk(ActivePerk activePerk)
    {
        perk = activePerk;
        if (iconPerk is not null) iconPerk.sprite = activePerk.Icon;
        // Subscribes only the first time, so that a later perk for the same slot does not make
        // each event arrive twice. The handlers read the perk field and so follow the new perk.
        if (!_subs.Any)
        {
            var events = EventManager.Instance;
            _subs.Listen(events, EventType.PERK_ACTIVATED, OnPerkActivated);
            _subs.Listen(events, EventType.UI_PERK_SELECTED, OnPerkSelected);
            _subs.Listen(events, OnDeselected, EventType.UI_PERK_DESELECTED, EventType.UI_OfficerPanelOpened);
        }
        anim = GetComponent<Animator>();
    }

    protected override void OnDestroy() => _subs.Dispose();

    public ActivePerk? GetPerk() => perk;

    /// <summary>
    /// Gives the captain's icon too, although Init hides the badge it sits on.
    /// </summary>
    public string OfficerIcon() => iconOfficer?.sprite ?? "";

    /// <summary>The selected look is the only one that shows the active background.</summary>
    public bool IsSelected => activeBackground is { Enabled: true };

    /// <summary>Whether a press can reach the slot now: greyed-out slots take none.</summary>
    public bool IsInteractable => btnPerk is null || btnPerk.Interactable;

    public void OnClick()
    {
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
        if (perk is null) return;
        if (IsSelected)
        {
            // The look is not touched here: the deselection notice comes back through
            // OnDeselected, which readies the slot.
            EventManager.Instance?.PostNotification(EventType.StopAim, this);
            EventManager.Instance?.PostNotification(EventType.UI_PERK_DESELECTED, this);
            return;
        }
        if (perk.canActivate)
        {
            // The selected look goes on first because PERK_ACTIVATED readies the slot: a perk that
            // raises it inside Activate would otherwise be left looking selected.
            SetSelected();
            perk.Activate();
        }
        else if (perk.canPause)
        {
            // Stopping the active-time gauge also keeps it from starting the cooldown gauge at its
            // end, so that one is started by hand. For an accumulative perk it begins from
            // timeSpent and runs only while inCooldown holds, hence the deactivation first.
            perk.DeActivate();
            if (m_Display is not null) StopRoutine(m_Display);
            m_Display = StartRoutine(CooldownDisplay());
        }
    }

    /// <summary>A perk whose uses are gone never acts again this run.</summary>
    public bool IsSpent => perk is { cooldownType: CooldownType.Base, activateCount: 0f };

    public void SetActive()
    {
        if (IsSpent)
        {
            // Ready for nothing: the slot keeps the greyed look for good.
            SetInactive();
            return;
        }
        PerkLooks.Ready(btnPerk, inactiveImave, background, activeBackground, anim);
    }

    public void SetInactive() => PerkLooks.Greyed(btnPerk, inactiveImave, activeBackground, anim);

    public void SetSelected()
    {
        PerkLooks.Selected(background, activeBackground, anim);
        EventManager.Instance?.PostNotification(EventType.UI_PERK_SELECTED, this);
    }

    private void OnPerkSelected(EventType type, Component? sender, object? param)
    {
        // The slot that posted the selection skips its own notice; otherwise it would grey itself
        // at once.
        if (!ReferenceEquals(sender, this)) SetInactive();
    }

    /// <summary>
    /// The sender does not matter: a deselection anywhere, or the officer panel opening, readies
    /// the slot. A spent perk still ends up greyed, since SetActive checks for it.
    /// </summary>
    private void OnDeselected(EventType type, Component? sender, object? param) => SetActive();

    private void OnPerkActivated(EventType type, Component? sender, object? param)
    {
        // Another perk's activation readies this slot too, but only the slot whose own perk came
        // as the parameter goes on to a gauge.
        SetActive();
        if (perk is null || !ReferenceEquals(param, perk)) return;
        if (perk.cooldownType == CooldownType.Base)
        {
            StartRoutine(CooldownDisplay());
        }
        else if (perk.cooldownType == CooldownType.Accumulative)
        {
            if (m_Display is not null) StopRoutine(m_Display);
            m_Display = StartRoutine(ActiveTimeDisplay());
        }
    }

    /// <summary>Seconds as the bar shows them: one decimal, no leading zero below a second, then "s".</summary>
    public static string Seconds(float seconds) => seconds.ToString("#.0", CultureInfo.InvariantCulture) + "s";

    /// <summary>
    /// Shade and frame always add up to a full circle: Show(3, 0.25) writes "3.0s", fills the shade
    /// to 0.25 and the frame to 0.75.
    /// </summary>
    private void Show(float seconds, float fill)
    {
        if (cooldownText is not null) cooldownText.text = Seconds(seconds);
        if (coolDownImage is not null) coolDownImage.fillAmount = fill;
        if (radialHP is not null) radialHP.fillAmount = 1f - fill;
    }

    private void Clear()
    {
        if (coolDownImage is not null) coolDownImage.fillAmount = 0f;
        if (radialHP is not null) radialHP.fillAmount = 1f;
        if (cooldownText is not null) cooldownText.text = "";
    }

    private IEnumerator<Wait> CooldownDisplay()
    {
        // The perk is held locally so that a SetPerk during the run does not switch the gauge
        // halfway. A zero cooldown ends here, before anything is divided by it.
        var p = perk;
        if (p is null || p.cooldownTime == 0f) yield break;
        float full = p.cooldownTime;
        if (p.cooldownType == CooldownType.Base)
        {
            // A base cooldown is timed by the gauge itself, from the full length down, without
            // asking the perk. With 10 seconds in full and 4 left, the shade stands at 0.4.
            float remaining = full;
            while (remaining > 0f)
            {
                Show(remaining, remaining / full);
                remaining -= Time.UnscaledDeltaTime;
                yield return Wait.EndOfFrame;
            }
        }
        else
        {
            // An accumulative perk cools down in proportion to the active time used: 2 of 8
            // seconds spent with a cooldown of 20 gives 2 / 8 * 20 = 5 seconds, a shade of 0.25.
            float remaining = p.activeTime == 0f ? 0f : p.timeSpent / p.activeTime * full;
            if (coolDownImage is not null) coolDownImage.fillAmount = remaining / full;
            // The perk decides when this ends, not the local clock, so the values are clamped: if
            // the clock runs out first, the text stays at ".0s" until inCooldown drops.
            while (p.inCooldown)
            {
                Show(Math.Max(remaining, 0f), Math.Clamp(remaining / full, 0f, 1f));
                remaining -= Time.UnscaledDeltaTime;
                yield return Wait.EndOfFrame;
            }
        }
        Clear();
    }

    private IEnumerator<Wait> ActiveTimeDisplay()
    {
        var p = perk;
        if (p is null || p.activeTime == 0f) yield break;
        float remaining = p.activeTime - p.timeSpent;
        if (coolDownImage is not null) coolDownImage.fillAmount = 1f - remaining / p.activeTime;
        while (p.isActive)
        {
            // The text counts up the active time already used, and the shade grows with it: 2 of 8
            // seconds used shows "2.0s" and 0.25.
            Show(p.activeTime - remaining, 1f - remaining / p.activeTime);
            remaining -= Time.UnscaledDeltaTime;
            yield return Wait.EndOfFrame;
        }
        // Reached only when the perk stops being active with this routine still running; a pause
        // stops the routine and starts the cooldown gauge itself.
        StartRoutine(CooldownDisplay());
    }

    /// <summary>The slot as the bar copies it: a round button with its looks, fills, texts and officer badge.</summary>
    public static SceneObject CreateTemplate(float size = 96f)
    {
        var root = SceneObject.CreateTemplate("PerkSlot");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(size, size);
        var slot = root.AddComponent<UI_PerksSlotGame>();
        slot.background = Layer(root, "Background", "UI/Circle", new Color(0.09f, 0.2f, 0.31f, 0.9f), 1f);
        slot.activeBackground = Layer(root, "ActiveBackground", "UI/Circle", new Color(0.96f, 0.74f, 0.22f), 1.12f);
        // A light frame round the icon that gives way, as the shade over the icon grows, to the time still to run.
        slot.radialHP = Layer(root, "RadialHP", "", new Color(1f, 1f, 1f, 0.9f), 0.74f, filled: true);
        // The full frame here and the empty shade below match the idle state that Clear restores.
        slot.radialHP.fillAmount = 1f;
        slot.iconPerk = Layer(root, "IconPerk", "", Color.White, 0.64f);
        slot.coolDownImage = Layer(root, "CoolDown", "", new Color(0f, 0f, 0f, 0.6f), 0.64f, filled: true);
        slot.coolDownImage.fillAmount = 0f;
        slot.inactiveImave = Layer(root, "Inactive", "UI/Circle", new Color(0.35f, 0.35f, 0.35f, 0.7f), 1f);
        var text = Child(root, "CooldownText", new Vector2(size, size * 0.4f), Vector2.Zero).AddComponent<Text>();
        text.fontSize = (int)(size * 0.28f);
        // The text, the layers and the badge frame ignore raycasts, which leaves presses to the
        // button made by PressArea.
        text.raycastTarget = false;
        slot.cooldownText = text;
        var badge = Child(root, "SlotOfficer", new Vector2(size * 0.42f, size * 0.42f), new Vector2(size * 0.36f, -size * 0.36f));
        var frame = badge.AddComponent<Image>();
        frame.sprite = "UI/Circle";
        frame.color = new Color(0.96f, 0.9f, 0.75f);
        frame.raycastTarget = false;
        slot.slotOfficer = badge;
        slot.iconOfficer = Layer(badge, "IconOfficer", "", Color.White, 0.82f);
        slot.btnPerk = PerkLooks.PressArea(root);
        PerkLooks.SelectedPulse(root);
        return root;
    }

    internal static SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 position)
    {
        var so = SceneObject.CreateTemplate(name);
        so.Transform.SetParent(parent.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return so;
    }

    internal static Image Layer(SceneObject parent, string name, string sprite, Color color, float share, bool filled = false)
    {
        // The parent needs its RectTransform and final size before this call, because the layer's
        // size is computed once: a share of 0.64 in a 96 slot gives 61.44.
        var size = parent.GetComponent<RectTransform>()!.sizeDelta * share;
        var image = Child(parent, name, size, Vector2.Zero).AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        if (filled)
        {
            image.type = ImageType.Filled;
            image.fillMethod = FillMethod.Radial360;
        }
        return image;
    }
}
