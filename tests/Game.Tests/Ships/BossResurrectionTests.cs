/*
 * Follows one boss through its whole end in the sandbox. Sinking the tagged frigate must raise no
 * SHIP_DEAD; after the delay CustomDieRessurection brings up a second ship through the ally perk,
 * and only when that one sinks is the death posted and the KillSpecific goal met. Times are
 * measured from the moment of the first sinking.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class BossResurrectionTests : SandboxFixture
{
    [Fact]
    public void A_boss_goes_down_without_a_death_post_its_next_phase_rises_where_it_sank_two_seconds_later_and_that_one_dies_for_good()
    {
        // A fixed seed keeps random draws the same from run to run.
        GameRandom.SetSeed(8);
        Place(Player, new Vector3(0f, 0f, -40f), 0f);
        Place(Schooner, new Vector3(45f, 0f, -40f), 0f);
        Place(Frigate, new Vector3(0f, 0f, 10f), 0f);
        Frigate.GetComponent<TargetController>()!.Tags.Add(TargetController.Tag.Boss);
        var asset = Resources.Load<CallOfAllyPerk>("Perks/Boss_NextPhase")!;
        var die = Frigate.AddComponent<CustomDieRessurection>();
        die.callOfAllyPerk = asset;
        die.nextPhaseDelay = 2f;
        Host.RunFor(1.0);
        var deaths = Listen(EventType.SHIP_DEAD);
        var bossGone = new KillSpecific { tags = new() { TargetController.Tag.Boss } };
        var at = Frigate.Transform.Position;
        double start = Host.Runtime.Time.GameTime;

        Hull(Frigate).Sink();
        Assert.Empty(deaths);
        Assert.True(EngineObject.IsAlive(Frigate));
        // 1.9 s stops just short of the 2 s delay, so a ship marked isMagic at this point would
        // have come too early.
        Host.RunFor(1.9);
        Assert.DoesNotContain(EngineObject.FindObjectsByType<ShipController>(), s => s.isMagic);
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectsByType<ShipController>().Any(s => s.isMagic), 50), "the next phase never came");
        Assert.InRange(Host.Runtime.Time.GameTime - start, 1.95, 2.1);
        var risen = EngineObject.FindObjectsByType<ShipController>().Single(s => s.isMagic).SceneObject;
        Assert.InRange(Vector3.Distance(new Vector3(risen.Transform.Position.X, 0f, risen.Transform.Position.Z), at), 0f, 3f + 3f);

        // Neither the sinking boss nor the rising one lets the boss count as beaten in between.
        while (Host.Runtime.Time.GameTime - start < 10.8)
        {
            // Asked at each step, since a single frame between the two ships without a living boss
            // would be enough to finish the goal.
            Assert.False(bossGone.isTrue(), $"the boss counted as beaten {Host.Runtime.Time.GameTime - start:F2} s after its death");
            Host.Step();
        }
        // Together with the check half a second later this brackets the removal: present at 10.8
        // s, gone by about 11.3 s.
        Assert.True(EngineObject.IsAlive(Frigate), "the dying boss went before its sinking and a second");
        Assert.True(Frigate.Transform.Position.Y <= -8f + 1e-3f);
        Host.RunFor(0.5);
        Assert.False(EngineObject.IsAlive(Frigate), "the dying boss stayed");
        Assert.Equal(TargetController.Team.Enemy, risen.GetComponent<TargetController>()!.TeamID);
        Assert.Contains(risen.GetComponent<TargetController>()!, TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy));
        Assert.Empty(asset.lastAllys);

        Hull(risen).Sink();
        // The listener has been open since before the first sinking, so one entry covers both
        // phases.
        Assert.Single(deaths);
        Host.RunFor(5.0);
        Assert.DoesNotContain(EngineObject.FindObjectsByType<ShipController>(), s => s.isMagic);
        Assert.True(bossGone.isTrue(), "the boss's last phase sank and still counts");
    }
}
