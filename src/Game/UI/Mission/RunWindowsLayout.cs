/*
 * Builds the level-up, booster and revival windows under one root. Each window's method makes the
 * frame, adds the window's component, creates its slots and buttons, stores them in that
 * component's fields and calls its Setup last, when the fields are filled. The two choice windows
 * share one slot builder and the revival window has its own for ways to pay. Child names given
 * here are part of the contract: ChoiceSlots finds a slot's picture, caption and effect by those
 * names.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Mission;

/// <summary>The windows of a run under the mission interface: the level-up offer, the booster choice and the revival offer.</summary>
public static class RunWindowsLayout
{
    /// <summary>
    /// None of the three calls uses anything another one made; they share only the root.
    /// </summary>
    public static void Build(SceneObject root)
    {
        LevelUp(root);
        Boosters(root);
        Revival(root);
    }

    /// <summary>
    /// Slot, line and name of one choice have the same index in all three places, so a name stays
    /// with the card it describes.
    /// </summary>
    private static void LevelUp(SceneObject root)
    {
        var window = UiWindow.Window("UpWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(1400f, 860f), "LevelUpTitle", out _);
        var up = window.AddComponent<UI_UpWindow>();
        var lines = new Transform[3];
        var names = new Text[3];
        // Centres fall at x = -430, 0 and 430. With slots 400 wide that leaves gaps of 30, and the
        // outer edges at ±630 stay inside the frame's half width of 700.
        for (int i = 0; i < 3; i++)
        {
            var slot = ChoiceSlot(panel, "Slot" + (i + 1), new Vector2((i - 1) * 430f, 40f), withBadges: true, out names[i]);
            up.listSlots.Add(slot);
            lines[i] = slot.Transform;
        }
        (up.perksLine1, up.perksLine2, up.perksLine3) = (lines[0], lines[1], lines[2]);
        (up.perkNameText1, up.perkNameText2, up.perkNameText3) = (names[0], names[1], names[2]);
        var other = VideoButton(panel, "WantOtherButton", new Vector2(0f, 50f), "OtherChoices");
        other.onClick.AddListener(up.WantOtherPerksButton);
        up.wantOtherPerksButtonGO = other.SceneObject;
        // The window woke before its slots were set here.
        up.Setup();
    }

    /// <summary>
    /// Two slots without badges, centred 230 to each side, which leaves 60 between cards 400 wide.
    /// The four buttons below share two places, so at most one of each pair can be shown at a time.
    /// </summary>
    private static void Boosters(SceneObject root)
    {
        var window = UiWindow.Window("BoosterWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(1100f, 860f), "BoosterTitle", out _);
        var boosters = window.AddComponent<BoosterSelectWindow>();
        var first = ChoiceSlot(panel, "Slot1", new Vector2(-230f, 60f), withBadges: false, out var name1);
        var second = ChoiceSlot(panel, "Slot2", new Vector2(230f, 60f), withBadges: false, out var name2);
        boosters.listSlots.AddRange(new[] { first, second });
        (boosters.perksLine1, boosters.perksLine2) = (first.Transform, second.Transform);
        (boosters.perkNameText1, boosters.perkNameText2) = (name1, name2);

        var other = VideoButton(panel, "WantOtherButton", new Vector2(-230f, 50f), "OtherBoosters");
        other.onClick.AddListener(boosters.WantOtherPerksButton);
        boosters.wantOtherButtonGO = other.SceneObject;
        var both = VideoButton(panel, "WantBothButton", new Vector2(230f, 50f), "TakeBothBoosters");
        both.onClick.AddListener(boosters.WantBothPerksClicked);
        boosters.wantBothButtonGO = both.SceneObject;
        // Stands exactly where "WantOtherButton" stands; showing both would stack them.
        var twice = VideoButton(panel, "WantUpgradeBoosterButton", new Vector2(-230f, 50f), "TakeBoosterTwice");
        twice.onClick.AddListener(boosters.WantUpgradeBoosterButton);
        boosters.wantUpgradeBoosterButtonGO = twice.SceneObject;
        // Takes the place of "WantBothButton" and goes straight to CloseWindow.
        var go = TextButton(panel, "ContinueButton", new Vector2(230f, 50f), UiTheme.ButtonGreen, UiIconKind.Play, "continueButton");
        go.onClick.AddListener(boosters.CloseWindow);
        boosters.continueButtonGo = go.SceneObject;
        boosters.Setup();
    }

    /// <summary>
    /// Offers two ways to pay side by side, with cancel and buy beneath. The slots' buttons choose
    /// the way to pay, and the component receives them along with the texts that change.
    /// </summary>
    private static void Revival(SceneObject root)
    {
        var window = UiWindow.Window("ResurrectWindow", root);
        var panel = UiWindow.Frame(window, new Vector2(1100f, 820f), "RevivalTitle", out _);
        var revival = window.AddComponent<UI_ResurrectWindow>();
        var text = UiKit.Node("Message", panel, TopCentre, new Vector2(960f, 90f), new Vector2(0f, -140f));
        UiKit.Label(text, "", UiTheme.BodySize, UiTheme.Text);
        UiKit.Localize(text, "RevivalText");

        // Each way to pay shows its price with the balance it is paid from under it, and what is missing in the line below.
        revival.slotGem = PaymentSlot(panel, "SlotGem", new Vector2(-220f, 10f), UiIconKind.Gem, UiTheme.Gem, out var cost, out var have);
        // The price is the caption inside the card; the balance is the text under the slot.
        revival.GemCostText = cost;
        revival.diamondsText = have;
        // Both texts of the video slot are fixed by their localization keys, so they are not
        // handed to the component.
        revival.slotPV = PaymentSlot(panel, "SlotPV", new Vector2(220f, 10f), UiIconKind.Video, UiTheme.Text, out var free, out var videoLine);
        UiKit.Localize(free.SceneObject, "FreeVideo");
        UiKit.Localize(videoLine.SceneObject, "RevivalVideoLine");
        var status = UiKit.Node("Status", panel, BottomCentre, new Vector2(960f, 56f), new Vector2(0f, 150f));
        revival.statusText = UiKit.Label(status, "", UiTheme.SmallSize, UiTheme.Gold);

        revival.buttonCancel = TextButton(panel, "CancelButton", new Vector2(-230f, 50f), UiTheme.ButtonRed, UiIconKind.Close, "uiPaymentCancelButton");
        revival.buttonBuy = TextButton(panel, "BuyButton", new Vector2(230f, 50f), UiTheme.ButtonGreen, UiIconKind.Play, "ReviveButton");
        revival.Setup();
    }

    /// <summary>One choice: a pressable card with its picture, its caption "Label" and, for perks, the owner and level badges.</summary>
    private static SceneObject ChoiceSlot(SceneObject panel, string name, Vector2 at, bool withBadges, out Text caption)
    {
        // "Label" and "Effect" must stay direct children of the slot, because ChoiceSlots.Child
        // looks no deeper. "Picture" and "Shape" must stay under the card, because SetPicture
        // searches from the button.
        var slot = UiKit.Node(name, panel, Centre, new Vector2(400f, 440f), at);
        var card = UiKit.Fill("ChoiceButton", slot);
        UiKit.Panel(card, UiTheme.PanelInner, 22f, border: true, shadow: true);
        card.AddComponent<Button>();
        var picture = UiKit.Node("Picture", card, TopCentre, new Vector2(220f, 220f), new Vector2(0f, -40f));
        var image = picture.AddComponent<Image>();
        image.raycastTarget = false;
        // Off until SetPicture finds a sprite file; it then enables this image and disables
        // "Shape", or the reverse when there is no file.
        image.Enabled = false;
        // Star and gold are only starting values: SetPicture overwrites both kind and colour.
        UiKit.Icon(UiKit.Node("Shape", card, TopCentre, new Vector2(200f, 200f), new Vector2(0f, -50f)), UiIconKind.Star, UiTheme.Gold);
        // The offset 96 is the effect text's offset 12 plus its height 84, so the caption begins
        // where the effect ends. Change them together.
        var label = UiKit.Node("Label", slot, BottomCentre, new Vector2(370f, 64f), new Vector2(0f, 96f));
        caption = UiKit.Label(label, "", UiTheme.BodySize, UiTheme.Text);
        // The choice's one-line effect under its name.
        var effect = UiKit.Node("Effect", slot, BottomCentre, new Vector2(360f, 84f), new Vector2(0f, 12f));
        UiKit.Label(effect, "", UiTheme.SmallSize, UiTheme.TextDim);
        if (withBadges)
        {
            // A corner radius of half the side makes the badge round: 36 for 72 here, 40 for 80 on
            // the officer badge. Neither panel is a raycast target, so the badges do not take
            // presses meant for the card beneath.
            var level = UiKit.Node("SlotLevelPerk", slot, TopRight, new Vector2(72f, 72f), new Vector2(-14f, -14f));
            UiKit.Panel(level, UiTheme.ButtonGold, 36f, border: false, shadow: false).raycastTarget = false;
            UiKit.LabelChild(level, "TextLevelPerk", "1", UiTheme.BodySize, UiTheme.Text, 6f);
            var badge = UiKit.Node("SlotOfficer", slot, TopLeft, new Vector2(80f, 80f), new Vector2(14f, -14f));
            UiKit.Panel(badge, UiTheme.PanelFill, 40f, border: true, shadow: false).raycastTarget = false;
            var mask = UiKit.Fill("MaskSO", badge, 6f);
            UiKit.Icon(UiKit.Fill("Face", mask), UiIconKind.Officer, UiTheme.Parchment);
            // Added after "Face" so that the portrait is drawn over the icon.
            var face = UiKit.Fill("IconOfficer", mask);
            var faceImage = face.AddComponent<Image>();
            faceImage.raycastTarget = false;
            faceImage.color = Color.White;
        }
        // Slots start hidden. ChoiceSlots.Gather still finds their buttons and captions, since it
        // includes inactive objects.
        slot.SetActive(false);
        return slot;
    }

    /// <summary>A payment choice: the visible slot with its selection mark "UseIcon", and the button inside it.</summary>
    private static Button PaymentSlot(SceneObject panel, string name, Vector2 at, UiIconKind icon, Color tint, out Text caption, out Text balance)
    {
        var slot = UiKit.Node(name, panel, Centre, new Vector2(360f, 240f), at);
        // The negative offset puts the balance below the slot's bottom edge, outside the card.
        balance = UiKit.Label(UiKit.Node("Balance", slot, BottomCentre, new Vector2(360f, 48f), new Vector2(0f, -64f)), "", UiTheme.SmallSize, UiTheme.TextDim);
        slot.AddComponent<Image>().color = Color.Clear;
        // Reaches 8 beyond the slot while the card is inset by 8, so a rim 16 wide shows around
        // the card. It must be created before the card, which then covers its middle.
        var mark = UiKit.Fill("UseIcon", slot, -8f);
        var ring = mark.AddComponent<RoundedPanel>();
        ring.color = UiTheme.Gold with { A = 0.35f };
        ring.cornerRadius = 26f;
        ring.borderWidth = 6f;
        ring.borderColor = UiTheme.Gold;
        ring.raycastTarget = false;
        // The returned button sits on this child, so "UseIcon" is its sibling and has to be looked
        // up from the slot, not from the button.
        var card = UiKit.Fill("Button", slot, 8f);
        var button = UiKit.Button(card, UiTheme.PanelInner, "");
        UiKit.Icon(UiKit.Node("Icon", card, TopCentre, new Vector2(110f, 110f), new Vector2(0f, -20f)), icon, tint);
        caption = UiKit.Label(UiKit.Node("Price", card, BottomCentre, new Vector2(300f, 70f), new Vector2(0f, 12f)), "", UiTheme.HeadingSize, UiTheme.Text);
        return button;
    }

    private static Button TextButton(SceneObject panel, string name, Vector2 at, Color fill, UiIconKind icon, string key) =>
        MissionInterfaceLayout.Labelled(panel, name, at, fill, icon, key);

    /// <summary>
    /// Fixes the gold fill and the video icon, so that the video offers of both choice windows look
    /// alike and differ only in place and text.
    /// </summary>
    private static Button VideoButton(SceneObject panel, string name, Vector2 at, string key) =>
        TextButton(panel, name, at, UiTheme.ButtonGold, UiIconKind.Video, key);
}
