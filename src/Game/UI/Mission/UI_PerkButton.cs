using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// One perk of an officer in the officer column: a press selects and switches the perk on, as a slot of the perk bar
/// does, with the same looks (ready, selected, greyed out). After an activation its cooldown image stays full: the two
/// display routines are there for a caller, and nothing starts them.
/// </summary>
public class UI_PerkButton : Component
{
    public const string EnabledFlag = PerkLooks.EnabledFlag;

    public Text? cooldownText;
    public Image? coolDownImage;
    public Button? button;
    public Image? background;
    public Image? activeBackground;
    public Image? perkIcon;
    public Image? inactiveImave;
    [NotSerialized] public ActivePerk? perk;
    [NotSerialized] public Animator? anim;

    private Routine? m_Display;
    private readonly Subscriptions _subs = new();

    protected override void Awake() => button?.onClick.AddListener(OnClick);

    public void SetPerk(ActivePerk activePerk)
    {
        perk = activePerk;
        if (perkIcon is not null) perkIcon.sprite = activePerk.Icon;
        if (!_subs.Any && EventManager.Instance is { } events)
        {
            _subs.Listen(events, EventType.PERK_ACTIVATED, OnPerkActivated);
            _subs.Listen(events, EventType.UI_PERK_SELECTED, OnAnyPerkSelected);
            _subs.Listen(events, EventType.UI_OfficerPanelOpened, OnPerkDeselected);
        }
        anim = GetComponent<Animator>();
    }

    public ActivePerk? GetPerk() => perk;

    /// <summary>The selected look is the only one that shows the selected background.</summary>
    public bool IsSelected => activeBackground is { Enabled: true };

    public void OnClick()
    {
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
        if (perk is null) return;
        if (IsSelected)
        {
            SetActive();
            EventManager.Instance?.PostNotification(EventType.StopAim, this);
        }
        else if (perk.canActivate)
        {
            SetSelected();
            perk.Activate();
        }
        else if (perk.canPause && m_Display is not null)
        {
            // Only the display stops here; the perk itself runs on.
            StopRoutine(m_Display);
            m_Display = null;
        }
    }

    public void SetActive() => PerkLooks.Ready(button, inactiveImave, background, activeBackground, anim);

    public void SetSelected()
    {
        PerkLooks.Selected(background, activeBackground, anim);
        EventManager.Instance?.PostNotification(EventType.UI_PERK_SELECTED, this);
    }

    public void SetInactive() => PerkLooks.Greyed(button, inactiveImave, activeBackground, anim);

    private void OnAnyPerkSelected(EventType type, Component? sender, object? param)
    {
        if (!ReferenceEquals(sender, this)) SetInactive();
    }

    private void OnPerkDeselected(EventType type, Component? sender, object? param) => SetActive();

    private void OnPerkActivated(EventType type, Component? sender, object? param)
    {
        SetActive();
        if (perk is null || !ReferenceEquals(param, perk)) return;
        if (coolDownImage is not null && (perk.cooldownType == CooldownType.Base || coolDownImage.fillAmount == 0f)) coolDownImage.fillAmount = 1f;
        if (m_Display is not null)
        {
            StopRoutine(m_Display);
            m_Display = null;
        }
    }

    /// <summary>Starts one of the display routines below and keeps it, so that a press or an activation can stop it.</summary>
    public void Display(IEnumerator<Wait> routine)
    {
        if (m_Display is not null) StopRoutine(m_Display);
        m_Display = StartRoutine(routine);
    }

    /// <summary>
    /// The cooldown shown in real time: a Base perk's remaining time falling from the full cooldown; an Accumulative
    /// perk's gauge filling from <paramref name="accumulatedAmount"/> up to the cooldown.
    /// </summary>
    public IEnumerator<Wait> StartCooldown(float cooldown, float accumulatedAmount)
    {
        if (cooldown == 0f) cooldown = 0.001f;
        if (perk?.cooldownType == CooldownType.Accumulative)
        {
            float rate = 1f / cooldown;
            if (accumulatedAmount == 0f) Fill(0f);
            while (accumulatedAmount < cooldown)
            {
                if (coolDownImage is not null) coolDownImage.fillAmount += rate * Time.UnscaledDeltaTime;
                SetText(UI_PerksSlotGame.Seconds(cooldown - accumulatedAmount));
                accumulatedAmount += Time.UnscaledDeltaTime;
                yield return Wait.EndOfFrame;
            }
            SetText("");
            m_Display = null;
            yield break;
        }
        float remaining = cooldown;
        while (remaining > 0f)
        {
            SetText(UI_PerksSlotGame.Seconds(remaining));
            Fill(remaining / cooldown);
            remaining -= Time.UnscaledDeltaTime;
            yield return Wait.EndOfFrame;
        }
        Fill(0f);
        SetText("");
    }

    /// <summary>A gauge being spent, shown in real time: the fill falls while <paramref name="accumulatedAmount"/> runs down.</summary>
    public IEnumerator<Wait> AccumulateCooldown(float cooldown, float accumulatedAmount)
    {
        if (cooldown == 0f) cooldown = 0.001f;
        float rate = 1f / cooldown;
        while (accumulatedAmount > 0f)
        {
            SetText(UI_PerksSlotGame.Seconds(cooldown - accumulatedAmount));
            if (coolDownImage is not null) coolDownImage.fillAmount -= rate * Time.UnscaledDeltaTime;
            accumulatedAmount -= Time.UnscaledDeltaTime;
            yield return Wait.EndOfFrame;
        }
        SetText("");
        Fill(0f);
    }

    private void Fill(float amount)
    {
        if (coolDownImage is not null) coolDownImage.fillAmount = amount;
    }

    private void SetText(string text)
    {
        if (cooldownText is not null) cooldownText.text = text;
    }

    /// <summary>Takes the button off the bus (also run when it is destroyed).</summary>
    public void Unsubscribe() => _subs.Dispose();

    protected override void OnDestroy() => Unsubscribe();
}
