/*
 * Checks how a ship moves from one behaviour tree to the next, by hull health with BehaviorChanger
 * and by the clock with BehaviorChangerByTime. Three trees that differ only in name, T0 to T2,
 * stand for the phases, so the name of the running tree tells which phase the ship is in. The
 * tests set the hull's health by hand, let the host run for a span that holds a known number of
 * checks, and read the name again. Frames last 0.1 s and health checks come every 0.5 s, so the
 * spans depend on each other and on their order.
 */
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.AI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.AI;

public sealed class BehaviorChangerTests : AiFixture
{
    public BehaviorChangerTests() : base(0.1) { }

    private readonly BehaviorTreeAsset[] _trees = { Tree("""{ "type": "NoMoving" }""", "T0"), Tree("""{ "type": "NoMoving" }""", "T1"), Tree("""{ "type": "NoMoving" }""", "T2") };

    /// <summary>
    /// The ship is inactive while the components are added and the lists filled, so the changer
    /// wakes with its trees and thresholds in place. Threshold i belongs to tree i.
    /// </summary>
    private (SceneObject ship, BehaviorChanger changer) Boss(params float[] thresholds)
    {
        var ship = Ship(System.Numerics.Vector3.Zero, tree: _trees[0]);
        ship.SetActive(false);
        ship.AddComponent<ShipController>();
        var changer = ship.AddComponent<BehaviorChanger>();
        changer.behaviors = _trees.ToList();
        changer.percentsToChangeBehavior = thresholds.ToList();
        ship.SetActive(true);
        return (ship, changer);
    }

    /// <summary>
    /// A tree that is assigned but disabled or not started reads as "none", so the asset's name
    /// alone cannot pass for a running phase.
    /// </summary>
    private static string Running(SceneObject ship)
    {
        var tree = ship.GetComponent<BehaviorTree>()!;
        return tree.Enabled && tree.IsRunning ? tree.ExternalBehavior!.Name : "none";
    }

    [Fact]
    public void PhasesBeginAtTheFirstCheck_ThenAtEachThreshold_AndBoardingOnlyInTheLast()
    {
        var (ship, _) = Boss(100f, 60f, 30f);
        var hull = ship.GetComponent<ShipController>()!;
        var target = ship.GetComponent<TargetController>()!;
        Host.Step(4);
        Assert.Equal("none", Running(ship));
        Host.Step(2); // 0.5 s: the first check
        Assert.Equal("T0", Running(ship));
        Assert.False(target.canAbord);
        Host.RunFor(0.15); // a quarter of a check period on, so that each span below holds one check

        hull.CurrentBaseHealth = 61f;
        Host.RunFor(1.0);
        Assert.Equal("T0", Running(ship));
        hull.CurrentBaseHealth = 59.9f;
        Host.RunFor(0.5);
        Assert.Equal("T1", Running(ship));
        Assert.False(target.canAbord);
        hull.CurrentBaseHealth = 29.9f;
        Host.RunFor(0.5);
        Assert.Equal("T2", Running(ship));
        Assert.True(target.canAbord);

        hull.CurrentBaseHealth = -1f; // a sinking ship: no phase after the last
        Host.RunFor(1.0);
        Assert.Equal("T2", Running(ship));
    }

    [Fact]
    public void OneBigHitPassesThePhasesOnePerCheck()
    {
        var (ship, _) = Boss(100f, 60f, 30f);
        Host.RunFor(0.75);
        Assert.Equal("T0", Running(ship));
        // 20 lies below both 60 and 30, yet the check at 1.0 s moves on to T1 only, and T2 has to
        // wait for the one at 1.5 s.
        ship.GetComponent<ShipController>()!.CurrentBaseHealth = 20f;
        Host.RunFor(0.5);
        Assert.Equal("T1", Running(ship));
        Host.RunFor(0.5);
        Assert.Equal("T2", Running(ship));
    }

    [Fact]
    public void AFrozenSwitcherSwitchesNothing_AndFewerTreesThanPhasesStopSwitching()
    {
        var (ship, changer) = Boss(100f, 60f, 30f, 10f);
        changer.Enabled = false;
        ship.GetComponent<BehaviorTree>()!.Enabled = false;
        Host.RunFor(1.0);
        Assert.Equal("none", Running(ship));

        changer.Enabled = true;
        // 5 is below all four thresholds, but there are only three trees: the index stops at 3,
        // one past the last tree, and T2 keeps running. The changer also has to switch the tree
        // component back on, as the test enables only the changer.
        ship.GetComponent<ShipController>()!.CurrentBaseHealth = 5f;
        Host.RunFor(2.5);
        Assert.Equal("T2", Running(ship));
        Assert.Equal(3, changer.currentBehIndex);
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }

    [Fact]
    public void TheTimedSwitchRunsInRealTimeAtAFullStopAndClearsSpecialShooting()
    {
        var ship = Ship(System.Numerics.Vector3.Zero, tree: _trees[0]);
        ship.SetActive(false);
        var changer = ship.AddComponent<BehaviorChangerByTime>();
        changer.behaviors = new List<BehaviorTreeAsset> { _trees[1] };
        ship.SetActive(true);
        Host.Step();
        Assert.Equal("T1", Running(ship));

        var stats = ship.GetComponent<StatController>()!;
        var points = new SceneObject("SpecialPoints") { Tag = "SpecialPoints" };
        points.Transform.SetParent(ship.Transform, false);
        new SceneObject("Front").Transform.SetParent(points.Transform, false);
        var guns = (MountedGunsPerk)Resources.Load<MountedGunsPerk>("Perks/SS_Laser")!.Clone();
        guns.LinkController(stats);
        var mounted = Assert.Single(guns.sectors).go_ps!;
        // With game time stopped, only a timer on real time can fire. The perk is still linked
        // after 9.5 s and gone 0.6 s later, which puts the switch at about ten seconds.
        Host.Runtime.Time.TimeScale = 0f;
        Host.RunFor(9.5);
        Assert.Single(stats.perks);
        Host.RunFor(0.6);
        Assert.Empty(stats.perks);
        Host.Step();
        Assert.False(EngineObject.IsAlive(mounted), "the unlinked perk left its laser on the ship");
        Assert.Equal("T1", Running(ship));
    }
}
