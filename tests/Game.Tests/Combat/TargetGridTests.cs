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

    // Hundreds of plain targets, half on a lattice (ties of distance) and half strewn at random, some not counting,
    // seen by frigates moved and turned among them: a team's cells outnumber those within a side's reach, so the scan
    // looks them up, in a block or, with one target far off, one by one.
    [Theory]
    [InlineData(0f)]
    [InlineData(20_000f)]
    public void The_grid_scan_finds_what_a_walk_of_every_target_finds_among_many_targets(float straggler)
    {
        _ = new EventManager();
        _ = new ObjectPool();
        var rng = new Random(3);
        var targets = new List<TargetController>();
        void Target(TargetController.Team team, Vector3 pos)
        {
            var o = new SceneObject("Target");
            o.Transform.Position = pos;
            var t = o.AddComponent<TargetController>();
            t.TeamID = team;
            targets.Add(t);
        }
        for (int i = 0; i < 400; i++)
        {
            var team = i % 2 == 0 ? TargetController.Team.Player : TargetController.Team.Enemy;
            Target(team, i < 200
                ? new Vector3(i % 20 * 20f - 200f, 0f, i / 20 * 20f - 100f)
                : new Vector3((float)rng.NextDouble() * 600f - 300f, 0f, (float)rng.NextDouble() * 400f - 200f));
        }
        if (straggler != 0f)
        {
            Target(TargetController.Team.Player, new Vector3(straggler, 0f, 0f));
            Target(TargetController.Team.Enemy, new Vector3(0f, 0f, -straggler));
        }
        var template = Resources.Load<SceneObject>("Ships/Frigate")!;
        var shooters = new List<ShootController>();
        for (int i = 0; i < 6; i++)
        {
            var team = i % 2 == 0 ? TargetController.Team.Player : TargetController.Team.Enemy;
            var ship = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            ship.GetComponent<TargetController>()!.TeamID = team;
            var shooter = ship.GetComponent<ShootController>()!;
            shooter.TeamId = team;
            shooters.Add(shooter);
        }
        Host.Step();
        var grid = TargetGrid.Current();
        for (int t = 0; t < grid.TeamCount; t++) Assert.Equal(straggler == 0f, grid.TeamAt(t).Dense);

        int withTarget = 0;
        for (int round = 0; round < 20; round++)
        {
            foreach (var shooter in shooters)
            {
                shooter.Transform.Position = new Vector3((float)rng.NextDouble() * 500f - 250f, 0f, (float)rng.NextDouble() * 300f - 150f);
                shooter.Transform.Rotation = MathEx.FromEuler(0f, rng.Next(8) * 45f, 0f);
            }
            targets[rng.Next(targets.Count)].IsAlive = false;
            foreach (var shooter in shooters)
            {
                shooter.ScanOnce();
                var found = Sectors(shooter);
                shooter.ScanEveryTarget();
                Assert.Equal(Sectors(shooter), found);
                withTarget += shooter.ShipSides.Count(s => s.m_SectorInfo.currentTarget is not null);
            }
        }
        Assert.True(withTarget > 200, $"only {withTarget} sides had a target");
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

    // The grid holds only the targets the registry holds: those that left (a team shrunk, a team gone, the registry
    // emptied or reset) are let go of, so that the grid keeps no ended battle alive.
    [Fact]
    public void The_grid_lets_go_of_every_target_that_left_the_registry()
    {
        _ = new EventManager();
        var targets = new List<TargetController>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("Target");
            o.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            var t = o.AddComponent<TargetController>();
            t.TeamID = i < 30 ? TargetController.Team.Player : TargetController.Team.Enemy;
            targets.Add(t);
        }
        Host.Step();
        _ = TargetGrid.Current();
        Assert.Equal(40, TargetGrid.HeldTargets());

        foreach (var t in targets.Take(25).Concat(targets.Skip(30))) EngineObject.Destroy(t.SceneObject);
        Host.Step();
        _ = TargetGrid.Current();
        Assert.Equal(5, TargetGrid.HeldTargets());

        foreach (var t in targets.Skip(25).Take(5)) EngineObject.Destroy(t.SceneObject);
        Host.Step();
        Assert.Equal(0, TargetGrid.HeldTargets());

        new SceneObject("Target").AddComponent<TargetController>();
        Host.Step();
        _ = TargetGrid.Current();
        Assert.Equal(1, TargetGrid.HeldTargets());
        TargetController.ResetRegistry();
        Assert.Equal(0, TargetGrid.HeldTargets());
    }
}
