/*
 * Runs the mission's pause. Setup hides the window and hooks the pause button; OpenWindow then
 * stops time, lists the perks of m_player's crew and shows the window, and CloseWindow undoes
 * this. The full stop is tracked in _holdsStop, so that it is lifted once, either by CloseWindow
 * or, when ConfirmExitWindow ends the mission, by ReleaseForExit. The sound switch stands apart
 * and keeps PlayerData, the audio listener and the indicator object in step.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The mission's pause: freezes the game, lists the perks of the captain and the officers, switches the sound, and
/// resumes or asks to leave.
/// </summary>
public class UI_PauseWindow : Component
{
    public const string NoSlotMessage = "Не указан слот перка в UI_PauseWindow!";

    public Button? buttonPause;
    /// <summary>
    /// Active while the sound is off, hidden while it is on.
    /// </summary>
    public SceneObject? OnOffSoundButton;
    public SceneObject? slotPerk;
    public RectTransform? scrollContent;

    [NotSerialized] public List<SceneObject> slots = new();
    [NotSerialized] public bool sound;
    /// <summary>
    /// The ship whose crew is listed. It is set from outside this class, and without it the window
    /// does not open.
    /// </summary>
    [NotSerialized] public SceneObject? m_player;
    [NotSerialized] public float perkSize;
    [NotSerialized] public float xSize;
    [NotSerialized] public FloatingTextManager? floatingTextManager;

    /// <summary>
    /// True from this window's DoFullStop to the matching UnDoFullStop. It keeps a second close, or
    /// a close without an open, from lifting a stop this window did not make.
    /// </summary>
    private bool _holdsStop;

    public bool IsOpen => SceneObject.ActiveSelf;

    public bool CurrentSound() => sound;

    private bool _bound;

    protected override void Awake() => Setup();

    /// <summary>Hides the window, binds the pause button and takes the sound switch and the list's sizes.</summary>
    public void Setup()
    {
        SceneObject.SetActive(false);
        if (buttonPause is not null && !_bound)
        {
            buttonPause.onClick.AddListener(OpenWindow);
            _bound = true;
        }
        if (PlayerData.m_Sound) OnSound();
        else OffSound();
        xSize = Screen.Width * 0.8f;
        // Cell height of the list's grid, or 0 without one, which makes the list's height 0 as
        // well.
        perkSize = scrollContent?.GetComponent<GridLayoutGroup>()?.cellSize.Y ?? 0f;
        floatingTextManager = GetComponentInParent<FloatingTextManager>();
    }

    /// <summary>
    /// Read again at each showing, since the setting may have changed while the window was hidden.
    /// </summary>
    protected override void OnEnable() => OnOffSoundButton?.SetActive(!PlayerData.m_Sound);

    public void OnSound()
    {
        AudioListener.Pause = false;
        PlayerData.m_Sound = true;
        sound = true;
        OnOffSoundButton?.SetActive(false);
    }

    public void OffSound()
    {
        AudioListener.Pause = true;
        PlayerData.m_Sound = false;
        sound = false;
        OnOffSoundButton?.SetActive(true);
    }

    public void Click_OnOffSound()
    {
        if (PlayerData.m_Sound) OffSound();
        else OnSound();
        OnOffSoundButton?.SetActive(!PlayerData.m_Sound);
    }

    public void OpenWindow()
    {
        // The IsOpen test also prevents a second DoFullStop, which the single flag could not pair
        // with a release.
        if (m_player is null || !IsAlive(m_player) || IsOpen) return;
        TimeManager.Instance?.DoFullStop();
        _holdsStop = true;
        GeneratePerksButtons(m_player);
        SceneObject.SetActive(true);
        if (floatingTextManager is not null) floatingTextManager.Enabled = false;
    }

    public void Click_Play() => CloseWindow();

    public void CloseWindow()
    {
        ClearSlots();
        if (floatingTextManager is not null) floatingTextManager.Enabled = true;
        if (_holdsStop)
        {
            _holdsStop = false;
            TimeManager.Instance?.UnDoFullStop();
        }
        SceneObject.SetActive(false);
    }

    public void Click_Home() => (UI_Game_MainManager.Instance ?? GetComponentInParent<UI_Manager>())?.GetModal<ConfirmExitWindow>().Show();

    /// <summary>The leave was confirmed: the full stop goes with the mission (the lobby runs at normal speed).</summary>
    internal void ReleaseForExit()
    {
        // Lifts only the stop; the slots and the window stay as they are.
        if (!_holdsStop) return;
        _holdsStop = false;
        TimeManager.Instance?.UnDoFullStop();
    }

    /// <summary>
    /// Lists the captain's perks first, without a badge, then each officer's with one. A ship
    /// without a CrewController gets no slots.
    /// </summary>
    public void GeneratePerksButtons(SceneObject? player)
    {
        if (player is null) return;
        ClearSlots();
        var crew = player.GetComponent<CrewController>();
        if (crew is not null)
        {
            if (crew.captain is { } captain)
                foreach (var perk in captain is Captain c ? c.captainPerks : captain.perks) CreateSlot(perk, false, captain);
            foreach (var officer in crew.officers)
                foreach (var perk in officer.perks) CreateSlot(perk, true, officer);
        }
        if (scrollContent is null) return;
        // A last row with fewer than four perks still takes a row, so that no slot hangs below the list.
        int rows = (scrollContent.Transform.ChildCount + 3) / 4;
        // The row count covers all children of the content: 9 of them make (9 + 3) / 4 = 3 rows,
        // and at a perkSize of 100 a height of 309.
        var size = scrollContent.sizeDelta;
        scrollContent.sizeDelta = size with { Y = perkSize * rows * 1.03f };
    }

    public void CreateSlot(Perk perk, bool onOfficer) => CreateSlot(perk, onOfficer, perk.officer);

    /// <summary>
    /// The owner comes from the crew member whose list is being walked, so the badge shows that
    /// officer whatever perk.officer holds.
    /// </summary>
    private void CreateSlot(Perk perk, bool onOfficer, OfficerBase? owner)
    {
        if (slotPerk is null)
        {
            Log.Error(NoSlotMessage);
            return;
        }
        var slot = Instantiate(slotPerk, scrollContent?.Transform ?? Transform);
        slot.SetActive(true);
        // Slots only inform: the listeners are taken off each copy's buttons, so a press triggers
        // none of them.
        foreach (var b in slot.GetComponentsInChildren<Button>(includeInactive: true)) b.onClick.RemoveAllListeners();
        if (Find(slot, "Label")?.GetComponentInChildren<Text>(includeInactive: true) is { } caption) caption.text = perk.UI_name.LocalizedName();
        // The first Button's image serves as the icon. When no size can be read for the perk's
        // sprite, the template's look stays.
        if (slot.GetComponentInChildren<Button>(includeInactive: true)?.GetComponent<Image>() is { } icon && SpriteFiles.TryGetSize(perk.perkIcon, out _))
        {
            // The perk's own picture; the drawn star stands in only where it has none.
            icon.sprite = perk.perkIcon;
            icon.color = Color.White;
            Find(icon.SceneObject, "Shape")?.SetActive(false);
        }
        if (Find(slot, "SlotLevelPerk") is { } level)
        {
            level.SetActive(perk.level > 0);
            SetLevelPerk(level, perk.level);
        }
        if (Find(slot, "SlotOfficer") is { } badge)
        {
            badge.SetActive(onOfficer);
            if (onOfficer && Find(badge, "MaskSO") is { } mask)
            {
                mask.SetActive(true);
                if (Find(mask, "IconOfficer")?.GetComponent<Image>() is { } face) SetOfficerIcon(face, owner?.officerSmallIcon ?? "");
            }
        }
        slots.Add(slot);
    }

    public void SetOfficerIcon(Image slotOfficer, string sprite)
    {
        if (SpriteFiles.TryGetSize(sprite, out _)) slotOfficer.sprite = sprite;
    }

    public void SetLevelPerk(SceneObject slotLevel, int value)
    {
        if (Find(slotLevel, "TextLevelPerk")?.GetComponent<Text>() is { } t) t.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Looks at direct children only and gives the first match.
    /// </summary>
    private static SceneObject? Find(SceneObject parent, string name)
    {
        foreach (var c in parent.Transform.Children) if (c.Name == name) return c.SceneObject;
        return null;
    }

    private void ClearSlots()
    {
        // Removed at once, because GeneratePerksButtons counts the content's children right after
        // refilling and old slots would add rows.
        foreach (var s in slots) if (IsAlive(s)) DestroyImmediate(s);
        slots.Clear();
    }

    protected override void OnDestroy() => slots.Clear();
}

/// <summary>Asks before leaving the mission; confirming ends it and returns to the lobby.</summary>
public class ConfirmExitWindow : ModalWindow
{
    public void ConfirmExitButtonClick()
    {
        GameManager.Instance?.EndCurrentMission();
        var pause = UI_Game_MainManager.Instance?.pauseWindow;
        // A living pause window releases only a stop it holds; without one, the stop is lifted
        // directly.
        if (pause is not null && IsAlive(pause)) pause.ReleaseForExit();
        else TimeManager.Instance?.UnDoFullStop();
        var record = PlayerData.RuntimeMissionData;
        record.IsCurrentlyActive = false;
        record.IsResurrectActivated = false;
    }
}
