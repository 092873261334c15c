/*
 * Builds the tuning menu in code for a TempUIController that has neither a panel nor pages of its
 * own. Build makes the canvas, the switch and the panel, creates the pages, then fills their rows
 * through the helpers and stores the resulting controls in the pages' fields. It runs in the
 * controller's Awake, because the controller's Start registers the pages from customStates and
 * shows the first one. Navigation goes by object name, so the names given to the pages are also
 * their keys in the menu.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.DevTools.ToolBox;

/// <summary>
/// Lays out the tuning canvas: a "DEV" switch in the top left corner and a panel of four pages (the start page with
/// its three links, ship navigation, shooting and camera), each tuning page with a way back.
/// </summary>
internal static class TuningCanvasBuilder
{
    /// <summary>
    /// Vertical distance between the tops of two rows; each row's node is 12 shorter, which leaves
    /// the gap.
    /// </summary>
    private const float Row = 70f;

    public static void Build(TempUIController menu)
    {
        var root = new SceneObject("TuningCanvas");
        root.Transform.SetParent(menu.Transform, false);
        UiKit.MakeCanvas(root, sortingOrder: 90);
        // Below the heads-up display's top-left bars; the panel opens beside it and starts closed.
        var left = new Vector2(0f, 0.7f);
        var toggle = UiKit.Node("DevButton", root, left, new Vector2(110f, 56f), new Vector2(20f, 0f));
        // SwitchPanel reads menu.UIPanel only when clicked, so the listener can be attached before
        // the panel exists.
        UiKit.Button(toggle, UiTheme.ButtonGold, "DEV", UiTheme.SmallSize).onClick.AddListener(menu.SwitchPanel);

        var panel = UiKit.Node("UIPanel", root, left, new Vector2(560f, 520f), new Vector2(140f, -200f));
        UiKit.Panel(panel, UiTheme.PanelFill);
        menu.UIPanel = panel;

        // This name must equal TempUIController.StartPage, which the menu's Start looks up to
        // choose the page to open with.
        var start = Page<SelectingPanel>(panel, "SelectingPanel");
        var nav = Page<NavigationPanel>(panel, "NavigationPanel");
        var shoot = Page<ShootingPanel>(panel, "ShootingPanel");
        var cam = Page<CameraPanel>(panel, "CameraPanel");
        // GoToState pushes the page being left onto the history, and the Back buttons below pop it
        // from there.
        LinkButton(start.SceneObject, 0, "Navigation", () => menu.GoToState(nav));
        LinkButton(start.SceneObject, 1, "Shooting", () => menu.GoToState(shoot));
        LinkButton(start.SceneObject, 2, "Camera", () => menu.GoToState(cam));

        (nav.speedSlider, nav.speedText) = SliderRow(nav.SceneObject, 0, "Speed: ", 0f, 30f, nav.OnSpeedChanged);
        (nav.rotationSlider, nav.rotationText) = SliderRow(nav.SceneObject, 1, "Rotation: ", 0f, 120f, nav.OnRotationChanged);
        nav.useRollToggle = ToggleRow(nav.SceneObject, 2, "Roll", nav.SetRollToggle);
        LinkButton(nav.SceneObject, 3, "Reset", nav.ResetButton);

        (shoot.accuracySlider, shoot.accuracyText) = SliderRow(shoot.SceneObject, 0, "accuracy: ", 0f, 10f, shoot.SetAccuracy);

        (cam.minYSlider, cam.minYText) = SliderRow(cam.SceneObject, 0, "min Y: ", 1f, 60f, cam.SetMinY);
        (cam.maxYSlider, cam.maxYText) = SliderRow(cam.SceneObject, 1, "max Y: ", 1f, 80f, cam.SetMaxY);
        (cam.cameraSpeedSlider, cam.cameraSpeedText) = SliderRow(cam.SceneObject, 2, "camera spd: ", 0f, 20f, cam.SetCameraSpd);
        (cam.angleA1Slider, cam.angleA1Text) = SliderRow(cam.SceneObject, 3, "angle_a1: ", 0f, 90f, cam.SetAngleA1);
        (cam.angleA2Slider, cam.angleA2Text) = SliderRow(cam.SceneObject, 4, "angle_a2: ", 0f, 90f, cam.SetAngleA2);

        // Row 6 lies below the longest page, the camera's, whose sliders take rows 0 to 4, so Back
        // has the same place on each tuning page.
        foreach (var page in new UIState[] { nav, shoot, cam }) LinkButton(page.SceneObject, 6, "Back", menu.GoToPreviousState);
        // Initialize registers exactly this list: a page left out would get no show and hide
        // delegates, and GoToState could not find it.
        menu.customStates = new List<UIState> { start, nav, shoot, cam };
        panel.SetActive(false);
    }

    // Pages wait hidden: each binds to the ship and the camera the first time it is shown.
    private static T Page<T>(SceneObject panel, string name) where T : UIState, new()
    {
        var so = UiKit.Fill(name, panel, 16f);
        // Switched off before the component is added, so the page does not start while Build has
        // yet to fill the fields its Start reads.
        so.SetActive(false);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// Rows count down from the page's top left corner: row 2 sits at y = -140 and is 58 high, so
    /// it ends 12 above row 3 at -210.
    /// </summary>
    private static SceneObject RowNode(SceneObject page, int row, string name, float width) =>
        UiKit.Node(name, page, TopLeft, new Vector2(width, Row - 12f), new Vector2(0f, -row * Row));

    private static void LinkButton(SceneObject page, int row, string caption, Action click) =>
        UiKit.Button(RowNode(page, row, caption + "Button", 260f), UiTheme.ButtonBlue, caption, UiTheme.SmallSize).onClick.AddListener(click);

    /// <summary>
    /// The caption serves twice: whole as the label's first text, and trimmed for object names, so
    /// "Speed: " gives "SpeedText" and "SpeedSlider". The bar starts at x = 250, just past the 240
    /// wide label.
    /// </summary>
    private static (Slider, Text) SliderRow(SceneObject page, int row, string caption, float min, float max, Action changed)
    {
        var label = UiKit.Label(RowNode(page, row, caption.Trim(' ', ':') + "Text", 240f), caption, UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleLeft);
        var bar = UiKit.Node(caption.Trim(' ', ':') + "Slider", page, TopLeft, new Vector2(260f, 36f), new Vector2(250f, -row * Row - 10f));
        var slider = UiKit.Bar(bar, UiTheme.Gold);
        slider.interactable = true;
        // The range is set before the listener is added, so a value adjusted to fit it cannot call
        // the page's handler, whose slider field is assigned only after this method returns.
        slider.minValue = min;
        slider.maxValue = max;
        slider.onValueChanged.AddListener(_ => changed());
        return (slider, label);
    }

    private static Toggle ToggleRow(SceneObject page, int row, string caption, Action changed)
    {
        var so = RowNode(page, row, caption + "Toggle", 260f);
        UiKit.Panel(so, UiTheme.PanelInner, 12f);
        var toggle = so.AddComponent<Toggle>();
        var check = UiKit.Node("Check", so, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(10f, 0f));
        toggle.graphic = UiKit.Panel(check, UiTheme.ButtonGreen, 8f, border: false, shadow: false);
        UiKit.LabelChild(so, "Label", caption, UiTheme.SmallSize, UiTheme.Text, 8f);
        // The new value is dropped because the handler reads isOn from the page's own toggle
        // field.
        toggle.onValueChanged.AddListener(_ => changed());
        return toggle;
    }
}
