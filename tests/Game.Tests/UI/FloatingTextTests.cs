/*
 * Checks which game events become floating messages, with what text, animation, lifetime and
 * colour, and how the messages are paced. The constructor builds a news manager on its own canvas
 * with a switched-off template; tests then post events on the bus or call the manager directly,
 * and run the host so that the queue is worked off. Current gives the message on show, while the
 * queue itself is read where nothing may have been added. One test moves a lone text without the
 * manager, and the last one builds the lobby's own manager.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.UI;

public sealed class FloatingTextTests : GameFixture
{
    private readonly EventManager _bus;
    private readonly GameFloatingTextManager _news;

    public FloatingTextTests()
    {
        _bus = new EventManager();
        _ = new TimeManager();
        var root = new SceneObject("News");
        UiKit.MakeCanvas(root);
        // The canvas stays off until the manager has its template, so the manager is not running
        // while that field is still empty.
        root.SetActive(false);
        _news = root.AddComponent<GameFloatingTextManager>();
        var template = UiKit.Fill("FloatingText", root);
        UiKit.Label(template, "", 40, Color.White);
        _news.floatingTextTemplate = template.AddComponent<FloatingText>();
        template.SetActive(false);
        root.SetActive(true);
        Host.Step();
    }

    public override void Dispose()
    {
        // The mission is static and would otherwise carry over from the map part row into later
        // tests.
        MissionController.mission = null;
        base.Dispose();
    }

    /// <summary>
    /// The manager's reference can outlast the object it points to, so a message that has been
    /// destroyed is reported as null, just like no message at all.
    /// </summary>
    private FloatingText? Current => _news.currentFloatingText is { } t && EngineObject.IsAlive(t) ? t.SceneObject.GetComponent<FloatingText>() : null;

    private LevelController Stage(string keyTask)
    {
        var stage = new SceneObject("Stage 0").AddComponent<LevelController>();
        stage.Name = "Shoals";
        stage.keyTask = keyTask;
        return stage;
    }

    /// <summary>
    /// Builds a ship that stays switched off and is passed to the bus as event data. Its captain's
    /// name is what the "ally sunk" row expects in the text, and the PlayerController is what tells
    /// the player's own ship from an ally of the same team.
    /// </summary>
    private TargetController Ship(TargetController.Team team, bool player = false)
    {
        var so = new SceneObject("Ship");
        so.SetActive(false);
        var target = so.AddComponent<TargetController>();
        target.TeamID = team;
        var crew = so.AddComponent<CrewController>();
        crew.captain = new Captain { Name = "Marlow" };
        if (player) so.AddComponent<PlayerController>();
        return target;
    }

    // Without a language the texts are their keys, so the table reads as the messages are made.
    public static TheoryData<string, string, TextAnimationType, float, string> Rows => new()
    {
        { "stage start", "floatingGetReadyStage Shoals/0    \ntask_m1_s0", TextAnimationType.startAimtext, 5f, "" },
        { "stage won", "floatingPassageIsOpen", TextAnimationType.startAimtext, 2f, "" },
        { "level up", "floatingLevelUp", TextAnimationType.startAimtext, 5f, "" },
        { "boarding lost", "floatingBoardingLost", TextAnimationType.simpleMessageDown, 5f, "#3BC9FF" },
        { "ally sunk", "Marlow floatingOurShipWrecked", TextAnimationType.simpleMessageDown, 5f, "#3BC9FF" },
        { "captured", "Old Tobiah floatingNewCaptainOurFleet", TextAnimationType.simpleMessageDown, 5f, "#CB2626" },
        { "boarding", "floatingAboard", TextAnimationType.darkToBright, 5f, "" },
        { "map part", "floatingMapPartReceived3/5", TextAnimationType.startAimtext, 3f, "" },
        { "officer", "floatingOfficerReceived", TextAnimationType.startAimtext, 3f, "" },
        { "countdown", "10", TextAnimationType.startAimtext, 1f, "#FFEE3B" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachNewsEventShowsItsMessage(string row, string text, TextAnimationType animation, float lifetime, string colour)
    {
        switch (row)
        {
            case "stage start": _bus.PostNotification(EventType.LEVEL_START, Stage("task_m1_s0")); break;
            case "stage won": _bus.PostNotification(EventType.LEVEL_WIN, null); break;
            case "level up": _bus.PostNotification(EventType.Player_LevelUP, null); break;
            // A SHIP_DEAD without a ship is reported as a lost boarding; with an allied ship, as
            // in the next row, it names the captain instead.
            case "boarding lost": _bus.PostNotification(EventType.SHIP_DEAD, null, null); break;
            case "ally sunk": _bus.PostNotification(EventType.SHIP_DEAD, null, Ship(TargetController.Team.Player)); break;
            case "captured": _bus.PostNotification(EventType.ShipCaptured, null, "Old Tobiah"); break;
            case "boarding": _bus.PostNotification(EventType.Start_boarding, null); break;
            case "map part":
                // The message adds both amounts: 2 already held in the run and 1 from the stage
                // give 3, shown against the mission's 5 as "3/5".
                PlayerData.MapPartsRuntimeAmount = 2;
                PlayerData.MapPartsStageAmount = 1;
                MissionController.mission = new Mission { maxCountMapParts = 5 };
                _bus.PostNotification(EventType.Map_Part_Received, null);
                break;
            case "officer": _bus.PostNotification(EventType.Officer_Received, null); break;
            case "countdown": _news.ViewTimer(10f); break;
        }
        // Slightly more than the one-second period between messages, so the queued text has come
        // up, and short enough that even the countdown's one-second text is still alive.
        Host.RunFor(1.05);
        var shown = Current;
        Assert.NotNull(shown);
        Assert.Equal((text, animation.ToString(), lifetime), (shown!.Text, shown.animationName, shown.animDuration));
        Assert.Equal(colour.Length == 0 ? Color.White : ParsedColour(colour), shown.Colour);
    }

    // The text keeps the rectangle it found while that one lives, and moves the one it has now once it is replaced.
    [Fact]
    public void A_damage_number_rises_on_the_rectangle_it_has_now()
    {
        var so = UiKit.Fill("Number", _news.SceneObject);
        UiKit.Label(so, "12", 26, Color.White);
        var text = so.AddComponent<FloatingText>();
        // The lifetime of 4 seconds covers both half-second runs below, so the text is still
        // moving when the second rectangle is measured.
        text.SetAnimation(TextAnimationType.floatingDamage, 4f);
        text.PlayAnimation();
        var first = so.GetComponent<RectTransform>()!;
        var start = first.anchoredPosition.Y;
        Host.RunFor(0.5);
        Assert.InRange(first.anchoredPosition.Y - start, 15f, 25f);
        // The immediate form removes the rectangle at once, so the one added next is the object's
        // only one before another frame runs.
        EngineObject.DestroyImmediate(first);
        var second = so.AddComponent<RectTransform>();
        Host.RunFor(0.5);
        // The new rectangle must have risen by its own half second, about 20 units. Had the rise
        // of the whole second been applied to it, it would stand near 40 at that pace and miss the
        // range.
        Assert.InRange(second.anchoredPosition.Y, 15f, 25f);
    }

    private static Color ParsedColour(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    [Fact]
    public void NoMessageForAStageWithoutATask_AnEnemyOrTheOwnShipSinking_OrAimStarting()
    {
        _bus.PostNotification(EventType.LEVEL_START, Stage(""));
        _bus.PostNotification(EventType.SHIP_DEAD, null, Ship(TargetController.Team.Enemy));
        _bus.PostNotification(EventType.SHIP_DEAD, null, Ship(TargetController.Team.Player, player: true));
        _bus.PostNotification(EventType.IAimableStartAim, null);
        // No frame runs between the posts and this check, so a message queued by mistake could not
        // have left the queue yet.
        Assert.Empty(_news.floatingTextQueue);
    }

    [Fact]
    public void OneMessageAPeriod_FrozenTimeHoldsTheQueue_AndADisabledManagerTakesNothing()
    {
        // Both texts ask for 5 seconds, yet the first gives way after one period. The second comes
        // up at about 2 seconds, is still there at 5.55 and has run out by 7.15.
        _news.ShowText("first", TextAnimationType.startAimtext, 5f, "");
        _news.ShowText("second", TextAnimationType.startAimtext, 5f, "");
        Host.RunFor(1.05);
        Assert.Equal("first", Current?.Text);
        Host.RunFor(1.0);
        Assert.Equal("second", Current?.Text);
        // Alone, a message stays its whole lifetime.
        Host.RunFor(3.5);
        Assert.Equal("second", Current?.Text);
        Host.RunFor(1.6);
        Assert.Null(Current);

        TimeManager.Instance!.DoFullStop();
        _news.ShowText("frozen", TextAnimationType.startAimtext, 5f, "");
        // The host keeps stepping through the full stop, but the game's clock does not advance, so
        // the text waits in the queue and comes up within about a second after the stop is undone.
        Host.RunFor(3.0);
        Assert.Null(Current);
        TimeManager.Instance.UnDoFullStop();
        Host.RunFor(1.1);
        Assert.Equal("frozen", Current?.Text);

        _news.Enabled = false;
        _news.ShowText("dropped", TextAnimationType.startAimtext, 5f, "");
        // Read straight after the call: the disabled manager refuses the text on arrival instead
        // of queueing it for later.
        Assert.Empty(_news.floatingTextQueue);
    }

    [Fact]
    public void TheLobbyShowsPopupsFromTheLeftForThreeSecondsEveryFifthOfASecond()
    {
        var root = new SceneObject("Lobby");
        UiKit.MakeCanvas(root);
        root.SetActive(false);
        var menu = root.AddComponent<MenuFloatingTextManager>();
        // A value that activation has to overwrite; the check for 0.2 below shows that the lobby
        // manager sets its own period when its canvas is switched on.
        menu.floatigTextFrequency = 5f;
        var template = UiKit.Fill("FloatingText", root);
        UiKit.Label(template, "", 40, Color.White);
        menu.floatingTextTemplate = template.AddComponent<FloatingText>();
        template.SetActive(false);
        root.SetActive(true);
        Assert.Equal(0.2f, menu.floatigTextFrequency);
        menu.SkillUpgradePopupText("a");
        menu.PerkBuyedPopupText("b");
        Host.Step();
        // Longer than one period of 0.2 seconds, so "b" has already followed "a" although its own
        // lifetime is 3 seconds.
        Host.RunFor(0.25);
        var shown = menu.currentFloatingText!.SceneObject.GetComponent<FloatingText>()!;
        Assert.Equal(("b", "movingFromLeftToCenter", 3f), (shown.Text, shown.animationName, shown.animDuration));
    }
}
