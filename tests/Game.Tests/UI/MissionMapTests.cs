/*
 * Drives the lobby's mission map from the profile to the started mission: which marks are open,
 * what a selected mark shows, the battle button, the map parts counter, the offer to continue a
 * cut-off run and the sliding of pages. Most tests shape the static PlayerData inside Lobby, which
 * reloads the lobby scene so that the map is built from the changed profile, then call OpenMap and
 * click by scene path. Results are read from PlayerData, the analytics log, the active scene and
 * the saved preferences. The last three tests build a PagesController by hand instead, to control
 * page count, width and slide speed.
 */
using System.Numerics;
using System.Text.Json;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.UI;

/// <summary>The lobby's mission map in the real lobby scene, driven by clicks.</summary>
public sealed class MissionMapTests : GameFixture
{
    private const string Map = "Canvas/MapScreen";
    private const string Marks = GameLaunch.MapPage + "/MapMarks";
    private const string Prompt = "Canvas/ContinueNotificationWindow";

    /// <summary>
    /// Looked up afresh on each use, so it follows the lobby through reloads, when a reference kept
    /// from before would point into the unloaded scene. Inactive objects are included because some
    /// tests read the map before it has been opened.
    /// </summary>
    private static PagesController Screen => EngineObject.FindFirstObjectByType<PagesController>(includeInactive: true)!;

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>The lobby as it comes up after a mission, with the profile changed as given before it loads.</summary>
    private void Lobby(Action? profile = null)
    {
        // The first entry gets past the launch into a running lobby; a profile change then needs a
        // second load, since the lobby on screen was already built from the old values.
        GameLaunch.IntoLobby(Host);
        if (profile is not null) ReloadLobby(profile);
    }

    private void ReloadLobby(Action profile)
    {
        // The change must come before the load, because the new scene reads the profile as it
        // comes up.
        profile();
        SceneManager.LoadScene(GameManager.LobbyScene);
        Host.Step();
        Assert.True(GameLaunch.WaitForScene(Host, GameManager.LobbyScene));
        // A guided player back from the first mission is greeted by two messages first.
        for (int i = 0; i < 2 && Shown("Canvas/MessageBoxWindow"); i++) UiTestDriver.Click("Canvas/MessageBoxWindow/Panel/GreenButton");
    }

    private void OpenMap()
    {
        UiTestDriver.Click("Canvas/StartScreen/MapButton");
        Host.Step();
        Assert.True(Shown(Map), "the map did not open");
    }

    private static void Completed(params string[] missions)
    {
        // Records a mission as done with its full count of map parts, which is why Mission 1 and
        // Mission 2 together give "2/2" in the counter test. The first-mission flag is rewritten
        // on every call, so a list without that mission, or an empty one, clears it.
        foreach (var name in missions)
            PlayerData.Missions[name] = new MissionData(name, 0, Resources.Load<Mission>("Missions/" + name)!.maxCountMapParts, null);
        PlayerData.IsFirstMissionFinished = missions.Contains(GameManager.FirstMissionName);
    }

