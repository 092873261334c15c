using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The choice after a boarding won: the officers of the player's crew on a carousel of portraits, the centred one's
/// card, and two answers. Selecting gives the prize to the centred officer, cancelling lets the beaten ship sink with its award.
/// The window only chooses; the boarding supplies both answers. Time stands still while it is shown.
/// </summary>
public class UI_Game_OfficerSelectAfterBoarding : OfficerCarouselWindow, IOfficerChoice
{
    public Image? officerImage;
    public Text? officerNameText;
    public Slider? officerHPslider;
    public Text? officerCurHP;
    public Text? officerMaxHP;
    public Text? officerShootingVal;
    public Text? officerLeadershipVal;
    public Text? officerNavigationVal;
    public Text? officerBoardingVal;
    public SceneObject? perksPanel;
    public SceneObject? perkTemplate;
    public SceneObject? selectButton;
    public SceneObject? noOfficersTextGO;
    public SceneObject? selectedOfficerInfoPanel;

    [NotSerialized] public List<OfficerBase> officers = new();
    [NotSerialized] public OfficerBase? selectedOfficer;
    [NotSerialized] public Action? OnSelectButtonClick;
    [NotSerialized] public Action? OnCancelButtonClick;

    OfficerBase? IOfficerChoice.selectedOfficer => selectedOfficer;

    Action? IOfficerChoice.OnSelectButtonClick { get => OnSelectButtonClick; set => OnSelectButtonClick = value; }

    Action? IOfficerChoice.OnCancelButtonClick { get => OnCancelButtonClick; set => OnCancelButtonClick = value; }

    private bool m_HoldsStop;

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    public override void Show()
    {
        officers = PlayerData.GetOfficersInCrew().Cast<OfficerBase>().ToList();
        base.Show();
        RefreshCarousel();
        if (!m_HoldsStop)
        {
            TimeManager.Instance?.DoFullStop();
            m_HoldsStop = true;
        }
        TapToOfficer();
    }

    public override void Hide()
    {
        if (m_HoldsStop)
        {
            m_HoldsStop = false;
            TimeManager.Instance?.UnDoFullStop();
        }
        base.Hide();
    }

    public void Select()
    {
        var answer = OnSelectButtonClick;
        OnSelectButtonClick = OnCancelButtonClick = null;
        answer?.Invoke();
        Hide();
    }

    public void Cancel()
    {
        selectedOfficer = null;
        var answer = OnCancelButtonClick;
        OnSelectButtonClick = OnCancelButtonClick = null;
        answer?.Invoke();
        Hide();
    }

    public override void SetCarouselDragStart(EventType type, Component? sender, object? parameter) => isDrag = true;

    public override void SetCarouselDragStop(EventType type, Component? sender, object? parameter) => isDrag = false;

    protected override void Update()
    {
        // The card follows the carousel while it is dragged, and also once a tap has slid another officer to the
        // centre, so that the select button always acts on the officer the card shows.
        if (isDrag || CentredOfficer() is { } centred && !ReferenceEquals(centred, selectedOfficer)) TapToOfficer();
        TrackCarouselDrag();
    }

    private OfficerBase? CentredOfficer() => OfficerPicker.Centred(officersCarousel);

    /// <summary>One portrait per officer on the carousel, the middle one centred.</summary>
    public void RefreshCarousel()
    {
        noOfficersTextGO?.SetActive(officers.Count == 0);
        selectedOfficerInfoPanel?.SetActive(officers.Count > 0);
        if (officersCarousel is not null) OfficerPicker.Fill(officersCarousel, officers);
    }

    /// <summary>Takes the centred officer as the selected one.</summary>
    public void TapToOfficer()
    {
        if (officers.Count == 0)
        {
            selectedOfficer = null;
            selectButton?.SetActive(false);
            return;
        }
        selectedOfficer = CentredOfficer();
        SetSelecterOfficer();
    }

    public void SetSelecterOfficer()
    {
        if (selectedOfficer is not { } o)
        {
            selectButton?.SetActive(false);
            return;
        }
        OfficerPicker.ShowPicture(officerImage, o);
        RefreshOfficer();
        OfficerCard.Show(o, officerHPslider, officerCurHP, officerMaxHP, officerShootingVal, officerLeadershipVal, officerNavigationVal, officerBoardingVal);
        ClearOfficerPerksPanel();
        FillOfficerPerksPanel();
        selectButton?.SetActive(CanSelectOfficer());
    }

    public void RefreshOfficer()
    {
        if (officerNameText is not null && selectedOfficer is not null) officerNameText.text = selectedOfficer.VisibleName;
    }

    public void ClearOfficerPerksPanel() => perksPanel?.Transform.ClearChildren();

    public void FillOfficerPerksPanel()
    {
        if (perksPanel is null || selectedOfficer is null) return;
        foreach (var perk in selectedOfficer.perks)
        {
            if (perk is null) continue;
            var icon = perkTemplate is not null ? EngineObject.Instantiate(perkTemplate, perksPanel.Transform) : new SceneObject("Perk");
            icon.SetActive(true);
            icon.Transform.LocalScale = System.Numerics.Vector3.One;
            (icon.GetComponent<PerkIconInShop>() ?? icon.AddComponent<PerkIconInShop>()).Set(perk);
        }
    }

    /// <summary>Whether the centred officer may take a command (see <see cref="OfficerPicker.MayTakeCommand"/>).</summary>
    public bool CanSelectOfficer() => OfficerPicker.MayTakeCommand(selectedOfficer);
}
