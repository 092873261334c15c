/*
 * Checks what happens when ships cross the trigger zones of a stage: the gate's force field, the
 * exit behind it, and a booster zone. Each test starts a small mission through the fixture, then
 * calls Enter or Leave directly with the player's ship or an enemy, so the outcome depends on who
 * crosses and on the stage's state, not on steering. Refused crossings are tried before the
 * accepted one, because an accepted one changes the state for good.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

public sealed class GateAndExitTests : MissionFixture
{
    /// <summary>
    /// Raised by the listener that CountFinishes adds, whichever stage sends the event.
    /// </summary>
    private int m_Finished;

    /// <summary>
    /// Call it once, after the mission has started and before any exit is crossed. A second call
    /// would add a second listener and count each finish twice.
    /// </summary>
    private void CountFinishes() => EventManager.Instance!.AddListener(EventType.LEVEL_FINISHED, (t, s, p) => m_Finished++);

    [Fact]
    public void TheGateLetsOnlyThePlayerOfTheWonActiveStageIn_Once_AndTheEasierTeamStays()
    {
        StartKitMission(0, false, new StageLayout(2, EasierEnemies: 1), new StageLayout());
        Host.Step();
        var field = Field(0);
        var barrier = Stages[0].m_Barrier!;
        var enemy = Stages[0].GetComponentsInChildren<TargetController>().First(t => t.TeamID == TargetController.Team.Enemy).SceneObject;

        field.Enter(PlayerShip);
        Assert.False(field.isEnter, "the closed gate lets nobody in");
        Assert.True(barrier.GetComponent<Collider>()!.IsTrigger);

        // Winning the stage by hand opens the gate without fighting: the field goes off and the
        // barrier object is hidden.
        Stages[0].m_WlController!.Winning();
        Assert.False(field.fieldActive);
        Assert.False(barrier.gateBarrier!.ActiveSelf);
        field.Enter(enemy);
        Assert.False(field.isEnter, "an enemy in the open gate changes nothing");

        field.Enter(PlayerShip);
        Assert.True(field.isEnter);
        Assert.False(barrier.GetComponent<Collider>()!.IsTrigger, "the barrier closes behind the player");
        Assert.True(CameraController.Instance!.inBarrier);
        // Enough time for the remaining enemies to be cleared after the player enters. The one
        // ship of the easier team must still be registered afterwards.
        Host.RunFor(2.5);
        Assert.Empty(TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy));
        Assert.Single(TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy_Easier));
        Assert.True(Logs.Contains(PhysicalForceField.NoLevelUpWindowMessage));
        Host.RunFor(1);
        Assert.True(barrier.Gates!.GetComponent<GateAnimController>()!.OpenState!.ActiveSelf, "the star shows a second after the gate opens");
    }

    [Fact]
    public void TheExitFiresOnceForThePlayerAtTheActiveStageOnly_MovingTheStageTakingsIntoTheRun()
    {
        StartKitMission(0, false, new StageLayout(), new StageLayout());
        CountFinishes();
        var enemy = Stages[0].GetComponentsInChildren<TargetController>().First().SceneObject;

        // Two refusals: the player at the exit of a stage that is not active, and an enemy at the
        // exit of the active one.
        Exit(1).Leave(PlayerShip);
        Exit(0).Leave(enemy);
        Assert.Equal(0, m_Finished);

        // The exit does not ask for the win: crossed around the gate it still ends the stage.
        PlayerData.CoinsStageAmount = 40;
        PlayerData.DiamondsStageAmount = 2;
        Exit(0).Leave(PlayerShip);
        // The first crossing has already made the second stage active, so leaving by the old exit
        // again must not count.
        Exit(0).Leave(PlayerShip);
        Assert.Equal(1, m_Finished);
        Assert.Equal((0, 40, 2), (PlayerData.CoinsStageAmount, PlayerData.CoinsRuntimeAmount, PlayerData.DiamondsRuntimeAmount));
        Assert.False(CameraController.Instance!.inBarrier);
        Assert.True(MissionController.ActiveLevel == Stages[1]);
    }

    [Fact]
    public void TheClosedFieldPushesShipsByItsForceAndTheirMass()
    {
        StartKitMission(0, false, new StageLayout());
        Host.Step();
        var field = Field(0);
        field.force = 25f;
        var body = PlayerShip.GetComponent<Rigidbody>()!;
        // Placed two units from the field's centre towards negative Z and at rest, so a negative Z
        // velocity after ten steps can be put down to the field.
        body.Position = field.Transform.Position + new Vector3(0f, 0f, -2f);
        body.Velocity = Vector3.Zero;
        Host.Step(10);
        Assert.True(body.Velocity.Z < -0.5f, $"a positive force pushes away from the field's centre (velocity {body.Velocity})");
    }

    [Fact]
    public void ABoosterZoneWorksForThePlayerOnce()
    {
        StartKitMission(0, false, new StageLayout());
        var zoneObject = new SceneObject("Booster zone");
        var zone = zoneObject.AddComponent<BoostersZoneController>();
        var visual = new SceneObject("Sparkles");
        zone.visual = visual;
        Host.Step();
        Assert.NotNull(zone.clone);
        var enemy = Stages[0].GetComponentsInChildren<TargetController>().First().SceneObject;
        zone.Enter(enemy);
        // The same 4.5 seconds are given to the enemy and later to the player. The zone surviving
        // the first wait and not the second shows that it was the player who used it up.
        Host.RunFor(4.5);
        Assert.True(EngineObject.IsAlive(zone), "an enemy does not use the zone");
        zone.Enter(PlayerShip);
        // Entering twice must not disturb the removal: after the wait both the zone and its visual
        // clone are gone.
        zone.Enter(PlayerShip);
        Host.RunFor(4.5);
        Assert.False(EngineObject.IsAlive(zone));
        Assert.False(EngineObject.IsAlive(zone.clone));
    }
}
