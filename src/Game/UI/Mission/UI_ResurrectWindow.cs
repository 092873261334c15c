using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

/// <summary>The shop's gem offers, shown over the mission when the player is short of gems.</summary>
public interface ICrystalOffers
{
    void ShowCrystalOffers();
}

/// <summary>
/// The once-per-run revival offer for the player's sunk ship, paid in gems or with a video. The hull opens it with
/// time already stopped; every way out hides it and hands back to the hull, which sinks the ship unless it was revived.
/// </summary>
public class UI_ResurrectWindow : Component, IRewardedAdListener, IRevivalOffer
{
    public const string InvulnerabilityEffect = "E_Invulnerability";
    public const string NoPlayerMessage = "Не указан игрок для UI_ResurrectWindow! -> UI_Game_MainManager : InitializeLoading()";

    public enum PaymentMethod
    {
        Gem = 0,
        PromotionalVideo = 1,
    }

    public Button? slotGem, slotPV, buttonCancel, buttonBuy;
    public string selectedBackground = "";
    public string baseBackground = "";

    /// <summary>Gems asked for a revival.</summary>
    public int GemCost = 10;

    public Text? GemCostText, coinsText, diamondsText;

    /// <summary>Says what is missing when the chosen way cannot pay (or nothing is chosen).</summary>
    public Text? statusText;

    /// <summary>Whether a way to pay is chosen: one the player cannot pay for is never chosen for them.</summary>
    [NotSerialized] public bool hasSelection;

    [NotSerialized] public PaymentMethod selectedMethod;
    [NotSerialized] public SceneObject? m_player;
    [NotSerialized] public ShipController? shipController;
    [NotSerialized] public bool m_IsRestartUsed;
    [NotSerialized] public FloatingTextManager? floatingTextManager;
    [NotSerialized] public bool m_IsAdvWatched;

    private readonly RewardedVideo _video = new();
    private bool m_ReadRecord;
    private bool m_Bound;

    public bool IsOpend => SceneObject.ActiveInHierarchy;

    bool IRevivalOffer.IsOpen => IsOpend;

    bool IRevivalOffer.CanOffer => CanActivate;

    void IRevivalOffer.Offer(ShipController ship)
    {
        m_player = ship.SceneObject;
        shipController = ship;
        OpenWindow();
    }

    public bool CanActivate
    {
        get
        {
            ReadRecord();
            return !m_IsRestartUsed;
        }
    }

    protected override void Awake() => Setup();

    /// <summary>Hides the window, binds its controls, selects gems and hides the video choice until a video is ready.</summary>
    public void Setup()
    {
        SceneObject.SetActive(false);
        if (!m_Bound && slotGem is not null)
        {
            m_Bound = true;
            slotGem.onClick.AddListener(SelectGem);
            slotPV?.onClick.AddListener(SelectPV);
            buttonCancel?.onClick.AddListener(Click_Cancel);
            buttonBuy?.onClick.AddListener(Click_Buy);
        }
        SelectGem();
        if (GemCostText is not null) GemCostText.text = GemCost.ToString(CultureInfo.InvariantCulture);
        floatingTextManager = GetComponentInParent<FloatingTextManager>();
        SlotOf(slotPV)?.SetActive(false);
        ReadRecord();
    }

    private void ReadRecord()
    {
        if (m_ReadRecord) return;
        m_ReadRecord = true;
        if (GameManager.m_MissionController is { } mission) m_IsRestartUsed = mission.GetRuntimeMissionData().IsResurrectActivated;
    }

    private static SceneObject? SlotOf(Button? button) => button?.Transform.Parent?.SceneObject;

    public void SelectGem() => Select(PaymentMethod.Gem);

    public void SelectPV() => Select(PaymentMethod.PromotionalVideo);

    private void Select(PaymentMethod method)
    {
        selectedMethod = method;
        hasSelection = true;
        // Texts are written while the window shows (its set-up runs before the texts are read).
        if (IsOpend) Refresh();
    }

    private bool GemsShort => PlayerData.DiamondsLobbyAmount < GemCost;

    private bool VideoOffered => SlotOf(slotPV) is { ActiveSelf: true };

    /// <summary>The selection marks, the balance, what is missing and what the buy button does now.</summary>
    public void Refresh()
    {
        Mark(slotGem, hasSelection && selectedMethod == PaymentMethod.Gem);
        Mark(slotPV, hasSelection && selectedMethod == PaymentMethod.PromotionalVideo);
        UpdateDiamonds();
        bool shortOfGems = selectedMethod == PaymentMethod.Gem && GemsShort;
        if (statusText is not null)
            statusText.text = !shortOfGems ? ""
                : string.Format(CultureInfo.InvariantCulture, "RevivalGemsShort".LocalizedUI(), GemCost - PlayerData.DiamondsLobbyAmount);
        if (buttonBuy?.GetComponentInChildren<LocalizedText>(includeInactive: true) is { } label)
        {
            var key = shortOfGems ? "RevivalGetGems" : "ReviveButton";
            if (label.key != key)
            {
                label.key = key;
                label.Refresh();
            }
        }
    }

    protected override void Update()
    {
        // The balance changes while the window is open when gems are bought from it.
        if (IsOpend) Refresh();
    }

    private void Mark(Button? button, bool selected)
    {
        if (SlotOf(button) is not { } slot) return;
        if (slot.GetComponent<Image>() is { } image) image.sprite = selected ? selectedBackground : baseBackground;
        ChoiceSlots.Child(slot, "UseIcon")?.SetActive(selected);
    }

