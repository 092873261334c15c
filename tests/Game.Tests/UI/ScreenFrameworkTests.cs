/*
 * Checks the manager that shows one screen at a time, keeps a history for going back, opens modals
 * over the current screen and writes the wallet texts. The first class builds a small hierarchy of
 * three plain screens, one modal and two wallet labels, then drives the manager directly or
 * through the Escape key. It counts profile saves through a static event, which has to be released
 * after each test. The second class checks the order and clean-up of the message box's callbacks.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.Tests.UI;

public sealed class ScreenFrameworkTests : GameFixture
{
    /// <summary>
    /// An empty subclass gives GetModal a type of its own to look up, so what is tested is the
    /// behaviour inherited from ModalWindow.
    /// </summary>
    private sealed class TestModal : ModalWindow { }

    private int _saves;
    private readonly UI_Manager _manager;

    public ScreenFrameworkTests()
    {
        _ = new EventManager();
        UI_State.ProfileSaved += CountSave;
        var root = new SceneObject("Root");
        UiKit.MakeCanvas(root);
        // The root stays inactive until the screens, modal and wallet references are in place, so
        // the manager starts with a complete hierarchy.
        root.SetActive(false);
        _manager = root.AddComponent<UI_Manager>();
        // The order matters: A, the first one added, is the screen shown at start, and the
        // registry is expected to list them in this order.
        foreach (var name in new[] { "A", "B", "C" }) UiKit.Fill(name, root).AddComponent<UI_State>();
        UiKit.Fill("Modal", root).AddComponent<TestModal>();
        var wallet = UiKit.Fill("Wallet", root);
        _manager.moneyCanvas = wallet;
        _manager.coinsText = UiKit.Label(UiKit.Fill("Coins", wallet), "", 32, Color.White);
        _manager.diamondsText = UiKit.Label(UiKit.Fill("Gems", wallet), "", 32, Color.White);
        root.SetActive(true);
        Host.Step();
    }

    private void CountSave() => _saves++;

    /// <summary>
    /// Newest entry first: after A, B, C this reads "B,A", and the leftmost name is where going
    /// back leads.
    /// </summary>
    private string History => string.Join(",", _manager.statesHistory);

    public override void Dispose()
    {
        // The event is static and outlives the test, so a handler left on it would keep this
        // instance alive and go on counting other tests' saves.
        UI_State.ProfileSaved -= CountSave;
        base.Dispose();
    }

    /// <summary>
    /// Lists all active screens, so comparing it with one name also proves that the others are
    /// hidden. Modals are left out because they open on top without replacing a screen.
    /// </summary>
    private string Shown => string.Join(",", _manager.allStates.Where(s => s.Value.SceneObject.ActiveSelf && s.Value is not ModalWindow).Select(s => s.Key));

    [Fact]
    public void TheFirstScreenShowsAtStart_EverythingElseIsRegisteredHidden()
    {
        Assert.Equal("A", Shown);
        Assert.Equal(new[] { "A", "B", "C", "Modal" }, _manager.allStates.Keys);
        Assert.False(_manager.GetModal<TestModal>().SceneObject.ActiveSelf);
    }

    [Fact]
    public void SwitchesKeepAHistory_BackWalksItDownToTheFirstScreen_AndAnEmptyHistoryDoesNothing()
    {
        _manager.GoToPreviousState();
        Assert.Equal("A", Shown);

        _manager.GoToState("B", true);
        _manager.GoToState("C", true);
        Assert.Equal("B,A", History);
        // One save for each of the two switches.
        Assert.Equal(2, _saves);

        // A -> B -> C, back, back: A again with the history empty; one more back does nothing.
        _manager.GoToPreviousState();
        Assert.Equal(("B", "A"), (Shown, History));
        _manager.GoToPreviousState();
        Assert.Equal(("A", ""), (Shown, History));
        _manager.GoToPreviousState();
        Assert.Equal(("A", ""), (Shown, History));

        _manager.GoToState("B", true);
        // From B with history "A", selecting C this way does not record B, so going back from C
        // would lead to A.
        _manager.MultistateSelect(_manager.Get("C"));
        Assert.Equal(("C", "A"), (Shown, History));
    }

    [Fact]
    public void AnUnknownScreenFailsBeforeAnythingIsHiddenOrRecorded()
    {
        _manager.GoToState("B", true);
        Assert.Throws<UiLookupException>(() => _manager.GoToState("Nowhere", true));
        Assert.Equal(("B", "A"), (Shown, History));
        // Asking for a modal type that was not registered throws instead of returning null.
        Assert.Throws<UiLookupException>(() => _manager.GetModal<MessageBoxWindow>());
    }

    [Fact]
    public void AModalOpensOverTheScreen_ItsCloseRefreshesTheWalletAndSavesOnce()
    {
        _manager.GoToState("B", true);
        // GoToState has already saved, so the count is taken here to isolate the save made by
        // Close.
        int saves = _saves;
        var modal = _manager.GetModal<TestModal>();
        _manager.OpenModalWindow(modal);
        Assert.True(modal.SceneObject.ActiveSelf);
        Assert.Equal(("B", 1), (Shown, _manager.statesHistory.Count));

        // The balance is changed directly in the data and no frame is stepped afterwards, so the
        // new text has to come from Close itself: 123456 is cut to 123K.
        PlayerData.m_PlayerDataStruct.Coins = 123456;
        modal.Close();
        Assert.False(modal.SceneObject.ActiveSelf);
        Assert.Equal("B", Shown);
        Assert.Equal(saves + 1, _saves);
        Assert.Equal("123K", _manager.coinsText!.text);
    }

    [Fact]
    public void TheWalletFollowsEveryChangeOfTheBalance()
    {
        PlayerData.CoinsLobbyAmount = 250;
        PlayerData.DiamondsLobbyAmount = 1500;
        Host.Step();
        Assert.Equal(("250", "1K"), (_manager.coinsText!.text, _manager.diamondsText!.text));
        Assert.True(PlayerData.BuyViaCoins(50));
        Host.Step();
        Assert.Equal("200", _manager.coinsText.text);
    }

    [Fact]
    public void EscapeClosesTheOpenModalFirst_ThenGoesBack()
    {
        _manager.GoToState("B", true);
        var modal = _manager.GetModal<TestModal>();
        modal.Show();
        Host.Platform.Input.Tap(Key.Escape);
        Host.Step();
        Assert.False(modal.SceneObject.ActiveSelf);
        Assert.Equal("B", Shown);
        // A frame without a tap separates the two presses, so the second Escape counts as a new
        // one and reaches the history.
        Host.Step();
        Host.Platform.Input.Tap(Key.Escape);
        Host.Step();
        Assert.Equal("A", Shown);
    }

    /// <summary>
    /// Negative numbers stay in full. Money shortens from 100,000 and crystals from the thousands,
    /// both by cutting. At int.MaxValue the 2147 millions are too long for the crystal form and are
    /// shortened again to 2K, giving 2KM.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(-5, "-5", "-5")]
    [InlineData(999, "999", "999")]
    [InlineData(1500, "1500", "1K")]
    [InlineData(99999, "99999", "99K")]
    [InlineData(100000, "100K", "100K")]
    [InlineData(999999, "999K", "999K")]
    [InlineData(1000000, "1M", "1M")]
    [InlineData(int.MaxValue, "2147M", "2KM")]
    public void WalletNumbersAreCutToThousandsAndMillions(int n, string money, string crystals) =>
        Assert.Equal((money, crystals), (UI_Manager.FormatMoney(n), UI_Manager.FormatCrystals(n)));
}

public sealed class MessageBoxTests : GameFixture
{
    [Fact]
    public void OkHidesBeforeItsCallback_AndTheOneButtonFormLeavesNoCancelBehind()
    {
        var root = new SceneObject("Root");
        UiKit.MakeCanvas(root);
        var manager = root.AddComponent<UI_Manager>();
        UiKit.Fill("Screen", root).AddComponent<UI_State>();
        var window = UiKit.Fill("MessageBoxWindow", root);
        var box = window.AddComponent<MessageBoxWindow>();
        box.redButtonGO = UiKit.Fill("Red", window);
        box.greenButtonGO = UiKit.Fill("Green", window);
        box.captionText = UiKit.Label(UiKit.Fill("Caption", window), "", 32, Color.White);
        Host.Step();

        int cancels = 0;
        // Starts as true, so a false afterwards proves both that the callback ran and that it
        // found the window hidden.
        bool shownDuringOk = true;
        // The two-button form comes first so that the next call has a cancel action and a red
        // button to clear away.
        box.SetWindow("Caption", "Message", () => { }, () => cancels++);
        Assert.True(box.redButtonGO.ActiveSelf);
        box.SetWindow("One button", () => shownDuringOk = window.ActiveSelf);
        Assert.False(box.redButtonGO.ActiveSelf);
        Assert.Null(box.cancelAction);
        box.OkButtonClick();
        Assert.False(shownDuringOk, "the window is hidden before its callback runs");
        // Cancel must cope with having no action, and the one from the earlier form must not run.
        box.CancelButtonClick();
        Assert.Equal(0, cancels);
        Assert.Same(box, manager.GetModal<MessageBoxWindow>());
    }
}
