/*
 * Checks what the officer shop lists, whom it lets the player buy and in which currency, and that
 * a hired officer disappears from the list. The constructor builds the shop inside the base
 * fixture's set-up; each test then opens it with a chosen balance, picks a tile by the officer's
 * name and buys through the payment window. Results are read from the balances, the profile, the
 * recorded events and the tiles.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Ships;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The officer shop in a lobby interface of its own, driven by clicks; the purchase goes through the real window.</summary>
public sealed class OfficerShopTests : LobbyScreenFixture
{
    private const string Shop = "Canvas/" + OfficerShopLayout.ScreenName;
    private const string Panel = Window + "/Panel";
    /// <summary>
    /// Carries the shop out of the lambda given to the base constructor, which cannot use the
    /// instance. xUnit runs the tests of one class one after another, so the constructor reads back
    /// its own shop.
    /// </summary>
    private static UI_Menu_OfficerShop? s_shop;

    public OfficerShopTests() : base((root, manager) =>
    {
        s_shop = OfficerShopLayout.Build(root, manager);
        // An officer the profile holds before the screens connect is never on sale.
        PlayerData.m_Officers["Rezi Cannonball"] = BaseGO.m_Officers["Rezi Cannonball"];
    })
    {
        _shop = s_shop!;
    }

    private readonly UI_Menu_OfficerShop _shop;

    /// <summary>
    /// Built from the tiles at each read, so it follows a purchase. The index of a name is also the
    /// number in the tile's object name, which Select relies on.
    /// </summary>
    private string[] Listed => _shop.Tiles.Select(t => t.currentOfficer!.Name).ToArray();

    private void Open(int coins, int gems) => Open(OfficerShopLayout.OpenButtonName, coins, gems);

    private void Select(string officer)
    {
        // IndexOf gives -1 for an officer who is not listed; the assertion stops there instead of
        // clicking a path that cannot exist.
        int i = Array.IndexOf(Listed, officer);
        Assert.True(i >= 0, $"{officer} is not on sale");
        UiTestDriver.Click($"{Shop}/GridPanel/Grid/Tile{i}");
    }

    private void Buy()
    {
        UiTestDriver.Click($"{Shop}/OfficerPanel/BuyButton");
        Host.Step();
        // The payment window does not open for an officer who is already owned, so the confirming
        // click is made only when it is shown.
        if (Shown(Window)) UiTestDriver.Click($"{Panel}/BuyButton");
        Host.Step();
    }

    [Fact]
    public void AnOfficerIsHiredOnceWithTheExactBalance_JoinsTheProfile_AndLeavesTheShop()
    {
        // Exactly the price of Bosun Kettle, so the purchase must succeed with nothing to spare
        // and leave 0.
        Open(500, 0);
        Assert.Equal(new[] { "Bosun Kettle", "Ines Gunwale", "Old Tobiah" }, Listed);
        Assert.True(_shop.Tiles[0].IsSelected, "the first tile is selected on opening");
        Select("Bosun Kettle");
        var bosun = BaseGO.m_Officers["Bosun Kettle"];
        Assert.Equal(("Bosun Kettle", "500"), (_shop.officerNameLargeText!.text, _shop.officerCoinsPriceText!.text));
        Assert.Equal(bosun.skills.skill_shooting.ToString(), _shop.shootingSkill!.text);
        Assert.Equal(bosun.GetPerksFromAllLevels().Count, _shop.perksPanel!.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(bosun.maxHP, _shop.hpSlider!.value);
        Buy();

        Assert.Equal(0, PlayerData.CoinsLobbyAmount);
        // The profile takes the very object from BaseGO, not a copy.
        Assert.Same(bosun, PlayerData.m_Officers["Bosun Kettle"]);
        var hired = Assert.Single(Events("p_officer"));
        Assert.Contains("\"officerName\":\"Bosun Kettle\"", hired);
        Assert.Contains("\"level\":0", hired);
        Assert.Contains("payment_method_coins", hired);
        Assert.Equal(new[] { "Ines Gunwale", "Old Tobiah" }, Listed);
        Assert.DoesNotContain(_shop.Tiles, t => t.IsSelected);
        // The selection does not pass on to the tile that moves up, so a second press cannot hire
        // the next officer by accident.
        Assert.False(_shop.buyButton!.IsInteractable(), "buying again needs a new selection");

        // Back to the lobby and in again: the hired officer is not offered.
        UiTestDriver.Click($"{Shop}/CloseButton");
        Open(5000, 0);
        Assert.Equal(new[] { "Ines Gunwale", "Old Tobiah" }, Listed);
    }

    [Fact]
    public void AnOfficerThatReachedTheProfileWhileListedIsNotSoldAgain()
    {
        Open(5000, 50);
        Select("Ines Gunwale");
        // A clone is a different object from the one on sale, so the Same check below would notice
        // if the sale had replaced it.
        var other = (Officer)BaseGO.m_Officers["Ines Gunwale"].CloneAtFullHealth();
        PlayerData.m_Officers["Ines Gunwale"] = other;
        Buy();
        // The balance covered the price, so it is ownership and not lack of money that stops the
        // sale.
        Assert.Equal((5000, 50), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.Same(other, PlayerData.m_Officers["Ines Gunwale"]);
        Assert.False(Shown(Window), "no purchase window for an owned officer");
        Assert.Empty(Events("p_officer"));
        Assert.DoesNotContain("Ines Gunwale", Listed);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("\"Ines Gunwale\""));
    }

    [Fact]
    public void AnOfficerThePlayerCannotPayForCostsNothing_AndOnePayableInGemsIsBoughtWithThem()
    {
        Open(100, 10);
        // Ines is affordable in gems only and shows at full alpha; Old Tobiah is dimmed.
        Assert.Equal(new[] { true, true, false }, _shop.Tiles.Select(t => t.ShownAsAffordable));
        Select("Old Tobiah");
        Buy();
        Assert.False(Payment.buyButton!.IsInteractable());
        Assert.Equal((100, 10), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.False(PlayerData.m_Officers.ContainsKey("Old Tobiah"));

        // The attempt above left the payment window open with its button disabled, so it is closed
        // before another officer is picked.
        Payment.CancelButton();
        Select("Ines Gunwale");
        // Buy is not used here, because the gem price has to be chosen between opening the window
        // and confirming. The 10 gems are spent to 0 and the 100 coins stay.
        UiTestDriver.Click($"{Shop}/OfficerPanel/BuyButton");
        UiTestDriver.Click($"{Panel}/Prices/DiamondsPrice");
        UiTestDriver.Click($"{Panel}/BuyButton");
        Assert.Equal((100, 0), (PlayerData.CoinsLobbyAmount, PlayerData.DiamondsLobbyAmount));
        Assert.True(PlayerData.m_Officers.ContainsKey("Ines Gunwale"));
        Assert.Contains("payment_method_gem", Events("p_officer").Single());
    }

    [Fact]
    public void WithNothingOnSaleTheInfoPanelStaysEmpty()
    {
        // Every officer the store sells is put into the profile before the shop opens, so no tile
        // is left to select and the panel keeps its placeholders.
        foreach (var name in StoreManager.officersInStore) PlayerData.m_Officers[name] = BaseGO.m_Officers[name];
        Open(5000, 50);
        Assert.Empty(_shop.Tiles);
        Assert.Equal(("", "-"), (_shop.officerNameLargeText!.text, _shop.shootingSkill!.text));
        Assert.False(_shop.buyButton!.IsInteractable());
    }
}
