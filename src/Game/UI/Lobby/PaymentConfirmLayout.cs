/*
 * Creates the purchase window's node tree in code and hands each part that changes later to a
 * field of the window component, which fills, shows and recolours it for every purchase. Build
 * returns an existing window of the same name and type, or else lays out the frame, the item's
 * picture and texts, the prices and the two buttons. Option makes one price choice and returns the
 * three pieces the window needs. Clicks are wired here to the window's own methods, so the
 * component has to exist before the options and buttons.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the purchase confirmation window: caption, picture with its count line, name and description, the three
/// price options (each a button choosing its way to pay), and the cancel and Buy buttons.
/// </summary>
public static class PaymentConfirmLayout
{
    /// <summary>
    /// Also the key by which Build finds a window already made, so another kind of window under the
    /// same root needs a different name.
    /// </summary>
    public const string WindowName = "PaymentConfirmWindow";

    /// <summary>The window under the root (hidden until a purchase shows it); built once.</summary>
    public static PaymentConfirmWindow Build(SceneObject root) => Build<PaymentConfirmWindow>(root, WindowName, new Vector2(1160f, 800f));

    /// <summary>A window of the purchase window's kind under its own name, with the same parts; a larger frame leaves room below.</summary>
    public static T Build<T>(SceneObject root, string windowName, Vector2 size) where T : PaymentConfirmWindow, new()
    {
        // The existing window comes back untouched: the size is ignored, and no click listener is
        // added a second time.
        if (root.Transform.Find(windowName)?.SceneObject.GetComponent<T>() is { } built) return built;
        var window = UiWindow.Window(windowName, root);
        var panel = UiWindow.Frame(window, size, "", out var caption);
        var w = window.AddComponent<T>();
        w.captionText = caption;

        var iconBox = UiKit.Node("IconBox", panel, TopLeft, new Vector2(280f, 280f), new Vector2(60f, -150f));
        UiKit.Panel(iconBox, UiTheme.PanelInner, 24f, border: true, shadow: false).raycastTarget = false;
        var icon = UiKit.Fill("ItemIcon", iconBox, 30f);
        w.itemIcon = icon;
        // The sprite and the drawn icon share one node, and the window's SetIcon enables one or
        // the other. The sprite starts disabled because it has no picture yet.
        var sprite = icon.AddComponent<Image>();
        sprite.raycastTarget = false;
        sprite.Enabled = false;
        w.itemSprite = sprite;
        w.itemDrawnIcon = UiKit.Icon(icon, UiIconKind.Coin, UiTheme.Gold);
        // Hangs from the box rather than from the icon, so the window can show or hide the count
        // without touching the picture. It reaches 40 below the box's lower edge.
        var count = UiKit.Node("Count", iconBox, BottomCentre, new Vector2(200f, 64f), new Vector2(0f, -40f));
        UiKit.Panel(count, UiTheme.PanelFill, 20f, border: true, shadow: false).raycastTarget = false;
        w.countText = UiKit.LabelChild(count, "Label", "", UiTheme.BodySize, UiTheme.Gold, 6f);
        w.countGO = count;

        var name = UiKit.Node("ItemName", panel, TopLeft, new Vector2(720f, 80f), new Vector2(380f, -150f));
        w.itemNameText = UiKit.Label(name, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft);
        // The texts start at 380, which is the box's 60 + 280 and a gap of 40. The description
        // ends at 240 + 190 = 430 below the top, level with the box at 150 + 280.
        var description = UiKit.Node("ItemDescription", panel, TopLeft, new Vector2(720f, 190f), new Vector2(380f, -240f));
        w.itemDescriptionText = UiKit.Label(description, "", UiTheme.BodySize, UiTheme.TextDim, TextAnchor.UpperLeft);

        // Three options 320 wide with centres 350 apart leave gaps of 30 and reach 510 to either
        // side, inside the strip's 520. Places are fixed: an option that is not offered leaves its
        // place empty.
        var prices = UiKit.Node("Prices", panel, BottomCentre, new Vector2(1040f, 150f), new Vector2(0f, 190f));
        (w.coinsPriceImage, w.coinsPriceText, w.coinsSelectIcon) = Option(prices, "CoinsPrice", UiIconKind.Coin, UiTheme.Gold, -350f, w.BuyForCoins);
        (w.diamondPriceImage, w.diamondsPriceText, w.diamondsSelectIcon) = Option(prices, "DiamondsPrice", UiIconKind.Gem, UiTheme.Gem, 0f, w.BuyForDiamonds);
        (w.adViewsPriceImage, w.adViewsPriceText, w.adViewsSelectIcon) = Option(prices, "AdViewsPrice", UiIconKind.Video, UiTheme.Text, 350f, w.BuyForAdView);
        // Has to match the colour Option gives its panel, because the window paints unchosen
        // options with this one.
        w.nonSelecterBackground = UiTheme.PanelInner;
        w.selecterBackground = UiTheme.ButtonBlue;

        var cancel = UiKit.Node("CancelButton", panel, BottomCentre, new Vector2(380f, 110f), new Vector2(-220f, 45f));
        UiKit.Button(cancel, UiTheme.ButtonRed, "", UiTheme.BodySize, "uiPaymentCancelButton").onClick.AddListener(w.CancelButton);
        var buy = UiKit.Node("BuyButton", panel, BottomCentre, new Vector2(380f, 110f), new Vector2(220f, 45f));
        // Kept in a field, unlike the cancel button, because the window switches it on and off
        // with the chosen price.
        w.buyButton = UiKit.Button(buy, UiTheme.ButtonGreen, "", UiTheme.BodySize, "uiBuyButton");
        w.buyButton.onClick.AddListener(w.BuyButton);
        return w;
    }

    private static (RoundedPanel, Text, SceneObject) Option(SceneObject parent, string name, UiIconKind kind, Color colour, float x, Action choose)
    {
        var option = UiKit.Node(name, parent, Centre, new Vector2(320f, 130f), new Vector2(x, 0f));
        // Keeps its raycast target, unlike the item's panels, since a tap anywhere on the option
        // chooses it.
        var back = UiKit.Panel(option, UiTheme.PanelInner, 22f, border: true, shadow: false);
        option.AddComponent<Button>().onClick.AddListener(choose);
        UiKit.Icon(UiKit.Node("Icon", option, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(22f, 0f)), kind, colour);
        var price = UiKit.Node("Price", option, new Vector2(1f, 0.5f), new Vector2(170f, 90f), new Vector2(-24f, 0f));
        var text = UiKit.Label(price, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft);
        var mark = UiKit.Node("SelectIcon", option, new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(12f, 12f));
        var check = mark.AddComponent<Image>();
        check.sprite = "UI/check icon";
        check.color = UiTheme.Crew;
        check.raycastTarget = false;
        // Both start hidden: the window shows the option when it gets a price above 0, and the
        // mark when that option is chosen.
        mark.SetActive(false);
        option.SetActive(false);
        return (back, text, mark);
    }
}
