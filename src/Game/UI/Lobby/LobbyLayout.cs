/*
 * Builds the lobby's tree of scene objects in code, once, under the object that carries the
 * UI_Manager. Build runs the steps in order: the canvas, the start screen, the other screens, then
 * the overlays and windows. The private methods make single pieces out of UiKit nodes and hand the
 * parts that change later to the manager or to a window component. The start screen has to come
 * before the screens whose layouts hang an opening button on it, since LobbyScreen.OpenButton
 * quietly adds nothing when it finds no start screen.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The lobby's interface: the start screen with the way to the mission map, the wallet bar, the version, the developer panel,
/// the message window and the popups of the lobby.
/// </summary>
public class LobbyLayout : Component, IScreenLayout
{
    public void Build(UI_Manager manager)
    {
        var root = manager.SceneObject;
        // The StartScreen child doubles as the mark that the interface is built, so a second call
        // changes nothing. Renaming that node would break this check as well as the lookup in
        // LobbyScreen.OpenButton.
        if (root.Transform.Find("StartScreen") is not null) return;
        UiKit.MakeCanvas(root, 10);
        StartScreen(root);
        ShipStoreLayout.Build(root, manager);
        ShipGarageLayout.Build(root, manager);
        OfficerGarageLayout.Build(root, manager);
        OfficerShopLayout.Build(root, manager);
        CaptainScreenLayout.Build(root, manager);
        PurchasingStoreLayout.BuildInLobby(root);
        MapScreenLayout.Screen(root, manager);
        // Siblings made later are drawn over earlier ones, so the wallet comes after the
        // full-screen screens and stays visible over their shade. The popups follow further down
        // for the same reason.
        Wallet(root, manager);
        var version = UiKit.Node("VersionText", root, BottomLeft, new Vector2(300f, 40f), new Vector2(20f, 12f));
        manager.versionText = UiKit.Label(version, "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.LowerLeft);
        manager.adminCanvas = Admin(root, manager);
        MessageBox(root);
        PaymentConfirmLayout.Build(root);
        GarageWindowsLayout.Build(root);
        CrewWindowsLayout.Build(root);
        MapScreenLayout.Windows(root);
        UiKit.News(root, Centre, new Vector2(1400f, 200f), new Vector2(0f, 120f), root.GetComponent<FloatingTextManager>());
        LobbyHintsLayout.Build(root, manager);
    }

    private static void StartScreen(SceneObject root)
    {
        var screen = UiKit.Fill("StartScreen", root);
        screen.AddComponent<UI_State>();
        var titleBack = UiKit.Node("TitleBack", screen, TopCentre, new Vector2(1000f, 190f), new Vector2(0f, -150f));
        UiKit.Panel(titleBack, UiTheme.PanelFill with { A = 0.88f }, 36f).raycastTarget = false;
        UiKit.LabelChild(titleBack, "Title", "", UiTheme.TitleSize + 16, UiTheme.Gold, 20f, "GameTitle").shadowColor = new Color(0f, 0f, 0f, 0.7f);
        var lobby = UiKit.Node("Subtitle", screen, TopCentre, new Vector2(900f, 70f), new Vector2(0f, -360f));
        UiKit.Label(lobby, "", UiTheme.HeadingSize, UiTheme.Text).shadowColor = new Color(0f, 0f, 0f, 0.7f);
        UiKit.Localize(lobby, "Lobby");

        // The harbour holds the ship the player sails on.
        var harbour = UiKit.Node("HarbourShip", screen, Centre, new Vector2(520f, 360f), new Vector2(0f, -60f));
        // In a portrait window the ship grows 2.4 times, from 520 by 360 to 1248 by 864.
        PortraitPlacement.Set(harbour, Centre, new Vector2(0f, 40f), 2.4f);
        var ship = harbour.AddComponent<HarbourShip>();
        ship.picture = UiKit.Node("Picture", harbour, TopCentre, new Vector2(420f, 290f), Vector2.Zero).AddComponent<Image>();
        ship.picture.raycastTarget = false;
        ship.shipName = UiKit.Label(UiKit.Node("Name", harbour, BottomCentre, new Vector2(520f, 60f), Vector2.Zero), "", UiTheme.BodySize, UiTheme.Text);
        ship.shipName.shadowColor = new Color(0f, 0f, 0f, 0.7f);

        // The manager is found on the root because Build takes the root from manager.SceneObject;
        // with any other root the ! would only hide a null.
        MapScreenLayout.MapButton(screen, root.GetComponent<UI_Manager>()!);
    }

    private static void Wallet(SceneObject root, UI_Manager manager)
    {
        var bar = UiKit.Node("Wallet", root, TopRight, new Vector2(560f, 96f), new Vector2(-28f, -24f));
        UiKit.Panel(bar, UiTheme.PanelFill with { A = 0.9f }, 48f).raycastTarget = false;
        // The two amounts, each 250 wide, divide the bar's 560: coins from 20 to 270 and diamonds
        // from 290 to 540, which leaves 20 at both ends and between them.
        manager.coinsText = Amount(bar, "Coins", UiIconKind.Coin, UiTheme.Gold, 20f);
        manager.diamondsText = Amount(bar, "Diamonds", UiIconKind.Gem, UiTheme.Gem, 290f);
        manager.moneyCanvas = bar;
    }

    private static Text Amount(SceneObject bar, string name, UiIconKind icon, Color colour, float x)
    {
        var node = UiKit.Node(name, bar, new Vector2(0f, 0.5f), new Vector2(250f, 80f), new Vector2(x, 0f));
        UiKit.Icon(UiKit.Node("Icon", node, new Vector2(0f, 0.5f), new Vector2(68f, 68f), Vector2.Zero), icon, colour);
        var text = UiKit.Node("Amount", node, new Vector2(1f, 0.5f), new Vector2(170f, 70f), Vector2.Zero);
        return UiKit.Label(text, "0", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft);
    }

    private static SceneObject Admin(SceneObject root, UI_Manager manager)
    {
        var panel = UiKit.Node("AdminPanel", root, new Vector2(0f, 0.5f), new Vector2(300f, 230f), new Vector2(20f, 0f));
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.9f }, 18f).raycastTarget = false;
        var del = UiKit.Node("DeleteSave", panel, TopCentre, new Vector2(260f, 90f), new Vector2(0f, -20f));
        UiKit.Button(del, UiTheme.ButtonRed, "Delete save", UiTheme.SmallSize).onClick.AddListener(manager.DeleteSave);
        var give = UiKit.Node("GiveMoney", panel, BottomCentre, new Vector2(260f, 90f), new Vector2(0f, 20f));
        // The caption is fixed text, not read from the manager, so it has to be changed by hand
        // along with the amounts GiveMoneyButton gives.
        UiKit.Button(give, UiTheme.ButtonGreen, "+5000 / +300", UiTheme.SmallSize).onClick.AddListener(manager.GiveMoneyButton);
        // The panel is handed back switched off, and Build keeps it in the manager's adminCanvas
        // so that it can be activated later.
        panel.SetActive(false);
        return panel;
    }

    private static void MessageBox(SceneObject root)
    {
        var window = UiWindow.Window("MessageBoxWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(960f, 560f), "", out var caption);
        var box = window.AddComponent<MessageBoxWindow>();
        box.captionText = caption;
        var text = UiKit.Node("Message", panel, Centre, new Vector2(820f, 220f), new Vector2(0f, 20f));
        box.messageText = UiKit.Label(text, "", UiTheme.BodySize, UiTheme.Text);
        var red = UiKit.Node("RedButton", panel, BottomCentre, new Vector2(360f, 110f), new Vector2(-210f, 50f));
        // The listeners are bound to the component added above, so it has to exist before the
        // buttons. With offsets of 210 to either side, the buttons of 360 run from 30 to 390 from
        // the centre and stand 60 apart.
        UiKit.Button(red, UiTheme.ButtonRed, " ").onClick.AddListener(box.CancelButtonClick);
        var green = UiKit.Node("GreenButton", panel, BottomCentre, new Vector2(360f, 110f), new Vector2(210f, 50f));
        UiKit.Button(green, UiTheme.ButtonGreen, " ").onClick.AddListener(box.OkButtonClick);
        box.redButtonGO = red;
        box.greenButtonGO = green;
        // Relies on UiKit.Button putting its text on a child named Label; without that child the
        // lookup yields null and this line throws while the lobby is being built.
        box.redButtonText = red.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        box.greenButtonText = green.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
    }
}
