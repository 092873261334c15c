/*
 * Tests how a stage's judge turns groups of win and loss conditions into LEVEL_WIN and LEVEL_FAIL
 * events. A test gives the stage its groups through the layout's Judge callback, starts the
 * mission, lets game time run, and reads the verdicts that Listen collected or asks a condition
 * directly. Timing matters throughout: the judge polls once per second, so waits end a little
 * before or after a whole second.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

public sealed class JudgeTests : MissionFixture
{
    /// <summary>
    /// Verdicts of the first stage in order of arrival, with the exact game time, so both their
    /// order and the moment of the poll can be checked.
    /// </summary>
    private readonly List<(EventType type, double time)> m_Verdicts = new();

    /// <summary>
    /// Uses the event manager of the running mission, so it comes after StartKitMission. Events
    /// sent by other stages are dropped.
    /// </summary>
    private void Listen()
    {
        EventManager.Instance!.AddListener(EventType.LEVEL_WIN, (t, s, p) => { if (s == Stages[0]) m_Verdicts.Add((t, Time.GameTimeExact)); });
        EventManager.Instance.AddListener(EventType.LEVEL_FAIL, (t, s, p) => { if (s == Stages[0]) m_Verdicts.Add((t, Time.GameTimeExact)); });
    }

    /// <summary>
    /// Called with no arguments it gives an empty group, which counts as holding because no
    /// condition in it can fail.
    /// </summary>
    private static ListWLTriggers Group(params WinLossTrigger[] t) => new() { triggers = t.ToList() };

    /// <summary>
    /// The text before the colon is not just a label: the test picks the groups to build by how the
    /// name starts, so renaming a row can move it to another branch.
    /// </summary>
    public static TheoryData<string, int, EventType> Orders => new()
    {
        // name, enemies, first verdict
        { "empty win group: a win at the first poll", 1, EventType.LEVEL_WIN },
        { "win and loss hold together: the loss", 0, EventType.LEVEL_FAIL },
        { "empty loss group beats every win group", 0, EventType.LEVEL_FAIL },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TheJudgePollsOncePerSecond_LossGroupsFirst(string name, int enemies, EventType expected)
    {
        StartKitMission(0, false, new StageLayout(enemies, Judge: j =>
        {
            if (name.StartsWith("empty win")) j.listTriggersWin.Add(Group());
            else if (name.StartsWith("win and loss")) { j.listTriggersWin.Add(Group(new KillAll())); j.listTriggersLoss.Add(Group(new KillAll())); }
            else { j.listTriggersWin.Add(Group()); j.listTriggersLoss.Add(Group()); }
        }));
        double start = Time.GameTimeExact;
        Listen();
        // Nothing may come before the first poll at one second. By 1.1 seconds there must be
        // exactly one verdict, even where win and loss both hold.
        Host.RunFor(0.9);
        Assert.Empty(m_Verdicts);
        Host.RunFor(0.2);
        var verdict = Assert.Single(m_Verdicts);
        Assert.Equal(expected, verdict.type);
        Assert.InRange(verdict.time - start, 0.95, 1.04);
    }

    [Fact]
    public void AGroupHoldsOnlyWhenAllItsConditionsHold_AndKillAllIgnoresTheEasierTeam()
    {
        // The kill condition is met almost at once and the timer after three seconds. At 2.5
        // seconds only one of the two holds, so there is no win; by 3.6 seconds both do. The
        // surviving ship of the easier team does not block it.
        StartKitMission(0, false, new StageLayout(1, EasierEnemies: 1, Judge: j => j.listTriggersWin.Add(Group(new KillAll(), new TimeOut { time = 3 }))));
        Listen();
        Host.Step();
        Kill(0);
        Host.RunFor(2.5);
        Assert.Empty(m_Verdicts);
        Host.RunFor(1.1);
        Assert.Equal(EventType.LEVEL_WIN, Assert.Single(m_Verdicts).type);
        Assert.Single(TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy_Easier));
    }

    [Fact]
    public void TheDefaultLossIsPolledAfterAWin_UntilTheStageIsLeft()
    {
        // With no enemies the first poll is a win. The second stage is there so that the first can
        // be left later.
        StartKitMission(0, false, new StageLayout(0), new StageLayout());
        Listen();
        Host.RunFor(1.1);
        Assert.Equal(EventType.LEVEL_WIN, Assert.Single(m_Verdicts).type);
        var target = PlayerShip.GetComponent<TargetController>()!;
        // Taking the player's target out of the registry is enough for the default loss; the ship
        // itself is not destroyed.
        TargetController.RemoveController(target.TeamID, target);
        Host.RunFor(1.1);
        Assert.Equal(EventType.LEVEL_FAIL, m_Verdicts[^1].type);

        // Once the stage is left its judge is off: nothing more comes from it.
        int count = m_Verdicts.Count;
        PassGateAndExit(0);
        Host.RunFor(3);
        Assert.Equal(count, m_Verdicts.Count);
    }

    [Fact]
    public void TimeOutCountsDownOncePerSecond_AndAnyVerdictStopsIt_LeavingNoListener()
    {
        // Read before the mission starts, so the final check can tell how many listeners the
        // mission added in total.
        int baseline = EventManager.Instance!.ListenerCount(EventType.LEVEL_WIN);
        var timer = new TimeOut { time = 5 };
        StartKitMission(0, false, new StageLayout(1, Judge: j => j.listTriggersWin.Add(Group(timer))), new StageLayout());
        // The stage works on its own copy of the condition. The countdown has to be read from that
        // copy, since the timer made here stays untouched.
        var copy = (TimeOut)Stages[0].m_WlController!.listTriggersWin[0].triggers[0];
        Assert.NotSame(timer, copy);
        var shown = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Host.RunFor(1.0);
            shown.Add(copy.remaining);
        }
        // One value after each second, from 5 downwards. The sixth reading is still 0, so the
        // countdown stops there and does not go negative.
        Assert.Equal(new[] { 4f, 3f, 2f, 1f, 0f, 0f }, shown);
        Assert.True(copy.isTrue());
        Assert.Equal(LevelState.Finished, Stages[0].LevelState);
        Assert.False(timer.result, "the asset itself never changes");
        int afterFirst = EventManager.Instance.ListenerCount(EventType.LEVEL_WIN);

        // A countdown of the next stage is stopped by a verdict of any stage and leaves the bus as it found it.
        var second = new TimeOut { time = 30 };
        // The groups are replaced while the second stage is still waiting, so that its countdown
        // starts with the new timer once the player passes the exit.
        Stages[1].m_WlController!.listTriggersWin.Clear();
        Stages[1].m_WlController!.listTriggersWin.Add(Group(second));
        PassGateAndExit(0);
        var running = (TimeOut)Stages[1].m_WlController!.listTriggersWin[0].triggers[0];
        // The extra 0.05 seconds put the reading safely past the second tick: 30 - 2 = 28.
        Host.RunFor(2.05);
        Assert.Equal(28f, running.remaining);
        // The verdict is sent in the name of the other stage. The timer still stops at 28 and
        // never becomes true, and the listener count returns to its value before this countdown.
        EventManager.Instance.PostNotification(EventType.LEVEL_FAIL, Stages[0]);
        Host.RunFor(2);
        Assert.Equal(28f, running.remaining);
        Assert.False(running.isTrue());
        Assert.Equal(afterFirst, EventManager.Instance.ListenerCount(EventType.LEVEL_WIN));
        Assert.Equal(baseline + 1, afterFirst);
    }

    /// <summary>
    /// Without first it is enough that the finisher has arrived, even after someone else. With
    /// first it must be the earliest arrival. In the last row no ally arrives at all, so the
    /// condition fails whatever the order.
    /// </summary>
    public static TheoryData<RegisteredObjects, bool, bool, bool> Arrivals => new()
    {
        // finisher, first, enemy arrives before the player, holds
        { RegisteredObjects.Player, false, true, true },
        { RegisteredObjects.Player, true, true, false },
        { RegisteredObjects.Player, true, false, true },
        { RegisteredObjects.Enemy, true, true, true },
        { RegisteredObjects.Ally, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void ComeFirstToPosition_WithAndWithoutFirst(RegisteredObjects finisher, bool first, bool enemyFirst, bool holds)
    {
        StartKitMission(0, false, new StageLayout(1, Judge: j => j.listTriggersWin.Add(Group(new ComeFirstToPosition { finisher = finisher, first = first }))));
        var condition = (ComeFirstToPosition)Stages[0].m_WlController!.listTriggersWin[0].triggers[0];
        Assert.False(condition.isTrue(), "nobody has arrived");
        var enemy = Stages[0].GetComponentsInChildren<TargetController>().First(t => t.TeamID == TargetController.Team.Enemy).SceneObject;
        // Both ships arrive on the same layer, so only team and order can make a difference.
        enemy.Layer = PlayerShip.Layer;
        var finish = Stages[0].GetComponentInChildren<FinishPointController>()!;
        foreach (var who in enemyFirst ? new[] { enemy, PlayerShip } : new[] { PlayerShip, enemy }) finish.Arrive(who);
        Assert.Equal(holds, condition.isTrue());
    }

    [Fact]
    public void ComeFirstToPositionWithoutAFinishPointNeverHolds_AndSaysSoAtEveryPoll()
    {
        StartKitMission(0, false, new StageLayout(1, Judge: j => j.listTriggersWin.Add(Group(new ComeFirstToPosition()))));
        // Removed before the first poll, so every poll finds no finish point. Three polls fit into
        // 3.1 seconds, hence at least three messages, and the stage must not end.
        EngineObject.DestroyImmediate(Stages[0].GetComponentInChildren<FinishPointController>()!);
        Stages[0].LevelState = LevelState.Active;
        Host.RunFor(3.1);
        Assert.True(Logs.Count(ComeFirstToPosition.NoFinishMessage) >= 3);
        Assert.NotEqual(LevelState.Finished, Stages[0].LevelState);
    }
}
