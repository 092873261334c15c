/*
 * Runs a level-up gate and a paying chest side by side and checks which one finishes first. The
 * gate's routine has to hold the level-up window back while the chest is still adding its loot.
 */
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.UI;

public sealed class ChestBeforeLevelUpTests : RunWindowsFixture
{
    [Fact]
    public void TheGateOpensTheLevelUpOnlyOnceTheChestHasPaid_AndARepairStillInFlightIsPaidInFull()
    {
        var hull = Hull(Player);
        // The damage makes room for the repair of 6, which would not show on a full hull.
        hull.ChangeHealth(50f, 0f);
        float damaged = hull.CurrentHealth.BaseHealth;
        // Particles that never reach the ship: the repair is still owed when the window opens.
        var pickup = LootKit.Pickup("Repair");
        pickup.GetComponent<ParticleEmitter>()!.collision = false;
        var chest = EngineObject.Instantiate(LootKit.Chest(opening: 0.2f, action: 1f, closure: 0.5f), Player.Transform.Position, System.Numerics.Quaternion.Identity)
            .GetComponent<LootboxController>()!;
        chest.PlayLoot(LootKit.List((LootKit.Award<Coin>(), 30), (LootKit.Award<RepairAward>(pickup: pickup), 6)));
        PlayerData.stageCountLevelUp = 1;

        var gate = new SceneObject("Gate").AddComponent<PhysicalForceField>();
        gate.StartRoutine(gate.OpenUpWindow(Up));
        // The chest takes 0.2 + 1 + 0.5 = 1.7 seconds, so 0.8 falls in the middle of its action.
        Host.RunFor(0.8);
        Assert.True(LootboxController.addingStatus);
        Assert.False(Up.IsOpen, "the offer waits for the chest");
        Assert.True(Host.RunUntil(() => Up.IsOpen, 200), "the offer opened once the chest had paid");

        Assert.Equal(30, PlayerData.CoinsStageAmount);
        Assert.Equal(Math.Min(hull.MaxHealth.BaseHealth, damaged + 6f), hull.CurrentHealth.BaseHealth, 3);
        // The repair must be paid and its particles gone by the time the window is open.
        Assert.Empty(EngineObject.FindObjectsByType<AddingExperiencePS>());
    }
}
