using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The shop of lots: the day offer with its countdown, the other bundles in a sliding panel, and the grids of gem and
/// coin packs, all built from the catalogue's lots on every show and again on every grant.
/// </summary>
public class PurchasingStore : UI_State, ICrystalOffers
{
    /// <summary>Indexes of <see cref="LotImageTemplates"/>.</summary>
    public const int OfficerShipFull = 0, OfficerShipShort = 1, ShipsShort = 2, ShipsShortSale = 3, CurrenciesOnly = 4,
        ShipsFull = 5, OfficersShort = 6, OfficersFull = 7, CoinsPack = 8, ExchangePack = 9, VideoPack = 10;

    public const int TemplateCount = 11;
    public const float FixedHeight = 1960f, RowHeight = 495f, TopGap = 200f;
    public const string PlaceholderName = "RibbonImage";

    public RectTransform? ContentTransform;

    /// <summary>The scroll bar's track at the screen's side and its thumb: where the view stands in the whole list.</summary>
    public RectTransform? ScrollTrack, ScrollThumb;
    public Text? DayOfferText;
    public Transform? SpecialParentTransform;
    public ElementSwitcher? ElementSwitcher;
    public RectTransform? GemsLayout;
    public RectTransform? CoinsLayout;
    public PurchaseLotImage?[] LotImageTemplates = new PurchaseLotImage?[TemplateCount];

    /// <summary>The section header the gem packs start under (the place <see cref="ShowCrystalOffers"/> scrolls to).</summary>
    public RectTransform? GemsHeader;

    /// <summary>The section header the coin packs start under.</summary>
    public RectTransform? CoinsHeader;

    /// <summary>The row of section tabs: the bundles, the gem packs and the coin packs, in that order.</summary>
    public TabsController? SectionTabs;

    [NotSerialized] public DateTime lastChangingDayOffer;
    [NotSerialized] public DateTime timerEndTime;

    private bool _countdown;
    private double _nextTick;
    private readonly Subscriptions _subs = new();

    /// <summary>The day-offer tile of the last fill, when one was made.</summary>
    public PurchaseLotImage? DayOfferTile { get; private set; }

    protected override void Awake() => Listen();

    /// <summary>Listens to the grants from creation on (or from the first show, when the bus came later).</summary>
    private void Listen()
    {
        if (!_subs.Any) _subs.Listen(EventManager.Instance, EventType.PURCHASING_COMPLETE, OnPurchasingComplete);
    }

    protected override void OnDestroy() => _subs.Dispose();

    private void OnPurchasingComplete(EventType type, Component? sender, object? param)
    {
        manager?.ShowMoney();
        Rebuild();
    }

    public override void Show()
    {
        Listen();
        var today = ProfileDates.Now().Date;
        if (PlayerData.LastTimeChangingDailyOffer < today)
        {
            PlayerData.LastTimeChangingDailyOffer = today;
            PlayerData.IndexOfDailyOffer++;
        }
        lastChangingDayOffer = PlayerData.LastTimeChangingDailyOffer;
        timerEndTime = lastChangingDayOffer.AddDays(1);
        Rebuild();
        base.Show();
        _countdown = true;
        _nextTick = 0;
        Tick();
        manager?.ShowMoney();
    }

    public override void Hide()
    {
        _countdown = false;
        manager?.ShowMoney();
        base.Hide();
    }

    /// <summary>Opens the shop with the gem packs in view.</summary>
    public void ShowCrystalOffers()
    {
        Show();
        ShowSection(1);
    }

    /// <summary>
    /// Scrolls the section of the tab (0 the bundles at the top, 1 the gem packs, 2 the coin packs) under the screen's
    /// top and marks its tab; bound to the section tabs' clicks.
    /// </summary>
    public void ShowSection(int section)
    {
        if (SectionTabs is { } tabs && section < tabs.tabs.Count) tabs.Select(tabs.tabs[section]);
        if (ContentTransform is null) return;
        float height = ContentTransform.sizeDelta.Y;
        float top = section switch { 1 => TopOf(GemsHeader), 2 => TopOf(CoinsHeader), _ => 0f };
        ContentTransform.anchoredPosition = new Vector2(0f, ClampY(-height / 2f - TopGap + top, height));
    }

