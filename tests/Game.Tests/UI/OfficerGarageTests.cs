/*
 * Drives the lobby screen where officers are dragged between a carousel and the crew slots,
 * levelled up, healed and freed. Each test puts the profile into the state it needs and calls
 * Open, which stores the screen in _garage; Slot points and CentredBox are then turned into drags
 * by MouseDrag, while buttons are clicked by their scene paths. The assertions compare two sides
 * of the same action: what the screen shows and what PlayerData holds. Two tests also call Restart
 * and read PlayerData again, to prove that the change was saved and not only shown.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.DevTools;
using Broadside.Game.Profile;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The officer garage in a lobby interface of its own, driven by the mouse and by clicks; purchases go through the real windows.</summary>
public sealed class OfficerGarageTests : CrewFixture
{
    private const string Garage = "Canvas/" + OfficerGarageLayout.ScreenName;
    private const string Buttons = Garage + "/OfficerPanel/Buttons/";
    /// <summary>
    /// Null until Open assigns it, so CentredBox and every read of the screen's fields have to come
    /// after Open.
    /// </summary>
    private UI_Menu_OfficerGarage _garage = null!;

    /// <summary>
    /// The carousel count of 3, the icon arrays by box and the lookups in PlayerData.m_Officers all
    /// rest on these three names.
    /// </summary>
    public OfficerGarageTests() : base("Bosun Kettle", "Ines Gunwale", "Old Tobiah") { }

    private ScriptedInput Mouse => Host.Platform.Input;

    /// <summary>
    /// Leadership is written before the click, so the screen is opened with the slots that value
    /// allows. The default of 0 gives two slots, of which the second is closed. The frame after the
    /// click runs before the screen is fetched.
    /// </summary>
    private void Open(int leadership = 0)
    {
        var c = PlayerData.m_Captain!;
        c.SetSkills(c.skills with { skill_lead = leadership });
        UiTestDriver.Click("Canvas/StartScreen/" + OfficerGarageLayout.OpenButtonName);
        Host.Step();
        _garage = Manager.GetUIState<UI_Menu_OfficerGarage>(OfficerGarageLayout.ScreenName);
    }

    /// <summary>Presses at one point, moves to another a frame a step and lets go.</summary>
    private void MouseDrag(Vector2 from, Vector2 to, int steps = 4)
    {
        Mouse.MoveMouse(from);
        Mouse.MouseDown();
        // The press gets a frame of its own at the start point, so the button is down before the
        // pointer starts to move.
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the fraction: four steps give 0.25, 0.5, 0.75 and 1. Integer division
            // would hold the pointer at the start until the last step.
            Mouse.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Mouse.MouseUp();
        // The release gets one frame and a second one follows, so callers can assert on the result
        // as soon as the drag returns.
        Host.Step();
        Host.Step();
    }

    /// <summary>
    /// Slots count from 0 and the index is part of the object's name, so it is a place on the
    /// screen and not a place in m_PlayerCrew.
    /// </summary>
    private Vector2 Slot(int i) => UiTestDriver.CenterOf($"{Garage}/CrewPanel/Slots/Slot{i}");

    /// <summary>
    /// Looked up anew at each call: once an officer has left the carousel, the same call points at
    /// whichever box is in the centre then.
    /// </summary>
    private Vector2 CentredBox() => UiTestDriver.CenterOf(_garage.officersCarousel!.GetCenteredBox()!.SceneObject);

    [Fact]
    public void AnOfficerDraggedFromTheCarouselJoinsTheCrew_DraggedOffTheCrewLeavesIt_AndTheCrewOutlivesARestart()
    {
        // The drags below aim at slots 2 and 3. Leadership 200 would not do, as it gives three
        // slots in all, with indexes 0 to 2.
        Open(leadership: 400);
        Assert.Equal(3, _garage.carouselOfficers.Count);
        var dragged = _garage.selectedOfficer!;
        Assert.Same(_garage.carouselOfficers[_garage.officersCarousel!.GetCenteredContentID()], dragged);

        MouseDrag(CentredBox(), Slot(2));
        Assert.Equal(new[] { dragged.Name }, PlayerData.m_PlayerCrew);
        // The officer was dropped on slot 2 and stands in slot 0: a drop on an empty slot adds to
        // the crew, and the crew fills the slots from the front.
        Assert.Same(dragged, _garage.officerSlots[0].currentOfficer);
        Assert.DoesNotContain(dragged, _garage.carouselOfficers);
        Assert.False(_garage.draggable!.SceneObject.ActiveSelf, "the icon is put down with the drop");

        // The selection is still the placed officer; what leaves the carousel is the one in its centre.
        var second = _garage.carouselOfficers[_garage.officersCarousel.GetCenteredContentID()];
        Assert.Same(dragged, _garage.selectedOfficer);
        MouseDrag(CentredBox(), Slot(3));
        Assert.Equal(new[] { dragged.Name, second.Name }, PlayerData.m_PlayerCrew);

        // A press on a filled slot lifts its officer; let go over the carousel, the officer leaves the crew.
        MouseDrag(Slot(0), CentredBox());
        Assert.Equal(new[] { second.Name }, PlayerData.m_PlayerCrew);
        Assert.Contains(dragged, _garage.carouselOfficers);

        // A press let go inside the crew panel changes nothing.
        MouseDrag(Slot(0), Slot(1));
        Assert.Equal(new[] { second.Name }, PlayerData.m_PlayerCrew);

        UiTestDriver.Click(Garage + "/CloseButton");
        Restart();
        Assert.Equal(new[] { second.Name }, PlayerData.m_PlayerCrew);
        // Joining or leaving the crew changes only the names in m_PlayerCrew; all three officers
        // are still owned.
        Assert.Equal(3, PlayerData.m_Officers.Count);
    }

    /// <summary>
    /// The slot count includes the closed one. Leadership 199 gives two slots, one free and one
    /// labelled 200; reaching 200 gives three, two free and one labelled 400. At 1000 all six are
    /// free, so there is no closed slot and the expected label is null.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "200")]
    [InlineData(199, 2, "200")]
    [InlineData(200, 3, "400")]
    [InlineData(800, 6, "1000")]
    [InlineData(1000, 6, null)]
    public void TheCaptainsLeadershipOpensTheSlots_TheLastClosedOneShowingTheNextStep(int leadership, int slots, string? closedLabel)
    {
        Open(leadership);
        Assert.Equal(slots, _garage.officerSlots.Length);
        var last = _garage.officerSlots[^1];
        Assert.Equal(closedLabel is not null, last.IsClosed);
        if (closedLabel is not null) Assert.Equal(closedLabel, last.officerNameText!.text);
        Assert.Equal(slots - (closedLabel is null ? 0 : 1), _garage.officerSlots.Count(s => s.isFree));
    }

    [Fact]
    public void AClosedSlotTakesNobody_AndAPressOnItOpensTheLeadershipStep()
    {
        Open(leadership: 0);
        int steps = 0;
        // The counter takes the place of the real step, so a press opens nothing and the close
        // callback is not called.
        _garage.leadershipStep = close => steps++;
        // At leadership 0 only slot 0 is open. Filling it first leaves the second drag no free
        // slot that could take the officer instead of the closed one.
        MouseDrag(CentredBox(), Slot(0));
        Assert.Single(PlayerData.m_PlayerCrew);

        MouseDrag(CentredBox(), Slot(1));
        Assert.Single(PlayerData.m_PlayerCrew);
        Assert.Equal(2, _garage.carouselOfficers.Count);
        Assert.True(_garage.officerSlots[1].IsClosed, "the closed slot stays closed");

        Mouse.Click(Slot(1));
        Host.Step();
        Host.Step();
        // The counter was already in place during both drags, so the check asks for at least one
        // call and not for an exact number.
        Assert.True(steps >= 1, "a press on the closed slot runs the leadership step");
    }

    [Fact]
    public void ALevelUpIsPaidOnceAndApplied_ThenTheNextLevelIsOffered()
    {
        Open();
        var officer = _garage.selectedOfficer!;
        int level = officer.officerLevel;
        var prices = PriceList.UpgradePrice(officer);
        int price = prices.Coins(level + 1);
        // Enough for this level and one coin short of the next. With prices of 100 and 150 the
        // balance would be 249; after the purchase 149 remain, which must leave the buy button
        // disabled.
        PlayerData.CoinsLobbyAmount = price + prices.Coins(level + 2) - 1;
        UiTestDriver.Click(Buttons + "UpgradeButton");
        Host.Step();
        var window = Manager.GetModal<OfficerUpgradeWindow>();
        Assert.Equal((level + 1).ToString(), window.countText!.text);
        Assert.Equal(price, window.coinsPrice);

        UiTestDriver.Click("Canvas/" + CrewWindowsLayout.OfficerWindowName + "/Panel/BuyButton");
        Host.Step();
        // Read through the profile by name and not from the local variable, so the check covers
        // what the player owns.
        Assert.Equal(level + 1, PlayerData.m_Officers[officer.Name].officerLevel);
        Assert.Equal(prices.Coins(level + 2) - 1, PlayerData.CoinsLobbyAmount);
        Assert.Single(Events("p_officer"));
        Assert.True(window.SceneObject.ActiveSelf, "the next level is offered at once");
        Assert.Equal((level + 2).ToString(), window.countText!.text);
        Assert.False(window.buyButton!.IsInteractable(), "one coin short of the next level");

        // What was bought is in the saved profile.
        Restart();
        Assert.Equal(level + 1, PlayerData.m_Officers[officer.Name].officerLevel);
        Assert.Equal(prices.Coins(level + 2) - 1, PlayerData.CoinsLobbyAmount);
    }

    [Fact]
    public void AnOfficerDroppedOnAShipsCaptainTakesItsPlace_AndTheCaptainLeavesTheShip()
    {
        var other = new ShipData { ShipId = "Other", ShipTemplateName = "Schooner" };
        PlayerData.m_Ships[other.ShipId] = other;
        // Done before Open, so the screen already finds him as a captain and puts him into slot 0
        // although no crew was chosen.
        PlayerData.SetOfficerAsCaptain("Old Tobiah", other.ShipId);
        Open(leadership: 200);
        var captainSlot = _garage.officerSlots[0];
        Assert.Equal("Old Tobiah", captainSlot.currentOfficer!.Name);
        Assert.True(captainSlot.onShipIcon!.ActiveSelf, "a ship's captain shows its badge");

        // Taken before the drag, because the drop changes the carousel and the centred ID would
        // then lead to another officer.
        var dropped = _garage.carouselOfficers[_garage.officersCarousel!.GetCenteredContentID()];
        MouseDrag(CentredBox(), Slot(0));
        // The ship is left with an empty captain name, not null. The newcomer takes the slot he
        // was dropped on, though slot 1 is open and empty.
        Assert.Equal("", other.ShipCaptain);
        Assert.Equal(new[] { dropped.Name }, PlayerData.m_PlayerCrew);
        Assert.Same(dropped, _garage.officerSlots[0].currentOfficer);
        Assert.Contains(PlayerData.m_Officers["Old Tobiah"], _garage.carouselOfficers);
    }

    [Fact]
    public void AFallenOfficerIsOfferedHealNotUse_ACapturedOneFree_AndEachIsPaidOnce()
    {
        var fallen = PlayerData.m_Officers["Ines Gunwale"];
        fallen.SetCurrentHP(0f);
        // Half a point of health still counts as alive: this officer shows no heal icon and is
        // offered Use, unlike the one at exactly 0.
        PlayerData.m_Officers["Old Tobiah"].SetCurrentHP(0.5f);
        PlayerData.m_Officers["Bosun Kettle"].isCapture = true;
        Open();
        var boxes = ((CarouselBank)_garage.officersCarousel!.listBank!).carouselElements;
        // The boxes stand in the order Bosun Kettle, Ines Gunwale, Old Tobiah, so the second needs
        // healing and the first is captured.
        Assert.Equal(new[] { false, true, false }, boxes.Select(b => b.needHealIcon!.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, boxes.Select(b => b.isCapturedIcon!.ActiveSelf));

        // A button that cannot be found counts as hidden, the same as an inactive one.
        bool Shown(string button) => SceneObject.Find(Buttons + button) is { ActiveSelf: true };
        (string, bool, bool, bool, bool) Offer(string name)
        {
            // Sets the selection directly, without moving the carousel, and has the screen refresh
            // its buttons. The name is returned with the four flags so that a failed comparison
            // says which officer it was. Later calls use it only to select.
            _garage.selectedOfficer = PlayerData.m_Officers[name];
            _garage.SetSelecterOfficer(true);
            return (name, Shown("UseButton"), Shown("HealButton"), Shown("HireButton"), Shown("UpgradeButton"));
        }
        Assert.Equal(("Ines Gunwale", false, true, false, false), Offer("Ines Gunwale"));
        Assert.Equal(("Old Tobiah", true, false, false, true), Offer("Old Tobiah"));
        Assert.Equal(("Bosun Kettle", false, false, true, true), Offer("Bosun Kettle"));

        PlayerData.CoinsLobbyAmount = UI_Menu_OfficerGarage.FreeCoins;
        UiTestDriver.Click(Buttons + "HireButton");
        Assert.False(_garage.m_IsActiveWindow, "taps on the carousel wait while the window is open");
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/BuyButton");
        // Calls the handler a second time after the purchase, as a double tap could. The zero
        // balance and the single event below show that it neither pays nor reports again.
        Manager.GetModal<PaymentConfirmWindow>().BuyButton();
        Assert.False(PlayerData.m_Officers["Bosun Kettle"].isCapture);
        Assert.Equal(0, PlayerData.CoinsLobbyAmount);
        Assert.Single(Events("p_officer_hire"));
        Assert.True(_garage.m_IsActiveWindow);

        Offer("Ines Gunwale");
        int price = fallen.HealPriceCoins();
        // The exact price, so the balance must end at 0 after one heal, and the cancelled attempt
        // in between must not have used any of it.
        PlayerData.CoinsLobbyAmount = price;
        UiTestDriver.Click(Buttons + "HealButton");
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/CancelButton");
        Assert.True(_garage.m_IsActiveWindow, "a cancelled window gives the taps back");
        Assert.Equal(0f, fallen.currentHP);
        UiTestDriver.Click(Buttons + "HealButton");
        UiTestDriver.Click("Canvas/PaymentConfirmWindow/Panel/BuyButton");
        Assert.Equal(fallen.maxHP, fallen.currentHP);
        // Without this a price of 0 would let the balance check pass although nothing had been
        // paid.
        Assert.True(price > 0, "the heal is priced");
        Assert.Equal(0, PlayerData.CoinsLobbyAmount);
        Assert.Single(Events("p_officer_heal"));
        Assert.True(Shown("UseButton"), "a healed officer can be used");
    }

    [Fact]
    public void TheLastLevelBoughtClosesTheOffer_AndTheTopLevelHasNoLevelUp()
    {
        Open();
        var officer = _garage.selectedOfficer!;
        // The level is set behind the screen's back, so the refresh on the next line is needed
        // before the upgrade button matches it.
        officer.officerLevel = officer.MaxOfficerLevel - 1;
        _garage.SetSelecterOfficer(true);
        PlayerData.CoinsLobbyAmount = 100000;
        UiTestDriver.Click(Buttons + "UpgradeButton");
        UiTestDriver.Click("Canvas/" + CrewWindowsLayout.OfficerWindowName + "/Panel/BuyButton");
        Assert.Equal(officer.MaxOfficerLevel, officer.officerLevel);
        Assert.False(Manager.GetModal<OfficerUpgradeWindow>().SceneObject.ActiveSelf, "nothing is left to offer");
        Assert.False(SceneObject.Find(Buttons + "UpgradeButton") is { ActiveSelf: true });
    }

    [Fact]
    public void ACrewValueIsTheBestOfTheCaptainAndTheCrew_AndItsPopupNamesWhoGivesIt()
    {
        var strong = PlayerData.m_Officers["Ines Gunwale"];
        PlayerData.SetOfficerInCrew(strong.Name);
        Open();
        // Skills take the higher of the two values, while health below is the sum of both.
        int shooting = Math.Max(PlayerData.m_Captain!.skills.skill_shooting, strong.skills.skill_shooting);
        Assert.Equal(shooting.ToString(), _garage.shootingText!.text);
        // The sum is cut to a whole number after adding: 100.6 and 50.6 would show 151, whereas
        // cutting each first would give 150.
        Assert.Equal(((int)(PlayerData.m_Captain.maxHP + strong.maxHP)).ToString(), _garage.healthText!.text);

        UiTestDriver.Click(Garage + "/CrewPanel/CrewValues/Shooting");
        var popup = Manager.GetModal<SkillPopupWindow>();
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(shooting.ToString(), popup.skillLeveltext!.text);
        // Strictly greater: on a tie the captain counts as the source, and for him the popup
        // leaves the name empty.
        string from = strong.skills.skill_shooting > PlayerData.m_Captain.skills.skill_shooting ? strong.VisibleName : "";
        Assert.Equal(from, popup.officerNameText!.text);
        UiTestDriver.Click("Canvas/" + CrewWindowsLayout.SkillPopupName + "/Panel/CloseButton");
        UiTestDriver.Click(Garage + "/CrewPanel/CrewValues/Health");
        Assert.Equal("", popup.officerNameText!.text);
        Assert.False(popup.officerImage!.SceneObject.ActiveSelf, "the health of the whole crew has no single officer");
    }

    [Fact]
    public void AClickOnASideBoxBringsItToTheCentre_AndItsOfficerIsSelected()
    {
        Open();
        var ctrl = _garage.officersCarousel!;
        int centre = ctrl.GetCenteredContentID();
        var side = ctrl.listBoxes.First(b => b.GetContentID() != centre);
        // Noted before the click, since the carousel moves its boxes afterwards.
        var wanted = _garage.carouselOfficers[side.GetContentID()];
        Mouse.Click(UiTestDriver.CenterOf(side.SceneObject));
        // The slide takes a number of frames that the test does not fix. The loop ends as soon as
        // the selection changes and gives up after 120 steps, so a stuck carousel fails the next
        // assertion.
        for (int i = 0; i < 120 && !ReferenceEquals(_garage.selectedOfficer, wanted); i++) Host.Step();
        Assert.Same(wanted, _garage.selectedOfficer);
        Assert.Equal(side.GetContentID(), ctrl.GetCenteredContentID());
        // A plain click must not be taken for a drag into the crew.
        Assert.Empty(PlayerData.m_PlayerCrew);
    }

    [Theory]
    [InlineData("CrewPanel/Hint", true)]
    [InlineData("CrewPanel/CrewValues", true)]
    [InlineData("OfficerPanel", false)]
    [InlineData("TitleBand", false)]
    public void ADropAnywhereOnTheCrewPanelPlacesTheOfficer_ADropElsewherePlacesNobody(string target, bool placed)
    {
        // Leaves free slots, so a refused drop is due to where it landed and not to a full crew.
        Open(leadership: 400);
        var officer = _garage.selectedOfficer!;
        MouseDrag(CentredBox(), UiTestDriver.CenterOf($"{Garage}/{target}"));
        Assert.Equal(placed ? new[] { officer.Name } : [], PlayerData.m_PlayerCrew);
        // Whether or not the officer was placed, letting go has to end the drag.
        Assert.False(_garage.draggable!.dragging);
    }
}
