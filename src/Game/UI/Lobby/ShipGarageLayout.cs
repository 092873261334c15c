/*
 * Creates the garage screen's object tree and stores its labels, buttons and pictures in fields of
 * UI_ShipGarage, with the changing texts left empty. Build gets the titled screen from
 * LobbyScreen, has Stats, Captain and Upgrades fill one panel each, then adds the carousel and the
 * button that opens the screen. Each panel has a normal placement and a second one for portrait
 * windows, and the two sets of numbers have to be kept in step. The use, sell, captain and upgrade
 * buttons get no click handler in this builder. The figure lines come from ShipStoreLayout.Stat,
 * so a change there alters both screens.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the ship garage screen (the selected ship's figures, its captain, its upgrades, Use and Sell, the fleet's
/// carousel along the bottom) and the start screen's button that opens it.
/// </summary>
public static class ShipGarageLayout
{
    public const string ScreenName = "ShipGarage";
    public const string OpenButtonName = "ShipGarageButton";

    /// <summary>The garage screen and its windows under the root, and its button on the start screen when there is one.</summary>
    public static UI_ShipGarage Build(SceneObject root, UI_Manager manager)
    {
        var garage = LobbyScreen.Titled<UI_ShipGarage>(root, ScreenName, "uiShipGarage", out var close, "CloseGarageButton");
        var screen = garage.SceneObject;
        // The handler is bound to this manager during the build, so the manager must already
        // exist, unlike in the shop, where it is looked up on each click.
        close.onClick.AddListener(manager.GoToPreviousState);

        Stats(screen, garage);
        Captain(screen, garage);
        Upgrades(screen, garage);
        // The panels end 180 + 540 = 720 below the top, and the carousel takes the lowest 350. On
        // a canvas 1080 high that leaves 10 between them, so neither can grow without moving the
        // other.
        garage.ShipCarousel = CarouselBuilder.Make(screen, "ShipCarousel", BottomCentre, new Vector2(1800f, 320f), new Vector2(0f, 30f), ListPositionCtrl.Direction.Horizontal);
        // The garage receives the same picture paths that the upgrade rows are built with, so both
        // come from the same two constants.
        garage.cannonUpgradeIcon = UpgradeCannons;
        garage.sailUpgradeIcon = UpgradeSails;

        // The button needs the finished garage as its target. Its offset of 240 puts it 150 above
        // the ship store's button, which uses 90 in the same corner.
        LobbyScreen.OpenButton(root, manager, garage, OpenButtonName, "uiShipGarage", BottomRight, new Vector2(-60f, 240f));
        return garage;
    }

    private static void Stats(SceneObject screen, UI_ShipGarage garage)
    {
        // In the normal layout the panels stand side by side: this one runs from 60 to 700, the
        // captain's from 720 to 1140, and the upgrades are placed from the right edge, starting at
        // 1160 on a canvas 1920 wide.
        var panel = UiKit.Node("ShipPanel", screen, TopLeft, new Vector2(640f, 540f), new Vector2(60f, -180f));
        // A portrait window: the ship and its captain side by side, grown, and the upgrades under them.
        PortraitPlacement.Set(panel, TopLeft, new Vector2(60f, -190f), 1.4f);
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var name = UiKit.Node("ShipName", panel, TopCentre, new Vector2(580f, 70f), new Vector2(0f, -20f));
        garage.ShipName = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Gold);
        // The row number, not the order of the calls, sets a line's height. The last of the four
        // ends at 105 + 3 × 68 + 62 = 371, and the buttons start at 412, so a fifth line would run
        // into them.
        garage.ShipHP = ShipStoreLayout.Stat(panel, "Strength", "uiShipStrength", UiIconKind.Ship, UiTheme.Hull, 0, -105f, 580f);
        garage.ShipSpeed = ShipStoreLayout.Stat(panel, "Speed", "uiShipSpeed", UiIconKind.Play, UiTheme.Gem, 1, -105f, 580f);
        garage.CannonsAmount = ShipStoreLayout.Stat(panel, "Cannons", "uiShipCannons", UiIconKind.Star, UiTheme.Text, 2, -105f, 580f);
        garage.DamagePerSecond = ShipStoreLayout.Stat(panel, "Damage", "uiShipDamage", UiIconKind.Star, UiTheme.Gold, 3, -105f, 580f);
        var use = UiKit.Node("UseButton", panel, BottomLeft, new Vector2(270f, 100f), new Vector2(30f, 28f));
        garage.UseButton = UiKit.Button(use, UiTheme.ButtonGreen, "", UiTheme.BodySize, "uiUseShip");
        var sell = UiKit.Node("SellButton", panel, BottomRight, new Vector2(270f, 100f), new Vector2(-30f, 28f));
        garage.SellButton = UiKit.Button(sell, UiTheme.ButtonRed, "", UiTheme.BodySize, "uiSellShip");
    }

    private static void Captain(SceneObject screen, UI_ShipGarage garage)
    {
        var panel = UiKit.Node("CaptainPanel", screen, TopLeft, new Vector2(420f, 540f), new Vector2(720f, -180f));
        PortraitPlacement.Set(panel, TopRight, new Vector2(-60f, -190f), 1.4f);
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        var frame = UiKit.Node("CaptainFrame", panel, TopCentre, new Vector2(230f, 230f), new Vector2(0f, -30f));
        UiKit.Panel(frame, UiTheme.PanelInner, 24f, border: true, shadow: false).raycastTarget = false;
        // The drawn officer and the picture over it share one frame and are both stored, so the
        // garage can choose which to show. Both start enabled here, and the picture is created
        // second to lie on top.
        garage.CaptainDrawnIcon = UiKit.Icon(UiKit.Fill("CaptainDrawnIcon", frame, 40f), UiIconKind.Officer, UiTheme.Parchment);
        var icon = UiKit.Fill("CaptainIcon", frame, 14f).AddComponent<Image>();
        icon.raycastTarget = false;
        garage.CaptainIcon = icon;
        var name = UiKit.Node("CaptainName", panel, TopCentre, new Vector2(380f, 110f), new Vector2(0f, -275f));
        garage.CaptainName = UiKit.Label(name, "", UiTheme.BodySize, UiTheme.Text);
        var select = UiKit.Node("SelectCaptainButton", panel, BottomCentre, new Vector2(340f, 100f), new Vector2(0f, 28f));
        garage.SelectCaptainButton = UiKit.Button(select, UiTheme.ButtonBlue, "", UiTheme.BodySize, "uiCaptainButton");
    }

    private static void Upgrades(SceneObject screen, UI_ShipGarage garage)
    {
        var panel = UiKit.Node("UpgradePanel", screen, TopRight, new Vector2(700f, 540f), new Vector2(-60f, -180f));
        // In portrait the two panels above start at 190 and, grown by 1.4, reach 190 + 756 = 946,
        // so 990 leaves a gap of 44. Changing their height or scale means changing this offset
        // too.
        PortraitPlacement.Set(panel, TopCentre, new Vector2(0f, -990f), 2.4f);
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        (garage.SailLabel, garage.UpgradeSailButton) = Row(panel, "Sails", "uiGarageSails", UpgradeSails, 0);
        (garage.CannonFrontLabel, garage.UpgradeFrontCannonButton) = Row(panel, "FrontCannons", "uiGarageFrontCannons", UpgradeCannons, 1);
        (garage.CannonLeftLabel, garage.UpgradeLeftCannonButton) = Row(panel, "LeftCannons", "uiGarageLeftCannons", UpgradeCannons, 2);
        (garage.CannonRightLabel, garage.UpgradeRightCannonButton) = Row(panel, "RightCannons", "uiGarageRightCannons", UpgradeCannons, 3);
        (garage.CannonBackLabel, garage.UpgradeBackCannonButton) = Row(panel, "BackCannons", "uiGarageBackCannons", UpgradeCannons, 4);
    }

    /// <summary>One upgrade line: its own panel (shown or hidden as a whole) holding the level's name and the button.</summary>
    private const string UpgradeCannons = "UI/Perks/UpgradeCannons", UpgradeSails = "UI/Perks/UpgradeSails";

    /// <summary>
    /// Builds the line and returns its value label and button as a pair, which the caller stores in
    /// the matching fields of the garage. The line itself is not returned, so it is reached as the
    /// parent of either one. The caption is fixed by its key, while the label waits for the
    /// garage's text.
    /// </summary>
    private static (Text, Button) Row(SceneObject panel, string name, string captionKey, string icon, int row)
    {
        // Lines are 92 high and 100 apart. The fifth ends at 24 + 400 + 92 = 516 of the panel's
        // 540, so a sixth needs a taller panel.
        var line = UiKit.Node(name, panel, TopCentre, new Vector2(650f, 92f), new Vector2(0f, -24f - row * 100f));
        UiKit.Panel(line, UiTheme.PanelInner, 18f, border: false, shadow: false).raycastTarget = false;
        var picture = UiKit.Node("Icon", line, Left, new Vector2(60f, 60f), new Vector2(14f, 0f)).AddComponent<Image>();
        picture.sprite = icon;
        picture.raycastTarget = false;
        // The texts start at 84, which is 10 after the icon, and end at 444, just short of the
        // button, which starts at 650 - 10 - 190 = 450.
        var caption = UiKit.Node("Caption", line, Left, new Vector2(360f, 36f), new Vector2(84f, 20f));
        UiKit.Label(caption, "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(caption, captionKey);
        var label = UiKit.Node("Label", line, Left, new Vector2(360f, 44f), new Vector2(84f, -16f));
        var text = UiKit.Label(label, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        var button = UiKit.Node("UpgradeButton", line, Right, new Vector2(190f, 76f), new Vector2(-10f, 0f));
        return (text, UiKit.Button(button, UiTheme.ButtonGold, "", UiTheme.SmallSize, "uiUpgradeButton"));
    }
}
