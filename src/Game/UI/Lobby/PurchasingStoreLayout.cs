/*
 * Assembles the shop screen as a tree of scene objects and stores the parts that change at run
 * time in fields of a PurchasingStore component. Build does the work; BuildInLobby and
 * BuildInMission wrap it and add a start screen button or a purchase window. Build makes the
 * scrolling column first, then the scroll track, then the top bar with its tabs, and last the
 * hidden tile templates, which go into LotImageTemplates under PurchasingStore's keys. Creation
 * order matters, because it sets both the order down the column and what is drawn over what.
 * Labels start empty and get their text from localisation keys or through the stored fields.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Builds the shop of lots: a scrolling column (title, countdown, day offer, ribbon, sliding bundles, gem packs, coin
/// packs) under a top bar with the close button, and the eleven tile templates the shop copies its tiles from.
/// </summary>
public static class PurchasingStoreLayout
{
    public const string ScreenName = "PurchasingStore";
    /// <summary>
    /// Three cells of 460 take 1380 of the 1500 column, and Grid splits the remaining 120 into two
    /// gaps. CellSide must stay at or below 500, or those gaps turn negative.
    /// </summary>
    public const float ColumnWidth = 1500f, BigTileHeight = 760f, CellSide = 460f;

    /// <summary>The lobby's shop (drawn over the start screen, under the wallet) and the start screen's shop button.</summary>
    public static PurchasingStore BuildInLobby(SceneObject root)
    {
        var store = Build(root);
        // The button is added only when a StartScreen child exists and has no ShopButton yet, so a
        // repeated call does not stack a second button or a second listener.
        if (root.Transform.Find("StartScreen")?.SceneObject is { } start && start.Transform.Find("ShopButton") is null)
        {
            var button = UiKit.Node("ShopButton", start, TopRight, new Vector2(300f, 110f), new Vector2(-28f, -140f));
            // The manager is read from the store at the moment of the click, so it may be assigned
            // after this builder has run. While it is null a click does nothing.
            UiKit.Button(button, UiTheme.ButtonGold, "", UiTheme.HeadingSize, "uiShopButton").onClick.AddListener(() => store.manager?.GoToState(store));
        }
        return store;
    }

    /// <summary>The mission's shop over every other window, with a purchase window of its own above it.</summary>
    public static PurchasingStore BuildInMission(SceneObject root)
    {
        var store = Build(root);
        // Built after the shop, because later siblings are drawn over earlier ones.
        PaymentConfirmLayout.Build(root);
        return store;
    }

    /// <summary>The shop under the root (once), hidden until shown.</summary>
    public static PurchasingStore Build(SceneObject root)
    {
        // A repeated call returns the store already under this root with whatever state it has by
        // then. A child of that name without a PurchasingStore component does not count, and a new
        // screen is built beside it.
        if (root.Transform.Find(ScreenName)?.SceneObject.GetComponent<PurchasingStore>() is { } built) return built;
        var screen = UiKit.Fill(ScreenName, root);
        // The with expression changes a copy, so the shared theme colour keeps its own alpha.
        screen.AddComponent<Image>().color = UiTheme.PanelFill with { A = 0.97f };
        var store = screen.AddComponent<PurchasingStore>();

        var viewport = UiKit.Fill("Viewport", screen);
        var scroll = viewport.AddComponent<ScrollRect>();
        // The scroll rect's own clamping is switched off, so the column's range is not limited by
        // ScrollRect itself.
        scroll.clamped = false;
        scroll.scrollSensitivity = 120f;
        var content = UiKit.Node("Content", viewport, TopCentre, new Vector2(ColumnWidth, PurchasingStore.FixedHeight), Vector2.Zero);
        // The anchor is at the viewport's top but the pivot is the column's middle, so
        // anchoredPosition.Y places the middle. The column's top edge meets the viewport's top at
        // minus half the height, for example -1000 for a column 2000 high, and code that resizes
        // the content has to allow for that.
        RectTransform.Of(content)!.pivot = Centre;
        // The layout group stacks the children in the order they are created below, which is why
        // they are all given a zero position. Moving a block of this method moves that section on
        // the page.
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.childControlWidth = true;
        scroll.content = RectTransform.Of(content);
        store.ContentTransform = RectTransform.Of(content);

        Header(content, "Title", 160f, "uiShopTitle", UiTheme.TitleSize);
        var countdown = UiKit.Node("DayOfferTimer", content, TopCentre, new Vector2(ColumnWidth, 100f), Vector2.Zero);
        store.DayOfferText = UiKit.Label(countdown, "", UiTheme.HeadingSize, UiTheme.Gold);
        // The row takes its name from PurchasingStore's constant, so the builder and the store
        // agree on one string. The visible band is smaller than the row, 80 of 100 high, which
        // leaves 10 above and below it.
        var ribbon = UiKit.Node(PurchasingStore.PlaceholderName, content, TopCentre, new Vector2(ColumnWidth, 100f), Vector2.Zero);
        var band = UiKit.Node("Band", ribbon, Centre, new Vector2(900f, 80f), Vector2.Zero);
        // Decoration does not take the pointer, so presses and drags reach what lies beneath it.
        // The same setting recurs on panels and pictures throughout.
        UiKit.Panel(band, UiTheme.ButtonRed, 16f, border: true, shadow: false).raycastTarget = false;
        UiKit.LabelChild(band, "Label", "", UiTheme.BodySize, UiTheme.Text, 8f, "uiShopBundles");

        var bundles = UiKit.Node("BundlesArea", content, TopCentre, new Vector2(ColumnWidth, 800f), Vector2.Zero);
        // The window is 1500 - 260 = 1240 wide, which leaves 130 on each side for an arrow of 110
        // set in by 10. Its size must equal that of the tiles made by Big, which repeats the same
        // expression.
        var switcherObject = UiKit.Node("Bundles", bundles, Centre, new Vector2(ColumnWidth - 260f, BigTileHeight), Vector2.Zero);
        // Clips the neighbouring tiles while they slide past the window.
        switcherObject.AddComponent<RectMask>();
        var switcher = switcherObject.AddComponent<ElementSwitcher>();
        switcher.animationVelocity = 5000f;
        store.ElementSwitcher = switcher;
        // The big tiles' parent is the switcher's own object, so tiles placed there are both
        // clipped by the mask and children of the switcher.
        store.SpecialParentTransform = switcherObject.Transform;
        Arrow(bundles, "PrevButton", Left, 10f, "<", switcher.PrevElementButton);
        Arrow(bundles, "NextButton", Right, -10f, ">", switcher.NextElementButton);

        // Unlike the title, the two section headers and their grids are handed to the store, which
        // needs to reach them after the build.
        store.GemsHeader = RectTransform.Of(Header(content, "GemsHeader", 100f, "uiShopGems", UiTheme.HeadingSize));
        store.GemsLayout = Grid(content, "GemsLayout");
        store.CoinsHeader = RectTransform.Of(Header(content, "CoinsHeader", 100f, "uiShopCoins", UiTheme.HeadingSize));
        store.CoinsLayout = Grid(content, "CoinsLayout");

        var track = UiKit.Node("ScrollBar", screen, TopRight, new Vector2(18f, 0f), new Vector2(-14f, -150f));
        var trackRect = RectTransform.Of(track)!;
        // The anchors now span the screen's height, so a sizeDelta.Y of -180 means the screen's
        // height less 180. With the top offset of 150 the track starts below the top bar and ends
        // 30 above the bottom; a screen 1080 high gives a track of 900. The size and position
        // passed to Node above are replaced because they were meant for a single anchor point.
        trackRect.anchorMin = BottomRight;
        trackRect.anchorMax = TopRight;
        trackRect.pivot = TopRight;
        trackRect.sizeDelta = new Vector2(18f, -180f);
        trackRect.anchoredPosition = new Vector2(-14f, -150f);
        UiKit.Panel(track, UiTheme.BarBack, 9f, border: false, shadow: false).raycastTarget = false;
        var thumb = UiKit.Node("Thumb", track, TopCentre, new Vector2(18f, 200f), Vector2.Zero);
        // With the pivot at its top, the thumb grows downwards when its height changes, and its
        // position is the distance from the track's top.
        RectTransform.Of(thumb)!.pivot = TopCentre;
        UiKit.Panel(thumb, UiTheme.PanelBorder, 9f, border: false, shadow: false).raycastTarget = false;
        (store.ScrollTrack, store.ScrollThumb) = (trackRect, RectTransform.Of(thumb));

        // Added after the viewport so that the band, the close button and the tabs are drawn over
        // the scrolled column.
        TopBar(screen, store);
        Templates(screen, store);
        return store;
    }

    /// <summary>
    /// Label and localisation sit on the same object, so the key fills the empty text. The object
    /// is returned rather than the label because callers keep its rectangle.
    /// </summary>
    private static SceneObject Header(SceneObject content, string name, float height, string key, int size)
    {
        var so = UiKit.Node(name, content, TopCentre, new Vector2(ColumnWidth, height), Vector2.Zero);
        UiKit.Label(so, "", size, UiTheme.Gold).shadowColor = new Color(0f, 0f, 0f, 0.7f);
        UiKit.Localize(so, key);
        return so;
    }

    private static RectTransform Grid(SceneObject content, string name)
    {
        var so = UiKit.Node(name, content, TopCentre, new Vector2(ColumnWidth, PurchasingStore.RowHeight), Vector2.Zero);
        var grid = so.AddComponent<GridLayoutGroup>();
        grid.columns = 3;
        grid.cellSize = new Vector2(CellSide, CellSide);
        // The sideways gap is (1500 - 3 × 460) / 2 = 60. The gap between rows is what remains of
        // RowHeight after a cell, so rows repeat exactly every RowHeight and a grid of n rows can
        // be measured as n times that value.
        grid.cellSpacing = new Vector2((ColumnWidth - 3f * CellSide) / 2f, PurchasingStore.RowHeight - CellSide);
        return RectTransform.Of(so)!;
    }

    /// <summary>
    /// The caption is passed as literal text without a localisation key, since it is a symbol. An x
    /// offset is measured from the anchored side, so the right arrow needs a negative one to move
    /// inwards.
    /// </summary>
    private static void Arrow(SceneObject parent, string name, Vector2 anchor, float x, string text, Action click)
    {
        var so = UiKit.Node(name, parent, anchor, new Vector2(110f, 140f), new Vector2(x, 0f));
        UiKit.Button(so, UiTheme.ButtonBlue, text, UiTheme.TitleSize).onClick.AddListener(click);
    }

    private static void TopBar(SceneObject screen, PurchasingStore store)
    {
        // A band under the close button and the tabs, so that the list scrolls away beneath them.
        var band = UiKit.Node("TopBand", screen, TopCentre, new Vector2(0f, 150f), Vector2.Zero);
        // Node made the band with a width of zero at a single point. Once the anchors run from the
        // left edge to the right, that zero means the full width of the screen, while 150 stays
        // the height.
        var bandRect = RectTransform.Of(band)!;
        (bandRect.anchorMin, bandRect.anchorMax, bandRect.sizeDelta) = (new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 150f));
        band.AddComponent<Image>().color = UiTheme.PanelFill;
        var close = UiKit.Node("CloseButton", screen, TopLeft, new Vector2(110f, 110f), new Vector2(28f, -24f));
        // Close decides what to do at the time of the click, because the manager and its current
        // state can change after the build.
        UiKit.IconButton(close, UiIconKind.Close, UiTheme.ButtonRed).onClick.AddListener(() => Close(store));
        SectionTabs(screen, store);
    }

    public const string TabsName = "SectionTabs";

    /// <summary>The tabs of the shop's three sections, left of the wallet; a tab scrolls its section to the top.</summary>
    private static void SectionTabs(SceneObject screen, PurchasingStore store)
    {
        // Three tabs of 250 and two gaps of 16 make the row 782 wide. The tabs start at 0, 266 and
        // 532, so the last one ends exactly at the row's edge.
        var row = UiKit.Node(TabsName, screen, TopCentre, new Vector2(3f * TabWidth + 2f * 16f, 100f), new Vector2(-150f, -30f));
        var tabs = row.AddComponent<TabsController>();
        // The position in this array is the section number passed to ShowSection: 0 bundles, 1
        // gems, 2 coins. TabNames must keep the same order and have at least as many entries, or
        // the loop below fails on its index.
        string[] keys = { "uiShopBundles", "uiShopGems", "uiShopCoins" };
        for (int i = 0; i < keys.Length; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy each tab
            // would pass 3, the value left when the loop ends.
            int section = i;
            var node = UiKit.Node(TabNames[i], row, Left, new Vector2(TabWidth, 100f), new Vector2(i * (TabWidth + 16f), 0f));
            var button = UiKit.Button(node, UiTheme.ButtonBlue, "", UiTheme.BodySize, keys[i]);
            // The marked tab turns gold under its label.
            var markNode = UiKit.Fill(TabsController.SelectImageName, node);
            // The mark is created after the button's label, so it is moved to the first place to
            // be drawn beneath it.
            markNode.Transform.SetSiblingIndex(0);
            var mark = UiKit.Panel(markNode, UiTheme.ButtonGold, 14f, border: true, shadow: false);
            mark.raycastTarget = false;
            // Only the mark's panel is switched off, not its object, so no tab looks chosen until
            // that component is enabled.
            mark.Enabled = false;
            button.onClick.AddListener(() => store.ShowSection(section));
            // Added in loop order, so a tab's index in this list equals its section number.
            tabs.tabs.Add(button);
        }
        store.SectionTabs = tabs;
    }

    public static readonly string[] TabNames = { "BundlesTab", "GemsTab", "CoinsTab" };
    private const float TabWidth = 250f;

    /// <summary>Back to the screen the shop was opened from, or just closed where it was shown over another.</summary>
    private static void Close(PurchasingStore store)
    {
        var m = store.manager;
        // Going back is right only while the shop is the manager's current state and there is a
        // state to return to. If the shop was shown over another screen, the current state is that
        // other screen, and going back would leave it instead of closing the shop.
        if (m is not null && ReferenceEquals(m.currentState, store) && m.statesHistory.Count > 0) m.GoToPreviousState();
        else store.Hide();
    }

    // ---- tile templates ----

    private static void Templates(SceneObject screen, PurchasingStore store)
    {
        var holder = UiKit.Node("LotTemplates", screen, Centre, Vector2.Zero, Vector2.Zero);
        // The inactive holder hides the templates while their own active flags stay on.
        holder.SetActive(false);
        // This is the store's own collection, so the assignments below register the templates
        // directly with the store.
        var t = store.LotImageTemplates;
        // The first eight templates have only three distinct layouts beside the ship-and-officer
        // one: the Full, Short and Sale variants of a kind are built with the same arguments and
        // differ here by key and object name.
        t[PurchasingStore.OfficerShipFull] = Big(holder, "OfficerShipFull", ship: true, officer: true);
        t[PurchasingStore.OfficerShipShort] = Big(holder, "OfficerShipShort", ship: true, officer: true);
        t[PurchasingStore.ShipsShort] = Big(holder, "ShipsShort", ship: true, officer: false);
        t[PurchasingStore.ShipsShortSale] = Big(holder, "ShipsShortSale", ship: true, officer: false);
        t[PurchasingStore.CurrenciesOnly] = Big(holder, "CurrenciesOnly", ship: false, officer: false);
        t[PurchasingStore.ShipsFull] = Big(holder, "ShipsFull", ship: true, officer: false);
        t[PurchasingStore.OfficersShort] = Big(holder, "OfficersShort", ship: false, officer: true);
        t[PurchasingStore.OfficersFull] = Big(holder, "OfficersFull", ship: false, officer: true);
        // The key and the object's name differ here, so a template should be looked up by its key.
        t[PurchasingStore.CoinsPack] = Small(holder, "CashPack", null);
        t[PurchasingStore.ExchangePack] = Small(holder, "ExchangePack", UiIconKind.Gem);
        t[PurchasingStore.VideoPack] = Small(holder, "VideoPack", UiIconKind.Video);
    }

    /// <summary>
    /// Creates what big and small tiles share. The background panel comes first so that later parts
    /// are drawn over it, and it also serves as the button's target graphic. The canvas group sits
    /// on the tile's root, so it applies to the whole tile.
    /// </summary>
    private static (SceneObject tile, PurchaseLotImage image) TileBase(SceneObject holder, string name, Vector2 size)
    {
        var tile = UiKit.Node(name, holder, Centre, size, Vector2.Zero);
        var back = UiKit.Panel(tile, UiTheme.PanelInner, 30f);
        var image = tile.AddComponent<PurchaseLotImage>();
        tile.AddComponent<CanvasGroup>();
        image.button = tile.AddComponent<Button>();
        image.button.targetGraphic = back;
        return (tile, image);
    }

    /// <summary>
    /// Lays the sections out from left to right, with x as the left edge of the next one. A section
    /// that is not asked for takes no space, and its fields on the image are left unassigned here,
    /// so code that fills a tile has to allow for that.
    /// </summary>
    private static PurchaseLotImage Big(SceneObject holder, string name, bool ship, bool officer)
    {
        var (tile, image) = TileBase(holder, name, new Vector2(ColumnWidth - 260f, BigTileHeight));
        float x = 40f;
        if (ship)
        {
            var area = UiKit.Node("Ship", tile, TopLeft, new Vector2(400f, 520f), new Vector2(x, -110f));
            image.ShipImage = Picture(area, UiIconKind.Ship, UiTheme.Parchment, 400f);
            image.ShipNameText = UiKit.Label(UiKit.Node("ShipName", area, BottomCentre, new Vector2(400f, 80f), Vector2.Zero), "", UiTheme.HeadingSize, UiTheme.Text);
            // The section's width of 400 and a gap of 30.
            x += 430f;
        }
        if (officer)
        {
            var area = UiKit.Node("Officer", tile, TopLeft, new Vector2(400f, 600f), new Vector2(x, -110f));
            image.OfficerImage = Picture(area, UiIconKind.Officer, UiTheme.Parchment, 260f);
            image.OfficerNameText = UiKit.Label(UiKit.Node("OfficerName", area, TopCentre, new Vector2(400f, 70f), new Vector2(0f, -265f)), "", UiTheme.BodySize, UiTheme.Text);
            var perks = new List<Image>();
            var names = new List<Text?>();
            for (int i = 0; i < 3; i++)
            {
                // Perk rows are 80 high and 86 apart. They start under the name, which ends at
                // 335, and the third ends at 340 + 172 + 80 = 592, just inside the area's 600, so
                // a fourth would not fit.
                var row = UiKit.Node("Perk" + i, area, TopLeft, new Vector2(400f, 80f), new Vector2(0f, -340f - i * 86f));
                var icon = UiKit.Node("Icon", row, Left, new Vector2(72f, 72f), Vector2.Zero);
                var img = icon.AddComponent<Image>();
                img.raycastTarget = false;
                perks.Add(img);
                names.Add(UiKit.Label(UiKit.Node("Name", row, Right, new Vector2(310f, 72f), Vector2.Zero), "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft));
            }
            // Both arrays are filled in the same loop, so an index means the same perk row in
            // each.
            image.PerkImages = perks.ToArray();
            image.PerkNameTexts = names.ToArray();
            x += 430f;
        }
        // Takes the width that is left, always ending at 1200 on a tile 1240 wide. With ship and
        // officer x is 900 and the width 300; with neither x is 40 and the width 1160.
        var amounts = UiKit.Node("Amounts", tile, TopLeft, new Vector2(ColumnWidth - 300f - x, 300f), new Vector2(x, -180f));
        image.CoinsCountText = Amount(amounts, "Coins", UiIconKind.Coin, UiTheme.Gold, 0f);
        image.GemsCountText = Amount(amounts, "Gems", UiIconKind.Gem, UiTheme.Gem, -150f);
        Sale(tile, image, new Vector2(340f, 84f), UiTheme.HeadingSize);
        Price(tile, image, new Vector2(420f, 120f), null, oldPrice: true);
        return image;
    }

    private static PurchaseLotImage Small(SceneObject holder, string name, UiIconKind? priceIcon)
    {
        var (tile, image) = TileBase(holder, name, new Vector2(CellSide, CellSide));
        var amounts = UiKit.Node("Amounts", tile, TopCentre, new Vector2(CellSide - 40f, 240f), new Vector2(0f, -70f));
        // Both rows sit at the same height, so a small tile can legibly show only one of them at a
        // time.
        image.CoinsCountText = Amount(amounts, "Coins", UiIconKind.Coin, UiTheme.Gold, -40f, big: true);
        image.GemsCountText = Amount(amounts, "Gems", UiIconKind.Gem, UiTheme.Gem, -40f, big: true);
        Sale(tile, image, new Vector2(170f, 64f), UiTheme.BodySize);
        Price(tile, image, new Vector2(340f, 100f), priceIcon, oldPrice: false);
        return image;
    }

    /// <summary>
    /// Stacks two layers: a drawn icon, inset by a tenth of the side, and over it a sprite image
    /// that starts disabled. The sprite is returned, so the drawn icon serves as the picture until
    /// a caller gives the image a sprite and enables it.
    /// </summary>
    private static Image Picture(SceneObject area, UiIconKind drawn, Color colour, float side)
    {
        var pic = UiKit.Node("Picture", area, TopCentre, new Vector2(side, side), Vector2.Zero);
        UiKit.Icon(UiKit.Fill("Drawn", pic, side * 0.1f), drawn, colour);
        var sprite = UiKit.Fill("Sprite", pic).AddComponent<Image>();
        sprite.raycastTarget = false;
        sprite.Enabled = false;
        return sprite;
    }

    private static Text Amount(SceneObject parent, string name, UiIconKind icon, Color colour, float y, bool big = false)
    {
        float h = big ? 130f : 120f;
        // The width is read from the parent's sizeDelta, which equals its width only while the
        // parent is anchored to a single point. Under a stretched parent it would be a difference
        // and could be zero.
        var row = UiKit.Node(name, parent, TopLeft, new Vector2(RectTransform.Of(parent)!.sizeDelta.X, h), new Vector2(0f, y));
        UiKit.Icon(UiKit.Node("Icon", row, Left, new Vector2(h - 10f, h - 10f), Vector2.Zero), icon, colour);
        // The count starts 20 after the icon and runs to the row's end. In a small tile the row is
        // 420 and h is 130, so the icon is 120 wide and the text begins at 140 and is 280 wide.
        var text = UiKit.Node("Count", row, Left, new Vector2(RectTransform.Of(row)!.sizeDelta.X - h - 10f, h), new Vector2(h + 10f, 0f));
        return UiKit.Label(text, "", big ? UiTheme.TitleSize : UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleLeft);
    }

    private static void Sale(SceneObject tile, PurchaseLotImage image, Vector2 size, int textSize)
    {
        // The offset pushes the marker 10 to the left of the tile and 14 above it, so it overhangs
        // the corner.
        var marker = UiKit.Node("SaleMarker", tile, TopLeft, size, new Vector2(-10f, 14f));
        UiKit.Panel(marker, UiTheme.ButtonRed, 14f, border: true, shadow: true).raycastTarget = false;
        image.SaleText = UiKit.LabelChild(marker, "Label", "", textSize, UiTheme.Text, 6f);
        // The whole marker is stored so that its panel and text are switched together; it stays
        // hidden until a lot turns it on.
        image.SaleMarker = marker;
        marker.SetActive(false);
    }

    private static void Price(SceneObject tile, PurchaseLotImage image, Vector2 size, UiIconKind? icon, bool oldPrice)
    {
        // Tiles with an old price put the button in the bottom right corner, under it; the others
        // centre it along the bottom edge.
        var price = UiKit.Node("Price", tile, oldPrice ? new Vector2(1f, 0f) : BottomCentre, size, oldPrice ? new Vector2(-40f, 36f) : new Vector2(0f, 26f));
        UiKit.Panel(price, UiTheme.ButtonGreen, 16f, border: true, shadow: true).raycastTarget = false;
        if (icon is { } kind)
        {
            UiKit.Icon(UiKit.Node("Icon", price, Left, new Vector2(size.Y - 24f, size.Y - 24f), new Vector2(16f, 0f)), kind, kind == UiIconKind.Gem ? UiTheme.Gem : UiTheme.Text);
            // For the small tile's 340 by 100 button the icon ends at 16 + 76 = 92, and the label,
            // 230 wide and 12 from the right, starts at 98.
            var label = UiKit.Node("Label", price, Right, new Vector2(size.X - size.Y - 10f, size.Y - 16f), new Vector2(-12f, 0f));
            image.ActualPriceText = UiKit.Label(label, "", UiTheme.HeadingSize, UiTheme.Text);
            // A video lot has no amount to show, so its price label carries a localised caption
            // instead.
            if (kind == UiIconKind.Video) UiKit.Localize(label, "uiWatchVideo");
        }
        else
        {
            image.ActualPriceText = UiKit.LabelChild(price, "Label", "", UiTheme.HeadingSize, UiTheme.Text, 10f);
        }
        // Small tiles stop here, which leaves OldPriceText and OldPriceGO unassigned by this
        // builder.
        if (!oldPrice) return;
        // Stands 8 above the price button: 36 + 120 + 8 = 164 from the tile's bottom.
        var old = UiKit.Node("OldPrice", tile, new Vector2(1f, 0f), new Vector2(size.X, 70f), new Vector2(-40f, 36f + size.Y + 8f));
        image.OldPriceText = UiKit.Label(old, "", UiTheme.BodySize, UiTheme.TextDim);
        // The line's length is half the button's width, 210 for a big tile, and does not follow
        // the length of the text. As a child of the old price it is hidden and shown with it.
        var strike = UiKit.Node("Strike", old, Centre, new Vector2(size.X * 0.5f, 4f), Vector2.Zero);
        strike.AddComponent<Image>().color = UiTheme.Hull;
        strike.GetComponent<Image>()!.raycastTarget = false;
        image.OldPriceGO = old;
        old.SetActive(false);
    }
}
