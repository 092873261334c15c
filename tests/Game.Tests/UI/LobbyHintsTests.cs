/*
 * Plays through the guidance that leads a new player from the lobby to the map, and checks the
 * analytics it writes on the way. Lobby sets the profile's guidance and first-mission flags and
 * then loads the scene again, since the hints act on them when the lobby starts. The tests click
 * real buttons by scene path, stepping the host after a screen change before they look at hands,
 * message box and battle button. Events are counted from the analytics log, so a count covers all
 * that the test has done so far.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.UI;

/// <summary>The new player's guidance in the real lobby scene: its story, its hands, its end, and its analytics.</summary>
public sealed class LobbyHintsTests : GameFixture
{
    private const string Box = "Canvas/MessageBoxWindow";
    private const string Start = "Canvas/StartScreen";
    private const string Garage = "Canvas/" + OfficerGarageLayout.ScreenName;

    /// <summary>
    /// Looked up anew on each use, because Reload replaces the scene and its objects; inactive ones
    /// are included so that a switched-off controller is found too.
    /// </summary>
    private static HelpingHandController Hints => EngineObject.FindFirstObjectByType<HelpingHandController>(includeInactive: true)!;

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private static MessageBoxWindow Message => EngineObject.FindFirstObjectByType<MessageBoxWindow>(includeInactive: true)!;

    /// <summary>
    /// Enters the lobby first so that a profile exists, then changes it and loads the scene again;
    /// without that reload the lobby would still show the state it started with.
    /// </summary>
    private void Lobby(bool guidance, bool firstMission)
    {
        GameLaunch.IntoLobby(Host);
        PlayerData.NeedHelpingHand = guidance;
        if (firstMission) PlayerData.Missions[GameManager.FirstMissionName] = new MissionData(GameManager.FirstMissionName, 0, 0, null);
        PlayerData.IsFirstMissionFinished = firstMission;
        // An officer of one's own waits in the garage to be put to use.
        var officer = BaseGO.m_Officers["Bosun Kettle"];
        officer.FullHeal();
        // TryAdd leaves the entry alone if the profile already holds this officer.
        PlayerData.m_Officers.TryAdd(officer.Name, officer);
        Reload();
    }

    /// <summary>
    /// Waits for the lobby to be loaded and then gives it one more frame, so that its components
    /// have run before a test looks at them.
    /// </summary>
    private void Reload()
    {
        SceneManager.LoadScene(GameManager.LobbyScene);
        Host.Step();
        Assert.True(GameLaunch.WaitForScene(Host, GameManager.LobbyScene));
        Host.Step();
    }

    /// <summary>
    /// Counts the engine's own lines for one exact event name, as the closing quote keeps longer
    /// names out. A log that has not been written yet counts as 0.
    /// </summary>
    private static int Events(string name) =>
        File.Exists(AnalyticsLog.FilePath)
            ? File.ReadAllLines(AnalyticsLog.FilePath).Count(l => l.Contains("\"service\":\"engine\"") && l.Contains($"\"event\":\"{name}\""))
            : 0;

    /// <summary>
    /// The open-ended "tl_ prefix matches the whole family of guidance events, whichever service
    /// wrote them.
    /// </summary>
    private static int GuidanceEvents() =>
        File.Exists(AnalyticsLog.FilePath) ? File.ReadAllLines(AnalyticsLog.FilePath).Count(l => l.Contains("\"event\":\"tl_")) : 0;

    /// <summary>Opens each lobby screen from the start screen and goes back.</summary>
    private void VisitEveryScreen()
    {
        // Each round ends back on the start screen, where the next button is; without the step
        // back the next click would not find its screen open.
        foreach (var (button, screen) in new[]
        {
            (OfficerShopLayout.OpenButtonName, OfficerShopLayout.ScreenName), (CaptainScreenLayout.OpenButtonName, CharacterInfoWindow.ScreenName),
            (ShipStoreLayout.OpenButtonName, ShipStoreLayout.ScreenName), ("MapButton", MapScreenLayout.ScreenName),
        })
        {
            UiTestDriver.Click($"{Start}/{button}");
            Host.Step();
            Assert.True(Shown("Canvas/" + screen), screen + " did not open");
            EngineObject.FindFirstObjectByType<UI_Manager>()!.GoToPreviousState();
            Host.Step();
        }
    }

    [Fact]
    public void AGuidedPlayerIsGreetedTwice_LedToTheMap_AndOnceThereTheGuidanceEndsForGood()
    {
        // With the first mission finished and guidance on, the story starts by itself, so the
        // first checks need no click.
        Lobby(guidance: true, firstMission: true);
        Assert.Equal(1, Events(MetricKeys.tlEnterLobby));
        Assert.True(Shown(Box), "the story is told at the lobby's start");
        Assert.Equal(("notificationHeader".LocalizedUI(), "story01".LocalizedDescription()), (Message.captionText!.text, Message.messageText!.text));
        UiTestDriver.Click(Box + "/Panel/GreenButton");
        Assert.Equal("story02".LocalizedDescription(), Message.messageText.text);
        UiTestDriver.Click(Box + "/Panel/GreenButton");
        Assert.False(Shown(Box));
        Assert.False(Hints.toBattleButtonAnimator!.Enabled, "the battle button waits for the map hand");

        // The screens report the first steps while the guidance runs.
        VisitEveryScreen();
        // This visit opens the map before an officer has been put to use, so the step is reported
        // but the guidance does not end. The key is passed as the message to name the event that
        // failed.
        foreach (var key in new[] { MetricKeys.tlOfficerShopBtn, MetricKeys.tlCaptainBtn, MetricKeys.tlShipStoreBtn, MetricKeys.tlMapBtn })
            Assert.True(Events(key) == 1, key);
        Assert.True(PlayerData.NeedHelpingHand, "the map without its hand leaves the guidance on");

        // In the garage the outer hand has done its work and the inner one points at the officer in the middle; putting
        // that officer to use sends the hand on to the map, which ends the guidance.
        Assert.True(Hints.crewHand!.ActiveSelf && Hints.helpingHandInCrewWindow!.ActiveSelf, "both hands of the crew path are up");
        Assert.False(Shown(Garage + "/CarouselPanel/CentredOfficer/" + LobbyHintsLayout.HandName), "the inner hand waits inside the closed garage");
        UiTestDriver.Click($"{Start}/{OfficerGarageLayout.OpenButtonName}");
        Host.Step();
        Assert.False(Hints.crewHand.ActiveSelf, "the hand at the garage's way in goes once it is open");
        Assert.True(Shown(Garage + "/CarouselPanel/CentredOfficer/" + LobbyHintsLayout.HandName), "the inner hand shows in the garage");
        var centred = UiLayout.Compute(EngineObject.FindFirstObjectByType<UI_Menu_OfficerGarage>()!.officersCarousel!.GetCenteredBox()!.SceneObject)!.Screen;
        var hand = UiLayout.Compute(Hints.helpingHandInCrewWindow)!.Screen;
        // The hand stands to the left of the officer's box: its right edge may touch the box's
        // left edge or lie less than 60 units before it, and its middle must be within the box's
        // height. With a box starting at 400, the right edge has to lie above 340 and at most at
        // 400.
        Assert.True(hand.XMax <= centred.X && hand.XMax > centred.X - 60f && hand.Center.Y > centred.Y && hand.Center.Y < centred.YMax,
            $"the hand at {hand} points at the middle officer at {centred}");
        UiTestDriver.Click(Garage + "/OfficerPanel/Buttons/UseButton");
        Host.Step();
        // Using the officer is what moves the guidance on: the crew now holds one member, the
        // inner hand goes and the map hand takes over.
        Assert.Single(PlayerData.m_PlayerCrew);
        Assert.False(Hints.helpingHandInCrewWindow.ActiveSelf, "the inner hand goes once an officer is used");
        Assert.True(Hints.mapHand!.ActiveSelf, "the map hand shows");
        EngineObject.FindFirstObjectByType<UI_Manager>()!.GoToPreviousState();
        Host.Step();
        UiTestDriver.Click($"{Start}/MapButton");
        Host.Step();
        Assert.False(Hints.mapHand.ActiveSelf);
        Assert.True(Hints.toBattleButtonAnimator.Enabled, "the battle button pulses");
        Assert.False(PlayerData.NeedHelpingHand);

        // The count so far is the baseline. The same visits that reported steps earlier, and a
        // fresh start of the lobby, must add nothing to it once the guidance is over.
        int before = GuidanceEvents();
        // The map is still open here, and the visits start from the buttons of the start screen.
        EngineObject.FindFirstObjectByType<UI_Manager>()!.GoToPreviousState();
        VisitEveryScreen();
        Reload();
        Assert.Equal(before, GuidanceEvents());
        Assert.False(Shown(Box), "the story is never told again");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void BeforeTheFirstMissionOnlyTheBattleButtonPulses_AndWithoutGuidanceNothingActs(bool guidance, bool pulses)
    {
        // Both rows leave the first mission unfinished and differ in the guidance flag, so the
        // pulsing button can be put down to that flag alone.
        Lobby(guidance, firstMission: false);
        Assert.False(Shown(Box), "no story before the first mission");
        Assert.Equal(pulses, Hints.toBattleButtonAnimator!.Enabled);
        Assert.Equal(0, Events(MetricKeys.tlEnterLobby));
        // Called directly, without the garage step that leads to it in play: the map hand appears
        // with guidance on and stays hidden with it off.
        Hints.ThirdPhase();
        Assert.Equal(guidance, Hints.mapHand!.ActiveSelf);
    }
}
