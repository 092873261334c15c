using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the officer shop screen (the grid of officer tiles, the selected officer's panel with Buy, the close button)
/// and the start screen's button that opens it.
/// </summary>
public static class OfficerShopLayout
{
    public const string ScreenName = "OfficerShop";
    public const string OpenButtonName = "OfficerShopButton";

    public static UI_Menu_OfficerShop Build(SceneObject root, UI_Manager manager)
    {
        var screen = Titled(root, ScreenName, "uiOfficerShop", out var close);
        var shop = screen.AddComponent<UI_Menu_OfficerShop>();
        shop.closeButton = close;

        var gridPanel = UiKit.Node("GridPanel", screen, TopLeft, new Vector2(900f, 820f), new Vector2(60f, -190f));
        // A portrait window: the officers above the chosen one's panel, both grown.
        PortraitPlacement.Set(gridPanel, TopCentre, new Vector2(0f, -190f), 1.7f);
        UiKit.Panel(gridPanel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var grid = UiKit.Node("Grid", gridPanel, TopLeft, Vector2.Zero, new Vector2(0f, -20f));
        var gridRect = Stretched(grid);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.columns = UI_Menu_OfficerShop.Columns;
        layout.cellSize = new Vector2(270f, 230f);
        layout.cellSpacing = new Vector2(20f, 20f);
        layout.paddingLeft = layout.paddingRight = 20f;
        shop.officersPanel = gridRect;
        shop.officerTemplate = Tile(screen);

        Panel(screen, shop);
        OpenButton(root, manager, shop, OpenButtonName, "uiOfficerShop", 90f);
        return shop;
    }

    /// <summary>A lobby screen over a shade: its title left of the wallet bar and its close button in the top left corner.</summary>
    internal static SceneObject Titled(SceneObject root, string name, string titleKey, out Button close)
    {
        var screen = UiKit.Fill(name, root);
        screen.AddComponent<Image>().color = UiTheme.Shade;
        var band = UiKit.Node("TitleBand", screen, TopCentre, new Vector2(720f, 110f), new Vector2(-220f, -40f));
        UiKit.Panel(band, UiTheme.PanelFill, 30f).raycastTarget = false;
        UiKit.LabelChild(band, "Title", "", UiTheme.TitleSize, UiTheme.Gold, 12f, titleKey);
        var node = UiKit.Node("CloseButton", screen, TopLeft, new Vector2(110f, 110f), new Vector2(40f, -40f));
        close = UiKit.IconButton(node, UiIconKind.Close, UiTheme.ButtonRed);
        return screen;
    }

    /// <summary>The start screen's button to a lobby screen, in the bottom left corner at the given height.</summary>
    internal static void OpenButton(SceneObject root, UI_Manager manager, UI_State screen, string name, string key, float y)
    {
        if (root.Transform.Find("StartScreen")?.SceneObject is not { } start) return;
        var open = UiKit.Node(name, start, BottomLeft, new Vector2(380f, 130f), new Vector2(60f, y));
        UiKit.Button(open, UiTheme.ButtonBlue, "", UiTheme.HeadingSize, key).onClick.AddListener(() => manager.GoToState(screen));
    }

    /// <summary>A node anchored across its parent's top edge, growing downwards.</summary>
    internal static RectTransform Stretched(SceneObject node)
    {
        var rect = RectTransform.Of(node)!;
        rect.anchorMin = TopLeft;
        rect.anchorMax = TopRight;
        rect.pivot = TopCentre;
        return rect;
    }

    private static SceneObject Tile(SceneObject screen)
    {
        var tile = UiKit.Node("TileTemplate", screen, TopLeft, new Vector2(270f, 230f), Vector2.Zero);
        var element = tile.AddComponent<OfficerShopButton>();
        var off = UiKit.Fill("NotSelected", tile);
        off.AddComponent<Image>().Sprite = CarouselElement.InactiveFrameSprite;
        var on = UiKit.Fill("Selected", tile);
        on.AddComponent<Image>().Sprite = CarouselElement.ActiveFrameSprite;
        (element.nonSelecterImage, element.selectedImage) = (off, on);
        foreach (var frame in new[] { off, on }) frame.GetComponent<Image>()!.raycastTarget = false;
        tile.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.01f);
        element.button = tile.AddComponent<Button>();
        var iconBox = UiKit.Node("Icon", tile, TopCentre, new Vector2(150f, 150f), new Vector2(0f, -16f));
        element.officerIcon = UiKit.Icon(iconBox, UiIconKind.Officer, UiTheme.Parchment);
        element.officerIcon.raycastTarget = false;
        var name = UiKit.Node("Name", tile, BottomCentre, new Vector2(250f, 56f), new Vector2(0f, 14f));
        element.nameText = UiKit.Label(name, "", UiTheme.BodySize, UiTheme.Text);
        tile.SetActive(false);
        return tile;
    }

    private static void Panel(SceneObject screen, UI_Menu_OfficerShop shop)
    {
        var panel = UiKit.Node("OfficerPanel", screen, TopRight, new Vector2(860f, 820f), new Vector2(-60f, -190f));
        PortraitPlacement.Set(panel, TopCentre, new Vector2(0f, -1650f), 1.7f);
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var picture = UiKit.Node("OfficerImage", panel, TopLeft, new Vector2(240f, 240f), new Vector2(30f, -30f));
        shop.officerImage = UiKit.Icon(picture, UiIconKind.Officer, UiTheme.Gold);
        shop.officerImage.raycastTarget = false;
        // One name, large: a second, smaller copy of it said nothing more.
        var large = UiKit.Node("OfficerNameLarge", panel, TopLeft, new Vector2(540f, 70f), new Vector2(290f, -40f));
        shop.officerNameLargeText = UiKit.Label(large, "", UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleLeft);
        var hp = UiKit.Node("HpSlider", panel, TopLeft, new Vector2(520f, 44f), new Vector2(290f, -150f));
        shop.hpSlider = UiKit.Bar(hp, UiTheme.Crew);

        shop.shootingSkill = Skill(panel, "Shooting", "uiSkillShooting", 0);
        shop.leadershipSkill = Skill(panel, "Leadership", "uiSkillLeadership", 1);
        shop.navigationSkill = Skill(panel, "Navigation", "uiSkillNavigation", 2);
        shop.boardingSkill = Skill(panel, "Boarding", "uiSkillBoarding", 3);

        // The perks in one row between the skills and the price line, so that the price never covers one: eight at full
        // size, more drawn smaller.
        var perks = UiKit.Node("Perks", panel, TopLeft, Vector2.Zero, new Vector2(0f, -545f));
        shop.perksPanel = Stretched(perks);
        var row = perks.AddComponent<GridLayoutGroup>();
        row.columns = UI_Menu_OfficerShop.PerksInRow;
        row.cellSize = new Vector2(96f, 116f);
        row.cellSpacing = new Vector2(4f, 4f);
        row.paddingLeft = row.paddingRight = 22f;
        shop.perkTemplate = PerkTile(screen);

        UiKit.Icon(UiKit.Node("Coin", panel, BottomLeft, new Vector2(60f, 60f), new Vector2(40f, 55f)), UiIconKind.Coin, UiTheme.Gold);
        var price = UiKit.Node("OfficerCoinsPrice", panel, BottomLeft, new Vector2(370f, 70f), new Vector2(115f, 50f));
        shop.officerCoinsPriceText = UiKit.Label(price, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft);
        var buy = UiKit.Node("BuyButton", panel, BottomRight, new Vector2(260f, 110f), new Vector2(-40f, 30f));
        shop.buyButton = UiKit.Button(buy, UiTheme.ButtonGreen, "", UiTheme.HeadingSize, "uiBuyButton");
    }

    private static Text Skill(SceneObject panel, string name, string key, int row)
    {
        var line = UiKit.Node(name, panel, TopCentre, new Vector2(780f, 56f), new Vector2(0f, -290f - row * 62f));
        var label = UiKit.Node("Label", line, Left, new Vector2(520f, 52f), Vector2.Zero);
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", line, Right, new Vector2(200f, 52f), Vector2.Zero);
        return UiKit.Label(value, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleRight);
    }

    /// <summary>The sign drawn in place of a perk picture that has no file.</summary>
    internal static void DrawnPerkIcon(SceneObject icon)
    {
        var drawn = UiKit.Fill(PerkIconInShop.DrawnIconName, icon);
        UiKit.Panel(drawn, UiTheme.ButtonBlue, 14f, shadow: false).raycastTarget = false;
        UiKit.Icon(UiKit.Fill("Sign", drawn, 14f), UiIconKind.Star, UiTheme.Gold);
        drawn.SetActive(false);
    }

    /// <summary>The perk tile both lobby screens of officers use: icon above, name below.</summary>
    internal static SceneObject PerkTile(SceneObject screen)
    {
        var tile = UiKit.Node("PerkTemplate", screen, TopLeft, new Vector2(96f, 116f), Vector2.Zero);
        var perk = tile.AddComponent<PerkIconInShop>();
        var icon = UiKit.Node("Icon", tile, TopCentre, new Vector2(68f, 68f), Vector2.Zero);
        perk.image = icon.AddComponent<Image>();
        perk.image.raycastTarget = false;
        DrawnPerkIcon(icon);
        var name = UiKit.Node("Name", tile, BottomCentre, new Vector2(96f, 46f), Vector2.Zero);
        perk.nameText = UiKit.Label(name, "", UiTheme.SmallSize - 4, UiTheme.Text);
        tile.SetActive(false);
        return tile;
    }
}
