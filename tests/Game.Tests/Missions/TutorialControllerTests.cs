/*
 * Starts the real tutorial scene the way a new profile reaches it and checks which analytics
 * reports it writes, when a lesson's condition counts, and at what hull level it heals the ship.
 * Each test first goes through Start, which waits until the lessons are in place. Events are then
 * posted by hand on the event bus, or the hull is lowered, and the results are read from the
 * controller and the analytics log.
 */
using System.Text.RegularExpressions;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>The tutorial's lessons, reports and healing on the real tutorial scene of a new profile.</summary>
public sealed class TutorialControllerTests : GameFixture
{
    /// <summary>
    /// At 0.04 s a frame the frame limits below leave ample room: 100 frames make 4 s, where the
    /// healing test needs 1.2 s.
    /// </summary>
    public TutorialControllerTests() : base(frameTime: 0.04) { }

    /// <summary>
    /// Loads the logo scene and waits for the tutorial to follow by itself, then lets the
    /// controller's start delay pass with 0.6 s to spare, so that all six lessons exist before a
    /// test touches them.
    /// </summary>
    private TutorialController Start()
    {
        GameRandom.SetSeed(1);
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Tutorial"));
        var controller = UI_Game_MainManager.Instance!.GetComponent<TutorialController>()!;
        double end = Time.GameTimeExact + TutorialController.StartDelay + 0.6;
        Assert.True(Host.RunUntil(() => Time.GameTimeExact >= end, 500));
        Assert.Equal(6, controller.states.Count);
        return controller;
    }

    /// <summary>
    /// Reads the names of the tm_ events in the order they were logged. A missing log counts as no
    /// reports, and engine lines with other events give an empty match, which is dropped.
    /// </summary>
    private static List<string> Reports() => !File.Exists(AnalyticsLog.FilePath) ? new()
        : File.ReadAllLines(AnalyticsLog.FilePath).Where(l => l.Contains("\"service\":\"engine\""))
            .Select(l => Regex.Match(l, "\"event\":\"(tm_[a-z_]+)\"").Groups[1].Value).Where(n => n.Length > 0).ToList();

    [Fact]
    public void OnlyTheFirstControlIsReported_ALessonHearsOnlyWhileShown_AndOnlyTheFirstPersonPerkIsReported()
    {
        var controller = Start();
        var bus = EventManager.Instance!;
        Assert.IsType<TutorialState_01>(controller.currentState);
        // Two kinds of control are used, and one of them twice, yet only the first use may leave a
        // report.
        bus.PostNotification(EventType.JOYSTICK_USED, null);
        bus.PostNotification(EventType.GOTO_USED, null);
        bus.PostNotification(EventType.JOYSTICK_USED, null);
        Assert.Equal(new[] { "tm_progress", "tm_use_joystick" }, Reports());

        // A ship sunk while the second lesson stands does not count for the third.
        controller.NextState();
        bus.PostNotification(EventType.SHIP_DEAD, null);
        controller.NextState();
        Assert.IsType<TutorialState_03>(controller.currentState);
        Assert.False(controller.currentState!.CheckCondition());
        bus.PostNotification(EventType.SHIP_DEAD, null);
        Assert.True(controller.currentState.CheckCondition());

        // Taken before any perk is posted: the count has to be the same after the perks were
        // handled.
        int others = bus.ListenerCount(EventType.UI_PERK_SELECTED);
        bus.PostNotification(EventType.UI_PERK_SELECTED, null, new Perk());
        Assert.DoesNotContain("tm_perk_selected", Reports());
        bus.PostNotification(EventType.UI_PERK_SELECTED, null, new FirstPersonShootingPerk());
        bus.PostNotification(EventType.PERK_ACTIVATED, null, new FirstPersonShootingPerk());
        Assert.Equal(others, bus.ListenerCount(EventType.UI_PERK_SELECTED));
        Assert.Equal(new[] { "tm_progress", "tm_use_joystick", "tm_perk_selected", "tm_fps_used" }, Reports());
    }

    /// <summary>
    /// The limit itself still heals: with a maximum of 1000, a hull at 450 is repaired and one at
    /// 451 is not.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.451f, false)]
    public void TheHullIsHealedAtOrBelow45Percent(float share, bool healed)
    {
        var controller = Start();
        var ship = controller.playerShip!;
        ship.CurrentBaseHealth = ship.MaxHealth.BaseHealth * share;
        double end = Time.GameTimeExact + 1.2;
        Host.RunUntil(() => Time.GameTimeExact >= end, 100);
        // Healing shows as a repair effect on the ship's stats; for the healed case the hull must
        // also have risen above the value set here.
        Assert.Equal(healed, controller.statC!.effects.Any(e => e is EffectRepair));
        if (healed) Assert.True(ship.CurrentBaseHealth > ship.MaxHealth.BaseHealth * share);
    }
}