    /// <summary>Shows the offer (a used revival shows nothing and leaves the floating news on).</summary>
    public void OpenWindow()
    {
        if (!CanActivate) return;
        SceneObject.SetActive(true);
        SlotOf(slotPV)?.SetActive(RewardedVideo.IsReady);
        // Gems are chosen when they suffice, else the video; with neither nothing is chosen and the button gets gems.
        if (!GemsShort) SelectGem();
        else if (VideoOffered) SelectPV();
        else
        {
            selectedMethod = PaymentMethod.Gem;
            hasSelection = false;
        }
        if (floatingTextManager is not null) floatingTextManager.Enabled = false;
        UpdateCoins();
        Refresh();
    }

    public void UpdateCoins()
    {
        if (coinsText is not null) coinsText.text = FormatMoney(PlayerData.CoinsLobbyAmount);
    }

    public void UpdateDiamonds()
    {
        if (diamondsText is null) return;
        diamondsText.text = string.Format(CultureInfo.InvariantCulture, "RevivalYouHave".LocalizedUI(), FormatCrystals(PlayerData.DiamondsLobbyAmount));
        diamondsText.color = GemsShort ? UiTheme.Hull : UiTheme.TextDim;
    }

    public static string FormatMoney(int num) =>
        num >= 1_000_000 ? FormatMoney(num / 1_000_000) + "M"
        : num >= 100_000 ? FormatMoney(num / 1_000) + "K"
        : num.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gems count in thousands from 1,000 on, with no millions (1,999,999 is 1999K).</summary>
    public static string FormatCrystals(int num) =>
        num >= 1_000 ? (num / 1_000).ToString(CultureInfo.InvariantCulture) + "K" : num.ToString(CultureInfo.InvariantCulture);

    public void Click_Cancel() => Close();

    /// <summary>
    /// Pays for the revival. No gem is taken when there is no ship to revive; gems short open the shop's gem offers
    /// with the offer still open over the frozen game.
    /// </summary>
    public void Click_Buy()
    {
        if (!IsOpend || m_IsRestartUsed || m_IsAdvWatched) return;
        if (selectedMethod == PaymentMethod.PromotionalVideo)
        {
            m_IsAdvWatched = true;
            _video.Play(OnVideoEnded);
            return;
        }
        if (!CanRevive())
        {
            Log.Error(NoPlayerMessage);
            Close();
            return;
        }
        if (!PlayerData.BuyViaCrystals(GemCost))
        {
            ShowCrystalOffers();
            return;
        }
        if (Resurrect()) PostResurrect(MetricKeys.paymentMethodGem);
        Close();
    }

    private void ShowCrystalOffers()
    {
        var root = (Component?)UI_Game_MainManager.Instance ?? GetComponentInParent<UI_Manager>();
        var shop = root?.GetComponentsInChildren<ICrystalOffers>(includeInactive: true).FirstOrDefault();
        shop?.ShowCrystalOffers();
        UpdateDiamonds();
    }

    private bool CanRevive() => m_player is not null && IsAlive(m_player);

    private static void PostResurrect(string method) =>
        MetricKeys.PostAnalyticsEvent(MetricKeys.rwPlayerResurrect, new Dictionary<string, object?>
        {
            ["payment_method"] = method,
            ["missionName"] = MissionController.MissionName,
            ["stageName"] = MissionController.ActiveLevel is { } stage && IsAlive(stage) ? stage.Name : "",
        });

    public void OnRewardedAdReady(string placementId) => _video.OnRewardedAdReady(placementId);

    public void OnRewardedAdStarted(string placementId) => _video.OnRewardedAdStarted(placementId);

    public void OnRewardedAdError(string message) => _video.OnRewardedAdError(message);

    public void OnRewardedAdFinished(string placementId, ShowResult result) => _video.OnRewardedAdFinished(placementId, result);

    private void OnVideoEnded(ShowResult result)
    {
        if (!m_IsAdvWatched) return;
        m_IsAdvWatched = false;
        if (result == ShowResult.Finished && Resurrect())
        {
            PostResurrect(MetricKeys.paymentMethodAd);
            RewardedVideoReports.PostFinished(MetricKeys.rvPlayerResurrect);
        }
        Close();
    }

    /// <summary>Brings the ship back whole with its crew healed and a spell of invulnerability; false without a ship.</summary>
    public bool Resurrect()
    {
        if (!CanRevive())
        {
            Log.Error(NoPlayerMessage);
            return false;
        }
        var ship = shipController is not null && IsAlive(shipController) ? shipController : m_player!.GetComponent<ShipController>();
        ship?.Resurrection();
        m_player!.GetComponent<CrewController>()?.FullHeal();
        if (GameManager.m_MissionController is { } mission) mission.GetRuntimeMissionData().IsResurrectActivated = true;
        m_IsRestartUsed = true;
        var effect = Resources.Load<Effect>(InvulnerabilityEffect);
        var stats = m_player.GetComponent<StatController>();
        if (effect is not null && stats is not null) Instantiate(effect).LinkController(stats);
        return true;
    }

    private void Close()
    {
        SceneObject.SetActive(false);
        if (shipController is not null && IsAlive(shipController)) shipController.TimeUnDoFullStop();
        if (floatingTextManager is not null) floatingTextManager.Enabled = true;
    }

    protected override void OnDestroy() => _video.Cancel();
}
