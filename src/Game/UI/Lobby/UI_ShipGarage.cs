using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The lobby screen of the fleet: a carousel of the owned ships, the centred ship's figures (raised by its captain),
/// its cannon and sail upgrades through the purchase window, and the ways to make it the main ship, sell it or give
/// it a captain. Every change goes straight into the profile's record of the ship.
/// </summary>
public sealed class UI_ShipGarage : UI_State
{
    public const string DefaultColorHtml = "#A4694C";
    public static readonly Color UpgradedColor = new(1f, 0.92f, 0.016f, 1f);

    public Text? ShipName;
    public Text? ShipHP;
    public Text? ShipSpeed;
    public Text? CannonsAmount;
    public Text? DamagePerSecond;
    public Text? SailLabel;
    public Text? CannonFrontLabel;
    public Text? CannonLeftLabel;
    public Text? CannonRightLabel;
    public Text? CannonBackLabel;
    public Text? CaptainName;
    public Image? CaptainIcon;

    /// <summary>Drawn in the picture's place when a captain has no readable picture.</summary>
    public UiIcon? CaptainDrawnIcon;
    public Button? UpgradeRightCannonButton;
    public Button? UpgradeLeftCannonButton;
    public Button? UpgradeFrontCannonButton;
    public Button? UpgradeBackCannonButton;
    public Button? UpgradeSailButton;
    public Button? UseButton;
    public Button? SellButton;
    public Button? SelectCaptainButton;
    public ListPositionCtrl? ShipCarousel;
    public string DefaultCaptainIcon = "";
    public string cannonUpgradeIcon = "";
    public string sailUpgradeIcon = "";

    [NotSerialized] public ShipData? m_CurrentShipData;
    [NotSerialized] public bool isDrag;
    [NotSerialized] public bool m_IsCarouselBeingDragged;
    [NotSerialized] public Color m_DefaultColor = UiTheme.ButtonGold;
    [NotSerialized] public bool m_IsActiveWindow;

    public event Action? OnUpgradeLeftCannonButtonClick;
    public event Action? OnUpgradeRightCannonButtonClick;
    public event Action? OnUpgradeBackCannonButtonClick;
    public event Action? OnUpgradeFrontCannonButtonClick;
    public event Action? OnUpgradeSailButtonClick;
    public event Action? OnUseButtonClick;
    public event Action? OnSellButtonClick;

