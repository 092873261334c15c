/*
 * Puts three lobby windows under a given root: officer level-up, perk purchase and the popup that
 * explains a crew value. Each builder first looks under the root for a window of its name with the
 * right component and returns it, so a repeated call adds no second one. The two purchase windows
 * start from PaymentConfirmLayout and add their own parts to its panel, while the popup is
 * assembled from a plain window frame. Texts for changing values are created empty, and the window
 * component holds the references to them.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the officer level-up window (the purchase window with the next level's preview: health, four skill gains
/// and the perks) and the perk window (the purchase window with a perk carousel).
/// </summary>
public static class CrewWindowsLayout
{
    /// <summary>
    /// Each name is given to the window and is also what its builder searches for, so both uses
    /// must go on sharing the constant.
    /// </summary>
    public const string OfficerWindowName = "OfficerUpgradeWindow";
    public const string PerkWindowName = "PerkUpgradeWindow";
    public const string SkillPopupName = "SkillPopupWindow";

    public static void Build(SceneObject root)
    {
        Officer(root);
        Perk(root);
        SkillPopup(root);
    }

    /// <summary>The crew value's popup: its picture and name, what it is, where it comes from, and the supplying officer.</summary>
    public static SkillPopupWindow SkillPopup(SceneObject root)
    {
        // A window found by name but lacking the component does not count as built, and a new one
        // is then made beside it.
        if (root.Transform.Find(SkillPopupName)?.SceneObject.GetComponent<SkillPopupWindow>() is { } built) return built;
        var window = UiWindow.Window(SkillPopupName, root);
        var panel = UiWindow.Frame(window, new Vector2(1100f, 700f), "", out var caption);
        var w = window.AddComponent<SkillPopupWindow>();
        // The frame's title doubles as the value's name, which is why the frame is made with an
        // empty caption.
        w.skillNameText = caption;
        w.skillImage = UiKit.Icon(UiKit.Node("SkillImage", panel, TopLeft, new Vector2(120f, 120f), new Vector2(60f, -150f)), UiIconKind.Star, UiTheme.Gold);
        var level = UiKit.Node("SkillLevel", panel, TopLeft, new Vector2(200f, 80f), new Vector2(200f, -170f));
        w.skillLeveltext = UiKit.Label(level, "", UiTheme.TitleSize, UiTheme.Gold, TextAnchor.MiddleLeft);
        var info = UiKit.Node("SkillInfo", panel, TopLeft, new Vector2(600f, 50f), new Vector2(420f, -150f));
        w.skillInfoText = UiKit.Label(info, "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        var description = UiKit.Node("SkillDescription", panel, TopLeft, new Vector2(980f, 150f), new Vector2(60f, -300f));
        w.skillDescriptionText = UiKit.Label(description, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);
        var from = UiKit.Node("TakedFrom", panel, TopLeft, new Vector2(700f, 60f), new Vector2(60f, -480f));
        w.takedFromText = UiKit.Label(from, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        var frame = UiKit.Node("OfficerFrame", panel, new Vector2(1f, 0f), new Vector2(220f, 220f), new Vector2(-60f, 120f));
        var picture = UiKit.Fill("OfficerImage", frame);
        w.officerImage = picture.AddComponent<Image>();
        w.officerImage.raycastTarget = false;
        // Picture and name share a centre line: measured from the panel's right edge, -60 - 220 /
        // 2 and -10 - 320 / 2 are both -170.
        var name = UiKit.Node("OfficerName", panel, new Vector2(1f, 0f), new Vector2(320f, 50f), new Vector2(-10f, 60f));
        w.officerNameText = UiKit.Label(name, "", UiTheme.SmallSize, UiTheme.Text);
        var ok = UiKit.Node("CloseButton", panel, new Vector2(0.5f, 0f), new Vector2(300f, 100f), new Vector2(-200f, 40f));
        UiKit.Button(ok, UiTheme.ButtonBlue, "", UiTheme.BodySize, "uiOkButton").onClick.AddListener(w.Close);
        return w;
    }

    public static OfficerUpgradeWindow Officer(SceneObject root)
    {
        if (root.Transform.Find(OfficerWindowName)?.SceneObject.GetComponent<OfficerUpgradeWindow>() is { } built) return built;
        var w = PaymentConfirmLayout.Build<OfficerUpgradeWindow>(root, OfficerWindowName, new Vector2(1400f, 1000f));
        // The panel is looked up by name in what PaymentConfirmLayout built; without a child
        // called Panel this throws.
        var panel = w.SceneObject.Transform.Find("Panel")!.SceneObject;
        // The description is empty for a level-up: the preview takes its place.
        panel.Transform.Find("ItemDescription")?.SceneObject.SetActive(false);

        // The row is 900 wide and filled from the left: icon 0 to 52, bar 70 to 490, health text
        // 510 to 730, gain 730 to 890.
        var hp = UiKit.Node("Health", panel, TopLeft, new Vector2(900f, 60f), new Vector2(380f, -245f));
        UiKit.Icon(UiKit.Node("Icon", hp, Left, new Vector2(52f, 52f), Vector2.Zero), UiIconKind.Officer, UiTheme.Crew);
        var bar = UiKit.Node("HpSlider", hp, Left, new Vector2(420f, 44f), new Vector2(70f, 0f));
        w.hpSlider = UiKit.Bar(bar, UiTheme.Crew);
        var hpText = UiKit.Node("HpText", hp, Left, new Vector2(220f, 56f), new Vector2(510f, 0f));
        w.hpText = UiKit.Label(hpText, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        var delta = UiKit.Node("DeltaHp", hp, Left, new Vector2(160f, 56f), new Vector2(730f, 0f));
        w.deltaHPtext = UiKit.Label(delta, "", UiTheme.BodySize, UiTheme.Crew, TextAnchor.MiddleLeft);

        w.shootingText = Gain(panel, "Shooting", "uiShooting", 0);
        w.leadershipText = Gain(panel, "Leadership", "uiLeadership", 1);
        w.navigationText = Gain(panel, "Navigation", "uiNavigation", 2);
        w.boardingText = Gain(panel, "Boarding", "uiBoarding", 3);

        var perks = UiKit.Node("Perks", panel, TopLeft, new Vector2(1280f, 180f), new Vector2(60f, -470f));
        UiKit.Panel(perks, UiTheme.PanelInner, 20f, border: true, shadow: false).raycastTarget = false;
        var row = UiKit.Fill("Row", perks, 6f);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 14f;
        layout.paddingLeft = 14f;
        w.perksPanel = row;
        // The template hangs on the panel, not in the row, so the row's layout gives it no place.
        // It stays inactive, and CrewPerkTile.Make activates each copy.
        w.perkTemplate = CrewPerkTile.Build(panel, "PerkTemplate");
        w.perkTemplate.SetActive(false);
        return w;
    }

    /// <summary>
    /// Builds one skill cell and returns only the value text, since the label gets its words
    /// through the localisation key. Columns are 230 apart starting at 380: column 3 begins at 1070
    /// and ends at 1290, inside the 1400 wide window.
    /// </summary>
    private static Text Gain(SceneObject panel, string name, string key, int column)
    {
        var cell = UiKit.Node(name, panel, TopLeft, new Vector2(220f, 100f), new Vector2(380f + column * 230f, -320f));
        UiKit.Panel(cell, UiTheme.PanelInner, 16f, border: false, shadow: false).raycastTarget = false;
        var label = UiKit.Node("Label", cell, TopCentre, new Vector2(210f, 44f), new Vector2(0f, -4f));
        UiKit.Label(label, "", UiTheme.SmallSize, UiTheme.TextDim);
        label.AddComponent<FitText>();
        UiKit.Localize(label, key);
        var value = UiKit.Node("Value", cell, new Vector2(0.5f, 0f), new Vector2(210f, 52f), new Vector2(0f, 4f));
        return UiKit.Label(value, "", UiTheme.HeadingSize - 6, UiTheme.Crew);
    }

    public static PerkUpgradeWindow Perk(SceneObject root)
    {
        if (root.Transform.Find(PerkWindowName)?.SceneObject.GetComponent<PerkUpgradeWindow>() is { } built) return built;
        var w = PaymentConfirmLayout.Build<PerkUpgradeWindow>(root, PerkWindowName, new Vector2(1160f, 1000f));
        var panel = w.SceneObject.Transform.Find("Panel")!.SceneObject;
        w.PerksCarousel = CarouselBuilder.Make(panel, "PerksCarousel", TopCentre, new Vector2(1000f, 200f), new Vector2(0f, -440f), ListPositionCtrl.Direction.Horizontal);
        // The bank is read from the carousel's own object, so CarouselBuilder.Make has to have put
        // a CarouselBank there; otherwise listBank ends up null.
        w.PerksCarousel.listBank = w.PerksCarousel.SceneObject.GetComponent<CarouselBank>();
        return w;
    }
}
