/*
 * Covers the movement tasks of the ship trees: holding a ring around a target, evading, attacking
 * on a timer, convoying, patrolling a box and hauling in after a grapple. Most tests build a ship
 * with a one-task tree, start it with Begin, give it a target with Aim and tick it. The ship's
 * mover records destinations, stops, steering and speed, and the tests judge a task by these
 * records and by its status. Nothing sails on its own here: arrival and ropes are set by hand.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.AI;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.AI;

public sealed class MovementTaskTests : AiFixture
{
    public MovementTaskTests() : base(0.25) { }

    /// <summary>
    /// The last two rows are worked as follows. At x = 20 and y = 1 the distance is the root of
    /// 401, about 20.02, just past the outer radius. With radii 30 and 20, a distance of 25 is both
    /// too near and too far, so the result shows that the inner radius is tested first.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 10f, 0f, "inside")]   // exactly on the inner radius
    [InlineData(10f, 20f, 20f, 0f, "inside")]   // exactly on the outer radius
    [InlineData(10f, 20f, 15f, 0f, "inside")]
    [InlineData(10f, 20f, 9.9f, 0f, "evade")]
    [InlineData(10f, 20f, 20.1f, 0f, "approach")]
    [InlineData(10f, 20f, 20f, 1f, "approach")] // height counts: the distance is three-dimensional
    [InlineData(30f, 20f, 25f, 0f, "evade")]    // inner radius above the outer one: evading wins
    public void TheRingStepEvadesInsideApproachesOutsideAndStopsOnTheRing(float min, float max, float x, float y, string expected)
    {
        var target = Ship(Vector3.Zero, TargetController.Team.Player);
        var ship = Ship(new Vector3(x, y, 0f), tree: Tree($$"""{ "type": "KeepDistance", "minDistance": {{min}}, "maxDistance": {{max}}, "target": { "name": "Target" } }"""));
        Begin(ship);
        Aim(ship, target);
        var status = ship.GetComponent<BehaviorTree>()!.Tick();
        var mover = Mover(ship);
        // Success means the ship is on the ring. Otherwise the speed tells the two courses apart:
        // 0.6 of the full speed of 10 when evading, 0.9 when approaching.
        string got = status == TreeStatus.Success ? "inside"
            : mover.maxSpeed == 10f * 0.6f ? "evade"
            : mover.maxSpeed == 10f * 0.9f ? "approach" : $"status {status}, speed {mover.maxSpeed}";
        Assert.Equal(expected, got);
        if (expected == "inside") Assert.Equal(1, mover.Stops);
        if (expected == "approach") Assert.Equal(Vector3.Zero, mover.Destination);
        if (expected == "evade") Assert.True(mover.Destination.X > x, $"the evade point {mover.Destination} does not lead away from the target");
    }

    [Theory]
    // target, previous target position, ship velocity -> evade point (outer radius 10, ship at the origin)
    [InlineData(10f, 0f, 10f, 0f, 0f, -10f, 0f)]     // target standing: straight away from it
    [InlineData(10f, 0f, 9f, 0f, 0f, -10f, 0f)]      // slow ship: the target's course is projected 20 steps ahead
    [InlineData(0f, 10f, 1f, 10f, 0.4f, 8.944f, -4.472f)] // slow ship, target crossing: 20 steps ahead it is at (-20, 10)
    [InlineData(0f, 10f, 1f, 10f, 2f, 9.950f, -0.995f)]   // fast ship (|v| above dist / 20): k = dist / |v| x 20 = 100, at (-100, 10)
    public void TheEvadePointLooksAheadOnTheTargetsCourse_FurtherForAFastShip(float tx, float tz, float px, float pz, float speed, float ex, float ez)
    {
        // The point lies 10 from the ship, directly away from where the target is expected. In the
        // third row the target moves -1 in x per step, so 20 steps put it at (-20, 10), at a
        // distance of 22.36; the opposite direction (20, -10), scaled to 10, gives (8.944,
        // -4.472).
        var p = ShipMovement.EvadePoint(new Vector3(tx, 0f, tz), Vector3.Zero, new Vector3(speed, 0f, 0f), new Vector3(px, 0f, pz), 10f, 20f, 20f);
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ez, p.Z, 2);
    }

    [Fact]
    public void TheAttackTimerSucceedsOnTheFirstTickPastItsFrequency_AndATickWithoutTargetDoesNotCount()
    {
        var target = Ship(new Vector3(0f, 0f, 10f), TargetController.Team.Player);
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "SimpleAttack", "frequency": 2, "target": { "name": "Target" } }"""));
        Begin(ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        // If this tick added its quarter second, the success would come on the eighth frame below
        // instead of the ninth.
        Assert.Equal(TreeStatus.Failure, tree.Tick()); // no target yet
        Aim(ship, target);
        var results = new List<TreeStatus>();
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
            results.Add(Task<SimpleAttack>(ship).Status);
        }
        // 0.25 s a frame: 2.0 s after eight frames is not past 2; the ninth succeeds and the count starts again.
        Assert.Equal(8, results.TakeWhile(s => s == TreeStatus.Running).Count());
        Assert.Equal(TreeStatus.Success, results[8]);
        // The ninth frame set the count back to zero and the tenth added 0.25, so the time past
        // the limit is not carried over.
        Assert.Equal(0.25f, Task<SimpleAttack>(ship).currentTime);
        var steer = Mover(ship).Steering[^1];
        Assert.Equal(0f, steer.Y);
        Assert.Equal(0.2f, steer.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(steer, new Vector3(0f, 0f, 10f)), 4); // across the line of sight: a broadside
    }

    [Fact]
    public void ConvoyWithoutATargetTakesThePlayersShipForTheWholeTree()
    {
        var player = Ship(new Vector3(0f, 0f, 30f), TargetController.Team.Player, name: "Player");
        player.AddComponent<PlayerController>();
        var ally = Ship(Vector3.Zero, TargetController.Team.Player, Tree("""
            { "type": "Sequence", "children": [
              { "type": "ConvoyPlayer", "minDistance": 5, "maxDistance": 10, "target": { "name": "Target" } },
              { "type": "ApproachToTarget", "target": { "name": "Target" } } ] }
            """));
        // Aim is not called, so the target can only come from the ConvoyPlayer task. It is stored
        // in the shared variable Target, which the second child names too.
        Begin(player, ally);
        Assert.Equal(TreeStatus.Failure, ally.GetComponent<BehaviorTree>()!.Tick()); // still far: sails towards the player
        Assert.Same(player.GetComponent<TargetController>(), TargetOf(ally));
        Assert.Equal(player.Transform.Position, Mover(ally).Destination);
    }

    [Fact]
    public void ZonePatrolDrawsAPointOnTheSeaOnlyOnArrival()
    {
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "ZonePatrol", "minX": 10, "maxX": 20, "minY": -5, "maxY": 5 }"""));
        Begin(ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        var mover = Mover(ship);
        tree.Tick();
        tree.Tick();
        // Two ticks give one destination: as long as the ship has not arrived, the drawn point
        // stands. A task that drew on each tick would keep turning the ship and never let it get
        // there.
        Assert.Single(mover.Destinations);
        mover.Arrive();
        tree.Tick();
        Assert.Equal(2, mover.Destinations.Count);
        Assert.All(mover.Destinations, p => Assert.True(p.Y == 0f && p.X is >= 10f and <= 20f && p.Z is >= -5f and <= 5f, $"{p} is off the box"));
    }

    [Fact]
    public void ATreeThatEndsOrIsSwitchedOffStopsTheShip()
    {
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "NoMoving" }"""));
        Begin(ship);
        var tree = ship.GetComponent<BehaviorTree>()!;
        tree.Tick();
        // Disabling the component ends the tree without another tick, so the stop has to come from
        // the end of the tree and not from the task's update.
        tree.Enabled = false;
        Assert.Equal(2, Mover(ship).Stops); // one at the task's start, one at the tree's end
    }

    /// <summary>
    /// With no rope the shot has failed, and with only one the task keeps waiting. Only with both
    /// does the distance decide: 8 lies between the radii 4 and 10 and succeeds, 30 does not yet.
    /// </summary>
    [Theory]
    [InlineData(false, false, 8f, TreeStatus.Failure)]
    [InlineData(true, false, 8f, TreeStatus.Running)]
    [InlineData(false, true, 8f, TreeStatus.Running)]
    [InlineData(true, true, 8f, TreeStatus.Success)]  // both roped, inside the ring
    [InlineData(true, true, 30f, TreeStatus.Running)] // both roped, still hauling in
    public void AfterTheGrapplingShotTheShipHoldsItsRingOnlyWhileBothAreRoped(bool ours, bool theirs, float distance, TreeStatus expected)
    {
        var target = Ship(new Vector3(0f, 0f, distance), TargetController.Team.Player);
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "ResultOfCatShooting", "minDistance": 4, "maxDistance": 10, "target": { "name": "Target" } }"""));
        Begin(ship);
        Aim(ship, target);
        Mover(ship).HasJoint = ours;
        Mover(target).HasJoint = theirs;
        Assert.Equal(expected, ship.GetComponent<BehaviorTree>()!.Tick());
    }
}
