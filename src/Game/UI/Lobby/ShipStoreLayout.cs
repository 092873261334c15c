/*
 * Creates the ship store's object tree and stores its parts in fields of UI_Menu_Ship_Store. Build
 * gets the titled screen from LobbyScreen, then adds an empty grid, a hidden tile as the grid's
 * template, the selected ship's panel and the button that opens the screen. Stat builds one figure
 * line and is shared with the ship garage, which passes its own top and width.
 */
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
        var store = LobbyScreen.Titled<UI_Menu_Ship_Store>(root, ScreenName, "uiShipStore", out var close, "CloseStoreButton");
        var screen = store.SceneObject;
        // The close button is only handed over; no handler is attached to it here, whereas the
        // garage's builder attaches one itself.
        store.CloseStoreButton = close;

        // The cell size must match the size of the template made in Tile, where 300 by 300 is
        // written out again.
        store.ShipsStoreGridGroup = LobbyScreen.GridPanel(screen, 1000f, UI_Menu_Ship_Store.Columns, new Vector2(300f, 300f));
        store.GridElementTemplate = Tile(screen);

        Panel(screen, store);
        LobbyScreen.OpenButton(root, manager, store, OpenButtonName, "uiShipStore", BottomRight, new Vector2(-60f, 90f));
        return store;
    }

    private static SceneObject Tile(SceneObject screen)
    {
        // The template hangs under the screen and not under the grid, so it does not take up a
        // cell.
        var tile = UiKit.Node("TileTemplate", screen, TopLeft, new Vector2(300f, 300f), Vector2.Zero);
        var frame = tile.AddComponent<Image>();
        frame.Sprite = CarouselElement.InactiveFrameSprite;
        var element = tile.AddComponent<UI_Ship_Store_Grid_Element>();
        // The button sits on the tile's root beside the frame image, and the icon ignores the
        // pointer, so a press on the icon still reaches the tile.
        element.ShipButton = tile.AddComponent<Button>();
        var icon = UiKit.Node("Icon", tile, TopCentre, new Vector2(220f, 220f), new Vector2(0f, -16f));
        element.ShipIconHolder = icon.AddComponent<Image>();
        element.ShipIconHolder.raycastTarget = false;
        var name = UiKit.Node("Name", tile, BottomCentre, new Vector2(260f, 60f), new Vector2(0f, 22f));
        element.ShipNameTextField = UiKit.Label(name, "", UiTheme.BodySize, UiTheme.Text);
        // Here the tile itself is switched off, while the shop hides its templates through an
        // inactive holder.
        tile.SetActive(false);
        return tile;
    }

    private static void Panel(SceneObject screen, UI_Menu_Ship_Store store)
    {
        var panel = LobbyScreen.SidePanel(screen, "ShipPanel", 760f);
        var iconBox = UiKit.Node("SelectedShipIcon", panel, TopCentre, new Vector2(300f, 300f), new Vector2(0f, -20f));
        store.SelectedShipIcon = iconBox.AddComponent<Image>();
        store.SelectedShipIcon.raycastTarget = false;
        // The panel is filled downwards: the icon ends at 320, the name runs from there to 390,
        // and Stat's default top of -400 follows it. Moving one means moving those below.
        var name = UiKit.Node("SelectedShipName", panel, TopCentre, new Vector2(680f, 70f), new Vector2(0f, -320f));
        store.SelectedShipName = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Gold);

        store.ShipStrengthTextField = Stat(panel, "Strength", "uiShipStrength", UiIconKind.Ship, UiTheme.Hull, 0);
        store.ShipCannonsTextField = Stat(panel, "Cannons", "uiShipCannons", UiIconKind.Star, UiTheme.Text, 1);
        store.ShipSpeedTextField = Stat(panel, "Speed", "uiShipSpeed", UiIconKind.Play, UiTheme.Gem, 2);
        store.DamageTextField = Stat(panel, "Damage", "uiShipDamage", UiIconKind.Star, UiTheme.Gold, 3);

        // One call makes both the price label, which it returns, and the buy button, which comes
        // back through the out argument.
        store.SelectedShipCoinsPrice = LobbyScreen.PriceAndBuy(panel, "SelectedShipCoinsPrice", out var buy);
        store.BuyButton = buy;
    }

    /// <summary>One figure line of a ship panel: icon, localised caption and value (returned), row by row from the top.</summary>
    internal static Text Stat(SceneObject panel, string name, string key, UiIconKind kind, Color colour, int row, float top = -400f, float width = 640f)
    {
        // Lines are 62 high and repeat every 68, which leaves 6 between them. With the default
        // top, row 3 sits at -400 - 204 = -604.
        var line = UiKit.Node(name, panel, TopCentre, new Vector2(width, 62f), new Vector2(0f, top - row * 68f));
        UiKit.Icon(UiKit.Node("Icon", line, Left, new Vector2(50f, 50f), Vector2.Zero), kind, colour);
        // The caption ends 10 before the value at any width: at 640 it runs from 70 to 450 and the
        // value starts at 460, at 580 they meet at 390 and 400. Widths near 260 leave no room for
        // a caption.
        var label = UiKit.Node("Label", line, Left, new Vector2(width - 260f, 56f), new Vector2(70f, 0f));
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", line, Right, new Vector2(180f, 56f), Vector2.Zero);
        return UiKit.Label(value, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleRight);
    }
}
