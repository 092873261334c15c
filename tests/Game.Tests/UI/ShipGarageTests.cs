/*
 * Runs the garage screen against a profile prepared in code: ships and coins are set first, then
 * the garage is opened, a ship is brought to the centre of the carousel and buttons are pressed by
 * canvas path. The current ship, m_CurrentShipData, is the one whose figures are shown and which
 * upgrades, Use and Sell act on. Upgrades and sales go through a modal window, and
 * m_IsActiveWindow tells whether the garage itself takes taps. Results are checked in the profile,
 * the labels and the posted events.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The ship garage driven by clicks: its figures, upgrades through the purchase window, Use and Sell.</summary>
public sealed class ShipGarageTests : GarageFixture
{
    private const string Upgrades = Garage + "/UpgradePanel";

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case begins with its own Start.
    /// </summary>
    public ShipGarageTests() => Start();

    [Fact]
    public void TheCentredShipShowsItsFiguresRaisedByItsCaptain_AndUseMakesItTheMainShip()
    {
        var ship = AddShip("Schooner");
        // Left is at level 1, right stays at level 0, and front and back are absent. This one ship
        // therefore covers an upgraded row, a default row and two hidden rows.
        ship.Cannons = [new Cannon { SideName = ShipSideName.LeftSide, CannonsAmount = 10, CannonLevel = 1 }, new Cannon { SideName = ShipSideName.RightSide, CannonsAmount = 10 }];
        (ship.ShipBaseDamage, ship.CooldownTime, ship.ShipHP, ship.ShipSpeed) = (5, 3f, 400, 20);
        var officer = Own("Bosun Kettle");
        ship.ShipCaptain = officer.Name;
        // Kept in a variable because MainShip names another ship once Use is clicked.
        var brig = MainShip;
        OpenGarage();
        Assert.Same(brig, GarageScreen.m_CurrentShipData);
        Assert.False(Enabled(Garage + "/ShipPanel/UseButton") || Enabled(Garage + "/ShipPanel/SellButton") || Enabled(Garage + "/CaptainPanel/SelectCaptainButton"),
            "Use, Sell and the captain button are off on the main ship");

        Centre(ship);
        var g = GarageScreen;
        var skills = officer.skills;
        Assert.Equal("20", g.CannonsAmount!.text);
        // 20 x 5 / 2 sides / 3 s = 16.67, then the shooting skill adds its thousandths of the base damage.
        Assert.Equal(((int)(16 + skills.skill_shooting / 1000.0 * 5)).ToString(), g.DamagePerSecond!.text);
        // Hull and speed take their bonus in the same way: thousandths of the ship's own base,
        // with the sum cut to a whole number. A skill_lead of 50 would add 400 x 50 / 1000 = 20
        // and show 420. For damage, the expected value cuts 16.67 to 16 before the bonus is added.
        Assert.Equal(((int)(400 + skills.skill_lead / 1000.0 * 400)).ToString(), g.ShipHP!.text);
        Assert.Equal(((int)(20 + skills.skill_navigation / 1000.0 * 20)).ToString(), g.ShipSpeed!.text);
        Assert.Equal("Bosun Kettle".LocalizedName(), g.CaptainName!.text);
        Assert.Equal(new[] { true, true, false, false }, new[] { "LeftCannons", "RightCannons", "FrontCannons", "BackCannons" }.Select(r => Shown($"{Upgrades}/{r}")));
        // An upgraded side is yellow with a dark label, one at level 0 keeps the default look.
        Assert.Equal((UI_ShipGarage.UpgradedColor, UiTheme.PanelFill), Look("LeftCannons"));
        Assert.Equal((g.m_DefaultColor, UiTheme.Text), Look("RightCannons"));

        UiTestDriver.Click(Garage + "/ShipPanel/UseButton");
        Assert.Equal(ship.ShipId, PlayerData.MainShip);
        // Use also moves the captain: Captain Marlow replaces the officer on the new main ship,
        // and the old main ship is left with no captain.
        Assert.Equal(("", "Captain Marlow"), (brig.ShipCaptain, ship.ShipCaptain));
        Assert.False(Enabled(Garage + "/ShipPanel/UseButton"), "the new main ship's Use is off");

        // Without a captain: the invitation to choose one and no bonus.
        Centre(brig);
        Assert.Equal("Select Captain".LocalizedName(), g.CaptainName!.text);
        Assert.Equal(brig.ShipHP.ToString(), g.ShipHP!.text);
    }

    [Fact]
    public void ATappedShipIsShownAtOnce_AndStaysShownWhileTheCarouselSlidesItToTheCentre()
    {
        // All three are of the same type, so the ships are told apart by reference and not by
        // name.
        var ships = new[] { AddShip("Schooner"), AddShip("Schooner"), AddShip("Schooner") };
        OpenGarage();
        var garage = GarageScreen;
        // Picks the ship whose visible box is the most places away from the centred one, to give
        // the longest slide with the most other ships passing the centre.
        var far = ships.OrderByDescending(s => Math.Abs(garage.ShipCarousel!.listBoxes.ToList().FindIndex(b => (b.content as CarouselElement)?.ShipData == s && b.SceneObject.ActiveSelf)
            - garage.ShipCarousel.listBoxes.ToList().IndexOf(garage.ShipCarousel.GetCenteredBox()!))).First();
        var box = garage.ShipCarousel!.listBoxes.First(b => (b.content as CarouselElement)?.ShipData == far && b.SceneObject.ActiveSelf);
        box.GetComponent<Button>()!.Press();
        // No frame is stepped between the press and this check, so the selection cannot depend on
        // the carousel's movement.
        Assert.Same(far, garage.m_CurrentShipData);
        // Collects each ship shown during the slide. If one passing the centre were selected even
        // for a single frame, the set would hold a second entry.
        var shown = new HashSet<ShipData?>();
        // Ends once the tapped box is centred and no sliding frames remain. The limit of 200
        // frames keeps a carousel that never settles from hanging the test.
        for (int i = 0; i < 200 && (garage.ShipCarousel.GetCenteredBox() != box || garage.ShipCarousel.SlidingFramesLeft > 0); i++)
        {
            Host.Step();
            shown.Add(garage.m_CurrentShipData);
        }
        Assert.Equal(new[] { far }, shown);
        // Ten more frames check that coming to rest does not change the selection either.
        Host.Step(10);
        Assert.Same(far, garage.m_CurrentShipData);
    }

    /// <summary>
    /// Returns the button's panel colour first and its label colour second, the order in which the
    /// expected pairs are written.
    /// </summary>
    private static (Color, Color) Look(string row)
    {
        var button = SceneObject.Find($"{Upgrades}/{row}/UpgradeButton")!;
        return (button.GetComponent<RoundedPanel>()!.color, button.GetComponentInChildren<Text>()!.color);
    }

    [Theory]
    [InlineData("Sails", false)]
    [InlineData("LeftCannons", true)]
    public void AnUpgradeIsPaidOnceAndApplied_ThenTheNextLevelIsOfferedAtOnce(string row, bool cannon)
    {
        var ship = AddShip("Schooner");
        var table = cannon ? PriceList.UpgradeCannonPrice(ship) : PriceList.UpgradeSailPrice(ship);
        // Ten coins above the first price pays for exactly one upgrade, so the 10 left over also
        // shows that nothing was charged twice.
        PlayerData.CoinsLobbyAmount = table.Coins(1) + 10;
        OpenGarage();
        Centre(ship);
        UiTestDriver.Click($"{Upgrades}/{row}/UpgradeButton");
        Assert.Equal(table.KeyUiName(1).LocalizedName(), UiTestDriver.Find<Text>(PaymentPanel + "/ItemName").text);
        Assert.False(GarageScreen.m_IsActiveWindow, "the carousel does not react under the window");
        UiTestDriver.Click(PaymentPanel + "/BuyButton");

        int level = cannon ? ship.Cannons.First(c => c.SideName == ShipSideName.LeftSide).CannonLevel : ship.SailLevel;
        Assert.Equal((1, 10), (level, PlayerData.CoinsLobbyAmount));
        var sent = Events(cannon ? "p_ships_cannon" : "p_ships_sail");
        // One purchase posts one event, even though the window opens again for the next level.
        Assert.Single(sent);
        Assert.Contains("\"level\":1", sent[0]);
        Assert.Contains(ship.ShipTextName, sent[0]);
        Assert.Equal((UI_ShipGarage.UpgradedColor, UiTheme.PanelFill), Look(row));

        // The window is back for level 2 and cannot be paid; cancelling it leaves level 1 and frees the garage.
        Assert.True(Shown(PaymentPanel), "the next level's window opens again");
        Assert.Equal(table.Coins(2).ToString(), UiTestDriver.Find<Text>(PaymentPanel + "/Prices/CoinsPrice/Price").text);
        Assert.False(Enabled(PaymentPanel + "/BuyButton"));
        // The button is disabled at this point, so the click must change neither the level nor the
        // coins, as checked after Cancel.
        UiTestDriver.Click(PaymentPanel + "/BuyButton");
        UiTestDriver.Click(PaymentPanel + "/CancelButton");
        level = cannon ? ship.Cannons.First(c => c.SideName == ShipSideName.LeftSide).CannonLevel : ship.SailLevel;
        Assert.Equal((1, 10), (level, PlayerData.CoinsLobbyAmount));
        Assert.True(GarageScreen.m_IsActiveWindow, "the garage takes taps again");
        // The row names the level already reached, not level 2, which was only offered.
        Assert.Equal(table.KeyUiName(1).LocalizedName(), (cannon ? GarageScreen.CannonLeftLabel : GarageScreen.SailLabel)!.text);
    }

    [Fact]
    public void TheLastLevelIsRefused_AndTheWindowDoesNotReopenPastIt()
    {
        var ship = AddShip("Schooner");
        var table = PriceList.UpgradeSailPrice(ship);
        // Prices are indexed by level, so the highest level that can be bought is the last index:
        // a table of 4 entries would end at level 3. The ship starts one below it, and a single
        // purchase reaches the end.
        int last = table.coinsPrices.Length - 1;
        ship.SailLevel = last - 1;
        PlayerData.CoinsLobbyAmount = 100_000;
        OpenGarage();
        Centre(ship);
        UiTestDriver.Click($"{Upgrades}/Sails/UpgradeButton");
        UiTestDriver.Click(PaymentPanel + "/BuyButton");
        Assert.Equal(last, ship.SailLevel);
        Assert.Equal(100_000 - table.Coins(last), PlayerData.CoinsLobbyAmount);
        Assert.False(Shown(PaymentPanel), "no window for a level the table does not price");
        Assert.False(Enabled($"{Upgrades}/Sails/UpgradeButton"));

        // Calling the handler directly gets past the disabled button, so the handler itself has to
        // refuse a level beyond the table.
        GarageScreen.OnBuyButtonClick(GarageScreen.UpgradeSailButton);
        Assert.False(Shown(PaymentPanel));
        Assert.Equal((last, 100_000 - table.Coins(last)), (ship.SailLevel, PlayerData.CoinsLobbyAmount));
        Assert.True(GarageScreen.m_IsActiveWindow);
    }

    [Fact]
    public void SellingIsConfirmedOrCancelled_AndTheMainShipCannotBeSold()
    {
        var ship = AddShip("Frigate");
        PlayerData.CoinsLobbyAmount = 5;
        OpenGarage();
        Centre(ship);
        UiTestDriver.Click(Garage + "/ShipPanel/SellButton");
        Assert.Equal("Sell ship?".LocalizedName(), UiTestDriver.Find<Text>(SellPanel + "/TitleBand/Title").text);
        Assert.Equal("100", UiTestDriver.Find<Text>(SellPanel + "/CoinsPrice/Price").text);
        UiTestDriver.Click(SellPanel + "/CancelButton");
        Assert.True(PlayerData.m_Ships.ContainsKey(ship.ShipId));
        Assert.Equal(5, PlayerData.CoinsLobbyAmount);
        Assert.True(GarageScreen.m_IsActiveWindow, "a cancelled sale frees the garage");

        string? saved = null;
        // Keeps only the profile as it stood at the first save. The ship must already be gone by
        // then, since a later save that left it out would not change this copy.
        void Saved() => saved ??= PlayerData.ToJson();
        UI_State.ProfileSaved += Saved;
        try
        {
            UiTestDriver.Click(Garage + "/ShipPanel/SellButton");
            UiTestDriver.Click(SellPanel + "/SellButton");
        }
        finally
        {
            // The event is static, so the handler is removed even when a click throws and cannot
            // run during other tests.
            UI_State.ProfileSaved -= Saved;
        }
        Assert.False(PlayerData.m_Ships.ContainsKey(ship.ShipId));
        // The 5 coins held before plus the sale price of 100.
        Assert.Equal(105, PlayerData.CoinsLobbyAmount);
        Assert.DoesNotContain(ship.ShipId, saved!);
        Assert.Empty(Events("p_ship"));
        // The sold ship's box leaves the carousel at once, and the selection falls back to the
        // main ship.
        Assert.Single(GarageScreen.ShipCarousel!.listBoxes);
        Assert.Same(MainShip, GarageScreen.m_CurrentShipData);

        Assert.False(Enabled(Garage + "/ShipPanel/SellButton"));
        // Called directly because the button is disabled: the handler must also turn the main ship
        // away.
        GarageScreen.OnSellButtonClicked();
        Assert.False(Shown(SellPanel), "the main ship's sale never opens");
        Assert.Single(PlayerData.m_Ships);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    public void TheSaleWindowShowsAPriceLineOnlyForAPositivePrice(int price, bool line)
    {
        var window = Manager.GetModal<ConfirmSellWindow>();
        // The modal is filled and shown without opening the garage, so only the window's own
        // handling of the price is tested. Zero and negative prices both hide the line.
        window.SetWindow("Sell ship?", MainShip, () => { }, price);
        window.Show();
        Assert.Equal(line, Shown(SellPanel + "/CoinsPrice"));
        Assert.Equal(MainShip.VisibleName, window.itemNameText!.text);
    }
}
