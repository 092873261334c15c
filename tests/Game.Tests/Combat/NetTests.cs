/*
 * Follows the net from throw to end: it ties hostile ships with joints, reels them in, sets off
 * its bomb, and frees them when a rope breaks or the net goes. OpenNet skips the throw and opens a
 * net straight on the water, while the perk tests throw one for a point or for the AI. The
 * connector keeps each rope's joint, mover and hit points in parallel lists under one index, and
 * AssertAligned checks that their lengths agree. HasJoint on the mover marks a ship as held.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Combat;

public sealed class NetTests : SandboxFixture
{
    private static readonly Vector3 Spot = new(0f, 0f, 30f);

    public NetTests()
    {
        foreach (var s in new[] { Player, Frigate, Schooner })
        {
            var sheet = Stats(s);
            sheet.resistBase.calc_v = 0f;
            sheet.resistSail.calc_v = 0f;
        }
        // Both enemies are 6 from the spot and so inside the usual radius of 10. The player's ship
        // is 40 away, out of reach until a test moves it.
        Place(Frigate, Spot + new Vector3(-6f, 0f, 0f), 0f);
        Place(Schooner, Spot + new Vector3(6f, 0f, 0f), 0f);
        Place(Player, new Vector3(0f, 0f, -10f), 0f);
        Host.Step();
    }

    /// <summary>A net from the content template lying open on the water at the spot.</summary>
    private NetJointConnector OpenNet(Team thrower, int limit, float radius = 10f, float life = 25f, Vector3? at = null)
    {
        var net = EngineObject.Instantiate(Resources.Load<SceneObject>("Arms/Net")!, at ?? Spot, Quaternion.Identity);
        // A kinematic body stays where it is put. SetValues has to come before Connect, which ties
        // ships by the team, radius and limit given there.
        net.GetComponent<Rigidbody>()!.IsKinematic = true;
        var connector = net.GetComponent<NetJointConnector>()!;
        connector.SetValues(thrower, radius, life, limit);
        connector.Connect();
        return connector;
    }

    private static ShipMoveController Mover(SceneObject ship) => ship.GetComponent<ShipMoveController>()!;

    private static void AssertAligned(NetJointConnector net)
    {
        Assert.Equal(net.connectedJoints.Count, net.connectedMoveControllers.Count);
        Assert.Equal(net.connectedJoints.Count, net.connecterJointsHP.Count);
        // Each rope adds two points to the line, so two ropes need four.
        Assert.Equal(2 * net.connectedJoints.Count, net.line!.PositionCount);
    }

    [Theory]
    [InlineData(Team.Player, 5, new[] { "Enemy Frigate", "Enemy Schooner" })]
    [InlineData(Team.Player, 1, new[] { "first" })]
    [InlineData(Team.Enemy, 5, new[] { "Player Ship" })]
    [InlineData(Team.Enemy_Easier, 5, new[] { "Player Ship" })]
    public void A_net_ties_the_first_hostile_ships_in_its_radius_up_to_its_limit(Team thrower, int limit, string[] tied)
    {
        Place(Player, Spot + new Vector3(0f, 0f, 7f), 0f);
        Host.Step();
        // Both enemies are equally far from the spot, so which one comes first depends on the
        // search. Taking the query's own first entry keeps the test from assuming an order.
        var first = FindTargetsExeptTeamId(Team.Player).InsideCircle(Spot, 10f)[0].Name;
        var net = OpenNet(thrower, limit);

        var names = net.connectedMoveControllers.Select(m => m.Name).ToArray();
        Assert.Equal(tied.Select(n => n == "first" ? first : n).OrderBy(n => n), names.OrderBy(n => n));
        Assert.All(net.connectedMoveControllers, m => Assert.True(m.HasJoint));
        AssertAligned(net);
    }

    [Fact]
    public void A_ship_already_held_takes_a_place_and_is_skipped()
    {
        var order = FindTargetsExeptTeamId(Team.Player).InsideCircle(Spot, 10f);
        var held = Mover(order[0].SceneObject);
        // Set by hand to act as a ship tied by another rope. It uses up the net's only place but
        // gets no joint, so the net ends up with none.
        held.HasJoint = true;

        var net = OpenNet(Team.Player, limit: 1);

        Assert.Empty(net.connectedJoints);
        Assert.True(held.HasJoint, "the other rope's hold on the ship must stay");
        Assert.False(Mover(order[1].SceneObject).HasJoint, "the second ship lies beyond the net's one place");
    }

    [Fact]
    public void Releasing_a_rope_keeps_the_other_ropes_with_their_own_hit_points_and_a_broken_rope_frees_its_ship()
    {
        var net = OpenNet(Team.Player, limit: 5);
        Assert.Equal(2, net.connectedJoints.Count);
        var second = net.connectedMoveControllers[1];
        var secondJoint = net.connectedJoints[1];
        // A value that marks the second rope: once rope 0 is removed it must turn up at index 0,
        // together with its own mover and joint.
        net.connecterJointsHP[1] = 1234f;

        net.Unconnect(0);
        Assert.Same(second, Assert.Single(net.connectedMoveControllers));
        Assert.Same(secondJoint, net.connectedJoints[0]);
        Assert.Equal(1234f, net.connecterJointsHP[0], 1);
        AssertAligned(net);

        // The rope's hit points drain by its pull; at none left it breaks and the ship is free at once.
        // It pulls once the reel has taken it in below the ship's distance.
        net.connecterJointsHP[0] = 0.001f;
        Host.RunFor(1.5);
        Assert.Empty(net.connectedJoints);
        Assert.False(second.HasJoint);
        Assert.False(EngineObject.IsAlive(secondJoint), "the broken rope's joint was not removed");
        AssertAligned(net);
    }

    [Fact]
    public void The_ropes_reel_in_step_by_step_each_end_sets_off_the_bomb_and_the_nets_end_frees_every_ship()
    {
        var net = OpenNet(Team.Player, limit: 5, radius: 10f, life: 5f);
        var joint = net.connectedJoints[0];
        Assert.Equal(0.4f, net.attractSpeed, 4);
        Assert.Equal(9.6f, joint.MaxDistance, 3); // the first step comes at once
        Host.RunFor(0.45);
        // The length taken in, counted in steps. One step comes at the start and one each tenth of
        // a second, so 0.45 s gives 4 or 5; a MaxDistance of 8, for example, means 2 / 0.4 = 5
        // steps.
        float taken = (10f - joint.MaxDistance) / net.attractSpeed;
        Assert.InRange(taken, 3.99f, 5.01f); // a step every tenth of a second, on the frame that completes it
        Assert.Equal(MathF.Round(taken), taken, 3);

        var frigate = Hull(Frigate);
        float before = frigate.CurrentBaseHealth;
        var bomb = net.bomb!;
        Host.RunFor(3.0);
        // Both ropes are reeled in after about 25 steps (about 3 s at the frame's pace): two blasts on ships pulled close to the net.
        Assert.Equal(before - 2f * bomb.BaseDamage, frigate.CurrentBaseHealth, 1); // less a brush with the other ship
        Assert.True(Vector3.Distance(Frigate.Transform.Position, net.Transform.Position) < 6f, "the rope did not pull the ship in");
        Assert.Equal(2, net.connectedJoints.Count);

        // The runs now add up to 5.25 s, past the life time of 5. The net's end sets off the bomb
        // once more, which is the third blast in the sum below.
        Host.RunFor(1.8);
        Assert.False(EngineObject.IsAlive(net.SceneObject), "the net outlived its life time");
        Assert.False(Mover(Frigate).HasJoint);
        Assert.False(Mover(Schooner).HasJoint);
        Assert.Equal(before - 3f * bomb.BaseDamage, frigate.CurrentBaseHealth, 1);
    }

    [Fact]
    public void The_net_perk_asks_for_a_point_then_throws_a_net_that_lands_there_at_sea_level_and_ties_the_ships()
    {
        // The clone takes the link and the cooldown, so the loaded asset itself is not changed by
        // the test.
        var perk = (NetShotPerk)Resources.Load<NetShotPerk>("Perks/NetShot")!.Clone();
        perk.LinkController(Player.GetComponent<StatController>()!);
        Host.Step();
        var asked = Listen(EventType.IThrowableStartAim);

        perk.Activate(); // the bar's tap opens the picker's throw phase; the use waits for the answer
        Assert.Same(perk, Assert.Single(asked).param);
        Assert.False(perk.inCooldown, "the use was counted before the throw");
        perk.OnPointClick(Spot + new Vector3(0f, 3f, 0f)); // a point on a deck still sends the net to the water
        Assert.True(perk.inCooldown, "the throw did not count as the perk's use");
        var net = EngineObject.FindObjectsByType<NetJointConnector>().Single();
        // The body turning kinematic is the sign that the net has come down and stopped.
        Assert.True(Host.RunUntil(() => net.GetComponent<Rigidbody>()!.IsKinematic, 400), "the net never landed on the water");

        var landed = net.Transform.Position;
        Assert.True(new Vector2(landed.X - Spot.X, landed.Z - Spot.Z).Length() < 3f, $"the net landed at {landed}");
        Assert.Equal(2, net.connectedJoints.Count);
    }

    [Fact]
    public void The_AI_throws_at_its_first_target_and_not_without_one()
    {
        var perk = (NetShotPerk)Resources.Load<NetShotPerk>("Perks/NetShot")!.Clone();
        perk.LinkController(Frigate.GetComponent<StatController>()!);
        Host.Step();

        perk.ActivateByAI(new List<TargetController>(), null);
        Assert.Empty(EngineObject.FindObjectsByType<NetJointConnector>());

        perk.ActivateByAI(new List<TargetController> { Player.GetComponent<TargetController>()! }, null);
        var net = EngineObject.FindObjectsByType<NetJointConnector>().Single();
        // Net and bomb must both carry the frigate's team, since each picks its ships by its own
        // team value.
        Assert.Equal(Team.Enemy, net.team);
        Assert.Equal(Team.Enemy, net.bomb!.Team);
    }

    [Fact]
    public void A_net_taken_away_early_frees_its_ships()
    {
        var net = OpenNet(Team.Player, limit: 5);
        Assert.True(Mover(Frigate).HasJoint && Mover(Schooner).HasJoint);

        // The life time of 25 s is far from over, so the release has to come from the removal
        // itself.
        EngineObject.Destroy(net.SceneObject);
        Host.Step();

        Assert.False(Mover(Frigate).HasJoint || Mover(Schooner).HasJoint, "a ship stayed held by a net that is gone");
    }
}
