using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.Missions;

/// <summary>The clicks a player makes in the lobby to start the first mission and to buy a ship, in one place.</summary>
public static class LobbyClicks
{
    private const string Store = "Canvas/" + ShipStoreLayout.ScreenName;

    public static void StartMission(HeadlessHost host) => GameLaunch.BattleFromMap(host, "Mission 1");

    public static void OpenShipStore() => UiTestDriver.Click("Canvas/StartScreen/" + ShipStoreLayout.OpenButtonName);

    /// <summary>Taps the store's tile at the index, then Buy, then the window's Buy (the price it preselected).</summary>
    public static void BuyShip(HeadlessHost host, int tile)
    {
        UiTestDriver.Click($"{Store}/GridPanel/Grid/Tile{tile}");
        host.Step();
        UiTestDriver.Click($"{Store}/ShipPanel/BuyButton");
        host.Step();
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/BuyButton");
        host.Step();
    }
}
