/*
 * Sells officers from the store's list and keeps the grid, the info panel and the profile in step.
 * ConnectState gathers the officers on sale; Show drops those hired since, rebuilds the tiles and
 * taps the first. OnOfficerSelected stores the choice in selectedOfficer, which FillInfoPanel
 * draws and OnBuyButtonClick hands to the purchase window; once the price is spent, the window
 * calls Bought, which puts the officer in the profile. Order matters: RefreshOfficersPanel and
 * ClearInfoPanel switch Buy off, so FillInfoPanel has to run after them to switch it on.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The lobby screen that hires officers: a grid of the store's officers the player does not own yet, an info panel
/// with the selected officer's picture, price, health, skills and perks of every level, and Buy through the purchase
/// window. A hired officer joins the profile's officers and leaves the grid.
/// </summary>
public sealed class UI_Menu_OfficerShop : UI_State
{
    public const string NoNameText = "Officer Name";
    /// <summary>
    /// Feeds the height sum in FillOfficersPanel and does not arrange the tiles, so it has to agree
    /// with the column count of the grid itself.
    /// </summary>
    public const int Columns = 3;
    public const float RowHeight = 250f;

    public Graphic? officerImage;
    public Text? officerNameText;
    public Text? officerNameLargeText;
    public Text? officerCoinsPriceText;
    public Slider? hpSlider;
    public Button? buyButton;
    public Button? closeButton;
    public Text? shootingSkill;
    public Text? leadershipSkill;
    public Text? navigationSkill;
    public Text? boardingSkill;
    /// <summary>The perks the row holds at their full size.</summary>
    public const int PerksInRow = 8;

    public RectTransform? perksPanel;
    public SceneObject? perkTemplate;
    public RectTransform? officersPanel;
    public SceneObject? officerTemplate;

    /// <summary>
    /// Holds the catalogue's own officer objects, not copies: the object shown here is the one that
    /// enters the profile. Tiles are made in this order.
    /// </summary>
    [NotSerialized] public List<Officer> officersInStore = new();
    /// <summary>
    /// Null until a tile is selected and again after a purchase; while it is null, Buy does
    /// nothing.
    /// </summary>
    [NotSerialized] public Officer? selectedOfficer;

    private readonly List<OfficerShopButton> _tiles = new();
    private readonly List<SceneObject> _perkTiles = new();

    public IReadOnlyList<OfficerShopButton> Tiles => _tiles;

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        buyButton?.onClick.AddListener(OnBuyButtonClick);
        closeButton?.onClick.AddListener(manager.GoToPreviousState);
        officersInStore = new List<Officer>();
        foreach (var name in StoreManager.officersInStore)
        {
            if (!BaseGO.m_Officers.TryGetValue(name, out var officer))
            {
                Log.Error($"Officer shop: \"{name}\" has no officer in the catalogue");
                continue;
            }
            // Tested before FullHeal because the profile can hold this same object: a hired
            // officer would otherwise be healed just by connecting the screen.
            if (PlayerData.m_Officers.ContainsKey(name)) continue;
            officer.FullHeal();
            officersInStore.Add(officer);
            officer.Initialize();
        }
    }

    public override void Show()
    {
        manager?.helpingHand?.ReportAnalytic(MetricKeys.tlOfficerShopBtn);
        // An officer can reach the profile elsewhere in the same visit (a lot of the shop of lots): never offer it again.
        officersInStore.RemoveAll(o => PlayerData.m_Officers.ContainsKey(o.Name));
        RefreshOfficersPanel();
        // Clearing comes before filling because FillInfoPanel adds perk tiles without removing
        // those of the officer drawn before.
        ClearInfoPanel();
        FillInfoPanel();
        // An empty grid has no tile to tap, so the panel then stays as FillInfoPanel left it, with
        // the placeholder name if no officer is selected.
        if (_tiles.Count > 0) _tiles[0].OnClick();
        base.Show();
    }

    public void OnOfficerSelected(OfficerShopButton tile)
    {
        PlayTapSound();
        foreach (var t in _tiles)
            if (ReferenceEquals(t, tile)) t.Activate();
            else t.Deactivate();
        selectedOfficer = tile.currentOfficer;
        ClearInfoPanel();
        FillInfoPanel();
    }

    /// <summary>Opens the purchase window for the selected officer; one the profile already holds is not sold again.</summary>
    public void OnBuyButtonClick()
    {
        if (selectedOfficer is not { } officer || manager is null) return;
        if (PlayerData.m_Officers.ContainsKey(officer.Name))
        {
            Log.Warning($"Officer shop: \"{officer.Name}\" is already in the profile; it is not sold again");
            officersInStore.Remove(officer);
            selectedOfficer = null;
            RefreshOfficersPanel();
            ClearInfoPanel();
            return;
        }
        var window = manager.GetModal<PaymentConfirmWindow>();
        // The callback takes the window along because Bought asks it how the officer was paid for.
        // The final true makes the window hide the wallet when it closes.
        window.SetWindow("Buy officer".LocalizedName(), officer, () => Bought(officer, window), true);
        window.Show();
    }

    /// <summary>
    /// Runs inside the window's Confirm, after the price is spent and the window hidden but before
    /// the profile is saved. The officer must therefore be in the profile by the time this returns;
    /// no save of its own is needed.
    /// </summary>
    private void Bought(Officer officer, PaymentConfirmWindow window)
    {
        PlayerData.m_Officers[officer.Name] = officer;
        officersInStore.Remove(officer);
        selectedOfficer = null;
        // The officer is the player's now; a fault in what follows is logged and must not keep the purchase from the save.
        try
        {
            // The payment method can still be read here: Confirm leaves it set, and it is the next
            // SetWindow that clears it.
            MetricKeys.PostAnalyticsEvent(MetricKeys.p_officer, new Dictionary<string, object?>
            {
                ["officerName"] = officer.Name,
                ["level"] = officer.officerLevel,
                ["payment_method"] = window.PurchaseMethodKey(),
            });
            RefreshOfficersPanel();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Officer shop: after hiring " + officer.Name);
        }
    }

    /// <summary>
    /// Rebuilds every tile from officersInStore, so a change to that list shows only after this
    /// call. Buy stays off until FillInfoPanel runs again for a selected officer.
    /// </summary>
    public void RefreshOfficersPanel()
    {
        foreach (var tile in _tiles) Drop(tile.SceneObject);
        _tiles.Clear();
        FillOfficersPanel();
        if (buyButton is not null) buyButton.interactable = false;
    }

    /// <summary>
    /// Appends to _tiles without emptying it; call it through RefreshOfficersPanel, or each officer
    /// gets a second tile.
    /// </summary>
    public void FillOfficersPanel()
    {
        var parent = officersPanel?.SceneObject ?? SceneObject;
        foreach (var officer in officersInStore)
        {
            var so = officerTemplate is not null ? EngineObject.Instantiate(officerTemplate, parent.Transform) : new SceneObject("Tile");
            so.SetActive(true);
            so.Name = "Tile" + _tiles.Count;
            // A template that already carries the component keeps its own; a bare object, made
            // when there is no template, gets one here.
            var tile = so.GetComponent<OfficerShopButton>() ?? so.AddComponent<OfficerShopButton>();
            tile.Set(officer, this);
            _tiles.Add(tile);
        }
        // Whole-number division rounded up gives the rows: 7 tiles make (7 + 2) / 3 = 3 rows and a
        // height of 750, while no tiles make 2 / 3 = 0 rows and no height.
        if (officersPanel is not null)
            officersPanel.sizeDelta = new System.Numerics.Vector2(0f, (_tiles.Count + Columns - 1) / Columns * RowHeight);
    }

    public void ClearInfoPanel()
    {
        officerImage?.SceneObject.SetActive(false);
        if (officerNameText is not null) officerNameText.text = "";
        if (officerNameLargeText is not null) officerNameLargeText.text = "";
        officerCoinsPriceText?.SceneObject.SetActive(false);
        if (hpSlider is not null)
        {
            // With no officer to show, 1 out of 1 draws a full bar.
            hpSlider.maxValue = 1f;
            hpSlider.SetValueWithoutNotify(1f);
        }
        foreach (var label in new[] { shootingSkill, leadershipSkill, navigationSkill, boardingSkill })
            if (label is not null) label.text = "-";
        foreach (var tile in _perkTiles) Drop(tile);
        _perkTiles.Clear();
        if (buyButton is not null) buyButton.interactable = false;
    }

    /// <summary>
    /// Draws selectedOfficer, or the placeholder name with Buy off when there is none. It expects a
    /// cleared panel, since perk tiles are added to those already in _perkTiles.
    /// </summary>
    public void FillInfoPanel()
    {
        if (selectedOfficer is not { } officer)
        {
            ClearInfoPanel();
            if (officerNameText is not null) officerNameText.text = NoNameText;
            return;
        }
        if (officerImage is not null)
        {
            officerImage.SceneObject.SetActive(true);
            if (officerImage is Image picture && officer.officerBigImage.Length > 0) picture.Sprite = officer.officerBigImage;
        }
        if (officerNameText is not null) officerNameText.text = officer.VisibleName;
        if (officerNameLargeText is not null) officerNameLargeText.text = officer.VisibleName;
        // Only the coin price appears here; the purchase window reads the price list itself and
        // may offer gems or a video as well.
        if (officerCoinsPriceText is not null)
        {
            officerCoinsPriceText.SceneObject.SetActive(true);
            officerCoinsPriceText.text = PriceList.CoinsPrice(officer).ToString(CultureInfo.InvariantCulture);
        }
        if (hpSlider is not null)
        {
            hpSlider.maxValue = officer.maxHP;
            hpSlider.SetValueWithoutNotify(officer.currentHP);
        }
        var skills = officer.skills;
        Set(shootingSkill, skills.skill_shooting);
        Set(leadershipSkill, skills.skill_lead);
        Set(navigationSkill, skills.skill_navigation);
        Set(boardingSkill, skills.skill_boarding);
        var parent = perksPanel?.SceneObject ?? SceneObject;
        // A perk learnt again at a later level (its upgrade) is one perk to the buyer: listed once.
        foreach (var perk in officer.GetPerksFromAllLevels().Where(p => p is not null).DistinctBy(p => p.UI_name))
        {
            if (perk is null || perkTemplate is null) continue;
            var so = EngineObject.Instantiate(perkTemplate, parent.Transform);
            so.SetActive(true);
            so.Name = "Perk" + _perkTiles.Count;
            so.GetComponent<PerkIconInShop>()?.Set(perk);
            _perkTiles.Add(so);
        }
        FitPerksInOneRow();
        if (buyButton is not null) buyButton.interactable = true;
    }

    /// <summary>The perks stay in their one row above the price: a longer list is drawn smaller.</summary>
    private void FitPerksInOneRow()
    {
        if (perksPanel?.GetComponent<GridLayoutGroup>() is not { } row) return;
        // Up to 8 perks keep 8 columns and scale 1, which also undoes the shrinking left by an
        // officer with more. With 10 perks there are 10 columns at scale 8 / 10 = 0.8, as wide as
        // 8 at full size. The cast to float matters: whole-number division would give 0.
        int n = Math.Max(PerksInRow, _perkTiles.Count);
        row.columns = n;
        float scale = PerksInRow / (float)n;
        // Scaling works about the pivot, so the top left corner stays put and the row shrinks
        // towards it.
        perksPanel.pivot = new System.Numerics.Vector2(0f, 1f);
        perksPanel.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>Out of the layout at once: the destruction itself waits for the frame's end.</summary>
    internal static void Drop(SceneObject so)
    {
        // An object already destroyed is skipped, so the callers can drop their whole lists
        // without checking each entry.
        if (!EngineObject.IsAlive(so)) return;
        so.Transform.SetParent(null, false);
        EngineObject.Destroy(so);
    }

    private static void Set(Text? label, int value)
    {
        if (label is not null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
