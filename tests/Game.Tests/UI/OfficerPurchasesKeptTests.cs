/*
 * Hires an officer in the shop and raises the captain's shooting in the launched lobby, then
 * relaunches the game to see that both purchases and the remaining coins were kept. Both prices
 * are read before the first click, and both purchases draw on one coin balance and are confirmed
 * in the same payment window, so the final balance proves that each was charged once.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.UI.Lobby;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.UI;

/// <summary>Purchases of the officer screens in the real lobby, by clicks, and what of them a restart finds.</summary>
public sealed class OfficerPurchasesKeptTests : GameFixture
{
    [Fact]
    public void AHiredOfficerAndARaisedSkillArePaidOnce_AndAreStillThereAfterARestart()
    {
        GameLaunch.IntoLobby(Host);
        PlayerData.CoinsLobbyAmount = 5000;
        PlayerData.DiamondsLobbyAmount = 0;
        int shooting = PlayerData.m_Captain!.skills.skill_shooting;
        // The step is worked out from the present skill, so it has to be taken before the upgrade.
        // Reading Value throws when there is no further step.
        var step = CaptainSkillStep.From(PriceList.captainShootingPrices, shooting, PriceList.CapitanShootingTable)!.Value;
        int hire = PriceList.priceCatalog!["Bosun Kettle"].coinsPrice;

        UiTestDriver.Click("Canvas/StartScreen/" + OfficerShopLayout.OpenButtonName);
        var shop = UiTestDriver.Find<UI_Menu_OfficerShop>("Canvas/" + OfficerShopLayout.ScreenName);
        // Tile objects are named by index, so the officer's position has to be looked up first; -1
        // means he is not listed.
        int tile = shop.Tiles.ToList().FindIndex(t => t.currentOfficer!.Name == "Bosun Kettle");
        Assert.True(tile >= 0, "Bosun Kettle is not on sale");
        UiTestDriver.Click($"Canvas/{OfficerShopLayout.ScreenName}/GridPanel/Grid/Tile{tile}");
        UiTestDriver.Click($"Canvas/{OfficerShopLayout.ScreenName}/OfficerPanel/BuyButton");
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/BuyButton");
        UiTestDriver.Click($"Canvas/{OfficerShopLayout.ScreenName}/CloseButton");

        UiTestDriver.Click("Canvas/StartScreen/" + CaptainScreenLayout.OpenButtonName);
        UiTestDriver.Click($"Canvas/{CharacterInfoWindow.ScreenName}/SkillsPanel/Shooting/UpgradeButton");
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/BuyButton");
        // Cancel follows Buy, and the balance below shows that it neither takes the step back nor
        // pays for another.
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/CancelButton");
        // Inactive popups are included, so a text that is already hidden still counts.
        var popups = EngineObject.FindObjectsByType<FloatingText>(includeInactive: true).Select(t => t.Text).ToList();
        Assert.Contains("Shooting \n now is " + step.Next, popups);
        int coins = 5000 - hire - step.Coins;
        Assert.Equal(coins, PlayerData.CoinsLobbyAmount);

        GameLaunch.Relaunch(Host);
        Assert.True(PlayerData.m_Officers.ContainsKey("Bosun Kettle"), "the hired officer was not kept");
        Assert.Equal(step.Next, PlayerData.m_Captain!.skills.skill_shooting);
        Assert.Equal(coins, PlayerData.CoinsLobbyAmount);
        UiTestDriver.Click("Canvas/StartScreen/" + OfficerShopLayout.OpenButtonName);
        Assert.DoesNotContain(UiTestDriver.Find<UI_Menu_OfficerShop>("Canvas/" + OfficerShopLayout.ScreenName).Tiles, t => t.currentOfficer!.Name == "Bosun Kettle");
    }
}
