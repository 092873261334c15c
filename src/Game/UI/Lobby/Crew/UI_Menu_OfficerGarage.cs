using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The lobby screen where the player arranges the crew of the player's ship: a panel of crew slots (their number
/// follows the captain's leadership), the five crew values, a carousel of the owned officers that are not placed and
/// the selected officer's panel with Use, Remove, Heal, Free and Level up. Officers are handed between the carousel and
/// the crew panel with the drag icon. Paid actions go through the purchase windows, which save the profile.
/// </summary>
public sealed partial class UI_Menu_OfficerGarage : UI_State
{
    public const string FreePriceKey = "HIRE";
    public const int FreeCoins = 50, FreeGems = 3, FreeVideos = 1;

    public Text? healthText, shootingText, leadershipText, navigationText, boardingText;
    public Button? CrewHealthButton, CrewShootingButton, CrewLeadershipButton, CrewNavigationButton, CrewBoardingButton;
    public SceneObject? slotTemplate;
    public SceneObject? officersPanel;
    public GridLayoutGroup? officersGridLayout;
    public Image? officerImage;
    public SceneObject? emptyCaption;

    /// <summary>The empty card's way to the officer shop.</summary>
    public Button? shopButton;

    /// <summary>The parts of the card that show one officer (name, bars, skills, perks, buttons).</summary>
    public List<SceneObject> officerDetails = new();
    public Text? officerNameText, levelText;
    public Slider? officerHPslider;
    public Text? officerCurHP, officerMaxHP;
    public Text? officerShootingVal, officerLeadershipVal, officerNavigationVal, officerBoardingVal;
    public SceneObject? perksPanel;
    public SceneObject? perkTemplate;
    public SceneObject? UseButton, UnUseButton, UpgradeButton, HealButton, HireButton;
    public ListPositionCtrl? officersCarousel;
    public DraggableIcon? draggable;

    [NotSerialized] public int slotsCount;
    [NotSerialized] public OfficerSlot[] officerSlots = Array.Empty<OfficerSlot>();
    [NotSerialized] public List<Officer> officersInSlots = new();
    [NotSerialized] public Officer? selectedOfficer;
    [NotSerialized] public OfficerSlot? lastOfficerSlot;
    [NotSerialized] public bool isDragFromCarouselToSlot;
    [NotSerialized] public bool m_IsCarouselBeingDragged;
    [NotSerialized] public bool m_IsActiveWindow = true;

    /// <summary>The officers the carousel shows, box content id i showing officer i.</summary>
    [NotSerialized] public List<Officer> carouselOfficers = new();

    /// <summary>Runs the captain screen's leadership step; closing it must show this screen again.</summary>
    [NotSerialized] public Action<Action>? leadershipStep;

    private readonly Subscriptions _subs = new();

    /// <summary>Slots shown for a leadership value: one more per 200, at most six.</summary>
    public static int SlotsFor(int leadership)
    {
        int n = Math.Max(0, leadership) / 200;
        return n <= 4 ? n + 2 : n == 5 ? 6 : n;
    }

    public override void Show()
    {
        slotsCount = SlotsFor(PlayerData.m_Captain?.skills.skill_lead ?? 0);
        manager?.helpingHand?.ReportAnalytic("tl_officer_garage_btn");
        Subscribe();
        draggable?.SceneObject.SetActive(false);
        base.Show();
        RefreshAll();
        foreach (var b in new[] { UpgradeButton, HealButton, HireButton, UseButton, UnUseButton }) b?.SetActive(false);
        if (carouselOfficers.Count > 0) SwitchOfficer();
        if (selectedOfficer is null) ShowNoOfficer();
        if (draggable is not null)
        {
            draggable.IfOnTopPanelDragStop = DragAndDropOfficerStop;
            draggable.IfOnBottomPanelDragStop = UnUseButtonClick;
        }
        // The new player's hint: the hand on the crew button has done its work.
        manager?.helpingHand?.SecondPhase();
    }

    protected override void OnDisable()
    {
        _subs.Dispose();
        base.OnDisable();
    }

    public void RefreshAll()
    {
        RefreshDefaultOfficersPanel();
        RefreshCrewStats();
        RefreshCarousel();
    }

    // ---- crew panel ----

