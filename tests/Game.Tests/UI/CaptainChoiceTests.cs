/*
 * Runs the choice of a ship's captain from the garage button to the stored result. Each test adds
 * ships and officers first and sets their state, because OpenFor then opens the garage, centres
 * the ship and lets the window build its list from them. Describe brings one officer to the
 * centre, and that selection decides which of the select and unselect buttons is shown. The checks
 * read the window, the ship's ShipCaptain and the garage label, which have to agree after a click.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The captain choice window opened from the garage, driven by clicks on its carousel and buttons.</summary>
public sealed class CaptainChoiceTests : GarageFixture
{
    private static readonly string[] Names = ["Bosun Kettle", "Ines Gunwale", "Old Tobiah", "Rezi Cannonball"];

    public CaptainChoiceTests() => Start();

    private UI_OfficerSelectWindow Window => Manager.GetModal<UI_OfficerSelectWindow>();

    private void OpenFor(ShipData ship)
    {
        OpenGarage();
        Centre(ship);
        UiTestDriver.Click(Garage + "/CaptainPanel/SelectCaptainButton");
        Host.Step(5);
    }

    /// <summary>Taps the officer's box and lets the list bring it to the centre.</summary>
    private void Describe(Officer officer)
    {
        var carousel = Window.officersCarousel!;
        // The match is by reference, so the caller must pass the same object that Own returned,
        // and a hidden box holding that officer does not count.
        var box = carousel.listBoxes.First(b => ReferenceEquals((b.content as CarouselElement)?.buyableItem, officer) && b.SceneObject.ActiveSelf);
        box.GetComponent<Button>()!.Press();
        // Both conditions are needed: the officer can be selected while the list is still sliding,
        // and a click made then would meet moving boxes.
        Assert.True(Host.RunUntil(() => Window.selectedOfficer == officer && carousel.SlidingFramesLeft <= 0, 600), $"{officer.Name} never came to the centre");
        Host.Step(5);
    }

    [Fact]
    public void TheOfficerChosenBecomesTheShipsCaptain_InTheSavedProfile()
    {
        var ship = AddShip("Schooner");
        var officers = Names.Take(3).Select(n => Own(n)).ToList();
        // The fraction tells truncation from rounding: 37.8 has to be shown as 37, not 38.
        officers[1].SetCurrentHP(37.8f);
        OpenFor(ship);
        Assert.True(Shown(CaptainPanel));
        Assert.Equal(3, Window.officersCarousel!.listBoxes.Length);

        Describe(officers[1]);
        Assert.Equal("37", Window.officerCurHP!.text);
        Assert.Equal("/" + (int)officers[1].maxHP, Window.officerMaxHP!.text);
        Assert.Equal(officers[1].VisibleName, Window.officerNameText!.text);
        Assert.True(Shown(CaptainPanel + "/SelectButton") && !Shown(CaptainPanel + "/UnselectButton"));

        string? saved = null;
        // Only the first save is kept, through ??=, so the captain must already be in the profile
        // when that save is announced. A later save cannot hide a first one that came too early.
        void Saved() => saved ??= PlayerData.ToJson();
        UI_State.ProfileSaved += Saved;
        try
        {
            UiTestDriver.Click(CaptainPanel + "/SelectButton");
        }
        finally
        {
            // The event is reached through the type and outlives this test, so the handler is
            // removed even when the click throws.
            UI_State.ProfileSaved -= Saved;
        }
        Assert.Equal(officers[1].Name, ship.ShipCaptain);
        Assert.Contains($"\"ShipCaptain\":\"{officers[1].Name}\"", saved!);
        Assert.False(Shown(CaptainPanel));
        Assert.True(GarageScreen.m_IsActiveWindow);
        Assert.Equal(officers[1].Name.LocalizedName(), GarageScreen.CaptainName!.text);

        // Opened again: the ship's own captain can only be relieved, which frees every ship it commanded.
        var other = AddShip("Frigate");
        other.ShipCaptain = officers[1].Name;
        UiTestDriver.Click(Garage + "/CaptainPanel/SelectCaptainButton");
        Host.Step(5);
        Describe(officers[1]);
        Assert.True(Shown(CaptainPanel + "/UnselectButton") && !Shown(CaptainPanel + "/SelectButton"));
        UiTestDriver.Click(CaptainPanel + "/UnselectButton");
        Assert.Equal(("", ""), (ship.ShipCaptain, other.ShipCaptain));
        Assert.Equal("Select Captain".LocalizedName(), GarageScreen.CaptainName!.text);
    }

    /// <summary>Leadership 450 gives three posts: the crew and the ships' commanders take them first.</summary>
    [Theory]
    [InlineData(1, 1, "idle", true)]
    [InlineData(2, 1, "idle", false)]
    [InlineData(2, 1, "crew", true)]
    [InlineData(2, 1, "commander", true)]
    [InlineData(0, 0, "fallen", false)]
    [InlineData(0, 0, "captured", false)]
    public void AnOfficerMayTakeTheCommandWhileAPostIsFree(int crew, int commanders, string who, bool selectable)
    {
        // The third value is leadership. With three posts, one crew member and one commander leave
        // one free, while two and one leave none for an idle officer. Somebody who already holds a
        // post can still be chosen when all are taken.
        PlayerData.m_Captain!.SetSkills(new SkillInfo(0, 0, 450, 0));
        var ship = AddShip("Schooner");
        var officers = Names.Select(n => Own(n)).ToList();
        for (int i = 0; i < crew; i++) PlayerData.SetOfficerInCrew(officers[i].Name);
        // Counting on from the crew keeps the two groups apart: with crew 2, the commander is
        // officers[2]. No case fills more than three posts, so officers[3] stays idle.
        for (int i = 0; i < commanders; i++) AddShip("Frigate").ShipCaptain = officers[crew + i].Name;
        var officer = who switch
        {
            "crew" => officers[0],
            "commander" => officers[crew],
            _ => officers[3],
        };
        // These two cases fill no post at all, so a refusal can only come from the officer's own
        // state.
        if (who == "fallen") officer.SetCurrentHP(0f);
        if (who == "captured") officer.isCapture = true;
        OpenFor(ship);
        Describe(officer);
        Assert.Equal(selectable, Shown(CaptainPanel + "/SelectButton"));
        Assert.False(Shown(CaptainPanel + "/UnselectButton"));
        var element = Window.officersCarousel!.listBoxes.Select(b => b.content as CarouselElement).First(e => ReferenceEquals(e?.buyableItem, officer))!;
        // The four icons are checked in each case, so a mark that shows for the wrong reason fails
        // as well as one that is missing.
        Assert.Equal(who is "fallen", element.needHealIcon!.ActiveSelf);
        Assert.Equal(who is "captured", element.isCapturedIcon!.ActiveSelf);
        Assert.Equal(who is "crew", element.inCrewIcon!.ActiveSelf);
        Assert.Equal(who is "commander", element.inShipIcon!.ActiveSelf);
    }

    [Fact]
    public void WithNoOfficerOwnedTheWindowClosesAtOnce_AndTheGarageGoesOn()
    {
        var ship = AddShip("Schooner");
        // The steps inside OpenFor are enough for the empty window to close itself; no button of
        // the window is pressed here.
        OpenFor(ship);
        Assert.False(Shown(CaptainPanel));
        Assert.True(GarageScreen.m_IsActiveWindow);
        Assert.Equal("", ship.ShipCaptain);

        // One owned officer is enough to keep the window open, so this time it is the cancel
        // button that closes it, with the ship still without a captain.
        Own(Names[0]);
        UiTestDriver.Click(Garage + "/CaptainPanel/SelectCaptainButton");
        Host.Step(5);
        UiTestDriver.Click(CaptainPanel + "/CancelButton");
        Assert.False(Shown(CaptainPanel));
        Assert.Equal(("", true), (ship.ShipCaptain, GarageScreen.m_IsActiveWindow));
    }
}
