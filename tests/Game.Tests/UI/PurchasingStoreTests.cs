/*
 * Drives the shop against profile state: how lots become tiles, how the day offer rotates and
 * counts down, and how exchanges, video coins and free lots are granted. The constructor sets up
 * the language, the catalogue and the clock before it builds and activates the canvas. Open
 * installs lots and a day-offer index, then shows the store, and tests find tiles by lot name. The
 * shop's date comes from _now, while Host.RunFor advances frame time separately, so a countdown
 * test must move both. The _completed counter holds the PURCHASING_COMPLETE events.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The shop of lots: its table, the day offer, the exchange, the video coins and the grants, driven by clicks.</summary>
public sealed class PurchasingStoreTests : GameFixture
{
    /// <summary>
    /// From 18:30:15 there are 5:29:45 left to midnight, which is the countdown the tests expect.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 3, 14, 18, 30, 15, DateTimeKind.Local);

    /// <summary>
    /// Keeps the list that BaseGO built, because tests replace the static m_PurchaseLots with their
    /// own lots.
    /// </summary>
    private readonly List<PurchaseLot> _catalogue;
    private readonly UI_Manager _manager;
    private readonly PurchasingStore _store;
    private DateTime _now = Evening;
    private int _completed;

    public PurchasingStoreTests()
    {
        _ = new EventManager();
        // Set before the LocalizationManager is added, since the tests compare English texts such
        // as "SALE -30%". The variable belongs to the whole process, so Dispose removes it again.
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "en_US");
        new SceneObject("GameManager").AddComponent<LocalizationManager>();
        _ = new BaseGO();
        _catalogue = BaseGO.m_PurchaseLots;
        // The lambda reads the field at each call, so assigning _now later in a test moves the
        // shop's clock at once.
        ProfileDates.Now = () => _now;
        EventManager.Instance!.AddListener(EventType.PURCHASING_COMPLETE, (_, _, _) => _completed++);
        var root = new SceneObject("Canvas");
        UiKit.MakeCanvas(root);
        root.SetActive(false);
        _manager = root.AddComponent<UI_Manager>();
        UiKit.Fill("Screen", root).AddComponent<UI_State>();
        _store = PurchasingStoreLayout.BuildInMission(root);
        root.SetActive(true);
        Host.Step();
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        base.Dispose();
    }

    /// <summary>
    /// The two product ids differ by the "_sale" ending, which lets a test read from a tile's lotId
    /// whether the lot was offered as the day offer or as an ordinary one.
    /// </summary>
    private static PurchaseLot Lot(string name, int coins = 0, int crystals = 0, float crystalPrice = 0f, bool video = false,
        float[]? discount = null, float price = 1f, Officer[]? officers = null, SceneObject[]? ships = null) => new()
    {
        Name = name,
        product_id = name,
        product_id_special = name + "_sale",
        coins = coins,
        crystals = crystals,
        crystalPrice = crystalPrice,
        PriceIsWatchAds = video,
        discount = discount ?? [],
        price = price,
        Officers = (officers ?? []).ToList(),
        Ships = (ships ?? []).ToList(),
    };

    private static SceneObject Ship(string name) => BaseGO.m_Ships[name];

    private static Officer Officer(string name) => BaseGO.m_Officers[name];

    /// <summary>Opens the shop with the day offer already chosen today, so the index stays as set.</summary>
    private void Open(int dayIndex = 0, params PurchaseLot[] lots)
    {
        // Without lots the present catalogue stays, so a test can reopen the shop on the same
        // table.
        if (lots.Length > 0) BaseGO.m_PurchaseLots = lots.ToList();
        // Must come before Show: a date from an earlier day would make the shop advance the index.
        PlayerData.LastTimeChangingDailyOffer = _now.Date;
        PlayerData.IndexOfDailyOffer = dayIndex;
        _store.Show();
        Host.Step();
    }

    private IReadOnlyList<PurchaseLotImage> Tiles(Transform? parent) =>
        parent!.Children.Select(c => c.SceneObject.GetComponent<PurchaseLotImage>()!).ToList();

    /// <summary>
    /// Single throws when a lot has no tile or two of them, so each lookup also checks that. Tiles
    /// are looked up anew each time because a rebuild replaces them.
    /// </summary>
    private PurchaseLotImage Tile(string lotName) =>
        _store.GetComponentsInChildren<PurchaseLotImage>().Single(t => t.purchasedLot?.Name == lotName);

    /// <summary>
    /// Walks up to the root and puts each name in front, giving the full path that the click driver
    /// expects.
    /// </summary>
    private static string PathOf(SceneObject so)
    {
        var names = new List<string>();
        for (var t = so.Transform; t is not null; t = t.Parent) names.Insert(0, t.Name);
        return string.Join('/', names);
    }

    private static string Timer(string left) => "Offer ends in: " + left;

    private static void Click(Component c) => UiTestDriver.Click(PathOf(c.SceneObject));

    [Fact]
    public void TheTableSplitsBundlesFromPacks_TheDayOfferIsPickedByTheIndex_AndTheHeightsFollowThePacks()
    {
        // A mixes two currencies, B carries a ship and C grants nothing; all three count as
        // bundles. Lots with gems alone or coins alone are packs.
        var specials = new[] { Lot("A", coins: 1, crystals: 1), Lot("B", ships: [Ship("Frigate")]), Lot("C") };
        var gems = Enumerable.Range(0, 4).Select(i => Lot("G" + i, crystals: 10)).ToArray();
        var coins = Enumerable.Range(0, 3).Select(i => Lot("K" + i, coins: 100)).ToArray();
        Open(7, [specials[0], gems[0], specials[1], .. gems[1..], specials[2], .. coins]);

        // The index wraps over the bundles alone: 7 mod 3 = 1, which is B. Position 7 of the whole
        // list would be K0, a coin pack.
        Assert.Equal("B", _store.DayOfferTile?.purchasedLot?.Name);
        Assert.Same(_store.DayOfferTile!.Transform, _store.ContentTransform!.Transform.Children[2]);
        Assert.True(_store.DayOfferText!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "A", "C" }, Tiles(_store.SpecialParentTransform).Select(t => t.purchasedLot!.Name));
        Assert.Equal(4, _store.GemsLayout!.Transform.ChildCount);
        // The offset is half the height plus 200, downward: 4435 / 2 = 2217.5, and 2217.5 + 200 =
        // 2417.5.
        Assert.Equal((4435f, -2417.5f), (_store.ContentTransform.sizeDelta.Y, _store.ContentTransform.anchoredPosition.Y));
        // Three packs fill a row of 495, so four gem packs need two rows (990) and three coin
        // packs need one.
        Assert.Equal((990f, 495f), (_store.GemsLayout.sizeDelta.Y, _store.CoinsLayout!.sizeDelta.Y));

        // Every show rebuilds the table rather than adding to it.
        _store.Show();
        Assert.Equal((2, 4, 3), (_store.SpecialParentTransform!.ChildCount, _store.GemsLayout.Transform.ChildCount, _store.CoinsLayout.Transform.ChildCount));
        // The day offer hangs directly under the content, beside the sections, so an old one left
        // behind by a rebuild would be counted here.
        Assert.Equal(1, _store.ContentTransform.Transform.Children.Count(c => c.SceneObject.GetComponent<PurchaseLotImage>() is not null));
    }

    /// <summary>
    /// With officers or ships in the lot, the full templates need both coins and crystals; one
    /// currency alone gives the short form. The sale case shows the two columns differing: a short
    /// ship lot gets ShipsShortSale as the day offer but plain ShipsShort as a bundle.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, false, PurchasingStore.OfficerShipFull, PurchasingStore.OfficerShipFull)]
    [InlineData(1, 1, 1, 0, false, PurchasingStore.OfficerShipShort, PurchasingStore.OfficerShipShort)]
    [InlineData(0, 0, 5, 5, false, PurchasingStore.CurrenciesOnly, PurchasingStore.CurrenciesOnly)]
    [InlineData(2, 0, 0, 5, false, PurchasingStore.OfficersShort, PurchasingStore.OfficersShort)]
    [InlineData(1, 0, 5, 5, false, PurchasingStore.OfficersFull, PurchasingStore.OfficersFull)]
    [InlineData(0, 1, 5, 0, true, PurchasingStore.ShipsShortSale, PurchasingStore.ShipsShort)]
    [InlineData(0, 1, 5, 0, false, PurchasingStore.ShipsShort, PurchasingStore.ShipsShort)]
    [InlineData(0, 2, 5, 5, false, PurchasingStore.ShipsFull, PurchasingStore.ShipsFull)]
    public void EachKindOfBundleGetsItsTile(int officers, int ships, int coins, int crystals, bool sale, int dayTemplate, int bundleTemplate)
    {
        var lot = Lot("L", coins: coins, crystals: crystals, discount: sale ? [20f] : null,
            officers: Enumerable.Repeat(Officer("Old Tobiah"), officers).ToArray(), ships: Enumerable.Repeat(Ship("Frigate"), ships).ToArray());
        Assert.Equal((dayTemplate, bundleTemplate), (PurchasingStore.DayOfferTemplate(lot), PurchasingStore.BundleTemplate(lot)));
    }

    [Fact]
    public void SaleRibbonsAndOldPrices_OnTheDayOffer_ABundle_AndASmallTile()
    {
        var sale = Lot("S", coins: 10, crystals: 10, discount: [30f, 10f], price: 7f);
        var pack = Lot("P", coins: 10, discount: [30f, 10f], price: 7f);
        var plain = Lot("N", coins: 10, crystals: 10);
        var whole = Lot("W", coins: 1, crystals: 1, discount: [100f], price: 5f);
        Open(0, sale, plain, pack, whole);

        var day = _store.DayOfferTile!;
        // The day offer uses the first discount and the special id. The old price is worked back
        // from the current one: 7 / (1 - 0.30) = 10.
        Assert.Equal(("SALE -30%", "10", "S_sale"), (day.SaleText!.text, day.OldPriceText!.text, day.lotId));
        // Index 1 makes N the day offer, so S moves among the bundles and takes its second
        // discount: 7 / (1 - 0.10) = 7.78, under its ordinary id.
        PlayerData.IndexOfDailyOffer = 1;
        _store.Rebuild();
        Assert.Equal(("SALE -10%", "7.78", "S"), (Tile("S").SaleText!.text, Tile("S").OldPriceText!.text, Tile("S").lotId));
        Assert.Equal("-10%", Tile("P").SaleText!.text);
        Assert.False(Tile("N").SaleMarker!.ActiveSelf || Tile("N").OldPriceGO!.ActiveSelf, "a lot without a sale shows a ribbon");
        // The whole price off has no old price (it would divide by zero).
        PlayerData.IndexOfDailyOffer = 2;
        _store.Rebuild();
        Assert.Equal(("W", true, false), (_store.DayOfferTile!.purchasedLot!.Name, _store.DayOfferTile.SaleMarker!.ActiveSelf, _store.DayOfferTile.OldPriceGO!.ActiveSelf));
    }

    /// <summary>
    /// Hours are the total and do not wrap at 24, so 25.5 hours reads 25:30:00 and not 01:30:00. A
    /// negative span is shown without its sign.
    /// </summary>
    [Theory]
    [InlineData(25.5 * 3600, "25:30:00")]
    [InlineData(5 * 3600 + 29 * 60 + 45, "05:29:45")]
    [InlineData(49 * 3600 + 61, "49:01:01")]
    [InlineData(-5, "00:00:05")]
    public void TheCountdownShowsEveryHourLeft(double seconds, string shown) =>
        Assert.Equal(shown, PurchasingStore.Countdown(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void TheDayOfferChangesAtTheFirstOpeningOfADay_AndItsCountdownRunsToMidnight()
    {
        // Dated yesterday, so the next Show counts as the first of a new day: the index goes from
        // 4 to 5, and with two bundles 5 mod 2 = 1 picks B.
        PlayerData.LastTimeChangingDailyOffer = _now.Date.AddDays(-1);
        PlayerData.IndexOfDailyOffer = 4;
        BaseGO.m_PurchaseLots = [Lot("A", coins: 1, crystals: 1), Lot("B", coins: 2, crystals: 2)];
        _store.Show();
        Assert.Equal((5, _now.Date), (PlayerData.IndexOfDailyOffer, PlayerData.LastTimeChangingDailyOffer));
        Assert.Equal("B", _store.DayOfferTile!.purchasedLot!.Name);
        Assert.Equal(Timer("05:29:45"), _store.DayOfferText!.text);

        // A second later (real time) the text follows; reopening the same day keeps the offer.
        _now = _now.AddSeconds(1);
        // The text is refreshed as frames run, not when _now is assigned, so a little over a
        // second of frame time has to pass.
        Host.RunFor(1.1);
        Assert.Equal(Timer("05:29:44"), _store.DayOfferText.text);
        _store.Hide();
        _store.Show();
        Assert.Equal(5, PlayerData.IndexOfDailyOffer);

        // Past midnight with the shop open the text counts up from zero.
        _now = _now.Date.AddDays(1).AddSeconds(5);
        Host.RunFor(1.1);
        // The midnight being counted to is now five seconds past, so the span left is -5 seconds
        // and is shown without its sign.
        Assert.Equal(Timer("00:00:05"), _store.DayOfferText.text);
    }

    [Fact]
    public void TheExchangeIsDimmedWithoutTheGems_AndOtherwisePaysItsGemsOnceForItsCoins()
    {
        PlayerData.DiamondsLobbyAmount = 9;
        Open(0, Lot("X", coins: 800, crystalPrice: 10f));
        Assert.True(Tile("X").IsDimmed, "the exchange is open without the gems for it");
        Assert.Equal("10", Tile("X").ActualPriceText!.text);

        PlayerData.DiamondsLobbyAmount = 10;
        // The balance was changed directly in the profile, so the tiles are rebuilt to take it
        // into account.
        _store.Rebuild();
        Click(Tile("X"));
        var window = _manager.GetModal<PaymentConfirmWindow>();
        Assert.True(window.SceneObject.ActiveSelf);
        // The window charges the 10 gems and shows the 800 coins to be received as its item count.
        // Gems are the chosen method, as the exchange has no coin price.
        Assert.Equal((10, "800", PaymentConfirmWindow.PurchaseMethod.crystals), (window.diamondsPrice, window.countText!.text, window.method));
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/BuyButton");
        // A second press after the purchase must not charge or grant again: the totals below are
        // 10 - 10 = 0 gems and a single 800 coins.
        window.BuyButton();
        Assert.Equal((0, 800, 1), (PlayerData.DiamondsLobbyAmount, PlayerData.CoinsLobbyAmount, _completed));
        Assert.True(Tile("X").IsDimmed, "the rebuilt tile still offers the exchange without gems");
    }

    [Fact]
    public void TheVideoCoinsAreGrantedForOneVideo_ThenBlockedForEightHours_AndNeverTakenTwice()
    {
        AdService.Initialize("test", testMode: true);
        AdService.Load(PaymentConfirmWindow.PlacementId);
        Open(0, Lot("V", coins: 200, video: true));
        Click(Tile("V"));
        // The video starts without a further tap; a second click while it plays changes nothing.
        Assert.NotNull(AdService.PlayingPlacement);
        Click(Tile("V"));
        AdService.Tick(AdService.VideoSeconds + 1);
        // The time of the grant is stored in the profile, and the eight hours are counted from it.
        Assert.Equal((200, 1, _now), (PlayerData.CoinsLobbyAmount, _completed, PlayerData.LastTimeOfAdsCoins));
        Assert.True(Tile("V").IsDimmed, "the rebuilt tile offers the coins again at once");
        Click(Tile("V"));
        // Calls the handler directly, past the dimmed tile, to show that the block does not rest
        // on the tile's look. No video may start and the coins stay at 200.
        Tile("V").OnClick();
        Assert.Null(AdService.PlayingPlacement);
        Assert.Equal(200, PlayerData.CoinsLobbyAmount);
    }

    /// <summary>
    /// At 7:59 the tile is still blocked and at exactly 8:00 it opens. The 27-hour case guards
    /// against looking at the hours part alone, which would be 3 and would keep the tile blocked.
    /// </summary>
    [Theory]
    [InlineData(7 * 60 + 59, true, true)]
    [InlineData(7 * 60 + 59, false, true)]
    [InlineData(8 * 60, true, false)]
    [InlineData(27 * 60, true, false)]
    public void TheVideoTileStaysDimmedForEightHoursWhetherOrNotAVideoIsLoaded(int minutesSince, bool videoLoaded, bool dimmed)
    {
        if (videoLoaded)
        {
            AdService.Initialize("test", testMode: true);
            AdService.Load(PaymentConfirmWindow.PlacementId);
        }
        // Set before Open, because the tile takes its dimmed state from the profile when the table
        // is built.
        PlayerData.LastTimeOfAdsCoins = _now.AddMinutes(-minutesSince);
        Open(0, Lot("V", coins: 200, video: true));
        Assert.Equal(dimmed, Tile("V").IsDimmed);
    }

    [Fact]
    public void ACashBundleIsGrantedWhenChosen_Once_AndItsTileIsGone()
    {
        var frigate = Ship("Frigate");
        PlayerData.CoinsLobbyAmount = 0;
        Open(0, Lot("D", coins: 5000, crystals: 50, discount: [50f, 20f], officers: [Officer("Old Tobiah")], ships: [frigate]), Lot("P", coins: 100));
        // Counted beforehand, so the check holds whatever ships the profile starts with.
        int shipsBefore = PlayerData.m_Ships.Count;
        Assert.Equal("Free", _store.DayOfferTile!.ActualPriceText!.text);
        // This click grants the lot at once; no confirmation window is pressed in between.
        Click(_store.DayOfferTile);

        Assert.Equal((5000, 50, 1), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount, _completed));
        Assert.True(PlayerData.m_Officers.ContainsKey("Old Tobiah"));
        Assert.Equal(shipsBefore + 1, PlayerData.m_Ships.Count);
        // Only the start of the key is checked, so what follows the ship's name is left open.
        Assert.StartsWith("ship_Frigate", PlayerData.m_Ships.Keys.Last());
        // D was the only bundle, and once bought it is no longer offered, so no lot is left to be
        // the day offer; P is a pack and cannot take its place.
        Assert.Null(_store.DayOfferTile);
        Assert.False(_store.DayOfferText!.SceneObject.ActiveSelf, "the countdown shows without a day offer");
        // Recorded under the special id, because the lot was bought as the day offer.
        Assert.Contains("D_sale", PurchaseLot.PurchasedLots());

        // A pack stays on sale after its purchase.
        Click(Tile("P"));
        // Two purchases of 100 on top of the 5000 from the bundle give 5200.
        Click(Tile("P"));
        Assert.Equal(5200, PlayerData.CoinsLobbyAmount);
    }

    [Fact]
    public void ALotWithAnOfficerAlreadyOwnedStillGrantsTheRest_AndPostsTheGrant()
    {
        var owned = Officer("Old Tobiah");
        PlayerData.m_Officers.Add(owned.Name, owned);
        // The owned officer comes first on purpose: if the grant stopped at him, the second
        // officer would be missing.
        var lot = Lot("O", coins: 300, crystals: 3, officers: [owned, Officer("Bosun Kettle")], ships: [Ship("Schooner")]);
        int ships = PlayerData.m_Ships.Count;
        lot.GiveToPlayer();

        Assert.Equal((300, 3, 1), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount, _completed));
        Assert.True(PlayerData.m_Officers.ContainsKey("Bosun Kettle"), "the officer after the owned one is lost");
        // The same instance must still be there, so the officer already owned is kept rather than
        // replaced.
        Assert.Same(owned, PlayerData.m_Officers["Old Tobiah"]);
        Assert.Equal(ships + 1, PlayerData.m_Ships.Count);
    }

    [Fact]
    public void TheSlidingPanelShowsOneBundleAtATime_AndWrapsBothWays()
    {
        // Index 0 takes Day out of the row, which leaves A, B and C at positions 0, 1 and 2 of the
        // sliding panel.
        Open(0, Lot("Day"), Lot("A"), Lot("B"), Lot("C"));
        var switcher = _store.ElementSwitcher!;
        // The last bundle slides in from the left at the start.
        Assert.Equal(2, switcher.CurrentIndex);
        // A second of frames lets the slide finish; the element on show then rests at position
        // zero.
        Host.RunFor(1.0);
        Assert.Equal(Vector2.Zero, ElementSwitcher.Pos(switcher.currentElement!));
        Assert.Equal("C", switcher.currentElement!.SceneObject.GetComponent<PurchaseLotImage>()!.purchasedLot!.Name);
        UiTestDriver.Click(PathOf(switcher.SceneObject.Transform.Parent!.Find("NextButton")!.SceneObject));
        // Next wraps from the last position, 2, to 0. The two steps back that follow go from 0 to
        // 2 and then to 1, which is B.
        Assert.Equal(0, switcher.CurrentIndex);
        switcher.PrevElementButton();
        switcher.PrevElementButton();
        Assert.Equal(1, switcher.CurrentIndex);
        Host.RunFor(1.0);
        // Checks the tiles themselves and not just the index: exactly one bundle may be both
        // active and at position zero.
        Assert.Equal(new[] { "B" }, Tiles(_store.SpecialParentTransform).Where(t => t.SceneObject.ActiveSelf && ElementSwitcher.Pos(t.Transform) == Vector2.Zero).Select(t => t.purchasedLot!.Name));
    }

    [Fact]
    public void TheCatalogueOffersEveryKindOfTile()
    {
        BaseGO.m_PurchaseLots = _catalogue;
        var kinds = new HashSet<int>();
        // The index can make any bundle the day offer, so each one is asked for both of its
        // templates; a pack has just one.
        foreach (var lot in _catalogue)
        {
            if (!lot.IsSpecial) kinds.Add(PurchasingStore.PackTemplate(lot));
            else
            {
                kinds.Add(PurchasingStore.DayOfferTemplate(lot));
                kinds.Add(PurchasingStore.BundleTemplate(lot));
            }
        }
        // The sorted set must equal 0 up to TemplateCount - 1, so the check fails for a template
        // no lot uses as well as for a number out of range.
        Assert.Equal(Enumerable.Range(0, PurchasingStore.TemplateCount), kinds.Order());
        PlayerData.LastTimeChangingDailyOffer = _now.Date;
        _store.Show();
        var errors = Logs.Messages(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void TheLobbysShopButtonOpensTheShop_AndItsCloseGoesBackToTheStartScreen()
    {
        // A second root with its own manager stands beside the fixture's canvas, so the paths
        // below start with "Lobby/" to reach the right shop.
        var lobby = new SceneObject("Lobby");
        lobby.SetActive(false);
        var manager = lobby.AddComponent<UI_Manager>();
        lobby.AddComponent<LobbyLayout>();
        lobby.SetActive(true);
        Host.Step();
        // Joins the names of all active states, so expecting a single name also proves that the
        // other screens are hidden.
        string Shown() => string.Join(",", manager.allStates.Values.Where(s => s.SceneObject.ActiveSelf).Select(s => s.SceneObject.Name));
        Assert.Equal("StartScreen", Shown());

        UiTestDriver.Click("Lobby/StartScreen/ShopButton");
        Assert.Equal("PurchasingStore", Shown());
        UiTestDriver.Click("Lobby/PurchasingStore/CloseButton");
        Assert.Equal("StartScreen", Shown());
    }

    /// <summary>
    /// Without bundles the part above the gem packs holds no tiles, so the scroll position has to
    /// be right for both arrangements.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGemOffersOpenWithTheGemPacksInView_WithOrWithoutADayOffer(bool dayOffer)
    {
        var gems = Enumerable.Range(0, 3).Select(i => Lot("G" + i, crystals: 10)).ToList();
        BaseGO.m_PurchaseLots = dayOffer ? [Lot("Day", coins: 1, crystals: 1), Lot("B", coins: 2, crystals: 2), .. gems] : gems;
        PlayerData.LastTimeChangingDailyOffer = _now.Date;
        // This call opens the shop by itself, so Open is not used and the day-offer date is set by
        // hand above.
        _store.ShowCrystalOffers();
        Host.Step();
        Assert.Equal(dayOffer, _store.DayOfferTile is not null);
        AssertInView(Tiles(_store.GemsLayout!.Transform));
        Assert.Equal("GemsTab", MarkedTabs());
    }

    [Fact]
    public void EachSectionTabScrollsItsSectionIntoView_AndIsTheOneMarked()
    {
        Open(0, [Lot("Day", coins: 1, crystals: 1), Lot("B", coins: 2, crystals: 2),
            .. Enumerable.Range(0, 3).Select(i => Lot("G" + i, crystals: 10)), .. Enumerable.Range(0, 3).Select(i => Lot("C" + i, coins: 100))]);
        Assert.Equal("BundlesTab", MarkedTabs());
        const string Tabs = "Canvas/" + PurchasingStoreLayout.ScreenName + "/" + PurchasingStoreLayout.TabsName + "/";
        // Bundles come last, so the scroll is also tested going back up from a section further
        // down.
        foreach (var (tab, tiles) in new[]
        {
            ("GemsTab", Tiles(_store.GemsLayout!.Transform)), ("CoinsTab", Tiles(_store.CoinsLayout!.Transform)), ("BundlesTab", [_store.DayOfferTile!]),
        })
        {
            UiTestDriver.Click(Tabs + tab);
            Host.Step();
            Assert.Equal(tab, MarkedTabs());
            AssertInView(tiles);
        }
        // A new show starts at the top again, with its tab marked.
        UiTestDriver.Click(Tabs + "CoinsTab");
        _store.Hide();
        // No lots are passed, so the same table is shown again; the scroll position left by
        // CoinsTab must not survive.
        Open();
        Assert.Equal("BundlesTab", MarkedTabs());
        AssertInView([_store.DayOfferTile!]);
    }

    /// <summary>
    /// A tab counts as marked when the panel on its selection image is enabled. The names are
    /// joined, so two marked tabs would show as two names and fail the comparison.
    /// </summary>
    private string MarkedTabs() => string.Join(",", _store.SectionTabs!.tabs
        .Where(t => t.Transform.Find(TabsController.SelectImageName)!.SceneObject.GetComponent<RoundedPanel>()!.Enabled).Select(t => t.SceneObject.Name));

    /// <summary>Every tile wholly in view; a big tile taller than what is left of the screen, at least its top half.</summary>
    private void AssertInView(IEnumerable<PurchaseLotImage> tiles)
    {
        // The content's parent is the visible window that the long content scrolls behind, so its
        // rectangle is the view.
        var view = UiLayout.Compute(_store.ContentTransform!.SceneObject.Transform.Parent!.SceneObject)!.Screen;
        foreach (var tile in tiles)
        {
            var r = UiLayout.Compute(tile.SceneObject)!.Screen;
            // With y growing upward, r.Y is the lower edge and YMax the upper. The day offer is
            // measured from its centre instead, and one pixel of slack on each side absorbs
            // rounding.
            float bottom = ReferenceEquals(tile, _store.DayOfferTile) ? r.Center.Y : r.Y;
            Assert.True(bottom >= view.Y - 1 && r.YMax <= view.YMax + 1, $"the tile of {tile.purchasedLot?.Name} at {r} is out of the view {view}");
        }
    }
}
