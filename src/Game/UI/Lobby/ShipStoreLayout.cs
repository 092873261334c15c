using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the ship store screen (the grid of tiles, the selected ship's panel with Buy, the close button) and the
/// start screen's button that opens it.
/// </summary>
public static class ShipStoreLayout
{
    public const string ScreenName = "ShipStore";
    public const string OpenButtonName = "ShipStoreButton";

    /// <summary>The store screen under the root, and its button on the start screen when there is one.</summary>
    public static UI_Menu_Ship_Store Build(SceneObject root, UI_Manager manager)
    {
        var screen = UiKit.Fill(ScreenName, root);
        var store = screen.AddComponent<UI_Menu_Ship_Store>();
        var back = screen.AddComponent<Image>();
        back.color = UiTheme.Shade;

        // Left of centre: the wallet bar holds the top right corner.
        var band = UiKit.Node("TitleBand", screen, TopCentre, new Vector2(720f, 110f), new Vector2(-220f, -40f));
        UiKit.Panel(band, UiTheme.PanelFill, 30f).raycastTarget = false;
        UiKit.LabelChild(band, "Title", "", UiTheme.TitleSize, UiTheme.Gold, 12f, "uiShipStore");
        var close = UiKit.Node("CloseStoreButton", screen, TopLeft, new Vector2(110f, 110f), new Vector2(40f, -40f));
        store.CloseStoreButton = UiKit.IconButton(close, UiIconKind.Close, UiTheme.ButtonRed);

        var gridPanel = UiKit.Node("GridPanel", screen, TopLeft, new Vector2(1000f, 820f), new Vector2(60f, -190f));
        // A portrait window: the ships above the chosen one's panel, both grown.
        PortraitPlacement.Set(gridPanel, TopCentre, new Vector2(0f, -190f), 1.7f);
        UiKit.Panel(gridPanel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var grid = UiKit.Node("Grid", gridPanel, TopLeft, new Vector2(0f, 0f), new Vector2(0f, -20f));
        var gridRect = RectTransform.Of(grid)!;
        gridRect.anchorMin = TopLeft;
        gridRect.anchorMax = TopRight;
        gridRect.pivot = TopCentre;
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.columns = UI_Menu_Ship_Store.Columns;
        layout.cellSize = new Vector2(300f, 300f);
        layout.cellSpacing = new Vector2(20f, 20f);
        layout.paddingLeft = layout.paddingRight = 20f;
        store.ShipsStoreGridGroup = gridRect;
        store.GridElementTemplate = Tile(screen);

        Panel(screen, store);
        OpenButton(root, manager, store);
        return store;
    }

    private static SceneObject Tile(SceneObject screen)
    {
        var tile = UiKit.Node("TileTemplate", screen, TopLeft, new Vector2(300f, 300f), Vector2.Zero);
        var frame = tile.AddComponent<Image>();
        frame.Sprite = CarouselElement.InactiveFrameSprite;
        var element = tile.AddComponent<UI_Ship_Store_Grid_Element>();
        element.ShipButton = tile.AddComponent<Button>();
        var icon = UiKit.Node("Icon", tile, TopCentre, new Vector2(220f, 220f), new Vector2(0f, -16f));
        element.ShipIconHolder = icon.AddComponent<Image>();
        element.ShipIconHolder.raycastTarget = false;
        var name = UiKit.Node("Name", tile, BottomCentre, new Vector2(260f, 60f), new Vector2(0f, 22f));
        element.ShipNameTextField = UiKit.Label(name, "", UiTheme.BodySize, UiTheme.Text);
        tile.SetActive(false);
        return tile;
    }

    private static void Panel(SceneObject screen, UI_Menu_Ship_Store store)
    {
        var panel = UiKit.Node("ShipPanel", screen, TopRight, new Vector2(760f, 820f), new Vector2(-60f, -190f));
        PortraitPlacement.Set(panel, TopCentre, new Vector2(0f, -1650f), 1.7f);
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var iconBox = UiKit.Node("SelectedShipIcon", panel, TopCentre, new Vector2(300f, 300f), new Vector2(0f, -20f));
        store.SelectedShipIcon = iconBox.AddComponent<Image>();
        store.SelectedShipIcon.raycastTarget = false;
        var name = UiKit.Node("SelectedShipName", panel, TopCentre, new Vector2(680f, 70f), new Vector2(0f, -320f));
        store.SelectedShipName = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Gold);

        store.ShipStrengthTextField = Stat(panel, "Strength", "uiShipStrength", UiIconKind.Ship, UiTheme.Hull, 0);
        store.ShipCannonsTextField = Stat(panel, "Cannons", "uiShipCannons", UiIconKind.Star, UiTheme.Text, 1);
        store.ShipSpeedTextField = Stat(panel, "Speed", "uiShipSpeed", UiIconKind.Play, UiTheme.Gem, 2);
        store.DamageTextField = Stat(panel, "Damage", "uiShipDamage", UiIconKind.Star, UiTheme.Gold, 3);

        UiKit.Icon(UiKit.Node("Coin", panel, BottomLeft, new Vector2(60f, 60f), new Vector2(40f, 55f)), UiIconKind.Coin, UiTheme.Gold);
        var price = UiKit.Node("SelectedShipCoinsPrice", panel, BottomLeft, new Vector2(370f, 70f), new Vector2(115f, 50f));
        store.SelectedShipCoinsPrice = UiKit.Label(price, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft);
        var buy = UiKit.Node("BuyButton", panel, BottomRight, new Vector2(260f, 110f), new Vector2(-40f, 30f));
        store.BuyButton = UiKit.Button(buy, UiTheme.ButtonGreen, "", UiTheme.HeadingSize, "uiBuyButton");
    }

    /// <summary>One figure line of a ship panel: icon, localised caption and value (returned), row by row from the top.</summary>
    internal static Text Stat(SceneObject panel, string name, string key, UiIconKind kind, Color colour, int row, float top = -400f, float width = 640f)
    {
        var line = UiKit.Node(name, panel, TopCentre, new Vector2(width, 62f), new Vector2(0f, top - row * 68f));
        UiKit.Icon(UiKit.Node("Icon", line, Left, new Vector2(50f, 50f), Vector2.Zero), kind, colour);
        var label = UiKit.Node("Label", line, Left, new Vector2(width - 260f, 56f), new Vector2(70f, 0f));
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", line, Right, new Vector2(180f, 56f), Vector2.Zero);
        return UiKit.Label(value, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleRight);
    }

    private static void OpenButton(SceneObject root, UI_Manager manager, UI_Menu_Ship_Store store)
    {
        if (root.Transform.Find("StartScreen")?.SceneObject is not { } start) return;
        var open = UiKit.Node(OpenButtonName, start, BottomRight, new Vector2(380f, 130f), new Vector2(-60f, 90f));
        UiKit.Button(open, UiTheme.ButtonBlue, "", UiTheme.HeadingSize, "uiShipStore").onClick.AddListener(() => manager.GoToState(store));
    }
}
