/*
 * Builds the window in which the player picks an officer after a boarding and returns its
 * controller. Build makes the carousel, the card, the perk grid and the two buttons in turn,
 * storing each part the controller needs in a field of UI_Game_OfficerSelectAfterBoarding. Skill
 * adds one caption and value row to the card and returns the value's text. Nothing here fills in
 * officer data; the texts start empty and the pictures disabled.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Mission;

/// <summary>The officer choice after a won boarding: the row of officers, the centred one's card and the two answers.</summary>
public static class OfficerSelectLayout
{
    /// <summary>
    /// There is no check for an existing window, so each call adds another one.
    /// MissionInterfaceLayout.Build calls it behind its own "HUD" check and ignores the result.
    /// </summary>
    public static UI_Game_OfficerSelectAfterBoarding Build(SceneObject root)
    {
        var window = UiWindow.Window("OfficerSelectWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(1200f, 900f), "OfficerSelectTitle", out _);
        var w = window.AddComponent<UI_Game_OfficerSelectAfterBoarding>();

        // The crew's portraits on a carousel; a tap or a drag brings another officer to the centre.
        w.officersCarousel = CarouselBuilder.Make(panel, "Officers", TopCentre, new Vector2(1100f, 220f), new Vector2(0f, -180f), ListPositionCtrl.Direction.Horizontal);
        // The bank is looked up on the carousel's own object, so it has to be there by the time
        // CarouselBuilder.Make returns.
        w.officersCarousel.listBank = w.officersCarousel.SceneObject.GetComponent<CarouselBank>();

        var card = UiKit.Node("Card", panel, TopCentre, new Vector2(1100f, 360f), new Vector2(0f, -370f));
        UiKit.Panel(card, UiTheme.PanelInner, 20f, border: false, shadow: false).raycastTarget = false;
        w.selectedOfficerInfoPanel = card;
        var portrait = UiKit.Node("Portrait", card, TopLeft, new Vector2(200f, 200f), new Vector2(30f, -30f));
        UiKit.Icon(portrait, UiIconKind.Officer, UiTheme.Parchment);
        w.officerImage = UiKit.Fill("Picture", portrait, 6f).AddComponent<Image>();
        w.officerImage.raycastTarget = false;
        // Disabled until there is a picture to show; meanwhile the generic officer icon beneath it
        // stays visible.
        w.officerImage.Enabled = false;
        w.officerNameText = UiKit.Label(UiKit.Node("Name", card, TopLeft, new Vector2(560f, 60f), new Vector2(260f, -30f)), "", UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleLeft);
        w.officerHPslider = UiKit.Bar(UiKit.Node("HPSlider", card, TopLeft, new Vector2(400f, 44f), new Vector2(260f, -110f)), UiTheme.Crew);
        // The current value is right-aligned and ends at 680 + 110 = 790, exactly where the
        // left-aligned maximum begins, so the two numbers meet whatever their length. Move them
        // together.
        w.officerCurHP = UiKit.Label(UiKit.Node("CurHP", card, TopLeft, new Vector2(110f, 44f), new Vector2(680f, -110f)), "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight);
        w.officerMaxHP = UiKit.Label(UiKit.Node("MaxHP", card, TopLeft, new Vector2(110f, 44f), new Vector2(790f, -110f)), "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        w.officerShootingVal = Skill(card, "Shooting", "skillShooting", 0);
        w.officerLeadershipVal = Skill(card, "Leadership", "skillLeadership", 1);
        w.officerNavigationVal = Skill(card, "Navigation", "skillNavigation", 2);
        w.officerBoardingVal = Skill(card, "Boarding", "skillBoarding", 3);
        var perks = UiKit.Node("Perks", card, new Vector2(1f, 1f), new Vector2(320f, 200f), new Vector2(-20f, -160f));
        var grid = perks.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps need 3 * 96 + 2 * 10 = 308 of the 320 wide panel; a fourth
        // column would not fit.
        grid.columns = 3;
        grid.cellSize = new Vector2(96f, 96f);
        grid.cellSpacing = new Vector2(10f, 10f);
        w.perksPanel = perks;
        // The pattern is a child of the card, not of the grid, so clearing or counting the grid's
        // children does not touch it. It has the size of a grid cell and stays inactive.
        var tile = UiKit.Node("PerkTemplate", card, TopLeft, new Vector2(96f, 96f), Vector2.Zero);
        UiKit.Panel(tile, UiTheme.PanelInner, 16f, border: true, shadow: false).raycastTarget = false;
        var icon = UiKit.Fill("Icon", tile, 8f).AddComponent<Image>();
        icon.raycastTarget = false;
        tile.AddComponent<PerkIconInShop>().image = icon;
        tile.SetActive(false);
        w.perkTemplate = tile;

        var none = UiKit.Node("NoOfficers", panel, Centre, new Vector2(1000f, 80f), new Vector2(0f, 40f));
        UiKit.Label(none, "", UiTheme.BodySize, UiTheme.TextDim);
        UiKit.Localize(none, "OfficerSelectNone");
        // The message is left switched on here, as is the card, so choosing between them is up to
        // the window's controller.
        w.noOfficersTextGO = none;

        var select = UiKit.Node("SelectButton", panel, BottomCentre, new Vector2(380f, 110f), new Vector2(-220f, 50f));
        UiKit.Button(select, UiTheme.ButtonGreen, "", UiTheme.BodySize, "OfficerSelectButton").onClick.AddListener(w.Select);
        w.selectButton = select;
        var cancel = UiKit.Node("CancelButton", panel, BottomCentre, new Vector2(380f, 110f), new Vector2(220f, 50f));
        UiKit.Button(cancel, UiTheme.ButtonRed, "", UiTheme.BodySize, "OfficerSelectCancel").onClick.AddListener(w.Cancel);
        return w;
    }

    /// <summary>
    /// Adds one skill line and returns only the value's text, since the caption is bound to its key
    /// and needs no further writes. Rows are 50 apart and 44 high: row 3 starts at 165 + 150 = 315
    /// and ends at 359, just inside the 360 high card, so a fifth skill needs more room.
    /// </summary>
    private static Text Skill(SceneObject card, string name, string key, int row)
    {
        var caption = UiKit.Node(name + "Caption", card, TopLeft, new Vector2(300f, 44f), new Vector2(260f, -165f - row * 50f));
        UiKit.Label(caption, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        UiKit.Localize(caption, key);
        return UiKit.Label(UiKit.Node(name, card, TopLeft, new Vector2(160f, 44f), new Vector2(560f, -165f - row * 50f)), "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight);
    }
}
