/*
 * Lets the player raise the captain's four skills and buy or upgrade perks, with both kinds of
 * purchase paid through modal windows whose confirm callbacks change the captain. ConnectState
 * wires the buttons, then Show refreshes the labels and perk tiles from the profile. A skill
 * button runs through UpgradeFromScreen and UpgradeSkill, which prices the step with
 * CaptainSkillStep.From and offers the next step after each payment. A perk tile's click sets
 * selectedPerk, on which the buy and upgrade buttons act; AfterPerkPurchase then clears it and
 * rebuilds the tiles.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The captain screen: the four captain skills, each raised in priced steps up to 1000, and the captain's perks,
/// bought from the store's assortment and upgraded to their next level. Every purchase goes through the purchase
/// window; its own step changes the captain, posts one event and shows a popup.
/// </summary>
public sealed class CharacterInfoWindow : UI_State, ILeadershipStepScreen
{
    public const string ScreenName = "CharacterInfo";

    [NotSerialized] public MenuFloatingTextManager? floatingTextManager;
    public SceneObject? shootingCanvas, leadershipCanvas, navigationCanvas, boardingCanvas;
    public Text? shootingValueText, leadershipValueText, navigationValueText, boardingValueText;
    public string shootingSkillIcon = "", leadershipSkillIcon = "", navigatinoSkillIcon = "", boardingSkillIcon = "";
    public Button? shootingButton, leadershipButton, navigationButton, boardingButton;
    public Text? captainNameText;
    public Text? perkDescription;
    public Text? perkCoinsPrice;
    public Image? perkIconImage;
    public Text? perkLevelText;
    public SceneObject? upgradeButton, buyButton;
    public Button? closeButton;
    public RectTransform? perksLayout;
    public SceneObject? perkTemplate;
    /// <summary>
    /// Set by OnPerkSelected and cleared after a purchase; SetUpgradeButton and both perk buttons
    /// read it, so it must be set before the buttons are refreshed.
    /// </summary>
    [NotSerialized] public Perk? selectedPerk;

    private readonly List<PerkIconInCharacterInfo> _tiles = new();

    /// <summary>
    /// Looked up in the profile at each use, so a callback body that names it works on the captain
    /// held at that moment, not on one kept from when the window opened; with no captain in the
    /// profile it throws.
    /// </summary>
    public static Captain captain => PlayerData.m_Captain ?? throw new InvalidOperationException("the profile has no captain");

    public IReadOnlyList<PerkIconInCharacterInfo> Tiles => _tiles;

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        floatingTextManager = manager.GetComponent<MenuFloatingTextManager>();
        PriceList.Initialize();
        shootingButton?.onClick.AddListener(UpgradeShooting);
        leadershipButton?.onClick.AddListener(UpgradeLeadership);
        navigationButton?.onClick.AddListener(UpgradeNavigation);
        boardingButton?.onClick.AddListener(UpgradeBoarding);
        buyButton?.GetComponent<Button>()?.onClick.AddListener(BuyButtonClick);
        upgradeButton?.GetComponent<Button>()?.onClick.AddListener(UpgradeButtonClick);
        closeButton?.onClick.AddListener(manager.GoToPreviousState);
    }

    public override void Show()
    {
        manager?.helpingHand?.ReportAnalytic(MetricKeys.tlCaptainBtn);
        base.Show();
        manager?.ShowMoney();
        // Skills and perks are read again on each opening, and ShowAllSkills brings back the rows
        // that Hide or an unfinished skill step switched off.
        RefreshSkills();
        RefreshPerks();
        ShowAllSkills();
    }

    public override void Hide()
    {
        manager?.HideMoney();
        HideAllSkills();
        base.Hide();
    }

    // ---- skills ----

    public void RefreshSkills()
    {
        var s = captain.skills;
        if (captainNameText is not null) captainNameText.text = captain.VisibleName;
        Set(shootingValueText, s.skill_shooting);
        Set(leadershipValueText, s.skill_lead);
        Set(navigationValueText, s.skill_navigation);
        Set(boardingValueText, s.skill_boarding);
    }

    public void ShowAllSkills() => SetRows(true);

    public void HideAllSkills() => SetRows(false);

    /// <summary>
    /// The current value fixes the step's price, while the last argument reads the skill again
    /// after the payment so that the popup names the raised value. Passing the method itself as the
    /// repeat lets one payment lead straight to the next step's window.
    /// </summary>
    public void UpgradeShooting() => UpgradeFromScreen(PriceList.CapitanShootingTable, PriceList.captainShootingPrices, captain.skills.skill_shooting,
        "Shooting skill", captain.IncreaseShooting, shootingSkillIcon, shootingCanvas, UpgradeShooting, "Shooting \n now is ", () => captain.skills.skill_shooting);

    public void UpgradeLeadership() => UpgradeFromScreen(PriceList.CapitanLeadershipTable, PriceList.captainLeadershipPrices, captain.skills.skill_lead,
        "Leadership skill", captain.IncreaseLeadership, leadershipSkillIcon, leadershipCanvas, UpgradeLeadership, "Leadership \n now is ", () => captain.skills.skill_lead);

    public void UpgradeNavigation() => UpgradeFromScreen(PriceList.CapitanNavigationTable, PriceList.captainNavigationPrices, captain.skills.skill_navigation,
        "Navigation skill", captain.IncreaseNavigation, navigatinoSkillIcon, navigationCanvas, UpgradeNavigation, "Navigation \n now is ", () => captain.skills.skill_navigation);

    public void UpgradeBoarding() => UpgradeFromScreen(PriceList.CapitanBoardingTable, PriceList.captainBoardingPrices, captain.skills.skill_boarding,
        "Boarding skill", captain.IncreaseBoarding, boardingSkillIcon, boardingCanvas, UpgradeBoarding, "Boarding \n now is ", () => captain.skills.skill_boarding);

    /// <summary>The leadership step the officer garage offers on a closed crew slot; no skill row shows meanwhile.</summary>
    public void UpgradeLeadershipFromGarage(Action? onCloseAction)
    {
        // After each payment the method calls itself to offer the following step, then shows the
        // popup, runs onCloseAction and hides the rows. That hiding is needed because
        // UpgradeSkill's confirm callback has switched all rows on, and at 1000 the nested call
        // returns before it hides anything.
        UpgradeSkill(PriceList.CapitanLeadershipTable, PriceList.captainLeadershipPrices, captain.skills.skill_lead, "Leadership skill", () =>
        {
            UpgradeLeadershipFromGarage(onCloseAction);
            floatingTextManager?.SkillUpgradePopupText("Leadership \n now is " + captain.skills.skill_lead.ToString(CultureInfo.InvariantCulture));
            onCloseAction?.Invoke();
            HideAllSkills();
        }, captain.IncreaseLeadership, leadershipSkillIcon, needShowAllCanvases: false);
    }

    private void UpgradeFromScreen(string tableName, Dictionary<string, PriceInfo>? table, int value, string captionKey, Action<int> increase,
        string icon, SceneObject? row, Action again, string popup, Func<int> current)
    {
        // The callback runs after the points were handed over: labels are refreshed first, then
        // the same upgrade starts again with the new value. At 1000 that second call opens
        // nothing, so all four rows stay visible.
        bool opened = UpgradeSkill(tableName, table, value, captionKey, () =>
        {
            RefreshSkills();
            again();
            floatingTextManager?.SkillUpgradePopupText(popup + current().ToString(CultureInfo.InvariantCulture));
        }, increase, icon, needShowAllCanvases: true);
        // UpgradeSkill has hidden all rows by now, so this leaves only the row of the skill being
        // raised; when no window opened, the rows are left as they were.
        if (opened) row?.SetActive(true);
    }

    /// <summary>Opens the purchase window for the skill's next step; true when it opened.</summary>
    private bool UpgradeSkill(string tableName, Dictionary<string, PriceInfo>? table, int value, string captionKey, Action onConfirmClick,
        Action<int> upgradeMethod, string icon, bool needShowAllCanvases)
    {
        if (value >= CaptainSkillStep.MaxSkill || manager is null) return false;
        // For thresholds 100 and 200 and a full price of 101 coins at 200, a skill of 150 gives
        // Next 200, Points 50 and half the price, 50.5, rounded up to 51 coins. An unusable table
        // returns here, before any row is hidden.
        if (CaptainSkillStep.From(table, value, tableName) is not { } step) return false;
        HideAllSkills();
        var window = manager.GetModal<PaymentConfirmWindow>();
        window.SetWindow("UPGRADE".LocalizedName(), captionKey.LocalizedName(), Format(captionKey.LocalizedDescription(), value, step.Next),
            step.Coins, step.Gems, 1, () =>
            {
                // The step was fixed when the window opened, so the event and the points match the
                // price shown; the payment method is read only now, once the player has confirmed.
                MetricKeys.PostAnalyticsEvent(MetricKeys.p_skill, new Dictionary<string, object?>
                {
                    ["skillName"] = captionKey,
                    ["level"] = step.Next,
                    ["payment_method"] = window.PurchaseMethodKey(),
                });
                ShowAllSkills();
                upgradeMethod(step.Points);
                onConfirmClick();
            }, false, icon.Length > 0 ? icon : null, step.Points, UiIconKind.Star);
        // Cancelling returns the captain screen to its four rows, while the garage path, which
        // shows none, keeps them hidden.
        window.SetCancelMethod(needShowAllCanvases ? ShowAllSkills : HideAllSkills);
        window.Show();
        return true;
    }

    /// <summary>An authored description with a broken placeholder shows as written rather than failing the step.</summary>
    private static string Format(string text, int from, int to)
    {
        // With 150 and 200, "{0} to {1}" becomes "150 to 200"; a text with "{2}" makes
        // string.Format throw, since only two values are passed, and a text without placeholders
        // comes back unchanged.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, from, to);
        }
        catch (FormatException)
        {
            Log.Warning($"Captain skill: the description \"{text}\" has a broken placeholder");
            return text;
        }
    }

    private void SetRows(bool on)
    {
        foreach (var row in new[] { shootingCanvas, leadershipCanvas, navigationCanvas, boardingCanvas }) row?.SetActive(on);
    }

    // ---- perks ----

    public void RefreshPerks()
    {
        foreach (var tile in _tiles) UI_Menu_OfficerShop.Drop(tile.SceneObject);
        _tiles.Clear();
        foreach (var perk in captain.captainPerks)
        {
            if (perk is null) continue;
            MakeTile(perk).SetUpgradable(CanUpgrade(perk));
        }
        foreach (var name in StoreManager.perksInStore)
        {
            // Also leaves out earlier levels: an upgrade removes the old perk from captainPerks
            // but its name stays in purchasedPerks, which IsOwned checks as well.
            if (IsOwned(name)) continue;
            if (!BaseGO.m_Perks.TryGetValue(name, out var perk))
            {
                Log.Error($"Captain screen: the perk \"{name}\" on sale is not in the catalogue");
                continue;
            }
            var tile = MakeTile(perk);
            // Dimmed only when both currencies fall short. With 100 coins and 5 gems, a perk
            // priced at 200 coins or 5 gems stays unlocked, because an exact amount is enough.
            if (PlayerData.CoinsLobbyAmount < PriceList.CoinsPrice(perk) && PlayerData.DiamondsLobbyAmount < PriceList.CrystalsPrice(perk)) tile.SetLocked();
            else tile.SetUnlocked();
        }
        // Adding Columns - 1 rounds the integer division up to whole rows: 7 tiles in 3 columns
        // give 9 / 3 = 3 rows, a height of 480, and no tiles give 0.
        if (perksLayout is not null)
            perksLayout.sizeDelta = new System.Numerics.Vector2(0f, (_tiles.Count + PerkIconInCharacterInfo.Columns - 1) / PerkIconInCharacterInfo.Columns * PerkIconInCharacterInfo.Height);
        // Buttons and price are hidden first and come back through the first tile's click, so an
        // empty list leaves them hidden.
        SetUpgradeButton(false);
        if (_tiles.Count > 0) _tiles[0].OnClick();
    }

    /// <summary>A perk the captain holds or once held: its name is among the purchased ones or it is in the list.</summary>
    public static bool IsOwned(string perkName) =>
        captain.purchasedPerks.Contains(perkName) || captain.captainPerks.Any(p => p is not null && p.Name == perkName);

    /// <summary>Whether the wallet pays one of the next levels in either currency.</summary>
    public static bool CanUpgrade(Perk perk)
    {
        // Reaching a null entry ends the search, so children after it do not count; an empty list
        // gives false. One currency that covers the price is enough.
        foreach (var child in perk.childPerkList)
        {
            if (child is null) break;
            if (PriceList.CoinsPrice(child) <= PlayerData.CoinsLobbyAmount || PriceList.CrystalsPrice(child) <= PlayerData.DiamondsLobbyAmount) return true;
        }
        return false;
    }

    public void OnPerkSelected(PerkIconInCharacterInfo sender)
    {
        PlayTapSound();
        foreach (var tile in _tiles) tile.ShowSelected(ReferenceEquals(tile, sender));
        if (sender.currentPerk is not { } perk) return;
        selectedPerk = perk;
        if (perkDescription is not null) perkDescription.text = perk.Description;
        PerkIconInShop.ShowIcon(perkIconImage, perk.Icon);
        if (perkLevelText is not null) perkLevelText.text = perk.level.ToString(CultureInfo.InvariantCulture);
        SetUpgradeButton(true);
    }

    public void SetUpgradeButton(bool val)
    {
        if (!val || selectedPerk is not { } perk)
        {
            upgradeButton?.SetActive(false);
            buyButton?.SetActive(false);
            perkCoinsPrice?.SceneObject.SetActive(false);
            return;
        }
        if (IsOwned(perk.Name))
        {
            buyButton?.SetActive(false);
            // Only the first child counts as the next level, matching UpgradeButtonClick; at the
            // top level neither a button nor a price is shown.
            bool next = perk.childPerkList.Count > 0 && perk.childPerkList[0] is not null;
            upgradeButton?.SetActive(next);
            perkCoinsPrice?.SceneObject.SetActive(next);
            if (next && perkCoinsPrice is not null) perkCoinsPrice.text = "uiPrice".LocalizedUI() + PriceList.CoinsPrice(perk.childPerkList[0]).ToString(CultureInfo.InvariantCulture);
            return;
        }
        upgradeButton?.SetActive(false);
        buyButton?.SetActive(true);
        perkCoinsPrice?.SceneObject.SetActive(true);
        if (perkCoinsPrice is not null) perkCoinsPrice.text = "uiPrice".LocalizedUI() + PriceList.CoinsPrice(perk).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys the selected perk; one the captain already holds is never sold a second time.</summary>
    public void BuyButtonClick()
    {
        if (selectedPerk is not { } perk || manager is null || IsOwned(perk.Name)) return;
        // The perk window in its plain item form: this step gives the perk, the window only takes the payment.
        var window = manager.GetModal<PerkUpgradeWindow>();
        window.SetWindow("BUY PERK".LocalizedName(), perk, () =>
        {
            // Ownership is tested again on confirmation, because the first test was made before
            // the window opened; a perk held by then is not added twice.
            if (IsOwned(perk.Name)) return;
            captain.captainPerks.Add(perk);
            // The name outlives the perk in captainPerks, which a later upgrade removes;
            // RefreshPerks relies on it to keep the old level off the sale tiles.
            captain.purchasedPerks.Add(perk.Name);
            AfterPerkPurchase(perk, window, () => floatingTextManager?.PerkBuyedPopupText(perk.VisibleName + "\n received"));
        }, false);
        window.Show();
    }

    /// <summary>Replaces the selected perk by its next level; the old level's name stays purchased, so it is never offered again.</summary>
    public void UpgradeButtonClick()
    {
        // The perk and its child are held in locals that the callback captures, so a change of
        // selectedPerk while the window is open cannot alter what is replaced.
        if (selectedPerk is not { } perk || manager is null || perk.childPerkList.Count == 0 || perk.childPerkList[0] is not { } child) return;
        // The perk window gives the captain the next level itself before this step runs.
        var window = manager.GetModal<PerkUpgradeWindow>();
        window.SetWindow(child, () =>
        {
            captain.captainPerks.Remove(perk);
            AfterPerkPurchase(child, window, () => floatingTextManager?.PerkUpgradedPopupText(perk.VisibleName + "\n upgraded"));
        }, false);
        window.Show();
    }

    /// <summary>The perk is the captain's now; a fault in what follows is logged and must not keep the purchase from the save.</summary>
    private void AfterPerkPurchase(Perk bought, PaymentConfirmWindow window, Action popup)
    {
        try
        {
            MetricKeys.PostAnalyticsEvent(MetricKeys.p_perk, new Dictionary<string, object?>
            {
                ["perkName"] = bought.UI_name,
                ["level"] = bought.level,
                ["payment_method"] = window.PurchaseMethodKey(),
            });
            // Cleared before the rebuild, so that with no tiles left nothing stays selected;
            // otherwise RefreshPerks selects the first tile.
            selectedPerk = null;
            RefreshPerks();
            popup();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Captain screen: after buying " + bought.Name);
        }
    }

    private PerkIconInCharacterInfo MakeTile(Perk perk)
    {
        var parent = perksLayout?.SceneObject ?? SceneObject;
        var so = perkTemplate is not null ? EngineObject.Instantiate(perkTemplate, parent.Transform) : new SceneObject("Perk");
        so.SetActive(true);
        // The count is read before the tile is added, so names run from Perk0 in list order.
        so.Name = "Perk" + _tiles.Count;
        var tile = so.GetComponent<PerkIconInCharacterInfo>() ?? so.AddComponent<PerkIconInCharacterInfo>();
        tile.SetPerk(perk, this);
        _tiles.Add(tile);
        return tile;
    }

    private static void Set(Text? label, int value)
    {
        if (label is not null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
