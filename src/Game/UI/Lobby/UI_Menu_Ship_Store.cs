using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The lobby screen that sells ships: a grid of the store's ships (dimmed where neither price can be paid), a panel
/// with the selected ship's figures and price, and Buy through the purchase window. A bought ship joins the fleet
/// and its tile stays on sale under a fresh id, so the same type can be bought again.
/// </summary>
public sealed class UI_Menu_Ship_Store : UI_State
{
    public const string NoShooterLog = "Не подключен ShootController к ";
    public const float RowHeight = 280f;
    public const int Columns = 3;

    public Button? BuyButton;
    public Button? CloseStoreButton;
    public Text? ShipStrengthTextField;
    public Text? ShipCannonsTextField;
    public Text? ShipSpeedTextField;
    public Text? DamageTextField;
    public RectTransform? ShipsStoreGridGroup;
    public SceneObject? GridElementTemplate;
    public Image? SelectedShipIcon;
    public Text? SelectedShipName;
    public Text? SelectedShipCoinsPrice;
    public Color priceColor = UiTheme.Text;
    public Color noMoneyPriceColor = new(1f, 0.35f, 0.3f, 1f);

    [NotSerialized] public UI_Ship_Store_Grid_Element? m_CurrentShip;
    [NotSerialized] public List<ShipData> m_ShipsInStore = new();

    private readonly List<UI_Ship_Store_Grid_Element> _tiles = new();

