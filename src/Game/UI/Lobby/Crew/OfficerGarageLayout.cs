/*
 * Assembles the officer garage screen from plain nodes and hands the parts to
 * UI_Menu_OfficerGarage, which keeps them in its fields. Build makes the screen, then the crew
 * panel, the carousel, the officer card and the drag icon, and finally the opening button on the
 * root. The order matters, because the drag icon looks up the crew panel by name. Slots and perk
 * tiles are made here only as inactive templates, kept outside the containers that lay out the
 * real ones. Clicks on the officer actions go straight to methods of the garage component.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the officer garage: the crew panel (slots and the five crew values) along the top, the carousel of free
/// officers bottom left, the selected officer's panel bottom right, the drag icon over everything, and the start
/// screen's button that opens the garage.
/// </summary>
public static class OfficerGarageLayout
{
    public const string ScreenName = "OfficerGarage";
    public const string OpenButtonName = "OfficerGarageButton";

    public static UI_Menu_OfficerGarage Build(SceneObject root, UI_Manager manager)
    {
        var garage = LobbyScreen.Titled<UI_Menu_OfficerGarage>(root, ScreenName, "uiOfficerGarage", out var close, top: -30f);
        var screen = garage.SceneObject;
        close.onClick.AddListener(manager.GoToPreviousState);

        // Has to run before the drag icon is set up: that step finds CrewPanel by name and throws
        // when it is missing.
        CrewPanel(screen, garage);
        var carouselBack = UiKit.Node("CarouselPanel", screen, BottomLeft, new Vector2(1120f, 440f), new Vector2(40f, 30f));
        UiKit.Panel(carouselBack, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        PortraitPlacement.Set(carouselBack, BottomCentre, new Vector2(0f, 60f));
        // The 1080 by 400 carousel is centred on its 1120 by 440 back, which leaves a margin of 20
        // on every side.
        garage.officersCarousel = CarouselBuilder.Make(carouselBack, "OfficersCarousel", Centre, new Vector2(1080f, 400f), Vector2.Zero, ListPositionCtrl.Direction.Horizontal);
        garage.officersCarousel.listType = ListPositionCtrl.ListType.Linear;
        // The bank sits on the same object as the carousel, so this relies on CarouselBuilder.Make
        // having added it.
        garage.officersCarousel.listBank = garage.officersCarousel.SceneObject.GetComponent<CarouselBank>();
        InfoPanel(screen, garage);

        // Added to the screen after the panels so that it lies over them. The bottom left anchor
        // agrees with DraggableIcon.Place, which sets the anchors to zero and divides the
        // pointer's pixels by the canvas scale: at scale 2 a pointer at (800, 400) puts the icon
        // at (400, 200).
        var drag = UiKit.Node("DragIcon", screen, BottomLeft, new Vector2(180f, 180f), Vector2.Zero);
        var icon = drag.AddComponent<DraggableIcon>();
        icon.itemImage = drag.AddComponent<Image>();
        // The picture lies under the pointer at release, so it is kept out of the hits that
        // DraggableIcon.OnStopDrag searches for a slot.
        icon.itemImage.raycastTarget = false;
        // A release point inside this rectangle runs the top-panel action. Were it null, each drop
        // would run the bottom-panel action instead.
        icon.topRectTransform = RectTransform.Of(screen.Transform.Find("CrewPanel")!.SceneObject);
        garage.draggable = icon;
        // DraggableIcon.StartDrag does not activate the object, so whoever begins a drag has to
        // show it; both ways of ending a drag hide it again.
        drag.SetActive(false);

        // The button is placed on the root and not on the garage screen, so it does not vanish
        // when that screen is hidden.
        LobbyScreen.OpenButton(root, manager, garage, OpenButtonName, "uiOfficerGarage", BottomRight, new Vector2(-60f, 390f));
        return garage;
    }

    private static void CrewPanel(SceneObject screen, UI_Menu_OfficerGarage garage)
    {
        var panel = UiKit.Node("CrewPanel", screen, TopCentre, new Vector2(1840f, 420f), new Vector2(0f, -160f));
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f);
        var hint = UiKit.Node("Hint", panel, TopLeft, new Vector2(1200f, 40f), new Vector2(30f, -8f));
        UiKit.Label(hint, "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(hint, "uiCrewPanel");
        // The slots take 20 to 1260 of the 1840 wide panel and the crew values 1280 to 1820, so
        // widening either one eats into the gap of 20 between them.
        var slots = UiKit.Node("Slots", panel, Left, new Vector2(1240f, 370f), new Vector2(20f, -16f));
        var grid = slots.AddComponent<GridLayoutGroup>();
        // Columns, gaps and padding are set here but no cell size; the garage gets the grid itself
        // through officersGridLayout. With 10 of padding and five gaps of 12, six columns share
        // 1170 of the 1240 width, which is at most 195 each.
        grid.columns = 6;
        grid.cellSpacing = new Vector2(12f, 12f);
        grid.paddingLeft = 10f;
        grid.paddingTop = 4f;
        garage.officersPanel = slots;
        garage.officersGridLayout = grid;
        // The template is a child of the panel and not of the slots node, so the grid does not
        // count it as a cell.
        garage.slotTemplate = SlotTemplate(panel);

        var values = UiKit.Node("CrewValues", panel, new Vector2(1f, 0.5f), new Vector2(540f, 380f), new Vector2(-20f, 0f));
        UiKit.Panel(values, UiTheme.PanelInner, 22f, border: true, shadow: false).raycastTarget = false;
        (garage.healthText, garage.CrewHealthButton) = Value(values, "Health", "Health", UiIconKind.Officer, UiTheme.Hull, 0);
        (garage.shootingText, garage.CrewShootingButton) = Value(values, "Shooting", "uiShooting", UiIconKind.Star, UiTheme.Gold, 1);
        (garage.leadershipText, garage.CrewLeadershipButton) = Value(values, "Leadership", "uiLeadership", UiIconKind.Officer, UiTheme.Crew, 2);
        (garage.navigationText, garage.CrewNavigationButton) = Value(values, "Navigation", "uiNavigation", UiIconKind.Ship, UiTheme.Gem, 3);
        (garage.boardingText, garage.CrewBoardingButton) = Value(values, "Boarding", "uiBoarding", UiIconKind.Handcuff, UiTheme.Text, 4);
    }

    /// <summary>One crew value: a line that is also the button of its popup.</summary>
    private static (Text, Button) Value(SceneObject parent, string name, string key, UiIconKind kind, Color colour, int row)
    {
        // Rows are 72 apart and 66 high, leaving 6 between them. Row 4 starts 302 below the top
        // and ends at 368, just inside the 380 high box, so a sixth row would need a taller one.
        var line = UiKit.Node(name, parent, TopCentre, new Vector2(500f, 66f), new Vector2(0f, -14f - row * 72f));
        // The image is fully transparent: it shows nothing, but gives the button a surface over
        // the whole line for the pointer to hit.
        line.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        var button = line.AddComponent<Button>();
        UiKit.Icon(UiKit.Node("Icon", line, Left, new Vector2(50f, 50f), new Vector2(10f, 0f)), kind, colour);
        var label = UiKit.Node("Label", line, Left, new Vector2(290f, 56f), new Vector2(76f, 0f));
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", line, new Vector2(1f, 0.5f), new Vector2(140f, 56f), new Vector2(-12f, 0f));
        return (UiKit.Label(value, "0", UiTheme.HeadingSize - 4, UiTheme.Text, TextAnchor.MiddleRight), button);
    }

    /// <summary>One slot: a frame filling its cell, the officer's picture, its name under it and three badges.</summary>
    private static SceneObject SlotTemplate(SceneObject parent)
    {
        var so = UiKit.Node("SlotTemplate", parent, TopLeft, new Vector2(200f, 200f), Vector2.Zero);
        var slot = so.AddComponent<OfficerSlot>();
        // The frame is the one panel of the slot whose raycastTarget is not cleared.
        // DraggableIcon.OnStopDrag looks for an OfficerSlot on the parent of the object that was
        // hit, so the frame must stay a direct child of the slot for a drop to find it.
        var frame = UiKit.Fill("Frame", so);
        UiKit.Panel(frame, UiTheme.PanelInner, 20f, border: true, shadow: false);
        var empty = UiKit.Fill("Empty", so, 18f);
        UiKit.Icon(empty, UiIconKind.Officer, UiTheme.TextDim with { A = 0.35f }).raycastTarget = false;
        slot.emptyImage = empty;
        var active = UiKit.Fill("Active", so, 4f);
        UiKit.Panel(active, UiTheme.PanelFill, 18f, border: false, shadow: false).raycastTarget = false;
        slot.activeImage = active;
        // The negative inset makes the mark reach 6 beyond the slot on each side. The grid's gap
        // is 12, so it ends halfway to the neighbouring slot.
        var selected = UiKit.Fill("Selected", so, -6f);
        // The fill has zero alpha so that only the gold border is seen and the layers beneath stay
        // visible.
        var mark = UiKit.Panel(selected, UiTheme.Gold with { A = 0f }, 24f, border: true, shadow: false);
        mark.borderColor = UiTheme.Gold;
        mark.raycastTarget = false;
        slot.selectedImage = selected;
        var picture = UiKit.Fill("Picture", so, 14f);
        slot.officerImage = picture.AddComponent<Image>();
        slot.officerImage.raycastTarget = false;
        // A dark band under the name keeps it readable over any portrait.
        var band = UiKit.Node("NameBand", so, BottomCentre, new Vector2(0f, 40f), new Vector2(0f, 4f));
        // Anchored to both bottom corners, the band stretches with the slot, and its size then
        // counts relative to the slot's width: -16 makes it 184 wide in a 200 wide slot, with
        // height 40.
        var bandRect = RectTransform.Of(band)!;
        (bandRect.anchorMin, bandRect.anchorMax, bandRect.sizeDelta) = (BottomLeft, BottomRight, new Vector2(-16f, 40f));
        UiKit.Panel(band, new Color(0f, 0f, 0f, 0.6f), 8f, border: false, shadow: false).raycastTarget = false;
        var name = UiKit.Node("Name", so, BottomCentre, new Vector2(0f, 40f), new Vector2(0f, 4f));
        // The name is stretched the same way but keeps the zero width it was created with, so it
        // spans the full slot.
        var nameRect = RectTransform.Of(name)!;
        nameRect.anchorMin = BottomLeft;
        nameRect.anchorMax = BottomRight;
        slot.officerNameText = UiKit.Label(name, "", UiTheme.SmallSize - 4, UiTheme.Text);
        slot.officerNameText.shadowColor = new Color(0f, 0f, 0f, 0.8f);
        name.AddComponent<FitText>();
        // The heal and captured badges take the same corner and the ship badge the opposite one,
        // so the ship badge can be read beside either of them.
        slot.needHealIcon = Badge(so, "NeedHeal", UiIconKind.Officer, UiTheme.ButtonRed, TopRight);
        slot.isCapturedIcon = Badge(so, "Captured", UiIconKind.Handcuff, UiTheme.ButtonRed, TopRight);
        slot.onShipIcon = Badge(so, "OnShip", UiIconKind.Ship, UiTheme.ButtonGreen, TopLeft);
        so.SetActive(false);
        return so;
    }

    /// <summary>
    /// Makes a round mark, the radius of 22 being half of the 44 side, and returns it hidden so
    /// that a fresh slot shows no state until one is switched on.
    /// </summary>
    private static SceneObject Badge(SceneObject parent, string name, UiIconKind kind, Color fill, Vector2 corner)
    {
        var so = UiKit.Node(name, parent, corner, new Vector2(44f, 44f), Vector2.Zero);
        UiKit.Panel(so, fill, 22f, border: true, shadow: false).raycastTarget = false;
        UiKit.Icon(UiKit.Fill("Icon", so, 8f), kind, UiTheme.Text).raycastTarget = false;
        so.SetActive(false);
        return so;
    }

    /// <summary>
    /// Builds the card of the selected officer in two layers: a caption for when nobody is chosen,
    /// and the officer's details. The closing loop gathers the panel's children into officerDetails
    /// by exclusion, so it has to stay last, and a new child added before it is treated as a
    /// detail. The caption belongs to the opposite state, the picture is kept out of the list, and
    /// the perk template must not be switched on along with the rest.
    /// </summary>
    private static void InfoPanel(SceneObject screen, UI_Menu_OfficerGarage garage)
    {
        var panel = UiKit.Node("OfficerPanel", screen, BottomRight, new Vector2(700f, 440f), new Vector2(-40f, 30f));
        UiKit.Panel(panel, UiTheme.PanelFill with { A = 0.94f }, 30f).raycastTarget = false;
        // A portrait window has the height for a large card between the crew and the carousel.
        PortraitPlacement.Set(panel, Centre, new Vector2(0f, 120f), 2.4f);
        // The card without an officer: what to do, and the way to the officer shop.
        var caption = UiKit.Node("EmptyCaption", panel, Centre, new Vector2(620f, 300f), Vector2.Zero);
        var say = UiKit.Node("Text", caption, TopCentre, new Vector2(620f, 150f), new Vector2(0f, -10f));
        UiKit.Label(say, "", UiTheme.BodySize, UiTheme.TextDim);
        UiKit.Localize(say, "uiNoOfficerChosen");
        var toShop = UiKit.Node("ShopButton", caption, BottomCentre, new Vector2(360f, 90f), new Vector2(0f, 10f));
        garage.shopButton = UiKit.Button(toShop, UiTheme.ButtonBlue, "", UiTheme.BodySize, "uiOfficerShop");
        garage.emptyCaption = caption;

        var picture = UiKit.Node("OfficerImage", panel, TopLeft, new Vector2(170f, 170f), new Vector2(24f, -24f));
        garage.officerImage = picture.AddComponent<Image>();
        garage.officerImage.raycastTarget = false;
        picture.SetActive(false);
        var name = UiKit.Node("OfficerName", panel, TopLeft, new Vector2(480f, 56f), new Vector2(210f, -20f));
        garage.officerNameText = UiKit.Label(name, "", UiTheme.HeadingSize - 6, UiTheme.Gold, TextAnchor.MiddleLeft);
        name.AddComponent<FitText>();
        var level = UiKit.Node("Level", panel, TopLeft, new Vector2(200f, 44f), new Vector2(210f, -76f));
        UiKit.Label(level, "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(level, "uiOfficerLevel");
        var levelValue = UiKit.Node("LevelValue", panel, TopLeft, new Vector2(80f, 44f), new Vector2(400f, -76f));
        garage.levelText = UiKit.Label(levelValue, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        // Bar and numbers form one line: the bar ends at 510, the current health is right aligned
        // up to 600 and the maximum is left aligned from 600, so the two numbers meet there.
        var bar = UiKit.Node("HpSlider", panel, TopLeft, new Vector2(300f, 36f), new Vector2(210f, -130f));
        garage.officerHPslider = UiKit.Bar(bar, UiTheme.Crew);
        var cur = UiKit.Node("CurHP", panel, TopLeft, new Vector2(80f, 40f), new Vector2(520f, -128f));
        garage.officerCurHP = UiKit.Label(cur, "", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleRight);
        var max = UiKit.Node("MaxHP", panel, TopLeft, new Vector2(90f, 40f), new Vector2(600f, -128f));
        garage.officerMaxHP = UiKit.Label(max, "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);

        garage.officerShootingVal = Skill(panel, "ShootingVal", UiIconKind.Star, UiTheme.Gold, 0);
        garage.officerLeadershipVal = Skill(panel, "LeadershipVal", UiIconKind.Officer, UiTheme.Crew, 1);
        garage.officerNavigationVal = Skill(panel, "NavigationVal", UiIconKind.Ship, UiTheme.Gem, 2);
        garage.officerBoardingVal = Skill(panel, "BoardingVal", UiIconKind.Handcuff, UiTheme.Text, 3);

        var perks = UiKit.Node("Perks", panel, TopLeft, new Vector2(650f, 130f), new Vector2(24f, -236f));
        var layout = perks.AddComponent<HorizontalLayoutGroup>();
        // Six tiles of 100 with five gaps of 8 take 640 of the 650 width. A seventh would need
        // 748, and from there on the scaling is what keeps the row inside.
        layout.spacing = 8f;
        layout.scaleToFit = true; // up to ten perks stay inside the panel
        garage.perksPanel = perks;
        // Kept on the panel rather than in the perks row, so that it takes no place among the real
        // tiles. The size changes below are made on the template, so copies made from it start out
        // with them.
        garage.perkTemplate = CrewPerkTile.Build(panel, "PerkTemplate");
        garage.perkTemplate.Transform.LocalScale = Vector3.One;
        RectTransform.Of(garage.perkTemplate)!.sizeDelta = new Vector2(100f, 130f);
        // The smaller tile keeps its caption under the icon, not over it.
        RectTransform.Of(garage.perkTemplate.Transform.Find("Icon")!.SceneObject)!.sizeDelta = new Vector2(84f, 84f);
        // With the icon's offset of 4, its height of 84 and this caption's 42, the tile's height
        // of 130 is used exactly; the default sizes of 110 and 50 would overlap.
        RectTransform.Of(garage.perkTemplate.Transform.Find("Caption")!.SceneObject)!.sizeDelta = new Vector2(100f, 42f);
        garage.perkTemplate.SetActive(false);

        var buttons = UiKit.Node("Buttons", panel, BottomCentre, new Vector2(660f, 76f), new Vector2(0f, 14f));
        // Five buttons share three places: use and remove both sit at -222, heal and hire both at
        // 0. The garage should therefore show only one of each pair at a time. Each button is 210
        // wide, so neighbours are 12 apart and the outer edges, at 327 from the centre, stay
        // within the 660 wide row.
        garage.UseButton = ActionButton(buttons, "UseButton", UiTheme.ButtonGreen, "uiUseOfficer", -222f, garage.UseButtonClick);
        garage.UnUseButton = ActionButton(buttons, "UnUseButton", UiTheme.ButtonRed, "uiRemoveOfficer", -222f, garage.UnUseButtonClick);
        garage.UpgradeButton = ActionButton(buttons, "UpgradeButton", UiTheme.ButtonGold, "uiLevelUpOfficer", 222f, garage.UpgradeOfficerButtonClick);
        garage.HealButton = ActionButton(buttons, "HealButton", UiTheme.ButtonBlue, "uiHealOfficer", 0f, garage.HealOfficerButtonClick);
        garage.HireButton = ActionButton(buttons, "HireButton", UiTheme.ButtonBlue, "uiFreeOfficer", 0f, garage.HireOfficerButtonClick);
        // What belongs to one officer: hidden while the card has none.
        foreach (var child in panel.Transform.Children)
            if (child.Name is not ("EmptyCaption" or "OfficerImage" or "PerkTemplate")) garage.officerDetails.Add(child.SceneObject);
    }

    /// <summary>
    /// Builds an icon with a number beside it and returns the number's text. Columns are 165 apart
    /// from 24, so column 3 spans 519 to 669 of the 700 wide card.
    /// </summary>
    private static Text Skill(SceneObject panel, string name, UiIconKind kind, Color colour, int column)
    {
        var cell = UiKit.Node(name, panel, TopLeft, new Vector2(150f, 50f), new Vector2(24f + column * 165f, -180f));
        UiKit.Icon(UiKit.Node("Icon", cell, Left, new Vector2(40f, 40f), Vector2.Zero), kind, colour);
        var value = UiKit.Node("Value", cell, Left, new Vector2(100f, 46f), new Vector2(48f, 0f));
        return UiKit.Label(value, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Returns the button's scene object, not the button, because the garage shows and hides it as
    /// a whole. It starts hidden, with its click already connected.
    /// </summary>
    private static SceneObject ActionButton(SceneObject parent, string name, Color fill, string key, float x, Action click)
    {
        var so = UiKit.Node(name, parent, Centre, new Vector2(210f, 76f), new Vector2(x, 0f));
        UiKit.Button(so, fill, "", UiTheme.BodySize - 2, key).onClick.AddListener(click);
        so.SetActive(false);
        return so;
    }

}
