using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// One tile of the shop of lots: shows a lot's amounts, officer, ship, sale ribbon and price, and on a click buys it:
/// the exchange and the video coins through the confirmation window, a cash lot at once.
/// </summary>
public class PurchaseLotImage : Component
{
    /// <summary>How long the video coins stay taken.</summary>
    public static readonly TimeSpan VideoCoinsPause = TimeSpan.FromHours(8);

    public const string CashPriceKey = "uiFree";

    public SceneObject? SaleMarker;
    public Text? SaleText;
    public Image? OfficerImage;
    public Text? OfficerNameText;
    public Image[] PerkImages = Array.Empty<Image>();
    public Text?[] PerkNameTexts = Array.Empty<Text?>();
    public Image? ShipImage;
    public Text? ShipNameText;
    public Text? GemsCountText;
    public Text? CoinsCountText;
    public SceneObject? OldPriceGO;
    public Text? OldPriceText;
    public Text? ActualPriceText;
    public Button? button;

    /// <summary>The coin picture the confirmation window shows (drawn when no sprite file reads).</summary>
    public string coinsSprite = "";

    [NotSerialized] public string lotId = "";
    [NotSerialized] public PurchaseLot? purchasedLot;
    [NotSerialized] public UI_Manager? manager;

    public void SetManager(UI_Manager? screenManager) => manager = screenManager;

