using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// What the lobby's full-screen screens share: the screen over a shade with its title band and close button, the
/// start screen's button that opens it, and the grid and side panels of the shops.
/// </summary>
internal static class LobbyScreen
{
    /// <summary>
    /// A full-screen lobby screen holding its state over a shade: its title left of the wallet bar and its close button
    /// in the top left corner, both <paramref name="top"/> below the top edge.
    /// </summary>
    public static T Titled<T>(SceneObject root, string name, string titleKey, out Button close, string closeName = "CloseButton", float top = -40f)
        where T : UI_State, new()
    {
        var screen = UiKit.Fill(name, root);
        var state = screen.AddComponent<T>();
        screen.AddComponent<Image>().color = UiTheme.Shade;
        var band = UiKit.Node("TitleBand", screen, TopCentre, new Vector2(720f, 110f), new Vector2(-220f, top));
        UiKit.Panel(band, UiTheme.PanelFill, 30f).raycastTarget = false;
        UiKit.LabelChild(band, "Title", "", UiTheme.TitleSize, UiTheme.Gold, 12f, titleKey);
        var node = UiKit.Node(closeName, screen, TopLeft, new Vector2(110f, 110f), new Vector2(40f, top));
        close = UiKit.IconButton(node, UiIconKind.Close, UiTheme.ButtonRed);
        return state;
    }

    /// <summary>The start screen's button to a lobby screen, at the given corner and offset; none without a start screen.</summary>
    public static void OpenButton(SceneObject root, UI_Manager manager, UI_State screen, string name, string key, Vector2 corner, Vector2 offset)
    {
        if (root.Transform.Find("StartScreen")?.SceneObject is not { } start) return;
        var open = UiKit.Node(name, start, corner, new Vector2(380f, 130f), offset);
        UiKit.Button(open, UiTheme.ButtonBlue, "", UiTheme.HeadingSize, key).onClick.AddListener(() => manager.GoToState(screen));
    }

    /// <summary>A node anchored across its parent's top edge, growing downwards.</summary>
    public static RectTransform Stretched(SceneObject node)
    {
        var rect = RectTransform.Of(node)!;
        rect.anchorMin = TopLeft;
        rect.anchorMax = TopRight;
        rect.pivot = TopCentre;
        return rect;
    }

    /// <summary>A shop's left panel of tiles: a grid of the given columns and cells across its top, padded at both sides.</summary>
    public static RectTransform GridPanel(SceneObject screen, float width, int columns, Vector2 cell)
    {
        var gridPanel = UiKit.Node("GridPanel", screen, TopLeft, new Vector2(width, 820f), new Vector2(60f, -190f));
        // A portrait window: the tiles above the chosen one's panel, both grown.
        PortraitPlacement.Set(gridPanel, TopCentre, new Vector2(0f, -190f), 1.7f);
        UiKit.Panel(gridPanel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var grid = UiKit.Node("Grid", gridPanel, TopLeft, Vector2.Zero, new Vector2(0f, -20f));
        var gridRect = Stretched(grid);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.columns = columns;
        layout.cellSize = cell;
        layout.cellSpacing = new Vector2(20f, 20f);
        layout.paddingLeft = layout.paddingRight = 20f;
        return gridRect;
    }

    /// <summary>A shop's right panel, for the chosen tile; below the grid in a portrait window.</summary>
    public static SceneObject SidePanel(SceneObject screen, string name, float width)
    {
        var panel = UiKit.Node(name, screen, TopRight, new Vector2(width, 820f), new Vector2(-60f, -190f));
        PortraitPlacement.Set(panel, TopCentre, new Vector2(0f, -1650f), 1.7f);
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        return panel;
    }

    /// <summary>A shop panel's bottom line: the coin, the price (returned) and the Buy button.</summary>
    public static Text PriceAndBuy(SceneObject panel, string priceName, out Button buy)
    {
        UiKit.Icon(UiKit.Node("Coin", panel, BottomLeft, new Vector2(60f, 60f), new Vector2(40f, 55f)), UiIconKind.Coin, UiTheme.Gold);
        var price = UiKit.Node(priceName, panel, BottomLeft, new Vector2(370f, 70f), new Vector2(115f, 50f));
        var text = UiKit.Label(price, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft);
        var node = UiKit.Node("BuyButton", panel, BottomRight, new Vector2(260f, 110f), new Vector2(-40f, 30f));
        buy = UiKit.Button(node, UiTheme.ButtonGreen, "", UiTheme.HeadingSize, "uiBuyButton");
        return text;
    }
}
