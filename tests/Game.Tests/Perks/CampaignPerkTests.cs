/*
 * Plays the campaign mission "Bonus 1" from the lobby to check two things that need the whole game
 * running: an enemy ship uses perks from its crew on the player, and a sunk boss returns in a
 * magic phase before the stage counts as won. Events are heard through EventManager, and progress
 * is awaited with frame-limited waits. The order matters: the summoner's perks must have been
 * gathered before listening starts, and the boss is sunk after the summoner has acted.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.Perks;

public sealed class CampaignPerkTests : GameFixture
{
    [Fact]
    public void In_Bonus_1_the_summoner_uses_its_captains_perks_on_the_player_and_the_galleon_rises_again_before_the_stage_is_won()
    {
        GameRandom.SetSeed(4);
        GameLaunch.IntoLobby(Host);
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Bonus 1")!, 0, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Bonus_1"));
        GameLaunch.TakeTheBooster(Host);
        Assert.True(Host.RunUntil(() => LevelController.Player is not null, 200));
        Assert.True(Host.RunUntil(() => SceneObject.Find("Stage 0/Active/Schooner G") is not null, 400), "the stage never came up");
        var summoner = SceneObject.Find("Stage 0/Active/Schooner G")!;
        var stats = summoner.GetComponent<StatController>()!;
        Assert.True(Host.RunUntil(() => stats.GetInitPerksStatus() == InitPerksStatus.end_init, 200), "the summoner's perks were never gathered");
        var used = new List<string>();
        EventManager.Instance!.AddListener(EventType.PERK_ACTIVATED, (_, sender, perk) =>
        {
            // Filtered by sender, because other ships, the player's included, raise the same
            // event.
            if (ReferenceEquals(sender, stats) && perk is Perk p) used.Add(p.GetType().Name);
        });
        var player = LevelController.Player!;
        var s = player.GetComponent<StatController>()!.stat;
        // Base and maximum are raised together and then recalculated, so the player can last
        // through the long wait under fire.
        s.maxBaseHP.max_value = s.maxBaseHP.base_v = 50_000f;
        s.recalc();
        var rb = player.GetComponent<Rigidbody>()!;
        // About 23 units from the summoner and at rest, close enough to become a target for its
        // perks.
        rb.Position = summoner.Transform.Position + new Vector3(20f, 0f, -12f);
        rb.Velocity = Vector3.Zero;
        Assert.True(Host.RunUntil(() => used.Count > 0, 3000), "the summoner never used a perk");
        Assert.Contains(used, n => n is nameof(CallOfAllyPerk) or nameof(Bombing) or nameof(PerkAura));

        // The galleon goes down; its next phase rises in its place and the stage stays to be won.
        var stage = MissionController.ActiveLevel!;
        var boss = SceneObject.Find("Stage 0/Active/Galleon C")!;
        var at = boss.Transform.Position;
        boss.GetComponent<ShipController>()!.Sink();
        SceneObject? risen = null;
        // Stepped by hand instead of with RunUntil, so the stage is checked in every frame between
        // the sinking and the rising; a win in that gap fails at once.
        for (int f = 0; f < 600 && risen is null; f++)
        {
            Host.Step();
            Assert.NotEqual(LevelState.Finished, stage.LevelState);
            risen = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
                .FirstOrDefault(t => t.Tags.Contains(TargetController.Tag.Boss) && t.GetComponent<ShipController>() is { isMagic: true })?.SceneObject;
        }
        Assert.True(risen is not null, string.Join("; ", EngineObject.FindObjectsByType<ShipController>().Select(h => $"{h.Name} magic {h.isMagic} dead {h.isDead} {h.GetComponent<TargetController>()?.TeamID} [{string.Join(',', h.GetComponent<TargetController>()?.Tags ?? new())}] at {h.Transform.Position}")) + " die: " + boss.GetComponent<CustomDie>());
        // The risen ship's height is set to 0 first, so how far it has surfaced does not count.
        Assert.True(Vector3.Distance(new Vector3(risen!.Transform.Position.X, 0f, risen.Transform.Position.Z), at) < 8f);
        // Errors that were logged and not thrown would otherwise go unnoticed.
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }
}
