/*
 * Builds three lobby windows in code beneath one root and ties them to the components that run
 * them. Build looks for each window by name and calls its builder when it is absent. A builder
 * makes the window and its frame, adds the component, then lays out nodes and stores in that
 * component's fields the labels, images and buttons it works with later. Clicks go straight to the
 * component's methods, so the component must be added before the buttons are wired. No state is
 * held here between calls.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the lobby windows around the fleet: the sale confirmation, the captain choice (an officer carousel under a
/// card of the centred officer) and the losses window offering to heal the fallen officers.
/// </summary>
public static class GarageWindowsLayout
{
    /// <summary>
    /// These names serve twice, as the name given to the window's node and as the key Build
    /// searches by, so both uses must keep sharing the constant or a second Build would add a
    /// duplicate window.
    /// </summary>
    public const string SellWindowName = "ConfirmSellWindow";
    public const string CaptainWindowName = "OfficerSelectWindow";
    public const string LossesWindowName = "LossesWindow";

    /// <summary>The three windows under the root, hidden until shown; built once.</summary>
    public static void Build(SceneObject root)
    {
        // Each window has its own check, so a root that already holds some of them gains just the
        // missing ones. The name alone decides: the contents of a window that is found are neither
        // checked nor completed.
        if (root.Transform.Find(SellWindowName) is null) SellWindow(root);
        if (root.Transform.Find(CaptainWindowName) is null) CaptainWindow(root);
        if (root.Transform.Find(LossesWindowName) is null) LossesWindow(root);
    }

    private static void SellWindow(SceneObject root)
    {
        var window = UiWindow.Window(SellWindowName, root);
        // The title is left empty here and the caption label goes to the component, unlike the
        // captain window, which names a fixed title key and discards the label.
        var panel = UiWindow.Frame(window, new Vector2(1000f, 640f), "", out var caption);
        var w = window.AddComponent<ConfirmSellWindow>();
        w.captionText = caption;
        // Offsets run from the frame's top left corner, with y negative downwards. The icon box
        // spans x 60 to 320, and the text column runs from 360 to 940 in a frame 1000 wide.
        var iconBox = UiKit.Node("IconBox", panel, TopLeft, new Vector2(260f, 260f), new Vector2(60f, -150f));
        UiKit.Panel(iconBox, UiTheme.PanelInner, 24f, border: true, shadow: false).raycastTarget = false;
        w.itemIcon = UiKit.Fill("ItemIcon", iconBox, 20f).AddComponent<Image>();
        w.itemIcon.raycastTarget = false;
        var name = UiKit.Node("ItemName", panel, TopLeft, new Vector2(580f, 80f), new Vector2(360f, -150f));
        w.itemNameText = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft);
        var description = UiKit.Node("ItemDescription", panel, TopLeft, new Vector2(580f, 110f), new Vector2(360f, -235f));
        w.itemDescriptionText = UiKit.Label(description, "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.UpperLeft);
        var price = UiKit.Node("CoinsPrice", panel, TopLeft, new Vector2(320f, 80f), new Vector2(360f, -340f));
        UiKit.Panel(price, UiTheme.PanelInner, 22f, border: true, shadow: false).raycastTarget = false;
        UiKit.Icon(UiKit.Node("Icon", price, Left, new Vector2(60f, 60f), new Vector2(16f, 0f)), UiIconKind.Coin, UiTheme.Gold);
        var priceText = UiKit.Node("Price", price, Left, new Vector2(200f, 70f), new Vector2(100f, 0f));
        w.coinsPriceText = UiKit.Label(priceText, "", UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleLeft);
        // The component gets the whole price plate as well as its number, so coin, background and
        // text can be handled as one.
        w.coinsPriceTransform = price;
        var cancel = UiKit.Node("CancelButton", panel, BottomCentre, new Vector2(360f, 110f), new Vector2(-210f, 45f));
        UiKit.Button(cancel, UiTheme.ButtonBlue, "", UiTheme.BodySize, "uiPaymentCancelButton").onClick.AddListener(w.CancelButton);
        var sell = UiKit.Node("SellButton", panel, BottomCentre, new Vector2(360f, 110f), new Vector2(210f, 45f));
        UiKit.Button(sell, UiTheme.ButtonRed, "", UiTheme.BodySize, "uiSellShip").onClick.AddListener(w.SellButton);
    }

    private static void CaptainWindow(SceneObject root)
    {
        var window = UiWindow.Window(CaptainWindowName, root);
        var panel = UiWindow.Frame(window, new Vector2(1600f, 960f), "uiSelectCaptainTitle", out _);
        var w = window.AddComponent<UI_OfficerSelectWindow>();

        var picture = UiKit.Node("OfficerImage", panel, TopLeft, new Vector2(280f, 280f), new Vector2(60f, -140f));
        UiKit.Panel(picture, UiTheme.PanelInner, 24f, border: true, shadow: false).raycastTarget = false;
        UiKit.Icon(UiKit.Fill("DrawnIcon", picture, 50f), UiIconKind.Officer, UiTheme.Parchment);
        w.officerImage = UiKit.Fill("Picture", picture, 14f).AddComponent<Image>();
        w.officerImage.raycastTarget = false;
        // The picture starts disabled, which leaves the drawn officer icon made before it visible
        // until a picture is enabled over it.
        w.officerImage.Enabled = false;

        var plank = UiKit.Node("NamePlank", panel, TopLeft, new Vector2(280f, 56f), new Vector2(60f, -430f));
        UiKit.Panel(plank, UiTheme.GoldDark, 14f, border: false, shadow: false).raycastTarget = false;
        w.officerNameOnPlankText = UiKit.LabelChild(plank, "Label", "", UiTheme.SmallSize, UiTheme.Text, 4f);
        var name = UiKit.Node("OfficerName", panel, TopLeft, new Vector2(560f, 70f), new Vector2(380f, -140f));
        w.officerNameText = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleLeft);
        var hp = UiKit.Node("HP", panel, TopLeft, new Vector2(380f, 44f), new Vector2(380f, -225f));
        w.officerHPslider = UiKit.Bar(hp, UiTheme.Crew);
        // Current and maximum health meet at x 890: this label is 110 wide from 780 and aligned
        // right, the next starts at 890 and is aligned left, so the two numbers read as a pair.
        var cur = UiKit.Node("CurHP", panel, TopLeft, new Vector2(110f, 50f), new Vector2(780f, -222f));
        w.officerCurHP = UiKit.Label(cur, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight);
        var max = UiKit.Node("MaxHP", panel, TopLeft, new Vector2(130f, 50f), new Vector2(890f, -222f));
        w.officerMaxHP = UiKit.Label(max, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        w.officerShootingVal = Skill(panel, "Shooting", "uiSkillShooting", 0);
        w.officerLeadershipVal = Skill(panel, "Leadership", "uiSkillLeadership", 1);
        w.officerNavigationVal = Skill(panel, "Navigation", "uiSkillNavigation", 2);
        w.officerBoardingVal = Skill(panel, "Boarding", "uiSkillBoarding", 3);

        // Four cells of 100 with three gaps of 12 take 436 of the 460 width. The height fits one
        // row; a second would reach down to y -352, over the buttons that begin at -270.
        w.perksPanel = Grid(panel, "Perks", TopLeft, new Vector2(460f, 110f), new Vector2(1080f, -140f), 4, new Vector2(100f, 100f), 12f);
        // The template hangs on the panel and not in the grid, so it takes up no cell, and it is
        // inactive so that the pattern itself is not seen.
        var tile = UiKit.Node("PerkTemplate", panel, TopLeft, new Vector2(100f, 100f), Vector2.Zero);
        UiKit.Panel(tile, UiTheme.PanelInner, 18f, border: true, shadow: false).raycastTarget = false;
        UiKit.Fill("Icon", tile, 10f).AddComponent<Image>().raycastTarget = false;
        tile.SetActive(false);
        w.perkTemplate = tile;

        var cancel = UiKit.Node("CancelButton", panel, TopLeft, new Vector2(300f, 100f), new Vector2(1080f, -380f));
        UiKit.Button(cancel, UiTheme.ButtonRed, "", UiTheme.BodySize, "uiPaymentCancelButton").onClick.AddListener(w.Cancel);
        var select = UiKit.Node("SelectButton", panel, TopLeft, new Vector2(300f, 100f), new Vector2(1080f, -270f));
        UiKit.Button(select, UiTheme.ButtonGreen, "", UiTheme.BodySize, "uiSelectOfficer").onClick.AddListener(w.Select);
        w.selectButton = select;
        // Unselect has the same place and size as Select, so the two overlap while both are
        // active. Neither is hidden here; the component receives both nodes.
        var unselect = UiKit.Node("UnselectButton", panel, TopLeft, new Vector2(300f, 100f), new Vector2(1080f, -270f));
        UiKit.Button(unselect, UiTheme.ButtonGold, "", UiTheme.BodySize, "uiUnselectOfficer").onClick.AddListener(w.Unselect);
        w.unselectButton = unselect;

        // The carousel rises to 380 above the bottom edge, which is y -580 from the top of the 960
        // high frame. The last skill row ends at -524, leaving 56 between them.
        w.officersCarousel = CarouselBuilder.Make(panel, "OfficersCarousel", BottomCentre, new Vector2(1500f, 340f), new Vector2(0f, 40f), ListPositionCtrl.Direction.Horizontal);
    }

    private static SceneObject Grid(SceneObject panel, string name, Vector2 anchor, Vector2 size, Vector2 offset, int columns, Vector2 cell, float spacing)
    {
        var node = UiKit.Node(name, panel, anchor, size, offset);
        var grid = node.AddComponent<GridLayoutGroup>();
        grid.columns = columns;
        grid.cellSize = cell;
        grid.cellSpacing = new Vector2(spacing, spacing);
        return node;
    }

    /// <summary>
    /// Returns the value's text alone, since the label is set once through its localisation key.
    /// Rows step down by 60: row 0 sits at y -290 and row 3 at -290 - 180 = -470.
    /// </summary>
    private static Text Skill(SceneObject panel, string name, string key, int row)
    {
        var line = UiKit.Node(name, panel, TopLeft, new Vector2(560f, 54f), new Vector2(380f, -290f - row * 60f));
        var label = UiKit.Node("Label", line, Left, new Vector2(400f, 50f), Vector2.Zero);
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", line, new Vector2(1f, 0.5f), new Vector2(150f, 50f), Vector2.Zero);
        return UiKit.Label(value, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleRight);
    }

    private static void LossesWindow(SceneObject root)
    {
        var window = UiWindow.Window(LossesWindowName, root);
        var panel = UiWindow.Frame(window, new Vector2(1300f, 760f), "uiLossesTitle", out var caption);
        var w = window.AddComponent<LossesWindow>();
        w.captionText = caption;
        var message = UiKit.Node("Message", panel, TopCentre, new Vector2(1160f, 70f), new Vector2(0f, -130f));
        UiKit.Label(message, "", UiTheme.BodySize, UiTheme.TextDim);
        UiKit.Localize(message, "uiLossesText");

        // Six cells of 170 with five gaps of 20 take 1120 of the 1160 width, and the height fits
        // one row of 200.
        w.officerImagesParentTr = Grid(panel, "Officers", TopCentre, new Vector2(1160f, 220f), new Vector2(0f, -220f), 6, new Vector2(170f, 200f), 20f);
        var slot = UiKit.Node("SlotTemplate", panel, TopLeft, new Vector2(170f, 200f), Vector2.Zero);
        UiKit.Panel(slot, UiTheme.PanelInner, 22f, border: true, shadow: false).raycastTarget = false;
        UiKit.Icon(UiKit.Fill("DrawnIcon", slot, 36f), UiIconKind.Officer, UiTheme.Parchment);
        var picture = UiKit.Fill("Picture", slot, 10f).AddComponent<Image>();
        picture.raycastTarget = false;
        picture.Enabled = false;
        // The full name is needed because in an expression the plain LossesWindow means this
        // class's method, not the component type. As a type argument, in AddComponent above, the
        // short name still finds the type.
        var badge = UiKit.Node(global::Broadside.Game.UI.Lobby.LossesWindow.NeedHealName, slot, new Vector2(1f, 1f), new Vector2(60f, 60f), new Vector2(-6f, -6f));
        UiKit.Panel(badge, UiTheme.ButtonRed, 30f, border: true, shadow: false).raycastTarget = false;
        UiKit.Icon(UiKit.Fill("Icon", badge, 12f), UiIconKind.Officer, UiTheme.Text);
        // The badge is switched off separately from its slot, so activating a slot does not by
        // itself show the badge.
        badge.SetActive(false);
        slot.SetActive(false);
        w.slotTemplate = slot;

        (w.coinsButton, w.coinsPriceText) = HealButton(panel, "HealByCoins", UiIconKind.Coin, UiTheme.Gold, -420f, w.HealByCoins);
        (w.crystalsButton, w.diamondsPriceText) = HealButton(panel, "HealByCrystals", UiIconKind.Gem, UiTheme.Gem, 0f, w.HealByCrystals);
        // Three buttons 360 wide centred at -420, 0 and 420 leave gaps of 60 and span 1200 of the
        // 1300 wide frame.
        var dismiss = UiKit.Node("DismissButton", panel, BottomCentre, new Vector2(360f, 130f), new Vector2(420f, 50f));
        UiKit.Button(dismiss, UiTheme.ButtonRed, "", UiTheme.BodySize, "uiLossesDismiss").onClick.AddListener(w.CancelClick);
    }

    private static (Button, Text) HealButton(SceneObject panel, string name, UiIconKind kind, Color colour, float x, Action heal)
    {
        var node = UiKit.Node(name, panel, BottomCentre, new Vector2(360f, 130f), new Vector2(x, 50f));
        // The button's own label stays empty because the caption, icon and price are separate
        // children laid over it. Both heal buttons share the caption key and differ in icon,
        // colour, position and handler.
        var button = UiKit.Button(node, UiTheme.ButtonGreen, "");
        button.onClick.AddListener(heal);
        var caption = UiKit.Node("Caption", node, TopCentre, new Vector2(340f, 50f), new Vector2(0f, -8f));
        UiKit.Label(caption, "", UiTheme.SmallSize, UiTheme.Text);
        UiKit.Localize(caption, "uiLossesHealAll");
        UiKit.Icon(UiKit.Node("Icon", node, BottomCentre, new Vector2(54f, 54f), new Vector2(-60f, 12f)), kind, colour);
        var price = UiKit.Node("Price", node, BottomCentre, new Vector2(140f, 60f), new Vector2(40f, 10f));
        return (button, UiKit.Label(price, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft));
    }
}