    public IReadOnlyList<UI_Ship_Store_Grid_Element> Tiles => _tiles;

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        BuyButton?.onClick.AddListener(OnBuyButtonClick);
        CloseStoreButton?.onClick.AddListener(() => manager.GoToPreviousState());
    }

    public override void Show()
    {
        manager?.helpingHand?.ReportAnalytic(MetricKeys.tlShipStoreBtn);
        base.Show();
        ClearShipsPanel();
        m_ShipsInStore = new List<ShipData>();
        foreach (var name in StoreManager.shipsInStore)
        {
            if (!BaseGO.m_Ships.TryGetValue(name, out var template))
            {
                Log.Error($"Ship store: \"{name}\" has no ship template in the catalogue");
                continue;
            }
            if (template.GetComponent<ShootController>() is null)
            {
                Log.Info(NoShooterLog + name);
                continue;
            }
            var record = new ShipData();
            record.InitByGO(template);
            record.ShipId = ShipData.NewId(template.Name);
            var tile = MakeTile(record);
            if (m_CurrentShip is not null) SetActiveShip(tile);
            m_ShipsInStore.Add(record);
        }
        SetGridSize();
        UI_Ship_Store_Grid_Element.ShipStoreRef = this;
        RefreshCurrentShip();
    }

    /// <summary>Selects a tile: the panel shows its ship's figures, icon, name and price.</summary>
    public void SetActiveShip(UI_Ship_Store_Grid_Element tile)
    {
        PlayTapSound();
        if (m_CurrentShip is not null && EngineObject.IsAlive(m_CurrentShip) && !ReferenceEquals(m_CurrentShip, tile)) m_CurrentShip.DeactivateElement();
        m_CurrentShip = tile;
        if (tile.ShipData is not { } ship) return;
        Set(ShipStrengthTextField, ship.ShipHP);
        Set(ShipCannonsTextField, ship.CannonsAmount);
        Set(ShipSpeedTextField, ship.ShipSpeed);
        Set(DamageTextField, DamagePerSecond(ship));
        if (SelectedShipIcon is not null) SelectedShipIcon.Sprite = ship.Icon;
        if (SelectedShipName is not null) SelectedShipName.text = ship.VisibleName;
        int price = PriceList.CoinsPrice(ship);
        // A ship without a price is the one every player starts with: once in the fleet it is not for sale.
        bool notForSale = price <= 0 && PlayerData.m_Ships.Values.Any(s => s.ShipPrefabName == ship.ShipPrefabName);
        if (SelectedShipCoinsPrice is not null)
        {
            SelectedShipCoinsPrice.text = notForSale ? "uiShipInFleet".LocalizedUI() : "uiPrice".LocalizedUI() + price.ToString(CultureInfo.InvariantCulture);
            SelectedShipCoinsPrice.color = !notForSale && PlayerData.CoinsLobbyAmount < price ? noMoneyPriceColor : priceColor;
        }
        if (BuyButton is not null) BuyButton.interactable = !notForSale;
    }

    /// <summary>
    /// Damage a second over the whole ship: every cannon's base damage, spread over the sides, once a cooldown.
    /// A ship with no sides or no cooldown shows 0 rather than a division's infinity.
    /// </summary>
    public static int DamagePerSecond(ShipData ship)
    {
        int sides = ship.Cannons.Count;
        if (sides <= 0 || !(ship.CooldownTime > 0f)) return 0;
        double dps = (double)ship.CannonsAmount * ship.ShipBaseDamage / sides / ship.CooldownTime;
        return double.IsFinite(dps) ? (int)Math.Clamp(dps, int.MinValue, int.MaxValue) : 0;
    }

    public void RefreshCurrentShip()
    {
        if (_tiles.Count > 0) _tiles[0].OnShipButtonClicked();
    }

    /// <summary>Opens the purchase window for the selected ship; the window takes the price, then the ship is added.</summary>
    public void OnBuyButtonClick()
    {
        if (m_CurrentShip?.ShipData is not { } record || manager is null) return;
        var window = manager.GetModal<PaymentConfirmWindow>();
        window.SetWindow("Buy ship".LocalizedName(), record, () => Bought(record, window), true);
        window.Show();
    }

    /// <summary>
    /// The purchase's own step once paid: the fleet gets its copy under an id no fleet ship has, the event is posted,
    /// and the tile goes on sale again under a new id. Nothing here can fail halfway: the ids are drawn first.
    /// </summary>
    private void Bought(ShipData record, PaymentConfirmWindow window)
    {
        var copy = record.Clone();
        copy.ShipId = FreeId(record.ShipId, record.ShipPrefabName);
        string next = FreeId(ShipData.NewId(record.ShipPrefabName), record.ShipPrefabName, copy.ShipId);
        PlayerData.m_Ships[copy.ShipId] = copy;
        record.ShipId = next;
        // The ship is the player's now; a fault in what follows is logged and must not keep the purchase from the save.
        try
        {
            MetricKeys.PostAnalyticsEvent(MetricKeys.p_ship, new Dictionary<string, object?>
            {
                ["shipName"] = record.ShipTextName,
                ["payment_method"] = window.PurchaseMethodKey(),
            });
            m_CurrentShip = null;
            RefreshShipsPanel();
            RefreshCurrentShip();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Ship store: after buying " + copy.ShipId);
        }
    }

    /// <summary>The id if no fleet ship has it (nor the one excluded), else a fresh one drawn until free.</summary>
    private static string FreeId(string id, string prefab, string? excluded = null)
    {
        while (PlayerData.m_Ships.ContainsKey(id) || id == excluded) id = ShipData.NewId(prefab + "_");
        return id;
    }

    public void ClearShipsPanel()
    {
        foreach (var tile in _tiles)
        {
            if (!EngineObject.IsAlive(tile)) continue;
            tile.Transform.SetParent(null, false);
            EngineObject.Destroy(tile.SceneObject);
        }
        _tiles.Clear();
    }

    public void FillShipsPanel()
    {
        foreach (var record in m_ShipsInStore) MakeTile(record);
        SetGridSize();
    }

    public void RefreshShipsPanel()
    {
        ClearShipsPanel();
        FillShipsPanel();
    }

    private UI_Ship_Store_Grid_Element MakeTile(ShipData record)
    {
        var parent = ShipsStoreGridGroup?.SceneObject ?? SceneObject;
        var so = GridElementTemplate is not null ? EngineObject.Instantiate(GridElementTemplate, parent.Transform) : new SceneObject("Tile");
        if (GridElementTemplate is null) so.Transform.SetParent(parent.Transform, false);
        so.SetActive(true);
        so.Name = "Tile" + _tiles.Count;
        var tile = so.GetComponent<UI_Ship_Store_Grid_Element>() ?? so.AddComponent<UI_Ship_Store_Grid_Element>();
        tile.SetShipInfo(record);
        _tiles.Add(tile);
        return tile;
    }

    private void SetGridSize()
    {
        if (ShipsStoreGridGroup is not null) ShipsStoreGridGroup.sizeDelta = new System.Numerics.Vector2(0f, _tiles.Count / Columns * RowHeight);
    }

    private static void Set(Text? label, int value)
    {
        if (label is not null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
