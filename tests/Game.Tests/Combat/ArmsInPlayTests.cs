using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Tests.Combat;

public sealed class ArmsInPlayTests : GameFixture
{
    private bool WaitForScene(string name) =>
        Host.RunUntil(() => SceneManager.ActiveScene?.Name == name && !Host.Runtime.Scenes.HasPendingLoads, 400);

    [Fact]
    public void In_the_race_of_Mission_2_the_caster_throws_its_net_at_the_player_and_a_laid_mine_blasts_the_players_ship()
    {
        GameRandom.SetSeed(3);
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        Assert.True(WaitForScene("Mission_Tutorial"));
        PlayerData.IsTutorialMissionFinished = true;
        GameManager.Instance!.EndCurrentMission();
        Assert.True(WaitForScene("S_Scene"));
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 2")!, 2, false);
        Assert.True(WaitForScene("Mission_Mission_2"));
        Assert.True(Host.RunUntil(() => LevelController.Player is not null, 200));

        var caster = SceneObject.Find("Stage 2/Active/Frigate F")!;
        var stats = caster.GetComponent<StatController>()!;
        Assert.True(Host.RunUntil(() => stats.GetInitPerksStatus() == InitPerksStatus.end_init, 200), "the caster's perks were never gathered");
        Assert.True(stats.active_Perks.Any(p => p is NetShotPerk), "perks: " + string.Join(", ", stats.perks.Select(p => p.Name)) + " crew " + caster.GetComponent<CrewController>()?.captain?.Name);
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<NetJointConnector>() is { team: TargetController.Team.Enemy }, 3000),
            "the caster never threw its net");

        var player = LevelController.Player!;
        var hull = player.GetComponent<ShipController>()!;
        var mine = SceneObject.Find("Stage 2/Active/Mine 1")!;
        float before = hull.CurrentBaseHealth;
        var rb = player.GetComponent<Rigidbody>()!;
        rb.Position = mine.Transform.Position + new Vector3(0f, 0f, -2f);
        rb.Velocity = Vector3.Zero;
        Host.RunFor(0.3);
        Assert.True(hull.CurrentBaseHealth < before, "the player's ship sailed over the mine unharmed");
        Assert.False(EngineObject.IsAlive(mine), "the mine outlived its blast");
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }
}