    private readonly Subscriptions _subs = new();

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        OnUseButtonClick += OnUseButtonClicked;
        OnSellButtonClick += OnSellButtonClicked;
        OnUpgradeLeftCannonButtonClick += () => OnBuyButtonClick(ShipSideName.LeftSide, UpgradeLeftCannonButton);
        OnUpgradeRightCannonButtonClick += () => OnBuyButtonClick(ShipSideName.RightSide, UpgradeRightCannonButton);
        OnUpgradeFrontCannonButtonClick += () => OnBuyButtonClick(ShipSideName.FrontSide, UpgradeFrontCannonButton);
        OnUpgradeBackCannonButtonClick += () => OnBuyButtonClick(ShipSideName.BackSide, UpgradeBackCannonButton);
        OnUpgradeSailButtonClick += () => OnBuyButtonClick(UpgradeSailButton);
        UseButton?.onClick.AddListener(() => OnUseButtonClick?.Invoke());
        SellButton?.onClick.AddListener(() => OnSellButtonClick?.Invoke());
        UpgradeLeftCannonButton?.onClick.AddListener(() => OnUpgradeLeftCannonButtonClick?.Invoke());
        UpgradeRightCannonButton?.onClick.AddListener(() => OnUpgradeRightCannonButtonClick?.Invoke());
        UpgradeFrontCannonButton?.onClick.AddListener(() => OnUpgradeFrontCannonButtonClick?.Invoke());
        UpgradeBackCannonButton?.onClick.AddListener(() => OnUpgradeBackCannonButtonClick?.Invoke());
        UpgradeSailButton?.onClick.AddListener(() => OnUpgradeSailButtonClick?.Invoke());
        SelectCaptainButton?.onClick.AddListener(SelectCaptainClick);
        ShipCarousel?.onBoxClick.AddListener(HandleCarouselMoveByClick);
        m_IsActiveWindow = true;
        m_IsCarouselBeingDragged = ShipCarousel?.IsBeingDragged ?? false;
        if (Color.TryParseHtml(DefaultColorHtml, out var c)) m_DefaultColor = c;
    }

    public override void Show()
    {
        if (!_subs.Any) _subs.ListenCarouselDrags(SetCarouselDragStart, SetCarouselDragStop);
        base.Show();
        RefreshCarousel();
        TapToShip();
    }

    protected override void OnDisable() => _subs.Dispose();

    public void SetCarouselDragStart(EventType type, Component? sender, object? parameter)
    {
        if (!ReferenceEquals(sender, ShipCarousel)) return;
        isDrag = true;
        m_ClickedShip = null; // the player's drag takes over from a slide to a tapped box
    }

    public void SetCarouselDragStop(EventType type, Component? sender, object? parameter)
    {
        if (!ReferenceEquals(sender, ShipCarousel)) return;
        TapToShip();
        isDrag = false;
    }

    protected override void Update()
    {
        if (isDrag) TapToShip();
        if (ShipCarousel is null) return;
        if (ShipCarousel.IsBeingDragged) m_IsCarouselBeingDragged = true;
        else if (m_IsCarouselBeingDragged) m_IsCarouselBeingDragged = false;
    }

    // The ship of a tapped box while the carousel slides it to the centre: the panel shows it from the tap on, not
    // the ships the slide passes (a sale or an upgrade in the meantime must act on the ship the player chose).
    private ShipData? m_ClickedShip;
    private float m_ClickedAt;

    /// <summary>The centred box's ship becomes the one shown (during a slide to a tapped box, only once it arrives).</summary>
    public void TapToShip()
    {
        if (ShipCarousel?.GetCenteredBox()?.content is not CarouselElement { ShipData: { } ship }) return;
        if (m_ClickedShip is { } target)
        {
            // A slide steps 0.15 s a box; one that never arrives lets the centre speak again.
            bool overdue = Time.RealTime - m_ClickedAt > 0.3f * Math.Max(1, ShipCarousel.listBoxes.Length) + 1f;
            if (!ReferenceEquals(ship, target) && !overdue) return;
            m_ClickedShip = null;
        }
        m_CurrentShipData = ship;
        RefreshUi(ship);
    }

    /// <summary>
    /// A tap on a box brings it to the centre while no window of the garage is open; the panel shows the ship centred
    /// now and follows the slide through the carousel's stop event.
    /// </summary>
    public void HandleCarouselMoveByClick(int contentId)
    {
        if (!m_IsActiveWindow || ShipCarousel is null || ShipCarousel.IsBeingDragged || m_IsCarouselBeingDragged) return;
        if (ShipCarousel.ShownBox(contentId) is { } box)
        {
            if (box.content is CarouselElement { ShipData: { } clicked } && !ReferenceEquals(box, ShipCarousel.GetCenteredBox()))
            {
                m_ClickedShip = clicked;
                m_ClickedAt = Time.RealTime;
                m_CurrentShipData = clicked;
                RefreshUi(clicked);
            }
            ShipCarousel.StartRoutine(ShipCarousel.SetElementAsCentral(box));
        }
        TapToShip();
    }

    public void RefreshCarousel()
    {
        if (ShipCarousel is null) return;
        CarouselBuilder.Fill(ShipCarousel, PlayerData.m_Ships.Values.ToList());
    }

    // ---- the panel ----

    public void RefreshUi(ShipData ship)
    {
        Set(ShipName, ship.VisibleName);
        Set(ShipHP, ship.ShipHP);
        Set(ShipSpeed, ship.ShipSpeed);
        Set(CannonsAmount, ship.CannonsAmount);
        Set(DamagePerSecond, UI_Menu_Ship_Store.DamagePerSecond(ship));
        foreach (var side in Enum.GetValues<ShipSideName>()) CannonButton(side)?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);

        bool isMain = ship.ShipId == PlayerData.MainShip;
        if (SelectCaptainButton is not null) SelectCaptainButton.interactable = !isMain;
        if (UseButton is not null) UseButton.interactable = !isMain;
        if (SellButton is not null) SellButton.interactable = !isMain;
        RefreshCaptain(ship, isMain);

        var sails = PriceList.UpgradeSailPrice(ship);
        Set(SailLabel, sails.KeyUiName(ship.SailLevel).LocalizedName());
        Tint(UpgradeSailButton, ship.SailLevel, CanUpgrade(sails, ship.SailLevel));
        var cannons = PriceList.UpgradeCannonPrice(ship);
        var shown = new HashSet<ShipSideName>();
        foreach (var cannon in ship.Cannons)
        {
            // The first record of a side is the one an upgrade raises, so it is the one shown.
            if (!shown.Add(cannon.SideName) || CannonButton(cannon.SideName) is not { } button) continue;
            Set(CannonLabel(cannon.SideName), cannons.KeyUiName(cannon.CannonLevel).LocalizedName());
            Tint(button, cannon.CannonLevel, CanUpgrade(cannons, cannon.CannonLevel));
            button.SceneObject.Transform.Parent?.SceneObject.SetActive(true);
        }
    }

    private void RefreshCaptain(ShipData ship, bool isMain)
    {
        var captain = PlayerData.m_Captain;
        if (isMain || (captain is not null && ship.ShipCaptain == captain.Name))
        {
            Set(CaptainName, ship.ShipCaptain.LocalizedName());
            if (captain is not null)
            {
                ApplyCaptainSkills(captain.skills, ship);
                SetCaptainIcon(captain.officerSmallIcon);
            }
            return;
        }
        if (string.IsNullOrEmpty(ship.ShipCaptain))
        {
            Set(CaptainName, "Select Captain".LocalizedName());
            SetCaptainIcon(DefaultCaptainIcon);
            return;
        }
        Set(CaptainName, ship.ShipCaptain.LocalizedName());
        if (PlayerData.m_Officers.TryGetValue(ship.ShipCaptain, out var officer))
        {
            ApplyCaptainSkills(officer.skills, ship);
            SetCaptainIcon(officer.officerSmallIcon);
        }
        else
        {
            Log.Error($"Ship garage: the ship \"{ship.ShipId}\" is captained by \"{ship.ShipCaptain}\", who is not owned");
            SetCaptainIcon(DefaultCaptainIcon);
        }
    }

    private void SetCaptainIcon(string sprite)
    {
        bool readable = !string.IsNullOrEmpty(sprite) && SpriteFiles.TryGetSize(sprite, out _);
        if (CaptainIcon is not null)
        {
            CaptainIcon.Sprite = sprite;
            CaptainIcon.Enabled = readable;
        }
        if (CaptainDrawnIcon is not null) CaptainDrawnIcon.Enabled = !readable;
    }

    /// <summary>Raises the shown speed, hull strength and damage by a thousandth of the base value per skill point.</summary>
    public void ApplyCaptainSkills(SkillInfo skills, ShipData ship)
    {
        Raise(ShipSpeed, skills.skill_navigation, ship.ShipSpeed);
        Raise(ShipHP, skills.skill_lead, ship.ShipHP);
        Raise(DamagePerSecond, skills.skill_shooting, ship.ShipBaseDamage);
    }

    private static void Raise(Text? label, int skill, int baseValue)
    {
        if (label is null || !double.TryParse(label.text, NumberStyles.Float, CultureInfo.InvariantCulture, out var shown)) return;
        label.text = ((int)(shown + skill / 1000.0 * baseValue)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Upgraded buttons are yellow, others keep the default tint; a button whose table has no further level cannot be
    /// pressed, so no window ever opens without a price.
    /// </summary>
    private void Tint(Button? button, int level, bool canUpgrade)
    {
        if (button is null) return;
        Tint(button, level > 0);
        button.interactable = canUpgrade;
    }

    // Yellow is light: its label turns dark to stay readable.
    private void Tint(Button button, bool upgraded)
    {
        if (button.GetComponent<RoundedPanel>() is { } panel) panel.color = upgraded ? UpgradedColor : m_DefaultColor;
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.color = upgraded ? UiTheme.PanelFill : UiTheme.Text;
    }

    /// <summary>Whether the table prices the level after this one in any currency.</summary>
    public static bool CanUpgrade(ShipItemUpgradeInfo table, int level)
    {
        int next = level + 1;
        return table.Coins(next) > 0 || table.Crystals(next) > 0 || table.Ads(next) > 0;
    }

    public Button? CannonButton(ShipSideName side) => side switch
    {
        ShipSideName.LeftSide => UpgradeLeftCannonButton,
        ShipSideName.RightSide => UpgradeRightCannonButton,
        ShipSideName.FrontSide => UpgradeFrontCannonButton,
        _ => UpgradeBackCannonButton,
    };

    private Text? CannonLabel(ShipSideName side) => side switch
    {
        ShipSideName.LeftSide => CannonLeftLabel,
        ShipSideName.RightSide => CannonRightLabel,
        ShipSideName.FrontSide => CannonFrontLabel,
        _ => CannonBackLabel,
    };

    public void UpdateSailsName(int sailLevel)
    {
        if (m_CurrentShipData is not { } ship) return;
        var key = sailLevel == 0 ? "ui_sails_0" : PriceList.UpgradeSailPrice(ship).KeyUiName(sailLevel);
        Set(SailLabel, key.LocalizedName());
    }

    // ---- upgrades ----

    public void OnBuyButtonClick(ShipSideName side, Button? button) => Upgrade(side, button);

    public void OnBuyButtonClick(Button? button) => Upgrade(null, button);

    /// <summary>
    /// One level per purchase. The window opens again for the following level after each one, until the table has
    /// no price for it: the window is then not offered at all.
    /// </summary>
    private void Upgrade(ShipSideName? side, Button? button)
    {
        if (manager is null || m_CurrentShipData is not { } ship) return;
        var cannon = side is { } s ? ship.Cannons.FirstOrDefault(c => c.SideName == s) : null;
        if (side is not null && cannon is null) return;
        var table = side is null ? PriceList.UpgradeSailPrice(ship) : PriceList.UpgradeCannonPrice(ship);
        int current = cannon?.CannonLevel ?? ship.SailLevel;
        Set(side is { } labelSide ? CannonLabel(labelSide) : SailLabel, table.KeyUiName(current).LocalizedName());
        if (!CanUpgrade(table, current))
        {
            m_IsActiveWindow = true;
            RefreshUi(ship);
            return;
        }
        m_IsActiveWindow = false;
        int next = current + 1;
        var window = manager.GetModal<PaymentConfirmWindow>();
        window.SetWindow("UPGRADE".LocalizedName(), table.KeyUiName(next).LocalizedName(),
            (side is null ? "ui_sail" : "ui_cannon").LocalizedDescription(),
            table.Coins(next), table.Crystals(next), table.Ads(next),
            () => Upgraded(ship, side, next, button, window), true,
            side is null ? sailUpgradeIcon : cannonUpgradeIcon, next, UiIconKind.Star);
        window.SetCancelMethod(() =>
        {
            m_IsActiveWindow = true;
            RefreshUi(ship);
        });
        window.Show();
    }

    private void Upgraded(ShipData ship, ShipSideName? side, int level, Button? button, PaymentConfirmWindow window)
    {
        if (side is { } s) ship.RiseCannonLevel(s);
        else ship.RiseSailLevel();
        try
        {
            MetricKeys.PostAnalyticsEvent(side is null ? "p_ships_sail" : "p_ships_cannon", new Dictionary<string, object?>
            {
                ["shipName"] = ship.ShipTextName,
                ["level"] = level,
                ["payment_method"] = window.PurchaseMethodKey(),
            });
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Ship garage: after upgrading " + ship.ShipId);
        }
        if (button is not null) Tint(button, true);
        m_IsActiveWindow = true;
        if (ReferenceEquals(ship, m_CurrentShipData)) RefreshUi(ship);
        Upgrade(side, button);
    }

    // ---- other actions ----

    /// <summary>The shown ship becomes the main ship: the player's captain leaves the old one and takes command here.</summary>
    public void OnUseButtonClicked()
    {
        if (m_CurrentShipData is not { } ship || PlayerData.m_Captain is not { } captain) return;
        PlayerData.RemoveCaptainFromShip();
        PlayerData.SetOfficerAsCaptain(captain.Name, ship.ShipId);
        RefreshUi(ship);
    }

    public void OnSellButtonClicked()
    {
        if (manager is null || m_CurrentShipData is not { } ship) return;
        // The main ship carries the player's captain: selling it would leave the fleet without one.
        if (ship.ShipId == PlayerData.MainShip) return;
        m_IsActiveWindow = false;
        var window = manager.GetModal<ConfirmSellWindow>();
        int price = PriceList.SellByCoinsPrice(ship);
        window.SetWindow("Sell ship?".LocalizedName(), ship, () => Sold(ship, price), price);
        window.OnCancelButton = () => m_IsActiveWindow = true;
        window.Show();
    }

    private void Sold(ShipData ship, int price)
    {
        if (!PlayerData.m_Ships.Remove(ship.ShipId)) return;
        PlayerData.CoinsLobbyAmount += price;
        manager?.ShowMoney();
        RefreshCarousel();
        TapToShip();
        m_IsActiveWindow = true;
    }

    public void SelectCaptainClick()
    {
        if (manager is null || m_CurrentShipData is not { } ship) return;
        m_IsActiveWindow = false;
        var window = manager.GetModal<UI_OfficerSelectWindow>();
        window.alreadyCaptainName = ship.ShipCaptain;
        window.OnSelectButtonClick = () =>
        {
            if (window.selectedOfficer is { } officer) PlayerData.SetOfficerAsCaptain(officer.Name, ship.ShipId);
            RefreshUi(ship);
            m_IsActiveWindow = true;
        };
        window.OnUnselectButtonClick = () =>
        {
            RefreshUi(ship);
            m_IsActiveWindow = true;
        };
        window.OnCancelButtonClick = () => m_IsActiveWindow = true;
        window.Show();
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static void Set(Text? label, int value) => Set(label, value.ToString(CultureInfo.InvariantCulture));
}
