/*
 * Runs a Selector of UsePerk and UseAura on a ship whose only linked perk is an aura, with an
 * enemy as its target. UsePerk has no perk name here, so it must fail without touching the aura
 * for the Selector to reach UseAura.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.AI;

public sealed class CasterPerkTests : AiFixture
{
    [Fact]
    public void UsePerk_without_a_name_leaves_the_auras_to_UseAura_which_switches_one_on()
    {
        GameRandom.SetSeed(9);
        var enemy = Ship(new Vector3(0f, 0f, 20f), TargetController.Team.Player);
        var ship = Ship(Vector3.Zero, tree: Tree("""
            { "type": "Selector", "children": [
              { "type": "UsePerk", "target": { "name": "Target" } },
              { "type": "UseAura" } ] }
            """));
        Begin(enemy, ship);
        var stats = ship.GetComponent<StatController>()!;
        ship.AddComponent<ShootController>(); // an aura takes its side from the ship's guns
        var aura = (ActivePerk)Resources.Load<PerkAura>("Perks/Aura_Burn")!.Clone();
        aura.LinkController(stats);
        Aim(ship, enemy);
        var tree = ship.GetComponent<BehaviorTree>()!;

        // Success alone would not show which child acted, so the aura's state and the absence of
        // an ActivateByAI error are checked as well.
        Assert.Equal(TreeStatus.Success, tree.Tick());

        Assert.True(aura.isActive, "the aura was never switched on");
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("ActivateByAI"));
    }
}
