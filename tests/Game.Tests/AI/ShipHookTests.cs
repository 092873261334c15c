/*
 * Checks where the ship's own components reach into its behaviour tree: a cannonball hit reports
 * the shooter to the tree, and a player's ship has its tree switched off, both at start and when
 * it is sent sailing by MoveTo.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.AI;

public sealed class ShipHookTests : AiFixture
{
    [Fact]
    public void ACannonballHitTellsTheStruckShipsTreeWhoFired_AlsoWhileBoarding()
    {
        var shooter = Ship(new Vector3(0f, 0f, 30f), TargetController.Team.Player, name: "Shooter");
        var ship = Ship(Vector3.Zero, tree: Tree("""{ "type": "TakeDamage", "target": { "name": "Target" } }"""));
        ship.SetActive(false);
        var hull = ship.AddComponent<ShipController>();
        ship.SetActive(true);
        Begin(shooter, ship);
        // The first tick starts TakeDamage, which has to be listening before the hit arrives.
        ship.GetComponent<BehaviorTree>()!.Tick();
        var ball = new SceneObject("Ball").AddComponent<BulletController>();
        ball.Parent = shooter;
        hull.IsOnBoarding = true;
        hull.Hit(ball);
        Assert.Same(shooter.GetComponent<TargetController>(), TargetOf(ship));
    }

    [Fact]
    public void ThePlayersShipRunsNoTree_AndASailInSwitchesItOff()
    {
        var ship = Ship(Vector3.Zero, TargetController.Team.Player, Tree("""{ "type": "NoMoving" }"""));
        var tree = ship.GetComponent<BehaviorTree>()!;
        tree.startWhenEnabled = true;
        ship.SetActive(false);
        var player = ship.AddComponent<PlayerController>();
        ship.SetActive(true);
        Host.Step();
        Assert.False(tree.Enabled, "the player's ship kept its tree");

        // The tree is set to start when enabled, so this brings it back to life and gives MoveTo
        // something to stop.
        tree.Enabled = true;
        Assert.True(tree.IsRunning);
        player.MoveTo(ship, new Vector3(0f, 0f, 50f));
        Assert.False(tree.IsRunning);
    }
}