    /// <summary>Binds the tile's button to its own click (a copied tile must not buy the template's lot).</summary>
    public void Bind()
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OnClick);
    }

    /// <summary>Whether the tile cannot be bought now (shown dimmed).</summary>
    public bool IsDimmed => button is not null && !button.interactable;

    protected override void LateUpdate()
    {
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = IsDimmed ? 0.5f : 1f;
    }

    /// <summary>Fills the tile from the lot; a failure is logged with the tile's name and leaves what was filled.</summary>
    public void SetValues(PurchaseLot lot, bool isSmallImage, bool removeDiscount)
    {
        try
        {
            Fill(lot, isSmallImage, removeDiscount);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error(SceneObject.Name + "\n" + ex.Message);
        }
    }

    private void Fill(PurchaseLot lot, bool isSmallImage, bool removeDiscount)
    {
        bool hasDiscount = lot.discount.Length > 0;
        lotId = !removeDiscount && hasDiscount ? lot.product_id_special : lot.product_id;
        purchasedLot = lot;
        if (lot.coins > 0 && CoinsCountText is not null) CoinsCountText.text = Number(lot.coins);
        if (lot.crystals > 0 && GemsCountText is not null) GemsCountText.text = Number(lot.crystals);
        // One tile kind serves lots of either currency: the line of an amount the lot lacks is left out.
        CoinsCountText?.SceneObject.Transform.Parent?.SceneObject.SetActive(lot.coins > 0);
        GemsCountText?.SceneObject.Transform.Parent?.SceneObject.SetActive(lot.crystals > 0);

        if (lot.IsExchange)
        {
            if (ActualPriceText is not null) ActualPriceText.text = lot.crystalPrice.ToString(CultureInfo.InvariantCulture);
            if (button is not null) button.interactable = lot.crystalPrice <= PlayerData.DiamondsLobbyAmount;
        }
        else if (lot.PriceIsWatchAds)
        {
            // Blocked for the whole pause whether or not a video is loaded yet, so the coins are never taken twice.
            if (button is not null) button.interactable = !VideoCoinsTaken();
        }
        else if (ActualPriceText is not null)
        {
            ActualPriceText.text = CashPriceKey.LocalizedUI();
        }

        Sale(lot, isSmallImage, removeDiscount);
        if (lot.Officers.Count > 0 && lot.Officers[0] is { } officer) ShowOfficer(officer);
        if (lot.Ships.Count > 0 && lot.Ships[0] is { } ship) ShowShip(ship);
    }

    private void Sale(PurchaseLot lot, bool isSmallImage, bool removeDiscount)
    {
        float? d = !removeDiscount && lot.discount.Length > 0 ? lot.discount[0]
            : removeDiscount && lot.discount.Length >= 2 ? lot.discount[1]
            : null;
        if (d is not { } percent)
        {
            SaleMarker?.SetActive(false);
            OldPriceGO?.SetActive(false);
            return;
        }
        SaleMarker?.SetActive(true);
        var cut = "-" + Number((int)percent) + "%";
        if (SaleText is not null) SaleText.text = isSmallImage ? cut : "SALE".LocalizedUI() + " " + cut;
        // A sale of the whole price has no old price to show (it would divide by zero).
        bool oldPrice = percent < 100f;
        OldPriceGO?.SetActive(oldPrice);
        if (oldPrice && OldPriceText is not null) OldPriceText.text = OldPrice(lot.price, percent);
    }

    /// <summary>The price before the sale, up to two decimals.</summary>
    public static string OldPrice(float price, float percent) =>
        (price / (100f - percent) * 100f).ToString(".##", CultureInfo.InvariantCulture);

    private void ShowOfficer(Officer officer)
    {
        if (OfficerNameText is not null) OfficerNameText.text = officer.Name.LocalizedPurchasingInfo();
        if (OfficerImage is not null)
        {
            OfficerImage.sprite = officer.officerBigImage;
            OfficerImage.Enabled = SpriteFiles.TryGetSize(officer.officerBigImage, out _);
            if (officer.IsSmallOfficer && RectTransform.Of(OfficerImage.SceneObject) is { } rt) rt.anchoredPosition += new System.Numerics.Vector2(0f, 100f);
        }
        var perks = officer.GetPerksFromAllLevels();
        for (int i = 0; i < PerkImages.Length; i++)
        {
            var name = i < PerkNameTexts.Length ? PerkNameTexts[i] : null;
            if (i < perks.Count)
            {
                PerkImages[i].sprite = perks[i].perkIcon;
                PerkImages[i].Enabled = SpriteFiles.TryGetSize(perks[i].perkIcon, out _);
                PerkImages[i].SceneObject.SetActive(true);
                if (name is not null) name.text = perks[i].UI_name.LocalizedName();
            }
            else
            {
                PerkImages[i].SceneObject.SetActive(false);
                if (name is not null) name.text = "";
            }
        }
    }

    private void ShowShip(SceneObject template)
    {
        var sheet = template.GetComponent<StatController>()?.stat ?? throw new InvalidOperationException($"the ship \"{template.Name}\" has no stat sheet");
        if (ShipNameText is not null) ShipNameText.text = sheet.ShipName.LocalizedPurchasingInfo();
        if (ShipImage is not null)
        {
            ShipImage.sprite = sheet.ShipIcon;
            ShipImage.Enabled = SpriteFiles.TryGetSize(sheet.ShipIcon, out _);
        }
    }

    /// <summary>Whether the video coins were taken less than the pause ago.</summary>
    public static bool VideoCoinsTaken() => ProfileDates.Now() - PlayerData.LastTimeOfAdsCoins < VideoCoinsPause;

    /// <summary>Buys the tile's lot.</summary>
    public void OnClick()
    {
        var lot = purchasedLot;
        if (lot is null) return;
        if (lot.IsExchange)
        {
            var window = Window();
            if (window is null) return;
            window.SetWindow("Black Market".LocalizedUI(), "Exchange".LocalizedUI(), "uiGemsToGoldExch".LocalizedUI(), 0,
                (int)lot.crystalPrice, 0, lot.GiveToPlayer, false, coinsSprite, lot.coins, UiIconKind.Coin);
            window.Show();
        }
        else if (lot.PriceIsWatchAds)
        {
            if (VideoCoinsTaken()) return;
            var window = Window();
            if (window is null) return;
            window.SetWindow("Black Market".LocalizedUI(), "Exchange".LocalizedUI(), "uiGemsToGoldExch".LocalizedUI(), 0, 0, 1,
                () => GiveVideoCoins(lot), false, coinsSprite, lot.coins, UiIconKind.Coin);
            window.Show();
            window.BuyButton();
        }
        else
        {
            // No payment platform on the desktop: a cash lot is granted as it is chosen, and a bundle is taken once.
            PurchaseLot.RecordPurchase(lotId);
            lot.GiveToPlayer();
        }
    }

    /// <summary>The time is written before the grant, so the shop rebuilt by the grant already shows the coins taken.</summary>
    private static void GiveVideoCoins(PurchaseLot lot)
    {
        if (VideoCoinsTaken()) return;
        PlayerData.LastTimeOfAdsCoins = ProfileDates.Now();
        lot.GiveToPlayer();
    }

    /// <summary>The purchase window, unless it is busy with a video another purchase started.</summary>
    private PaymentConfirmWindow? Window()
    {
        var m = manager ?? GetComponentInParent<UI_Manager>();
        if (m is null)
        {
            Log.Error($"{SceneObject.Name}: no screen manager to open the purchase window");
            return null;
        }
        var window = m.GetModal<PaymentConfirmWindow>();
        return window.IsWaitingForVideo ? null : window;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
