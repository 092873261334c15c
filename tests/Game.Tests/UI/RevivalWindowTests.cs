/*
 * Exercises the window offered when the player's ship is sunk during a run, checking what a gem or
 * video revival costs, whether the ship lives again and what is posted to analytics. A test sets
 * the gem balance, and loads a video if it needs one, before it calls Sink, which opens the
 * window. It then clicks by canvas path, and the fixture steps one frame before each such click.
 * Outcomes are read from the hull, the profile balance, the log file, and the full-stop count
 * paired with the time scale.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Lobby;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.UI;

public sealed class RevivalWindowTests : RunWindowsFixture
{
    private int Gems
    {
        get => PlayerData.DiamondsLobbyAmount;
        set => PlayerData.DiamondsLobbyAmount = value;
    }

    /// <summary>
    /// Counts log lines holding both the event and the service. The name is matched with its
    /// quotes, so a longer event name that merely contains it is not counted, and a log file that
    /// does not exist counts as 0.
    /// </summary>
    private static int Posted(string name) =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Count(l => l.Contains($"\"event\":\"{name}\"") && l.Contains("\"service\":\"engine\"")) : 0;

    /// <summary>
    /// A positive amount is taken off the hull. The window is open as soon as the call returns,
    /// without a frame being stepped.
    /// </summary>
    private void Sink() => Hull(Player).ChangeHealth(100000f, 0f);

    [Theory]
    [InlineData(25, true, true)]
    [InlineData(25, false, false)]
    [InlineData(10, true, true)]
    public void AGemRevivalIsPaidOnce_AndNothingIsTakenWhenThereIsNoShipToRevive(int gems, bool shipKnown, bool revived)
    {
        Gems = gems;
        Sink();
        Assert.True(Revival.IsOpend);
        // With no ship to revive, Buy must still close the window but leave the balance and the
        // log untouched.
        if (!shipKnown) Revival.m_player = null;
        Click("Canvas/ResurrectWindow/Panel/BuyButton");
        // The second purchase is called directly on the window after the click has closed it, so a
        // repeated Buy must not charge or post again.
        Revival.Click_Buy();

        Assert.False(Revival.IsOpend);
        Assert.Equal(revived, !Hull(Player).isDead);
        Assert.Equal(revived ? gems - Revival.GemCost : gems, Gems);
        Assert.Equal(revived ? 1 : 0, Posted(MetricKeys.rwPlayerResurrect));
        Assert.Equal((0, 1f), (Stops, Time.TimeScale));
        // A successful revival uses up the offer, while a failed one leaves it available.
        Assert.Equal(!revived, Revival.CanActivate);
    }

    [Fact]
    public void AfterTheRevivalWindowClosesTheKeysSteerAtOnce()
    {
        Gems = 25;
        Sink();
        Click("Canvas/ResurrectWindow/Panel/BuyButton");
        Assert.False(Revival.IsOpend);
        Assert.False(Hull(Player).isDead);
        var used = new List<object?>();
        // Listening starts after the revival, so only input from the resumed game can fill the
        // list.
        EventManager.Instance!.AddListener(EventType.JOYSTICK_USED, (_, _, p) => used.Add(p));
        Host.Platform.Input.Press(Key.D);
        Host.RunFor(0.5);
        Host.Platform.Input.Release(Key.D);
        Assert.NotEmpty(used);
    }

    [Fact]
    public void ShortOfGemsTheShopsGemOffersOpenOverTheFrozenGame_AndTheRevivalCanBePaidAfterBuyingGems()
    {
        // The mission's own shop of lots, drawn over the revival window.
        var shop = Root.GetComponentsInChildren<PurchasingStore>(includeInactive: true).Single();
        Gems = 3;
        Sink();
        Assert.False(shop.SceneObject.ActiveSelf);
        Click("Canvas/ResurrectWindow/Panel/BuyButton");
        Assert.True(shop.SceneObject.ActiveInHierarchy, "the shop's gem offers did not open");
        Assert.True(Revival.IsOpend, "the offer stays open");
        // The shop adds no second full stop over the window's own, so the single closing below is
        // enough to bring the time scale back to 1.
        Assert.Equal((3, 1, 0f), (Gems, Stops, Time.TimeScale));

        Gems = 30;
        Click("Canvas/ResurrectWindow/Panel/BuyButton");
        Assert.Equal(30 - Revival.GemCost, Gems);
        Assert.False(Hull(Player).isDead);
        Assert.Equal((0, 1f), (Stops, Time.TimeScale));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideoRevivesOnlyWhenWatchedToTheEnd_AndCostsNoGem(bool watched)
    {
        VideoReady();
        Gems = 50;
        Sink();
        Assert.True(Revival.slotPV!.Transform.Parent!.SceneObject.ActiveSelf, "the video choice shows while a video is ready");
        Click("Canvas/ResurrectWindow/Panel/SlotPV/Button");
        Assert.Equal(UI_ResurrectWindow.PaymentMethod.PromotionalVideo, Revival.selectedMethod);
        Click("Canvas/ResurrectWindow/Panel/BuyButton");
        // Both endings close the window, but only a video ticked past its full length revives the
        // ship and posts the event.
        if (watched) WatchToTheEnd();
        else AdService.Close();

        Assert.False(Revival.IsOpend);
        Assert.Equal(watched, !Hull(Player).isDead);
        Assert.Equal(50, Gems);
        Assert.Equal(watched ? 1 : 0, Posted(MetricKeys.rvPlayerResurrect));
    }

    [Fact]
    public void WithoutAVideoReadyOnlyGemsAreOffered()
    {
        Sink();
        Assert.False(Revival.slotPV!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(UI_ResurrectWindow.PaymentMethod.Gem, Revival.selectedMethod);
        Revival.Click_Cancel();
        Assert.True(Hull(Player).isDead);
    }

    private string BuyLabel => Revival.buttonBuy!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    private bool Marked(Button slot) => slot.Transform.Parent!.Find("UseIcon")!.SceneObject.ActiveSelf;

    /// <summary>
    /// With 3 gems and no video neither slot is marked, and the status line must contain the
    /// shortfall, GemCost - 3.
    /// </summary>
    [Theory]
    [InlineData(25, false, "gem")]
    [InlineData(3, true, "video")]
    [InlineData(3, false, "none")]
    public void AWayThePlayerCannotPayIsNeverChosenForThem_AndTheButtonSaysWhatIsMissing(int gems, bool video, string chosen)
    {
        if (video) VideoReady();
        Gems = gems;
        Sink();
        Host.Step();
        Assert.Equal(chosen == "gem", Marked(Revival.slotGem!));
        Assert.Equal(chosen == "video", Marked(Revival.slotPV!));
        Assert.Contains(PlayerData.DiamondsLobbyAmount.ToString(), Revival.diamondsText!.text);
        bool shortShown = chosen == "none";
        Assert.Equal(shortShown ? "RevivalGetGems".LocalizedUI() : "ReviveButton".LocalizedUI(), BuyLabel);
        Assert.Equal(shortShown, Revival.statusText!.text.Contains((Revival.GemCost - gems).ToString()));

        // Choosing gems one cannot pay says so on the button and in the line above it.
        Click("Canvas/ResurrectWindow/Panel/SlotGem/Button");
        Host.Step();
        Assert.Equal(gems < Revival.GemCost ? "RevivalGetGems".LocalizedUI() : "ReviveButton".LocalizedUI(), BuyLabel);
        Assert.Equal(gems < Revival.GemCost, Revival.statusText.text.Length > 0);
    }

    /// <summary>
    /// Values are cut, not rounded: 1,999,999 gives 1M and 1999K. Money stays in full below
    /// 100,000, while crystals shorten from the thousands and stay in K even at 2,500,000.
    /// </summary>
    [Theory]
    [InlineData(99_999, "99999", "99K")]
    [InlineData(100_000, "100K", "100K")]
    [InlineData(2_500_000, "2M", "2500K")]
    [InlineData(999, "999", "999")]
    [InlineData(1_500, "1500", "1K")]
    [InlineData(1_999_999, "1M", "1999K")]
    public void TheWalletIsWrittenShort(int n, string money, string crystals)
    {
        Assert.Equal(money, UI_ResurrectWindow.FormatMoney(n));
        Assert.Equal(crystals, UI_ResurrectWindow.FormatCrystals(n));
    }
}