    /// <summary>
    /// Lists the marks in child order, so the expected strings depend on the order in the scene as
    /// well as on which marks are on. ActiveSelf judges a mark by its own switch, whatever the
    /// state of its parents.
    /// </summary>
    private static string ShownMarks() =>
        string.Join(",", SceneObject.Find(Marks)!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Name));

    /// <summary>The parameters of each engine analytics event of the name, in order.</summary>
    private static List<JsonElement> Events(string name) =>
        File.Exists(AnalyticsLog.FilePath)
            ? File.ReadAllLines(AnalyticsLog.FilePath).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("service").GetString() == "engine" && e.GetProperty("event").GetString() == name)
                .Select(e => e.GetProperty("params").Clone()).ToList()
            : new List<JsonElement>();

    /// <summary>
    /// The cases walk through the campaign. With nothing done the tutorial is selected and Mission
    /// 1 is already visible; once Mission 1 is done the tutorial's mark disappears and Mission 2 is
    /// selected. With all three done the selection stays on Mission 2, and an opened bonus mission
    /// adds its mark without taking the selection.
    /// </summary>
    [Theory]
    [InlineData("", "", "Tutorial,Mission 1", "Tutorial")]
    [InlineData("Tutorial", "", "Tutorial,Mission 1", "Mission 1")]
    [InlineData("Tutorial,Mission 1", "", "Mission 1,Mission 2", "Mission 2")]
    [InlineData("Tutorial,Mission 1,Mission 2", "", "Mission 1,Mission 2", "Mission 2")]
    [InlineData("Tutorial,Mission 1,Mission 2", "Bonus 1", "Mission 1,Mission 2,Bonus 1", "Mission 2")]
    public void MarksOpenOneAfterAnotherAsTheirMissionsAreCompleted(string completed, string opened, string shown, string selected)
    {
        Lobby(() =>
        {
            // Splitting an empty string would otherwise give one empty name, and Completed would
            // try to load a mission without a name.
            Completed(completed.Split(',', StringSplitOptions.RemoveEmptyEntries));
            if (opened.Length > 0) PlayerData.AddOpenBonusMissions(Resources.Load<Mission>("Missions/" + opened)!);
        });
        OpenMap();
        Assert.Equal(shown, ShownMarks());
        Assert.Equal(selected, Screen.GetMapMark()?.SceneObject.Name);
        Assert.True(Shown($"{Marks}/{selected}/Selected"), "the selected mark shows its ring");
    }

    [Fact]
    public void ASelectedMarkShowsItsMissionsNameAndDescription_ACompletedOneItsCompletedLook()
    {
        Lobby(() => Completed("Tutorial"));
        OpenMap();
        Assert.Equal("UI/Map/MarkDone", UiTestDriver.Find<Image>($"{Marks}/Tutorial/Seal").sprite);
        Assert.Equal("UI/Map/MarkOpen", UiTestDriver.Find<Image>($"{Marks}/Mission 1/Seal").sprite);

        // The tutorial is already completed and is not the mark selected on opening, so this click
        // shows both that a finished mission can still be selected and that the ring moves.
        UiTestDriver.Click($"{Marks}/Tutorial/Seal");
        Assert.Equal("Tutorial".LocalizedName(), Screen.MissionNameText!.text);
        Assert.Equal("mission_Tutorial_desc".LocalizedDescription(), Screen.MissionDescriptionText!.text);
        // Guards the comparison above, which would also pass if the text and the looked-up
        // description were both empty.
        Assert.NotEqual("", Screen.MissionDescriptionText.text);
        Assert.False(Shown($"{Marks}/Mission 1/Selected"), "the mark selected before lost its ring");

        UiTestDriver.Click($"{Marks}/Mission 1/Seal");
        Assert.Equal("Mission 1".LocalizedName(), Screen.MissionNameText.text);
        // The description key is built from the mission's name with the space turned into an
        // underscore: "Mission 1" gives "mission_Mission_1_desc".
        Assert.Equal("mission_Mission_1_desc".LocalizedDescription(), Screen.MissionDescriptionText.text);
        Assert.Equal(("Mission 1", false), (Screen.GetMapMark()!.SceneObject.Name, Shown($"{Marks}/Tutorial/Selected")));
    }

    [Fact]
    public void TheBattleButtonPostsItsEventWithTheMissionAndStage_AndStartsTheSelectedMission()
    {
        Lobby(() => Completed("Tutorial"));
        OpenMap();
        UiTestDriver.Click(Map + "/BattleButton");
        // Single also fails on a double post, so one press must give exactly one event. The stage
        // number is 0 because this is a new run, in line with IsContinue being false below.
        var press = Assert.Single(Events(MetricKeys.tlToBattle));
        Assert.Equal("Mission 1", press.GetProperty("missionName").GetString());
        Assert.Equal(0, press.GetProperty("stageNumber").GetInt32());
        Assert.False(Shown(Map), "the map stays up after the start");
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        Assert.Equal("Mission 1", MissionController.mission!.MissionName);
        Assert.False(GameManager.Instance!.IsContinue);
    }

    /// <summary>
    /// The warning needs both conditions: guidance running and an empty crew. One officer in the
    /// crew, or guidance switched off, sends the same press straight into Mission 2, the next
    /// mission after the two completed ones.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void WhileTheGuidanceRunsTheMapIsReported_AndAnEmptyCrewWarned_CancelStartsNothing(bool guidance, bool officer, bool warned)
    {
        Lobby(() =>
        {
            Completed("Tutorial", "Mission 1");
            PlayerData.NeedHelpingHand = guidance;
            if (officer) PlayerData.m_PlayerCrew.Add("Bosun Kettle");
        });
        OpenMap();
        Assert.Equal(guidance ? 1 : 0, Events(MetricKeys.tlMapBtn).Count);
        // Opening the map reports the event but must leave the guidance flag as it was, since the
        // battle button's warning still depends on it.
        Assert.Equal(guidance, PlayerData.NeedHelpingHand);
        UiTestDriver.Click(Map + "/BattleButton");
        Assert.Single(Events(MetricKeys.tlToBattle));
        Assert.Equal(warned ? 1 : 0, Events(MetricKeys.tlToBattleWithoutOfficer).Count);
        Assert.Equal(warned, Shown("Canvas/MessageBoxWindow"));
        if (!warned)
        {
            Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_2"));
            return;
        }
        var box = EngineObject.FindFirstObjectByType<MessageBoxWindow>()!;
        Assert.Equal(("WARNING".LocalizedName(), "continueWithoutOfficer".LocalizedName()), (box.captionText!.text, box.messageText!.text));
        UiTestDriver.Click("Canvas/MessageBoxWindow/Panel/RedButton");
        // A start that slipped through the cancel would load its scene over several frames, so the
        // test lets twenty pass before it checks that the lobby and the map are still there.
        for (int i = 0; i < 20; i++) Host.Step();
        Assert.Equal((GameManager.LobbyScene, true), (GameLaunch.ActiveScene, Shown(Map)));

        UiTestDriver.Click(Map + "/BattleButton");
        // The event counts presses, not starts: the cancelled press was the first and this one is
        // the second, although the warning is up again.
        Assert.Equal(2, Events(MetricKeys.tlToBattle).Count);
        UiTestDriver.Click("Canvas/MessageBoxWindow/Panel/GreenButton");
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_2"));
    }

    [Fact]
    public void TheCounterOfAllMapPartsOpensTheBonusMarkOnce_AndItStaysOpen()
    {
        Lobby(() => Completed("Tutorial", "Mission 1", "Mission 2"));
        OpenMap();
        // This animator belongs to the current lobby only. After the reload further down, it has
        // to be fetched again through Screen.
        var glow = Screen.animatorAllMapParts!;
        Assert.Equal("2/2", Screen.partsMapCounter!.text);
        Assert.True(glow.GetBool("ON"), "all parts collected with the bonus closed: the counter glows");
        Assert.False(Shown($"{Marks}/Bonus 1"));

        UiTestDriver.Click(Map + "/MapPartsCounter");
        Assert.True(Shown($"{Marks}/Bonus 1"), "the tap opened no bonus mark");
        Assert.Equal(new[] { "Bonus 1" }, PlayerData.m_OpenBonusMissions.Keys);
        Assert.False(glow.GetBool("ON"));
        // The second tap finds the bonus mission already open and must neither add another entry
        // nor fail on the existing one.
        UiTestDriver.Click(Map + "/MapPartsCounter");
        Assert.Single(PlayerData.m_OpenBonusMissions);

        // The empty action leaves the profile alone, so what the new lobby shows comes from the
        // open bonus mission already stored in it.
        ReloadLobby(() => { });
        OpenMap();
        Assert.True(Shown($"{Marks}/Bonus 1"), "an opened bonus mark is shown at the next lobby");
        Assert.False(Screen.animatorAllMapParts!.GetBool("ON"));
    }

    /// <summary>
    /// The label shows the plain sum over the maximum: 1 + 0 gives "1/2" and 3 + 1 gives "4/2",
    /// without a cap. Neither total equals the maximum, so the counter does not glow and a tap
    /// opens nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "1/2")]
    [InlineData(3, 1, "4/2")]
    public void ACounterShortOfOrBeyondItsMaximumOpensNothing(int first, int second, string label)
    {
        Lobby(() =>
        {
            Completed("Tutorial", "Mission 1", "Mission 2");
            // Completed has just created these records with full counts, so the overrides have to
            // follow it.
            PlayerData.Missions["Mission 1"].CollectedMapParts = first;
            PlayerData.Missions["Mission 2"].CollectedMapParts = second;
        });
        OpenMap();
        Assert.Equal(label, Screen.partsMapCounter!.text);
        Assert.False(Screen.animatorAllMapParts!.GetBool("ON"));
        UiTestDriver.Click(Map + "/MapPartsCounter");
        Assert.False(Shown($"{Marks}/Bonus 1"));
        Assert.Empty(PlayerData.m_OpenBonusMissions);
    }

    /// <summary>A run cut off in "Mission 1" after its first stage, with 150 coins banked.</summary>
    private void InterruptedRun()
    {
        // The run is written straight into the live profile and only the lobby scene is loaded
        // again, so this covers a return within one session. The test that gives the run up goes
        // through a saved profile and a relaunch instead.
        Lobby(() =>
        {
            Completed("Tutorial");
            var record = PlayerData.RuntimeMissionData;
            record.MissionName = "Mission 1";
            record.LastCompletedLevel = 1;
            record.IsCurrentlyActive = true;
            record.IsResurrectActivated = true;
            PlayerData.CoinsRuntimeAmount = 150;
        });
        Assert.True(Shown(Prompt), "no offer to continue the cut-off run");
    }

    [Fact]
    public void ALobbyLoadedAgainOffersTheRunAlone_NoPageOfTheLobbyBeforeSwitchesWhatWentWithIt()
    {
        InterruptedRun();
        // InterruptedRun has loaded the lobby twice, so a page of the first one that still reacted
        // to the profile would touch destroyed objects and log an error. Joining the messages puts
        // them in the failure text.
        var errors = Logs.Messages(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void ContinuingAnInterruptedRunStartsItsMissionAtItsStage()
    {
        InterruptedRun();
        UiTestDriver.Click(Prompt + "/Panel/ContinueButton");
        Assert.False(Shown(Prompt));
        Assert.True(GameManager.Instance!.IsContinue);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        // LastCompletedLevel was set to 1, and the continued mission starts at that same index
        // instead of 0.
        Assert.Equal(1, GameManager.m_MissionController!.ActiveLevelIndex);
    }

    [Fact]
    public void GivingUpARunCutOffByTheEndOfTheGameBanksItsCoins_AndNothingIsOfferedAgain()
    {
        Lobby(() => Completed("Tutorial"));
        var record = PlayerData.RuntimeMissionData;
        (record.MissionName, record.LastCompletedLevel, record.IsCurrentlyActive, record.IsResurrectActivated) = ("Mission 1", 1, true, true);
        // The coins go into the run's record and not into CoinsRuntimeAmount, because the record
        // is what is saved and has to bring them back after the relaunch.
        record.CoinsAmount = 150;
        GameManager.playerData!.SaveData();
        // Read before the relaunch, so the later sums show that the 150 coins are banked by the
        // cancel and only once.
        int coins = PlayerData.CoinsLobbyAmount;
        GameLaunch.Relaunch(Host);
        Assert.True(Shown(Prompt), "no offer to continue the cut-off run");
        Assert.Equal("Mission 1", Screen.GetMapMark()?.SceneObject.Name);

        UiTestDriver.Click(Prompt + "/Panel/CancelButton");
        Assert.False(Shown(Prompt));
        Assert.Equal((coins + 150, 0), (PlayerData.CoinsLobbyAmount, PlayerData.CoinsRuntimeAmount));
        Assert.False(PlayerData.RuntimeMissionData.IsCurrentlyActive);
        Assert.False(PlayerData.RuntimeMissionData.IsResurrectActivated);
        // Reads the stored JSON itself, since correct values in memory would not show that giving
        // up the run was also saved.
        var saved = JsonDocument.Parse(Prefs.GetString("playerData")).RootElement;
        Assert.Equal(coins + 150, saved.GetProperty("Coins").GetInt32());
        Assert.False(saved.GetProperty("RuntimeMissionData").GetProperty("IsCurrentlyActive").GetBoolean(), "the saved profile still offers the run");

        GameLaunch.Relaunch(Host);
        Assert.False(Shown(Prompt), "the given-up run is offered again");
        Assert.Equal(coins + 150, PlayerData.CoinsLobbyAmount);
    }

    /// <summary>A page template of "Mission 2" marks, the first ones active.</summary>
    private static UI_MissionController PageTemplate(string name, int marks, int active)
    {
        // Builds a page without a scene. The marks are added both as children and to MapMarksList,
        // and only the first ones are switched on, so an active count of 0 gives a page that has
        // marks but none in view.
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>();
        var page = so.AddComponent<UI_MissionController>();
        page.MapMarks = new SceneObject("MapMarks");
        page.MapMarks.Transform.SetParent(so.Transform, false);
        for (int i = 0; i < marks; i++)
        {
            var mark = new SceneObject("Mark " + i);
            mark.Transform.SetParent(page.MapMarks.Transform, false);
            var element = mark.AddComponent<MapMarkElement>();
            element.Mission = Resources.Load<Mission>("Missions/Mission 2");
            page.MapMarksList.Add(element);
            mark.SetActive(i < active);
        }
        return page;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void OnShowingTheRightArrowLeadsOnlyToAPageWithAMarkInView(int activeOnNext, bool right)
    {
        // The page templates are static and shared with other tests, so they are put back in the
        // finally block even when an assertion fails.
        var saved = BaseGO.m_MapsPages;
        try
        {
            BaseGO.m_MapsPages = new(StringComparer.Ordinal) { ["A"] = PageTemplate("A", 2, 1), ["B"] = PageTemplate("B", 2, activeOnNext) };
            var root = new SceneObject("Root");
            // The root stays off while the fields are wired and is switched on at the end, so the
            // map is first shown with its arrows, counter and manager in place.
            root.SetActive(false);
            var manager = root.AddComponent<UI_Manager>();
            var map = UiKit.Fill("Map", root).AddComponent<PagesController>();
            map.GO_Pages = UiKit.Node("Pages", map.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(800f, 600f), Vector2.Zero);
            map.buttonLeft = new SceneObject("Left").AddComponent<Button>();
            map.buttonRight = new SceneObject("Right").AddComponent<Button>();
            map.partsMapCounter = UiKit.Label(new SceneObject("Counter"), "", 20, Color.White);
            map.ConnectState(manager);
            root.SetActive(true);

            Assert.Equal(new[] { "A", "B" }, map.pages.Select(p => p.SceneObject.Name));
            // The page width is taken from the Pages node, which was made 800 wide above.
            Assert.Equal((800f, 0), (map.screenWidth, map.indexCurrentPage));
            Assert.Equal("Mark 0", map.GetMapMark()?.SceneObject.Name);
            // The left arrow is off because the map opens on its first page. The right one depends
            // on page B: with no active mark there it stays off, although the page exists.
            Assert.Equal((false, right), (map.buttonLeft.SceneObject.ActiveSelf, map.buttonRight.SceneObject.ActiveSelf));
            Assert.Equal("0/2", map.partsMapCounter.text);
        }
        finally
        {
            BaseGO.m_MapsPages = saved;
        }
    }

    /// <summary>
    /// At width 800 and velocity 300 the strip moves 300, 300 and then the remaining 200. A
    /// velocity equal to or above the width takes one step without overshooting, and a velocity of
    /// zero also lands in one step, so the slide always ends in these cases.
    /// </summary>
    [Theory]
    [InlineData(800f, 300f, "-300,-600,-800")]
    [InlineData(800f, 800f, "-800")]
    [InlineData(800f, 1000f, "-800")]
    [InlineData(800f, 0f, "-800")]
    public void ASlideMovesTheStripOnePageWidth_TheLastStepOnlyTheRemainder(float width, float velocity, string positions)
    {
        var map = new SceneObject("Map").AddComponent<PagesController>();
        map.GO_Pages = new SceneObject("Pages");
        var strip = map.GO_Pages.AddComponent<RectTransform>();
        (map.screenWidth, map.animationVelocity) = (width, velocity);
        var seen = new List<float>();
        // The enumerator is advanced by hand, so one MoveNext is one step and the positions do not
        // depend on frame time.
        var slide = map.ShiftPages(new Vector2(-1f, 0f), null);
        while (slide.MoveNext()) seen.Add(strip.anchoredPosition.X);
        Assert.Equal(positions, string.Join(",", seen));
    }

    [Fact]
    public void TheArrowsSlideBetweenPages_LeftHiddenOnTheFirst_RightOnTheLast()
    {
        var map = new SceneObject("Map").AddComponent<PagesController>();
        map.GO_Pages = new SceneObject("Pages");
        var strip = map.GO_Pages.AddComponent<RectTransform>();
        (map.screenWidth, map.animationVelocity) = (800f, 300f);
        map.buttonLeft = new SceneObject("Left").AddComponent<Button>();
        map.buttonRight = new SceneObject("Right").AddComponent<Button>();
        // These pages hold no marks, so the arrow states expected below follow from the page index
        // alone.
        for (int i = 0; i < 2; i++) map.pages.Add(new SceneObject("Page " + i).AddComponent<UI_MissionController>());
        string Arrows() => $"{map.buttonLeft.SceneObject.ActiveSelf},{map.buttonRight.SceneObject.ActiveSelf}";

        map.GoRight();
        // The slide needs three steps at this width and velocity (300, 300, 200), so five frames
        // are enough to finish it.
        for (int i = 0; i < 5; i++) Host.Step();
        Assert.Equal((1, -800f, "True,False"), (map.indexCurrentPage, strip.anchoredPosition.X, Arrows()));
        // On the last page the call must leave the index alone; the same goes for GoLeft on the
        // first page at the end.
        map.GoRight();
        Assert.Equal(1, map.indexCurrentPage);
        map.GoLeft();
        for (int i = 0; i < 5; i++) Host.Step();
        Assert.Equal((0, 0f, "False,True"), (map.indexCurrentPage, strip.anchoredPosition.X, Arrows()));
        map.GoLeft();
        Assert.Equal(0, map.indexCurrentPage);
    }
}
