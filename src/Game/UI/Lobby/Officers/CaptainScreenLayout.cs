/*
 * Assembles the captain screen and fills the fields of its CharacterInfoWindow, which holds the
 * references to all that changes later. Build gets the bare screen from LobbyScreen.Titled, adds
 * the skills panel on the left, lets Perks fill the right side, and ends with the opening button,
 * which appears only if the start screen already exists. The buttons on the screen get no
 * listeners here, so their behaviour lies with the window. PerkTile makes a hidden template for
 * the perk grid, not a tile that is shown itself.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the captain screen (the four skill rows with their raise buttons, the perk tiles, the selected perk's
/// details with Buy or Upgrade, the close button) and the start screen's button that opens it.
/// </summary>
public static class CaptainScreenLayout
{
    public const string OpenButtonName = "CaptainButton";

    public static CharacterInfoWindow Build(SceneObject root, UI_Manager manager)
    {
        var info = LobbyScreen.Titled<CharacterInfoWindow>(root, CharacterInfoWindow.ScreenName, "uiCaptain", out var close);
        var screen = info.SceneObject;
        // Titled returns the button without a listener, so nothing closes the screen until one is
        // attached through this field.
        info.closeButton = close;

        var skills = UiKit.Node("SkillsPanel", screen, TopLeft, new Vector2(820f, 820f), new Vector2(60f, -190f));
        // A portrait window: the skills above the perks, both grown.
        PortraitPlacement.Set(skills, TopCentre, new Vector2(0f, -190f), 1.7f);
        UiKit.Panel(skills, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var name = UiKit.Node("CaptainName", skills, TopCentre, new Vector2(740f, 80f), new Vector2(0f, -24f));
        info.captainNameText = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Gold);
        (info.shootingCanvas, info.shootingValueText, info.shootingButton) = SkillRow(skills, "Shooting", "uiSkillShooting", 0);
        (info.leadershipCanvas, info.leadershipValueText, info.leadershipButton) = SkillRow(skills, "Leadership", "uiSkillLeadership", 1);
        (info.navigationCanvas, info.navigationValueText, info.navigationButton) = SkillRow(skills, "Navigation", "uiSkillNavigation", 2);
        (info.boardingCanvas, info.boardingValueText, info.boardingButton) = SkillRow(skills, "Boarding", "uiSkillBoarding", 3);

        Perks(screen, info);
        LobbyScreen.OpenButton(root, manager, info, OpenButtonName, "uiCaptain", BottomLeft, new Vector2(60f, 240f));
        return info;
    }

    /// <summary>
    /// Returns the row, its value text and its raise button together, so that Build can fill a
    /// skill's three fields in one assignment. Only that assignment ties a row to its skill:
    /// fields, key and index there must be changed together.
    /// </summary>
    private static (SceneObject row, Text value, Button raise) SkillRow(SceneObject panel, string name, string key, int index)
    {
        // Rows are 150 high and repeat every 166, leaving 16 between them: index 0 starts at 130
        // below the top, index 3 at 628. The last one ends at 778 of the panel's 820, so a fifth
        // row would not fit.
        var row = UiKit.Node(name, panel, TopCentre, new Vector2(740f, 150f), new Vector2(0f, -130f - index * 166f));
        UiKit.Panel(row, UiTheme.PanelInner, 22f, shadow: false).raycastTarget = false;
        var label = UiKit.Node("Label", row, Left, new Vector2(400f, 70f), new Vector2(30f, 0f));
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", row, Right, new Vector2(170f, 70f), new Vector2(-170f, 0f));
        var text = UiKit.Label(value, "0", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleRight);
        var raise = UiKit.Node("UpgradeButton", row, Right, new Vector2(110f, 110f), new Vector2(-24f, 0f));
        var button = UiKit.Button(raise, UiTheme.ButtonGreen, "+", UiTheme.TitleSize);
        return (row, text, button);
    }

    private static void Perks(SceneObject screen, CharacterInfoWindow info)
    {
        // In a portrait window this panel starts 1650 below the top. The skills panel, grown 1.7
        // times, ends at 190 + 820 * 1.7 = 1584, so a taller skills panel would run into this one.
        var panel = LobbyScreen.SidePanel(screen, "PerksPanel", 940f);
        var grid = UiKit.Node("Perks", panel, TopLeft, Vector2.Zero, new Vector2(0f, -24f));
        // Stretched anchors the grid across the panel's whole top edge, which is why the node is
        // created with no size of its own.
        info.perksLayout = LobbyScreen.Stretched(grid);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.columns = PerkIconInCharacterInfo.Columns;
        // The 12 taken off the height comes back as the spacing below, so a row with its gap takes
        // exactly Height. In width, three columns need 3 * 280 + 2 * 16 + 2 * 22 = 916 of the
        // panel's 940; a fourth would not fit.
        layout.cellSize = new Vector2(280f, PerkIconInCharacterInfo.Height - 12f);
        layout.cellSpacing = new Vector2(16f, 12f);
        layout.paddingLeft = layout.paddingRight = 22f;
        // The template hangs on the screen and not on the grid, so the grid does not count it as a
        // tile.
        info.perkTemplate = PerkTile(screen);

        // Its top lies 324 above the panel's bottom, which leaves the perk grid 472 of height
        // before its rows reach the details.
        var details = UiKit.Node("PerkDetails", panel, BottomLeft, new Vector2(880f, 300f), new Vector2(30f, 24f));
        UiKit.Panel(details, UiTheme.PanelInner, 22f, shadow: false).raycastTarget = false;
        var icon = UiKit.Node("PerkIcon", details, TopLeft, new Vector2(130f, 130f), new Vector2(24f, -24f));
        info.perkIconImage = icon.AddComponent<Image>();
        info.perkIconImage.raycastTarget = false;
        OfficerShopLayout.DrawnPerkIcon(icon);
        var level = UiKit.Node("PerkLevel", details, TopLeft, new Vector2(130f, 40f), new Vector2(24f, -160f));
        info.perkLevelText = UiKit.Label(level, "", UiTheme.SmallSize, UiTheme.TextDim);
        var description = UiKit.Node("PerkDescription", details, TopLeft, new Vector2(690f, 150f), new Vector2(170f, -20f));
        info.perkDescription = UiKit.Label(description, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);
        var price = UiKit.Node("PerkCoinsPrice", details, BottomLeft, new Vector2(420f, 70f), new Vector2(170f, 24f));
        info.perkCoinsPrice = UiKit.Label(price, "", UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleLeft);
        var buy = UiKit.Node("BuyButton", details, BottomRight, new Vector2(260f, 100f), new Vector2(-24f, 20f));
        UiKit.Button(buy, UiTheme.ButtonGreen, "", UiTheme.HeadingSize, "uiBuyButton");
        info.buyButton = buy;
        // Takes the same place and size as the Buy button. Both are left active here, so the
        // window has to show one at a time.
        var upgrade = UiKit.Node("UpgradeButton", details, BottomRight, new Vector2(260f, 100f), new Vector2(-24f, 20f));
        UiKit.Button(upgrade, UiTheme.ButtonGold, "", UiTheme.HeadingSize, "uiPerkUpgrade");
        info.upgradeButton = upgrade;
    }

    private static SceneObject PerkTile(SceneObject screen)
    {
        var tile = UiKit.Node("PerkTemplate", screen, TopLeft, new Vector2(280f, PerkIconInCharacterInfo.Height - 12f), Vector2.Zero);
        var perk = tile.AddComponent<PerkIconInCharacterInfo>();
        perk.backgroundImage = tile.AddComponent<Image>();
        // The button sits on the tile itself, so the whole tile can be tapped; the icon is taken
        // out of the raycast so that it does not catch the tap.
        perk.perkButton = tile.AddComponent<Button>();
        var icon = UiKit.Node("Icon", tile, Left, new Vector2(100f, 100f), new Vector2(18f, 0f));
        perk.perkIconImage = icon.AddComponent<Image>();
        perk.perkIconImage.raycastTarget = false;
        OfficerShopLayout.DrawnPerkIcon(icon);
        var name = UiKit.Node("Name", tile, Right, new Vector2(150f, 120f), new Vector2(-10f, 0f));
        perk.perkNameText = UiKit.Label(name, "", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleLeft);
        var mark = UiKit.Node("UpgradeMark", tile, TopRight, new Vector2(40f, 40f), new Vector2(-8f, -8f));
        UiKit.Icon(mark, UiIconKind.Star, UiTheme.Gold);
        perk.upgradeImage = mark;
        mark.SetActive(false);
        // A copy of an inactive object starts inactive too, so each tile made from the template
        // has to be switched on, and its upgrade mark separately.
        tile.SetActive(false);
        return tile;
    }
}
