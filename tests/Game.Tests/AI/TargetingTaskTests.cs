/*
 * Covers the tasks that choose a target, follow a route, escort a ship or handle perks. Each test
 * builds a ship with a small tree, starts it with Begin and ticks it by hand, then reads the
 * shared Target variable, the mover's destination or the linked perks. Fields that the JSON leaves
 * out, such as the perk to use, are set on the task instance after Begin and before the tick that
 * needs them. The two perk classes serve as minimal perks whose effects can be counted.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.AI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.AI;

/// <summary>A passive perk with nothing but the bookkeeping, for the tree's perk tasks.</summary>
public sealed class AddedPerk : Perk { }

/// <summary>An active perk that counts its activations by the AI.</summary>
public sealed class CountingPerk : ActivePerk
{
    public int aiShots;
    public List<TargetController> lastTargets = new();

    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends)
    {
        aiShots++;
        // Keeps the list it was handed, so a test can see exactly whom the tree aimed at.
        lastTargets = targets;
    }
}

public sealed class TargetingTaskTests : AiFixture
{
    private static readonly string Search = """{ "type": "SearchingEnemyTarget", "enemyDetectingRadius": 30, "target": { "name": "Target" } }""";

    [Fact]
    public void SearchTakesTheFirstRegisteredHostileWithinTheRadiusOnTheSea_NotTheNearest()
    {
        var far = Ship(new Vector3(30f, 7f, 0f), TargetController.Team.Player, name: "OnTheEdge"); // x-z exactly 30, height ignored
        var near = Ship(new Vector3(5f, 0f, 0f), TargetController.Team.Player, name: "Near");
        var easier = Ship(new Vector3(1f, 0f, 0f), TargetController.Team.Enemy_Easier, name: "OtherEnemy");
        var outside = Ship(new Vector3(0f, 0f, 30.1f), TargetController.Team.Player, name: "Outside");
        var ship = Ship(Vector3.Zero, tree: Tree(Search));
        Begin(far, near, easier, outside, ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        Assert.Equal(TreeStatus.Success, tree.Tick());
        Assert.Same(far.GetComponent<TargetController>(), TargetOf(ship));
        // The list of hits keeps the order of registration, and its first entry becomes the
        // target.
        Assert.Equal(new[] { "OnTheEdge", "Near" }, Task<SearchingEnemyTarget>(ship).targets.Select(t => t.Name));

        // An easier enemy sees only the player's side too; with nothing in range the target is cleared.
        far.Transform.Position = near.Transform.Position = new Vector3(100f, 0f, 0f);
        Assert.Equal(TreeStatus.Failure, tree.Tick());
        Assert.Null(TargetOf(ship));
    }

    [Fact]
    public void TakeDamageTakesTheShooter_IgnoresOtherSenders_AndListensAgainAfterARestart()
    {
        var shooter = Ship(new Vector3(0f, 0f, 20f), TargetController.Team.Player, name: "Shooter");
        var rock = new SceneObject("Rock");
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "TakeDamage", "target": { "name": "Target" } }"""));
        Begin(shooter, ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        Assert.Equal(TreeStatus.Running, tree.Tick());
        // The rock has no TargetController, so it cannot become a target and the task goes on
        // waiting.
        tree.SendEvent(TakeDamage.DamageTakenEvent, rock);
        Assert.Equal(TreeStatus.Running, tree.Tick());
        tree.SendEvent(TakeDamage.DamageTakenEvent, shooter);
        // The target is written as the event arrives; the task's status follows on the next tick.
        Assert.Same(shooter.GetComponent<TargetController>(), TargetOf(ship));
        Assert.Equal(TreeStatus.Success, tree.Tick());

        // The tree switched off and on again (a sail-in, a phase) with the same task: it must hear the next hit.
        tree.Tick();
        tree.Enabled = false;
        // The handler must go when the tree ends. One left behind would add up with each restart
        // and still react while the tree is off.
        Assert.Equal(0, tree.HandlerCount(TakeDamage.DamageTakenEvent));
        tree.SetVariableValue("Target", null);
        tree.Enabled = true;
        tree.EnableBehavior();
        // This tick starts the task again and with it the listening; the event must not be sent
        // before it.
        tree.Tick();
        tree.SendEvent(TakeDamage.DamageTakenEvent, shooter);
        Assert.Equal(TreeStatus.Success, tree.Tick());
        Assert.Same(shooter.GetComponent<TargetController>(), TargetOf(ship));
    }

    [Fact]
    public void PointsPatrolInOrderStartsAtTheSecondPoint()
    {
        var a = new SceneObject("P0");
        a.Transform.Position = new Vector3(0f, 0f, 50f);
        var b = new SceneObject("P1");
        b.Transform.Position = new Vector3(50f, 0f, 0f);
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "PointsPatrol", "loop": true }"""));
        var patrol = ship.AddComponent<PatrolController>();
        patrol.PatrolPoints = new[] { a.Transform, b.Transform };
        patrol.IsLoop = true;
        Begin(ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        var mover = Mover(ship);
        var visited = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            // One round is one leg: this tick sets the course, Arrive ends the leg, and the second
            // tick picks the next point. RemainingDistance is then raised so that the new leg does
            // not count as finished too. Starting at P1, the loop wraps to P0 and comes back to
            // P1.
            tree.Tick();
            visited.Add(mover.Destination);
            mover.Arrive();
            tree.Tick();
            mover.RemainingDistance = 100f;
        }
        Assert.Equal(new[] { b.Transform.Position, a.Transform.Position, b.Transform.Position }, visited.Take(3));
    }

    [Fact]
    public void ANonLoopingRouteSucceedsAfterItsLastPoint()
    {
        var a = new SceneObject("P0");
        var b = new SceneObject("P1");
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "PointsPatrol" }"""));
        ship.AddComponent<PatrolController>().PatrolPoints = new[] { a.Transform, b.Transform };
        Begin(ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        var results = new List<TreeStatus>();
        for (int i = 0; i < 3; i++)
        {
            // A route of two points that starts at the second has a single leg. The first tick
            // only sets out, whatever the mover reported before, and the arrival before the second
            // tick ends the route. The third result is not judged.
            Mover(ship).Arrive();
            results.Add(tree.Tick());
        }
        Assert.Equal(new[] { TreeStatus.Running, TreeStatus.Success }, results.Take(2));
    }

    [Fact]
    public void EscortOutsideTheLeashReturnsToTheEscortedShipAndFails()
    {
        var boss = Ship(new Vector3(0f, 0f, 40f), name: "Boss");
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "ShipEscort", "defendObject": { "name": "Boss" }, "radius": { "value": 3 }, "defendRadius": { "value": 10 }, "target": { "name": "Target" } }"""));
        ship.GetComponent<BehaviorTree>()!.variables.Add(new SharedTransform { name = "Boss", value = boss.Transform });
        Begin(boss, ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        // The boss is 40 away and the leash is 10, so the escort gives up any fight. It heads for
        // a point 3 from the boss, the escort radius, at 0.9 of its full speed of 10.
        Assert.Equal(TreeStatus.Failure, tree.Tick());
        Assert.Equal(3f, Vector3.Distance(Mover(ship).Destination, boss.Transform.Position), 3);
        Assert.Equal(10f * 0.9f, Mover(ship).maxSpeed);
    }

    [Fact]
    public void UsePerkFiresTheNamedPerkAtTheTarget_FailsWhenTheShipHasNone_AndRemovePerkTakesOneOfAName()
    {
        var enemy = Ship(new Vector3(0f, 0f, 20f), TargetController.Team.Player);
        var named = ShipKit.Asset<CountingPerk>("""{ "type": "CountingPerk", "UI_name": "Hook" }""", "Hook");
        var ship = Ship(Vector3.Zero, tree: Tree("""
            { "type": "Sequence", "children": [
              { "type": "UsePerk", "target": { "name": "Target" } },
              { "type": "RemovePerk" } ] }
            """));
        Begin(enemy, ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        var use = Task<UsePerk>(ship);
        use.perkForName = named;
        // The Sequence ends at UsePerk, so RemovePerk is not reached in this tick.
        Assert.Equal(TreeStatus.Failure, tree.Tick()); // the ship has no such perk and never had

        var stats = ship.GetComponent<StatController>()!;
        // The linked perks are copies of the asset, not the asset itself, so both tasks must find
        // them by name.
        var mine = named.CloneNamed<CountingPerk>();
        mine.LinkController(stats);
        named.CloneNamed<CountingPerk>().LinkController(stats);
        Aim(ship, enemy);
        Task<RemovePerk>(ship).perk = named;
        Assert.Equal(TreeStatus.Success, tree.Tick());
        // Two perks match the name, but UsePerk fires the one linked first. RemovePerk then takes
        // one of the two and leaves the other.
        Assert.Equal(1, mine.aiShots);
        Assert.Same(enemy.GetComponent<TargetController>(), Assert.Single(mine.lastTargets));
        Assert.Single(stats.perks); // two of one name linked, one removed per run
    }

    [Fact]
    public void AddPerkAndAddEffectActOnceAtEachStart()
    {
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "AddPerk" }"""));
        Begin(ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        Task<AddPerk>(ship).perkForAdding = ShipKit.Asset<AddedPerk>("""{ "type": "AddedPerk" }""", "Guns");
        // AddPerk finishes within one tick, so the second tick is a new start and adds a second
        // perk. Both carry the asset's name.
        tree.Tick();
        tree.Tick();
        var stats = ship.GetComponent<StatController>()!;
        Assert.Equal(2, stats.perks.Count);
        Assert.All(stats.perks, p => Assert.Equal("Guns", p.NoVisibleName));
    }

    [Fact]
    public void AFireshipWithoutABlowerSaysSo()
    {
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "KamikadzeBlowBehavior" }"""));
        Begin(ship);
        Assert.Equal(TreeStatus.Success, ship.GetComponent<BehaviorTree>()!.Tick());
        // The task succeeds even with nothing to blow up, so the log line is the only sign. The
        // text is matched literally and must change together with the game's message.
        Assert.True(Logs.Contains("Нет взрывателя"));
    }
}
