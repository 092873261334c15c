using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Combat;

/// <summary>The broadside scan looks only at the grid's cells within reach: it must find what a walk of every target finds.</summary>
public sealed class TargetGridTests : GameFixture
{
    private static string Sectors(ShootController s) => string.Join(" ", s.ShipSides.Select(side =>
        $"{side.m_SectorInfo.currentTarget?.InstanceId.ToString() ?? "-"}/{side.m_SectorInfo.currentTargetSqrDist:R}/{side.m_SectorInfo.EnemiesAmount}"));

    // Two facing lines of frigates, neighbours as far apart as the lines (ties of distance), two of them broadside-on
    // across the others, fought for a minute and a half while ships move, turn, sink and leave the registry.
    [Fact]
    public void The_grid_scan_finds_the_same_targets_as_a_walk_of_every_target_through_a_battle()
    {
        GameRandom.SetSeed(4);
        _ = new EventManager();
        _ = new ObjectPool();
        _ = new TimeManager();
        var sea = new SceneObject("Sea") { Tag = "Water", Layer = Layers.NameToLayer("Water") };
        sea.Transform.Position = new Vector3(0, -0.5f, 0);
        sea.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        var template = Resources.Load<SceneObject>("Ships/Frigate")!;
        for (int i = 0; i < 24; i++)
        {
            var team = i % 2 == 0 ? TargetController.Team.Player : TargetController.Team.Enemy;
            var pos = new Vector3((i / 2 - 6) * 30f, 0f, i % 2 == 0 ? -15f : 15f);
            if (i >= 22) pos = new Vector3(i == 22 ? -200f : 200f, 0f, 0f);
            var ship = EngineObject.Instantiate(template, pos, MathEx.FromEuler(0, i >= 22 ? 0 : 90, 0));
            ship.GetComponent<TargetController>()!.TeamID = team;
            ship.GetComponent<ShootController>()!.TeamId = team;
        }
        new SceneObject("Pools").AddComponent<BroadsidePoolPlanner>();
        Host.Step();

        int compared = 0, withTarget = 0, sunk = 0;
        for (int second = 0; second < 30; second++)
        {
            Host.RunFor(3);
            foreach (var shooter in EngineObject.FindObjectsByType<ShootController>())
            {
                shooter.ScanOnce();
                var grid = Sectors(shooter);
                shooter.ScanEveryTarget();
                Assert.Equal(Sectors(shooter), grid);
                compared++;
                if (shooter.ShipSides.Any(s => s.m_SectorInfo.currentTarget is not null)) withTarget++;
            }
            sunk = 24 - EngineObject.FindObjectsByType<ShootController>().Count;
        }
        Assert.True(withTarget > compared / 3, $"only {withTarget} of {compared} scans had a target");
        Assert.True(sunk > 0, "no ship sank: the registry never changed");
    }

    // A target may stop counting while it stays in the registry and nothing moves: the grid's copy of the lives follows.
    [Fact]
    public void A_target_that_stops_counting_leaves_the_next_scan_at_once()
    {
        _ = new EventManager();
        _ = new ObjectPool();
        var template = Resources.Load<SceneObject>("Ships/Frigate")!;
        ShootController Ship(TargetController.Team team, float z)
        {
            var ship = EngineObject.Instantiate(template, new Vector3(0f, 0f, z), MathEx.FromEuler(0, 90, 0));
            ship.GetComponent<TargetController>()!.TeamID = team;
            var shooter = ship.GetComponent<ShootController>()!;
            shooter.TeamId = team;
            return shooter;
        }
        var own = Ship(TargetController.Team.Player, -15f);
        var enemy = Ship(TargetController.Team.Enemy, 15f).GetComponent<TargetController>()!;
        Host.Step();
        own.ScanOnce();
        Assert.Equal(1, own.ShipSides.Sum(s => s.m_SectorInfo.EnemiesAmount));
        Assert.Contains(own.ShipSides, s => ReferenceEquals(s.m_SectorInfo.currentTarget, enemy));
        enemy.IsAlive = false;
        own.ScanOnce();
        Assert.All(own.ShipSides, s => Assert.Equal((0, null), (s.m_SectorInfo.EnemiesAmount, s.m_SectorInfo.currentTarget)));
    }
}
