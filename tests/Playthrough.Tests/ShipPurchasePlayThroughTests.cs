/*
 * Plays one mission through the user interface, spends the winnings on a ship and checks that the
 * purchase outlives a restart. Each stage leans on the one before it: the lobby must be open
 * before the mission starts, the end window must be closed before the coins are read, and the
 * fleet is noted before the purchase so that the new ship can be told apart.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.Missions;

/// <summary>A player's evening, by clicks only: "Mission 1" won, its coins spent on a second ship, the game restarted.</summary>
public sealed class ShipPurchasePlayThroughTests : GameFixture
{
    private readonly ScriptedCaptain m_Captain = new();

    [Fact]
    public void AWonMissionsCoinsBuyASecondShip_WhichTheFleetStillHoldsAfterARestart()
    {
        GameRandom.SetSeed(5);
        GameLaunch.IntoLobby(Host);
        int finished = 0;
        EventManager.Instance!.AddListener(EventType.MISSION_FINISHED, (_, _, _) => finished++);
        int coinsBefore = PlayerData.CoinsLobbyAmount;

        LobbyClicks.StartMission(Host);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        // The frame cap turns a mission that never ends into a failed assertion instead of a hang.
        for (int f = 0; f < 60_000 && finished == 0; f++)
        {
            Host.Step();
            m_Captain.Step();
        }
        Assert.True(finished > 0, "the mission did not finish");
        UiTestDriver.Click("Canvas/EndMissionWindow/Panel/Buttons/CloseButton");
        Assert.True(GameLaunch.WaitForScene(Host, "S_Scene"));
        int coins = PlayerData.CoinsLobbyAmount;
        // Copied to a list, because the purchase changes the fleet and the later comparisons need
        // the keys as they were.
        var fleetBefore = PlayerData.m_Ships.Keys.ToList();
        Assert.True(coins > coinsBefore, $"the won mission paid no coins ({coinsBefore} before, {coins} after)");

        LobbyClicks.OpenShipStore();
        Host.Step();
        var store = UiTestDriver.Find<UI_Menu_Ship_Store>("Canvas/" + ShipStoreLayout.ScreenName);
        // The dearest ship the coins pay for, as a player would choose it.
        var offer = store.m_ShipsInStore
            .Select((ship, i) => (ship, i, price: PriceList.CoinsPrice(ship)))
            .Where(o => o.price > 0 && o.price <= coins)
            .OrderByDescending(o => o.price)
            .FirstOrDefault();
        // With nothing affordable the default tuple has a null ship. With 500 coins and prices 0,
        // 300, 450 and 900, the 450 ship is chosen; its index was taken before the filter, so it
        // still counts places in the whole store list.
        Assert.True(offer.ship is not null, $"{coins} coins buy no ship of the store");
        string type = offer.ship.ShipPrefabName;
        LobbyClicks.BuyShip(Host, offer.i);
        Assert.Equal(coins - offer.price, PlayerData.CoinsLobbyAmount);
        var bought = PlayerData.m_Ships.Keys.Except(fleetBefore).ToList();
        Assert.Single(bought);

        GameLaunch.EndProcess(Host);
        GameLaunch.IntoLobby(Host);
        // The comparison is ordered: the old ships first, as before, then the new one.
        Assert.Equal(fleetBefore.Append(bought[0]), PlayerData.m_Ships.Keys);
        Assert.Equal(type, PlayerData.m_Ships[bought[0]].ShipPrefabName);
        Assert.Equal(coins - offer.price, PlayerData.CoinsLobbyAmount);
    }
}
