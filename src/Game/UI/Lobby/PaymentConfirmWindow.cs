using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The one window every lobby purchase goes through: it shows what is bought and up to three prices (coins, gems,
/// one rewarded video), lets the player choose how to pay, spends through the profile, hides and then runs the
/// caller's success callback. It never changes the profile beyond the spending.
/// </summary>
/// <remarks>
/// Callers: <c>GetModal&lt;PaymentConfirmWindow&gt;()</c>, one <c>SetWindow</c> form, optionally
/// <see cref="SetCancelMethod"/>, then <see cref="Show"/>. Inside the success callback <see cref="PurchaseMethodKey"/>
/// gives the analytics value of the way it was paid. A purchase is paid at most once: only prices this
/// <c>SetWindow</c> offered can be chosen, and once confirmed the window takes no further Buy until it is set again.
/// </remarks>
public class PaymentConfirmWindow : ModalWindow, IRewardedAdListener
{
    public enum PurchaseMethod
    {
        coins = 0,
        crystals = 1,
        ads = 2,
    }

    public const string PlacementId = AdvertisementManager.RewardedVideoPlacement;
    public const string VideoFailedWarning = RewardedVideo.FailedWarning;

    public Text? captionText;
    public Text? itemNameText;
    public Text? itemDescriptionText;

    /// <summary>The picture of what is bought: a sprite when the item has a readable one, else a drawn icon.</summary>
    public SceneObject? itemIcon;
    public Image? itemSprite;
    public UiIcon? itemDrawnIcon;

    public Color nonSelecterBackground = UiTheme.PanelInner;
    public Color selecterBackground = UiTheme.ButtonBlue;
    public RoundedPanel? coinsPriceImage;
    public RoundedPanel? diamondPriceImage;
    public RoundedPanel? adViewsPriceImage;
    public Text? coinsPriceText;
    public Text? diamondsPriceText;
    public Text? adViewsPriceText;
    public SceneObject? coinsSelectIcon;
    public SceneObject? diamondsSelectIcon;
    public SceneObject? adViewsSelectIcon;
    public SceneObject? countGO;
    public Text? countText;
    public Button? buyButton;

    [NotSerialized] public int coinsPrice;
    [NotSerialized] public int diamondsPrice;
    [NotSerialized] public int adsPrice;
    [NotSerialized] public bool hideMoney;
    [NotSerialized] public bool m_IsPlacementReady;

    /// <summary>The chosen way to pay; none until an offered price is chosen.</summary>
    [NotSerialized] public PurchaseMethod? method;
    [NotSerialized] public Color successTextColor = UiTheme.Text;
    [NotSerialized] public Color noMoneyTextColor = new(1f, 0f, 0f, 1f);
    [NotSerialized] public Action? OnConfirmButton;
    [NotSerialized] public Action OnCloseButton = static () => { };

    // True from a SetWindow until the purchase is confirmed or cancelled: Buy pays only an open purchase.
    private bool _open;

    // Waiting between a video Buy and the video's end: the window listens only then, and a second Buy waits.
    private readonly RewardedVideo _video = new();

    public bool IsWaitingForVideo => _video.Waiting;

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        if (coinsPriceText is not null) successTextColor = coinsPriceText.color;
        noMoneyTextColor = new Color(1f, 0f, 0f, 1f);
        OnCloseButton = static () => { };
    }

    /// <summary>Shows the wallet and the window with one tap sound.</summary>
    public override void Show()
    {
        manager?.ShowMoney();
        PlayTapSound();
        SceneObject.SetActive(true);
    }

    public override void Hide() => Hide(save: true);

    private void Hide(bool save)
    {
        if (hideMoney) manager?.HideMoney();
        else manager?.ShowMoney();
        if (!SceneObject.IsDestroyed) Close(save);
    }

    protected override void OnDestroy()
    {
        _video.Cancel();
        base.OnDestroy();
    }

    // ---- filling ----

    /// <summary>The item form: texts, icon and prices from the item and the price list; coins chosen.</summary>
    public virtual void SetWindow(string caption, IBuyable item, Action onConfirmClick, bool needHideMoney)
    {
        Clear();
        if (captionText is not null) captionText.text = caption;
        hideMoney = needHideMoney;
        RefreshUI(item);
        OnConfirmButton = onConfirmClick;
        OnCloseButton = static () => { };
        _open = true;
        BuyForCoins();
        countGO?.SetActive(false);
    }

    /// <summary>
    /// The explicit form: every text and price given. The first offered method is chosen: coins, else gems, else the
    /// video. <paramref name="itemImage"/> is a sprite path; <paramref name="drawnIcon"/> is drawn where it has none.
    /// </summary>
    public void SetWindow(string caption, string itemName, string itemDescription, int coins, int diamonds, int ads,
        Action onConfirmClick, bool needHideMoney, string? itemImage, int count, UiIconKind? drawnIcon = null)
    {
        Clear();
        hideMoney = needHideMoney;
        if (captionText is not null) captionText.text = caption;
        if (itemNameText is not null) itemNameText.text = itemName;
        if (itemDescriptionText is not null && itemDescription.Length > 0) itemDescriptionText.text = itemDescription;
        SetIcon(itemImage, drawnIcon);
        SetCoins(coins);
        SetDiamonds(diamonds);
        SetAds(ads);
        _open = true;
        if (coins >= 1) BuyForCoins();
        else if (diamonds >= 1) BuyForDiamonds();
        else if (ads >= 1) BuyForAdView();
        OnConfirmButton = onConfirmClick;
        OnCloseButton = static () => { };
        if (countGO is not null)
        {
            countGO.SetActive(count != 0);
            if (count != 0 && countText is not null) countText.text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The cancel callback; both <c>SetWindow</c> forms reset it, so it is set after them.</summary>
    public void SetCancelMethod(Action onCancelMethod) => OnCloseButton = onCancelMethod ?? (static () => { });

    /// <summary>Texts, icon and prices of an item again, without clearing and without choosing a method.</summary>
    public void RefreshUI(IBuyable item)
    {
        if (itemNameText is not null) itemNameText.text = item.VisibleName;
        if (itemDescriptionText is not null) itemDescriptionText.text = item.Description;
        if (item is Officer officer && countText is not null)
        {
            countText.text = officer.officerLevel.ToString(CultureInfo.InvariantCulture);
            countGO?.SetActive(true);
        }
        if (!string.IsNullOrEmpty(item.Icon)) SetIcon(item.Icon, null);
        SetCoins(PriceList.CoinsPrice(item));
        SetDiamonds(PriceList.CrystalsPrice(item));
        SetAds(PriceList.WatchAdPrice(item));
    }

    /// <summary>
    /// Empties the texts, hides the icon and every option, and forgets the previous purchase's prices and method, so
    /// that nothing of an earlier window can be charged.
    /// </summary>
    private void Clear()
    {
        if (itemNameText is not null) itemNameText.text = "";
        if (itemDescriptionText is not null) itemDescriptionText.text = "";
        itemIcon?.SetActive(false);
        coinsPriceImage?.SceneObject.SetActive(false);
        diamondPriceImage?.SceneObject.SetActive(false);
        adViewsPriceImage?.SceneObject.SetActive(false);
        ResetMarks();
        coinsPrice = diamondsPrice = adsPrice = 0;
        method = null;
        _open = false;
        _video.Cancel();
        if (buyButton is not null) buyButton.interactable = false;
    }

    private void ResetMarks()
    {
        coinsSelectIcon?.SetActive(false);
        diamondsSelectIcon?.SetActive(false);
        adViewsSelectIcon?.SetActive(false);
        if (coinsPriceImage is not null) coinsPriceImage.color = nonSelecterBackground;
        if (diamondPriceImage is not null) diamondPriceImage.color = nonSelecterBackground;
        if (adViewsPriceImage is not null) adViewsPriceImage.color = nonSelecterBackground;
    }

    private void SetIcon(string? sprite, UiIconKind? drawn)
    {
        if (itemIcon is null) return;
        bool hasSprite = !string.IsNullOrEmpty(sprite) && SpriteFiles.TryGetSize(sprite, out _);
        if (!hasSprite && drawn is null && string.IsNullOrEmpty(sprite)) return;
        if (itemSprite is not null)
        {
            itemSprite.sprite = hasSprite ? sprite! : "";
            itemSprite.Enabled = hasSprite;
        }
        if (itemDrawnIcon is not null)
        {
            itemDrawnIcon.Enabled = !hasSprite;
            if (drawn is { } kind) itemDrawnIcon.kind = kind;
        }
        itemIcon.SetActive(true);
    }

    public void SetCoins(int value) => SetPrice(value, ref coinsPrice, coinsPriceText, coinsPriceImage, coinsSelectIcon);

    public void SetDiamonds(int value) => SetPrice(value, ref diamondsPrice, diamondsPriceText, diamondPriceImage, diamondsSelectIcon);

    /// <summary>The video is offered only while the video service has one ready.</summary>
    public void SetAds(int value)
    {
        if (!m_IsPlacementReady && AdService.IsReady(PlacementId)) m_IsPlacementReady = true;
        if (!m_IsPlacementReady) return;
        SetPrice(value, ref adsPrice, adViewsPriceText, adViewsPriceImage, adViewsSelectIcon);
    }

    private static void SetPrice(int value, ref int price, Text? text, RoundedPanel? option, SceneObject? mark)
    {
        if (value <= 0) return;
        price = value;
        if (text is not null) text.text = value.ToString(CultureInfo.InvariantCulture);
        option?.SceneObject.SetActive(true);
        mark?.SetActive(false);
    }

    // ---- choosing ----

    public void BuyForCoins() => Choose(PurchaseMethod.coins);

    public void BuyForDiamonds() => Choose(PurchaseMethod.crystals);

    public void BuyForAdView() => Choose(PurchaseMethod.ads);

    /// <summary>The price of a method as this purchase offers it (0: not offered).</summary>
    public int PriceOf(PurchaseMethod m) => m switch
    {
        PurchaseMethod.coins => coinsPrice,
        PurchaseMethod.crystals => diamondsPrice,
        _ => adsPrice,
    };

    /// <summary>Whether the wallet covers the chosen price (a balance equal to the price passes).</summary>
    public bool CanPay => _open && method is { } m && PriceOf(m) > 0 && m switch
    {
        PurchaseMethod.coins => PlayerData.CoinsLobbyAmount >= coinsPrice,
        PurchaseMethod.crystals => PlayerData.DiamondsLobbyAmount >= diamondsPrice,
        _ => true,
    };

    private void Choose(PurchaseMethod m)
    {
        PlayTapSound();
        // A method this purchase did not price cannot be chosen: it would charge an earlier window's price.
        if (!_open || PriceOf(m) <= 0) return;
        ResetMarks();
        method = m;
        var (option, mark) = m switch
        {
            PurchaseMethod.coins => (coinsPriceImage, coinsSelectIcon),
            PurchaseMethod.crystals => (diamondPriceImage, diamondsSelectIcon),
            _ => (adViewsPriceImage, adViewsSelectIcon),
        };
        if (option is not null) option.color = selecterBackground;
        mark?.SetActive(true);
        bool affordable = CanPay;
        if (coinsPriceText is not null) coinsPriceText.color = m == PurchaseMethod.coins && !affordable ? noMoneyTextColor : successTextColor;
        if (diamondsPriceText is not null) diamondsPriceText.color = m == PurchaseMethod.crystals && !affordable ? noMoneyTextColor : successTextColor;
        if (buyButton is not null) buyButton.interactable = affordable;
    }

    // ---- paying ----

    /// <summary>Pays the chosen price: spends coins or gems now, or plays one video and confirms when it finishes.</summary>
    public void BuyButton()
    {
        if (!_open || _video.Waiting || method is not { } m || PriceOf(m) <= 0) return;
        switch (m)
        {
            case PurchaseMethod.ads:
                _video.Play(OnVideoEnded);
                return;
            case PurchaseMethod.crystals:
                if (PlayerData.BuyViaCrystals(diamondsPrice)) Confirm();
                return;
            default:
                if (PlayerData.BuyViaCoins(coinsPrice)) Confirm();
                return;
        }
    }

    public void CancelButton()
    {
        _open = false;
        _video.Cancel();
        Hide();
        OnCloseButton();
    }

    /// <summary>
    /// Hides, runs the caller's step, then saves once: the price and what it bought reach the profile in one write,
    /// so a game ended between the two can never keep the one without the other.
    /// </summary>
    public void Confirm()
    {
        _open = false;
        var onConfirm = OnConfirmButton;
        OnConfirmButton = null;
        Hide(save: false);
        try
        {
            onConfirm?.Invoke();
        }
        finally
        {
            SaveProfile();
        }
    }

    /// <summary>The analytics value of the chosen method, under the parameter key "payment_method".</summary>
    public string PurchaseMethodKey() => method switch
    {
        PurchaseMethod.crystals => MetricKeys.paymentMethodGem,
        PurchaseMethod.ads => MetricKeys.paymentMethodAd,
        _ => MetricKeys.paymentMethodCoins,
    };

    // ---- rewarded video ----

    public void OnRewardedAdReady(string placementId)
    {
        if (placementId == PlacementId) m_IsPlacementReady = true;
    }

    public void OnRewardedAdError(string message) => _video.OnRewardedAdError(message);

    public void OnRewardedAdStarted(string placementId) => _video.OnRewardedAdStarted(placementId);

    public void OnRewardedAdFinished(string placementId, ShowResult result) => _video.OnRewardedAdFinished(placementId, result);

    private void OnVideoEnded(ShowResult result)
    {
        if (result == ShowResult.Finished && _open) Confirm();
    }
}
