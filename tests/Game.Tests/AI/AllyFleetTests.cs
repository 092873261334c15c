/*
 * Plays a captured ship through its change of side in the sandbox: the capture, following the
 * player, then fighting beside it. The stages share one running world and depend on each other in
 * that order, since the prize must have caught up before the enemy is put near the player. The
 * distances and time limits are bounds on behaviour, not exact results.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.AI;

public sealed class AllyFleetTests : SandboxFixture
{
    private const string Officer = "Bosun Kettle";

    [Fact]
    public void A_captured_ship_turns_ally_at_once_follows_the_player_and_fires_on_the_enemy_the_player_meets()
    {
        GameRandom.SetSeed(2);
        _ = new BaseGO();
        PlayerData.m_Officers[Officer] = BaseGO.m_Officers[Officer];
        Place(Player, new Vector3(0f, 0f, -35f), 0f);
        Place(Schooner, new Vector3(14f, 0f, -35f), 0f);
        Place(Frigate, new Vector3(-45f, 0f, 45f), 0f);
        Host.RunFor(1.0);
        var connector = Player.GetComponent<JointConnector>() ?? Player.AddComponent<JointConnector>();

        var prize = BoardingCapture.Capture(connector, Hull(Schooner), "Frigate", BaseGO.m_Officers[Officer])!;
        Assert.NotNull(prize);
        // The test runs no frame between the capture and these checks, so the tree and the team
        // must already be set when Capture returns.
        var tree = prize.GetComponent<BehaviorTree>()!;
        Assert.Equal("BT_Ally", tree.ExternalBehavior!.Name);
        Assert.True(tree.IsRunning, "the prize does not run its tree");
        Assert.Equal(TargetController.Team.Player, prize.GetComponent<TargetController>()!.TeamID);

        // The player sails off; the prize keeps up with it.
        var goal = new Vector3(0f, 0f, 15f);
        Player.GetComponent<PlayerController>()!.MoveTo(Player, goal);
        var trail = new List<float>();
        // Runs a second at a time, for at most 30, while the player covers the 50 units from z -35
        // to 15. The distances gathered only serve the failure message.
        for (int i = 0; i < 30 && Vector3.Distance(Player.Transform.Position, goal) > 4f; i++)
        {
            Host.RunFor(1.0);
            trail.Add(Vector3.Distance(prize.Transform.Position, Player.Transform.Position));
        }
        Assert.True(Vector3.Distance(Player.Transform.Position, goal) <= 4f, "the player's ship never got there");
        Host.RunFor(4.0);
        float behind = Vector3.Distance(prize.Transform.Position, Player.Transform.Position);
        Assert.True(behind < 18f, $"the prize stayed {behind:F1} behind the player (on the way: {string.Join(", ", trail.Select(d => d.ToString("F0")))})");

        // The enemy the player meets ahead is the prize's target too.
        Place(Frigate, Player.Transform.Position + new Vector3(8f, 0f, 22f), 90f);
        Assert.True(Host.RunUntil(() => Hull(Frigate).lastShotFrom == prize, 1500), "the prize never fired on the player's enemy");
        Assert.True(Vector3.Distance(prize.Transform.Position, Player.Transform.Position) < 45f, "the prize left the player to fight");
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }
}
