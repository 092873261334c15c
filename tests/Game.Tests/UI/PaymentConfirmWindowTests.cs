/*
 * Exercises the purchase confirmation window from opening to payment: which prices it offers,
 * which method it preselects, when Buy can be pressed, and what is charged, saved and logged. The
 * constructor builds a canvas with a manager, a screen and the window, steps the host once and
 * fetches the window. A test then opens it, mostly through Open, and presses its buttons by scene
 * path. Wallet balances, the ad service and the price list are static, so a test sets them before
 * opening. The _confirmed counter holds the runs of the caller's success step and is the main
 * evidence of a purchase.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The purchase confirmation window, driven by clicks on its options and buttons.</summary>
public sealed class PaymentConfirmWindowTests : GameFixture
{
    private const string Panel = "Canvas/PaymentConfirmWindow/Panel";
    private readonly UI_Manager _manager;
    private readonly PaymentConfirmWindow _window;
    private int _confirmed;

    public PaymentConfirmWindowTests()
    {
        // The reference is dropped because constructing the bus is enough: other code reaches it
        // through EventManager.Instance.
        _ = new EventManager();
        var root = new SceneObject("Canvas");
        UiKit.MakeCanvas(root);
        // The canvas stays inactive while it is built, so the manager is first activated with the
        // screen and the window already beneath it.
        root.SetActive(false);
        _manager = root.AddComponent<UI_Manager>();
        UiKit.Fill("Screen", root).AddComponent<UI_State>();
        PaymentConfirmLayout.Build(root);
        root.SetActive(true);
        Host.Step();
        _window = _manager.GetModal<PaymentConfirmWindow>();
    }

    public override void Dispose()
    {
        // One test replaces the static price catalogue; without this reset its prices would carry
        // over into later tests.
        PriceList.Reset();
        base.Dispose();
    }

    /// <summary>
    /// False both when nothing exists at the path and when the object or one of its ancestors is
    /// inactive.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// The names come out in this fixed order, so expected strings must list coins, then diamonds,
    /// then videos; with nothing on offer the result is empty.
    /// </summary>
    private string ShownOptions => string.Join(",",
        new[] { "CoinsPrice", "DiamondsPrice", "AdViewsPrice" }.Where(o => Shown($"{Panel}/Prices/{o}")));

    private bool BuyEnabled => _window.buyButton!.IsInteractable();

    /// <summary>
    /// A video price is offered only with a video loaded for the window's own placement, so this
    /// must run before Open.
    /// </summary>
    private static void VideoReady()
    {
        AdService.Initialize("test", testMode: true);
        AdService.Load(PaymentConfirmWindow.PlacementId);
    }

    /// <summary>Opens a purchase as a caller does: its success step posts the caller's "p_" event with the method.</summary>
    private void Open(int coins, int gems, int videos, int count = 0)
    {
        // The success step asks the window for its method key while it runs, so the chosen method
        // must still be set when the window calls back.
        _window.SetWindow("Buy ship", "Frigate", "A fast ship", coins, gems, videos, () =>
        {
            _confirmed++;
            MetricKeys.PostAnalyticsEvent(MetricKeys.p_ship, new Dictionary<string, object?>
            {
                ["shipName"] = "Frigate",
                ["payment_method"] = _window.PurchaseMethodKey(),
            });
        }, needHideMoney: true, itemImage: null, count, UiIconKind.Ship);
        _window.Show();
    }

    /// <summary>
    /// A log file that does not exist yet counts as no events, so a test can ask before anything
    /// was written.
    /// </summary>
    private string[] Events(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"")).ToArray() : [];

    /// <summary>
    /// A video price without a loaded video is not offered, and a negative price (-5) counts as no
    /// price. In both cases no method is chosen and Buy stays disabled.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 1, true, "CoinsPrice,DiamondsPrice,AdViewsPrice", PaymentConfirmWindow.PurchaseMethod.coins)]
    [InlineData(0, 3, 0, true, "DiamondsPrice", PaymentConfirmWindow.PurchaseMethod.crystals)]
    [InlineData(0, 0, 1, true, "AdViewsPrice", PaymentConfirmWindow.PurchaseMethod.ads)]
    [InlineData(0, 0, 1, false, "", null)]
    [InlineData(-5, 0, 0, true, "", null)]
    public void TheWindowOffersThePricesGiven_AndChoosesTheFirstOffered(int coins, int gems, int videos, bool videoReady,
        string options, PaymentConfirmWindow.PurchaseMethod? chosen)
    {
        if (videoReady) VideoReady();
        // Both balances exceed the prices in the cases, so Buy depends here only on whether
        // something was chosen.
        PlayerData.CoinsLobbyAmount = 1000;
        PlayerData.DiamondsLobbyAmount = 1000;
        Open(coins, gems, videos);
        Assert.Equal(options, ShownOptions);
        Assert.Equal(chosen, _window.method);
        Assert.Equal(chosen is not null, BuyEnabled);
    }

    [Fact]
    public void AWindowWithNoPriceNeverChargesThePreviousPurchasesPrice()
    {
        PlayerData.CoinsLobbyAmount = 500;
        Open(coins: 200, gems: 0, videos: 0);
        UiTestDriver.Click($"{Panel}/BuyButton");
        // 500 - 200 leaves 300. The same pair is expected again below, where a leftover price of
        // 200 would show up as a balance of 100.
        Assert.Equal((300, 1), (PlayerData.CoinsLobbyAmount, _confirmed));

        // The next level has no price: nothing is offered, Buy is dead, and a call behind its back spends nothing.
        Open(coins: 0, gems: 0, videos: 0);
        Assert.False(BuyEnabled, "Buy is usable with no price on offer");
        UiTestDriver.Click($"{Panel}/BuyButton");
        _window.BuyForCoins();
        _window.BuyButton();
        Assert.Equal((300, 1), (PlayerData.CoinsLobbyAmount, _confirmed));
        // A completed purchase hides the window, so its staying open also shows that nothing was
        // bought.
        Assert.True(_window.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The price is 100 coins: 99 falls one short, and exactly 100 is enough. The 5 gems cover the
    /// gem price of 3 in both cases, so switching to gems makes Buy usable either way.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void BuyIsUsableOnlyWhenTheWalletCoversTheChosenPrice_ThePriceShowsRedOtherwise(int balance, bool usable)
    {
        PlayerData.CoinsLobbyAmount = balance;
        PlayerData.DiamondsLobbyAmount = 5;
        Open(coins: 100, gems: 3, videos: 0);
        Assert.Equal(usable, BuyEnabled);
        Assert.Equal(usable ? _window.successTextColor : _window.noMoneyTextColor, _window.coinsPriceText!.color);

        // Choosing gems gives the coins price its normal colour back and checks the gems.
        UiTestDriver.Click($"{Panel}/Prices/DiamondsPrice");
        Assert.Equal(PaymentConfirmWindow.PurchaseMethod.crystals, _window.method);
        Assert.Equal(_window.successTextColor, _window.coinsPriceText.color);
        Assert.True(BuyEnabled);
    }

    /// <summary>
    /// Only the chosen currency moves: 100 - 100 leaves 0 coins with 7 gems untouched, 7 - 3 leaves
    /// 4 gems with the coins untouched, and a video costs neither.
    /// </summary>
    [Theory]
    [InlineData("CoinsPrice", "payment_method_coins", 0, 7)]
    [InlineData("DiamondsPrice", "payment_method_gem", 100, 4)]
    [InlineData("AdViewsPrice", "payment_method_ad", 100, 7)]
    public void APurchaseIsPaidExactlyOnceInEachCurrency(string option, string key, int coinsLeft, int gemsLeft)
    {
        VideoReady();
        PlayerData.CoinsLobbyAmount = 100;
        PlayerData.DiamondsLobbyAmount = 7;
        Open(coins: 100, gems: 3, videos: 1);
        UiTestDriver.Click($"{Panel}/Prices/{option}");
        // The price and what it bought reach the profile in one save, made after the caller's step.
        var confirmedAtSave = new List<int>();
        void Saved() => confirmedAtSave.Add(_confirmed);
        // The event is static, so the handler is removed in the finally block even when a click
        // throws; otherwise it would go on recording in later tests.
        UI_State.ProfileSaved += Saved;
        try
        {
            UiTestDriver.Click($"{Panel}/BuyButton");
            AdService.Tick(AdService.VideoSeconds + 1);
        }
        finally
        {
            UI_State.ProfileSaved -= Saved;
        }
        // A save made before the caller's step would record 0, and a second save would add another
        // entry.
        Assert.Equal(new[] { 1 }, confirmedAtSave);
        // A second press while the video plays, and a press after the purchase, change nothing.
        _window.BuyButton();
        AdService.Tick(AdService.VideoSeconds + 1);
        _window.BuyButton();
        // A late callback claiming a finished video must not confirm again, even though it reaches
        // the window directly.
        _window.OnRewardedAdFinished(PaymentConfirmWindow.PlacementId, ShowResult.Finished);

        Assert.Equal((coinsLeft, gemsLeft, 1), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount, _confirmed));
        Assert.False(_window.SceneObject.ActiveSelf, "the window stays open after the purchase");
        var events = Events(MetricKeys.p_ship);
        Assert.Single(events);
        Assert.Contains($"\"payment_method\":\"{key}\"", events[0]);
    }

    [Theory]
    [InlineData(ShowResult.Skipped, false)]
    [InlineData(ShowResult.Failed, true)]
    public void AVideoNotWatchedToTheEndBuysNothing_AndTheWindowStaysOpenWithTheVideoChosen(ShowResult result, bool warned)
    {
        VideoReady();
        Open(coins: 0, gems: 0, videos: 1);
        if (result == ShowResult.Skipped)
        {
            UiTestDriver.Click($"{Panel}/BuyButton");
            Assert.True(_window.IsWaitingForVideo);
            // Closing before the end is what produces the Skipped result.
            AdService.Close();
        }
        else
        {
            // The video went away after the window offered it: the service reports an error and a failed show.
            AdService.Reset();
            AdService.Initialize("test", testMode: true);
            UiTestDriver.Click($"{Panel}/BuyButton");
            Assert.True(Logs.Contains("Ads error.", LogLevel.Error));
            // Reset dropped the loaded video, so a new one is loaded for the second attempt below.
            VideoReady();
        }
        Assert.False(_window.IsWaitingForVideo);

        Assert.Equal(0, _confirmed);
        Assert.True(_window.SceneObject.ActiveSelf);
        Assert.Equal(PaymentConfirmWindow.PurchaseMethod.ads, _window.method);
        // Only a failed show is warned about; a player who closed the video himself gets no
        // warning.
        Assert.Equal(warned, Logs.Entries.Any(e => e.Message == PaymentConfirmWindow.VideoFailedWarning));

        // The next finished video buys it.
        UiTestDriver.Click($"{Panel}/BuyButton");
        AdService.Tick(AdService.VideoSeconds + 1);
        Assert.Equal(1, _confirmed);
    }

    [Fact]
    public void CancelHidesAndRunsTheCancelStep_WhichEverySetWindowResets()
    {
        int cancelled = 0;
        Open(coins: 10, gems: 0, videos: 0, count: 3);
        Assert.Equal("3", _window.countText!.text);
        Assert.True(Shown($"{Panel}/IconBox/Count"));
        _window.SetCancelMethod(() => cancelled++);
        UiTestDriver.Click($"{Panel}/CancelButton");
        Assert.Equal((1, false), (cancelled, _window.SceneObject.ActiveSelf));

        // This opening sets no cancel step and leaves the count at 0, which hides the count label.
        Open(coins: 10, gems: 0, videos: 0);
        Assert.False(Shown($"{Panel}/IconBox/Count"));
        _window.CancelButton();
        // Still 1: the step registered for the first opening was not run by the second cancel, and
        // neither cancel confirmed a purchase.
        Assert.Equal((1, 0), (cancelled, _confirmed));
    }

    [Fact]
    public void TheItemFormTakesItsPricesFromThePriceListAndChoosesCoins()
    {
        // The catalogue is keyed by the item's NoVisibleName. The third price, for videos, is 0,
        // so just two options appear.
        PriceList.priceCatalog = new Dictionary<string, PriceInfo> { ["Frigate"] = new PriceInfo(250, 5, 0) };
        PlayerData.CoinsLobbyAmount = 250;
        var item = new TestItem();
        _window.SetWindow("Buy ship", item, () => _confirmed++, needHideMoney: true);
        _window.Show();
        Assert.Equal(("Frigate name", "CoinsPrice,DiamondsPrice"), (_window.itemNameText!.text, ShownOptions));
        Assert.Equal(PaymentConfirmWindow.PurchaseMethod.coins, _window.method);
        UiTestDriver.Click($"{Panel}/BuyButton");
        Assert.Equal((0, 1), (PlayerData.CoinsLobbyAmount, _confirmed));
    }

    /// <summary>
    /// The two names differ so that the test can tell the lookup key from the text shown in the
    /// window.
    /// </summary>
    private sealed class TestItem : IBuyable
    {
        public string VisibleName => "Frigate name";
        public string NoVisibleName => "Frigate";
        public string Description => "";
        public string Icon => "";
    }
}
