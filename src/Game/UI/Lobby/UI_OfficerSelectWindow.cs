using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The window in which the player picks the officer who commands a ship: every owned officer on a carousel with its
/// badges, the centred one described, and a select button where that officer may take the command (an unselect
/// button where it already holds it). The caller's actions do the choosing; the window itself writes the profile
/// only on unselect, when the officer is relieved of every command.
/// </summary>
public sealed class UI_OfficerSelectWindow : OfficerCarouselWindow
{
    public Text? officerNameText;
    public Text? officerNameOnPlankText;
    public Slider? officerHPslider;
    public Text? officerCurHP;
    public Text? officerMaxHP;
    public Text? officerShootingVal;
    public Text? officerLeadershipVal;
    public Text? officerNavigationVal;
    public Text? officerBoardingVal;
    public SceneObject? perksPanel;

    /// <summary>One perk tile: an image showing the perk's icon, copied under <see cref="perksPanel"/> per perk.</summary>
    public SceneObject? perkTemplate;
    public Image? officerImage;
    public SceneObject? selectButton;
    public SceneObject? unselectButton;

    [NotSerialized] public List<Officer> officers = new();
    [NotSerialized] public Action? OnSelectButtonClick;
    [NotSerialized] public Action? OnCancelButtonClick;
    [NotSerialized] public Action? OnUnselectButtonClick;
    [NotSerialized] public Officer? selectedOfficer;

    private string _alreadyCaptainName = "";

    public string alreadyCaptainName
    {
        get => _alreadyCaptainName;
        set => _alreadyCaptainName = value ?? "";
    }

    public override void Show()
    {
        officers = PlayerData.m_Officers.Values.ToList();
        base.Show();
        RefreshCarousel();
        if (officers.Count == 0)
        {
            Cancel();
            return;
        }
        StartRoutine(FollowOpening());
    }

    /// <summary>The centred officer is described each frame from the opening until the carousel next stops.</summary>
    private IEnumerator<Wait> FollowOpening()
    {
        isDrag = true;
        TapToOfficer();
        yield return Wait.EndOfFrame;
        isDrag = true;
    }

    public void Select()
    {
        OnSelectButtonClick?.Invoke();
        Hide();
    }

    public void Unselect()
    {
        if (selectedOfficer is { } officer) PlayerData.RemoveCaptainFromShip(officer.NoVisibleName);
        OnUnselectButtonClick?.Invoke();
        Hide();
    }

    public void Cancel()
    {
        selectedOfficer = null;
        OnCancelButtonClick?.Invoke();
        Hide();
    }

    public override void SetCarouselDragStart(EventType type, Component? sender, object? parameter)
    {
        if (ReferenceEquals(sender, officersCarousel)) isDrag = true;
    }

    /// <summary>The list has come to rest: the officer now centred is described, however the list was moved.</summary>
    public override void SetCarouselDragStop(EventType type, Component? sender, object? parameter)
    {
        if (!ReferenceEquals(sender, officersCarousel)) return;
        if (SceneObject.ActiveInHierarchy) TapToOfficer();
        isDrag = false;
    }

    protected override void Update()
    {
        if (isDrag) TapToOfficer();
        TrackCarouselDrag();
    }

    public void TapToOfficer()
    {
        selectedOfficer = OfficerPicker.Centred(officersCarousel) as Officer;
        SetSelecterOfficer();
    }

    public void RefreshCarousel()
    {
        if (officersCarousel is null) return;
        var shown = OfficerPicker.Fill(officersCarousel, officers);
        var crew = PlayerData.m_PlayerCrew;
        var onShips = PlayerData.GetOfficersOnShips();
        foreach (var (element, officer) in shown)
        {
            if (crew.Contains(officer.Name)) element.SetInCrew();
            else if (officer is Officer owned && onShips.Contains(owned)) element.SetOnShip();
        }
    }

    public void RefreshOfficer()
    {
        if (selectedOfficer is not { } officer) return;
        Set(officerNameText, officer.VisibleName);
        Set(officerNameOnPlankText, officer.VisibleName);
    }

    /// <summary>Describes the selected officer and offers the button that fits it.</summary>
    public void SetSelecterOfficer()
    {
        if (selectedOfficer is not { } officer)
        {
            selectButton?.SetActive(false);
            unselectButton?.SetActive(false);
            return;
        }
        OfficerPicker.ShowPicture(officerImage, officer);
        RefreshOfficer();
        OfficerCard.Show(officer, officerHPslider, officerCurHP, officerMaxHP, officerShootingVal, officerLeadershipVal, officerNavigationVal, officerBoardingVal);
        ClearOfficerPerksPanel();
        FillOfficerPerksPanel();
        bool isThisCaptain = alreadyCaptainName == officer.Name;
        unselectButton?.SetActive(isThisCaptain);
        selectButton?.SetActive(!isThisCaptain && CanSelectOfficer());
    }

    /// <summary>Whether the selected officer may take the command (see <see cref="OfficerPicker.MayTakeCommand"/>).</summary>
    public bool CanSelectOfficer() => OfficerPicker.MayTakeCommand(selectedOfficer);

    public void ClearOfficerPerksPanel()
    {
        if (perksPanel is null) return;
        foreach (var child in perksPanel.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
    }

    public void FillOfficerPerksPanel()
    {
        if (perksPanel is null || perkTemplate is null || selectedOfficer is null) return;
        foreach (var perk in selectedOfficer.perks)
        {
            var tile = EngineObject.Instantiate(perkTemplate, perksPanel.Transform);
            tile.Name = perk.Name;
            tile.SetActive(true);
            tile.Transform.LocalScale = System.Numerics.Vector3.One;
            if (tile.GetComponentInChildren<Image>() is { } icon) icon.Sprite = perk.perkIcon;
        }
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
