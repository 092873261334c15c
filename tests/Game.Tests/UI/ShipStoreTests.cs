/*
 * Drives the ship store from opening the screen to the paid ship in the fleet, and tests a few
 * tile and damage rules directly. The constructor builds a fresh profile and an interface holding
 * the store and the payment window. Open, Select and Buy then click through it in that order, with
 * Host.Step letting the interface catch up. Results are read back from PlayerData, from the
 * store's fields and, through Events, from the analytics log. Balances and fleet are static, so a
 * test sets its balances before the screen opens.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The ship store in a lobby interface of its own, driven by clicks; the purchase goes through the real window.</summary>
public sealed class ShipStoreTests : GameFixture
{
    private const string Store = "Canvas/" + ShipStoreLayout.ScreenName;
    private const string Window = "Canvas/PaymentConfirmWindow/Panel";
    private readonly UI_Manager _manager;
    private readonly UI_Menu_Ship_Store _store;

    /// <summary>
    /// The order counts: the language is fixed before LocalizationManager.SetUp, so that texts such
    /// as "Price: " compare equal on any machine, and BaseGO exists before PlayerData, which takes
    /// its captain and ship from BaseGO's tables.
    /// </summary>
    public ShipStoreTests()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, "en_US");
        _ = new EventManager();
        _ = new BaseGO();
        PriceList.Initialize();
        _ = new PlayerData(BaseGO.m_Captains["Captain Marlow"], null, 0, 0, null, BaseGO.m_Ships["Brig_player"]);
        LocalizationManager.SetUp();
        var root = new SceneObject("Canvas");
        UiKit.MakeCanvas(root);
        // The canvas stays off while the manager, the start screen, the store and the window are
        // attached, so that none of them starts in a half-built tree.
        root.SetActive(false);
        _manager = root.AddComponent<UI_Manager>();
        UiKit.Fill("StartScreen", root).AddComponent<UI_State>();
        _store = ShipStoreLayout.Build(root, _manager);
        PaymentConfirmLayout.Build(root);
        root.SetActive(true);
        Host.Step();
    }

    /// <summary>
    /// The override belongs to the whole process, so it is removed here (null deletes the variable)
    /// lest later tests inherit the language. The price list is reset for the same reason, as a
    /// test may add entries to it.
    /// </summary>
    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        PriceList.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The balances are written before the click, so the screen opens with them already in force.
    /// </summary>
    private void Open(int coins, int gems)
    {
        PlayerData.CoinsLobbyAmount = coins;
        PlayerData.DiamondsLobbyAmount = gems;
        UiTestDriver.Click("Canvas/StartScreen/" + ShipStoreLayout.OpenButtonName);
        Host.Step();
    }

    /// <summary>
    /// Relies on the position in Tiles being the number in the tile's object name: the second entry
    /// is clicked as "Tile1". FindIndex gives -1 for a template not on offer, which fails here with
    /// its name rather than as a click on a missing path.
    /// </summary>
    private void Select(string template)
    {
        int i = _store.Tiles.ToList().FindIndex(t => t.ShipData!.ShipPrefabName == template);
        Assert.True(i >= 0, $"no tile of {template}");
        UiTestDriver.Click($"{Store}/GridPanel/Grid/Tile{i}");
    }

    /// <summary>
    /// Two clicks are needed: the first, on the ship panel, asks for the payment window, and the
    /// second confirms inside it. The step between them lets the window open. A refused purchase
    /// goes through the same clicks, so callers check the outcome themselves.
    /// </summary>
    private void Buy()
    {
        UiTestDriver.Click($"{Store}/ShipPanel/BuyButton");
        Host.Step();
        UiTestDriver.Click($"{Window}/BuyButton");
        Host.Step();
    }

    /// <summary>
    /// Picks log lines by plain text search, so the quoted fragments must match the written form
    /// exactly, without spaces around the colon. A log that was never created counts as no events.
    /// </summary>
    private string[] Events(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\"")).ToArray() : [];

    [Fact]
    public void TheExactBalanceBuysAShip_LeavingZero_AndTheSameTypeCanBeBoughtAgainUnderItsOwnId()
    {
        int price = PriceList.priceCatalog!["Schooner"].coinsPrice;
        // The balance equals the price, the edge at which a strict "more than" comparison would
        // refuse the sale.
        Open(price, 0);
        // The order matters as well as the names: the Schooner stands second, and the checks on
        // m_ShipsInStore[1] below depend on it.
        Assert.Equal(new[] { "Brig_player", "Schooner", "Frigate", "Galleon" }, _store.Tiles.Select(t => t.ShipData!.ShipPrefabName));
        Select("Schooner");
        Assert.Equal("Price: " + price, _store.SelectedShipCoinsPrice!.text);
        Assert.Equal("Schooner", _store.SelectedShipName!.text);
        // Taken before the purchase, because the tile is given a new id afterwards and the old one
        // could no longer be read from it.
        var onSale = _store.m_CurrentShip!.ShipData!.ShipId;
        Buy();

        Assert.Equal(0, PlayerData.CoinsLobbyAmount);
        Assert.Equal(2, PlayerData.m_Ships.Count);
        var bought = PlayerData.m_Ships.Values.Single(s => s.ShipPrefabName == "Schooner");
        // The bought ship keeps the id it had on display, and starts without a captain and with
        // its sails at level 0.
        Assert.Equal((onSale, "", 0), (bought.ShipId, bought.ShipCaptain, bought.SailLevel));
        Assert.NotEqual(onSale, _store.m_ShipsInStore[1].ShipId);
        Assert.StartsWith("Schooner", _store.m_ShipsInStore[1].ShipId);
        Assert.Single(Events("p_ship"));
        Assert.Contains("ship_Schooner", Events("p_ship")[0]);
        Assert.Contains("payment_method_coins", Events("p_ship")[0]);
        // The pattern also holds when no such object is found, so an absent window counts as
        // closed.
        Assert.False(SceneObject.Find("Canvas/PaymentConfirmWindow") is { ActiveSelf: true }, "the window closes");

        // Bought again in the same visit: a second ship with its own id and its own cannon records.
        PlayerData.CoinsLobbyAmount = price;
        Select("Schooner");
        Buy();
        var schooners = PlayerData.m_Ships.Values.Where(s => s.ShipPrefabName == "Schooner").ToList();
        Assert.Equal(2, schooners.Count);
        Assert.NotEqual(schooners[0].ShipId, schooners[1].ShipId);
        // Only the first ship's cannon is raised; if both ships shared one cannon record, the
        // second would show the new level too.
        schooners[0].RiseCannonLevel(schooners[0].Cannons[0].SideName);
        Assert.Equal(0, schooners[1].Cannons[0].CannonLevel);
    }

    [Fact]
    public void APriceThePlayerCannotPayShowsBeforeTheClick_AndBuyingItChangesNothing()
    {
        int price = PriceList.priceCatalog!["Schooner"].coinsPrice;
        // One coin short and no gems, the nearest balance that must still be refused.
        Open(price - 1, 0);
        var galleon = _store.Tiles.Single(t => t.ShipData!.ShipPrefabName == "Galleon");
        Assert.False(galleon.ShownAsAffordable, "a ship payable in neither currency is dimmed");
        Select("Schooner");
        Assert.Equal(_store.noMoneyPriceColor, _store.SelectedShipCoinsPrice!.color);
        // Copied into a list, since the live key collection would follow any change and compare
        // equal to itself.
        var before = PlayerData.m_Ships.Keys.ToList();
        Buy();
        Assert.False(_manager.GetModal<PaymentConfirmWindow>().buyButton!.IsInteractable());
        Assert.Equal(price - 1, PlayerData.CoinsLobbyAmount);
        Assert.Equal(before, PlayerData.m_Ships.Keys);
        Assert.Empty(Events("p_ship"));

        // A ship priced in gems too is bought with them when the coins fall short.
        PlayerData.DiamondsLobbyAmount = 20;
        // The refused purchase left its window open, so it is closed before another ship is
        // chosen.
        _manager.GetModal<PaymentConfirmWindow>().CancelButton();
        Select("Frigate");
        UiTestDriver.Click($"{Store}/ShipPanel/BuyButton");
        Host.Step();
        // Choosing the gem price switches the payment to gems. The 20 gems must end at 0 while the
        // coins stay at price - 1, so the sale may not draw on both currencies.
        UiTestDriver.Click($"{Window}/Prices/DiamondsPrice");
        UiTestDriver.Click($"{Window}/BuyButton");
        Assert.Equal((price - 1, 0), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.Single(PlayerData.m_Ships.Values, s => s.ShipPrefabName == "Frigate");
        // Single also shows that the refused Schooner left no event behind.
        Assert.Contains("payment_method_gem", Events("p_ship").Single());
    }

    [Fact]
    public void AnIdTheFleetAlreadyHoldsIsDrawnAgain_NeverReplacingTheShipThatHasIt()
    {
        int price = PriceList.priceCatalog!["Schooner"].coinsPrice;
        Open(price, 0);
        Select("Schooner");
        // A Galleon is placed in the fleet under the very id the Schooner tile shows, forcing a
        // clash at the moment of purchase.
        var taken = _store.m_CurrentShip!.ShipData!.ShipId;
        var owned = new ShipData { ShipId = taken, ShipTemplateName = "Galleon" };
        PlayerData.m_Ships[taken] = owned;
        Buy();
        // Compared by reference: an equal copy in its place would not do.
        Assert.Same(owned, PlayerData.m_Ships[taken]);
        var bought = PlayerData.m_Ships.Values.Single(s => s.ShipPrefabName == "Schooner");
        Assert.NotEqual(taken, bought.ShipId);
        Assert.False(PlayerData.m_Ships.ContainsKey(_store.m_ShipsInStore[1].ShipId), "the tile's next id is free too");
    }

    [Fact]
    public void TheHarbourShowsTheShipThePlayerSailsOn()
    {
        var so = new SceneObject("HarbourShip");
        var harbour = so.AddComponent<HarbourShip>();
        // The picture and the name are wired before the step, in which the component fills them
        // from the main ship.
        harbour.picture = new SceneObject("Picture").AddComponent<Image>();
        harbour.shipName = new SceneObject("Name").AddComponent<Text>();
        Host.Step();
        var main = PlayerData.m_Ships[PlayerData.MainShip];
        Assert.Equal((main.Icon, true, main.VisibleName), (harbour.picture.Sprite, harbour.picture.Enabled, harbour.shipName.text));
        // Without this, an empty icon on both sides would satisfy the comparison above.
        Assert.NotEqual("", main.Icon);
    }

    [Fact]
    public void AShipWithoutAPriceCannotBeBought()
    {
        // Both balances are above zero, so a wrong charge would show up in the final check.
        Open(100, 100);
        Select("Brig_player");
        var before = PlayerData.m_Ships.Keys.ToList();
        // The starting ship is in the fleet already: no price and no Buy, but words saying so.
        Assert.False(_store.BuyButton!.IsInteractable());
        Assert.Equal("uiShipInFleet".LocalizedUI(), _store.SelectedShipCoinsPrice!.text);
        UiTestDriver.Click($"{Store}/ShipPanel/BuyButton");
        Host.Step();
        Assert.False(_manager.GetModal<PaymentConfirmWindow>().SceneObject.ActiveInHierarchy);
        Assert.Equal((100, 100), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.Equal(before, PlayerData.m_Ships.Keys);
    }

    /// <summary>
    /// With 50 coins against 100, 3 gems fall short of 5 and the tile is dimmed, but they cover a
    /// price of 2. A balance of exactly 100 is enough, and a price of zero is payable with nothing.
    /// </summary>
    [Theory]
    [InlineData(50, 3, 100, 5, true)]
    [InlineData(50, 3, 100, 2, false)]
    [InlineData(100, 0, 100, 5, false)]
    [InlineData(0, 0, 0, 0, false)]
    public void ATileIsDimmedOnlyWhenNeitherCurrencySuffices(int coins, int gems, int priceCoins, int priceGems, bool dimmed)
    {
        // The entry must exist before SetShipInfo, since the tile's ship names "TestShip" as its
        // template.
        PriceList.priceCatalog!["TestShip"] = new PriceInfo(priceCoins, priceGems, 0);
        PlayerData.CoinsLobbyAmount = coins;
        PlayerData.DiamondsLobbyAmount = gems;
        var tile = EngineObject.Instantiate(_store.GridElementTemplate!).GetComponent<UI_Ship_Store_Grid_Element>()!;
        tile.SetShipInfo(new ShipData { ShipTemplateName = "TestShip", ShipTextName = "ship_Brig" });
        Assert.Equal(!dimmed, tile.ShownAsAffordable);
    }

    /// <summary>
    /// First row: 3 sides of 4 cannons at 6 damage make 72, over a cooldown of 2 that is 36, and
    /// spread over 3 sides 12. Second row: 4 x 2 x 10 / 1.5 / 4 is about 13.3, expected as 13. The
    /// last two rows would otherwise divide by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 6, 2f, 12)]
    [InlineData(4, 2, 10, 1.5f, 13)]
    [InlineData(0, 0, 6, 2f, 0)]
    [InlineData(2, 4, 6, 0f, 0)]
    public void DamagePerSecondSpreadsTheCannonsOverTheSides_AndIsZeroWithoutSidesOrCooldown(int sides, int perSide, int damage, float cooldown, int expected)
    {
        var ship = new ShipData { ShipBaseDamage = damage, CooldownTime = cooldown };
        for (int i = 0; i < sides; i++) ship.Cannons.Add(new Cannon { SideName = (ShipSideName)i, CannonsAmount = perSide });
        Assert.Equal(expected, UI_Menu_Ship_Store.DamagePerSecond(ship));
    }

    [Fact]
    public void SevenOfferedShipsMakeTwoRows_AndANameWithoutATemplateIsLeftOut()
    {
        // The offer is replaced before the screen opens, so that the tiles are laid out from these
        // names. Eight go in and "Nowhere" drops out with an error in the log, leaving seven.
        StoreManager.shipsInStore.Clear();
        StoreManager.shipsInStore.AddRange(new[] { "Schooner", "Frigate", "Galleon", "Schooner", "Nowhere", "Frigate", "Galleon", "Brig_player" });
        Open(0, 0);
        Assert.Equal(7, _store.Tiles.Count);
        Assert.Equal(560f, _store.ShipsStoreGridGroup!.sizeDelta.Y);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("\"Nowhere\""));
        // Three templates are offered twice, so ids taken from the template name alone would
        // collide here.
        Assert.Equal(7, _store.m_ShipsInStore.Select(s => s.ShipId).Distinct().Count());
    }
}