    public void RefreshDefaultOfficersPanel()
    {
        if (officersPanel is null) return;
        foreach (var child in officersPanel.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        lastOfficerSlot = null;
        officerSlots = new OfficerSlot[slotsCount];
        // Fewer slots are drawn larger; the enlargement goes into the cell so that neighbours never overlap.
        float scale = slotsCount <= 4 ? 1.5f : slotsCount == 5 ? 1.25f : 1f;
        float cell = Math.Min(6f / slotsCount * 50f * scale * CellUnit, MaxCell);
        if (officersGridLayout is not null) officersGridLayout.cellSize = new Vector2(cell, cell);
        int leadership = PlayerData.m_Captain?.skills.skill_lead ?? 0;
        for (int i = 0; i < slotsCount; i++)
        {
            var so = slotTemplate is not null ? EngineObject.Instantiate(slotTemplate, officersPanel.Transform) : new SceneObject("Slot");
            so.Name = "Slot" + i;
            so.SetActive(true);
            var slot = so.GetComponent<OfficerSlot>() ?? so.AddComponent<OfficerSlot>();
            slot.SetInactive();
            if (leadership < i * 200) slot.SetClosed(i * 200, UpgradeLeadership);
            officerSlots[i] = slot;
        }
    }

    /// <summary>Canvas units of one unit of the slot cell size.</summary>
    public float CellUnit = 2.2f;

    /// <summary>The largest cell the crew panel holds.</summary>
    public float MaxCell = 340f;

    public void RefreshCrewStats()
    {
        var crew = PlayerData.GetOfficersInCrew();
        officersInSlots = new List<Officer>(crew);
        SetHealth(crew);
        SetShooting(crew);
        SetLeadership(crew);
        SetNavigation(crew);
        SetBoarding(crew);
        foreach (var o in PlayerData.GetOfficersOnShips())
            if (!officersInSlots.Contains(o)) officersInSlots.Add(o);
        for (int k = 0; k < officersInSlots.Count && k < slotsCount; k++)
        {
            officersInSlots[k].Initialize();
            SetOfficer(k, officersInSlots[k]);
        }
    }

    public void SetOfficer(int number, Officer officer)
    {
        foreach (var s in officerSlots) s?.SetSelected(false);
        var slot = officerSlots[number];
        slot.SetActive(officer);
        slot.SetNeedHeal(officer.currentHP == 0f);
        slot.SetCaptured(officer.isCapture);
        slot.SetOnShip(!PlayerData.m_PlayerCrew.Contains(officer.Name));
        slot.SetSelected(true);
    }

    // ---- crew values ----

    public void SetHealth(List<Officer> crew)
    {
        float hp = (PlayerData.m_Captain?.maxHP ?? 0f) + crew.Where(InCrew).Sum(o => o.maxHP);
        string value = ((int)hp).ToString(CultureInfo.InvariantCulture);
        if (healthText is not null) healthText.text = value;
        SetPopup(CrewHealthButton, "Health", "CrewInfoTakedFromTotal".LocalizedUI(), value, null);
    }

    public void SetShooting(List<Officer> crew) => SetSkill(shootingText, CrewShootingButton, "Shooting", crew, s => s.skill_shooting);

    public void SetLeadership(List<Officer> crew) => SetSkill(leadershipText, CrewLeadershipButton, "Leadership", crew, s => s.skill_lead);

    public void SetNavigation(List<Officer> crew) => SetSkill(navigationText, CrewNavigationButton, "Navigation", crew, s => s.skill_navigation);

    public void SetBoarding(List<Officer> crew) => SetSkill(boardingText, CrewBoardingButton, "Boarding", crew, s => s.skill_boarding);

    /// <summary>The crew's value of a skill: the highest of the captain and the crew officers (ties keep the earlier).</summary>
    public static (int Value, Officer? From) CrewSkill(Captain? captain, IEnumerable<Officer> crew, Func<SkillInfo, int> skill)
    {
        int value = captain is null ? 0 : skill(captain.skills);
        Officer? from = null;
        foreach (var o in crew.Where(InCrew))
        {
            int v = skill(o.skills);
            if (v <= value) continue;
            value = v;
            from = o;
        }
        return (value, from);
    }

    private static bool InCrew(Officer o) => PlayerData.m_PlayerCrew.Contains(o.Name);

    private void SetSkill(Text? label, Button? button, string key, List<Officer> crew, Func<SkillInfo, int> skill)
    {
        var (value, from) = CrewSkill(PlayerData.m_Captain, crew, skill);
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (label is not null) label.text = text;
        SetPopup(button, key, (from is null ? "CrewInfoTakedFromcaptain" : "CrewInfoTakedFromOfficer").LocalizedUI(), text, from);
    }

    /// <summary>The value's button opens its popup with the figures of this refresh.</summary>
    private void SetPopup(Button? button, string key, string source, string value, Officer? from)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        var picture = button.SceneObject.GetComponentInChildren<UiIcon>();
        button.onClick.AddListener(() =>
        {
            if (manager is null) return;
            var popup = manager.GetModal<SkillPopupWindow>();
            popup.SetWindow(key.LocalizedName(), "CrewSkillInfoCommon".LocalizedUI(), key.LocalizedDescription(), source, value, from);
            if (picture is not null) popup.SetSkillImage(picture.kind, picture.color);
            popup.Show();
        });
    }

