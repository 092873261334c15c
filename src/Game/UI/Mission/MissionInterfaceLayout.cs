/*
 * Builds the mission screen's object tree in code and wires its controls to the components that
 * run them. Build is the entry point: it creates the heads-up display first, because that step
 * yields the pause button and the joystick that later steps need, then adds the windows under the
 * same root. Each window step creates the nodes, adds the controlling component, stores references
 * in its fields and hooks the buttons to its methods. A component added to a window can wake
 * before those fields are filled, so the pause and result steps finish with an explicit setup
 * call. HideWhenSiblingShown is a small helper that keeps the two sound icons from showing
 * together.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The mission interface as the player sees it: the heads-up bars, the pause button, the stick, the place of the
/// perk bar, the floating news, and the pause, leave and result windows, in that drawing order.
/// </summary>
public class MissionInterfaceLayout : Component, IScreenLayout
{
    /// <summary>Whether the officer column takes part in this mission's heads-up display (it is built switched off otherwise).</summary>
    public bool officersColumn;

    /// <summary>
    /// Safe to repeat: a root that already has a child named "HUD" is left as it is, so renaming
    /// that node would make a second call build everything twice. The order of the calls below is
    /// also the order of the children under the root, which decides what is drawn over what.
    /// </summary>
    public void Build(UI_Manager manager)
    {
        var root = manager.SceneObject;
        if (root.Transform.Find("HUD") is not null) return;
        UiKit.MakeCanvas(root, 10);
        // Both out values are needed further down: the joystick by the manager and the
        // first-person controls, the pause button by the pause window.
        var hud = Hud(root, out var pauseButton, out var joystick);
        // Only a UI_Game_MainManager has a field for the stick; with another kind of manager the
        // stick is still built, but not handed over here.
        if (manager is UI_Game_MainManager main) main.GO_Joystick = joystick;
        var controls = FirstPersonControlsLayout.Build(hud, joystick);
        // The first-person view folds the column away while it lasts.
        controls.officersPanel = OfficersColumnLayout.Build(hud);
        // The column is built even when the mission does not use it, so controls.officersPanel is
        // set either way and only the active state differs.
        controls.officersPanel.SetActive(officersColumn);
        UiKit.News(root, TopCentre, new Vector2(1500f, 260f), new Vector2(0f, -300f), root.GetComponent<FloatingTextManager>());
        RunWindowsLayout.Build(root);
        Pause(root, pauseButton);
        ConfirmExit(root);
        EndWindow(root);
        PurchasingStoreLayout.BuildInMission(root);
        OfficerSelectLayout.Build(root);
        _ = hud;
    }

    /// <summary>
    /// Creates the part of the screen that stays visible during play. The pause button and the
    /// joystick leave as out values because their handlers live in objects that are built later or
    /// elsewhere.
    /// </summary>
    private static SceneObject Hud(SceneObject root, out Button pauseButton, out SceneObject joystick)
    {
        var hud = UiKit.Fill("HUD", root);
        // The first screen below the root: the heads-up display itself, shown when the manager starts.
        hud.AddComponent<UI_State>();

        // The height follows from the four rows of Bar: the last one starts 18 + 3 * 68 = 222 down
        // and is 52 high, so it ends at 274 of 298. A fifth row would need a taller panel.
        var bars = UiKit.Node("PlayerBars", hud, TopLeft, new Vector2(560f, 298f), new Vector2(28f, -24f));
        var sliders = bars.AddComponent<UI_Game_PlayerSliders>();
        var back = UiKit.Fill("Back", bars);
        // The panel takes the clicks on it: the bars are no place to steer the ship to.
        UiKit.Panel(back, UiTheme.PanelFill with { A = 0.82f }, 22f);
        // The level row passes an empty caption key, so Bar leaves its label unlocalised and the
        // text is free for UI_Game_PlayerSliders to write through labelLevel.
        sliders.levelSlider = Bar(bars, "LevelSlider", UiTheme.Experience, 0, "", UiIconKind.Star);
        sliders.crewSlider = Bar(bars, "CrewHPSlider", UiTheme.Crew, 1, "hudCrew", UiIconKind.Officer);
        sliders.shipSlider = Bar(bars, "ShipHPSlider", UiTheme.Hull, 2, "hudHull", UiIconKind.Ship);
        // The sails drive the ship: torn away they are what stops it, so they stand beside the hull.
        sliders.sailSlider = Bar(bars, "SailHPSlider", SailFill, 3, "hudSails", UiIconKind.Ship);
        // Relies on UiKit.Bar having made a child called "Label"; without it the lookup gives null
        // and this line throws.
        sliders.labelLevel = sliders.levelSlider.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>();

        var pause = UiKit.Node("PauseButton", hud, TopRight, new Vector2(110f, 110f), new Vector2(-28f, -24f));
        pauseButton = UiKit.IconButton(pause, UiIconKind.Pause, UiTheme.ButtonBlue);

        // The perk bar is built by its own owner and hangs here.
        UiKit.Node("PerksPanel", hud, BottomCentre, new Vector2(1000f, 170f), new Vector2(0f, 24f));

        joystick = UiKit.Node("Joystick", hud, BottomLeft, new Vector2(250f, 250f), new Vector2(60f, 50f));
        var ring = joystick.AddComponent<RoundedPanel>();
        ring.color = new Color(0.05f, 0.1f, 0.16f, 0.45f);
        // Half of the 250 side, which turns the square panel into a circle; change it together
        // with the node's size. The knob below does the same with 55 for 110.
        ring.cornerRadius = 125f;
        ring.borderWidth = 5f;
        ring.borderColor = UiTheme.Parchment with { A = 0.7f };
        var stick = joystick.AddComponent<Joystick>();
        var knob = UiKit.Node("Knob", joystick, Centre, new Vector2(110f, 110f), Vector2.Zero);
        var kp = UiKit.Panel(knob, UiTheme.Parchment with { A = 0.9f }, 55f, border: true, shadow: true);
        // The knob takes no raycasts, so a press on it reaches the ring underneath, whose object
        // carries the Joystick component.
        kp.raycastTarget = false;
        stick.knob = knob.GetComponent<RectTransform>();
        return hud;
    }

    /// <summary>
    /// Hull and sails share the ship icon, so this fill and the caption are what set the sail row
    /// apart.
    /// </summary>
    private static readonly Color SailFill = new(0.36f, 0.56f, 0.74f, 1f);

    /// <summary>
    /// Lays out one row, an icon and a bar to its right, from a zero-based row number. Rows are 68
    /// apart and 52 high, leaving a gap of 16: row 0 sits at -18, row 1 at -86, row 2 at -154.
    /// </summary>
    private static Slider Bar(SceneObject parent, string name, Color fill, int row, string captionKey, UiIconKind icon)
    {
        var iconNode = UiKit.Node(name + "Icon", parent, TopLeft, new Vector2(52f, 52f), new Vector2(20f, -18f - row * 68f));
        UiKit.Icon(iconNode, icon, fill);
        var bar = UiKit.Node(name, parent, TopLeft, new Vector2(460f, 52f), new Vector2(84f, -18f - row * 68f));
        var s = UiKit.Bar(bar, fill);
        var label = bar.Transform.Find("Label")!.SceneObject;
        // An empty key means that the caller owns the label's text; binding it here would set two
        // writers on one label.
        if (captionKey.Length > 0) UiKit.Localize(label, captionKey);
        return s;
    }

    /// <summary>
    /// Builds the pause window around a button that lives in the heads-up display. The statements
    /// run from parts to controller to buttons, since the click handlers need the UI_PauseWindow
    /// instance and its Setup needs the filled fields.
    /// </summary>
    private static void Pause(SceneObject root, Button pauseButton)
    {
        var window = UiWindow.Window("PauseWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(1100f, 820f), "Pause", out _);

        var listBack = UiKit.Node("PerksBack", panel, TopCentre, new Vector2(980f, 420f), new Vector2(0f, -140f));
        UiKit.Panel(listBack, UiTheme.PanelInner, 18f, border: false, shadow: false).raycastTarget = false;
        UiKit.LabelChild(UiKit.Node("PerksCaption", listBack, TopCentre, new Vector2(900f, 50f), new Vector2(0f, -8f)),
            "Label", "", UiTheme.BodySize, UiTheme.TextDim, 2f, "Perks");
        var view = UiKit.Node("Perks", listBack, BottomCentre, new Vector2(960f, 350f), new Vector2(0f, 6f));
        // The clear image draws nothing, yet it gives the scroll view a graphic that can catch
        // drags in the gaps between perks; the panel behind it has its raycasts switched off.
        view.AddComponent<Image>().color = Color.Clear;
        var scroll = view.AddComponent<ScrollRect>();
        var content = UiKit.Node("Content", view, TopCentre, new Vector2(960f, 0f), Vector2.Zero);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Four cells and three gaps take 4 * 230 + 3 * 10 = 950 of the 960 wide content. The cell
        // size equals the size of the node made in PerkSlot, so the two should change together.
        grid.cellSize = new Vector2(230f, 170f);
        grid.cellSpacing = new Vector2(10f, 6f);
        grid.columns = 4;
        scroll.content = content.GetComponent<RectTransform>();

        // The slot hangs from the panel and not from the scroll content, so the inactive pattern
        // is not itself an entry of the grid.
        var slot = PerkSlot(panel);
        var pause = window.AddComponent<UI_PauseWindow>();
        pause.buttonPause = pauseButton;
        pause.slotPerk = slot;
        pause.scrollContent = content.GetComponent<RectTransform>();

        var play = Labelled(panel, "PlayButton", new Vector2(-300f, 60f), UiTheme.ButtonGreen, UiIconKind.Play, "Resume");
        play.onClick.AddListener(pause.Click_Play);
        var sound = UiKit.Node("SoundButton", panel, BottomCentre, new Vector2(150f, 150f), new Vector2(0f, 50f));
        UiKit.IconButton(sound, UiIconKind.Sound, UiTheme.ButtonBlue).onClick.AddListener(pause.Click_OnOffSound);
        var off = UiKit.Fill("SoundOff", sound, 30f);
        var cross = UiKit.Icon(off, UiIconKind.Sound, UiTheme.Text);
        cross.crossed = true;
        off.AddComponent<Image>().color = Color.Clear;
        off.GetComponent<Image>()!.raycastTarget = false;
        // The plain icon steps aside while the crossed one is active. The lookup needs the child
        // named "Icon" that IconButton makes.
        sound.Transform.Find("Icon")!.SceneObject.AddComponent<HideWhenSiblingShown>().sibling = off;
        // The window gets only the crossed icon's object; switching that on or off is enough,
        // because HideWhenSiblingShown makes the plain icon follow.
        pause.OnOffSoundButton = off;
        var home = Labelled(panel, "HomeButton", new Vector2(300f, 60f), UiTheme.ButtonRed, UiIconKind.Home, "LeaveMission");
        home.onClick.AddListener(pause.Click_Home);
        // The window woke before its fields were set here.
        pause.Setup();
    }

    /// <summary>The look of one perk of the pause list (display only).</summary>
    private static SceneObject PerkSlot(SceneObject parent)
    {
        // Only the slot object is returned and no component on it holds its parts, so code that
        // fills a copy has to reach them through the hierarchy. Treat the node names and their
        // nesting as part of the contract.
        var slot = UiKit.Node("PerkSlot", parent, Centre, new Vector2(230f, 170f), Vector2.Zero);
        UiKit.Panel(slot, UiTheme.PanelFill, 14f, border: true, shadow: false).raycastTarget = false;
        var iconNode = UiKit.Node("PerkButton", slot, TopCentre, new Vector2(90f, 90f), new Vector2(0f, -10f));
        var img = iconNode.AddComponent<Image>();
        img.color = Color.Clear;
        img.raycastTarget = false;
        var button = iconNode.AddComponent<Button>();
        button.interactable = false;
        // The list is display only: the perk's picture keeps its colours rather than the dimmed look of an off button.
        button.targetGraphic = UiKit.Icon(UiKit.Fill("Shape", iconNode, 6f), UiIconKind.Star, UiTheme.Gold);
        var label = UiKit.Node("Label", slot, BottomCentre, new Vector2(220f, 56f), new Vector2(0f, 6f));
        UiKit.Label(label, "", UiTheme.SmallSize, UiTheme.Text);
        var level = UiKit.Node("SlotLevelPerk", slot, TopRight, new Vector2(48f, 48f), new Vector2(-8f, -8f));
        UiKit.Panel(level, UiTheme.ButtonGold, 24f, border: false, shadow: false).raycastTarget = false;
        UiKit.LabelChild(level, "TextLevelPerk", "1", UiTheme.SmallSize, UiTheme.Text, 4f);
        var badge = UiKit.Node("SlotOfficer", slot, TopLeft, new Vector2(52f, 52f), new Vector2(8f, -8f));
        var mask = UiKit.Fill("MaskSO", badge);
        var face = UiKit.Fill("IconOfficer", mask);
        UiKit.Icon(face, UiIconKind.Officer, UiTheme.Parchment);
        var faceImg = face.AddComponent<Image>();
        faceImg.color = Color.Clear;
        faceImg.raycastTarget = false;
        // Inactive from the start, so the pattern itself is not seen; a copy has to be switched
        // on.
        slot.SetActive(false);
        return slot;
    }

    /// <summary>
    /// Makes a wide button with an icon at the left edge and a localised caption at the right. The
    /// button's own caption stays empty because the text lives in a separate node that leaves room
    /// for the icon: 24 + 64 for the icon and 14 + 270 for the label leave 8 of the 380 between
    /// them.
    /// </summary>
    internal static Button Labelled(SceneObject panel, string name, Vector2 at, Color fill, UiIconKind icon, string key)
    {
        var node = UiKit.Node(name, panel, BottomCentre, new Vector2(380f, 110f), at);
        var b = UiKit.Button(node, fill, "");
        UiKit.Icon(UiKit.Node("Icon", node, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(24f, 0f)), icon, UiTheme.Text);
        var label = UiKit.Node("Label", node, new Vector2(1f, 0.5f), new Vector2(270f, 90f), new Vector2(-14f, 0f));
        UiKit.Label(label, "", UiTheme.BodySize, UiTheme.Text);
        UiKit.Localize(label, key);
        return b;
    }

    /// <summary>
    /// Builds the question asked before leaving. ConfirmExitWindow gets no fields from here, so
    /// unlike the pause and result windows it needs no setup call afterwards. The buttons stand 420
    /// apart and are 380 wide, which leaves a gap of 40.
    /// </summary>
    private static void ConfirmExit(SceneObject root)
    {
        var window = UiWindow.Window("ConfirmExitWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(960f, 560f), "ConfirmExitTitle", out _);
        var modal = window.AddComponent<ConfirmExitWindow>();
        var text = UiKit.Node("Message", panel, Centre, new Vector2(820f, 200f), new Vector2(0f, 20f));
        UiKit.Label(text, "", UiTheme.BodySize, UiTheme.Text);
        UiKit.Localize(text, "ConfirmExitText");
        Labelled(panel, "ConfirmButton", new Vector2(-210f, 50f), UiTheme.ButtonRed, UiIconKind.Home, "LeaveMission")
            .onClick.AddListener(modal.ConfirmExitButtonClick);
        Labelled(panel, "CancelButton", new Vector2(210f, 50f), UiTheme.ButtonGreen, UiIconKind.Play, "Stay")
            .onClick.AddListener(modal.Close);
    }

    /// <summary>
    /// Builds the result window and hands its parts to UI_EndMissionWindowController, which fills
    /// in the texts. The frame gets an empty title key since the headline is not fixed: its label
    /// goes to the controller as GameOverLabile.
    /// </summary>
    private static void EndWindow(SceneObject root)
    {
        var window = UiWindow.Window("EndMissionWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(1200f, 860f), "", out var headline);
        var end = window.AddComponent<UI_EndMissionWindowController>();
        end.GameOverLabile = headline;
        var mission = UiKit.Node("MissionName", panel, TopCentre, new Vector2(1000f, 64f), new Vector2(0f, -138f));
        end.MissionName = UiKit.Label(mission, "", UiTheme.HeadingSize, UiTheme.Text);
        var stage = UiKit.Node("StageNumber", panel, TopCentre, new Vector2(1000f, 50f), new Vector2(0f, -206f));
        end.StageNumber = UiKit.Label(stage, "", UiTheme.BodySize, UiTheme.TextDim);

        var holder = UiKit.Node("Rewards", panel, Centre, new Vector2(1080f, 260f), new Vector2(0f, 20f));
        var row = holder.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 24f;
        row.fitContent = true;
        // The row leaves the heights alone, so the tiles keep the 230 set in RewardTile within the
        // 260 high holder.
        row.childControlHeight = false;
        end.RewardSlotHolder = holder;
        end.RewardSlotElement = RewardTile(holder);

        // Shares the centre position with the reward row, so the two would overlap if both had
        // something to show; the controller holds references to both.
        var none = UiKit.Node("NoRewards", panel, Centre, new Vector2(900f, 60f), new Vector2(0f, 20f));
        UiKit.Label(none, "NoRewards", UiTheme.BodySize, UiTheme.TextDim);
        UiKit.Localize(none, "NoRewards");
        end.noRewardsGO = none;

        // The buttons stand side by side, centred whichever of them shows.
        var buttons = UiKit.Node("Buttons", panel, BottomCentre, new Vector2(0f, 110f), new Vector2(0f, 50f));
        var line = buttons.AddComponent<HorizontalLayoutGroup>();
        line.spacing = 60f;
        // The node starts with zero width and takes it from its children: both buttons give 380 +
        // 60 + 380 = 820, one alone gives 380.
        line.fitContent = true;
        line.childControlHeight = false;
        // Repeats the measurements of Labelled instead of calling it, because the controller needs
        // the node itself to show or hide the button. A change to the look of Labelled has to be
        // made here as well.
        var doubleNode = UiKit.Node("DoubleGoldButton", buttons, Centre, new Vector2(380f, 110f), Vector2.Zero);
        var dbl = UiKit.Button(doubleNode, UiTheme.ButtonGold, "");
        UiKit.Icon(UiKit.Node("Icon", doubleNode, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(24f, 0f)), UiIconKind.Video, UiTheme.Text);
        var dl = UiKit.Node("Label", doubleNode, new Vector2(1f, 0.5f), new Vector2(270f, 90f), new Vector2(-14f, 0f));
        UiKit.Label(dl, "", UiTheme.BodySize, UiTheme.Text);
        UiKit.Localize(dl, "DoubleCoins");
        dbl.onClick.AddListener(end.DoubleGoldButtonClick);
        end.doubleGoldButtonGO = doubleNode;

        // The position is zero because the layout row, not the caller, places its children.
        var close = Labelled(buttons, "CloseButton", Vector2.Zero, UiTheme.ButtonGreen, UiIconKind.Close, "Close");
        end.CloseButton = close;
        // The controller is awake before its fields were set here: bind the close again now that the button exists.
        end.BindClose();
    }

    /// <summary>
    /// Makes the inactive pattern for one reward. Its RewardElement holds direct references to the
    /// parts, so unlike the perk slot it does not depend on node names.
    /// </summary>
    private static RewardElement RewardTile(SceneObject holder)
    {
        var tile = UiKit.Node("RewardTile", holder, Centre, new Vector2(190f, 230f), Vector2.Zero);
        UiKit.Panel(tile, UiTheme.PanelInner, 20f).raycastTarget = false;
        var r = tile.AddComponent<RewardElement>();
        var icon = UiKit.Node("Icon", tile, TopCentre, new Vector2(120f, 120f), new Vector2(0f, -22f));
        r.IconImage = UiKit.Icon(icon, UiIconKind.Coin, UiTheme.Gold);
        var pic = icon.AddComponent<Image>();
        pic.color = Color.White;
        pic.raycastTarget = false;
        // One node carries both a drawn icon and a picture. The picture starts disabled, as an
        // enabled white image without a sprite could cover the icon.
        pic.Enabled = false;
        r.IconPicture = pic;
        var mark = UiKit.Node("Icon2", tile, TopRight, new Vector2(64f, 64f), new Vector2(-6f, -6f));
        r.Icon2 = UiKit.Icon(mark, UiIconKind.Handcuff, UiTheme.Text);
        mark.SetActive(false);
        var value = UiKit.Node("Value", tile, BottomCentre, new Vector2(170f, 60f), new Vector2(0f, 14f));
        r.Value = UiKit.Label(value, "", UiTheme.HeadingSize, UiTheme.Text);
        tile.SetActive(false);
        return r;
    }
}

/// <summary>Hides its object while a sibling is shown (the sound icon gives way to the crossed one).</summary>
public sealed class HideWhenSiblingShown : Component
{
    /// <summary>
    /// The object whose own active flag is watched; while it is null or destroyed the icon keeps
    /// its last state.
    /// </summary>
    public SceneObject? sibling;

    /// <summary>
    /// Runs after the frame's Update calls, so a toggle made there shows in the same frame. It
    /// switches the UiIcon component and not the whole object, because an inactive object would get
    /// no more LateUpdate calls and could not bring its icon back.
    /// </summary>
    protected override void LateUpdate()
    {
        if (sibling is null || !IsAlive(sibling)) return;
        if (GetComponent<UiIcon>() is { } icon) icon.Enabled = !sibling.ActiveSelf;
    }
}
