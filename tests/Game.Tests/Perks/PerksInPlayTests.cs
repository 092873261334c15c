/*
 * Plays Mission 2 from the lobby up to the moment an enemy frigate lays a mine near the player.
 * The steps depend on each other: scene, player, opening stage and gathered perks must each be
 * there before the next one is read. A fixed seed comes first, so the random choices start from
 * the same point in each run.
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

public sealed class PerksInPlayTests : GameFixture
{
    [Fact]
    public void In_the_opening_stage_of_Mission_2_the_minelayer_lays_its_mines_when_the_player_comes_near()
    {
        GameRandom.SetSeed(4);
        GameLaunch.IntoLobby(Host);
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 2")!, 0, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_2"));
        Assert.True(Host.RunUntil(() => LevelController.Player is not null, 200));

        Assert.True(Host.RunUntil(() => SceneObject.Find("Stage 0/Active/Frigate C") is not null, 400), "the opening stage never came up");
        var layer = SceneObject.Find("Stage 0/Active/Frigate C")!;
        var stats = layer.GetComponent<StatController>()!;
        Assert.True(Host.RunUntil(() => stats.GetInitPerksStatus() == InitPerksStatus.end_init, 200), "the minelayer's perks were never gathered");
        Assert.Contains(stats.active_Perks, p => p is PerkMine);

        // Clearing the velocity keeps the player from drifting off the new spot, about 27 units
        // from the minelayer.
        var rb = LevelController.Player!.GetComponent<Rigidbody>()!;
        rb.Position = layer.Transform.Position + new Vector3(25f, 0f, -10f);
        rb.Velocity = Vector3.Zero;
        // Matching the parent by reference keeps mines laid by another ship from passing the test.
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectsByType<MineController>().Any(m => ReferenceEquals(m.Parent, layer)), 3000),
            "the minelayer never laid a mine");
        var mine = EngineObject.FindObjectsByType<MineController>().First(m => ReferenceEquals(m.Parent, layer));
        Assert.Equal(TargetController.Team.Enemy, mine.parent_team);
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }
}
