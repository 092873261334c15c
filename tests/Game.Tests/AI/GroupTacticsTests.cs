/*
 * Exercises ADefend, the group task in which ships hold slots on a ring around a fort and attack
 * what comes near. A ship whose Leader variable is null leads, and the others ask the ship named
 * there to admit them. Ticks are given by hand, because the order in which the followers first
 * tick decides their slots. The tests then read each ship's own copy of the group state: its slot
 * index, its list of agents and its current target.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.AI;
using Broadside.Game.Combat;

namespace Broadside.Game.Tests.AI;

public sealed class GroupTacticsTests : AiFixture
{
    private static readonly string Defend = """
        { "type": "ADefend", "leader": { "name": "Leader" }, "defendObject": { "name": "Fort" },
          "radius": { "value": 6 }, "defendRadius": { "value": 10 } }
        """;

    private SceneObject _fort = null!;

    /// <summary>
    /// The variables carry the names that the tree's JSON refers to, Fort and Leader, and are added
    /// before Begin starts the tree. _fort must exist by then, so Formation creates it first.
    /// </summary>
    private SceneObject Member(string name, Vector3 at, SceneObject? leader)
    {
        var ship = Ship(at, tree: Tree(Defend), name: name);
        var tree = ship.GetComponent<BehaviorTree>()!;
        tree.variables.Add(new SharedGameObject { name = "Fort", value = _fort });
        tree.variables.Add(new SharedGameObject { name = "Leader", value = leader });
        return ship;
    }

    private static ADefend Group(SceneObject ship) => Task<ADefend>(ship);

    private static string Order(SceneObject ship) => string.Join(",", Group(ship).agents.Select(a => a.Name));

    /// <summary>
    /// The leader ticks first so that it is there to answer. B then ticks before A although A was
    /// created first, which separates the order of asking from the order of creation. The result is
    /// in slot order: lead, B, A.
    /// </summary>
    private (SceneObject lead, SceneObject first, SceneObject second) Formation()
    {
        _fort = new SceneObject("Fort");
        var lead = Member("Lead", new Vector3(0f, 0f, 0f), null);
        var a = Member("A", new Vector3(5f, 0f, 0f), lead);
        var b = Member("B", new Vector3(-5f, 0f, 0f), lead);
        Begin(lead, a, b);
        lead.GetComponent<BehaviorTree>()!.Tick();
        b.GetComponent<BehaviorTree>()!.Tick(); // B asks first
        a.GetComponent<BehaviorTree>()!.Tick();
        return (lead, b, a);
    }

    [Fact]
    public void TheLeaderHoldsSlotZero_FollowersTakeSlotsInTheOrderTheyAsked_AndAllSeeOneOrder()
    {
        var (lead, first, second) = Formation();
        Assert.Equal(0, Group(lead).formationIndex);
        Assert.Equal(1, Group(first).formationIndex);
        Assert.Equal(2, Group(second).formationIndex);
        Assert.Equal("Lead,B,A", Order(lead));
        Assert.Equal(Order(lead), Order(first));
        Assert.Equal(Order(lead), Order(second));
        Assert.False(Group(first).sendListenerEvent, "an admitted follower still asks");

        // Each sails to its slot on the ring of 6 around the defended object, the ring split in three.
        foreach (var ship in new[] { lead, first, second }) ship.GetComponent<BehaviorTree>()!.Tick();
        // Slot 1 of 3 lies a third of the way round, at 120 degrees: x = 6 sin 120 = 5.196 and z =
        // 6 cos 120 = -3. The fort stands at the origin, so no offset is added.
        var slot = Mover(first).Destination;
        Assert.Equal(6f * MathF.Sin(2f * MathF.PI / 3f), slot.X, 3);
        Assert.Equal(6f * MathF.Cos(2f * MathF.PI / 3f), slot.Z, 3);
    }

    [Fact]
    public void AMemberTakesOnlyATargetStrictlyInsideItsDefendRadius()
    {
        var edge = Ship(new Vector3(15f, 0f, 0f), TargetController.Team.Player, name: "Edge"); // exactly 10 from A
        var (lead, _, a) = Formation();
        _ = lead;
        a.GetComponent<BehaviorTree>()!.Tick();
        // A stands at x = 5, so a ship at 15 is exactly 10 away and is refused, though it stays
        // listed among the candidates. At 14.9 the distance is 9.9 and it is taken.
        Assert.Null(Group(a).tacticalAgent!.targetTransform);
        Assert.Single(Group(a).targets);

        edge.Transform.Position = new Vector3(14.9f, 0f, 0f);
        a.GetComponent<BehaviorTree>()!.Tick();
        Assert.Same(edge.Transform, Group(a).tacticalAgent!.targetTransform);
    }

    [Fact]
    public void ADefenderBeyondItsMaxDistanceFromTheObjectDropsItsTargetAndGoesBackToItsSlot()
    {
        var foe = Ship(new Vector3(8f, 0f, 0f), TargetController.Team.Player, name: "Foe");
        var (_, _, a) = Formation();
        var tree = a.GetComponent<BehaviorTree>()!;
        tree.Tick();
        Assert.Same(foe.Transform, Group(a).tacticalAgent!.targetTransform);
        // The foe was 3 from A and therefore taken. Now A is 15.5 from the fort and the foe 24.5
        // from A, so the next tick must clear both the target and the attack flag.
        a.Transform.Position = new Vector3(15.5f, 0f, 0f);
        foe.Transform.Position = new Vector3(40f, 0f, 0f);
        tree.Tick();
        Assert.Null(Group(a).tacticalAgent!.targetTransform);
        Assert.False(Group(a).tacticalAgent!.attackPosition);
        Assert.Equal(6f, Mover(a).Destination.Length(), 3); // the slot on the ring
    }

    [Fact]
    public void ANewLeaderRebuildsTheFormation_AndALeaderThatStopsEndsItForAll()
    {
        var (lead, first, second) = Formation();
        // Without a leader, A leads a group of its own: it holds slot 0 and is alone in its list,
        // while the old group closes up to two.
        second.GetComponent<BehaviorTree>()!.SetVariableValue("Leader", null);
        second.GetComponent<BehaviorTree>()!.Tick();
        Assert.Equal("Lead,B", Order(lead));
        Assert.Equal("Lead,B", Order(first));
        Assert.Equal(0, Group(second).formationIndex);
        Assert.Equal("A", Order(second));

        // No tick follows: switching the leader's tree off has to reach the follower at once,
        // through the group itself.
        lead.GetComponent<BehaviorTree>()!.Enabled = false;
        Assert.Equal(TreeStatus.Failure, Group(first).runStatus);
        Assert.Equal(TreeStatus.Failure, Group(lead).runStatus);
        Assert.Empty(Group(lead).agents);
    }
}
