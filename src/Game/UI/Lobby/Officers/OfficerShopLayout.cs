/*
 * Builds the officer shop's scene objects and stores the parts the shop works with in the fields
 * of its UI_Menu_OfficerShop component. Build makes the screen first, because Tile, Panel and the
 * open button all need it or its component. Tile and PerkTile return inactive templates, while
 * Panel fills in the selected officer's picture, skills, perk row and price. Name and value labels
 * start empty, so text that depends on an officer has to be set later.
 */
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
        var shop = LobbyScreen.Titled<UI_Menu_OfficerShop>(root, ScreenName, "uiOfficerShop", out var close);
        var screen = shop.SceneObject;
        shop.closeButton = close;

        // The cell size repeats the size of the node made in Tile; change both together.
        shop.officersPanel = LobbyScreen.GridPanel(screen, 900f, UI_Menu_OfficerShop.Columns, new Vector2(270f, 230f));
        shop.officerTemplate = Tile(screen);

        Panel(screen, shop);
        LobbyScreen.OpenButton(root, manager, shop, OpenButtonName, "uiOfficerShop", BottomLeft, new Vector2(60f, 90f));
        return shop;
    }

    private static SceneObject Tile(SceneObject screen)
    {
        var tile = UiKit.Node("TileTemplate", screen, TopLeft, new Vector2(270f, 230f), Vector2.Zero);
        var element = tile.AddComponent<OfficerShopButton>();
        // Both frames start active and fill the tile; OfficerShopButton.Set ends in Deactivate,
        // which leaves only the unselected one showing.
        var off = UiKit.Fill("NotSelected", tile);
        off.AddComponent<Image>().Sprite = CarouselElement.InactiveFrameSprite;
        var on = UiKit.Fill("Selected", tile);
        on.AddComponent<Image>().Sprite = CarouselElement.ActiveFrameSprite;
        (element.nonSelecterImage, element.selectedImage) = (off, on);
        // Frames and icon are taken out of raycasting so that they do not catch the pointer ahead
        // of the tile's own nearly transparent image, which sits on the same node as the button.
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
        var panel = LobbyScreen.SidePanel(screen, "OfficerPanel", 860f);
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
        shop.perksPanel = LobbyScreen.Stretched(perks);
        var row = perks.AddComponent<GridLayoutGroup>();
        row.columns = UI_Menu_OfficerShop.PerksInRow;
        // Matches the node size in PerkTile. Eight cells take 8 * 96 plus 7 gaps of 4, or 796, and
        // the padding of 22 on both sides makes 840, within the 860 given to SidePanel.
        row.cellSize = new Vector2(96f, 116f);
        row.cellSpacing = new Vector2(4f, 4f);
        row.paddingLeft = row.paddingRight = 22f;
        // Parented to the screen, not to the perk row, so the grid does not count the template
        // among its cells.
        shop.perkTemplate = PerkTile(screen);

        shop.officerCoinsPriceText = LobbyScreen.PriceAndBuy(panel, "OfficerCoinsPrice", out var buy);
        shop.buyButton = buy;
    }

    private static Text Skill(SceneObject panel, string name, string key, int row)
    {
        // Rows are 62 apart and 56 high, leaving 6 between them: row 0 sits at -290 and row 3 at
        // -476, above the perk row at -545.
        var line = UiKit.Node(name, panel, TopCentre, new Vector2(780f, 56f), new Vector2(0f, -290f - row * 62f));
        var label = UiKit.Node("Label", line, Left, new Vector2(520f, 52f), Vector2.Zero);
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", line, Right, new Vector2(200f, 52f), Vector2.Zero);
        // Only the value label is returned, since the caption is already set here through its
        // localisation key.
        return UiKit.Label(value, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleRight);
    }

    /// <summary>The sign drawn in place of a perk picture that has no file.</summary>
    internal static void DrawnPerkIcon(SceneObject icon)
    {
        // PerkIconInShop.ShowIcon finds this child by name under the image, so both must use the
        // same constant. It starts hidden and is switched on when no picture file is found for the
        // perk.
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
        // Icon and name take 68 + 46 = 114 of the tile's height of 116, leaving 2 between them.
        var icon = UiKit.Node("Icon", tile, TopCentre, new Vector2(68f, 68f), Vector2.Zero);
        perk.image = icon.AddComponent<Image>();
        perk.image.raycastTarget = false;
        // Must be added to the icon node itself, as ShowIcon searches below the transform of
        // perk.image.
        DrawnPerkIcon(icon);
        var name = UiKit.Node("Name", tile, BottomCentre, new Vector2(96f, 46f), Vector2.Zero);
        perk.nameText = UiKit.Label(name, "", UiTheme.SmallSize - 4, UiTheme.Text);
        tile.SetActive(false);
        return tile;
    }
}