    public void SetTimer(string text)
    {
        if (DayOfferText is not null) DayOfferText.text = "Offer End".LocalizedUI() + ": " + text;
    }

    /// <summary>The countdown text: all the hours of the difference (a day and more too), minutes and seconds, two digits at least.</summary>
    public static string Countdown(TimeSpan left)
    {
        var t = left.Duration();
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (long)t.TotalHours, t.Minutes, t.Seconds);
    }

    protected override void Update()
    {
        if (!_countdown) return;
        _nextTick -= Time.UnscaledDeltaTime;
        if (_nextTick <= 0) Tick();
    }

    private void Tick()
    {
        SetTimer(Countdown(timerEndTime - ProfileDates.Now()));
        _nextTick = 1.0;
    }

    /// <summary>Keeps the content between its top (a gap under the screen's top) and its bottom at the view's bottom.</summary>
    protected override void LateUpdate()
    {
        if (ContentTransform is null) return;
        var p = ContentTransform.anchoredPosition;
        float y = ClampY(p.Y, ContentTransform.sizeDelta.Y);
        if (y != p.Y) ContentTransform.anchoredPosition = new Vector2(p.X, y);
        ShowScrollPosition(y);
    }

    // The thumb's length is the view's share of the list and its place the scrolled share, so that a list longer
    // than the screen says so.
    private void ShowScrollPosition(float y)
    {
        if (ContentTransform is null || ScrollTrack is null || ScrollThumb is null) return;
        float height = ContentTransform.sizeDelta.Y;
        float lowest = -height / 2f - TopGap;
        float highest = ClampY(float.MaxValue, height);
        float view = ViewHeight();
        bool scrolls = highest - lowest > 1f;
        ScrollTrack.SceneObject.SetActive(scrolls);
        if (!scrolls) return;
        float track = ScrollTrack.RectSize.Y;
        float thumb = Math.Clamp(view / (height + TopGap), 0.08f, 1f) * track;
        float share = (y - lowest) / (highest - lowest);
        ScrollThumb.sizeDelta = new Vector2(ScrollThumb.sizeDelta.X, thumb);
        ScrollThumb.anchoredPosition = new Vector2(0f, -share * (track - thumb));
    }

    private float ViewHeight() =>
        ContentTransform is not null && RectTransform.Of(ContentTransform.SceneObject.Transform.Parent?.SceneObject) is { } v ? v.RectSize.Y : UiKit.Reference.Y;

    private float ClampY(float y, float height)
    {
        float view = ViewHeight();
        float lowest = -height / 2f - TopGap;
        float highest = Math.Max(lowest, height / 2f - view);
        return Math.Clamp(y, lowest, highest);
    }

    /// <summary>How far below the content's top an object of the content starts (the content stacks its children).</summary>
    private const float BottomMargin = 80f;

    /// <summary>(With no child: the height of the whole stack.)</summary>
    private float TopOf(RectTransform? child)
    {
        if (ContentTransform is null) return 0f;
        float y = 0f;
        foreach (var t in ContentTransform.Transform.Children)
        {
            if (child is not null && ReferenceEquals(t.SceneObject, child.SceneObject)) return y;
            if (t.SceneObject.ActiveSelf && RectTransform.Of(t.SceneObject) is { } rt) y += rt.sizeDelta.Y;
        }
        return y;
    }

    // ---- the table ----

    public void Rebuild()
    {
        ClearTable();
        FillTable();
    }

    private void ClearTable()
    {
        DayOfferTile = null;
        if (ContentTransform is not null && ContentTransform.Transform.Children.Count > 2)
        {
            var third = ContentTransform.Transform.Children[2];
            if (!third.Name.Contains(PlaceholderName, StringComparison.Ordinal))
            {
                third.SetParent(null, false);
                DestroyImmediate(third.SceneObject);
            }
        }
        foreach (var parent in new[] { SpecialParentTransform, GemsLayout?.Transform, CoinsLayout?.Transform })
        {
            if (parent is null) continue;
            foreach (var child in parent.Children.ToList()) DestroyImmediate(child.SceneObject);
        }
    }

    private void FillTable()
    {
        var lots = BaseGO.m_PurchaseLots;
        var special = lots.Where(l => l.IsSpecial).ToList();
        var packs = lots.Where(l => !l.IsSpecial).ToList();
        float height = FixedHeight + ((packs.Count + 2) / 3 + 2) * RowHeight;
        if (ContentTransform is not null) ContentTransform.sizeDelta = new Vector2(ContentTransform.sizeDelta.X, height);

        if (special.Count > 0)
        {
            int index = Mod(PlayerData.IndexOfDailyOffer, special.Count);
            var day = special[index];
            if (!day.IsBought && ContentTransform is not null && Template(DayOfferTemplate(day)) is { } dayTemplate)
            {
                DayOfferTile = Tile(dayTemplate, ContentTransform.Transform, day, isSmall: false, removeDiscount: false);
                DayOfferTile.Transform.SetSiblingIndex(2);
            }
            DayOfferText?.SceneObject.SetActive(DayOfferTile is not null);
            special.RemoveAt(index);
            foreach (var lot in special)
            {
                if (lot.IsBought || SpecialParentTransform is null || Template(BundleTemplate(lot)) is not { } template) continue;
                var tile = Tile(template, SpecialParentTransform, lot, isSmall: false, removeDiscount: true);
                if (RectTransform.Of(tile.SceneObject) is { } rt) rt.anchoredPosition = Vector2.Zero;
            }
            ElementSwitcher?.RefreshElements();
        }

        Packs(packs.Where(p => p.crystals > 0), GemsLayout);
        Packs(packs.Where(p => p.coins > 0), CoinsLayout);
        if (ContentTransform is not null)
        {
            // The list is as long as what it stacks, with a margin, so that its last tile scrolls fully into view.
            height = Math.Max(height, TopOf(null) + BottomMargin);
            ContentTransform.sizeDelta = new Vector2(ContentTransform.sizeDelta.X, height);
            ContentTransform.anchoredPosition = new Vector2(0f, -height / 2f - TopGap);
        }
        if (SectionTabs is { tabs.Count: > 0 } tabs) tabs.Select(tabs.tabs[0]);
    }

    private void Packs(IEnumerable<PurchaseLot> packs, RectTransform? grid)
    {
        if (grid is null) return;
        foreach (var lot in packs)
        {
            if (Template(PackTemplate(lot)) is not { } template) continue;
            Tile(template, grid.Transform, lot, isSmall: true, removeDiscount: true);
        }
        int rows = (grid.Transform.Children.Count + 2) / 3;
        grid.sizeDelta = new Vector2(grid.sizeDelta.X, rows * RowHeight);
    }

    private PurchaseLotImage Tile(PurchaseLotImage template, Transform parent, PurchaseLot lot, bool isSmall, bool removeDiscount)
    {
        var copy = Instantiate(template.SceneObject, parent);
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        var tile = copy.GetComponent<PurchaseLotImage>()!;
        tile.Bind();
        tile.SetManager(manager);
        tile.SetValues(lot, isSmall, removeDiscount);
        return tile;
    }

    private PurchaseLotImage? Template(int index)
    {
        var t = index >= 0 && index < LotImageTemplates.Length ? LotImageTemplates[index] : null;
        if (t is null) Log.Error($"{SceneObject.Name}: no lot tile template {index}");
        return t;
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>The template of a lot's day-offer tile.</summary>
    public static int DayOfferTemplate(PurchaseLot lot)
    {
        if (lot.Ships.Count > 0 && lot.Officers.Count == 0)
            return lot.IsShort ? (lot.discount.Length > 0 ? ShipsShortSale : ShipsShort) : ShipsFull;
        return BundleTemplate(lot);
    }

    /// <summary>The template of a lot's tile in the sliding panel.</summary>
    public static int BundleTemplate(PurchaseLot lot)
    {
        if (lot.Officers.Count == 1 && lot.Ships.Count == 1) return lot.IsShort ? OfficerShipShort : OfficerShipFull;
        if (lot.Officers.Count == 0 && lot.Ships.Count == 0) return CurrenciesOnly;
        if (lot.Officers.Count > 0) return lot.IsShort ? OfficersShort : OfficersFull;
        return lot.IsShort ? ShipsShort : ShipsFull;
    }

    public static int PackTemplate(PurchaseLot lot) => lot.PriceIsWatchAds ? VideoPack : lot.IsExchange ? ExchangePack : CoinsPack;
}
