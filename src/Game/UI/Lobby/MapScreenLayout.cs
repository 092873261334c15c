/*
 * Builds the mission map in three calls that LobbyLayout makes at different points: MapButton
 * while the start screen is made, Screen among the other screens, and Windows among the popups.
 * Screen assembles the map around a PagesController and hands it the page strip, buttons, texts
 * and animator; Counter and Arrow are its helpers. The map is opened by name and not by reference,
 * so its button can be built before the screen exists.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The lobby's mission map: the way to it from the start screen, the map screen with its page strip, arrows, texts,
/// map-part counter and battle button, and the prompt to continue an interrupted run.
/// </summary>
public static class MapScreenLayout
{
    /// <summary>
    /// Serves both as the node's name and as the state name passed to GoToState, so the two cannot
    /// drift apart.
    /// </summary>
    public const string ScreenName = "MapScreen";

    /// <summary>Pixels a frame the strip slides: a page passes in about a quarter of a second.</summary>
    private const float SlideSpeed = 120f;

    /// <summary>The start screen's button to the map.</summary>
    public static void MapButton(SceneObject screen, UI_Manager manager)
    {
        var node = UiKit.Node("MapButton", screen, BottomCentre, new Vector2(560f, 150f), new Vector2(0f, 120f));
        UiKit.Button(node, UiTheme.ButtonGold, "", UiTheme.TitleSize, "SeaChart").onClick.AddListener(() => manager.GoToState(ScreenName, true));
    }

    /// <summary>The map screen and the guidance the battle button consults.</summary>
    public static void Screen(SceneObject root, UI_Manager manager)
    {
        // A controller already on the root is reused, so the root does not end up with a second
        // one.
        manager.helpingHand = root.GetComponent<HelpingHandController>() ?? root.AddComponent<HelpingHandController>();
        var screen = UiKit.Fill(ScreenName, root);
        var map = screen.AddComponent<PagesController>();
        map.animationVelocity = SlideSpeed;
        // The mask cuts off the pages that slide past the edges. The strip is made first, so that
        // the title, arrows and panels made after it are drawn on top.
        var viewport = UiKit.Fill("Viewport", screen);
        viewport.AddComponent<RectMask>();
        map.GO_Pages = UiKit.Node("Pages", viewport, Centre, UiKit.Reference, Vector2.Zero);

        var title = UiKit.Node("Title", screen, TopCentre, new Vector2(640f, 100f), new Vector2(0f, -24f));
        UiKit.Panel(title, UiTheme.PanelFill with { A = 0.9f }, 30f).raycastTarget = false;
        UiKit.LabelChild(title, "Label", "", UiTheme.HeadingSize, UiTheme.Gold, 10f, "SeaChart");
        var back = UiKit.Node("BackButton", screen, TopLeft, new Vector2(100f, 100f), new Vector2(28f, -24f));
        UiKit.IconButton(back, UiIconKind.Home, UiTheme.ButtonBlue).onClick.AddListener(manager.GoToPreviousState);
        Counter(screen, map);

        // The arrows, like the counter and the battle button, get no listener here; the controller
        // only receives the references.
        map.buttonLeft = Arrow(screen, "LeftArrow", new Vector2(0f, 0.5f), new Vector2(24f, 60f), "<");
        map.buttonRight = Arrow(screen, "RightArrow", new Vector2(1f, 0.5f), new Vector2(-24f, 60f), ">");

        // The panel reaches from 860 left of the centre to 320 right of it, while the battle
        // button begins 580 from the right edge. The two share the same height range, so they stay
        // apart only while the screen is at least 1800 wide (half of that, 900, less 580 is 320).
        var info = UiKit.Node("MissionInfo", screen, BottomCentre, new Vector2(1180f, 236f), new Vector2(-270f, 22f));
        UiKit.Panel(info, UiTheme.PanelFill with { A = 0.94f }, 26f).raycastTarget = false;
        var name = UiKit.Node("MissionName", info, TopCentre, new Vector2(1100f, 66f), new Vector2(0f, -18f));
        map.MissionNameText = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleLeft);
        var description = UiKit.Node("MissionDescription", info, BottomCentre, new Vector2(1100f, 130f), new Vector2(0f, 18f));
        map.MissionDescriptionText = UiKit.Label(description, "", UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);

        var battle = UiKit.Node("BattleButton", screen, BottomRight, new Vector2(520f, 170f), new Vector2(-60f, 54f));
        map.BattleButton = UiKit.Button(battle, UiTheme.ButtonGold, "", UiTheme.TitleSize, "Battle");
        // Switched off once everything is in place, so the map stays hidden until its state is
        // opened.
        screen.SetActive(false);
    }

    /// <summary>The collected and the total map parts of the page in view; it glows while a tap would open the bonus marks.</summary>
    private static void Counter(SceneObject screen, PagesController map)
    {
        // Starts at 150, just 22 to the right of the back button, which covers 28 to 128.
        var node = UiKit.Node("MapPartsCounter", screen, TopLeft, new Vector2(250f, 100f), new Vector2(150f, -24f));
        map.MapPartsCounterButton = UiKit.Button(node, UiTheme.PanelInner, "");
        UiKit.Icon(UiKit.Node("Icon", node, new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(16f, 0f)), UiIconKind.MapPart, UiTheme.Parchment);
        var label = UiKit.Node("Count", node, new Vector2(1f, 0.5f), new Vector2(140f, 80f), new Vector2(-14f, 0f));
        map.partsMapCounter = UiKit.Label(label, "0/0", UiTheme.HeadingSize, UiTheme.Text);
        var glow = node.AddComponent<Animator>();
        // Applies while ON is false. The tween from one to one looks idle, but it brings the
        // counter back to its plain size when a pulse is cut off halfway.
        glow.states.Add(new AnimatorState { name = "Still", whenFlag = "ON", whenValue = false, tweens = { new Tween { from = Vector3.One, to = Vector3.One, duration = 0.01f } } });
        // Beats between 1 and 1.12, taking 0.45 each way and so 0.9 for a full beat. Unlike Still,
        // it leaves whenValue at the default of AnimatorState.
        glow.states.Add(new AnimatorState
        {
            name = "Glow",
            whenFlag = "ON",
            tweens = { new Tween { from = Vector3.One, to = new Vector3(1.12f), duration = 0.45f, loop = TweenLoop.PingPong } },
        });
        map.animatorAllMapParts = glow;
    }

    private static Button Arrow(SceneObject screen, string name, Vector2 anchor, Vector2 offset, string sign)
    {
        var node = UiKit.Node(name, screen, anchor, new Vector2(96f, 150f), offset);
        return UiKit.Button(node, UiTheme.ButtonBlue, sign, UiTheme.TitleSize);
    }

    /// <summary>The prompt shown over the lobby when a run was cut off.</summary>
    public static void Windows(SceneObject root)
    {
        var window = UiWindow.Window("ContinueNotificationWindow", root);
        // The caption is fixed by its key, so the text object is discarded; the lobby's message
        // box keeps its own in order to change it.
        var panel = UiWindow.Frame(window, new Vector2(960f, 560f), "continueMissionCaption", out _);
        var prompt = window.AddComponent<ContinueNotificationWindow>();
        var text = UiKit.Node("Message", panel, Centre, new Vector2(820f, 220f), new Vector2(0f, 20f));
        UiKit.Label(text, "", UiTheme.BodySize, UiTheme.Text);
        UiKit.Localize(text, "continueMissionText");
        var cancel = UiKit.Node("CancelButton", panel, BottomCentre, new Vector2(360f, 110f), new Vector2(-210f, 50f));
        UiKit.Button(cancel, UiTheme.ButtonRed, "", UiTheme.BodySize, "continueMissionGiveUp").onClick.AddListener(prompt.CancelButton);
        var go = UiKit.Node("ContinueButton", panel, BottomCentre, new Vector2(360f, 110f), new Vector2(210f, 50f));
        UiKit.Button(go, UiTheme.ButtonGreen, "", UiTheme.BodySize, "continueButton").onClick.AddListener(prompt.OnContinueButtonClick);
    }
}
