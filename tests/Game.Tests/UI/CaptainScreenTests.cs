/*
 * Checks how skill steps and perks are priced, shown and bought on the captain screen. The
 * constructor builds the screen and the perk window, sets the skills to zero and counts profile
 * saves. Most tests then fill the wallet through Open, click a row or a tile, and confirm in the
 * window that appears. They compare the wallet, the captain, the tiles and the recorded events
 * before and after. The step calculation is also tested on its own, with small price tables and no
 * clicks.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The captain screen in a lobby interface of its own, driven by clicks; purchases go through the real window.</summary>
public sealed class CaptainScreenTests : LobbyScreenFixture
{
    private const string Screen = "Canvas/" + CharacterInfoWindow.ScreenName;
    /// <summary>
    /// Carries the screen out of the delegate given to the base constructor, which cannot use the
    /// instance being built. The constructor body copies it to _screen at once, and the next test
    /// overwrites it.
    /// </summary>
    private static CharacterInfoWindow? s_screen;
    private readonly CharacterInfoWindow _screen;
    private int _saves;

    // Perks are bought through the perk window of the lobby, skill steps through the plain purchase window.
    private const string PerkWindow = "Canvas/" + CrewWindowsLayout.PerkWindowName;

    public CaptainScreenTests() : base((root, manager) =>
    {
        s_screen = CaptainScreenLayout.Build(root, manager);
        CrewWindowsLayout.Perk(root);
    }, "preFPS")
    {
        _screen = s_screen!;
        // Zero skills give the purchase tests a known start: the first shooting step runs from 0
        // to 100.
        PlayerData.m_Captain!.SetSkills(default);
        UI_State.ProfileSaved += CountSave;
    }

    public override void Dispose()
    {
        // ProfileSaved belongs to the type, not to this fixture, so a handler left behind would
        // keep counting for finished tests.
        UI_State.ProfileSaved -= CountSave;
        base.Dispose();
    }

    private void CountSave() => _saves++;

    private static Captain Captain => PlayerData.m_Captain!;

    /// <summary>
    /// Lists the visible skill rows in this fixed order, and gives an empty string when all four
    /// are hidden.
    /// </summary>
    private string ShownRows => string.Join(",", new[] { "Shooting", "Leadership", "Navigation", "Boarding" }.Where(r => Shown($"{Screen}/SkillsPanel/{r}")));

    private void Open(int coins, int gems) => Open(CaptainScreenLayout.OpenButtonName, coins, gems);

    private static Dictionary<string, PriceInfo> Table(params (int at, int coins, int gems)[] rows) =>
        rows.ToDictionary(r => r.at.ToString(), r => new PriceInfo(r.coins, r.gems, 0));

    /// <summary>
    /// Each hundred costs 30 coins and 1 gem more than the one before: 100 costs 30 and 1, 300
    /// costs 90 and 3, 1000 costs 300 and 10.
    /// </summary>
    private static readonly Dictionary<string, PriceInfo> Hundreds =
        Table(Enumerable.Range(1, 10).Select(i => (i * 100, i == 3 ? 90 : 30 * i, i == 3 ? 3 : i)).ToArray());

    [Theory]
    [InlineData(250, 300, 50, 45, 2)]
    [InlineData(200, 300, 100, 90, 3)]
    [InlineData(40, 100, 60, 18, 1)]
    [InlineData(0, 100, 100, 30, 1)]
    [InlineData(999, 1000, 1, 3, 1)]
    public void AStepEndsAtTheNextThreshold_AndAPartStepCostsItsShareRoundedUp(int value, int next, int points, int coins, int gems)
    {
        // From 250 to 300 is half of a 100-point step, so 90 coins become 45 and 3 gems become
        // 1.5, rounded up to 2. A value of 200 already stands on its threshold and pays the whole
        // step to 300. One point from 999 costs 3 coins, and a tenth of a gem still costs 1.
        Assert.Equal(new CaptainSkillStep(next, points, coins, gems), CaptainSkillStep.From(Hundreds, value, "test"));
    }

    [Theory]
    [InlineData("top", "100,200,1000", 1000)]
    [InlineData("not a number", "100,x,1000", 50)]
    [InlineData("falling", "500,200,1000", 50)]
    [InlineData("short of 1000", "100,200,900", 50)]
    [InlineData("empty", "", 50)]
    public void NoStepIsPricedAtTheTopOrFromABrokenTable(string why, string thresholds, int value)
    {
        // A list of zero length has its own branch because Split would still return one entry, and
        // the table would then have a row.
        var table = thresholds.Length == 0 ? new Dictionary<string, PriceInfo>() : thresholds.Split(',').ToDictionary(t => t, _ => new PriceInfo(10, 1, 0));
        Assert.True(CaptainSkillStep.From(table, value, "test") is null, why);
        // Reaching the top is a normal end and needs no error. With a value of 50 the null comes
        // from the table, and the log must name the table by the text passed in.
        if (value < CaptainSkillStep.MaxSkill) Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("\"test\""));
    }

    [Fact]
    public void ASkillStepIsPaidOnce_RaisesTheSkillToTheThreshold_AndTheNextStepIsOfferedAtOnce()
    {
        var first = PriceList.captainShootingPrices!["100"];
        // The 10 coins on top of the price must survive the purchase, and they are too few for the
        // next step, which keeps its buy button disabled.
        Open(first.coinsPrice + 10, 0);
        Assert.Equal("0", _screen.shootingValueText!.text);
        UiTestDriver.Click($"{Screen}/SkillsPanel/Shooting/UpgradeButton");
        Assert.True(Shown(Window), "the step window opens");
        // The other rows are hidden while the step window is open and come back when it is
        // cancelled.
        Assert.Equal("Shooting", ShownRows);
        Assert.Equal((first.coinsPrice, 100), (Payment.coinsPrice, int.Parse(Payment.countText!.text)));
        Assert.Equal("Raise the captain's shooting from 0 to 100.", Payment.itemDescriptionText!.text);
        // Opening the screen may have saved already, so only the saves after this point are
        // counted, and the purchase must cause exactly one.
        int saves = _saves;
        UiTestDriver.Click($"{Window}/Panel/BuyButton");

        Assert.Equal((10, 100), (PlayerData.CoinsLobbyAmount, Captain.skills.skill_shooting));
        Assert.Equal("100", _screen.shootingValueText.text);
        Assert.Equal(1, _saves - saves);
        var bought = Assert.Single(Events(MetricKeys.p_skill));
        Assert.Contains("\"skillName\":\"Shooting skill\"", bought);
        Assert.Contains("\"level\":100", bought);
        Assert.True(Shown(Window), "the next step is offered at once");
        // The skill stands exactly at 100, so the step to 250 is offered at its full table price,
        // not at a share.
        Assert.Equal(PriceList.captainShootingPrices["250"].coinsPrice, Payment.coinsPrice);
        Assert.False(Payment.buyButton!.IsInteractable(), "10 coins do not pay the next step");

        UiTestDriver.Click($"{Window}/Panel/CancelButton");
        Assert.Equal("Shooting,Leadership,Navigation,Boarding", ShownRows);
        // Cancelling refuses only the step on offer; the one already paid for stays, and no second
        // event is recorded.
        Assert.Equal((10, 100), (PlayerData.CoinsLobbyAmount, Captain.skills.skill_shooting));
        Assert.Single(Events(MetricKeys.p_skill));
    }

    [Fact]
    public void TheGarageLeadershipStepRunsItsActionAfterEachStep_AndShowsNoRow()
    {
        PlayerData.CoinsLobbyAmount = 100000;
        int closed = 0;
        // Leadership is the third value, and 950 leaves a single part step of 50 points before the
        // top.
        Captain.SetSkills(new SkillInfo(0, 0, 950, 0));
        _screen.UpgradeLeadershipFromGarage(() => closed++);
        // The same purchase started from the screen leaves its own row visible; started from the
        // garage it leaves none.
        Assert.Equal("", ShownRows);
        Assert.Equal(50, int.Parse(Payment.countText!.text));
        UiTestDriver.Click($"{Window}/Panel/BuyButton");
        // The action has run once for the one step bought, although no further step follows it.
        Assert.Equal((1000, 1), (Captain.skills.skill_lead, closed));
        Assert.False(Shown(Window), "nothing is offered beyond 1000");
        Open(100000, 0);
        UiTestDriver.Click($"{Screen}/SkillsPanel/Leadership/UpgradeButton");
        Assert.False(Shown(Window), "a skill at 1000 opens no window");
    }

    [Fact]
    public void APerkIsBoughtOnce_AndThenListedAsTheCaptainsWithNothingMoreToBuy()
    {
        var bombing = BaseGO.m_Perks["5_Bombing"];
        int price = PriceList.CoinsPrice(bombing);
        // The wallet holds the exact price, so it must be empty after the purchase, and a second
        // charge could not be paid.
        Open(price, 0);
        var names = _screen.Tiles.Select(t => t.currentPerk!.Name).ToList();
        // The captain's own perks come first and those of the store follow in the store's order.
        // Tile objects are numbered in the same order, which is why an index in this list gives
        // the name to click.
        Assert.Equal(new[] { "preFPS" }.Concat(StoreManager.perksInStore), names);
        Assert.False(Shown($"{Screen}/PerksPanel/PerkDetails/BuyButton"), "the captain's own perk is not for sale");
        UiTestDriver.Click($"{Screen}/PerksPanel/Perks/Perk{names.IndexOf("5_Bombing")}");
        Assert.Equal("Price: " + price, _screen.perkCoinsPrice!.text);
        UiTestDriver.Click($"{Screen}/PerksPanel/PerkDetails/BuyButton");
        Assert.True(Shown(PerkWindow), "the captain screen sells its perks through the perk window");
        UiTestDriver.Click($"{PerkWindow}/Panel/BuyButton");

        Assert.Equal(0, PlayerData.CoinsLobbyAmount);
        Assert.Single(Captain.captainPerks, p => p.Name == "5_Bombing");
        Assert.Single(Captain.purchasedPerks, n => n == "5_Bombing");
        var bought = Assert.Single(Events(MetricKeys.p_perk));
        Assert.Contains($"\"perkName\":\"{bombing.UI_name}\"", bought);
        var after = _screen.Tiles.Select(t => t.currentPerk!.Name).ToList();
        Assert.Equal(names.Count, after.Count);
        // The bought perk moves from the store's part to the place behind the captain's first one.
        // The number of tiles stays the same because it is no longer listed among the goods.
        Assert.Equal(new[] { "preFPS", "5_Bombing" }, after.Take(2));

        UiTestDriver.Click($"{Screen}/PerksPanel/Perks/Perk1");
        Assert.False(Shown($"{Screen}/PerksPanel/PerkDetails/BuyButton"), "a bought perk is not sold twice");
        // Calls the handler directly, since the hidden button cannot be clicked: the handler
        // itself has to refuse a perk that is owned.
        _screen.BuyButtonClick();
        Assert.False(Shown(PerkWindow));
        Assert.Single(Captain.captainPerks, p => p.Name == "5_Bombing");
    }

    [Fact]
    public void AnUpgradeReplacesThePerkByItsNextLevel_AndTheOldLevelIsNeverOfferedAgain()
    {
        var next = new Perk { Name = "Volley_2", UI_name = "perk_AdditionalBullets", level = 2 };
        var first = new Perk { Name = "Volley_1", UI_name = "perk_AdditionalBullets", level = 1, childPerkList = { next } };
        // The next level is found through childPerkList and priced by its name, so it needs its
        // own entry in the catalog.
        PriceList.priceCatalog!["Volley_2"] = new PriceInfo(300, 0, 0);
        Captain.captainPerks.Add(first);
        Captain.purchasedPerks.Add(first.Name);
        // The owned level also stands in the store's list, so the last check shows that this entry
        // does not bring it back as a second tile.
        StoreManager.perksInStore.Add(first.Name);
        Open(300, 0);
        var tile = _screen.Tiles.Single(t => t.currentPerk == first);
        Assert.True(tile.upgradeImage!.ActiveSelf, "the wallet pays the next level");
        UiTestDriver.Click($"{Screen}/PerksPanel/Perks/{tile.SceneObject.Name}");
        // For an owned perk with a next level the price shown is that of the next level, and the
        // upgrade button takes the place of the buy button.
        Assert.Equal((false, true, "Price: 300"), (Shown($"{Screen}/PerksPanel/PerkDetails/BuyButton"), Shown($"{Screen}/PerksPanel/PerkDetails/UpgradeButton"), _screen.perkCoinsPrice!.text));
        UiTestDriver.Click($"{Screen}/PerksPanel/PerkDetails/UpgradeButton");
        Assert.True(Shown(PerkWindow), "the next level is bought through the perk window");
        UiTestDriver.Click($"{PerkWindow}/Panel/BuyButton");
        Assert.False(Shown(PerkWindow));

        Assert.Equal(0, PlayerData.CoinsLobbyAmount);
        Assert.Single(Captain.captainPerks, p => ReferenceEquals(p, next));
        Assert.DoesNotContain(first, Captain.captainPerks);
        // The captain's perk list swaps the old level for the new one, while the purchase record
        // keeps both names. That record still tells that the first level was bought.
        Assert.Equal(new[] { "Volley_1", "Volley_2" }, Captain.purchasedPerks.Where(n => n.StartsWith("Volley")));
        Assert.Contains("\"level\":2", Assert.Single(Events(MetricKeys.p_perk)));
        Assert.Single(_screen.Tiles, t => t.currentPerk!.UI_name == "perk_AdditionalBullets" && t.currentPerk.Name.StartsWith("Volley"));
    }

    [Theory]
    [InlineData(100, 0, 600, 0, false)]
    [InlineData(100, 5, 600, 5, false)]
    [InlineData(100, 4, 600, 5, true)]
    public void APerkOnSaleLooksLockedOnlyWhenNeitherCurrencyPays(int coins, int gems, int priceCoins, int priceGems, bool locked)
    {
        PriceList.priceCatalog!["1-FirstPersonShooting"] = new PriceInfo(priceCoins, priceGems, 0);
        Open(coins, gems);
        var tile = _screen.Tiles.Single(t => t.currentPerk!.Name == "1-FirstPersonShooting");
        // With 100 coins against 600 the gems decide: 0 of 0 and 5 of 5 are enough, 4 of 5 are
        // not.
        Assert.Equal(locked, tile.IsLocked);
    }
}
