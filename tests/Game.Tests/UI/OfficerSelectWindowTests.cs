/*
 * Exercises the window in which the player picks an officer while the game stands still. Show
 * stops time and centres an officer, whose card the window displays; Select or Cancel then runs
 * its callback, closes the window and lets time go on. The tests prepare the crew and the
 * officer's state before Show, and set the callbacks after it but before the click.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Lobby;
using Broadside.Game.Tests.Combat;

namespace Broadside.Game.Tests.UI;

public sealed class OfficerSelectWindowTests : BoardingFixture
{
    /// <summary>
    /// Checks the whole chain of parents, so an element under a hidden panel counts as hidden, and
    /// so does one that does not exist.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find("Canvas/OfficerSelectWindow/Panel/" + path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Health is a fraction of the officer's maximum. Only the first case, full health and not
    /// captive, may be chosen; 0 health or captivity alone is enough to hide the Select button,
    /// while the card is still shown.
    /// </summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(1f, true, false)]
    public void TheCentredOfficersCardShowsAtOnce_AndOnlyALivingFreeOfficerCanBeChosen(float health, bool captive, bool selectable)
    {
        var officer = BaseGO.m_Officers[CrewOfficer];
        officer.SetCurrentHP(officer.maxHP * health);
        officer.isCapture = captive;
        bool selected = false;
        Window.Show();
        Window.OnSelectButtonClick = () => selected = true;
        Assert.True(TimeManager.Instance!.fullStopMode, "the choice does not stop the game");
        Assert.Same(officer, Window.selectedOfficer);
        Assert.Equal(officer.VisibleName, Window.officerNameText!.text);
        Assert.Equal(officer.skills.skill_boarding.ToString(System.Globalization.CultureInfo.InvariantCulture), Window.officerBoardingVal!.text);
        Assert.True(Shown("Card") && !Shown("NoOfficers"));
        Assert.Equal(selectable, Shown("SelectButton"));
        // With Select hidden, Cancel is the way out. Both paths must close the window and release
        // the stop, but only Select may set the flag.
        if (selectable) UiTestDriver.Click("Canvas/OfficerSelectWindow/Panel/SelectButton");
        else UiTestDriver.Click("Canvas/OfficerSelectWindow/Panel/CancelButton");
        Assert.Equal(selectable, selected);
        Assert.False(Window.IsOpen);
        Assert.False(TimeManager.Instance.fullStopMode, "time stays stopped");
    }

    [Fact]
    public void WithoutOfficersOnlyCancelIsOffered_AndItReleasesTheStop()
    {
        // The crew is emptied before Show, so the window opens with nobody to centre and
        // selectedOfficer stays null.
        PlayerData.RemoveOfficerFromCrew(CrewOfficer);
        bool cancelled = false;
        Window.Show();
        Window.OnCancelButtonClick = () => cancelled = true;
        Assert.True(Shown("NoOfficers"));
        Assert.False(Shown("Card") || Shown("SelectButton"));
        Assert.Null(Window.selectedOfficer);
        UiTestDriver.Click("Canvas/OfficerSelectWindow/Panel/CancelButton");
        Assert.True(cancelled);
        Assert.False(TimeManager.Instance!.fullStopMode);
    }

    [Fact]
    public void TheMiddleOfficerIsCentredFirst_AndATapOnAnotherTakesItsCard()
    {
        PlayerData.m_Officers["Bosun Kettle"] = BaseGO.m_Officers["Bosun Kettle"];
        // The crew now has two members, and the one added second is centred on opening.
        PlayerData.SetOfficerInCrew("Bosun Kettle");
        Window.Show();
        Assert.Equal("Bosun Kettle", Window.selectedOfficer?.Name);
        // Only active boxes are counted, as the carousel may hold more boxes than there are
        // officers.
        Assert.Equal(2, Window.officersCarousel!.listBoxes.Count(b => b.SceneObject.ActiveSelf));
        Assert.True(Window.officerImage!.Sprite == BaseGO.m_Officers["Bosun Kettle"].officerBigImage, "the card shows the centred officer's portrait");
        // A tap on the other portrait slides it to the centre (in real time: the game stands still) and its card follows.
        var other = Window.officersCarousel.listBoxes.Single(b => b.SceneObject.ActiveSelf && (b.content as CarouselElement)?.buyableItem is Officer { Name: CrewOfficer });
        UiTestDriver.Click("Canvas/OfficerSelectWindow/Panel/Officers/" + other.SceneObject.Name);
        // The limit of 200 makes a carousel that never arrives fail the test instead of hanging
        // it.
        Assert.True(Host.RunUntil(() => Window.selectedOfficer?.Name == CrewOfficer, 200), "the card stayed on the first officer");
        Assert.Equal(BaseGO.m_Officers[CrewOfficer].VisibleName, Window.officerNameText!.text);
    }
}