    // ---- carousel ----

    public void RefreshCarousel()
    {
        carouselOfficers = PlayerData.m_Officers.Values.Where(o => !officersInSlots.Contains(o)).ToList();
        if (officersCarousel is null) return;
        CarouselBuilder.Fill(officersCarousel, carouselOfficers.Cast<IBuyable>().ToList());
        if (officersCarousel.listBank is not CarouselBank bank) return;
        foreach (var element in bank.carouselElements)
        {
            if (element.buyableItem is not Officer o) continue;
            if (o.currentHP == 0f) element.SetNeedHeal();
            if (o.isCapture) element.SetIsCaptured();
        }
    }

    private Officer? CentredOfficer()
    {
        int id = officersCarousel?.GetCenteredContentID() ?? -1;
        return id >= 0 && id < carouselOfficers.Count ? carouselOfficers[id] : null;
    }

    // ---- selection ----

    public void SwitchOfficer()
    {
        if (carouselOfficers.Count == 0) return;
        selectedOfficer = CentredOfficer() ?? selectedOfficer;
        if (selectedOfficer is null) return;
        SetSelecterOfficer(true);
        foreach (var s in officerSlots) s?.SetSelected(false);
    }

    /// <summary>The card with no officer: only the advice and the way to the officer shop.</summary>
    public void ShowNoOfficer()
    {
        foreach (var part in officerDetails) if (IsAlive(part)) part.SetActive(false);
        officerImage?.SceneObject.SetActive(false);
        emptyCaption?.SetActive(true);
        if (shopButton is not null && !m_ShopBound)
        {
            m_ShopBound = true;
            shopButton.onClick.AddListener(() => manager?.GoToState(OfficerShopLayout.ScreenName, true));
        }
    }

    private bool m_ShopBound;

    /// <summary>Fills the officer's panel; <paramref name="fromGarage"/>: the carousel form (Use) rather than the crew form (Remove).</summary>
    public void SetSelecterOfficer(bool fromGarage)
    {
        if (selectedOfficer is not { } o) return;
        foreach (var part in officerDetails) if (IsAlive(part)) part.SetActive(true);
        if (officerImage is not null)
        {
            officerImage.sprite = o.officerBigImage;
            officerImage.SceneObject.SetActive(true);
        }
        emptyCaption?.SetActive(false);
        if (levelText is not null) levelText.text = o.officerLevel.ToString(CultureInfo.InvariantCulture);
        bool alive = o.currentHP > 0f;
        bool atTop = o.officerLevel >= o.MaxOfficerLevel;
        // An officer at the top level has nothing more to buy: the window would offer no price.
        UpgradeButton?.SetActive(alive && !atTop);
        HealButton?.SetActive(!alive && !o.isCapture);
        HireButton?.SetActive(o.isCapture);
        if (officerNameText is not null) officerNameText.text = o.Name.LocalizedName();
        OfficerCard.Show(o, officerHPslider, officerCurHP, officerMaxHP, officerShootingVal, officerLeadershipVal, officerNavigationVal, officerBoardingVal);
        FillOfficerPerksPanel();
        SetUseButton(fromGarage);
    }

    public void FillOfficerPerksPanel()
    {
        if (perksPanel is null || selectedOfficer is not { } o) return;
        foreach (var child in perksPanel.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        foreach (var row in o.GetPerksTable())
            foreach (var perk in row.perks)
                if (perk is not null) CrewPerkTile.Make(perkTemplate, perksPanel, perk, row.lvl <= o.officerLevel ? 0 : row.lvl);
    }

    public void SetUseButton(bool fromGarage)
    {
        UseButton?.SetActive(fromGarage);
        UnUseButton?.SetActive(!fromGarage);
        if (selectedOfficer is { } o && (o.currentHP <= 0f || o.isCapture)) UseButton?.SetActive(false);
    }

}
