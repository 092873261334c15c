using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>
/// The choice after a boarding won: the officers of the player's crew in a row, the centred one's card, and two
/// answers. Selecting gives the prize to the centred officer, cancelling lets the beaten ship sink with its award.
/// The window only chooses; the boarding supplies both answers. Time stands still while it is shown.
/// </summary>
public class UI_Game_OfficerSelectAfterBoarding : ModalWindow
{
    public SceneObject? officersCarousel;
    public Text? officerNameText;
    public Slider? officerHPslider;
    public Text? officerCurHP;
    public Text? officerMaxHP;
    public Text? officerShootingVal;
    public Text? officerLeadershipVal;
    public Text? officerNavigationVal;
    public Text? officerBoardingVal;
    public SceneObject? perksPanel;
    public SceneObject? selectButton;
    public SceneObject? noOfficersTextGO;
    public SceneObject? selectedOfficerInfoPanel;

    [NotSerialized] public List<OfficerBase> officers = new();
    [NotSerialized] public OfficerBase? selectedOfficer;
    [NotSerialized] public Action? OnSelectButtonClick;
    [NotSerialized] public Action? OnCancelButtonClick;
    [NotSerialized] public int centeredIndex;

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

    /// <summary>One tile per officer, the middle one centred.</summary>
    public void RefreshCarousel()
    {
        noOfficersTextGO?.SetActive(officers.Count == 0);
        selectedOfficerInfoPanel?.SetActive(officers.Count > 0);
        centeredIndex = officers.Count / 2;
        if (officersCarousel is null) return;
        officersCarousel.Transform.ClearChildren();
        for (int i = 0; i < officers.Count; i++)
        {
            int index = i;
            var tile = UiKit.Node("Officer" + i, officersCarousel, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200f, 90f), System.Numerics.Vector2.Zero);
            var button = UiKit.Button(tile, UiTheme.ButtonBlue, officers[i].VisibleName, UiTheme.SmallSize);
            button.onClick.AddListener(() => SetElementAsCentral(index));
        }
    }

    /// <summary>Brings an officer's tile to the centre and shows its card.</summary>
    public void SetElementAsCentral(int index)
    {
        if (index < 0 || index >= officers.Count) return;
        centeredIndex = index;
        TapToOfficer();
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
        selectedOfficer = officers[Math.Clamp(centeredIndex, 0, officers.Count - 1)];
        if (officersCarousel is not null)
            for (int i = 0; i < officersCarousel.Transform.ChildCount; i++)
                if (officersCarousel.Transform.GetChild(i).SceneObject.GetComponent<RoundedPanel>() is { } panel)
                    panel.color = i == centeredIndex ? UiTheme.ButtonGold : UiTheme.ButtonBlue;
        SetSelecterOfficer();
    }

    public void SetSelecterOfficer()
    {
        if (selectedOfficer is not { } o) return;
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
        int i = 0;
        foreach (var perk in selectedOfficer.perks)
        {
            if (perk is null) continue;
            var node = UiKit.Node("Perk" + i++, perksPanel, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(300f, 44f), System.Numerics.Vector2.Zero);
            UiKit.Label(node, perk.VisibleName, UiTheme.SmallSize, UiTheme.Text);
        }
    }

    /// <summary>A living officer who is no captive, while the captain's leadership leaves a command free.</summary>
    public bool CanSelectOfficer()
    {
        if (selectedOfficer is not { } o || o.currentHP <= 0f || o.isCapture) return false;
        int lead = PlayerData.m_Captain?.skills.skill_lead ?? 0;
        var onShips = PlayerData.GetOfficersOnShips();
        if (lead / 200 + 1 - PlayerData.m_PlayerCrew.Count - onShips.Count >= 1 || onShips.Contains(o)) return true;
        return PlayerData.m_PlayerCrew.Contains(o.Name);
    }
}
